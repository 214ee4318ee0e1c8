/*
 * Exercises the download buttons and the progress views they drive, by building them as game
 * objects in a headless app and reading fill amounts and active flags as frames are stepped. Tests
 * that need bundle records start the content managers without database acquisition and place their
 * own database in memory, so names, sizes and states are fixed from the start. The buttons and the
 * visuals manager are built inactive and activated once their fields are set. An overlay shows
 * what is left of a download, so progress 0.75 reads as fill 0.25, and several tests write that
 * progress straight into the record instead of moving bytes.
 */
using AssetBundles;
using Tallowick.UI;
using Velk.Core.UI;
using Wumblet.Engine;
using Response = Wumblet.App.Tests.Content.LoopbackServer.Response;
using Wumblet.App.Shell;
using Wumblet.App.Content;

namespace Wumblet.App.Tests.Content;

public class DownloadButtonTests
{
    /// <summary>
    /// The parts a test reads back after pressing: the overlay's fill shrinks as the download
    /// advances, while the container's active flag tells whether the bar inside it is shown at all.
    /// </summary>
    private sealed class ButtonRig
    {
        public required SubscriptionDownloadButton Button;
        public required FillView Overlay;
        public required GameObject Container;
        public required FillView Bar;
    }

    /// <summary>
    /// Builds a button with its overlay and bar as children. The object stays inactive while the
    /// fields are filled in, so activation meets a button that already knows its bundles and views;
    /// activating earlier would start it with empty fields.
    /// </summary>
    private static ButtonRig MakeButton(string main, params string[] extra)
    {
        var go = new GameObject("Button");
        go.SetActive(false);
        var overlay = FillView.Create("Overlay", go.Transform);
        var container = new GameObject("Progress");
        container.Transform.SetParent(go.Transform, false);
        var bar = FillView.Create("Bar", container.Transform);
        var b = go.AddComponent<SubscriptionDownloadButton>();
        b.DownloadOverlay = overlay.GameObject;
        b.ProgressBarContainer = container;
        b.AssetBundleName = main;
        b.AdditionalAssetBundlesRequired = extra;
        go.SetActive(true);
        return new ButtonRig { Button = b, Overlay = overlay, Container = container, Bar = bar };
    }

    /// <summary>
    /// Version 1 and the .tpa extension agree with the files that PublishBundles writes in these
    /// tests. The size has to equal the real byte count wherever a transfer is expected to succeed.
    /// </summary>
    private static AssetBundleInfo Rec(string n, long size, AssetBundleState s = AssetBundleState.NotDownloaded) => new() { assetBundleName = n, size = size, version = 1, extension = ".tpa", state = s };

    [Fact]
    public void A_button_downloads_when_only_an_additional_bundle_is_missing_and_shows_progress_to_the_end()
    {
        using var t = new ContentTestContext();
        var extra = ContentTestContext.SmallBundle("velk_book_common", 3, 30_000);
        t.PublishBundles(("velk_book_common", 1, extra));
        var (bm, _) = t.StartContent(acquire: false);
        // The main bundle is marked available and gets a one-byte file below, although its record
        // says 100 bytes; that is enough for the button to count it as present, which leaves the
        // additional bundle as the one to fetch.
        ContentTestContext.SetDatabase(bm, new AssetBundleTargetDataBase { lstAssetBundleInfo = { Rec("velk_garden", 100, AssetBundleState.Available), Rec("velk_book_common", extra.Length) } });
        Directory.CreateDirectory(t.BundleFolder);
        File.WriteAllText(Path.Combine(t.BundleFolder, "velk_garden.tpa"), "x");
        var rig = MakeButton("velk_garden", "velk_book_common");
        t.Host.Step();
        Assert.True(rig.Overlay.Active);
        Assert.False(rig.Container.ActiveSelf);

        rig.Button.ButtonPressed();
        Assert.True(rig.Button.IsDownloading);
        Assert.True(bm.IsAssetBundleDownloadActiveOrPending("velk_book_common"));
        Assert.True(rig.Container.ActiveSelf);
        var fills = new List<float>();
        // The fill is sampled before the end is tested, so each check leaves a sample and fills[0]
        // is the earliest, expected to be a full overlay.
        Assert.True(t.StepUntil(() => { fills.Add(rig.Overlay.FillAmount); return !rig.Button.IsDownloading; }));
        // The extra frames let the views take in the end of the download before their final values
        // are read: overlay 0, bar 1, container hidden.
        t.Host.Step(3);

        Assert.True(rig.Button.CheckAssetBundleOnDevice());
        Assert.Equal(0f, rig.Overlay.FillAmount);
        Assert.Equal(1f, rig.Bar.FillAmount);
        Assert.False(rig.Container.ActiveSelf);
        Assert.Equal(1f, fills[0]);
    }

