/*
 * Checks how the body turns a weight into segment scales and how swallowing, ear curling and
 * squeezing change its shape over time. The first class builds a row of segments with matching
 * bones and measures scales frame by frame while coroutines run. The second sets up a fuller rig
 * with ears and copied bones, whose first frame replaces the weight it was given. In both, one
 * frame has to pass after the fields are set before the scales mean anything. The first class
 * writes the body type with its namespace and the second without, so check the type when moving a
 * test.
 */
using System.Numerics;
using Velk.ShapesColors;
using Wumblet.App.Tests.Localisation;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Character;

public class WumbletBodyTests
{
    /// <summary>
    /// The values follow 1 - ((i - h) / (h + 1))², where h is n / 2 rounded down. For n = 8 the
    /// peak is at index 4, and index 0 gives 1 - (4/5)² = 0.36 while index 7 gives 1 - (3/5)² =
    /// 0.64, so an even count is lopsided. A single segment gets 1.
    /// </summary>
    [Theory]
    [InlineData(8, new[] { 0.36f, 0.64f, 0.84f, 0.96f, 1f, 0.96f, 0.84f, 0.64f })]
    [InlineData(7, new[] { 0.4375f, 0.75f, 0.9375f, 1f, 0.9375f, 0.75f, 0.4375f })]
    [InlineData(1, new[] { 1f })]
    public void TheWeightCurveIsABellOverTheSegments(int n, float[] expected)
    {
        var curve = Velk.ShapesColors.WumbletBody.ComputeWeightCurve(n);
        Assert.Equal(expected.Length, curve.Length);
        for (int i = 0; i < n; i++) Assert.Equal(expected[i], curve[i], 4);
    }

    /// <summary>
    /// Only the segments are assigned to the body. The bones have to be found under the shared
    /// root, so keep the hierarchy and the matching Body_ numbers intact when changing this helper.
    /// </summary>
    private static Velk.ShapesColors.WumbletBody Body(int n, float weight)
    {
        var root = new GameObject("body");
        var segments = new Transform[n];
        for (int i = 0; i < n; i++)
        {
            segments[i] = new GameObject("MeshSeg__Body_" + i).Transform;
            segments[i].SetParent(root.Transform, false);
            var bone = new GameObject("Body_" + i).Transform;
            bone.SetParent(root.Transform, false);
            bone.LocalPosition = new Vector3(0, 0.3f, -0.3f * i);
        }
        var body = root.AddComponent<Velk.ShapesColors.WumbletBody>();
        body.weight = weight;
        body.segments = segments;
        return body;
    }

    [Fact]
    public void SegmentsTakeTheirWeightAndFollowTheirBones()
    {
        using var env = new AppTestEnvironment(frameTime: 0.01f);
        var body = Body(7, 0.6f);
        env.Host.Step();
        // Scale is 1 plus curve times weight in x and y, with z left at 1. Segment 3 of 7 is the
        // peak, giving 1.6, and segment 1 gives 1 + 0.75 × 0.6 = 1.45.
        Assert.Equal(new Vector3(1.6f, 1.6f, 1f), body.segments[3].LocalScale);
        Assert.Equal(new Vector3(0.75f * 0.6f + 1f, 0.75f * 0.6f + 1f, 1f), body.segments[1].LocalScale);
        Assert.Equal(new Vector3(0, 0.3f, -1.5f), body.segments[5].Position);
        body.UpdateWeight(0.9f);
        // UpdateWeight rescales the segments at once but leaves the weight field as it was.
        Assert.Equal(0.6f, body.weight);
        Assert.Equal(1.9f, body.segments[3].LocalScale.X, 4);
    }

    [Fact]
    public void ASwallowWaveBulgesEachSegmentAfterTheFirstInTurnAndLeavesItAtItsWeight()
    {
        using var env = new AppTestEnvironment(frameTime: 0.01f);
        var body = Body(7, 0.5f);
        env.Host.Step();
        // Taken after the first frame, when the weight is already in the scales, so the
        // differences below measure the swallow alone.
        var rest = body.segments.Select(s => s.LocalScale).ToArray();
        var firstChange = new float?[7];
        var peak = new float[7];
        float t = 0f;
        body.StartCoroutine(body.Swallow());
        for (int f = 0; f < 80; f++)
        {
            // Scales are sampled before each step, so a change made as the coroutine starts is
            // recorded at time 0. The 80 frames cover 0.8 seconds, enough for the wave to pass all
            // seven segments and settle.
            for (int i = 0; i < 7; i++)
            {
                float d = body.segments[i].LocalScale.X - rest[i].X;
                if (MathF.Abs(d) > 1e-5f && firstChange[i] is null) firstChange[i] = t;
                peak[i] = MathF.Max(peak[i], d);
            }
            env.Host.Step();
            t += 0.01f;
        }
        Assert.Null(firstChange[0]);
        Assert.InRange(firstChange[1]!.Value, 0f, 0.03f);
        for (int i = 1; i < 7; i++)
        {
            // Segment i starts swallowSpeed (0.05 s) after segment i − 1.
            Assert.NotNull(firstChange[i]);
            // A wait of 0.05 s ends on the first frame at or past it: up to one frame (0.01 s) later each time.
            Assert.InRange(firstChange[i]!.Value - firstChange[1]!.Value, (i - 1) * 0.05f - 0.015f, (i - 1) * 0.06f + 0.005f);
            Assert.Equal(rest[i], body.segments[i].LocalScale);
        }
        // The middle segment has a curve value of 1 and so bulges by nearly the full 0.1; the
        // lower limit allows for the peak falling between two frames.
        Assert.InRange(peak[3], 0.09f, 0.1001f);
        // Past the middle the bulge shrinks with the curve squared: 0.1 × 0.4375² at the tail.
        Assert.InRange(peak[6], 0.015f, 0.1f * 0.4375f * 0.4375f + 1e-4f);
    }

