/*
 * Checks downloading, caching and loading of content by label, path or reference, from the
 * Addressables calls up to the controller and the download button built on them. Most tests build
 * a local content host, start the content system without acquiring anything, and step frames until
 * a callback or an operation reports. The host has to exist before a query can succeed, and a test
 * that counts or delays requests points Utility.hostURL at its own loopback server before starting
 * the content.
 */
using AssetBundles;
using Tallowick.UI;
using Velk.Core;
using Velk.Core.UI;
using Velk_Core.Scripts.UI;
using Wumblet.App.Content;
using Wumblet.App.Content.Addressables;
using Wumblet.Engine;
using Wumblet.App.Shell;

namespace Wumblet.App.Tests.Content;

/// <summary>
/// Answers arrive over frames, so the tests keep them in nullable variables: null means no answer
/// yet, which differs from an answer of false.
/// </summary>
public class AddressablesTests
{
    /// <summary>
    /// Puts a real HTTP server before the host folder and redirects the static hostURL to it. Call
    /// it before StartContent; the caller disposes the server.
    /// </summary>
    private static LoopbackServer ServeHost(ContentTestContext t, string hostFolder)
    {
        var server = new LoopbackServer(LoopbackServer.Folder(hostFolder));
        Utility.hostURL = server.BaseUrl;
        return server;
    }

    [Fact]
    public void A_label_downloads_with_progress_then_counts_as_cached_and_its_assets_load()
    {
        using var t = new ContentTestContext();
        var host = ContentEndToEndTests.BuildLocalHost(t);
        using var server = ServeHost(t, host);
        t.StartContent(acquire: false);

        bool? cachedBefore = null;
        AddressablesManager.AddressablesManager.IsCachedOnDevice(new AssetLabelReference("music"), c => cachedBefore = c);
        Assert.True(t.StepUntil(() => cachedBefore is not null));
        Assert.False(cachedBefore);
        // A size above zero means that something is still to be fetched; after the download the
        // same query gives 0, which is how "cached" shows.
        Assert.True(Addressables.GetDownloadSizeNow("music", out _) > 0);

        var progress = new List<float>();
        bool? result = null;
        AddressablesManager.AddressablesManager.Download("music", r => result = r, progress.Add);
        Assert.True(t.StepUntil(() => result is not null));
        Assert.True(result);
        Assert.NotEmpty(progress);
        Assert.Equal(0, Addressables.GetDownloadSizeNow("music", out _));
        Assert.True(Addressables.GetDownloadSizeNow("coding", out _) > 0); // another file

        var load = Addressables.LoadAssetAsync<Wumblet.Engine.Audio.AudioClip>("Music/Notes/C4");
        Wumblet.Engine.Audio.AudioClip? clip = null;
        // The failure callback fails the test at once with the operation's message, rather than
        // leaving StepUntil to run out.
        AddressablesManager.AddressablesManager.RegisterAsyncCallback(load, c => clip = c, e => Assert.Fail(e?.Message));
        Assert.True(t.StepUntil(() => clip is not null));
        Assert.Equal(Wumblet.Engine.Audio.AudioDataLoadState.Loaded, clip!.LoadState);
        Assert.True(clip.Length > 0);
    }

    [Fact]
    public void Keys_that_share_a_file_download_it_once()
    {
        using var t = new ContentTestContext();
        var host = ContentEndToEndTests.BuildLocalHost(t);
        using var server = ServeHost(t, host);
        t.StartContent(acquire: false);
        // A label, an asset path and an asset reference that lead to the same file. Union merges
        // their dependencies, so the server must see a single GET for velk_music_notes.tpa.
        var op = Addressables.DownloadDependenciesAsync(new List<object> { "music", "Music/Notes/C4", new AssetReference("Music/Notes/G4") }, MergeMode.Union);
        Assert.True(t.StepUntil(() => op.IsDone));
        Assert.Equal(AsyncOperationStatus.Succeeded, op.Status);
        Assert.Equal(1, server.Count("GET", "velk_music_notes.tpa"));
        Assert.Equal(1f, op.GetDownloadStatus().Percent);
    }

