using System.Numerics;
using Velk.CreativePlay;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Rendering;

namespace Wumblet.Bench;

/// <summary>
/// Creative play: a steady frame of the collage scene with 30 cut-outs on the canvas (each with its drop shadow),
/// the frame's recording alone, the triangulation of a finger-drawn outline of 300 points, and one finger move of
/// the scissors along a line of 300 points (the crossing test runs over the whole line).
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
        Console.WriteLine($"collage record only:                         {RecordTimer.Install(host.Runtime).Measure(() => host.Step())}");
        var outline = Wobbly(300, 3f, Vector2.Zero, 7).ToArray();
        Console.WriteLine($"triangulate a 300-point outline:             {Steady.Measure(() => Geometry.Triangulate(outline))}");
        host.Runtime.RunAsCurrent(() =>
        {
            // An open spiral that never crosses itself; the finger wobbles at its end without fixing new points.
            var scissors = new ScissorsToolState(null, null) { screenToWorld = p => p, worldToScreen = p => p };
            scissors.InitState();
            for (int i = 0; i < 300; i++)
            {
                float a = i * 0.1f, r = 0.5f + 0.02f * i;
                scissors.drawnLine.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
            scissors.tracing = true;
            var end = scissors.drawnLine[^2];
            scissors.prevVertPos = end;
            scissors.prevVector = new Vector3(Vector2.Normalize(end - scissors.drawnLine[^3]), 0f);
            var dir = new Vector2(scissors.prevVector.X, scissors.prevVector.Y);
            int k = 0;
            Console.WriteLine($"scissors finger move, 300-point line:        {Steady.Measure(() => scissors.HandleTouch(TouchPhase.Moved, end + dir * (0.03f + 0.01f * (k++ & 1))))}");
        });
    }

    private static Texture2D Solid(Color c)
    {
        var t = new Texture2D(64, 64);
        t.Fill(c);
        t.Apply();
        return t;
    }
}
