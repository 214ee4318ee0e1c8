/*
 * Boots the app at several window shapes, builds the coding stage, puts its camera at the top view
 * and projects the corners of each touchable prop's collider box onto the screen.
 */
using System.Numerics;
using Wumblet.App.Activities.Coding;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Coding;

/// <summary>The meadow's props that answer a touch stand wholly inside the window, seen from the top view, at every shape.</summary>
public class CodingMeadowTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2520, 1080)]
    [InlineData(1920, 1080)]
    public void Every_tree_and_mushroom_is_inside_the_window_seen_from_the_top_view(int width, int height)
    {
        using var app = new AppTestHost();
        // The size is set before booting, so the app starts with the window shape under test.
        Screen.SetSize(width, height);
        app.Boot();
        app.Step(2);
        var stage = CodingStage.Build();
        stage.Camera.Transform.Position = CodingModels.TopViewPosition;
        stage.Camera.Transform.LookAt(CodingModels.TopViewTarget);
        app.Step();
        var props = stage.Root.GetComponentsInChildren<BoxCollider>().Where(c => c.GameObject.Name is "Tree" or "Mushroom").ToList();
        // Without the count, a stage with no matching props would pass the loop unchecked.
        Assert.Equal(4, props.Count);
        foreach (var c in props)
        {
            var b = c.Bounds;
            for (int i = 0; i < 8; i++)
            {
                // The three bits of i choose the minimum or maximum on each axis: i = 5 gives
                // Max.X, Min.Y and Max.Z.
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var s = stage.Camera.WorldToScreenPoint(corner);
                Assert.True(s.X >= 0 && s.X <= width && s.Y >= 0 && s.Y <= height,
                    $"{c.GameObject.Name} at {c.Transform.Position} reaches out of the {width}x{height} window: a corner at ({s.X:0},{s.Y:0})");
            }
        }
    }
}