    /// <summary>
    /// A recorded size of 0 gives no usable ratio of received to expected bytes. The server never
    /// answers, so after 20 frames the button must still be downloading, with no success counted
    /// and the overlay full.
    /// </summary>
    [Fact]
    public void A_total_size_of_zero_does_not_end_the_progress_as_complete()
    {
        using var t = new ContentTestContext();
        using var server = new LoopbackServer((m, p) => new Response { Hang = true });
        // Must follow the context's constructor, which points hostURL at the local host folder and
        // would overwrite this address.
        Utility.hostURL = server.BaseUrl;
        var (bm, _) = t.StartContent(acquire: false);
        ContentTestContext.SetDatabase(bm, new AssetBundleTargetDataBase { lstAssetBundleInfo = { Rec("velk_garden", 0) } });
        var rig = MakeButton("velk_garden");
        t.Host.Step();
        rig.Button.ButtonPressed();
        t.Host.Step(20);
        Assert.True(rig.Button.IsDownloading);
        Assert.Equal(0, rig.Button.SuccessfulDownloads);
        Assert.Equal(1f, rig.Overlay.FillAmount);
        Assert.True(rig.Container.ActiveSelf);
    }

    /// <summary>
    /// The running download was requested through the asset manager, not the button. A press
    /// therefore reports the error and leaves IsDownloading false, while the views still follow the
    /// bundle's record.
    /// </summary>
    [Fact]
    public void Pressing_while_the_main_bundle_downloads_elsewhere_shows_the_downloading_error_and_follows_it()
    {
        using var t = new ContentTestContext();
        using var server = new LoopbackServer((m, p) => new Response { Hang = true });
        Utility.hostURL = server.BaseUrl;
        var (bm, am) = t.StartContent(acquire: false);
        ContentTestContext.SetDatabase(bm, new AssetBundleTargetDataBase { lstAssetBundleInfo = { Rec("velk_garden", 1000) } });
        am.DownloadAssetBundleAsync("velk_garden", null, null, false);
        var rig = MakeButton("velk_garden");
        t.Host.Step();
        Assert.True(rig.Container.ActiveSelf); // following the running download
        rig.Button.ButtonPressed();
        Assert.Equal(new[] { DialogString.ErrorDownloading.GetLocalisedString() }, t.Dialogs.Errors);
        Assert.False(rig.Button.IsDownloading);
        // The hung server never moves the progress, so the test writes it into the single record:
        // 1 - 0.75 leaves 0.25 on the overlay.
        bm.VersionDatabase!.lstAssetBundleInfo[0].downloadProgress = 0.75f;
        t.Host.Step(2);
        Assert.Equal(0.25f, rig.Overlay.FillAmount, 3);
    }

    [Fact]
    public void A_declined_download_returns_the_button_to_missing()
    {
        using var t = new ContentTestContext();
        var (bm, _) = t.StartContent(acquire: false);
        ContentTestContext.SetDatabase(bm, new AssetBundleTargetDataBase { lstAssetBundleInfo = { Rec("velk_garden", 1000) } });
        // Applied after the context exists, because its start-up applies a default profile.
        // Carrier reachability makes the press ask a question, and Answer runs the callback within
        // its own call, so the asserts need no further frame.
        new Wumblet.Engine.Hosting.DeviceProfile { Reachability = "carrier" }.Apply();
        var rig = MakeButton("velk_garden");
        t.Host.Step();
        rig.Button.ButtonPressed();
        t.Dialogs.Answer(DialogResult.No);
        Assert.False(rig.Button.IsDownloading);
        Assert.Equal(1f, rig.Overlay.FillAmount);
        Assert.False(rig.Container.ActiveSelf);
        Assert.True(t.Logs.Contains("Download failed with a message of: velk_garden and an error of: No Wifi"));
    }

    [Fact]
    public void A_video_button_whose_download_fails_at_once_ends_with_the_overlay_full_and_the_bar_hidden()
    {
        using var t = new ContentTestContext();
        // The manifest lists no videos, so missing_video has no entry and the request fails
        // without any transfer. It has to be in place before the first frame, when the asset
        // manager reads it.
        File.WriteAllText(Path.Combine(Application.StreamingAssetsPath, "VideoManifest.xml"), "<VideoManifest><Videos /></VideoManifest>");
        t.StartContent(acquire: false);
        var go = new GameObject("VideoButton");
        go.SetActive(false);
        var overlay = FillView.Create("Overlay", go.Transform);
        var barGo = new GameObject("Bar");
        barGo.Transform.SetParent(go.Transform, false);
        // The progress bar component and its fill view share one object, so hiding that object
        // hides both.
        var bar = barGo.AddComponent<DownloadProgressBar>();
        bar.ProgressBar = barGo.AddComponent<FillView>();
        var b = go.AddComponent<SubscriptionDownloadVideoButton>();
        b.DownloadOverlay = overlay.GameObject;
        b.VideoName = "missing_video";
        b.downloadProgressBar = bar;
        go.SetActive(true);
        t.Host.Step(2);
        Assert.True(overlay.Active);
        b.DownloadVideo();
        t.Host.Step(2);
        Assert.False(b.IsDownloading);
        Assert.True(overlay.Active);
        Assert.Equal(1f, overlay.FillAmount);
        Assert.False(barGo.ActiveSelf);
    }
}

