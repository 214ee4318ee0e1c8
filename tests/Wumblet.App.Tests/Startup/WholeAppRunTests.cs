/*
 * Runs the application end to end through AppTestHost, which supplies the frames, input events and
 * captured logs. The one test follows a single session in order: splash, hub, a tap on the first
 * sign, the sign's scene, Escape, and the hub again. Each stage begins where the last one ended,
 * so the steps cannot be reordered or run alone.
 */
using System.Numerics;
using Velk.Main;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.App.Hub;
using Wumblet.App.Shell;

namespace Wumblet.App.Tests.Startup;

public class WholeAppRunTests
{
    [Fact]
    public void From_start_the_splash_leads_to_the_hub_a_sign_opens_its_scene_and_back_returns()
    {
        using var app = new AppTestHost(frameTime: 0.05f, startOnSplash: true);
        app.Boot();
        app.Step();
        Assert.Equal(SplashScene.SceneName, app.Runtime.Scenes.ActiveScene.Name);
        // The limit counts steps, so at 0.05 s a frame 600 steps allow 30 s.
        Assert.True(app.Host.StepUntil(() => app.Runtime.Scenes.ActiveScene.Name == HubScene.SceneName, 600));
        app.Host.StepSeconds(3f);
        var hub = GameObject.FindInScenes<MainMenuManager>()!;
        Assert.NotNull(Velk.ShapesColors.WumbletController.Instance);

        var sign = hub.items[0];
        var s = Camera.Main!.WorldToScreenPoint(sign.Transform.Position + new Vector3(0f, SignView.BoardHeight, 0f));
        // The projected Y and the tap's Y run in opposite directions, hence the subtraction from
        // the screen height.
        app.Host.Tap(s.X, Screen.Height - s.Y);
        Assert.True(app.Host.StepUntil(() => hub.committedToNavItem, 40));
        var overlay = Velk.Core.UI.Navigation.UIOverlay.Instance;
        Assert.True(overlay.IsTransitioning);
        Assert.True(app.Host.StepUntil(() => app.Runtime.Scenes.ActiveScene.Name == sign.SceneToLoad, 400));
        Assert.True(app.Logs.Contains("MainMenuManager - opening " + sign.SceneToLoad));
        Assert.True(app.Logs.Contains("Active Scene Changed from " + HubScene.SceneName + " to " + sign.SceneToLoad));
        app.Host.StepSeconds(3f);

        app.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        app.Step();
        app.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        Assert.True(app.Host.StepUntil(() => app.Runtime.Scenes.ActiveScene.Name == HubScene.SceneName, 400));
        app.Host.StepSeconds(3f);
        Assert.NotNull(GameObject.FindInScenes<MainMenuManager>());
    }
}
