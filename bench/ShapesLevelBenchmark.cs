using Velk.ShapesColors;
using Wumblet.App.Activities.ShapesColours;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.Bench;

/// <summary>
/// A steady frame of a shape-sorter level (four holes, a distractor, the title character walked in and looking about,
/// a shape carried back and forth over the holes by a finger), update and recording; and the generation of such a
/// level (build, then its objects cleared and the frame that removes them).
/// </summary>
public static class ShapesLevelBenchmark
{
    private static BasicShapesLevelParameters Level() => new()
    {
        shapesPrefabsPool = Enumerable.Range(0, 5).Select(ShapesTemplates.ShapeTemplate).ToArray(),
        holePrefabsPool = Enumerable.Range(0, 5).Select(ShapesTemplates.HoleTemplate).ToArray(),
        shapesColorTextures = Enumerable.Range(0, 6).Select(i => new Texture2D(8, 8) { Name = "c" + i }).ToArray(),
        holesColorTextures = Enumerable.Range(0, 6).Select(i => new Texture2D(8, 8) { Name = "h" + i }).ToArray(),
        noOfHoles = 4,
        noOfHoleTypes = 4,
        noOfShapeDistractors = 1,
        matchColor = true,
        noOfDifferentColors = 3,
        noOfColorDistractors = 1,
    };

    public static void Run()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 1, width: 1280, height: 720);
        var level = ShapesBench.Load(host, Level, 12f);
        var cam = MainCamera.Instance!.camera!;
        var a = cam.WorldToScreenPoint(level.shapes[0].Transform.Position);
        // The finger sways between the shape's place and a hole, so snapping and the smoothed depth both run.
        ShapesBench.MeasureSway(host, "shapes level", a, a, cam.WorldToScreenPoint(level.holes[^1].SnapTarget.Position), 0.05f);
        host.Post(InputEvent.TouchUp(0, a.X, Screen.Height - a.Y));
        host.StepSeconds(1f);
        var gen = Level();
        void Generate()
        {
            gen.BuildLevel();
            CloneObjectsController.Instance.Clear();
            host.Step();
        }
        Console.WriteLine($"shapes level generation (+ clear, frame): {Steady.Measure(Generate)}");
    }
}