    [Fact]
    public void A_file_that_does_not_match_its_hash_never_enters_the_cache()
    {
        using var t = new ContentTestContext();
        var host = ContentEndToEndTests.BuildLocalHost(t);
        // The host holds this file in more than one folder, so the copy under "staging" is picked
        // for the change.
        var file = Directory.GetFiles(host, "velk_coding_tiles.tpa", SearchOption.AllDirectories).First(f => f.Contains("staging", StringComparison.Ordinal));
        var bytes = File.ReadAllBytes(file);
        // Inverts one byte near the end. The length stays the same, so a size check would pass and
        // the hash has to catch it.
        bytes[^10] ^= 0xff;
        File.WriteAllBytes(file, bytes);
        t.StartContent(acquire: false);
        var op = Addressables.DownloadDependenciesAsync("coding");
        Assert.True(t.StepUntil(() => op.IsDone));
        Assert.Equal(AsyncOperationStatus.Failed, op.Status);
        Assert.Contains("does not match its hash", op.OperationException!.Message);
        // The folder may not exist at all, which is fine. The wildcard would also find a partial
        // or temporary file with the bundle's name.
        Assert.Empty(Directory.Exists(Addressables.CacheFolder) ? Directory.GetFiles(Addressables.CacheFolder, "*coding*") : Array.Empty<string>());
    }

    [Fact]
    public void A_failed_size_query_means_not_cached()
    {
        using var t = new ContentTestContext();
        ContentEndToEndTests.BuildLocalHost(t);
        t.StartContent(acquire: false);
        bool? answer = null;
        // An unknown label makes the size query fail. The caller still gets an answer, false, and
        // the failure appears as a warning in the log.
        AddressablesManager.AddressablesManager.IsCachedOnDevice("no-such-label", c => answer = c);
        Assert.True(t.StepUntil(() => answer is not null));
        Assert.False(answer);
        Assert.True(t.Logs.Contains("TW AddressablesManager: Operation failed\nException: "));
        Assert.False(new AddressablesContentController().GetIsContentCached("no-such-label"));
    }

    [Fact]
    public void Without_a_reachable_catalogue_sizes_fail_and_a_later_query_tries_again()
    {
        using var t = new ContentTestContext();
        t.StartContent(acquire: false);
        var first = Addressables.GetDownloadSizeAsync("music");
        Assert.True(t.StepUntil(() => first.IsDone));
        Assert.Equal(AsyncOperationStatus.Failed, first.Status);
        // The host is built after the first query has failed. The second succeeds only if that
        // failure was not remembered and the catalogue is requested again.
        ContentEndToEndTests.BuildLocalHost(t);
        var second = Addressables.GetDownloadSizeAsync("music");
        Assert.True(t.StepUntil(() => second.IsDone));
        Assert.Equal(AsyncOperationStatus.Succeeded, second.Status);
        Assert.True(second.Result > 0);
        // The catalogue that was fetched is kept in the cache folder beside the content.
        Assert.True(File.Exists(Path.Combine(Addressables.CacheFolder, ContentCatalog.FileName)));
    }

    [Fact]
    public void The_controller_starts_one_download_per_key_and_remembers_the_result()
    {
        using var t = new ContentTestContext();
        ContentEndToEndTests.BuildLocalHost(t);
        t.StartContent(acquire: false);
        // The catalogue is loaded first, so the calls below deal with the download alone.
        var init = Addressables.InitializeAsync();
        Assert.True(t.StepUntil(() => init.IsDone));
        var c = new AddressablesContentController();
        var results = new List<bool>();
        c.Download("coding", results.Add, null);
        // The key is already being downloaded, so this call is dropped together with its callback:
        // results ends as one true, not two.
        c.Download("coding", results.Add, null);
        Assert.True(c.IsDownloading("coding"));
        bool? checkDuring = null;
        // Asked during the download, the check gives no answer, neither now nor when the download
        // ends.
        c.GetIsContentCached("coding", x => checkDuring = x);
        Assert.True(t.StepUntil(() => results.Count > 0));
        // A few extra frames give an unwanted second callback time to arrive before the count is
        // checked.
        t.Host.Step(3);
        Assert.Equal(new[] { true }, results);
        Assert.Null(checkDuring);

        bool? now = null;
        // Once the download has ended the answer comes within the call; no frame is stepped before
        // the assertion.
        c.GetIsContentCached("coding", x => now = x);
        Assert.True(now);
        // Delete removes the stored content, but this controller goes on answering from its
        // remembered result. A new controller has no such memory and reports false.
        c.Delete("coding");
        t.Host.Step(3);
        Assert.True(c.GetIsContentCached("coding")); // from its memory
        Assert.False(new AddressablesContentController().GetIsContentCached("coding"));
    }

