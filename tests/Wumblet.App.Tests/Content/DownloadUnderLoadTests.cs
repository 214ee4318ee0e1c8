/*
 * Exercises bundle downloads against a local file, a transport that holds its requests open, and a
 * loopback server, and checks when they wait, fail or finish. Each test builds a
 * ContentTestContext, sets up its own source and steps the host until the outcome shows.
 * ContentTransport.Current and Utility.hostURL are static, so a test sets them before it starts
 * the content that will use them.
 */
using AssetBundles;
using Wumblet.App.Content;
using Wumblet.App.Content.Net;
using Wumblet.Engine;
using Response = Wumblet.App.Tests.Content.LoopbackServer.Response;

namespace Wumblet.App.Tests.Content;

/// <summary>
/// Downloads on a machine too busy to run their work at once: time-outs count only the host's silence, a local file
/// never times out, a queued bundle waits for the host's database, and a failure's log names the request and the reason.
/// </summary>
public class DownloadUnderLoadTests
{
    /// <summary>A transport whose requests stay open until the test finishes them.</summary>
    private sealed class HeldTransport : IContentTransport
    {
        public readonly List<ContentRequest> Held = new();
        private ContentRequest Hold(string method, string url)
        {
            var r = new ContentRequest(method, url);
            // Set before the request is handed out, so the caller first sees it as held up by this
            // machine. Otherwise the long run of steps in the test below would count as the host's
            // silence.
            r.SetWaitingForThisMachine(true);
            Held.Add(r);
            return r;
        }
        /// <summary>
        /// The timeout is ignored and nothing here ends a request, so a time-out can come only from
        /// the code that asked for it.
        /// </summary>
        public ContentRequest Head(string url, float timeoutSeconds = 0) => Hold("HEAD", url);
        public ContentRequest Get(string url, float timeoutSeconds = 0) => Hold("GET", url);
        public ContentRequest GetToFile(string url, string path, long expectedLength = -1, Func<string, string?>? verify = null) => Hold("GET", url);
    }

    [Fact]
    public void A_local_file_reads_whatever_the_stall_limit_and_a_request_not_yet_run_never_times_out()
    {
        using var t = new ContentTestContext();
        var file = Path.Combine(t.Root, "big.bin");
        var body = new byte[300_000];
        new Random(5).NextBytes(body);
        File.WriteAllBytes(file, body);
        // A machine so busy that no piece arrives within the stall limit: a local read still completes.
        var transport = new HttpContentTransport { StallTimeout = TimeSpan.Zero };
        var target = Path.Combine(t.Root, "copy.bin");
        // AbsoluteUri turns the path into a file URL, so the local read takes the same call as a
        // web download. With StallTimeout at zero, it would fail if the limit applied to local
        // files.
        var req = transport.GetToFile(new Uri(file).AbsoluteUri, target, body.Length);
        Assert.True(t.StepUntil(() => req.IsDone));
        Assert.Null(req.Error);
        Assert.Equal(body, File.ReadAllBytes(target));

        // The bundle queue's time-outs count only time spent waiting for the host.
        var held = new HeldTransport();
        ContentTransport.Current = held;
        var (bundles, assets) = t.StartContent(acquire: false);
        ContentTestContext.SetDatabase(bundles, new AssetBundleTargetDataBase { lstAssetBundleInfo = { new AssetBundleInfo { assetBundleName = "velk_garden", size = 10, version = 1, extension = ".tpa" } } });
        var failed = new List<string>();
        assets.DownloadAssetBundleAsync("velk_garden", _ => { }, (_, why) => failed.Add(why), true);
        // These 5,400 steps are far more than the 1,860 that bring the time-out below, so an empty
        // list shows that they were not counted.
        t.Host.Step(60 * 90);
        Assert.Empty(failed);
        var head = Assert.Single(held.Held, r => r.Method == "HEAD");
        // From here the wait is the host's, and the queue's clock may run.
        head.SetWaitingForThisMachine(false);
        t.Host.Step(60 * 31);
        Assert.Equal(new[] { "Connection timed out" }, failed);
    }

