using System.Numerics;
using Wumblet.App;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Rendering;

namespace Wumblet.Bench;

/// <summary>
/// A steady frame of the decorate scene with 100 tissue strokes on a letter (the stroke limit): the app booted on the
/// scene with the demo letter, the strokes drawn by scripted drags, then update and recording of the draw commands,
/// with the strokes of a letter.
/// </summary>
public static class DecorateFrameBenchmark
{
    public static void Run()
    {
        BenchApp.InTempFolder("decorate", persistent =>
        {
            var options = new AppOptions();
            options.ConfigOverrides.Add(new("Debug.StartScene", "SCN_DecorateActivity"));
            options.ConfigOverrides.Add(new("Debug.Decorate", "B"));
            AppOptions.Current = options;
            using var host = new HeadlessHost(1f / 60f, seed: 1, width: 1280, height: 720);
            AppBootstrap.Boot(host.Runtime, options);
            host.StepSeconds(3f);
            var rnd = new Random(3);
            for (int s = 0; s < 100; s++)
            {
                var p = new Vector2(300 + rnd.Next(680), 160 + rnd.Next(400));
                host.Post(InputEvent.TouchDown(0, p.X, p.Y));
                host.Step();
                for (int i = 0; i < 6; i++)
                {
                    p += new Vector2(rnd.Next(-40, 41), rnd.Next(-40, 41));
                    host.Post(InputEvent.TouchMove(0, p.X, p.Y));
                    host.Step();
                }
                host.Post(InputEvent.TouchUp(0, p.X, p.Y));
                host.Step(2);
            }
            host.StepSeconds(1f);
            int strokes = host.Runtime.Scenes.FindFirst<Velk.RUR123.PaintTool.DecoratorController>(false)?.paintToolState?.brushStrokes.Count ?? 0;
            Console.WriteLine($"decorate strokes on the paper: {strokes}");
            void Frame() => host.Step();
            Console.WriteLine($"decorate frame, 100 strokes (update + record): {Steady.Measure(Frame)}");
            var sr = host.Runtime.GetService<SceneRenderer>()!;
            Console.WriteLine($"decorate record only:                         {Steady.Measure(() => sr.Record())}");
        });
    }
}
