/*
 * Tests the video manifest and video downloads, then the minimum-version check that turns the kill
 * switch on, the host addresses and the free disk space. The video tests write manifests into the
 * built-in, saved or host folder, start the content code and step frames until the expected state
 * appears. That order matters: files, host address and build type are set before StartContent.
 * Paths and settings are static, so tests that touch them work inside a ContentTestContext.
 */
using System.Globalization;
using System.Text;
using AssetBundles;
using Tallowick.Utils;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Response = Wumblet.App.Tests.Content.LoopbackServer.Response;

namespace Wumblet.App.Tests.Content;

public class VideoTests
{
    /// <summary>
    /// Extension is always mp4. Keys go in unescaped, so they must be valid inside an XML
    /// attribute.
    /// </summary>
    private static string Manifest(params (string key, string type, int version)[] entries) =>
        "<?xml version=\"1.0\"?><VideoManifest><Videos>" +
        string.Concat(entries.Select(e => $"<Video Key=\"{e.key}\" Type=\"{e.type}\" Extension=\"mp4\" Version=\"{e.version}\" />")) +
        "</Videos></VideoManifest>";

    private static void BuiltInManifest(string xml) => File.WriteAllText(Path.Combine(Application.StreamingAssetsPath, "VideoManifest.xml"), xml);

    private static void HostManifest(ContentTestContext t, string xml)
    {
        Directory.CreateDirectory(t.VideoHostFolder);
        File.WriteAllText(Path.Combine(t.VideoHostFolder, "VideoManifest.xml"), xml);
    }

    /// <summary>
    /// Puts a file where a finished download would lie, so the video counts as stored. The key is
    /// used as the file name in the spelling given.
    /// </summary>
    private static void StoredVideo(string key, string text = "old")
    {
        Directory.CreateDirectory(Utility.GetLocalFolderPathSaveVideo);
        File.WriteAllText(Path.Combine(Utility.GetLocalFolderPathSaveVideo, key + ".mp4"), text);
    }

    [Fact]
    public void A_refreshed_manifest_with_a_higher_version_deletes_the_stored_video()
    {
        using var t = new ContentTestContext();
        // Both videos start at version 1. The host then lists only INTRO at version 2, so a match
        // that ignores case raises intro, and other drops out of the manifest.
        BuiltInManifest(Manifest(("intro", "remote", 1), ("other", "remote", 1)));
        HostManifest(t, Manifest(("INTRO", "remote", 2)));
        StoredVideo("intro");
        StoredVideo("other");
        var (_, am) = t.StartContent(acquire: false);
        t.Host.Step();
        // Waits for both effects of the refresh, the saved file and the new entry in memory,
        // before looking at the results.
        Assert.True(t.StepUntil(() => File.Exists(AssetManager.PersistentManifestPath) && am.GetVideoManifestEntry("intro")?.Version == 2));

        Assert.Equal(VideoDownloadState.NotDownloaded, am.GetVideoState("intro"));
        Assert.False(File.Exists(Path.Combine(Utility.GetLocalFolderPathSaveVideo, "intro.mp4")));
        Assert.Equal(VideoDownloadState.Invalid, am.GetVideoState("other")); // no longer listed; its file stays
        Assert.True(File.Exists(Path.Combine(Utility.GetLocalFolderPathSaveVideo, "other.mp4")));
        Assert.Equal(File.ReadAllText(Path.Combine(t.VideoHostFolder, "VideoManifest.xml")), File.ReadAllText(AssetManager.PersistentManifestPath));
    }

    [Fact]
    public void A_downloaded_manifest_that_does_not_parse_replaces_nothing()
    {
        using var t = new ContentTestContext();
        Directory.CreateDirectory(Utility.GetLocalFolderPathSaveVideo);
        var saved = Manifest(("intro", "remote", 1));
        File.WriteAllText(AssetManager.PersistentManifestPath, saved);
        // Cut off inside a tag, so the download succeeds but the parse fails.
        HostManifest(t, "<VideoManifest><Videos><Video Key=");
        var (_, am) = t.StartContent(acquire: false);
        t.Host.Step();
        Assert.True(t.StepUntil(() => t.Logs.Contains("Failed to download video manifest: not a valid manifest")));

        Assert.Equal(saved, File.ReadAllText(AssetManager.PersistentManifestPath));
        // The entry from the saved manifest stays usable in memory too, not only on disk.
        Assert.NotNull(am.GetVideoManifestEntry("intro"));
    }

