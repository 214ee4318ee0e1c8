using Wumblet.Engine;

namespace Tallowick.UI;

/// <summary>Builds the console's object tree: the console component on a persistent root and the "DebugConsole" object.</summary>
public static class DebugConsoleFactory
{
    /// <summary>Name of the object that start-up shows or hides by the configuration key "App.DebugConsole".</summary>
    public const string DebugConsoleObjectName = "DebugConsole";

    /// <summary>Template name under which the console object can be instantiated.</summary>
    public const string TemplateName = "UI/DebugConsole";

    /// <summary>
    /// Creates the console object with <paramref name="view"/> as its widgets (a headless view when none is given).
    /// A second console created while one is in use neither registers nor mirrors.
    /// </summary>
    public static ConsoleView Create(IDebugConsoleView? view = null)
    {
        var root = new GameObject("Debug Console");
        var panel = new GameObject(DebugConsoleObjectName);
        panel.Transform.SetParent(root.Transform, false);
        var console = root.AddComponent<ConsoleView>();
        console.ConsoleRoot = panel;
        console.View = view ?? new HeadlessConsoleView();
        return console;
    }

    /// <summary>Registers the console template (built with a headless view until the on-screen one exists).</summary>
    public static void RegisterTemplate() => Templates.Register(TemplateName, () => Create().GameObject);
}
