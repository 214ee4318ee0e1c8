/*
 * Serves wrong, altered, endless, silent or redirecting answers from a loopback server and checks
 * that requests end properly and that stored content survives. Most tests build a
 * ContentTestContext, start a LoopbackServer whose handler maps method and path to a Response,
 * then step the host until a request or callback reports an end. Some drive HttpContentTransport
 * directly, while others go through the bundle managers or Addressables, which read
 * Utility.hostURL and files already on disk. Those files and the URL must therefore be in place
 * before the content starts.
 */
using System.Security.Cryptography;
using System.Text;
using AssetBundles;
using Wumblet.App.Content.Addressables;
using Wumblet.App.Content.Net;
using Wumblet.Engine;
using Response = Wumblet.App.Tests.Content.LoopbackServer.Response;
using Wumblet.App.Content;

namespace Wumblet.App.Tests.Content;

/// <summary>A content host that answers as an attacker or a broken server would, served from the loopback server.</summary>
public class HostFaultTests
{
    /// <summary>
    /// Builds small MessagePack data by hand. An int becomes one raw byte, and a string becomes a
    /// short-string header followed by its UTF-8 bytes: "foo" gives a3 66 6f 6f. The header has
    /// five bits for the length and takes it from the character count, so strings must be ASCII and
    /// at most 31 characters; "lstAssetBundleInfo" has 18 and gets b2.
    /// </summary>
    private static byte[] Cat(params object[] parts)
    {
        var b = new List<byte>();
        foreach (var p in parts)
        {
            if (p is int i) b.Add((byte)i);
            else if (p is string s) { b.Add((byte)(0xa0 | s.Length)); b.AddRange(Encoding.UTF8.GetBytes(s)); }
        }
        return b.ToArray();
    }

    /// <summary>
    /// The first value of each row is passed on as the failure message. The hand-built rows go one
    /// level deeper at a time: 0x81 opens a map of one pair, 0xc0 is nil. The last row is well
    /// formed, but its extension contains path separators, and it names the bundle that is already
    /// stored.
    /// </summary>
    public static TheoryData<string, byte[]> ServerDatabasesWithoutTheLayout => new()
    {
        { "an empty map", new byte[] { 0x80 } },
        { "unknown keys only", Cat(0x81, "foo", 0x01) },
        { "a nil record list", Cat(0x81, "lstAssetBundleInfo", 0xc0) },
        { "a record list without items", Cat(0x81, "lstAssetBundleInfo", 0x81, "_size", 0x00) },
        { "nil items", Cat(0x81, "lstAssetBundleInfo", 0x81, "_items", 0xc0) },
        {
            "a refused record of a stored bundle", VersionDatabaseFormat.Pack(new AssetBundleTargetDataBase
            {
                lstAssetBundleInfo = { new AssetBundleInfo { assetBundleName = "velk_garden", version = 1, size = 1, extension = "/../x" } },
            })
        },
    };

    [Theory]
    [MemberData(nameof(ServerDatabasesWithoutTheLayout))]
    public void A_server_database_lacking_its_fields_never_deletes_a_stored_bundle(string what, byte[] served)
    {
        using var t = new ContentTestContext();
        // Anything but the database gets a 404, so a bundle file that was deleted could not come
        // back by a new download and hide the loss.
        using var server = new LoopbackServer((m, p) => p.EndsWith(Utility.AssetBundlesVersionFileName, StringComparison.Ordinal) ? new Response { Body = served } : new Response { Status = 404 });
        Utility.hostURL = server.BaseUrl;
        Directory.CreateDirectory(t.BundleFolder);
        // The stored state agrees with itself: the record says Available with size 1, and the file
        // written below holds one byte. A later loss can then be put down to the served database.
        File.WriteAllBytes(AssetBundleManager.PersistentDatabasePath, VersionDatabaseFormat.Pack(new AssetBundleTargetDataBase
        {
            lstAssetBundleInfo = { new AssetBundleInfo { assetBundleName = "velk_garden", version = 1, size = 1, extension = ".tpa", state = AssetBundleState.Available } },
        }));
        var file = Path.Combine(t.BundleFolder, "velk_garden.tpa");
        File.WriteAllText(file, "x");

        var (again, _) = t.StartContent();
        // Waits for the error as well as the request, because the request alone does not show that
        // the answer has been processed. Checking earlier could pass before a deletion had its
        // chance.
        Assert.True(t.StepUntil(() => server.Count("GET", Utility.AssetBundlesVersionFileName) == 1 && t.Logs.Lines.Any(l => l.type == LogType.Error && l.message.Contains("server", StringComparison.Ordinal))), what);
        // One more step lets work left over from the error show up in the checks below.
        t.Host.Step();

        Assert.True(File.Exists(file), what);
        Assert.Equal(AssetBundleState.Available, again.GetAssetBundleState("velk_garden"));
        // Read back from disk, because the state in memory could be right while the saved database
        // had lost the record.
        var saved = VersionDatabaseFormat.Unpack(File.ReadAllBytes(AssetBundleManager.PersistentDatabasePath))!;
        Assert.Equal("velk_garden", Assert.Single(saved.lstAssetBundleInfo).assetBundleName);
        Assert.False(t.Logs.Contains("Deleted stale bundle file"));
    }

