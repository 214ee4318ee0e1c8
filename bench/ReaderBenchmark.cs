/*
 * Times a book being opened and a page being turned in the booted app, driving it frame by frame
 * through a headless host. Each run launches the book, waits for it to settle, turns one page,
 * settles again and returns to the shelf, so the next run starts from the same place. The waits
 * between the two timed actions matter: they keep the tail of one transition out of the next
 * figure. App data goes to a temporary folder that is removed at the end.
 */
using System.Diagnostics;
using Tallowick.Reader;
using Velk.Books;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.App.Reader;

namespace Wumblet.Bench;

/// <summary>
/// The book reader with the sample books of the local content host (out/content-host, built by scripts/setup.sh):
/// opening a book (its catalogue entry to its first page on screen) and a page turn (the command to the next page
/// on screen), in milliseconds and bytes allocated, over repeated runs after one warm-up.
/// </summary>
public static class ReaderBenchmark
{
    public static void Run()
    {
        var repo = FindRepo();
        var hostFolder = Path.Combine(repo, "out", "content-host");
        if (!Directory.Exists(hostFolder)) { Console.WriteLine("  no out/content-host: run scripts/setup.sh first"); return; }
        var temp = Path.Combine(Path.GetTempPath(), "wumblet-bench-reader-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // The paths and options are static state, set before the boot so that the app starts
            // with them.
            Application.PersistentDataPath = temp;
            Application.DataPath = Path.Combine(AppContext.BaseDirectory, "resources");
            var options = new AppOptions();
            options.ConfigOverrides.Add(new("Content.LocalHostFolder", hostFolder));
            AppOptions.Current = options;
            // Disposed when the try block is left, so before the finally block deletes the folder
            // the app was using.
            using var host = new HeadlessHost(1f / 60f, seed: 1);
            Wumblet.App.AppBootstrap.Boot(host.Runtime, options);
            if (!host.StepUntil(() => BookCatalogue.HasInstance && BookCatalogue.Instance.IsLoaded, 600)) { Console.WriteLine("  the catalogue did not load"); return; }
            var item = BookCatalogue.Instance.Books.First(b => b.BookName == "Busy Bees");
            // Requested ahead of the loop, with up to 600 frames (10 simulated seconds) to finish,
            // to keep the download out of the opening times.
            var download = Wumblet.App.Content.Addressables.Addressables.DownloadDependenciesAsync(item.AssetBundleName);
            host.StepUntil(() => download.IsDone, 600);

            var open = new List<(double ms, long bytes, int frames)>();
            var turn = new List<(double ms, long bytes, int frames)>();
            // Six runs, of which the reports skip the first, leaving five figures for each action.
            for (int run = 0; run < 6; run++)
            {
                // Opening counts as done once the page builder has a canvas and the book stands at
                // page index 0.
                open.Add(Measure(host, () => BookLauncher.Launch(item.ReaderConfiguration), () => StoryPageBuilder.Instance is { MainCanvas: not null } && Book.Instance?.CurrentStoryPageIndex == 0));
                host.StepUntil(Settled, 600);
                if (AdornedPageBuilder.Instance is null) { Console.WriteLine("  the book did not open"); return; }
                turn.Add(Measure(host, () => AdornedPageBuilder.Instance!.RunCommand("TWLib.StoryBookv2.GoToNext", ""), () => Book.Instance?.CurrentStoryPageIndex == 1 && StoryPageBuilder.Instance is { MainCanvas: not null }));
                host.StepUntil(Settled, 600);
                AdornedPageBuilder.Instance!.RunCommand("LoadAppScene", BookshelfScenes.Shelf);
                // The next launch waits for the shelf's own show to end: a launch under a running transition is refused.
                if (!host.StepUntil(() => host.Runtime.Scenes.ActiveScene.Name == BookshelfScenes.Shelf && Book.Instance is null && OverlayIdle(), 1200))
                {
                    Console.WriteLine("  the shelf did not come back");
                    return;
                }
            }
            Report("open a book (catalogue entry to first page on screen)", open.Skip(1).ToList());
            Report("page turn (command to the next page on screen)", turn.Skip(1).ToList());
        }
        finally
        {
            try { Directory.Delete(temp, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// An overlay service of another type, or none, counts as idle; only a UIOverlay in transition
    /// holds the next launch back.
    /// </summary>
    private static bool OverlayIdle() =>
        Tallowick.Core.ServiceContainer.GetService<Velk.Core.UI.Navigation.IUIOverlay>() is not Velk.Core.UI.Navigation.UIOverlay overlay || !overlay.IsTransitioning;

    /// <summary>
    /// True when the first screen of the page is showing, no transition runs and the fader is fully
    /// clear. A missing builder gives false, so it also waits for the objects to exist.
    /// </summary>
    private static bool Settled() =>
        StoryPageBuilder.Instance is { CurrentStoryScreenIndex: 0, IsInTransitionProcess: false } && AdornedPageBuilder.Instance is { FaderOpacity: 0 };

    // Steps frames until the condition holds; the frames' wall time and allocations, fades and scene loads included.
    private static (double ms, long bytes, int frames) Measure(HeadlessHost host, Action start, Func<bool> done)
    {
        long b0 = GC.GetTotalAllocatedBytes(true);
        var sw = Stopwatch.StartNew();
        start();
        int frames = 0;
        // The condition is tested before each step, so an action that completes at once counts 0
        // frames. The cap of 2,000 frames, about 33 simulated seconds, ends the wait whatever the
        // condition says.
        while (!done() && frames < 2000) { host.Step(); frames++; }
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds, GC.GetTotalAllocatedBytes(true) - b0, frames);
    }

    private static void Report(string what, List<(double ms, long bytes, int frames)> runs)
    {
        // Sorted so the ends are the minimum and maximum; with five runs, index 5 / 2 = 2 is the
        // true median. The frame count printed is that of the first run kept, not an average.
        var ms = runs.Select(r => r.ms).OrderBy(x => x).ToArray();
        Console.WriteLine($"  {what}: median {ms[ms.Length / 2]:0.0} ms (min {ms[0]:0.0}, max {ms[^1]:0.0}), {runs.Average(r => r.bytes) / 1024.0:0} KiB allocated, {runs[0].frames} frames of 1/60 s");
    }

    /// <summary>
    /// Climbs from the program's folder to the first parent holding the solution file, and falls
    /// back to the current directory if none does.
    /// </summary>
    private static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Wumblet.sln"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }
}
