using System.Diagnostics;
using Tallowick.DotsTransition;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.Bench;

/// <summary>
/// The dots transition at 1280 × 720 and 60 fps: a full rain (the whole pool dropped over 2 s into the container on top
/// of the base dots; whole rains repeated to a steady state) and the filled screen at rest after it (steady frames):
/// cost per frame of the update (physics, routines) and of recording the draw inside those frames, and bytes per frame.
/// </summary>
public static class DotsBenchmark
{
    public static void Run()
    {
        Application.DataPath = Path.Combine(AppContext.BaseDirectory, "resources");
        using var host = new HeadlessHost(1f / 60f, seed: 1, width: 1280, height: 720);
        var controller = UIDotsController.Instance;
        controller.Initialize();
        host.Step(3);
        var dots = controller.DotsEffectView!;
        dots.BringBaseDots();
        host.Step(150);
        Console.WriteLine($"{dots.baseDots.Length} base dots, a pool of {dots.dotsPool.Length}");

        var timer = RecordTimer.Install(host.Runtime);
        void Step() => host.Step();
        for (int round = 0; round < 2; round++)
        {
            // The rain is a scenario (its cost follows the dots in flight): whole rains, steady state over runs.
            var (rain, warm) = Steady.Scenario(() => Rain(host, dots), r => r.us);
            Console.WriteLine($"  rain frame (2 s, round {round + 1})        frame {rain.us,8:F1} µs {rain.bytes,9:F1} bytes/frame (median of 3 rains after {warm:F1} s warm-up)");
        }
        dots.FillScreen();
        host.Step(400); // fallen and settled
        Console.WriteLine($"  filled, at rest: frame              {Steady.Measure(Step)}");
        Console.WriteLine($"  filled, at rest: record only        {timer.Measure(Step)}");
        // The same resting screen without the physics step: what the dots' own code and the draw cost.
        Physics2D.AutoSimulation = false;
        Console.WriteLine($"  filled, physics step off: frame     {Steady.Measure(Step)}");
        Physics2D.AutoSimulation = true;
        dots.ClearScreen(true, Velk.Core.UI.Navigation.UIOverlayTransitionType.FORWARD);
        host.Step(200);
    }

    /// <summary>One full rain from an empty screen (120 frames) and the clear after it; the rain's time and bytes per frame.</summary>
    private static (double us, double bytes) Rain(HeadlessHost host, DotsEffect dots)
    {
        dots.FillScreen();
        long b0 = GC.GetTotalAllocatedBytes(true);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < 120; i++) host.Step();
        sw.Stop();
        long bytes = GC.GetTotalAllocatedBytes(true) - b0;
        dots.ClearScreen(true, Velk.Core.UI.Navigation.UIOverlayTransitionType.FORWARD);
        host.Step(200);
        return (sw.Elapsed.TotalMilliseconds * 1000 / 120, bytes / 120.0);
    }
}
