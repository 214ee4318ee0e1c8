/*
 * Checks how bundle downloads are queued, transferred, failed and refused. The queue tests run
 * against a loopback HTTP server: a bundle is first asked for with HEAD, whose Content-Length is
 * needed, and then fetched with GET, while the test steps frames and collects the outcome through
 * callbacks. The policy tests need no server, because they look at the decision taken before a
 * download enters the queue, which depends on reachability, a stored setting and the user's
 * answer. Time limits are measured on the game clock, at 60 frames to the second, while the
 * transfers themselves run on real threads.
 */
using AssetBundles;
using Tallowick.UI;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Response = Wumblet.App.Tests.Content.LoopbackServer.Response;

namespace Wumblet.App.Tests.Content;

/// <summary>
/// Two kinds of failure are told apart here: a fault of one bundle fails that bundle alone, whereas
/// lack of space or a HEAD that times out also cancels what is waiting behind it.
/// </summary>
public class DownloadQueueTests
{
    private const string Base = "com.tallowick.wumblet.staging/1.0.0/";

    /// <summary>
    /// One app, one server and the in-memory records for a test. Done and Failed fill in the order
    /// the callbacks arrive, so they also show the order in which the queue was worked through.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public readonly ContentTestContext T = new();
        public readonly LoopbackServer Server;
        public readonly AssetBundleManager Bundles;
        public readonly AssetManager Assets;
        public readonly List<string> Done = new();
        public readonly List<(string name, string reason)> Failed = new();

        /// <summary>
        /// The context is a field initializer and so exists before this body runs; its start-up
        /// sets hostURL to a folder, which is why the server's address is assigned here, before any
        /// download is asked for.
        /// </summary>
        public Run(Func<string, string, Response> handler, params (string name, long size)[] records)
        {
            Server = new LoopbackServer(handler);
            Utility.hostURL = Server.BaseUrl;
            (Bundles, Assets) = T.StartContent(acquire: false);
            var db = new AssetBundleTargetDataBase();
            foreach (var (n, s) in records) db.lstAssetBundleInfo.Add(new AssetBundleInfo { assetBundleName = n, size = s, version = 1, extension = ".tpa" });
            ContentTestContext.SetDatabase(Bundles, db);
        }

        /// <summary>
        /// Success adds the bundle's name to Done and failure adds the name with its reason to
        /// Failed. With popups off, a failure still arrives here but shows no dialog.
        /// </summary>
        public void Download(string name, bool popups = true) =>
            Assets.DownloadAssetBundleAsync(name, Done.Add, (n, r) => Failed.Add((n, r)), popups);

        public string BundleFile(string name) => Path.Combine(Utility.GetLocalFolderPathSaveAssetBundle, name + ".tpa");

        /// <summary>
        /// Lists whatever a download left in the bundle folder, under any name, so partial files
        /// are caught too. The version database is left out because it is not a transfer's remnant,
        /// and a folder that was never created counts as empty.
        /// </summary>
        public string[] LeftoverFiles() => Directory.Exists(Utility.GetLocalFolderPathSaveAssetBundle)
            ? Directory.GetFiles(Utility.GetLocalFolderPathSaveAssetBundle).Where(f => !f.EndsWith(Utility.AssetBundlesVersionFileName, StringComparison.Ordinal)).ToArray()
            : Array.Empty<string>();

