/*
 * Exercises a scene launcher that shares an object with a download button, and the message channel
 * that hands the launcher's payload to the next scene. The launcher tests prepare content,
 * register a recording overlay and the target scenes, and build the pair with MakeLauncher before
 * pressing it through InvokeItemAction. Downloads and scene loads advance only as the host is
 * stepped, so checks on them follow a step or a wait. The overlay double finishes every cover at
 * once, which takes fade time out of these tests. The last test fills a channel by hand and reads
 * it back without a launcher.
 */
using AssetBundles;
using Tallowick.Core;
using Tallowick.Messaging;
using Velk;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Wumblet.App.Tests.Content;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.App.Shell;

namespace Wumblet.App.Tests.Shell;

public class LauncherTests
{
    private sealed class RecordingOverlay : OverlayDouble
    {
        public readonly List<(UIOverlayTransitionType type, float time)> Hides = new();
        /// <summary>
        /// Calls back synchronously whatever the transition time, so work the launcher leaves for
        /// the end of the cover runs within InvokeItemAction. A null callback is only recorded.
        /// </summary>
        public override void Hide(Action? callback, UIOverlayTransitionType transitionType, float transitionTime)
        {
            Hides.Add((transitionType, transitionTime));
            callback?.Invoke();
        }
    }

    /// <summary>
    /// The object stays inactive until both names are set, so the components are not activated with
    /// either name missing.
    /// </summary>
    private static (LoadSceneClickHandler launcher, ContentDownloadButton button) MakeLauncher(string bundle, string scene)
    {
        var go = new GameObject("Launcher");
        go.SetActive(false);
        var button = go.AddComponent<ContentDownloadButton>();
        button.AssetBundleName = bundle;
        var launcher = go.AddComponent<LoadSceneClickHandler>();
        launcher.sceneName = scene;
        go.SetActive(true);
        return (launcher, button);
    }

    [Fact]
    public void A_missing_bundle_downloads_from_the_content_host_and_only_then_is_the_payload_queued_and_the_scene_opened()
    {
        using var t = new ContentTestContext();
        t.PublishBundles(("velk_garden", 1, ContentTestContext.SmallBundle("velk_garden", 2, 4000)));
        var (bm, _) = t.StartContent();
        // The version database arrives over several frames and has to be there before the launcher
        // is built and pressed.
        Assert.True(t.StepUntil(() => bm.VersionDatabase is not null));
        var overlay = new RecordingOverlay();
        ServiceContainer.AddService<IUIOverlay>(overlay);
        t.Host.Runtime.Scenes.Register("SCN_Garden", _ => new GameObject("GardenMarker"));
        const string channel = ActivityStringConstants.BooksChannel;
        var (launcher, button) = MakeLauncher("velk_garden", "SCN_Garden");
        launcher.Payload = new LoadSceneClickHandler.MessagePayload(channel, "first-page");
        t.Host.Step();

        // With the bundle absent, this press only starts the download: nothing is queued and no
        // cover begins.
        launcher.InvokeItemAction();
        Assert.False(MessagingManager.Instance.HasQueueItems(channel));
        Assert.Empty(overlay.Hides);
        Assert.True(button.IsDownloading);
        Assert.True(t.StepUntil(() => button.CheckAssetBundleOnDevice()));
        Assert.True(File.Exists(Path.Combine(t.BundleFolder, "velk_garden.tpa")));

        // Two presses in a row: the second replaces the payload the first one queued, hence one
        // removal log and one message to receive, yet both start a cover, hence two entries in
        // Hides.
        launcher.InvokeItemAction();
        launcher.InvokeItemAction();
        Assert.Equal(1, t.Logs.Count("Removing old queued message from VELK.BOOKS.MESSAGECHANNEL"));
        Assert.True(PayloadReceiver.TryReceive<string>(channel, out var page));
        Assert.Equal("first-page", page);
        Assert.False(MessagingManager.Instance.HasQueueItems(channel));
        Assert.Equal(new[] { (UIOverlayTransitionType.FORWARD, 2.5f), (UIOverlayTransitionType.FORWARD, 2.5f) }, overlay.Hides);
        t.Host.Step(3);
        Assert.Equal("SCN_Garden", t.Host.Runtime.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// The launcher's own scene is SCN_Name; a non-empty saved name makes it open
    /// alternativeSceneName instead.
    /// </summary>
    [Theory]
    [InlineData("", "SCN_Name")]
    [InlineData("Mia", "SCN_NameDecorate")]
    public void The_name_launcher_opens_the_alternative_scene_once_a_name_is_saved(string savedName, string expected)
    {
        using var t = new ContentTestContext();
        var (bm, _) = t.StartContent(acquire: false);
        const string bundle = "velk_vadodudarez_content";
        ContentTestContext.SetDatabase(bm, new AssetBundleTargetDataBase
        {
            lstAssetBundleInfo = { new AssetBundleInfo { assetBundleName = bundle, size = 1, version = 1, extension = ".tpa", state = AssetBundleState.Available } },
        });
        Directory.CreateDirectory(t.BundleFolder);
        // The file holds one character, in agreement with the size = 1 of the database entry, so
        // the bundle counts as on the device without a download.
        File.WriteAllText(Path.Combine(t.BundleFolder, bundle + ".tpa"), "x");
        ServiceContainer.AddService<IUIOverlay>(new RecordingOverlay());
        t.Host.Runtime.Scenes.Register("SCN_Name", _ => { });
        t.Host.Runtime.Scenes.Register("SCN_NameDecorate", _ => { });
        StoredSettings.SetString(LoadSceneClickHandler.SavedNameKey, savedName);
        var (launcher, button) = MakeLauncher("", "SCN_Name");
        // The key and bundle name are set after activation but before the first step, so the
        // button's first frame already sees them.
        button.bundleKeys = AssetBundleKeys.BundleNameKeys.Velk_SPELL_MY_NAME_CONTENT_BUNDLE;
        button.AssetBundleName = bundle;
        launcher.alternativeSceneName = "SCN_NameDecorate";
        t.Host.Step();
        Assert.True(button.CheckAssetBundleOnDevice());
        launcher.InvokeItemAction();
        t.Host.Step(3);
        Assert.Equal(expected, t.Host.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_receiver_drops_payloads_of_another_kind_until_one_of_its_own_arrives()
    {
        using var app = new AppTestHost();
        const string channel = "Explore123";
        var messaging = MessagingManager.Instance;
        messaging.QueueMessage(channel, new SimpleBroadcast(0, 42));
        messaging.QueueMessage(channel, new SimpleBroadcast(0, null));
        messaging.QueueMessage(channel, new SimpleBroadcast(0, "level-3"));
        // One call reads past 42 (not a string) and null (no value), logging a drop for each, and
        // returns the third payload. That empties the channel, so the next call returns false.
        Assert.True(PayloadReceiver.TryReceive<string>(channel, out var level));
        Assert.Equal("level-3", level);
        Assert.Equal(2, app.Logs.Count("PayloadReceiver - dropped a message"));
        Assert.False(PayloadReceiver.TryReceive<string>(channel, out _));
    }
}
