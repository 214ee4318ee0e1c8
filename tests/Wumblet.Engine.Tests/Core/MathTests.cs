/*
 * Fixes the conventions of the engine's math helpers: Euler angles in degrees, a left-handed
 * space, halves rounded to even, and the ends of random ranges. Most tests compare a direct call
 * with known numbers, to a few decimals because of float error. The transform test needs a live
 * HeadlessHost, since it builds game objects.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Wumblet.Engine.Tests.Core;

public class MathTests
{
    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(350, 200, 5)]
    [InlineData(10, 0, 270)]
    public void EulerAnglesRoundTripIntoZeroTo360(float x, float y, float z)
    {
        var e = Quat.ToEuler(Quat.Euler(x, y, z));
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void ConventionIsLeftHandedYUpZForward()
    {
        // A quarter turn about y turns forward into right.
        var v = Vector3.Transform(Vec3.Forward, Quat.Euler(0, 90, 0));
        Assert.Equal(1f, v.X, 4);
        Assert.Equal(0f, v.Z, 4);
        var look = Quat.LookRotation(Vec3.Right);
        Assert.True(Quat.Angle(look, Quat.Euler(0, 90, 0)) < 0.01f);
        // The sign follows the same left-handed turn: right is +90 from forward about up, so left
        // is -90.
        Assert.Equal(-90f, Vec3.SignedAngle(Vec3.Forward, Vec3.Left, Vec3.Up), 3);
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    public void RoundingTakesHalvesToEven(float v, int expected) => Assert.Equal(expected, Mathx.RoundToInt(v));

    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    [InlineData(0, 540, 180)]
    public void DeltaAngleIsShortestSignedDifference(float a, float b, float expected) => Assert.Equal(expected, Mathx.DeltaAngle(a, b), 3);

    [Fact]
    public void TransformHierarchyComposesPositionRotationAndScale()
    {
        using var h = new Hosting.HeadlessHost();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quat.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        // Without worldPositionStays the child keeps its local values and takes on the parent's
        // position, turn and scale.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        var p = child.Transform.Position;
        // Local (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved by 10, which gives
        // x = 12.
        Assert.Equal(12f, p.X, 3);
        Assert.Equal(0f, p.Z, 3);
        child.Transform.SetParent(null, worldPositionStays: true);
        Assert.Equal(12f, child.Transform.Position.X, 3);
        // Detaching with the world pose kept moves the parent's scale and turn into the child's
        // own local values.
        Assert.Equal(2f, child.Transform.LocalScale.X, 3);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void SmoothDampSettlesOnTheTargetWithoutOvershoot()
    {
        float v = 0, x = 0, max = 0;
        // 300 steps of 1/60 s make 5 s, far longer than the 0.3 s smoothing time. The maximum is
        // tracked because the end value alone would hide an overshoot.
        for (int i = 0; i < 300; i++) { x = Mathx.SmoothDamp(x, 10, ref v, 0.3f, 1f / 60f); max = MathF.Max(max, x); }
        Assert.Equal(10f, x, 2);
        Assert.True(max <= 10f + 1e-3f);
    }

    [Fact]
    public void RandomRangesFollowTheirEnds()
    {
        Rng.InitState(4);
        for (int i = 0; i < 1000; i++)
        {
            int n = Rng.Range(0, 3);
            Assert.InRange(n, 0, 2);
            Assert.InRange(Rng.Range(1f, 2f), 1f, 2f);
        }
        // The upper end is exclusive for integers. An empty or reversed range gives back the first
        // argument instead of throwing.
        Assert.Equal(5, Rng.Range(5, 5));
        Assert.Equal(5, Rng.Range(5, 2));
        Assert.Equal(2f, Rng.Range(2f, 1f));
    }
}
