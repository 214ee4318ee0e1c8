using System.Diagnostics;
using Tallowick.DotsTransition;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.Bench;

/// <summary>
/// The dots transition at 1280 × 720 and 60 fps: a full rain (the whole pool dropped over 2 s into the container on top
/// of the base dots) and the filled screen after it: cost per frame of the update (physics, routines) and of recording
/// the draw, and bytes allocated per steady frame.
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

        var renderer = host.Runtime.GetService<Wumblet.Engine.Rendering.SceneRenderer>()!;
        for (int round = 0; round < 3; round++)
        {
            dots.FillScreen();
            Measure($"rain frame (round {round + 1}, 2 s)", 120, host, renderer);
            Measure($"filled, settling (round {round + 1})", 180, host, renderer);
            Measure($"filled, at rest (round {round + 1})", 300, host, renderer);
            if (round == 2)
            {
                // The same resting screen without the physics step: what the dots' own code and the draw cost.
                Physics2D.AutoSimulation = false;
                Measure("filled, physics step off", 300, host, renderer);
                Physics2D.AutoSimulation = true;
            }
            dots.ClearScreen(true, Velk.Core.UI.Navigation.UIOverlayTransitionType.FORWARD);
            host.Step(200);
        }
    }

    private static void Measure(string name, int frames, HeadlessHost host, Wumblet.Engine.Rendering.SceneRenderer renderer)
    {
        var whole = new Stopwatch();
        var draw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            whole.Start();
            host.Step();
            whole.Stop();
            draw.Start();
            renderer.Record();
            draw.Stop();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double frame = whole.Elapsed.TotalMilliseconds * 1000 / frames, record = draw.Elapsed.TotalMilliseconds * 1000 / frames;
        Console.WriteLine($"  {name,-34} frame {frame,8:F1} µs (of which draw record ~{record,7:F1} µs) {bytes / (double)frames,9:F1} bytes/frame");
    }
}