    [Fact]
    public void The_addressable_button_runs_its_action_when_cached_and_refuses_a_second_download()
    {
        using var t = new ContentTestContext();
        ContentEndToEndTests.BuildLocalHost(t);
        t.StartContent(acquire: false);

        // Builds the object inactive and activates it last, so the button wakes with its
        // dependencies and progress objects already filled in.
        AddressablesDownloadButton Make(string label, out ImageFillProgressBar display)
        {
            var go = new GameObject("Book");
            go.SetActive(false);
            var p = new GameObject("Progress");
            var view = p.AddComponent<FillView>();
            display = p.AddComponent<ImageFillProgressBar>();
            display.image = view;
            var b = go.AddComponent<AddressablesDownloadButton>();
            // The empty label must be ignored, which is why Dependencies holds one entry further
            // down.
            b.dependencies.AddRange(new[] { label, "" });
            b.progressObjects.Add(p);
            go.SetActive(true);
            return b;
        }

        var button = Make("coding", out var display);
        t.Host.Step();
        Assert.True(t.StepUntil(() => t.Logs.Contains("total dependencies size: ")));
        Assert.False(button.IsContentAvailable);
        Assert.Single(button.Dependencies);
        int opened = 0;
        button.callback += () => opened++;
        // The first click starts the download. The second falls into the running download and
        // neither starts another nor shows an error.
        button.OnButtonClick();
        button.OnButtonClick();
        Assert.Empty(t.Dialogs.Errors);
        Assert.True(t.StepUntil(() => button.IsContentAvailable));
        Assert.Equal(1, button.DownloadsStarted);
        Assert.Equal(1f, ((FillView)display.image!).FillAmount);
        // Now that the content is there, a click runs the action. The total of 1 shows that the
        // two earlier clicks and the end of the download did not.
        button.OnButtonClick();
        Assert.Equal(1, opened);

        // A second button for the same label finds the content cached: it becomes available
        // without a click, and its bar is full.
        var second = Make("coding", out var display2);
        t.Host.Step();
        Assert.True(t.StepUntil(() => second.IsContentAvailable));
        Assert.Equal(1f, ((FillView)display2.image!).FillAmount);
    }

    /// <summary>
    /// The same download is held open, tapped again, and then let go to succeed or to fail with
    /// status 500.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Taps_while_the_download_runs_change_nothing_and_only_a_failed_download_shows_the_error(bool fails)
    {
        using var t = new ContentTestContext();
        var host = ContentEndToEndTests.BuildLocalHost(t);
        // Declared before the server and so disposed after it, since a request may still be
        // waiting on it.
        using var held = new ManualResetEventSlim(false);
        int fileRequests = 0;
        var files = LoopbackServer.Folder(host);
        // Requests other than .tpa files, such as the catalogue, are answered at once; otherwise
        // the button could not even learn its size. The wait has a limit so that a failing test
        // does not block the server for good.
        using var server = new LoopbackServer((method, path) =>
        {
            if (!path.EndsWith(".tpa", StringComparison.Ordinal)) return files(method, path);
            // The book's file is answered only once the test lets it go: the download is running until then.
            Interlocked.Increment(ref fileRequests);
            held.Wait(TimeSpan.FromSeconds(60));
            return fails ? new LoopbackServer.Response { Status = 500 } : files(method, path);
        });
        Utility.hostURL = server.BaseUrl;
        t.StartContent(acquire: false);
        var go = new GameObject("Book");
        var button = go.AddComponent<AddressablesDownloadButton>();
        // This object is already active, so the dependency is added before the first frame is
        // stepped.
        button.Dependencies.Add(new AssetLabelReference("coding"));
        int opened = 0;
        button.callback = () => opened++;
        Assert.True(t.StepUntil(() => t.Logs.Contains("total dependencies size: ")));
        Assert.False(button.IsContentAvailable);

        button.OnButtonClick();
        // Waits until the request has reached the server. The handler runs on another thread,
        // hence the Volatile read here and the Interlocked count there.
        Assert.True(t.StepUntil(() => Volatile.Read(ref fileRequests) == 1));
        button.OnButtonClick();
        button.OnButtonClick();
        t.Host.Step(3);
        Assert.Empty(t.Dialogs.Errors);
        Assert.Equal(1, button.DownloadsStarted);

        held.Set();
        Assert.True(t.StepUntil(() => button.IsContentAvailable || t.Dialogs.Errors.Count > 0));
        t.Host.Step(3);
        // The end of a download does not run the action by itself; the user has to tap again.
        Assert.Equal(0, opened);
        if (fails)
        {
            Assert.Equal(new[] { DialogString.ErrorDownloading.GetLocalisedString() }, t.Dialogs.Errors);
            // The failed operation is let go, which is what allows the next tap to start download
            // number 2.
            Assert.False(button.HasDownloadOperation);
            // The next tap tries again.
            button.OnButtonClick();
            Assert.Equal(2, button.DownloadsStarted);
            Assert.False(t.Logs.Contains("A operation was found"));
        }
        else
        {
            Assert.Empty(t.Dialogs.Errors);
            button.OnButtonClick();
            Assert.Equal(1, opened);
            Assert.Equal(1, button.DownloadsStarted);
        }
    }
}