        /// <summary>
        /// The app goes first, then the server, whose cancellation also ends the requests it is
        /// still holding open.
        /// </summary>
        public void Dispose() { T.Dispose(); Server.Dispose(); }
    }

    [Fact]
    public void A_bundle_downloads_over_http_through_pending_downloading_and_available()
    {
        var body = ContentTestContext.SmallBundle("velk_garden", files: 6, payload: 60_000);
        using var r = new Run((m, p) => p.EndsWith("velk_garden.tpa", StringComparison.Ordinal) ? new Response { Body = body } : new Response { Status = 404 }, ("velk_garden", body.Length));

        r.Download("velk_garden");
        // The request alone makes the record pending; it takes a frame for the queue to pick it up
        // and turn it to downloading.
        Assert.Equal(AssetBundleState.DownloadPending, r.Bundles.GetAssetBundleState("velk_garden"));
        r.T.Host.Step();
        Assert.Equal(AssetBundleState.Downloading, r.Bundles.GetAssetBundleState("velk_garden"));
        // The upper-case name shows that the lookup ignores letter case.
        Assert.True(r.Assets.IsAssetBundleDownloadActiveOrPending("VELK_GARDEN"));
        Assert.True(r.T.StepUntil(() => r.Done.Count == 1));

        Assert.Equal(AssetBundleState.Available, r.Bundles.GetAssetBundleState("velk_garden"));
        Assert.Equal(1f, r.Assets.GetDownloadProgress("velk_garden"));
        Assert.Equal(body, File.ReadAllBytes(r.BundleFile("velk_garden")));
        Assert.Empty(r.Failed);
        Assert.Equal(1, r.Server.Count("HEAD", "velk_garden.tpa"));
        Assert.Equal(1, r.Server.Count("GET", "velk_garden.tpa"));
        Assert.Empty(r.T.Dialogs.Errors);
    }

    /// <summary>
    /// Each fault passes the HEAD request and strikes later: "cut" closes the connection halfway
    /// through the body, "size" delivers a complete body that is 5 bytes shorter than the record
    /// says, and "error" answers the GET with status 500.
    /// </summary>
    [Theory]
    [InlineData("cut")]
    [InlineData("size")]
    [InlineData("error")]
    public void A_failed_transfer_leaves_no_file_and_the_record_not_downloaded(string fault)
    {
        var body = ContentTestContext.SmallBundle("velk_garden", files: 4, payload: 50_000);
        long dbSize = fault == "size" ? body.Length + 5 : body.Length;
        // The method guard on "error" lets its HEAD fall through to the last arm and succeed, so
        // the failure comes from the transfer itself.
        using var r = new Run((m, p) => fault switch
        {
            "cut" => new Response { Body = body, CutAfter = m == "GET" ? body.Length / 2 : -1 },
            "error" when m == "GET" => new Response { Status = 500, Body = "boom"u8.ToArray() },
            _ => new Response { Body = body },
        }, ("velk_garden", dbSize));

        r.Download("velk_garden");
        Assert.True(r.T.StepUntil(() => r.Failed.Count == 1));

        Assert.Empty(r.LeftoverFiles());
        Assert.Equal(AssetBundleState.NotDownloaded, r.Bundles.GetAssetBundleState("velk_garden"));
        Assert.Equal(0f, r.Bundles.GetAssetBundleDownloadProgress("velk_garden"));
        var reason = r.Failed[0].reason;
        Assert.Contains(" - ", reason);
        // The reason ends with the server's status line; LoopbackServer writes "Error" as the
        // phrase for a status other than 200 or 404.
        if (fault == "error") Assert.EndsWith(" - HTTP/1.1 500 Error", reason);
        Assert.Equal(new[] { DialogString.ErrorGenericDownload.GetLocalisedString() }, r.T.Dialogs.Errors);
    }

    /// <summary>
    /// The body is 3 MB and the device has 2 MB free. The first bundle fails with the space reason,
    /// and the waiting bundle and the running video are cancelled with it, yet a single dialog is
    /// shown.
    /// </summary>
    [Fact]
    public void Insufficient_space_from_the_device_profile_cancels_every_bundle_and_video_download()
    {
        var body = new byte[3 * 1024 * 1024];
        // The video request hangs so that the video is still in progress when the bundle runs out
        // of space.
        using var r = new Run((m, p) => p.Contains("/Videos/", StringComparison.Ordinal) ? new Response { Hang = true } : new Response { Body = body },
            ("velk_garden", body.Length), ("velk_book_common", 10));
        File.WriteAllText(Path.Combine(Application.StreamingAssetsPath, "VideoManifest.xml"),
            "<VideoManifest><Videos><Video Key=\"clip\" Type=\"remote\" Extension=\"mp4\" Version=\"1\" /></Videos></VideoManifest>");
        new DeviceProfile { FreeDiskMb = 2 }.Apply();
        r.T.Host.Step(); // the asset manager starts and reads the video manifest
        var videoFails = new List<string>();
        r.Assets.DownloadVideoAsync("clip", _ => { }, (n, why) => videoFails.Add(why), false);
        r.Download("velk_garden");
        r.Download("velk_book_common");

        Assert.True(r.T.StepUntil(() => r.Failed.Count == 2));
        Assert.Equal(("velk_garden", "Insufficient Space"), r.Failed[0]);
        Assert.Equal(("velk_book_common", "Cancelled"), r.Failed[1]);
        Assert.Equal(new[] { "Cancelled" }, videoFails);
        Assert.Equal(new[] { DialogString.ErrorInsufficientDiskSpace_Download.GetLocalisedString() }, r.T.Dialogs.Errors);
        Assert.Empty(r.LeftoverFiles());
        // No GET was sent, so the size learned from the HEAD answer was enough to refuse the
        // bundle before its transfer.
        Assert.Equal(0, r.Server.Count("GET", "velk_garden.tpa"));
    }

    [Fact]
    public void A_head_without_content_length_fails_that_bundle_only_and_the_next_one_starts()
    {
        var good = ContentTestContext.SmallBundle("velk_book_common");
        using var r = new Run((m, p) => p.EndsWith("velk_garden.tpa", StringComparison.Ordinal)
            ? new Response { Body = good, SendContentLength = false }
            : new Response { Body = good }, ("velk_garden", good.Length), ("velk_book_common", good.Length));

        r.Download("velk_garden", popups: false);
        r.Download("velk_book_common", popups: false);
        // Waiting for the second bundle's success covers the first one's failure as well, since
        // the queue reaches the second after it is finished with the first.
        Assert.True(r.T.StepUntil(() => r.Done.Count == 1));

        Assert.Equal(new[] { ("velk_garden", "Invalid Header Response") }, r.Failed);
        Assert.Equal(new[] { "velk_book_common" }, r.Done);
        Assert.True(r.T.Logs.Contains("Malformed head request: No [Content-Length] header"));
        Assert.Empty(r.T.Dialogs.Errors);
    }

    /// <summary>
    /// The limit is bracketed from both sides: 60 * 29 frames are 29 seconds and nothing may have
    /// failed, and 120 more make 31 seconds, past the limit of 30. The server logs a request before
    /// it hangs on it, which is what makes the wait for the logged HEAD possible.
    /// </summary>
    [Fact]
    public void A_head_that_takes_over_thirty_seconds_times_out_and_cancels_the_queue()
    {
        using var r = new Run((m, p) => new Response { Hang = true }, ("velk_garden", 10), ("velk_book_common", 10));
        r.Download("velk_garden");
        r.Download("velk_book_common");
        // The clock counts from when the host has the request (time the machine needs to send it is not the host's).
        Assert.True(r.T.StepUntil(() => r.Server.Count("HEAD", "velk_garden.tpa") == 1));
        r.T.Host.Step(60 * 29);
        Assert.Empty(r.Failed);
        r.T.Host.Step(60 * 2);

        // The bundle that timed out gives the real reason and comes first; the one behind it is
        // reported as cancelled without having been tried.
        Assert.Equal(new[] { ("velk_garden", "Connection timed out"), ("velk_book_common", "Cancelled") }, r.Failed);
        Assert.Equal(new[] { DialogString.ErrorNoInternetConnection.GetLocalisedString() }, r.T.Dialogs.Errors);
        Assert.False(r.Assets.IsAssetBundleDownloadActiveOrPending("velk_garden"));
    }

    [Fact]
    public void A_transfer_that_stalls_over_thirty_seconds_times_out_and_leaves_no_file()
    {
        var body = new byte[400_000];
        // HEAD announces all 400,000 bytes, but GET stops after 100,000 and holds the connection
        // open, so the progress comes to rest at 0.25.
        using var r = new Run((m, p) => new Response { Body = body, StallAfter = m == "GET" ? 100_000 : -1 }, ("velk_garden", body.Length));
        r.Download("velk_garden");
        // Every byte before the stall has arrived (the progress stops changing from here), then 31 s go by on the clock.
        Assert.True(r.T.StepUntil(() => r.Bundles.GetAssetBundleDownloadProgress("velk_garden") >= 100_000f / body.Length));
        r.T.Host.Step(60 * 29);
        Assert.Empty(r.Failed);
        r.T.Host.Step(60 * 2);

        Assert.Equal(new[] { ("velk_garden", "Connection timed out") }, r.Failed);
        // The reason equals that of a HEAD that times out, but the user sees another text: a
        // connection timeout instead of no internet connection.
        Assert.Equal(new[] { DialogString.ErrorConnectionTimeout.GetLocalisedString() }, r.T.Dialogs.Errors);
        // The cancelled transfer removes its partial file on its own thread once it sees the cancellation.
        Assert.True(SpinWait.SpinUntil(() => r.LeftoverFiles().Length == 0, TimeSpan.FromSeconds(30)), string.Join(", ", r.LeftoverFiles()));
    }

    [Fact]
    public void Asking_again_in_another_letter_case_changes_nothing()
    {
        using var r = new Run((m, p) => new Response { Hang = true }, ("velk_garden", 10));
        var events = new List<string>();
        void On(string n) => events.Add(n);
        // The event is static and would keep this handler beyond the test, hence the removal in
        // the finally block.
        AssetBundleManager.AssetBundleDownloadEvent += On;
        try
        {
            r.Bundles.DownloadAssetBundle("velk_garden", null, null, false);
            r.Bundles.DownloadAssetBundle("VELK_GARDEN", null, null, false);
            r.Bundles.DownloadAssetBundle("not_in_db", null, null, false);
        }
        finally { AssetBundleManager.AssetBundleDownloadEvent -= On; }
        Assert.Single(r.Bundles.DownloadList);
        // The repeat in upper case adds neither a queue entry nor an event. The unknown name does
        // raise the event, although it never enters the queue.
        Assert.Equal(new[] { "velk_garden", "not_in_db" }, events);
    }
}