    [Fact]
    public void Returning_from_the_background_restarts_the_one_poll_instead_of_adding_another()
    {
        using var t = new ContentTestContext();
        using var server = new LoopbackServer((m, p) => new Response { Body = Encoding.UTF8.GetBytes(Manifest(("intro", "remote", 1))) });
        Utility.hostURL = server.BaseUrl;
        BuiltInManifest(Manifest(("intro", "remote", 1)));
        var (_, am) = t.StartContent(acquire: false);
        // Counts manifests that were taken in. The server counts requests, and the two differ when
        // a poll is replaced before it uses its answer.
        int taken = 0;
        am.VideoManifestDownloaded += () => taken++;
        t.Host.Step();
        Assert.True(t.StepUntil(() => taken == 1));
        Assert.Equal(1, server.Count("GET", "VideoManifest.xml"));
        // Two returns to the foreground start the poll twice more: with the first fetch that makes
        // three requests, but only the last poll takes its answer in, so taken goes from 1 to 2.
        for (int i = 0; i < 2; i++)
        {
            t.Host.Runtime.SetPaused(true);
            t.Host.Runtime.SetPaused(false);
        }
        // The replaced poll never takes its answer in; the one that runs does, and then waits its hour.
        Assert.True(t.StepUntil(() => taken == 2));
        // Each start asked once; the replaced poll's request can reach the server after the running one's answer.
        Assert.True(t.StepUntil(() => server.Count("GET", "VideoManifest.xml") >= 3));
        Assert.Equal(3, server.Count("GET", "VideoManifest.xml"));
        // Moves the test clock on by one full interval, so the waiting poll runs again without a
        // real wait.
        t.Host.Clock.Advance(AssetManager.VideoManifestRefreshSeconds);
        Assert.True(t.StepUntil(() => taken == 3));
        // Extra frames give a second poll, if there were one, time to show up in the counts.
        t.Host.Step(30);
        Assert.Equal(3, taken);
        Assert.Equal(4, server.Count("GET", "VideoManifest.xml")); // one poll routine runs: one fetch per hour
    }

    [Fact]
    public void Embedded_videos_are_available_from_the_built_in_folder_and_unknown_titles_are_invalid()
    {
        using var t = new ContentTestContext();
        // The second key would lead out of the video folder. It is refused when the manifest is
        // read, so it is later treated like a title that was never listed.
        BuiltInManifest(Manifest(("Onboarding", "embedded", 1), ("../escape", "remote", 1)));
        var (_, am) = t.StartContent(acquire: false);
        t.Host.Step();
        Assert.Equal(VideoDownloadState.Available, am.GetVideoState("onboarding"));
        // The lookup ignores case, and the path has the spelling that was asked for, onBoarding,
        // not Onboarding as in the manifest.
        Assert.Equal(Application.StreamingAssetsPath + "/onBoarding.mp4", am.GetVideoPath("onBoarding"));
        Assert.Equal(VideoDownloadState.Invalid, am.GetVideoState("../escape"));
        Assert.True(t.Logs.Contains("refused entry '../escape.mp4'"));
        string? failed = null;
        // The failure callback runs before the call returns, as no frame is stepped before the
        // check. The success callback may be null here.
        am.DownloadVideoAsync("nope", null, (n, why) => failed = why, false);
        Assert.Equal("No such video in manifest", failed);
        Assert.Equal("", am.GetVideoPath("nope"));
    }

