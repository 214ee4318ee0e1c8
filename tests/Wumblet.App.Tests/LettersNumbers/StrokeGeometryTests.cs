using System.Numerics;
using Bezier;
using Velk.RUR123.Tracing;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.LettersNumbers;

public class StrokeGeometryTests
{
    private static TraceLine Stroke(float compression, params Vector3[] points)
    {
        var go = new GameObject("Stroke");
        var spline = go.AddComponent<BezierSpline>();
        spline.m_Points = points;
        var line = go.AddComponent<TraceLine>();
        line.m_Compression = compression;
        line.GenerateSplinePoints();
        return line;
    }

    private static Vector3 V(float x, float y) => new(x, y, 0);

    /// <summary>Straight n-point stroke along x from 0 to length (one straight curve, sampled by its length).</summary>
    private static TraceLine Straight(float length) => Stroke(0f, V(0, 0), V(length / 3, 0), V(2 * length / 3, 0), V(length, 0));

    [Theory]
    // control points (x,y pairs), compression, expected polyline count
    [InlineData(new float[] { 0, 0, 0.3f, 0, 0.6f, 0, 0.99f, 0 }, 0f, 4)] // about 1 long: ceil(2.97) = 3 samples + end
    [InlineData(new float[] { 0, 0, 1, 0, 2, 0, 3, 0 }, 0f, 10)] // 3 long: 9 samples + end
    [InlineData(new float[] { 0, 0, 1, 0, 2, 0, 3, 0 }, 0.001f, 2)] // straight with compression: its start + end
    [InlineData(new float[] { 0, 0, 1, 0, 2, 0, 3, 0, 3, 1, 3, 2, 3, 3 }, 0.001f, 3)] // two straight curves: two starts + end
    public void Sampling_gives_each_curve_its_start_and_samples_by_length_then_the_end(float[] xy, float compression, int expected)
    {
        using var app = new AppTestHost();
        var pts = Enumerable.Range(0, xy.Length / 2).Select(i => V(xy[2 * i], xy[2 * i + 1])).ToArray();
        var line = Stroke(compression, pts);
        Assert.Equal(expected, line.m_SplinePoints.Count);
        Assert.Equal(pts[^1], line.m_SplinePoints[^1]);
        Assert.Equal(pts[0], line.m_SplinePoints[0]);
    }

    [Fact]
    public void Spline_points_curve_lengths_and_the_closest_point_rules()
    {
        using var app = new AppTestHost();
        var go = new GameObject("S");
        go.Transform.Position = new Vector3(1, 2, 0);
        var s = go.AddComponent<BezierSpline>();
        s.m_Points = new[] { V(0, 0), V(1, 0), V(2, 0), V(3, 0), V(3, 1), V(3, 2), V(3, 3) };
        Assert.Equal(new Vector3(4, 5, 0), s.GetPoint(1f)); // the last control point in world space
        Assert.Equal(new Vector3(4, 2, 0), s.GetPoint(0.5f)); // the joint of the two curves
        Assert.Equal(1f, s.EvalCurveLength(0, 2), 4); // only up to t = 1/3
        Assert.Equal(s.EvalCurveLength(0, 4), s.EvalCurveLength(0, 10), 4);
        var line = Straight(1f);
        Assert.Equal(-1, line.GetClosestPointIndex(V(0, 0), 2, 2));
        // Points at x = 0, 1/3, 2/3, 1: 0.5 lies between indices 1 and 2 at equal distance → the lower wins.
        Assert.Equal(1, line.GetClosestPointIndex(V(0.5f, 0), 0, 4));
        Assert.False(TraceLine.IsPointInSeqmentArea(V(0, 1), V(0, 0), V(1, 0))); // above an end
        Assert.False(TraceLine.IsPointInSeqmentArea(V(0.5f, 0), V(1, 0), V(1, 0))); // degenerate
        Assert.True(TraceLine.IsPointInSeqmentArea(V(0.5f, 3), V(0, 0), V(1, 0)));
        Assert.Equal(0f, line.GetNormalizedProgress(0, line.m_SplinePoints[0]));
        var two = Stroke(0.001f, V(0, 0), V(1, 0), V(2, 0), V(3, 0));
        Assert.Equal(V(1.5f, 0), two.GetPoint(0.5f));
    }

