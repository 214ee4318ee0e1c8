using System.Numerics;
using Tallowick.Core;
using Tallowick.Messaging;
using Velk.Core.Analytics;
using Velk.Main;
using Wumblet.App.Hub;
using Velk.Music.Drums;
using Velk.Music.Menu;
using Velk.Music.Messaging;
using Velk.Music.Notes;
using Wumblet.App.Activities.Music;
using Wumblet.App.Tests.Permissions;
using Wumblet.App.Tests.TestSupport;
using Wumblet.App.Tests.VideoPlayback;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Music;

/// <summary>
/// The way in and out: the hub's music sign, the menu's content check, the activity scene with its level, back; the
/// link; and the loader's rules (the newest choice, an empty channel, a level that cannot be had, a late arrival).
/// The music content comes from the local content host that set-up builds.
/// </summary>
public class MusicRoadTests
{
    private const string Channel = Velk.ActivityStringConstants.QUORVEL_MUSIC_CHANNEL;

    private static string[] Errors(AppTestHost app) =>
        app.Logs.Lines.Where(l => l.type is LogType.Error or LogType.Exception or LogType.Assert).Select(l => l.message).ToArray();

    /// <summary>Steps until the scene is active (downloads and loads run on real threads: a generous real-time limit).</summary>
    private static bool Reaches(AppTestHost app, string scene) =>
        app.Host.StepUntil(() => app.Runtime.Scenes.ActiveScene.Name == scene, TimeSpan.FromSeconds(60));

    private static void PressBack(AppTestHost app)
    {
        app.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        app.Step();
        app.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        app.Step();
    }

    [Fact]
    public void From_the_hub_a_level_is_downloaded_opened_with_its_level_object_and_analytics_and_back_leads_home()
    {
        var options = new AppOptions();
        options.ConfigOverrides.Add(new("Debug.StartScene", HubScene.SceneName));
        using var app = new AppTestHost(options, frameTime: 0.05f);
        app.Boot();
        app.Step(3);
        var analytics = new RecordingAnalytics(new List<string>());
        ServiceContainer.AddService<AnalyticsService>(analytics);
        app.Host.StepSeconds(3f);
        var hub = GameObject.FindInScenes<MainMenuManager>()!;
        int sign = Array.FindIndex(hub.items, i => i.SceneToLoad == MusicMenu.SceneName);
        Assert.True(sign >= 0, "the hub shows the music sign");
        var board = hub.items[sign].Transform.Position + new Vector3(0f, SignView.BoardHeight, 0f);
        var s = Camera.Main!.WorldToScreenPoint(board);
        app.Host.Tap(s.X, Screen.Height - s.Y);
        Assert.True(Reaches(app, MusicMenu.SceneName), "still on " + app.Runtime.Scenes.ActiveScene.Name);
        app.Host.StepSeconds(3f);

        // The content is not on the device yet: the cards are covered, a tap downloads it and opens nothing.
        var card = GameObject.Find("Card_Drums")!.Transform.Find("Face")!;
        var cover = card.Find("DownloadOverlay")!.GameObject.GetComponent<Image>()!;
        Assert.True(cover.Enabled);
        UiTaps.Tap(app.Host, card.GameObject.GetComponent<Button>()!);
        Assert.True(app.Host.StepUntil(() => cover.FillAmount == 0f, TimeSpan.FromSeconds(60)), "the download to finish");
        Assert.Equal(MusicMenu.SceneName, app.Runtime.Scenes.ActiveScene.Name);
        app.Host.StepSeconds(0.5f);
        Assert.DoesNotContain(analytics.Events, e => e.StartsWith(AnalyticsNames.activityStart, StringComparison.Ordinal));

        // Now it opens: the drums level object stands in the activity scene, and only then is the start sent.
        UiTaps.Tap(app.Host, card.GameObject.GetComponent<Button>()!);
        Assert.True(Reaches(app, MusicMenu.ActivitySceneName));
        Assert.True(app.Host.StepUntil(() => DrumsController.Instance is not null, TimeSpan.FromSeconds(60)), "the level object");
        Assert.Contains("activity_start:activity_name=music_Drums", analytics.Events);
        var loader = GameObject.FindInScenes<MusicActivityLoader>()!;
        Assert.Equal("Music/v1/Levels/Drums.prefab", loader.LevelKey);
        Assert.Same(loader.sceneCamera, loader.Level!.GetComponent<Velk.Music.Util.CanvasCameraSetter>()!.canvas!.WorldCamera);
        Assert.False(MessagingManager.Instance.HasQueueItems(Channel));
        app.Host.StepSeconds(3f);

        PressBack(app);
        Assert.True(Reaches(app, MusicMenu.SceneName), "back from the activity stayed on " + app.Runtime.Scenes.ActiveScene.Name);
        Assert.Null(DrumsController.Instance);
        app.Host.StepSeconds(3f);
        PressBack(app);
        Assert.True(Reaches(app, HubScene.SceneName), "back from the menu stayed on " + app.Runtime.Scenes.ActiveScene.Name);
        app.Host.StepSeconds(2f);
        var errors = Errors(app);
        Assert.True(errors.Length == 0, string.Join("\n", errors));
    }