/// <summary>
/// Covers the views without a button or a transfer: progress comes from a record the test writes
/// to, or is passed in directly.
/// </summary>
public class ProgressViewTests
{
    [Fact]
    public void An_overlay_empties_with_the_progress_and_stops_at_one()
    {
        using var t = new ContentTestContext();
        var (bm, _) = t.StartContent(acquire: false);
        ContentTestContext.SetDatabase(bm, new AssetBundleTargetDataBase { lstAssetBundleInfo = { new() { assetBundleName = "velk_garden" } } });
        var go = new GameObject("Overlay");
        var fill = go.AddComponent<FillView>();
        var overlay = go.AddComponent<DownloadProgressOverlay>();
        var rec = bm.VersionDatabase!.lstAssetBundleInfo[0];
        t.Host.Step();
        overlay.StartDownload("velk_garden");
        Assert.Equal(1f, fill.FillAmount);
        rec.downloadProgress = 0.75f;
        t.Host.Step();
        Assert.Equal(0.25f, fill.FillAmount, 4);
        // Nearly done is not done: at 0.999 the overlay keeps polling through five frames, and it
        // empties and stops once the record reaches exactly 1.
        rec.downloadProgress = 0.999f;
        t.Host.Step(5);
        Assert.True(overlay.IsPolling);
        rec.downloadProgress = 1f;
        t.Host.Step();
        Assert.Equal(0f, fill.FillAmount);
        Assert.False(overlay.IsPolling);
    }

    /// <summary>
    /// A set downloadFailed flag is used up by the next kick-off, which clears it and starts
    /// nothing. The kick-off after that starts the overlay and shows the bar, and a reset hides the
    /// bar again.
    /// </summary>
    [Fact]
    public void Kicking_off_after_a_failure_is_skipped_once()
    {
        using var t = new ContentTestContext();
        var (bm, _) = t.StartContent(acquire: false);
        ContentTestContext.SetDatabase(bm, new AssetBundleTargetDataBase { lstAssetBundleInfo = { new() { assetBundleName = "velk_garden" } } });
        var go = new GameObject("Manager");
        go.SetActive(false);
        var ov = FillView.Create("O", go.Transform).GameObject.AddComponent<DownloadProgressOverlay>();
        var barGo = new GameObject("Bar");
        barGo.Transform.SetParent(go.Transform, false);
        var bar = barGo.AddComponent<DownloadProgressBar>();
        var m = go.AddComponent<ButtonProgressDownloadManager>();
        m.buttonOverlays.Add(ov);
        m.downloadProgressBars.Add(bar);
        m.assetBundle = "velk_garden";
        go.SetActive(true);
        Assert.False(barGo.ActiveSelf);
        t.Host.Step();
        m.downloadFailed = true;
        m.KickOffDownloadVisuals();
        Assert.False(m.downloadStarted);
        Assert.False(m.downloadFailed);
        Assert.False(ov.IsPolling);
        m.KickOffDownloadVisuals();
        Assert.True(m.downloadStarted);
        Assert.True(ov.IsPolling);
        Assert.True(barGo.ActiveSelf);
        m.ResetDownloadVisuals();
        Assert.False(m.downloadStarted);
        Assert.False(barGo.ActiveSelf);
    }

    /// <summary>
    /// Reversed, the fill is 1 minus the progress, and the bar hides itself when that reaches 0:
    /// progress 1 gives fill 0 and an inactive object, while progress 0 gives fill 1 and stays
    /// visible.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, false)]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0f, 1f, true)]
    public void A_reversed_self_hiding_fill_bar(float progress, float fill, bool active)
    {
        using var t = new ContentTestContext();
        var go = new GameObject("Bar");
        var view = go.AddComponent<FillView>();
        var bar = go.AddComponent<ImageFillProgressBar>();
        bar.image = view;
        bar.isReverse = true;
        bar.autoEnableDisable = true;
        bar.UpdateVisual(progress);
        Assert.Equal(fill, view.FillAmount);
        Assert.Equal(active, go.ActiveSelf);
    }
}
