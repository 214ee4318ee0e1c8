/*
 * Measures how long the bookshelf scene takes to appear, by swapping generated books into the
 * running app's catalogue and loading the scene afresh. Run boots the app once in a temporary
 * folder, waits for the catalogue, then times four loads per book count, stepping frames until
 * Built sees a child in the shelf's first row. The catalogue instance is shared state, so its list
 * is replaced before the loads that read it.
 */
using System.Diagnostics;
using Velk.Books;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.App.Reader;

namespace Wumblet.Bench;

/// <summary>
/// The two-row bookshelf with 10, 100, 1,000 and 5,000 books in the catalogue: from the scene load to the shelf's
/// first frame with its covers, in milliseconds and bytes allocated (median of three runs after one warm-up).
/// </summary>
public static class ShelfBenchmark
{
    public static void Run()
    {
        var temp = Path.Combine(Path.GetTempPath(), "wumblet-bench-shelf-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            Application.PersistentDataPath = temp;
            Application.DataPath = Path.Combine(AppContext.BaseDirectory, "resources");
            var options = new AppOptions();
            options.ConfigOverrides.Add(new("Debug.StartScene", "SCN_Empty"));
            AppOptions.Current = options;
            using var host = new HeadlessHost(1f / 60f, seed: 1);
            Wumblet.App.AppBootstrap.Boot(host.Runtime, options);
            host.StepUntil(() => BookCatalogue.HasInstance && BookCatalogue.Instance.IsLoaded, 600);
            foreach (int count in new[] { 10, 100, 1000, 5000 })
            {
                BookCatalogue.Instance.Books = Books(count);
                var runs = new List<(double ms, long bytes)>();
                for (int run = 0; run < 4; run++)
                {
                    // Leaving the shelf first makes Built turn false again; otherwise the wait
                    // below could end on the previous run's row.
                    host.Runtime.Scenes.LoadScene("SCN_Empty");
                    host.Step(2);
                    GC.Collect();
                    long b0 = GC.GetTotalAllocatedBytes(precise: true);
                    var sw = Stopwatch.StartNew();
                    host.Runtime.Scenes.LoadScene(BookshelfScenes.Shelf);
                    int frames = 0;
                    // The wait ends after 600 frames at the latest, and the one extra frame after
                    // it is part of the measured time and bytes.
                    while (frames < 600 && !Built()) { host.Step(); frames++; }
                    host.Step();
                    sw.Stop();
                    if (run > 0) runs.Add((sw.Elapsed.TotalMilliseconds, GC.GetTotalAllocatedBytes(precise: true) - b0));
                }
                // Run 0 is dropped, so three sorted times remain and index 3 / 2 = 1 is the
                // median.
                var ms = runs.Select(r => r.ms).OrderBy(x => x).ToArray();
                Console.WriteLine($"  shelf of {count} books: median {ms[ms.Length / 2]:0.0} ms (min {ms[0]:0.0}, max {ms[^1]:0.0}), {runs.Average(r => r.bytes) / 1048576.0:0.0} MiB allocated");
            }
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before this delete
            // runs.
            try { Directory.Delete(temp, true); } catch (IOException) { }
        }
    }

    private static bool Built() =>
        GameObject.FindInScenes<BookshelfManager>() is { Shelf1BookHolder: { } row } && row.Transform.ChildCount > 0;

    /// <summary>
    /// Book 4, for example, gets difficulty 1 + 4 % 3 = 2 and, being even, the category
    /// ReadAboutTheWorld.
    /// </summary>
    private static List<BookItem> Books(int count) => Enumerable.Range(0, count).Select(i =>
    {
        var item = new BookItem
        {
            BookName = "Book " + i, BookID = "velk.books.bench" + i, Difficulty = 1 + i % 3, AssetBundleName = "label_bench" + i,
            Category = i % 2 == 0 ? BookCategory.ReadAboutTheWorld : BookCategory.LearnToRead,
        };
        item.ReaderConfiguration.EntryPoint = "bench" + i + "/book.xml";
        item.ReaderConfiguration.MountFS.Add("bench" + i);
        return item;
    }).ToList();
}