    /// <summary>
    /// Server names match stored ones whatever their case: "B1" updates "b1". Of the 20,000 stored
    /// records the 6,667 whose index divides by 3 go, 13,333 stay, and 100 are added, which makes
    /// 13,433.
    /// </summary>
    [Fact]
    public void A_merge_of_many_records_keeps_and_drops_exactly_by_name()
    {
        using var t = new ContentTestContext();
        var (bm, _) = t.StartContent(acquire: false);
        var stored = new AssetBundleTargetDataBase();
        for (int i = 0; i < 20_000; i++) stored.lstAssetBundleInfo.Add(new AssetBundleInfo { assetBundleName = "b" + i, version = 1, extension = ".tpa" });
        ContentTestContext.SetDatabase(bm, stored);
        var server = new AssetBundleTargetDataBase();
        // Every third record goes, the rest come back in another case, and new ones follow.
        for (int i = 0; i < 20_000; i++) if (i % 3 != 0) server.lstAssetBundleInfo.Add(new AssetBundleInfo { assetBundleName = "B" + i, version = i % 2 == 0 ? 2 : 1, extension = ".tpa" });
        for (int i = 0; i < 100; i++) server.lstAssetBundleInfo.Add(new AssetBundleInfo { assetBundleName = "new" + i, version = 1, extension = ".tpa" });

        Assert.True(bm.ValidateDownloadedDB(server));
        var names = bm.VersionDatabase!.lstAssetBundleInfo.Select(r => r.assetBundleName).ToList();
        // The comparison is ordered and case-sensitive, so it also requires that survivors keep
        // their stored spelling and order and that new records come last.
        var expected = Enumerable.Range(0, 20_000).Where(i => i % 3 != 0).Select(i => "b" + i).Concat(Enumerable.Range(0, 100).Select(i => "new" + i));
        Assert.Equal(expected, names);
        // Index 2 is even, so the server sent version 2 for it; index 1 is odd and stays at
        // version 1. Neither divides by 3, so both records survive.
        Assert.Equal(2, bm.GetInfo("b2")!.version);
        Assert.Equal(1, bm.GetInfo("b1")!.version);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_bundle_download_is_checked_against_the_database_hash_before_it_replaces_anything(bool swapped, bool available)
    {
        var good = ContentTestContext.SmallBundle("velk_garden", files: 3, payload: 5000);
        var served = (byte[])good.Clone();
        // XOR with a value other than zero is certain to change the byte. As the length stays the
        // same, a size check cannot tell the two apart and only the hash can.
        if (swapped) served[served.Length / 2] ^= 0x5a; // same length, other bytes
        using var t = new ContentTestContext();
        using var server = new LoopbackServer((m, p) => p.EndsWith("velk_garden.tpa", StringComparison.Ordinal) ? new Response { Body = served } : new Response { Status = 404 });
        Utility.hostURL = server.BaseUrl;
        var (bm, am) = t.StartContent(acquire: false);
        // Size and hash come from the good bundle, not from the served bytes, so the swapped case
        // disagrees with its record in the hash alone.
        ContentTestContext.SetDatabase(bm, new AssetBundleTargetDataBase
        {
            lstAssetBundleInfo =
            {
                new AssetBundleInfo { assetBundleName = "velk_garden", version = 1, size = good.Length, extension = ".tpa", hashAssetBundle = Convert.ToHexString(SHA256.HashData(good)).ToLowerInvariant() },
            },
        });
        var done = new List<string>();
        var failed = new List<string>();
        am.DownloadAssetBundleAsync("velk_garden", done.Add, (n, r) => failed.Add(r), false);
        Assert.True(t.StepUntil(() => done.Count + failed.Count == 1));

        Assert.Equal(available, done.Count == 1);
        Assert.Equal(available ? AssetBundleState.Available : AssetBundleState.NotDownloaded, bm.GetAssetBundleState("velk_garden"));
        var file = Path.Combine(t.BundleFolder, "velk_garden.tpa");
        Assert.Equal(available, File.Exists(file));
        // Holds for both cases: a finished download leaves no partial file behind, and neither
        // does a refused one.
        Assert.DoesNotContain(Directory.GetFiles(t.BundleFolder), f => f.EndsWith(".part", StringComparison.Ordinal));
    }

    /// <summary>
    /// Steps the host until the request is done, whether it succeeded or failed, so callers must
    /// check Error themselves. A request that stays open fails the test here.
    /// </summary>
    private static ContentRequest Finish(ContentTestContext t, ContentRequest req)
    {
        Assert.True(t.StepUntil(() => req.IsDone), "the request never ended");
        return req;
    }

    /// <summary>
    /// The server offers three targets outside HTTP. Besides the error, Data must stay null, so
    /// nothing read from such a target reaches the caller.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("data:text/plain,hi")]
    public void A_redirect_to_another_scheme_ends_the_request_with_an_error(string location)
    {
        using var t = new ContentTestContext();
        using var server = new LoopbackServer((m, p) => new Response { Status = 302, Headers = { ["Location"] = location } });
        var req = Finish(t, new HttpContentTransport().Get(server.BaseUrl + "catalog.json"));
        Assert.NotNull(req.Error);
        Assert.Null(req.Data);
    }

    [Fact]
    public void A_redirect_within_the_host_is_followed_and_a_loop_ends()
    {
        using var t = new ContentTestContext();
        // "/old" leads to "/new", which has a body. Other paths lead to "/loop", which leads back
        // to itself, so only a limit in the transport can end that request.
        using var server = new LoopbackServer((m, p) => p switch
        {
            "/old" => new Response { Status = 302, Headers = { ["Location"] = "/new" } },
            "/new" => new Response { Body = "moved"u8.ToArray() },
            _ => new Response { Status = 302, Headers = { ["Location"] = "/loop" } },
        });
        var moved = Finish(t, new HttpContentTransport().Get(server.BaseUrl + "old"));
        Assert.Null(moved.Error);
        Assert.Equal("moved", Encoding.UTF8.GetString(moved.Data!));
        var loop = Finish(t, new HttpContentTransport().Get(server.BaseUrl + "loop"));
        Assert.Contains("redirect", loop.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void An_endless_download_stops_at_the_promised_size_and_leaves_no_file()
    {
        using var t = new ContentTestContext();
        // Without a Content-Length the transport cannot know the size in advance, so the promised
        // 1,048,576 bytes are the only bound on the download.
        using var server = new LoopbackServer((m, p) => new Response { Endless = true, SendContentLength = false });
        var target = Path.Combine(t.Root, "dl", "velk_garden.tpa");
        var req = Finish(t, new HttpContentTransport().GetToFile(server.BaseUrl + "velk_garden.tpa", target, 1 << 20));
        Assert.Contains("too large", req.Error);
        Assert.InRange((long)req.DownloadedBytes, 0, 1 << 20);
        // GetFiles throws when the folder is missing, so this also requires that the download
        // created "dl" before it gave up.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(target)!));
    }

    [Fact]
    public void A_download_of_unknown_length_reports_progress_by_its_promised_size()
    {
        var body = new byte[300_000];
        using var t = new ContentTestContext();
        // The answer stalls after 200,000 of 300,000 bytes, which holds progress at about 0.667.
        // That lies between the two bounds checked below, 0.66 and 0.7.
        using var server = new LoopbackServer((m, p) => new Response { Body = body, SendContentLength = false, StallAfter = 200_000 });
        var req = new HttpContentTransport().GetToFile(server.BaseUrl + "x.tpa", Path.Combine(t.Root, "x.tpa"), body.Length);
        Assert.True(t.StepUntil(() => req.Progress >= 0.66f), $"progress {req.Progress}");
        Assert.Equal(200_000UL, req.DownloadedBytes);
        Assert.True(req.Progress < 0.7f);
        // The request is still open here, because the server never sends the rest.
        req.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_host_that_never_answers_ends_the_request_with_a_time_out(bool toFile)
    {
        using var t = new ContentTestContext();
        using var server = new LoopbackServer((m, p) => new Response { Hang = true });
        // The short stall limit keeps the test quick. Both the download to a file and the one to
        // memory must report the same time-out as a network error.
        var transport = new HttpContentTransport { StallTimeout = TimeSpan.FromMilliseconds(300) };
        var req = Finish(t, toFile ? transport.GetToFile(server.BaseUrl + "x.tpa", Path.Combine(t.Root, "x.tpa")) : transport.Get(server.BaseUrl + "assetBundleVersion.dat"));
        Assert.Equal("Request timeout", req.Error);
        Assert.True(req.IsNetworkError);
    }

    /// <summary>
    /// Each row has exactly one null: the file list, a file, a file name, an entry's labels, its
    /// key or a single label. Hashes are 64 characters long, so that their length gives no other
    /// ground for refusal.
    /// </summary>
    public static TheoryData<string> CataloguesWithNulls => new()
    {
        "{\"format\":\"catalog/1\",\"files\":null,\"entries\":[]}",
        "{\"format\":\"catalog/1\",\"files\":[null],\"entries\":[]}",
        "{\"format\":\"catalog/1\",\"files\":[{\"name\":null,\"size\":1,\"hash\":\"" + new string('a', 64) + "\"}],\"entries\":[]}",
        "{\"format\":\"catalog/1\",\"files\":[{\"name\":\"a.tpa\",\"size\":1,\"hash\":\"" + new string('a', 64) + "\"}],\"entries\":[{\"key\":\"k\",\"labels\":null,\"file\":\"a.tpa\",\"path\":\"p\"}]}",
        "{\"format\":\"catalog/1\",\"files\":[{\"name\":\"a.tpa\",\"size\":1,\"hash\":\"" + new string('a', 64) + "\"}],\"entries\":[{\"key\":null,\"labels\":[],\"file\":\"a.tpa\",\"path\":\"p\"}]}",
        "{\"format\":\"catalog/1\",\"files\":[{\"name\":\"a.tpa\",\"size\":1,\"hash\":\"" + new string('a', 64) + "\"}],\"entries\":[{\"key\":\"k\",\"labels\":[null],\"file\":\"a.tpa\",\"path\":\"p\"}]}",
    };

    [Theory]
    [MemberData(nameof(CataloguesWithNulls))]
    public void A_catalogue_with_a_null_field_is_refused_the_start_ends_and_the_cached_copy_serves(string served)
    {
        using var t = new ContentTestContext();
        // The same body answers each path, so the test does not depend on the URL the catalogue is
        // fetched from.
        using var server = new LoopbackServer((m, p) => new Response { Body = Encoding.UTF8.GetBytes(served) });
        Utility.hostURL = server.BaseUrl;
        var good = new ContentCatalog
        {
            Files = { new ContentCatalog.FileRecord { Name = "music.tpa", Size = 3, Hash = new string('b', 64) } },
            Entries = { new ContentCatalog.Entry { Key = "Music/A", Labels = { "music" }, File = "music.tpa", Path = "a.ogg" } },
        }.ToBytes();
        var cached = Path.Combine(Addressables.CacheFolder, ContentCatalog.FileName);
        Directory.CreateDirectory(Addressables.CacheFolder);
        // Written before InitializeAsync, since this copy is what the start has to fall back on.
        File.WriteAllBytes(cached, good);

        var op = Addressables.InitializeAsync();
        Assert.True(t.StepUntil(() => op.IsDone), "the catalogue start never ended");
        Assert.Equal("music.tpa", Assert.Single(op.Result!.Files).Name);
        // The refused download must not overwrite the cache, or the next start would have no valid
        // catalogue to use.
        Assert.Equal(good, File.ReadAllBytes(cached));
        Assert.True(t.Logs.Contains("the downloaded catalogue is not valid"));
    }
}
