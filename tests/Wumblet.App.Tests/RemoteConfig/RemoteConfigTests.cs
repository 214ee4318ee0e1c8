/*
 * Tests how the remote configuration is fetched, cached, typed and looked up. ConfigServer plays
 * the remote side: it serves one file whose body, ETag and failures a test can change between
 * requests. Run boots a fresh app on the files left by the previous run and hands back a folder
 * for the next, so a chain of Run calls acts like restarts of one installation. The stored ETag
 * and the cached file travel together in that folder, and a GET is skipped only when both are
 * usable and the server's HEAD reports the same ETag. The later tests need no server and feed
 * values through the parser or a local file.
 */
using System.Text;
using Tallowick.Configuration.Remote;
using Tallowick.Core;
using Tallowick.UI;
using Wumblet.App.Tests.Support;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Tests.Net;
using Wumblet.App.Core;
using Wumblet.App.Startup;

namespace Wumblet.App.Tests.RemoteConfig;

/// <summary>A configuration file served on the loopback address with a scripted ETag, counting HEADs and GETs.</summary>
internal sealed class ConfigServer : IDisposable
{
    public const string FilePath = "/bucket/" + PlatformTestKit.SandboxFile;

    private readonly LoopbackHttpServer server;
    /// <summary>
    /// Changed by the request handlers and read by the test, hence the Interlocked and Volatile
    /// access.
    /// </summary>
    private int heads, gets, headFailures;

    /// <summary>
    /// A null etag removes the header from HEAD and GET replies alike, while HeadWithoutETag
    /// removes it from HEAD replies only.
    /// </summary>
    public ConfigServer(string body, string? etag, int maxRequests = 16)
    {
        Body = body;
        ETag = etag;
        server = new LoopbackHttpServer(maxRequests, 60);
        server.On(FilePath, async (req, s, ct) =>
        {
            if (req.Method == "HEAD")
            {
                Interlocked.Increment(ref heads);
                // After FailNextHeads(1) the first HEAD takes the counter from 1 to 0 and gets a
                // 500; the next takes it to -1 and is answered normally. Further HEADs only push
                // it lower, until FailNextHeads sets it again. A failed HEAD still counts in
                // Heads.
                if (Interlocked.Decrement(ref headFailures) >= 0)
                {
                    await LoopbackHttpServer.WriteHead(s, 500, 0, Array.Empty<(string, string)>(), ct);
                    return;
                }
            }
            else Interlocked.Increment(ref gets);
            // Body and ETag are read on each request, so a test can publish a new file on a
            // running server.
            var bytes = Encoding.UTF8.GetBytes(Body);
            var headers = ETag is null ? Array.Empty<(string, string)>() : new[] { ("ETag", ETag) };
            if (req.Method == "HEAD" && HeadWithoutETag) headers = Array.Empty<(string, string)>();
            await LoopbackHttpServer.WriteHead(s, 200, bytes.Length, headers, ct);
            if (req.Method != "HEAD") await s.WriteAsync(bytes, ct);
        });
    }

    public string Body { get; set; }
    public string? ETag { get; set; }
    public bool HeadWithoutETag { get; set; }
    public int Heads => Volatile.Read(ref heads);
    public int Gets => Volatile.Read(ref gets);
    /// <summary>
    /// Replaces the remaining number of failures and does not add to it.
    /// </summary>
    public void FailNextHeads(int n) => Volatile.Write(ref headFailures, n);

    public string BaseAddress => server.Url("/bucket/");

    public AppOptions Options() => PlatformTestKit.With((RemoteConfigFactory.KeyBaseAddress, BaseAddress));

    public void Dispose() => server.Dispose();
}

public class RemoteConfigTests
{
    /// <summary>
    /// The two versions differ in App.Number, 30 against 31, which is how the tests tell which file
    /// is applied.
    /// </summary>
    private static readonly string V1 = PlatformTestKit.ConfigXml(("Common.Support.FileSystemLog.Enabled", "false"), ("App.Number", "30"));
    private static readonly string V2 = PlatformTestKit.ConfigXml(("Common.Support.FileSystemLog.Enabled", "true"), ("App.Number", "31"));