    [Fact]
    public void A_video_downloads_once_for_two_requests_while_it_runs_and_lands_whole()
    {
        using var t = new ContentTestContext();
        var clip = new byte[300_000];
        // Random bytes from a fixed seed, so a lost, repeated or misplaced block would show in the
        // comparison below.
        new Random(3).NextBytes(clip);
        Directory.CreateDirectory(t.VideoHostFolder);
        File.WriteAllBytes(Path.Combine(t.VideoHostFolder, "intro.mp4"), clip);
        HostManifest(t, Manifest(("intro", "remote", 1)));
        BuiltInManifest(Manifest(("intro", "remote", 1)));
        var (_, am) = t.StartContent(acquire: false);
        t.Host.Step();
        var done = new List<string>();
        am.DownloadVideoAsync("intro", done.Add, (n, why) => Assert.Fail(why), true);
        // A request only queues the video; the download starts with the next frame.
        Assert.Equal(VideoDownloadState.DownloadPending, am.GetVideoState("intro"));
        t.Host.Step();
        Assert.Equal(VideoDownloadState.Downloading, am.GetVideoState("intro"));
        am.DownloadVideoAsync("INTRO", done.Add, (n, why) => Assert.Fail(why), true); // the current one: dropped
        Assert.True(t.StepUntil(() => done.Count == 1));
        // Further frames give a second completion the chance to appear. The dropped request's
        // callback is not run either, so done holds one name.
        t.Host.Step(5);

        Assert.Equal(new[] { "intro" }, done);
        Assert.Equal(clip, File.ReadAllBytes(Path.Combine(Utility.GetLocalFolderPathSaveVideo, "intro.mp4")));
        Assert.Equal(VideoDownloadState.Available, am.GetVideoState("intro"));
        Assert.True(am.IsVideoAvailable("intro"));
    }
}

public class KillSwitchTests
{
    /// <summary>
    /// The first differing part decides: 11.9.9 is below 12.0.0 whatever follows the major number.
    /// Equal versions are not above. 12.10.0 is above 12.9.5 because 10 and 9 compare as numbers,
    /// where text would order them the other way. In 1.x.9 the part that is no number ranks below
    /// minor 1, so the patch is not reached.
    /// </summary>
    [Theory]
    [InlineData(12, 3, 1, "12.3.0", true)]
    [InlineData(12, 3, 0, "12.3.0", false)]
    [InlineData(11, 9, 9, "12.0.0", false)]
    [InlineData(12, 10, 0, "12.9.5", true)]
    [InlineData(1, 1, 0, "1.x.9", true)]
    public void The_app_is_below_the_minimum_when_its_parts_compare_lower_as_numbers(int major, int minor, int patch, string app, bool below) =>
        Assert.Equal(below, new MinVersion { Major = major, Minor = minor, Patch = patch }.IsAbove(app));

    /// <summary>
    /// Each row closes in on the interval from both sides: it lies between 59 and 61 minutes for a
    /// normal build, and between 2 and 4 for a development build.
    /// </summary>
    [Theory]
    [InlineData(false, 59, 61)]
    [InlineData(true, 2, 4)]
    public void The_first_frame_fetches_and_sets_the_flag_and_a_fetch_younger_than_the_interval_is_not_repeated(bool developmentBuild, int youngMinutes, int oldMinutes)
    {
        using var t = new ContentTestContext();
        Application.IsDevelopmentBuild = developmentBuild;
        Directory.CreateDirectory(t.AppFolder);
        // One patch above the app's own 1.0.0, which is enough to turn the switch on.
        File.WriteAllText(Path.Combine(t.AppFolder, "minversion.xml"), "<MinVersion Major=\"1\" Minor=\"0\" Patch=\"1\" />");
        var (_, am) = t.StartContent(acquire: false);
        Assert.True(t.StepUntil(() => am.IsKillSwitchActive));
        Assert.True(t.Logs.Contains("MinVersion [1.0.1]  - Existing Version [1.0.0]"));

        // The check runs on the main thread every frame and stores the time before it fetches: an unchanged stored
        // time after these frames proves that no fetch started.
        t.Logs.Clear();
        // The setting holds DateTime.ToBinary as culture-independent text, so the test can put in
        // a fetch of any age without moving the clock.
        var young = DateTime.Now.AddMinutes(-youngMinutes).ToBinary().ToString(CultureInfo.InvariantCulture);
        StoredSettings.SetString(PlayerPrefKeys.KillSwitchDownloadTime, young);
        t.Host.Step(12);
        Assert.Equal(young, StoredSettings.GetString(PlayerPrefKeys.KillSwitchDownloadTime));
        Assert.False(t.Logs.Contains("MinVersion ["));

        // Now the stored fetch is older than the interval, so the same check fetches again and
        // logs the comparison.
        StoredSettings.SetString(PlayerPrefKeys.KillSwitchDownloadTime, DateTime.Now.AddMinutes(-oldMinutes).ToBinary().ToString(CultureInfo.InvariantCulture));
        Assert.True(t.StepUntil(() => t.Logs.Contains("MinVersion [")));
        // ToBinary sets the top bit for a local time, which makes the number negative; a UTC or
        // unspecified time would give a positive one.
        Assert.True(long.Parse(StoredSettings.GetString(PlayerPrefKeys.KillSwitchDownloadTime), CultureInfo.InvariantCulture) < 0); // local-time packed form
    }

