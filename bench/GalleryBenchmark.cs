using System.Globalization;
using Velk.CreativePlay;
using Wumblet.App;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.Bench;

/// <summary>
/// The gallery of the arts section as the app runs it (booted app, 1280 × 720, 60 fps) with indexes of 1,000, 5,000
/// and 10,000 entries: its page build (the enable step: index read, pages and thumbnails made, carousel set up, then
/// the frame that follows) and a frame of the gallery at rest. The entries name no files: the build is measured, not
/// the decoding. The time per entry of the build stays flat as the index grows, and the frame at rest stays the same.
/// </summary>
public static class GalleryBenchmark
{
    public static void Run()
    {
        BenchApp.InTempFolder("gallery", persistent =>
        {
            var options = new AppOptions();
            options.ConfigOverrides.Add(new("Debug.StartScene", CreatePlayArts.SceneName));
            AppOptions.Current = options;
            using var host = new HeadlessHost(1f / 60f, seed: 1, width: 1280, height: 720);
            AppBootstrap.Boot(host.Runtime, options);
            host.Step(200);
            Gallery gallery = null!;
            host.Runtime.RunAsCurrent(() => gallery = GameObject.Find("CreativePlayArtsCanvas")!.Transform.Find(Gallery.GalleryObjectName)!.GameObject.GetComponent<Gallery>()!);
            foreach (var entries in new[] { 1_000, 5_000, 10_000 })
            {
                host.Runtime.RunAsCurrent(() =>
                {
                    StoredSettings.SetString(Gallery.ListKey, string.Join(",", Enumerable.Range(1, entries).Select(n => n.ToString(CultureInfo.InvariantCulture))));
                    StoredSettings.SetInt(Gallery.CounterKey, entries);
                });
                void Build()
                {
                    host.Runtime.RunAsCurrent(() =>
                    {
                        gallery.GameObject.SetActive(false);
                        gallery.GameObject.SetActive(true);
                    });
                    host.Step();
                }
                var build = Steady.Measure(Build);
                Console.WriteLine($"gallery page build, {entries,6} entries (+ frame): {build}  = {build.MicrosecondsPerCall / entries,6:F1} µs/entry");
                host.Step(5);
                Console.WriteLine($"gallery frame at rest, {entries,6} entries:    {Steady.Measure(() => host.Step())}");
            }
        });
    }
}
