using System.Text;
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

    /// <summary>
    /// The music content as a host of its own, its level files replaced (after the build, which checks authored files)
    /// by what a broken or hostile host could send: deep nesting, a template naming types, binary noise, nothing at
    /// all, a claim of a huge list. The catalogue gives the changed file's size and hash, as a host would.
    /// </summary>
    private static string HostWithHostileLevelFiles()
    {
        var root = Path.Combine(Path.GetTempPath(), "wumblet-music-levels-" + Guid.NewGuid().ToString("N")[..10]);
        var from = Path.Combine(Wumblet.App.Tests.Content.ContentEndToEndTests.ContentSources(), "addressables", "velk_music_notes");
        var to = Path.Combine(root, "content-src", "addressables", "velk_music_notes");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        Directory.CreateDirectory(Path.Combine(root, "content-src", "bundles"));
        var host = Path.Combine(root, "host");
        ContentPipeline.Pipeline.Run(new ContentPipeline.PipelineOptions { Source = Path.Combine(root, "content-src"), Output = host, Resources = null, Video = false });

        var noise = new byte[1 << 20];
        new Random(7).NextBytes(noise);
        var hostile = new (string file, byte[] bytes)[]
        {
            ("notes.prefab", Encoding.UTF8.GetBytes(new string('[', 200_000))),
            ("octaves.prefab", Encoding.UTF8.GetBytes("{ \"root\": { \"name\": \"x\", \"components\": [ { \"type\": \"System.IO.File\" } ] } }")),
            ("chords.prefab", noise),
            ("drums.prefab", Array.Empty<byte>()),
            ("freeplay.prefab", Encoding.UTF8.GetBytes("{ \"level\": \"FreePlay\", \"notes\": [" + string.Join(",", Enumerable.Repeat("1", 100_000)) + "] }")),
        };
        foreach (var catalogPath in Directory.GetFiles(host, "catalog.json", SearchOption.AllDirectories))
        {
            var bundle = Path.Combine(Path.GetDirectoryName(catalogPath)!, "velk_music_notes.tpa");
            using (var zip = System.IO.Compression.ZipFile.Open(bundle, System.IO.Compression.ZipArchiveMode.Update))
                foreach (var (file, bytes) in hostile)
                {
                    var entry = zip.Entries.Single(e => e.FullName.EndsWith("levels/" + file, StringComparison.OrdinalIgnoreCase));
                    var name = entry.FullName;
                    entry.Delete();
                    using var w = zip.CreateEntry(name).Open();
                    w.Write(bytes);
                }
            var packed = File.ReadAllBytes(bundle);
            var catalog = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(catalogPath))!;
            var record = catalog["files"]!.AsArray().Single(f => f!["name"]!.GetValue<string>() == "velk_music_notes.tpa")!;
            record["size"] = packed.Length;
            record["hash"] = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(packed)).ToLowerInvariant();
            File.WriteAllText(catalogPath, catalog.ToJsonString());
        }
        return host;
    }

    /// <summary>
    /// The contract of the music level files a host sends: the menu downloads them (each file checked by its size and
    /// hash before it enters the cache, the catalogue's entries within its bounds) and reads nothing of them, since the
    /// levels are built by the app. Whatever they hold, every level opens, nothing of them is parsed, and back leads
    /// to the menu again.
    /// </summary>
    [Fact]
    public void Every_level_opens_the_same_whatever_its_downloaded_level_file_holds()
    {
        var host = HostWithHostileLevelFiles();
        try
        {
            var options = new AppOptions();
            options.ConfigOverrides.Add(new("Content.LocalHostFolder", host));
            options.ConfigOverrides.Add(new("Debug.StartScene", MusicMenu.SceneName));
            using var app = new AppTestHost(options, frameTime: 0.05f);
            app.Boot();
            Assert.True(Reaches(app, MusicMenu.SceneName));
            app.Host.StepSeconds(3f);
            foreach (var level in MusicScenes.Levels)
            {
                var button = GameObject.Find("Card_" + level.Name)!.Transform.Find("Face")!.GameObject.GetComponent<Button>()!;
                var cover = button.Transform.Find("DownloadOverlay")!.GameObject.GetComponent<Image>()!;
                // A tap opens the level, or first downloads the content (the label "music": every level's file).
                UiTaps.Tap(app.Host, button);
                Assert.True(app.Host.StepUntil(() => app.Runtime.Scenes.ActiveScene.Name == MusicMenu.ActivitySceneName || (cover.Exists() && cover.FillAmount == 0f), TimeSpan.FromSeconds(60)),
                    level.Name + ": " + string.Join(" | ", app.Logs.Lines.Where(l => l.type != LogType.Message).Select(l => l.message).TakeLast(8)));
                if (app.Runtime.Scenes.ActiveScene.Name == MusicMenu.SceneName)
                {
                    app.Host.StepSeconds(0.5f);
                    UiTaps.Tap(app.Host, button);
                }
                Assert.True(Reaches(app, MusicMenu.ActivitySceneName), level.Name + ": still on " + app.Runtime.Scenes.ActiveScene.Name);
                Assert.True(app.Host.StepUntil(() => GameObject.FindInScenes<MusicActivityLoader>()?.Level is not null, TimeSpan.FromSeconds(60)), level.Name + " opens: " + string.Join(" | ", Errors(app)));
                Assert.Equal(level.Key, GameObject.FindInScenes<MusicActivityLoader>()!.LevelKey);
                app.Host.StepSeconds(1f);
                PressBack(app);
                Assert.True(Reaches(app, MusicMenu.SceneName), "back from " + level.Name);
                app.Host.StepSeconds(2f);
            }
            Assert.True(Wumblet.App.Content.Addressables.Addressables.GetDownloadSizeNow(MusicScenes.ContentLabel, out _) == 0, "the level files are on the device");
            Assert.DoesNotContain(app.Logs.Messages, m => m.Contains("TemplateFormat", StringComparison.Ordinal) || m.Contains("Levels/", StringComparison.Ordinal) && m.Contains("refused", StringComparison.Ordinal));
            // The host holds the music content only: the book shelves' missing catalogue is the one error.
            var errors = Errors(app).Where(e => !e.StartsWith("BookCatalogue::LoadCatalogue", StringComparison.Ordinal)).ToArray();
            Assert.True(errors.Length == 0, string.Join("\n", errors));
        }
        finally
        {
            try { Directory.Delete(Path.GetDirectoryName(host)!, true); }
            catch (IOException) { }
        }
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
