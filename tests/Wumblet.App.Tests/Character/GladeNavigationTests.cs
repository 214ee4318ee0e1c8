/*
 * Checks the navigation mesh of the glade that GladeWorld.Build makes, first by asking for paths
 * and then by letting the character walk one. Each test steps one frame after building and before
 * it uses the mesh. Distances to a trunk are taken on the ground plane, with height dropped by
 * Flat.
 */
using System.Numerics;
using Velk.ShapesColors;
using Wumblet.App.Tests.Localisation;
using Wumblet.Engine;
using Wumblet.App.Character;

namespace Wumblet.App.Tests.Character;

public class GladeNavigationTests
{
    [Fact]
    public void APathAcrossTheMeadowGoesAroundATree()
    {
        using var env = new AppTestEnvironment(frameTime: 0.02f);
        GladeWorld.Build();
        env.Host.Step();
        var (tx, tz, _) = GladeWorld.Trees[5];
        var tree = new Vector2(tx, tz);
        // Start and goal share the tree's x and lie 2.5 before and behind it, so the straight line
        // runs through the trunk's centre.
        var from = new Vector3(tx, 0, tz - 2.5f);
        var to = new Vector3(tx, 0, tz + 2.5f);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // Start and end count as corners, so a direct path has 2 and any bend makes it more.
        Assert.True(path.CornerCount > 2, "a straight line would cross the trunk");
        // Every leg keeps clear of the trunk (radius 0.35, grown by the agent radius 0.45).
        var corners = path.Corners;
        // The limit of 0.75 sits just under 0.35 + 0.45 = 0.8, which leaves a little slack for the
        // mesh's outline.
        for (int i = 1; i < corners.Length; i++)
            Assert.True(DistanceToSegment(tree, Flat(corners[i - 1]), Flat(corners[i])) > 0.75f, $"leg {i} passes the trunk");
    }

    [Fact]
    public void TheFloorIsNamedWalkableAndTheStageIsReachedOverALink()
    {
        using var env = new AppTestEnvironment(frameTime: 0.02f);
        var world = GladeWorld.Build();
        env.Host.Step();
        Assert.Equal(GladeWorld.FloorName, world.Floor.GameObject.Name);
        Assert.Equal(0, NavMesh.GetAreaFromName("Walkable"));
        Assert.True(NavMesh.SamplePosition(GladeWorld.StageCenter + new Vector3(0, 1, 0), out var onStage, 2f));
        Assert.Equal(GladeWorld.StageHeight, onStage.Position.Y, 3);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, -2), onStage.Position, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // Nothing is walkable far outside the meadow.
        Assert.False(NavMesh.SamplePosition(new Vector3(20, 0, 20), out _, 2f));
    }

    [Fact]
    public void TheCharacterWalksAroundTheTreeToTheOtherSide()
    {
        using var env = new AppTestEnvironment(frameTime: 0.02f);
        GladeWorld.Build();
        var (tx, tz, _) = GladeWorld.Trees[5];
        var c = WumbletModel.Create(new Vector3(tx, 0, tz - 2.5f));
        env.Host.Step();
        var target = new Vector3(tx, 0, tz + 2.5f);
        c.SetDestination(target);
        float closest = float.MaxValue;
        // The limit of 1500 frames is 30 seconds at 0.02 each, so a character that gets stuck
        // fails the test instead of looping on.
        for (int i = 0; i < 1500 && !c.destinationReached; i++)
        {
            env.Host.Step();
            closest = MathF.Min(closest, Vector2.Distance(Flat(c.Transform.Position), new Vector2(tx, tz)));
        }
        Assert.True(c.destinationReached);
        Assert.True(closest > 0.6f, $"came within {closest} of the trunk");
        Assert.True(Vector3.Distance(c.Transform.Position, target) < 0.4f);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// Projects p onto the line and clamps t to the segment; a segment of zero length uses t = 0
    /// and so measures to a. With a (0,0), b (2,0) and p (5,4), t is 10 / 4 = 2.5, clamped to 1,
    /// and the distance to b is 5.
    /// </summary>
    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
