using Wumblet.Engine;
using Tallowick.UI;

namespace Wumblet.App.Core;

/// <summary>Builds the console's object tree: the console component on a persistent root and the "DebugConsole" object.</summary>
public static class DebugConsoleFactory
{
    /// <summary>Name of the object that start-up shows or hides by the configuration key "App.DebugConsole".</summary>
    public const string DebugConsoleObjectName = "DebugConsole";

    /// <summary>Template name under which the console object can be instantiated.</summary>
    public const string TemplateName = "UI/DebugConsole";

    /// <summary>
    /// Creates the console object with <paramref name="view"/> as its widgets: the on-screen panel on a canvas of its
    /// own under the "DebugConsole" object when none is given (tests hand in a <see cref="HeadlessConsoleView"/>).
    /// A second console created while one is in use neither registers nor mirrors, and gets no widgets on screen.
    /// </summary>
    public static ConsoleView Create(IDebugConsoleView? view = null)
    {
        var root = new GameObject("Debug Console");
        var panel = new GameObject(DebugConsoleObjectName);
        panel.Transform.SetParent(root.Transform, false);
        var console = root.AddComponent<ConsoleView>();
        console.ConsoleRoot = panel;
        bool inUse = ReferenceEquals(ConsoleView.Instance, console);
        console.View = view ?? (inUse ? DebugConsoleCanvas.Build(panel, console) : new HeadlessConsoleView());
        return console;
    }

    /// <summary>Registers the console template (the console with its on-screen panel).</summary>
    public static void RegisterTemplate() => Templates.Register(TemplateName, () => Create().GameObject);
}