    [Fact]
    public void PeriodicSwallowingStartedTwiceKeepsOneLoopAndStopsWhenAsked()
    {
        using var env = new AppTestEnvironment(frameTime: 0.01f);
        var body = Body(5, 0.5f);
        env.Host.Step();
        int waves = 0;
        float last = body.segments[1].LocalScale.X;
        bool bulging = false;
        body.StartCoroutine(body.SwallowPeriodicallyRoutine());
        body.StartCoroutine(body.SwallowPeriodicallyRoutine());
        for (int f = 0; f < 200; f++)
        {
            env.Host.Step();
            float now = body.segments[1].LocalScale.X;
            // A wave is counted when the scale starts to rise and not again until it has fallen,
            // so the many rising frames of one bulge count once. The 1e-5 margin keeps rounding
            // from counting as movement.
            if (now > last + 1e-5f && !bulging) { waves++; bulging = true; }
            if (now < last - 1e-5f) bulging = false;
            last = now;
        }
        // Two seconds at one wave every 0.5 s: 4 or 5 waves, not twice as many.
        Assert.InRange(waves, 4, 5);
        body.StopSwallowingPeriodically();
        // Stopping ends the loop, but a wave already on its way may still finish; 0.6 seconds lets
        // it pass before the settled scale is read.
        env.Host.Step(60);
        float settled = body.segments[1].LocalScale.X;
        env.Host.Step(100);
        Assert.Equal(settled, body.segments[1].LocalScale.X);
    }
}

public class FullBodyRigTests
{
    [Fact]
    public void TheFullRigStartsAtWeightFourTenthsHoldsItsEarsCurledAndCopiesItsBones()
    {
        using var env = new AppTestEnvironment(frameTime: 0.02f);
        var root = new GameObject("wumblet");
        var segments = Enumerable.Range(0, 8).Select(i => { var t = new GameObject("seg" + i).Transform; t.SetParent(root.Transform, false); return t; }).ToArray();
        var ears = Enumerable.Range(0, 6).Select(i => new GameObject("ear" + i).Transform).ToArray();
        var bone = new GameObject("bone").Transform;
        bone.Position = new Vector3(1, 2, 3);
        var floating = new GameObject("floating").Transform;
        var body = root.AddComponent<WumbletBody>();
        body.weight = 0.9f;
        body.segments = segments;
        // The six transforms are split into two chains of three: the first three are the left ear,
        // the rest the right.
        body.earChainL = ears[..3];
        body.earChainR = ears[3..];
        body.hierarchyBones = new[] { bone };
        body.floatingBones = new[] { floating };
        env.Host.Step();
        // The 0.9 set above does not survive the first frame, which puts the weight at 0.4. The
        // first of eight segments then has scale 1 + 0.4 × 0.36 = 1.144.
        Assert.Equal(0.4f, body.weight);
        Assert.Equal(1f + 0.4f * 0.36f, segments[0].LocalScale.X, 4);
        body.CurlEarsBack();
        // An animation moving the ear does not show while the ears are held curled.
        ears[0].LocalEulerAngles = Vector3.Zero;
        env.Host.Step();
        Assert.Equal(-69f, Signed(ears[0].LocalEulerAngles.X), 2);
        // The floating bone takes its position from the hierarchy bone in its array slot, so the
        // two arrays must be kept in the same order.
        Assert.Equal(new Vector3(1, 2, 3), floating.Position);
        body.ResetEars();
        // The same write as before now stays in place, which shows that ResetEars has released the
        // hold.
        ears[0].LocalEulerAngles = Vector3.Zero;
        env.Host.Step();
        Assert.Equal(Vector3.Zero, ears[0].LocalEulerAngles);
        body.SetWeight(0.6f);
        // SetWeight does not store its argument as given: 0.6 results in a weight of 0.8.
        Assert.Equal(0.8f, body.weight);
    }

    [Fact]
    public void ASqueezedSegmentRightOverTheHoleReturnsToItsPlainSize()
    {
        using var env = new AppTestEnvironment(frameTime: 0.02f);
        var root = new GameObject("wumblet");
        var seg = new GameObject("seg").Transform;
        seg.SetParent(root.Transform, false);
        var far = new GameObject("far").Transform;
        far.SetParent(root.Transform, false);
        far.Position = new Vector3(3, 0, 0);
        var body = root.AddComponent<WumbletBody>();
        body.segments = new[] { seg, far };
        env.Host.Step();
        // Read after the first frame, so it already includes the weight and only the squeeze could
        // change it.
        var farScale = far.LocalScale;
        // The point is straight above the first segment, with no sideways distance, while the
        // other segment is 3 units to the side. The first ends at scale 1 without the widening
        // from its weight, and the far one keeps its scale.
        body.Squeeze(new Vector3(0, 5, 0), 0.25f);
        env.Host.Step();
        Assert.Equal(Vector3.One, seg.LocalScale);
        Assert.Equal(farScale, far.LocalScale);
    }

    /// <summary>
    /// Euler angles may be read back between 0 and 360, so a curl of -69 can appear as 291. Values
    /// above 180 are shifted down by 360; 180 itself is left alone.
    /// </summary>
    private static float Signed(float a) => a > 180f ? a - 360f : a;
}