    /// <summary>One run of the app over the persistent files of the run before (copied in and out).</summary>
    private static string Run(ConfigServer server, string? seed, Action<AppTestHost, S3RemoteConfig> check)
    {
        using var app = new AppTestHost(server.Options());
        if (seed is not null)
            foreach (var f in Directory.GetFiles(seed)) File.Copy(f, Path.Combine(app.PersistentDir, Path.GetFileName(f)), true);
        // The seed files have to be in place before this, because booting reads the settings and
        // the cached copy. The check then runs after the fetch has ended.
        PlatformTestKit.BootAndFetch(app);
        check(app, PlatformTestKit.RemoteConfig);
        // Writes the settings out first, so that the settings.json copied below holds the ETag of
        // this run.
        StoredSettings.Save();
        var next = AppTestHost.NewTempFolder("seed");
        foreach (var name in new[] { "settings.json", S3RemoteConfig.FileName })
        {
            var from = Path.Combine(app.PersistentDir, name);
            // A file can be missing, for example the cached copy after a run whose download was
            // dropped.
            if (File.Exists(from)) File.Copy(from, Path.Combine(next, name));
        }
        return next;
    }

    [Fact]
    public void The_cached_copy_and_its_ETag_carry_over_runs_and_a_new_ETag_brings_the_new_file()
    {
        using var server = new ConfigServer(V1, "\"v1\"");

        var seed = Run(server, null, (app, rc) =>
        {
            // The server outlives the single runs, so its counts add up: (1, 1) here, (2, 1) after
            // the unchanged run and (3, 2) after the new file.
            Assert.Equal((1, 1), (server.Heads, server.Gets));
            Assert.True(rc.TryGetValue<int>("App.Number", out var n) && n == 30);
            Assert.Equal("\"v1\"", StoredSettings.GetString(S3RemoteConfig.ETagKey));
            Assert.Equal(V1, File.ReadAllText(rc.RemoteConfigPath));
        });

        // Unchanged on the server: the cached copy is applied and exactly one HEAD is sent.
        var events = 0;
        seed = Run(server, seed, (app, rc) =>
        {
            // Subscribed only after the fetch has ended, so a configuration that is already ready
            // must call the handler straight away.
            rc.RemoteConfigUpdatedEvent += _ => events++;
            Assert.Equal((2, 1), (server.Heads, server.Gets));
            Assert.True(rc.IsReady && rc.IsOnDisk);
            Assert.True(rc.TryGetValue<int>("App.Number", out var n) && n == 30);
        });
        Assert.Equal(1, events); // called at once because it was ready; no download followed

        // The new ETag is what triggers the GET; a changed body alone would go unnoticed, since
        // only the HEAD is compared.
        server.Body = V2;
        server.ETag = "\"v2\"";
        Run(server, seed, (app, rc) =>
        {
            Assert.Equal((3, 2), (server.Heads, server.Gets));
            Assert.True(rc.TryGetValue<int>("App.Number", out var n) && n == 31);
            Assert.Equal("\"v2\"", StoredSettings.GetString(S3RemoteConfig.ETagKey));
            Assert.Equal(V2, File.ReadAllText(rc.RemoteConfigPath));
        });
    }

    [Fact]
    public void A_file_with_a_repeated_name_is_rejected_and_everything_stays_as_it_was()
    {
        using var server = new ConfigServer(V1, "\"v1\"");
        var seed = Run(server, null, (_, _) => { });

        // The text is well-formed XML, so it is the repeated name that gets it rejected, not a
        // syntax error.
        server.Body = "<AppRemoteConfig><ConfigVars><ConfigVar Name=\"App.Number\" Value=\"1\"/><ConfigVar Name=\"App.Number\" Value=\"2\"/></ConfigVars></AppRemoteConfig>";
        server.ETag = "\"dup\"";
        Run(server, seed, (app, rc) =>
        {
            // The second GET shows that the file was downloaded and refused afterwards. The value,
            // the ETag and the cached file must then all still be those of the first version;
            // storing "dup" beside the old file would make later runs take the old file for
            // current.
            Assert.Equal(2, server.Gets);
            Assert.True(rc.TryGetValue<int>("App.Number", out var n) && n == 30);
            Assert.Equal("\"v1\"", StoredSettings.GetString(S3RemoteConfig.ETagKey));
            Assert.Equal(V1, File.ReadAllText(rc.RemoteConfigPath));
            Assert.Contains(app.Logs.Lines, l => l.type == LogType.Exception && l.message.StartsWith("RemoteConfig: ", StringComparison.Ordinal));
        });
    }

