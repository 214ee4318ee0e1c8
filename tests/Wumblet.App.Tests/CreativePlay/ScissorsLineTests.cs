using System.Numerics;
using Velk.CreativePlay;
using Wumblet.Engine;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>
/// Recorded finger paths replayed through the scissors (screen = world, so the paths are in world units): sampling,
/// the closing by crossing, the small loops cut away, and the closings on release.
/// </summary>
public class ScissorsLineTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    private sealed class Rig
    {
        public readonly ScissorsToolState Tool = new(null, null)
        {
            screenToWorld = p => p,
            worldToScreen = p => p,
            handleScreenRadius = 0.5f,
        };
        public readonly List<List<Vector2>> Cuts = new();

        public Rig()
        {
            Tool.cutOut = Cuts.Add;
            Tool.InitState();
        }

        /// <summary>Finger down at the first point, moves along the path in small steps, and (unless held) lifts.</summary>
        public Rig Draw(Vector2[] path, bool lift = true, float step = 0.05f)
        {
            Tool.HandleTouch(TouchPhase.Began, path[0]);
            for (int k = 1; k < path.Length; k++)
            {
                var a = path[k - 1];
                var b = path[k];
                int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / step));
                for (int s = 1; s <= steps; s++) Tool.HandleTouch(TouchPhase.Moved, Vector2.Lerp(a, b, (float)s / steps));
            }
            if (lift) Tool.HandleTouch(TouchPhase.Ended, path[^1]);
            return this;
        }
    }

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.02f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static bool NoRepeats(List<Vector2> outline) =>
        Enumerable.Range(0, outline.Count - 1).All(i => (outline[i] - outline[i + 1]).LengthSquared() >= Geometry.CoincideSquared)
        && (outline[0] - outline[^1]).LengthSquared() >= Geometry.CoincideSquared;

    [Fact]
    public void Sampling_fixes_points_only_for_a_turn_a_backtrack_or_a_long_straight_run()
    {
        // A tap without movement leaves nothing, and the next touch starts a new line.
        var rig = new Rig();
        rig.Tool.HandleTouch(TouchPhase.Began, V(1, 1));
        rig.Tool.HandleTouch(TouchPhase.Ended, V(1, 1));
        Assert.Empty(rig.Tool.drawnLine);
        Assert.False(rig.Tool.tracing);

        // Shorter than 0.1: two points, a waiting line, nothing closes.
        rig.Draw(new[] { V(0, 0), V(0.05f, 0) }, step: 0.01f);
        Assert.Equal(2, rig.Tool.drawnLine.Count);
        Assert.False(rig.Tool.closed);
        Assert.Empty(rig.Cuts);

        // 2.5 straight: the first point beyond 0.1 (no direction yet), then one per straight run beyond 1.0.
        rig = new Rig();
        rig.Draw(new[] { V(0, 0), V(2.5f, 0) }, lift: false, step: 0.01f);
        var xs = rig.Tool.drawnLine.Select(p => p.X).ToArray();
        Assert.Equal(5, xs.Length);
        float[] expected = { 0f, 0.1f, 1.1f, 2.1f, 2.5f };
        for (int i = 0; i < xs.Length; i++) Assert.InRange(xs[i], expected[i] - 0.001f, expected[i] + 0.04f);

        // A finger that comes back by more than 0.1 fixes a point there.
        rig = new Rig();
        rig.Draw(new[] { V(0, 0), V(0.5f, 0), V(0.2f, 0) }, lift: false, step: 0.01f);
        Assert.Equal(4, rig.Tool.drawnLine.Count);
        Assert.InRange(rig.Tool.drawnLine[2].X, 0.37f, 0.4f);
    }

    public static TheoryData<string, Vector2[], bool, Vector2?> Closings => new()
    {
        // A square whose last side crosses the first: it closes at the crossing while the finger is still down.
        { "crossing", new[] { V(0, 0), V(3, 0), V(3, 3), V(1.5f, 3), V(1.5f, -1) }, false, V(1.5f, 0) },
        // The ends stop 0.5 apart around a loop of perimeter 6: closes on release with the whole line.
        { "ends together", new[] { V(0, 0), V(1.5f, 0), V(1.5f, 1.5f), V(0, 1.5f), V(0, 0.5f) }, true, V(0, 0) },
        // The ends 0.41 apart around a loop of perimeter 1.5, neither end's extension meeting the line: too small.
        { "ends together, too small", new[] { V(0, 0), V(0.4f, 0), V(0.4f, 0.4f), V(0.1f, 0.4f) }, true, null },
        // A U whose start, extended backwards by 0.67, meets the other arm.
        { "start extended", new[] { V(0.3f, 2), V(2, 2), V(2, 0), V(0, 0), V(0, 3) }, true, V(0, 2) },
        // The mirror: the end, extended forwards, meets the first arm.
        { "end extended", new[] { V(0, 3), V(0, 0), V(2, 0), V(2, 2), V(0.3f, 2) }, true, V(0, 2) },
        // An open arc whose ends are far apart and whose extensions meet nothing.
        { "open", new[] { V(0, 0), V(2, 1), V(4, 0) }, true, null },
    };

    [Theory]
    [MemberData(nameof(Closings))]
    public void A_line_closes_by_crossing_or_on_release_and_hands_over_one_clean_outline(string name, Vector2[] path, bool lift, Vector2? crossing)
    {
        var rig = new Rig().Draw(path, lift);
        if (crossing is null)
        {
            Assert.False(rig.Tool.closed, name);
            Assert.Empty(rig.Cuts);
            Assert.NotEmpty(rig.Tool.drawnLine);
            return;
        }
        Assert.True(rig.Tool.closed, name);
        var cut = Assert.Single(rig.Cuts);
        Assert.Contains(cut, p => Vector2.Distance(p, crossing.Value) < 0.03f);
        Assert.True(Geometry.GetLineLength(cut, true) > 3f, name);
        Assert.True(NoRepeats(cut), name);
        Assert.False(rig.Tool.tracing);
    }

    [Fact]
    public void A_crossing_loop_starts_at_the_crossing_point_and_leaves_the_moving_end_out()
    {
        var rig = new Rig().Draw(new[] { V(0, 0), V(3, 0), V(3, 3), V(1.5f, 3), V(1.5f, -1) }, lift: false);
        var cut = Assert.Single(rig.Cuts);
        Near(V(1.5f, 0), cut[0]);
        Assert.DoesNotContain(cut, p => p.Y < -0.01f);
        Assert.DoesNotContain(cut, p => p.X < 1.49f);
    }

    [Fact]
    public void A_small_curl_in_a_long_line_is_cut_away_and_drawing_goes_on_from_the_crossing()
    {
        var rig = new Rig().Draw(new[] { V(0, 0), V(10, 0), V(10.5f, 0), V(10.5f, 0.5f), V(10.25f, 0.5f), V(10.25f, -0.5f), V(20, -0.5f) });
        Assert.False(rig.Tool.closed);
        Assert.Empty(rig.Cuts);
        Assert.DoesNotContain(rig.Tool.drawnLine, p => p.Y > 0.3f);
        Assert.Contains(rig.Tool.drawnLine, p => Vector2.Distance(p, V(10.25f, 0)) < 0.03f);
    }

    [Fact]
    public void Only_five_points_or_more_close_by_extending_the_end()
    {
        foreach (var (line, closes) in new[]
                 {
                     (new List<Vector2> { V(0, 0), V(2, 0), V(2, 2), V(0.3f, 2) }, false),
                     (new List<Vector2> { V(0, 3), V(0, 0), V(2, 0), V(2, 2), V(0.3f, 2) }, true),
                 })
        {
            var rig = new Rig();
            rig.Tool.drawnLine.AddRange(line);
            rig.Tool.EvaluateAutoClose();
            Assert.Equal(closes, rig.Tool.closed);
            Assert.Equal(closes ? 1 : 0, rig.Cuts.Count);
            if (closes) Near(V(0, 2), rig.Cuts[0][0]);
        }
    }

    [Fact]
    public void A_waiting_line_continues_only_from_its_end_exactly_whatever_the_fingers_offset()
    {
        var rig = new Rig().Draw(new[] { V(-0.5f, 0), V(2, 0), V(2, 2) });
        Assert.False(rig.Tool.closed);
        int count = rig.Tool.drawnLine.Count;

        // Away from the end: nothing.
        rig.Tool.HandleTouch(TouchPhase.Began, V(5, 5));
        rig.Tool.HandleTouch(TouchPhase.Moved, V(6, 6));
        Assert.Equal(count, rig.Tool.drawnLine.Count);
        Assert.False(rig.Tool.tracing);
        rig.Tool.HandleTouch(TouchPhase.Ended, V(6, 6));

        // Within the handle's radius: the line goes on from its end, shifted by the finger's offset.
        rig.Tool.HandleTouch(TouchPhase.Began, V(2.2f, 2.1f));
        Assert.True(rig.Tool.tracing);
        Near(V(-0.2f, -0.1f), rig.Tool.samplingScreenOffset, 0.001f);
        rig.Tool.HandleTouch(TouchPhase.Moved, V(2.2f, 2.15f));
        Near(V(2, 2.05f), rig.Tool.drawnLine[^1], 0.001f);

        // ...and closing now hands over the part drawn before the pause too.
        var from = V(2.2f, 2.15f);
        foreach (var to in new[] { V(0.2f, 2.1f), V(0.2f, -1.1f) })
        {
            for (int s = 1; s <= 60; s++) rig.Tool.HandleTouch(TouchPhase.Moved, Vector2.Lerp(from, to, s / 60f));
            from = to;
        }
        var cut = Assert.Single(rig.Cuts);
        Near(V(0, 0), cut[0], 0.03f);
        Assert.Contains(cut, p => p.X > 1.9f && p.Y < 0.2f);
        Assert.Contains(cut, p => p.X > 1.9f && p.Y > 1.8f);
    }

    [Fact]
    public void Repeated_points_never_reach_the_cut_outline_even_three_in_a_row()
    {
        var rig = new Rig();
        rig.Tool.drawnLine.AddRange(new[] { V(0, 0), V(1.5f, 0), V(1.5f, 1.5f), V(1.5f, 1.5f), V(1.5f, 1.5f), V(0, 1.5f), V(0, 0.5f) });
        rig.Tool.EvaluateAutoClose();
        var cut = Assert.Single(rig.Cuts);
        Assert.True(NoRepeats(cut));
        Assert.Equal(5, cut.Count);
    }
}
