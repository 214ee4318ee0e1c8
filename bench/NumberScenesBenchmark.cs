using Wumblet.App;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Rendering;

namespace Wumblet.Bench;

/// <summary>
/// A steady frame of each number scene (number quantity, fruity numbers, count number) with its props running:
/// the app booted on the scene, the number presented, the props (ants walking, the bird, the star) animating, and
/// in the count scene a coin waiting at the dispenser with its hint; update and recording of the draw commands.
/// </summary>
public static class NumberScenesBenchmark
{
    public static void Run()
    {
        foreach (var scene in new[] { "SCN_123_NumberQuantity", "SCN_123_FruityNumbers", "SCN_123_CountNumber" })
        {
            BenchApp.InTempFolder("numbers", persistent =>
            {
                var options = new AppOptions();
                options.ConfigOverrides.Add(new("Debug.StartScene", scene));
                AppOptions.Current = options;
                using var host = new HeadlessHost(1f / 60f, seed: 1, width: 1280, height: 720);
                AppBootstrap.Boot(host.Runtime, options);
                host.StepSeconds(9f);
                void Frame() => host.Step();
                Console.WriteLine($"{scene} frame (update + record): {Steady.Measure(Frame)}");
                Console.WriteLine($"{scene} record only:          {RecordTimer.Install(host.Runtime).Measure(Frame)}");
            });
        }
    }
}