/// <summary>
/// Tests the decision that comes before the queue. The server is not needed, and no frame is
/// stepped because the answers arrive within the calls themselves.
/// </summary>
public class NetworkPolicyTests
{
    /// <summary>
    /// The two calls arrive while the question is still open and share it. Nothing is queued until
    /// the answer, and Yes then queues a, b and c in the order they were asked for.
    /// </summary>
    [Fact]
    public void Over_mobile_data_three_large_downloads_ask_once_and_yes_queues_all_in_order()
    {
        using var t = new ContentTestContext();
        var (bm, am) = t.StartContent(acquire: false);
        ContentTestContext.SetDatabase(bm, new AssetBundleTargetDataBase { lstAssetBundleInfo = { new() { assetBundleName = "a" }, new() { assetBundleName = "b" }, new() { assetBundleName = "c" } } });
        new DeviceProfile { Reachability = "carrier" }.Apply();
        Assert.Equal(NetworkReachability.ViaMobileData, Application.InternetReachability);

        am.DownloadAssetBundleAsync("a", null, null, true);
        am.DownloadAssetBundlesAsync(new[] { "b", "c" }, null, null, true);
        Assert.Equal(1, t.Dialogs.OpenQuestions);
        Assert.Equal(DialogString.WifiWarning.GetLocalisedString(), t.Dialogs.Questions[0]);
        Assert.Empty(bm.DownloadList);

        t.Dialogs.Answer(DialogResult.Yes);
        Assert.Equal(new[] { "a", "b", "c" }, bm.DownloadList.Select(r => r.Info.assetBundleName));
    }

