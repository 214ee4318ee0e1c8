using System.Numerics;
using Velk.ShapesColors;
using Wumblet.App.Activities.ShapesColours;
using Wumblet.Engine;

namespace Wumblet.App.Tests.ShapesColours;

/// <summary>How the items of a bucket level lie before the child: each face whole, turned to the camera, the right way up.</summary>
public sealed class BucketItemViewTests
{
    public static TheoryData<int, int, int> Screens => new() { { 1280, 720, 4 }, { 1024, 768, 6 }, { 2520, 1080, 5 } };

    /// <summary>
    /// With the bucket levels' camera (above and in front, 36 degrees down), every item lies face up on the sand: its
    /// face turned to the camera by well over half (the cosine of face normal and view above 0.65, where lying flat gives 0.59), nothing of it under
    /// the sand, its top pointing along the view (give or take the few degrees of play, at the sides as in the middle), and its face at least a tenth of the screen's height across.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_item_shows_its_whole_face_to_the_camera(int width, int height, int items)
    {
        using var rig = new LevelRig(width, height);
        var level = new BucketShapeLevelParameters
        {
            labelTextures = LevelRig.Swatches(5),
            shapesPrefabsPool = Enumerable.Range(0, 5).Select(ShapesTemplates.ShapeTemplate).ToArray(),
            shapesColorTextures = LevelRig.Swatches(7),
            noOfBuckets = 2,
            noOfShapeItems = items,
            cameraSettings = new CameraSettings { position = new Vector3(0f, 10.5f, -13.5f), eulerAngles = new Vector3(36f, 0f, 0f), orthographicSize = 7.4f },
        };
        rig.Play(level);
        rig.App.Step(120);
        var cam = rig.Camera;
        var toCamera = -cam.Transform.Forward;
        Assert.Equal(items, level.shapes.Count);
        foreach (var item in level.shapes)
        {
            var t = item.Transform;
            float facing = Vector3.Dot(t.Up, toCamera);
            Assert.True(facing > 0.65f, $"{item.GameObject.Name} turns its face to the camera (cosine {facing:0.00})");
            var bounds = item.shapeRenderer!.Bounds;
            Assert.True(bounds.Min.Y > -0.02f, $"{item.GameObject.Name} lies on the sand, not in it (lowest point {bounds.Min.Y:0.00})");
            // The camera is orthographic: every item turns along its view, the ones at the sides as the one in the middle.
            var away = Vector3.Normalize(cam.Transform.Forward with { Y = 0f });
            var top = Vector3.Normalize(t.Forward with { Y = 0f });
            Assert.True(Vector3.Dot(top, away) > MathF.Cos(11f * MathF.PI / 180f), item.GameObject.Name + " is the right way up: its top points away from the camera");
            var a = cam.WorldToScreenPoint(new Vector3(bounds.Min.X, 0f, bounds.Center.Z));
            var b = cam.WorldToScreenPoint(new Vector3(bounds.Max.X, 0f, bounds.Center.Z));
            Assert.True(MathF.Abs(b.X - a.X) >= 0.1f * height, $"{item.GameObject.Name} is {MathF.Abs(b.X - a.X):0} pixels across");
        }
    }
}
