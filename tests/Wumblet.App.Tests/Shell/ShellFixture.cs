using Tallowick.Core;
using Velk.Core.UI.Navigation;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.App.Shell;

namespace Wumblet.App.Tests.Shell;

/// <summary>A booted app with its shell (overlay, dots, dialogs), plus two small scenes to move between.</summary>
public sealed class ShellFixture : IDisposable
{
    public const string Parent = "SCN_TestParent";
    public const string Child = "SCN_TestChild";

    public ShellFixture(Action? beforeBoot = null)
    {
        App = new AppTestHost();
        beforeBoot?.Invoke();
        App.Runtime.Scenes.Register(Parent, _ => new GameObject("ParentMarker"));
        App.Runtime.Scenes.Register(Child, _ => LoadSceneContextSetup.Add(new GameObject("ChildSetup"), Parent));
        App.Boot();
        App.Step(2);
    }

    public AppTestHost App { get; }
    public UIOverlay Overlay => (UIOverlay)ServiceContainer.GetService<IUIOverlay>()!;
    public string ActiveScene => App.Runtime.Scenes.ActiveScene.Name;

    /// <summary>Runs frames for <paramref name="seconds"/> of real time.</summary>
    public void Seconds(float seconds) => App.Host.StepSeconds(seconds);

    public void Dispose() => App.Dispose();
}