    /// <summary>
    /// One No answers for the whole batch, but the failure callback still runs once per bundle, in
    /// request order and with the same reason.
    /// </summary>
    [Fact]
    public void Declining_the_mobile_data_warning_refuses_every_waiting_download()
    {
        using var t = new ContentTestContext();
        var (bm, am) = t.StartContent(acquire: false);
        ContentTestContext.SetDatabase(bm, new AssetBundleTargetDataBase { lstAssetBundleInfo = { new() { assetBundleName = "a" }, new() { assetBundleName = "b" }, new() { assetBundleName = "c" } } });
        new DeviceProfile { Reachability = "carrier" }.Apply();
        var refused = new List<(string, string)>();
        am.DownloadAssetBundlesAsync(new[] { "a", "b", "c" }, null, (n, why) => refused.Add((n, why)), true);
        t.Dialogs.Answer(DialogResult.No);
        Assert.Equal(new[] { ("a", "No Wifi"), ("b", "No Wifi"), ("c", "No Wifi") }, refused);
        Assert.Empty(bm.DownloadList);
    }

    [Fact]
    public void With_large_mobile_downloads_off_the_no_wifi_error_refuses_and_a_suppressed_repeat_still_answers()
    {
        using var t = new ContentTestContext();
        var (_, am) = t.StartContent(acquire: false);
        new DeviceProfile { Reachability = "carrier" }.Apply();
        // A stored 0 turns large downloads over mobile data off, so the user gets an error to
        // close and no question to answer.
        StoredSettings.SetInt(PlayerPrefKeys.WifiDownloadsEnabled, 0);
        int yes = 0, no = 0;

        am.CanDownloadWithPrompt(true, () => yes++, () => no++);
        Assert.Equal(0, no); // answers when the error closes
        Assert.Equal(new[] { DialogString.ErrorNoWifi.GetLocalisedString() }, t.Dialogs.Errors);
        t.Dialogs.CloseErrors();
        Assert.Equal(1, no);

        am.CanDownloadWithPrompt(true, () => yes++, () => no++); // same text within a second: the service shows nothing
        // The dialog service ignores a text repeated within a second and does not keep its
        // callback. The refusal therefore cannot wait for a close and must come at once, taking
        // the count from 1 to 2.
        Assert.Single(t.Dialogs.Errors);
        Assert.Equal(2, no);

        // With local reachability the same stored setting no longer matters: yes runs at once and
        // no stays at 2.
        new DeviceProfile { Reachability = "local" }.Apply();
        am.CanDownloadWithPrompt(true, () => yes++, () => no++);
        Assert.Equal((1, 2), (yes, no));
    }

    /// <summary>
    /// Unlike the missing Wi-Fi case, the refusal does not wait for the error to be closed. The
    /// check without a prompt also says no, and adds no second dialog.
    /// </summary>
    [Fact]
    public void Offline_shows_no_connection_and_refuses_at_once()
    {
        using var t = new ContentTestContext();
        var (_, am) = t.StartContent(acquire: false);
        new DeviceProfile { Reachability = "none" }.Apply();
        int no = 0;
        am.CanDownloadWithPrompt(true, () => { }, () => no++);
        Assert.Equal(1, no);
        Assert.False(am.CanDownloadNoPrompt());
        Assert.Equal(new[] { DialogString.ErrorNoInternetConnection.GetLocalisedString() }, t.Dialogs.Errors);
    }
}
