using System.Diagnostics;
using Velk.Core.UI.Navigation;
using Velk.Main;
using Wumblet.App;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Rendering;
using Wumblet.App.Hub;
using Wumblet.App.Shell;

namespace Wumblet.Bench;

/// <summary>
/// The main menu as the app runs it (booted app, 1280 × 720, 60 fps): start-up from the boot call to the hub's first
/// frame and to its first interactive frame (the overlay has uncovered far enough to take touches; the splash skipped
/// with "Debug.StartScene"), then a steady hub frame with the character walking between two places, the world, the
/// signs and the base dots: update cost, draw-recording cost and bytes allocated per frame.
/// </summary>
public static class HubBenchmark
{
    public static void Run()
    {
        BenchApp.InTempFolder("hub", persistent =>
        {
            var options = new AppOptions();
            options.ConfigOverrides.Add(new("Debug.StartScene", HubScene.SceneName));
            AppOptions.Current = options;
            using var host = new HeadlessHost(1f / 60f, seed: 1, width: 1280, height: 720);

            var sw = Stopwatch.StartNew();
            AppBootstrap.Boot(host.Runtime, options);
            host.Step();
            double firstFrame = sw.Elapsed.TotalMilliseconds;
            bool interactive = false;
            UIOverlay.Instance.ShowContentTransitionEnded.AddListener((_, _) => interactive = true);
            int frames = 1;
            while (!interactive && frames < 1000) { host.Step(); frames++; }
            double toInteractive = sw.Elapsed.TotalMilliseconds;
            Console.WriteLine($"start-up: boot to the hub's first frame {firstFrame,8:F1} ms; to its first interactive frame {toInteractive,8:F1} ms ({frames} frames of 1/60 s stepped as fast as they run)");

            var wumblet = Velk.ShapesColors.WumbletController.Instance!;
            var a = new System.Numerics.Vector3(-2.5f, 0, -1.2f);
            var b = new System.Numerics.Vector3(2.4f, 0, -3f);
            bool toA = true;
            void KeepWalking()
            {
                if (!wumblet.destinationReached) return;
                wumblet.SetDestination(toA ? a : b);
                toA = !toA;
            }
            for (int i = 0; i < 300; i++) { KeepWalking(); host.Step(); }

            var update = Steady.Measure(() => { KeepWalking(); host.Step(); });
            Console.WriteLine($"hub frame (update + record): {update}");
            var record = RecordTimer.Install(host.Runtime).Measure(() => { KeepWalking(); host.Step(); });
            Console.WriteLine($"hub record only:             {record}");

            // The hub built again, as on coming back from an activity: the frame of the scene change (an empty scene
            // between), its art made anew (as before it was kept per runtime) and kept, in turn.
            var anew = new List<double>();
            var kept = new List<double>();
            long anewBytes = 0, keptBytes = 0;
            for (int i = 0; i < 10; i++)
            {
                host.Runtime.Scenes.LoadScene(AppBootstrap.EmptyScene);
                host.Step(3);
                if (i % 2 == 0) Wumblet.App.Core.BuiltArt.Of(Wumblet.App.Core.AppRuntimeContext.For(host.Runtime)).Forget();
                host.Runtime.Scenes.LoadScene(HubScene.SceneName);
                long b0 = GC.GetTotalAllocatedBytes(true);
                var t = Stopwatch.StartNew();
                host.Step();
                (i % 2 == 0 ? anew : kept).Add(t.Elapsed.TotalMilliseconds);
                if (i % 2 == 0) anewBytes += GC.GetTotalAllocatedBytes(true) - b0; else keptBytes += GC.GetTotalAllocatedBytes(true) - b0;
                host.Step(3);
            }
            anew.Sort();
            kept.Sort();
            Console.WriteLine($"hub built again (the frame of the scene change), median / least of 5: art made anew {anew[2],6:F1} / {anew[0],6:F1} ms, art kept {kept[2],6:F1} / {kept[0],6:F1} ms; allocated {anewBytes / 5 / 1e6:F1} / {keptBytes / 5 / 1e6:F1} MB; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        });
    }
}
