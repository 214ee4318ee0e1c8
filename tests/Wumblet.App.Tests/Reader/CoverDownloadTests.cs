/*
 * Drives a real app host through one book download and checks what the cover shows before, during
 * and after it. SlowTransport stands in front of the ordinary HTTP transport: lookups pass
 * straight through, while file downloads wait in Held until the test calls Advance or Finish. The
 * test boots the app, swaps the transport in, opens the shelf, taps the cover, moves the held
 * progress on in steps and then lets the files land. The order matters, because the transport must
 * be in place before the tap starts a download.
 */
using Velk.Books;
using Velk.Core.UI;
using Velk_Core.Scripts.UI;
using Wumblet.App.Content.Net;
using Wumblet.App.Reader;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Reader;

/// <summary>A cover whose book is not on the device shows its download and how far it has come.</summary>
public sealed class CoverDownloadTests
{
    /// <summary>
    /// The content host's transport, except that file downloads are held: the test moves their progress on and lets
    /// them finish, the way a slow connection would deliver them.
    /// </summary>
    private sealed class SlowTransport : IContentTransport
    {
        /// <summary>
        /// Answers Head and Get, so size lookups and small reads behave as usual while GetToFile is
        /// held back.
        /// </summary>
        private readonly IContentTransport inner = new HttpContentTransport();
        /// <summary>
        /// Requests stay listed after they finish; Advance and Finish pass over the done ones by
        /// IsDone.
        /// </summary>
        public readonly List<(ContentRequest request, string url, string path, Func<string, string?>? verify)> Held = new();

        public ContentRequest Head(string url, float timeoutSeconds = 0) => inner.Head(url, timeoutSeconds);
        public ContentRequest Get(string url, float timeoutSeconds = 0) => inner.Get(url, timeoutSeconds);

        public ContentRequest GetToFile(string url, string path, long expectedLength = -1, Func<string, string?>? verify = null)
        {
            // Returned unfinished and with no work started, so the caller waits until Finish
            // completes it.
            var request = new ContentRequest("GET", url);
            Held.Add((request, url, path, verify));
            return request;
        }

        public void Advance(float progress)
        {
            // Each unfinished request gets the same fraction, so with several files held the total
            // moves on evenly.
            foreach (var h in Held) if (!h.request.IsDone) h.request.SetProgress(progress);
        }

        /// <summary>Delivers every held file whole (on the main thread, as the transport completes its requests).</summary>
        public void Finish()
        {
            // Works on a copy of the list, since completing a request may make the app ask for
            // another file, which adds to Held during the loop.
            foreach (var (request, url, path, verify) in Held.ToList())
            {
                if (request.IsDone) continue;
                // The content goes to a side file first, so a file that fails its check does not
                // appear at the path the app reads.
                var temp = path + ".held";
                File.Copy(new Uri(url).LocalPath, temp, overwrite: true);
                // A null from verify, or no verify at all, counts as success; any text becomes the
                // request's error and the side file is deleted.
                request.Error = verify?.Invoke(temp);
                if (request.Error is null) { File.Move(temp, path, overwrite: true); request.FilePath = path; }
                else File.Delete(temp);
                // Comes last, so code waiting on the request finds Error and FilePath already
                // settled.
                request.Complete();
            }
        }
    }

    [Fact]
    public void A_tapped_cover_shows_its_download_button_and_a_bar_that_fills_until_the_book_is_there()
    {
        var options = new AppOptions();
        // Serves content from a local folder, which is why Finish can turn a request's URL into a
        // file path and copy it.
        options.ConfigOverrides.Add(new("Content.LocalHostFolder", SampleContentHost.Folder));
        using var app = new AppTestHost(options);
        app.Boot();
        Assert.True(app.Host.StepUntil(() => BookCatalogue.HasInstance && BookCatalogue.Instance.IsLoaded, 600));
        var slow = new SlowTransport();
        // Swapped in after the catalogue has loaded, so startup runs on the ordinary transport and
        // just the later downloads are held.
        ContentTransport.Current = slow;

        app.Runtime.Scenes.LoadScene(BookshelfScenes.Shelf);
        var name = BookCatalogue.Instance.Books.First(b => b.Category == BookCategory.ReadAboutTheWorld).BookName;
        Assert.True(app.Host.StepUntil(() => GameObject.Find(name) is not null, 300));
        var cover = GameObject.Find(name)!;
        var download = cover.GetComponent<AddressablesDownloadButton>()!;
        var veil = cover.Transform.Find(BookshelfArt.DownloadOverlayName)!.GameObject;
        var bar = cover.Transform.Find(BookshelfArt.DownloadProgressBarName)!.GameObject.GetComponent<DownloadProgressBar>()!;
        var veilFill = veil.GetComponent<ImageFillProgressBar>()!.image!;
        // This log line marks the end of the size lookup; until then the cover's state is not
        // settled enough to check.
        Assert.True(app.Host.StepUntil(() => app.Logs.Contains(name + " total dependencies size: "), 300));
        app.Step(2);

        // Not on the device: the veil and its download button cover the picture; no bar yet.
        Assert.False(download.IsContentAvailable);
        Assert.True(veil.ActiveInHierarchy);
        Assert.True(veil.Transform.Find("DownloadButton")!.GameObject.ActiveInHierarchy);
        Assert.Equal(1f, veilFill.FillAmount);
        Assert.False(bar.GameObject.ActiveSelf);

        cover.Transform.Find("Card")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        // The tap does not reach the transport at once, so frames are stepped until the first file
        // request is held.
        Assert.True(app.Host.StepUntil(() => slow.Held.Count > 0, 120));
        var seen = new List<float>();
        foreach (var step in new[] { 0.25f, 0.5f, 0.75f })
        {
            slow.Advance(step);
            app.Step(3);
            var amount = bar.ProgressBar!.FillAmount;
            Assert.True(bar.GameObject.ActiveInHierarchy, "the bar shows while the download runs");
            Assert.InRange(amount, 0.01f, 0.99f);
            // Bar and veil mirror each other: with the bar at 0.25 the veil is filled to 0.75,
            // compared to three decimals.
            Assert.Equal(1f - amount, veilFill.FillAmount, 3);
            seen.Add(amount);
        }
        // Sorting leaves the list unchanged if the bar did not fall back. Equal values would pass
        // this too, so the next check demands real growth from first to last.
        Assert.Equal(seen.OrderBy(a => a), seen);
        Assert.True(seen[^1] > seen[0]);

        slow.Finish();
        // Availability follows some frames after the files land, as the app still has to react to
        // the completed requests.
        Assert.True(app.Host.StepUntil(() => download.IsContentAvailable, 120));
        app.Step(2);
        Assert.False(veil.ActiveSelf);
        Assert.False(bar.GameObject.ActiveSelf);
        Assert.True(app.Logs.Contains("Addressables - downloading"));
    }
}
