using Velk.ShapesColors;
using Wumblet.App.Activities.ShapesColours;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.Bench;

/// <summary>
/// A steady frame of the heaviest of the pattern, pillars, size-grass and bridge kinds: a size-grass level of two
/// types in three sizes (six grass holes, eighteen items), five holes full with their flowers swaying and the title
/// character looking about, while a finger carries an item back and forth over the row; update and recording.
/// </summary>
public static class ShapesKindsBenchmark
{
    private static SizeGrassLevelParameters Level()
    {
        var level = new SizeGrassLevelParameters
        {
            noOfHoleShapeTypes = 2,
            noOfSizesPerHoleShapeType = 3,
            noOfShapeItemsPerHole = 3,
            flowerPrefabs = Enumerable.Range(0, GrassTemplates.FlowerKinds).Select(GrassTemplates.Flower).ToArray(),
        };
        for (int e = 0; e < 2; e++)
        {
            int entry = e;
            level.holesAndShapes.Add(new SizeGrassLevelParameters.SizedHolesAndShapes
            {
                holePrefabsPool = Enumerable.Range(0, GrassTemplates.Sizes).Select(s => GrassTemplates.Hole(entry, s)).ToArray(),
                shapePrefabsPool = Enumerable.Range(0, GrassTemplates.Sizes).Select(s => GrassTemplates.Item(entry, s)).ToArray(),
            });
        }
        return level;
    }

    public static void Run()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 1, width: 1280, height: 720);
        var level = ShapesBench.Load(host, Level, 8f);
        // Every hole but the last is filled (its flower grows); one item of the last hole is carried by the finger.
        var last = level.holes[^1];
        foreach (var hole in level.holes.Where(h => h != last))
            while (hole.content.Count < hole.capacity)
                level.ShapePlacedSuccessfully(level.shapes.First(s => s.draggable && s.matchingShapeIndex == hole.matchingShapeIndex && s.matchingSizeIndex == hole.matchingSizeIndex), hole, true);
        host.StepSeconds(3f);
        var cam = MainCamera.Instance!.camera!;
        var shape = level.shapes.First(s => s.draggable);
        // The finger sways along the row of holes, so every hole is tested for snapping and the item snaps in turn.
        ShapesBench.MeasureSway(host, "size-grass level", cam.WorldToScreenPoint(shape.Transform.Position),
            cam.WorldToScreenPoint(level.holes[0].SnapTarget.Position), cam.WorldToScreenPoint(last.SnapTarget.Position), 0.03f);
    }
}