    [Fact]
    public void A_HEAD_without_ETag_is_logged_and_the_file_is_fetched_anyway()
    {
        using var server = new ConfigServer(V1, "\"v1\"") { HeadWithoutETag = true };
        var seed = Run(server, null, (_, _) => { });
        // Even with a valid copy and a stored ETag the missing header means the file is fetched again.
        Run(server, seed, (app, rc) =>
        {
            Assert.Contains(app.Logs.Lines, l => l.type == LogType.Error && l.message == "RemoteConfig: ETag not found for url: " + rc.RemoteConfigUrl);
            Assert.Equal(2, server.Gets);
            // The GET reply still carries its ETag, and that is the one stored.
            Assert.Equal("\"v1\"", StoredSettings.GetString(S3RemoteConfig.ETagKey));
        });
    }

    [Fact]
    public void A_GET_without_ETag_drops_the_body()
    {
        using var server = new ConfigServer(V1, null);
        Run(server, null, (app, rc) =>
        {
            Assert.Equal(1, server.Gets);
            Assert.False(rc.IsReady);
            Assert.False(File.Exists(rc.RemoteConfigPath));
            // One message comes from the HEAD and one from the GET. Without an ETag the body can't
            // be matched to a later HEAD, so it is neither applied nor written, and with no
            // earlier copy nothing is ready.
            Assert.Equal(2, app.Logs.Count("ETag not found for url: "));
        });
    }

    [Fact]
    public void An_empty_or_invalid_cached_copy_counts_as_absent()
    {
        using var server = new ConfigServer(V1, "\"v1\"");
        var seed = Run(server, null, (_, _) => { });
        // Two kinds of damage: an empty file and one cut off inside an element. The settings in
        // the seed stay intact, so the stored ETag still matches and only the state of the copy
        // can cause the GET.
        foreach (var broken in new[] { "", "<AppRemoteConfig><ConfigVar" })
        {
            File.WriteAllText(Path.Combine(seed, S3RemoteConfig.FileName), broken);
            // Taken before each run, because the server's count keeps growing across the loop.
            int gets = server.Gets;
            seed = Run(server, seed, (app, rc) =>
            {
                Assert.Equal(gets + 1, server.Gets); // stored ETag equals the server's, yet the file is fetched
                Assert.True(rc.TryGetValue<int>("App.Number", out _));
                Assert.Equal(V1, File.ReadAllText(rc.RemoteConfigPath));
                // The empty file is treated as absent without a message; only the cut-off one is
                // reported as invalid.
                Assert.Equal(broken.Length > 0, app.Logs.Contains("RemoteConfig: Local remoteconfig.xml is invalid!"));
            });
        }
    }

    [Fact]
    public void A_failing_subscriber_is_logged_on_its_own_and_the_file_is_still_kept()
    {
        using var server = new ConfigServer(V1, "\"v1\"");
        using var app = new AppTestHost(server.Options());
        // Boot alone doesn't wait for the fetch, so both handlers are attached before the download
        // can raise the event.
        app.Boot();
        var rc = PlatformTestKit.RemoteConfig;
        int later = 0;
        rc.RemoteConfigUpdatedEvent += _ => throw new InvalidOperationException("subscriber fault");
        rc.RemoteConfigUpdatedEvent += _ => later++;
        Assert.True(app.Host.StepUntil(() => rc.FetchFinished, PlatformTestKit.Wait));

        // The second handler runs although the first threw, so handlers must be called one by one,
        // each with its own catch. Saving the file and the ETag must not depend on them either.
        Assert.Equal(1, later);
        Assert.True(File.Exists(rc.RemoteConfigPath));
        Assert.Equal("\"v1\"", StoredSettings.GetString(S3RemoteConfig.ETagKey));
        Assert.True(app.Logs.Contains("RemoteConfig: A handler of the remote configuration's update failed"));
        Assert.True(app.Logs.Contains("subscriber fault"));
    }

    [Fact]
    public void A_failed_HEAD_is_sent_again_only_after_60_seconds_and_no_event_comes_before_a_download()
    {
        using var server = new ConfigServer(V1, "\"v1\"");
        server.FailNextHeads(1);
        using var app = new AppTestHost(server.Options());
        app.Boot();
        var rc = PlatformTestKit.RemoteConfig;
        int events = 0;
        rc.RemoteConfigUpdatedEvent += _ => events++;
        // Waits for the failure itself, so that the retry delay is measured from about this
        // moment.
        Assert.True(app.Host.StepUntil(() => app.Logs.Contains("Error downloading remote config:"), PlatformTestKit.Wait));
        Assert.Contains(app.Logs.Lines, l => l.type == LogType.Warning && l.message.StartsWith("RemoteConfig: Error downloading remote config:HTTP/1.1 500", StringComparison.Ordinal)
            && l.message.EndsWith(", trying again in 60 seconds", StringComparison.Ordinal));

        // Frames of a quarter second make 58 seconds 232 steps, which ends just short of the
        // 60-second delay, so a second HEAD here would be too early.
        app.Host.FrameTime = 0.25f;
        app.Host.StepSeconds(58f);
        Assert.Equal(1, server.Heads);
        Assert.Equal(0, events);

        Assert.True(app.Host.StepUntil(() => rc.FetchFinished, PlatformTestKit.Wait));
        // Both HEADs count, the failed one and the repeated one, and only the successful one leads
        // to a GET.
        Assert.Equal((2, 1), (server.Heads, server.Gets));
        Assert.Equal(1, events);
    }

