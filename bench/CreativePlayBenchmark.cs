using System.Numerics;
using Velk.CreativePlay;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Rendering;

namespace Wumblet.Bench;

/// <summary>
/// Creative play: a steady frame of the collage scene with 30 cut-outs on the canvas (each with its drop shadow),
/// the frame's recording alone, and the triangulation of a finger-drawn outline of 300 points.
/// </summary>
public static class CreativePlayBenchmark
{
    private static List<Vector2> Wobbly(int points, float radius, Vector2 centre, int seed)
    {
        var list = new List<Vector2>(points);
        for (int i = 0; i < points; i++)
        {
            float a = -2f * MathF.PI * i / points;
            float r = radius * (1f + 0.12f * MathF.Sin(a * 5f + seed) + 0.05f * MathF.Sin(a * 13f + 2 * seed));
            list.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        return list;
    }

    public static void Run()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 1, width: 1280, height: 720);
        GameObject? root = null;
        host.Runtime.Scenes.Register("Bench", _ => root = CreativePlayScene.Build());
        host.Runtime.RunAsCurrent(() => host.Runtime.Scenes.LoadScene("Bench"));
        host.Step(5);
        host.Runtime.RunAsCurrent(() =>
        {
            var canvas = CollageCanvas.Instance!;
            var palette = new TissuePallette { alpha = 0.4f, colors = new[] { Color.Hex("#7A2E2E00"), Color.Hex("#2E5A2A00") } };
            palette.tissues = new Texture2D?[] { Solid(Color.Hex("#F25C5C")), Solid(Color.Hex("#6CC551")) };
            canvas.tissuePallette = palette;
            canvas.PoolTissueMaterials(2);
            for (int i = 0; i < 30; i++)
                canvas.CutOutNewShape(Wobbly(60, 0.6f, new Vector2(-5.5f + (i % 10) * 1.2f, -3f + (i / 10) * 2f), i), i % 2);
        });
        host.Step(30);
        Console.WriteLine($"collage frame, 30 cut-outs (update + record): {Steady.Measure(() => host.Step())}");
        var sr = host.Runtime.GetService<SceneRenderer>()!;
        Console.WriteLine($"collage record only:                         {Steady.Measure(() => host.Runtime.RunAsCurrent(() => sr.Record()))}");
        var outline = Wobbly(300, 3f, Vector2.Zero, 7).ToArray();
        Console.WriteLine($"triangulate a 300-point outline:             {Steady.Measure(() => Geometry.Triangulate(outline))}");
    }

    private static Texture2D Solid(Color c)
    {
        var t = new Texture2D(64, 64);
        t.Fill(c);
        t.Apply();
        return t;
    }
}
