using Tallowick.Messaging;
using Velk.Coding.Activity;
using Velk.Coding.Menu;
using Velk.Coding.Messaging;
using Velk.Main;
using Wumblet.App.Hub;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using static Velk.Coding.Activity.DirectionEnum;

namespace Wumblet.App.Tests.Coding;

/// <summary>The ways into the coding game and the faults it mends: a stale payload, no payload, a failure left set by a reset.</summary>
public class CodingMendsTests
{
    [Fact]
    public void The_hub_sign_and_the_link_open_the_menu_a_stale_payload_is_dropped_and_no_payload_returns_to_the_menu()
    {
        using var rig = new CodingRig();
        // The hub shows a coding sign once its scene is in the build.
        Assert.Contains(HubSigns.Available(HubSigns.MainMenu, rig.App.Runtime.Scenes), s => s.Scene == CodingMenuController.SceneName);

        // The link turns the menu to the page of the level it names (the last level lives on the second page).
        new CodingMenuLinkHandler().HandleLink(new List<string> { "codingmenu", "coding_level_4" });
        rig.Until(() => rig.Scene == CodingMenuController.SceneName, 5f, "the menu");
        rig.Seconds(1f);
        Assert.True(rig.App.Logs.Contains("Scrolling to page 2 to show level coding_level_4"));
        rig.Seconds(1f);
        Assert.Equal(1, GameObject.Find(CodingMenuController.CarouselName)!.GetComponent<PagedScrollView>()!.CurrentPage);

        // The challenge scene opened without a level goes back to the menu instead of a board that cannot move on.
        rig.App.Runtime.Scenes.LoadScene(CodingManager._codingSceneName);
        rig.Host.Step(3);
        rig.Until(() => rig.Scene == CodingMenuController.SceneName, 8f, "the way back to the menu");
        Assert.True(rig.App.Logs.Contains("No level settings have found, using default level."));

        // A payload some earlier scene left on the channel never plays in place of the level tapped now.
        MessagingManager.Instance.QueueMessage(Velk.ActivityStringConstants.CODING_CHANNEL, new CodingSettingsEvent { CurrentChallenge = 5 });
        rig.OpenLevelFromMenu("coding_level_1");
        var m = rig.WaitForChallenge(0, "coding_level_1");
        Assert.False(MessagingManager.Instance.HasQueueItems(Velk.ActivityStringConstants.CODING_CHANNEL));

        // A reset that comes while the failed command still shakes leaves no failure for the next run.
        var canvas = m._codingCanvas!;
        rig.Program(Up);
        rig.PressRun();
        rig.Until(() => canvas.IsShaking, 8f, "the shake");
        rig.Tap(canvas._resetButton!.Transform);
        Assert.False(canvas.WrongCommandFlag);
        rig.Until(() => canvas._runButton!.GameObject.ActiveSelf, 8f, "the reset");
        rig.Program(Right, Right, Right);
        rig.PressRun();
        bool shook = false;
        rig.Until(() => { shook |= canvas.IsShaking; return m.PrizeCollected; }, 15f, "the prize");
        Assert.False(shook, "a correct program is never shown as failed");
    }
}

/// <summary>The way in from the hub and back out.</summary>
public class CodingHubTests
{
    [Fact]
    public void The_coding_sign_of_the_hub_opens_the_level_menu_and_back_returns_to_the_hub()
    {
        var options = new Wumblet.Engine.Hosting.AppOptions();
        options.ConfigOverrides.Add(new("Debug.StartScene", HubScene.SceneName));
        using var app = new AppTestHost(options, frameTime: 0.05f);
        app.Boot();
        app.Step(3);
        var hub = GameObject.FindInScenes<MainMenuManager>()!;
        app.Host.StepSeconds(3f);
        var sign = hub.items.Single(i => i.SceneToLoad == CodingMenuController.SceneName);
        hub.ClickedItem(sign);
        Assert.True(app.Host.StepUntil(() => app.Runtime.Scenes.ActiveScene.Name == CodingMenuController.SceneName, 400));
        app.Host.StepSeconds(3f);
        Assert.NotNull(GameObject.Find("coding_level_1"));
        app.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        app.Host.Step();
        app.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        Assert.True(app.Host.StepUntil(() => app.Runtime.Scenes.ActiveScene.Name == HubScene.SceneName, 400));
    }
}