    [Fact]
    public void Host_addresses_come_from_the_deployment_settings_with_the_platform_folder()
    {
        using var t = new ContentTestContext();
        t.Config.Values["App.Deployment"] = "production";
        // The content host ends in a slash and the video host does not. The addresses below have
        // exactly one slash there in both cases.
        t.Config.Values["Content.Host.Production"] = "https://content.example.test/";
        t.Config.Values["Content.VideoHost.Production"] = "https://video.example.test";
        t.Config.Values["Content.MinVersionHost.Production"] = "https://min.example.test/";
        // Changed settings have no effect on the addresses until this is called, so it is repeated
        // after the deployment is blanked below.
        Utility.ConfigureFromSettings();

        Assert.Equal("production", Utility.DeploymentTarget);
        // Bundle addresses contain the app version and the platform, video addresses the version
        // only, and the kill switch address neither, so one minversion.xml serves different app
        // versions.
        Assert.Equal("https://content.example.test/com.tallowick.wumblet.production/1.0.0/AssetBundles/Linux/", Utility.GetAssetBundleServerURL(false));
        Assert.Equal("https://video.example.test/com.tallowick.wumblet.production/1.0.0/Videos/", Utility.GetAssetBundleServerURL(true));
        Assert.Equal("https://min.example.test/com.tallowick.wumblet.production/minversion.xml", Utility.GetKillSwitchServerURL());
        Assert.Equal("Android", Utility.GetPlatformForAssetBundles(RuntimePlatform.Android));
        Assert.Equal("iOS", Utility.GetPlatformForAssetBundles(RuntimePlatform.IOS));
        Assert.Equal("Linux", Utility.GetPlatformForAssetBundles(RuntimePlatform.LinuxDesktop));

        // An empty deployment counts as staging, not as an error.
        t.Config.Values["App.Deployment"] = "";
        Utility.ConfigureFromSettings();
        Assert.Equal("staging", Utility.DeploymentTarget);
        Assert.StartsWith("file://", Utility.hostURL); // the staging default: the local content-host folder
        Assert.EndsWith("/out/content-host/", Utility.hostURL);
    }

    [Fact]
    public void Free_disk_space_comes_from_the_device_profile_when_it_has_a_value()
    {
        using var t = new ContentTestContext();
        // 6000 MB is 6,291,456,000 bytes, more than 32 bits can hold, so a narrower type on the
        // way would change the result. The UL suffix keeps the expected product in 64 bits as
        // well.
        new DeviceProfile { FreeDiskMb = 6000 }.Apply();
        Assert.Equal(6000UL * 1024 * 1024, FileSystemUtils.GetFreeDiskSpaceBytes()); // above 4 GiB, exact
        // A profile without a value takes the earlier override away, so the number now comes from
        // the real disk. It varies by machine, so only zero and the largest possible value are
        // ruled out.
        new DeviceProfile().Apply();
        var real = FileSystemUtils.GetFreeDiskSpaceBytes();
        Assert.True(real > 0 && real < ulong.MaxValue);
    }
}