    [Theory]
    // visited of n points, last visited index, previous progress, loop → progress
    [InlineData(100, 100, 50, 0f, false, 0.99f)] // every point visited
    [InlineData(99, 100, 50, 0f, false, 0.98f)]
    [InlineData(1, 100, 0, 0f, false, 0f)] // one point of a long stroke: at or below zero
    [InlineData(3, 10, 7, 0.15f, false, 0.91f)] // near the end after enough of an open stroke
    [InlineData(3, 10, 7, 0.14f, false, 0.29f)] // not enough yet
    [InlineData(1, 10, 7, 0.6f, true, 0.09f)] // a loop needs 0.75, or about half its points
    [InlineData(3, 10, 7, 0.75f, true, 0.91f)]
    [InlineData(5, 16, 14, 0.5f, true, 0.91f)] // the loop's second rule: 5 + 3 >= 16 / 2
    [InlineData(5, 16, 14, 0.1f, false, 0.30f)] // an open stroke below 0.15 takes the plain form
    public void Visited_points_give_the_progress(int visited, int n, int last, float previous, bool loop, float expected)
    {
        using var app = new AppTestHost();
        var line = Straight(5f);
        var pts = Enumerable.Range(0, n).Select(i => V(i, 0)).ToList();
        if (loop) pts[^1] = pts[0];
        line.m_SplinePoints = pts;
        line.m_SplinePositionsCount = n;
        for (int i = 0; i < visited; i++) line.m_TraceProgress.m_VisitedPositions[i] = pts[i];
        line.m_TraceProgress.m_LastVisitedIndex = last;
        line.m_TraceProgress.m_NormalizedProgress = previous;
        Assert.Equal(expected, line.GetVisitedPointsProgress(), 4);
    }

    [Fact]
    public void A_finger_far_ahead_moves_the_progress_at_most_two_smoothness_steps_and_a_loop_start_evaluates_both_neighbours()
    {
        using var app = new AppTestHost();
        var line = Straight(10f); // 31 points, 1/3 apart
        var p = line.EvaluateProgress(V(9f, 0.1f));
        Assert.Equal(2 * line.m_Smoothness - 1, p.m_LastVisitedIndex); // the window ends 2s points ahead
        p = line.EvaluateProgress(V(9f, 0.1f));
        Assert.Equal(4 * line.m_Smoothness - 2, p.m_LastVisitedIndex);

        // A closed square: the closest point index 0 takes the segments (P[n-2], P[n-2]) and (P[n-2], P[1]).
        var loop = Stroke(0f, V(0, 0), V(1, 0), V(2, 0), V(3, 0), V(3, 1), V(3, 2), V(3, 3), V(2, 3), V(1, 3), V(0, 3), V(0, 2), V(0, 1), V(0, 0));
        Assert.True(loop.Loop);
        int n = loop.m_SplinePoints.Count;
        var q = loop.EvaluateProgress(V(0.05f, 0.02f)); // projects between P[n-2] (on the left side) and P[1]
        Assert.Equal(1, q.m_LastVisitedIndex);
        Assert.Equal(1f / 3f, q.m_Position.X + q.m_Position.Y, 3); // the foot on the chord P[n-2]→P[1]
        Assert.True(n > 30);
    }

    [Theory]
    // positions, corner segments, cap segments → vertices, indices
    [InlineData(2, 10, 10, 22, 60)]
    [InlineData(3, 1, 1, 8, 18)]
    [InlineData(5, 10, 10, 88, 258)]
    public void The_line_mesh_has_its_fixed_vertex_and_index_counts(int n, int corners, int caps, int vertices, int indices)
    {
        using var app = new AppTestHost();
        var go = new GameObject("Line");
        var line = go.AddComponent<LineRenderer2D>();
        line.m_CornerSegments = corners;
        line.CapSegments = caps;
        line.PositionCount = n;
        line.SetPositions(Enumerable.Range(0, n).Select(i => V(i, 0)).ToArray());
        Assert.Equal(vertices, line.m_Verts.Length);
        Assert.Equal(indices, line.m_Triangles.Length);
        Assert.Equal(vertices, line.m_Mesh!.VertexCount);
        Assert.All(line.m_Triangles, t => Assert.InRange(t, 0, vertices - 1));
        // A shorter input repeats its last point: the count stays, the tail collapses onto it.
        line.SetPositions(new[] { V(0, 0), V(1, 0) });
        Assert.Equal(vertices, line.m_Verts.Length);
        Assert.All(line.m_Positions.Skip(1), p => Assert.Equal(V(1, 0), p));
    }

    [Fact]
    public void The_line_joins_keep_the_direction_over_a_repeated_point_and_fewer_than_two_positions_is_an_error()
    {
        using var app = new AppTestHost();
        var line = LineRenderer2D.GenerateLineRenderer2D(new[] { V(0, 0), V(1, 0), V(1, 0), V(2, 0) }, 1f, null, 1);
        Assert.All(line.m_Verts.Take(2 + 2 * 4), v => Assert.Equal(0.5f, MathF.Abs(v.Y), 4)); // no zero normal
        Assert.StartsWith("Line Renderer 2D _ ", line.GameObject.Name);
        line.CapSegments = 0;
        Assert.Equal(1, line.CapSegments);
        var bad = new GameObject("Bad").AddComponent<LineRenderer2D>();
        bad.PositionCount = 1;
        bad.SetPositions(new[] { V(0, 0) });
        Assert.True(app.Logs.Contains(LineRenderer2D.PositionCountError));
        Assert.Empty(bad.m_Verts);
    }
}