    [Fact]
    public void A_download_asked_for_before_the_host_database_arrives_waits_for_it_and_fetches_the_changed_bundle()
    {
        using var t = new ContentTestContext();
        var old = ContentTestContext.SmallBundle("velk_garden", files: 2, payload: 40);
        var changed = ContentTestContext.SmallBundle("velk_garden", files: 5, payload: 900);
        Directory.CreateDirectory(Utility.GetLocalFolderPathSaveAssetBundle);
        File.WriteAllBytes(AssetBundleManager.PersistentDatabasePath, VersionDatabaseFormat.Pack(new AssetBundleTargetDataBase
        {
            lstAssetBundleInfo = { new AssetBundleInfo { assetBundleName = "velk_garden", version = 1, size = old.Length, extension = ".tpa" } },
        }));
        // The host offers version 2 against the stored version 1. The bundles differ in file count
        // and payload, so the bytes on disk tell which one was fetched.
        t.PublishBundles(("velk_garden", 2, changed));
        // Declared before the server and so disposed after it, since a handler may still be
        // waiting on the gate while the server closes.
        using var gate = new ManualResetEventSlim(false);
        var files = LoopbackServer.Folder(t.HostFolder);
        using var server = new LoopbackServer((m, p) =>
        {
            // Holds back only the database answer. The 60-second bound releases the handler even
            // if the test fails before it sets the gate.
            if (p.EndsWith(Utility.AssetBundlesVersionFileName, StringComparison.Ordinal)) gate.Wait(TimeSpan.FromSeconds(60));
            return files(m, p);
        });
        Utility.hostURL = server.BaseUrl;
        var (bundles, assets) = t.StartContent();
        // Makes sure the database request is outstanding before the bundle is asked for.
        Assert.True(t.StepUntil(() => server.Count("GET", Utility.AssetBundlesVersionFileName) == 1));
        var done = new List<string>();
        var failed = new List<string>();
        assets.DownloadAssetBundleAsync("velk_garden", done.Add, (_, why) => failed.Add(why), true);
        t.Host.Step(30);
        Assert.Equal(0, server.Count("HEAD", "velk_garden.tpa") + server.Count("GET", "velk_garden.tpa"));
        Assert.True(bundles.IsAwaitingHostDatabase);

        gate.Set();
        // Counts both outcomes, so a failure ends the wait too and the next line shows its reason.
        Assert.True(t.StepUntil(() => done.Count + failed.Count > 0));
        Assert.Empty(failed);
        Assert.Equal(changed, File.ReadAllBytes(Path.Combine(Utility.GetLocalFolderPathSaveAssetBundle, "velk_garden.tpa")));
        Assert.Equal(2, bundles.VersionDatabase!.lstAssetBundleInfo.Single().version);
    }

    [Fact]
    public void A_failed_download_logs_the_request_and_the_reason()
    {
        var body = new byte[5_000];
        // Only GET is cut, after 1,000 of 5,000 bytes, so the download fails midway and not at the
        // HEAD.
        using var server = new LoopbackServer((m, p) => new Response { Body = body, CutAfter = m == "GET" ? 1_000 : -1 });
        using var t = new ContentTestContext();
        Utility.hostURL = server.BaseUrl;
        var (bundles, assets) = t.StartContent(acquire: false);
        ContentTestContext.SetDatabase(bundles, new AssetBundleTargetDataBase { lstAssetBundleInfo = { new AssetBundleInfo { assetBundleName = "velk_garden", size = body.Length, version = 1, extension = ".tpa" } } });
        var failed = new List<string>();
        assets.DownloadAssetBundleAsync("velk_garden", _ => { }, (_, why) => failed.Add(why), false);
        Assert.True(t.StepUntil(() => failed.Count == 1));
        // failed[0] is the reason the callback received; finding it in the log line shows that
        // both report the same one.
        Assert.Contains(t.Logs.Lines, l => l.type == LogType.Error && l.message.Contains("The download of [velk_garden] from " + server.BaseUrl, StringComparison.Ordinal)
                                            && l.message.Contains("velk_garden.tpa failed: " + failed[0], StringComparison.Ordinal));
    }
}