    [Fact]
    public void The_musicmenu_link_opens_the_menu()
    {
        var options = new AppOptions();
        options.Links.Add("wumblet://musicmenu");
        using var app = new AppTestHost(options, frameTime: 0.05f, startOnSplash: true);
        app.Boot();
        Assert.True(Reaches(app, MusicMenu.SceneName), "the link left the app on " + app.Runtime.Scenes.ActiveScene.Name);
        Assert.True(app.Logs.Contains("Link handled successfully"));
    }

    [Fact]
    public void The_newest_choice_reaches_the_activity_and_the_channel_is_cleared_before_each_queueing()
    {
        using var rig = new MusicRig();
        var menu = Wumblet.App.Activities.Music.MusicScenes.BuildMenu();
        rig.Step();
        menu.LoadActivity("Notes", MusicLevelButton.Version.v3);
        menu.LoadActivity("Chords", MusicLevelButton.Version.v1);
        var m = MessagingManager.Instance;
        var first = (MusicSettingEvent)m.DequeueMessage(Channel)!;
        Assert.Equal("Music/v1/Levels/Chords.prefab", first.levelName);
        Assert.False(m.HasQueueItems(Channel));
        Assert.Equal("Music/v3/Levels/Notes.prefab", MusicLevelKeys.KeyFor("Notes", MusicLevelButton.Version.v3));
        Assert.Equal("Notes", MusicLevelKeys.NameOf("Music/v3/Levels/Notes.prefab"));
        // The start is sent by the activity once its level exists, never by the menu.
        Assert.DoesNotContain(rig.Analytics.Events, e => e.StartsWith(AnalyticsNames.activityStart, StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_channel_loads_nothing_quietly_and_a_level_that_cannot_be_had_shows_the_error_dialog()
    {
        using var rig = new MusicRig();
        rig.App.Runtime.Scenes.LoadScene(MusicMenu.ActivitySceneName);
        rig.Step(5);
        var loader = GameObject.FindInScenes<MusicActivityLoader>()!;
        Assert.Null(loader.Level);
        Assert.Empty(Errors(rig.App));

        MessagingManager.Instance.QueueMessage(Channel, new MusicSettingEvent { levelName = "Music/v1/Levels/Nowhere.prefab" });
        rig.App.Runtime.Scenes.LoadScene(MusicMenu.ActivitySceneName);
        Assert.True(rig.Host.StepUntil(() => rig.App.Logs.Contains("DialogService::ShowError"), TimeSpan.FromSeconds(60)), "the error dialog");
        Assert.True(rig.App.Logs.Contains("MusicActivityLoader - the level \"Music/v1/Levels/Nowhere.prefab\" could not be loaded"));
        Assert.DoesNotContain(rig.Analytics.Events, e => e.StartsWith(AnalyticsNames.activityStart, StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_arriving_after_the_child_left_the_activity_is_destroyed()
    {
        using var rig = new MusicRig();
        MessagingManager.Instance.QueueMessage(Channel, new MusicSettingEvent { levelName = "Music/v1/Levels/Notes.prefab" });
        rig.App.Runtime.Scenes.LoadScene(MusicMenu.ActivitySceneName);
        MusicActivityLoader? loader = null;
        for (int i = 0; i < 5 && loader?.LevelKey is null; i++)
        {
            rig.Host.Step();
            loader = GameObject.FindInScenes<MusicActivityLoader>();
        }
        Assert.NotNull(loader!.LevelKey);
        Assert.Null(loader.Level);
        rig.App.Runtime.Scenes.LoadScene(Wumblet.App.AppBootstrap.EmptyScene);
        Assert.True(rig.Host.StepUntil(() => rig.App.Logs.Contains("Addressables - downloading"), TimeSpan.FromSeconds(60)));
        rig.Step(10);
        Assert.Null(GameObject.FindInScenes<NoteClusterController>());
        Assert.Empty(Errors(rig.App));
    }
}
