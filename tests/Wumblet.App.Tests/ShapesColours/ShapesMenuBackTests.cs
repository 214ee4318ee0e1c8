/*
 * Walks from the shapes menu to the building blocks, back to the menu and then back once more,
 * which must end on the hub. The app starts directly on the menu through a configuration override,
 * so the hub has not been visited before. Each change of scene is awaited by name and followed by
 * four seconds of play before the next tap.
 */
using Velk.Core.UI.Navigation;
using Wumblet.App.Activities.ShapesColours;
using Wumblet.App.Hub;
using Wumblet.App.Tests.Permissions;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.ShapesColours;

/// <summary>The shapes menu's back button after a visit to the building blocks.</summary>
public class ShapesMenuBackTests
{
    /// <summary>
    /// Steps the app until the named scene is active; 600 frames of 0.05 s allow 30 s.
    /// </summary>
    private static bool Reaches(AppTestHost app, string scene, int frames = 600) =>
        app.Host.StepUntil(() => app.Runtime.Scenes.ActiveScene.Name == scene, frames);

    /// <summary>
    /// Searched anew for each tap, since the scene changes in between. Single makes the test fail
    /// if there is not exactly one overlay view.
    /// </summary>
    private static Button OverlayBack() => GameObject.FindAllInScenes<UIOverlayView>().Single().BackButton!;

    [Fact]
    public void Back_on_the_shapes_menu_after_the_blocks_leads_home()
    {
        var options = new AppOptions();
        options.ConfigOverrides.Add(new("Debug.StartScene", ShapesMenuScene.SceneName));
        using var app = new AppTestHost(options, frameTime: 0.05f);
        app.Boot();
        app.Step(3);
        app.Host.StepSeconds(4f);
        var blocks = GameObject.Find(ShapesMenuBlocksButton.ObjectName)!.GetComponentInChildren<Button>()!;
        UiTaps.Tap(app.Host, blocks);
        Assert.True(Reaches(app, ShapesMenuBlocksButton.BlocksScene), "still on " + app.Runtime.Scenes.ActiveScene.Name);
        app.Host.StepSeconds(4f);
        UiTaps.Tap(app.Host, OverlayBack());
        Assert.True(Reaches(app, ShapesMenuScene.SceneName), "back from the blocks stayed on " + app.Runtime.Scenes.ActiveScene.Name);
        app.Host.StepSeconds(4f);
        // The app's event system came back with the menu: its buttons take taps.
        Assert.NotNull(UISystem.Of(app.Runtime).EventSystem);
        UiTaps.Tap(app.Host, OverlayBack());
        Assert.True(Reaches(app, HubScene.SceneName), "back from the shapes menu went to " + app.Runtime.Scenes.ActiveScene.Name);
    }
}
