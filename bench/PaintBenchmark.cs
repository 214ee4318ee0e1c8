/*
 * Measures brush painting on the collage scene in three stages that share one host, one material
 * and one list of 500 screen points. The points are projected through the scene's camera once, so
 * each stage feeds the strokes the screen positions a finger would give. The stages run in order:
 * a whole stroke built and thrown away, a canvas holding 500 short strokes, then one stroke
 * growing by a point per frame after those 500 are deleted.
 */
using System.Numerics;
using Velk.CreativePlay;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.App.Core.Painting;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Rendering;

namespace Wumblet.Bench;

/// <summary>
/// Painting on the collage: a brush stroke of 500 points built and recorded, a steady frame with 500 strokes on the
/// canvas, and a frame while a stroke grows under the finger (its bytes are the cost of painting per frame).
/// </summary>
public static class PaintBenchmark
{
    /// <summary>
    /// Sweeps left to right in rows of 100 points, 0.12 apart, each row 1.4 above the last with a
    /// sine wobble of up to 0.3. Point 250 is in row 2 at x = -6 + 50 × 0.12 = 0, around y = -0.2.
    /// </summary>
    private static Vector2 Path(int i) => new(-6f + (i % 100) * 0.12f, -3f + (i / 100) * 1.4f + 0.3f * MathF.Sin(i * 0.35f));

    public static void Run()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 1, width: 1280, height: 720);
        host.Runtime.Scenes.Register("Bench", _ => CreativePlayScene.Build());
        host.Runtime.RunAsCurrent(() => host.Runtime.Scenes.LoadScene("Bench"));
        host.Step(5);
        var sr = host.Runtime.GetService<SceneRenderer>()!;
        Material? material = null;
        var screen = new Vector2[500];
        host.Runtime.RunAsCurrent(() =>
        {
            material = new Material(Shader.Find("Unlit/Transparent")!) { MainTexture = BrushTextures.Make(BrushTextures.Kind.Brush) };
            var cam = MainCamera.Existing!.mainCamera!;
            for (int i = 0; i < screen.Length; i++)
            {
                var s = cam.WorldToScreenPoint(new Vector3(Path(i), 0f));
                screen[i] = new Vector2(s.X, s.Y);
            }
        });

        PaintToolState.BrushStroke Build()
        {
            var stroke = new PaintToolState.BrushStroke(0.5f, material!, Color.Hex("#4FB3F0"));
            stroke.StartStroke(screen[0]);
            foreach (var p in screen) stroke.UpdateStroke(p);
            stroke.RecalculateBounds();
            return stroke;
        }

        host.Runtime.RunAsCurrent(() =>
        {
            // Deleting the stroke inside the measured call keeps strokes from piling up, so each
            // call records the same amount of work.
            Console.WriteLine($"a 500-point stroke built and recorded:      {Steady.Measure(() => { var s = Build(); sr.Record(); s.Delete(); })}");
        });

        var strokes = new List<PaintToolState.BrushStroke>();
        host.Runtime.RunAsCurrent(() =>
        {
            for (int i = 0; i < 500; i++)
            {
                var s = new PaintToolState.BrushStroke(0.4f, material!, Color.Hex("#F25C9A"));
                // The start wraps at 480 so that the 20 points taken from it stay in the array:
                // the highest index is 479 + 19 = 498.
                s.StartStroke(screen[i % 480]);
                for (int k = 0; k < 20; k++) s.UpdateStroke(screen[(i % 480) + k]);
                s.RecalculateBounds();
                strokes.Add(s);
            }
        });
        host.Step(10);
        Console.WriteLine($"collage frame, 500 strokes (update + record): {Steady.Measure(() => host.Step())}");

        // Both live outside the measured lambda because the stroke must carry on from one call to
        // the next. After 500 points it is deleted and a new one starts, which bounds its length.
        PaintToolState.BrushStroke? live = null;
        int next = 0;
        host.Runtime.RunAsCurrent(() =>
        {
            foreach (var s in strokes) s.Delete();
        });
        host.Step(2);
        Console.WriteLine($"frame while a stroke grows (update + record): {Steady.Measure(() => host.Runtime.RunAsCurrent(() =>
        {
            if (live is null || next >= screen.Length)
            {
                live?.Delete();
                live = new PaintToolState.BrushStroke(0.5f, material!, Color.Hex("#6CC551"));
                live.StartStroke(screen[0]);
                next = 0;
            }
            live.UpdateStroke(screen[next++]);
            host.Step();
        }))}");
    }
}