    [Fact]
    public void Without_network_nothing_is_sent_until_it_comes_back()
    {
        using var server = new ConfigServer(V1, "\"v1\"");
        using var app = new AppTestHost(server.Options());
        // Set before Boot, so that the first attempt already finds no network.
        Application.InternetReachability = NetworkReachability.Offline;
        app.Boot();
        var rc = PlatformTestKit.RemoteConfig;
        // 200 frames of one second cover more than three of the 60-second retry delays, so a
        // request sent by a timer regardless of the network would show.
        app.Host.FrameTime = 1f;
        app.Step(200);
        Assert.Equal(0, server.Heads);
        Assert.False(rc.IsReady);

        Application.InternetReachability = NetworkReachability.ViaLocalNetwork;
        Assert.True(app.Host.StepUntil(() => rc.FetchFinished, PlatformTestKit.Wait));
        Assert.True(rc.IsReady);
        Assert.Equal((1, 1), (server.Heads, server.Gets));
    }

    [Fact]
    public void The_shipped_copy_lets_the_app_start_offline()
    {
        using var app = new AppTestHost();
        Application.InternetReachability = NetworkReachability.Offline;
        PlatformTestKit.BootAndFetch(app);
        var rc = PlatformTestKit.RemoteConfig;
        // The default options point at a local file, which is why the fetch can finish while the
        // network is reported as offline. An ETag is stored for this source too.
        Assert.StartsWith("file://", rc.RemoteConfigUrl, StringComparison.Ordinal);
        Assert.True(rc.IsReady);
        Assert.True(rc.TryGetValue<bool>("Common.Support.FileSystemLog.Enabled", out var on) && on);
        Assert.True(rc.TryGetValue<string>("Common.App.AppStoreVersion.MinVersion", out var min) && min == "1.0.0");
        Assert.False(string.IsNullOrEmpty(StoredSettings.GetString(S3RemoteConfig.ETagKey)));
    }

    /// <summary>
    /// Whole numbers become int, so "1" and "0" are not read as bool. 99999999999 is above the int
    /// limit of 2147483647 and falls to float, as do texts with a decimal point or an exponent.
    /// Bool ignores case and outer spaces. A date needs two digits in each part and a valid hour,
    /// so "6" and "25" leave plain strings. What fits no kind, "NaN" and the empty text included,
    /// stays a string and never becomes null.
    /// </summary>
    [Theory]
    [InlineData("30", typeof(int))]
    [InlineData("-7", typeof(int))]
    [InlineData("30.0", typeof(float))]
    [InlineData("5.1", typeof(float))]
    [InlineData("1e3", typeof(float))]
    [InlineData("5.1.0", typeof(string))]
    [InlineData("1", typeof(int))]
    [InlineData("0", typeof(int))]
    [InlineData("TRUE", typeof(bool))]
    [InlineData("  false ", typeof(bool))]
    [InlineData("yes", typeof(string))]
    [InlineData("12:30;21:06:15", typeof(DateTime))]
    [InlineData("12:30;21:6:15", typeof(string))]
    [InlineData("25:30;21:06:15", typeof(string))]
    [InlineData("99999999999", typeof(float))]
    [InlineData("NaN", typeof(string))]
    [InlineData("", typeof(string))]
    public void Value_texts_are_typed_when_parsed(string text, Type kind) =>
        Assert.Equal(kind, RemoteConfigValues.ParseConfigValue(text).GetType());

    /// <summary>
    /// The part after the semicolon is year, month, day. The last two cases sit on either side of
    /// the century break: 29 gives 2029 and 30 gives 1930.
    /// </summary>
    [Theory]
    [InlineData("12:30;21:06:15", 2021)]
    [InlineData("00:00;29:12:31", 2029)]
    [InlineData("23:59;30:01:01", 1930)]
    public void Two_digit_years_fall_in_1930_to_2029(string text, int year)
    {
        var d = (DateTime)RemoteConfigValues.ParseConfigValue(text);
        Assert.Equal(year, d.Year);
    }

    [Fact]
    public void Lookups_need_the_exact_kind_and_the_console_adds_typed_values()
    {
        using var app = new AppTestHost(PlatformTestKit.WithLocalRemoteConfig(PlatformTestKit.ConfigXml(
            ("MinTime", "30"), ("Version", "5.1"), ("Full", "5.1.0"), ("Empty", ""))));
        DebugConsoleFactory.Create();
        PlatformTestKit.BootAndFetch(app);
        var rc = PlatformTestKit.RemoteConfig;

        // Written as "not (found or changed)", so it passes only if the lookup fails and the out
        // value is also left at its default. An int is not widened to float. The string lookup of
        // Version below works the same way with null.
        Assert.False(rc.TryGetValue<float>("MinTime", out var f) || f != 0f);
        Assert.True(rc.TryGetValue<int>("MinTime", out var i) && i == 30);
        Assert.False(rc.TryGetValue<string>("Version", out var s) || s is not null);
        Assert.True(rc.TryGetValue<string>("Full", out var full) && full == "5.1.0");
        Assert.True(rc.TryGetValue<string>("Empty", out var empty) && empty == "");

        int events = 0;
        rc.RemoteConfigUpdatedEvent += _ => events++;
        // Subscribing to a ready configuration calls the handler at once, so the count is set back
        // to zero to leave only the events of the commands.
        events = 0;
        ConsoleView.ExecuteCommand("remote_cfg_add", new[] { "MinTime", "30.0" });
        ConsoleView.ExecuteCommand("remote_cfg_add", new[] { "New.Flag", "TRUE" });
        ConsoleView.ExecuteCommand("remote_cfg_add", new[] { "only-one" });
        // The third command has one argument, so it logs an error and raises no event.
        Assert.Equal(2, events);
        // "30.0" parses as float, so the replaced key changes its kind as well, and the int lookup
        // that worked before now fails.
        Assert.True(rc.TryGetValue<float>("MinTime", out f) && f == 30f);
        Assert.False(rc.TryGetValue<int>("MinTime", out _));
        Assert.True(rc.TryGetValue<bool>("New.Flag", out var flag) && flag);
        Assert.True(app.Logs.Contains("Temporarily replacing existing key \"MinTime\" with value \"30\" of type \"Single\""));
        Assert.True(app.Logs.Contains("Temporarily added new key \"New.Flag\" with value \"True\" of type \"Boolean\""));
        Assert.Contains(app.Logs.Lines, l => l.type == LogType.Error && l.message.Contains("Expecting arguments in the form \"<key> <value>\"."));

        ConsoleView.ExecuteCommand("remote_cfg_info", Array.Empty<string>());
        var info = app.Logs.Messages.Last(m => m.Contains("remote config url: "));
        Assert.Contains(new string('\u2228', 22) + "\n", info);
        Assert.Contains("remote config local path: " + rc.RemoteConfigPath, info);
        // The replaced key keeps its place ahead of Version and shows its new kind.
        Assert.Contains("[MinTime: 30 (Single)]\n[Version: 5.1 (Single)]", info);
        Assert.EndsWith(new string('\u2227', 22), info);
        // Values added from the console live in memory only; the cached file must not pick them
        // up, or they would survive a restart.
        Assert.DoesNotContain("New.Flag", File.ReadAllText(rc.RemoteConfigPath), StringComparison.Ordinal);
    }

    [Fact]
    public void Elements_are_read_wherever_they_stand_and_incomplete_ones_are_skipped()
    {
        using var app = new AppTestHost(PlatformTestKit.WithLocalRemoteConfig(
            "<Anything><ConfigVar Name=\"A\" Value=\"1\"/><Nested><ConfigVar Name=\"B\" Value=\"x\"/></Nested>" +
            "<ConfigVar Name=\"\" Value=\"2\"/><ConfigVar Name=\"C\"/><configvar Name=\"D\" Value=\"3\"/></Anything>"));
        PlatformTestKit.BootAndFetch(app);
        var rc = PlatformTestKit.RemoteConfig;
        // The root's name and the depth don't matter, so A and B are read. The entry with an empty
        // name, C without a Value and the lower-case configvar element are left out. An empty
        // Value, by contrast, is accepted, as the lookup of "Empty" in the test before shows.
        Assert.Equal("[A: 1 (Int32)]\n[B: x (String)]", rc.ToString());
    }
}
