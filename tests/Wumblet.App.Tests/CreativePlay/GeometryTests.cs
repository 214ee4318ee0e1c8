/*
 * Checks the results of the static Geometry functions against small outlines whose answers can be
 * worked out by hand. Each theory draws its rows from a TheoryData property, where the first
 * string only labels the case and the rest are the arguments and the expected result. Outlines are
 * lists of corners with y up, some repeating the first corner at the end and some not, because
 * several functions treat the two forms differently. Triangulations are judged mainly by the area
 * they cover, which the Area helper sums from the index triples. The line mesh test is the one
 * that needs an app host.
 */
using System.Numerics;
using Velk.CreativePlay;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>The plane geometry of creative play, case by case.</summary>
public class GeometryTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Up the left side, along the top and down the right, with no closing repeat. The array is
    /// shared, so a test that needs another order or a closing point builds a new one from it.
    /// </summary>
    private static readonly Vector2[] ClockwiseSquare = { V(0, 0), V(0, 1), V(1, 1), V(1, 0) };

    /// <summary>
    /// The a points give an endless line and the b points a segment. The segment from (5, 0) to (5,
    /// 3) therefore counts although it lies beyond a2, while a segment that starts exactly at a2
    /// does not.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, bool> LineCases => new()
    {
        { "a2 is b1", V(0, 0), V(1, 0), V(1, 0), V(1, 1), false },
        { "the ends on both sides", V(0, 0), V(1, 0), V(1, 1), V(1, -1), true },
        { "collinear", V(0, 0), V(1, 0), V(2, 0), V(3, 0), false },
        { "one end on the line, beyond the points", V(0, 0), V(1, 0), V(5, 0), V(5, 3), true },
        { "both ends above", V(0, 0), V(1, 0), V(2, 1), V(3, 2), false },
    };

    [Theory]
    [MemberData(nameof(LineCases))]
    public void A_line_meets_a_segment_unless_they_only_share_the_lines_end_or_lie_on_one_line(string _, Vector2 a1, Vector2 a2, Vector2 b1, Vector2 b2, bool expected) =>
        Assert.Equal(expected, Geometry.LineCrossesLineSegment(a1, a2, b1, b2));

    /// <summary>
    /// Both pairs are segments here. Neighbouring edges of an outline share a corner and must not
    /// count as crossing, but in the T the end (1, 0) lies within the other segment and does count.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, bool> SegmentCases => new()
    {
        { "consecutive segments share a2 = b1", V(0, 0), V(1, 1), V(1, 1), V(2, 0), false },
        { "the diagonals of a square", V(0, 0), V(2, 2), V(0, 2), V(2, 0), true },
        { "boxes apart", V(0, 0), V(1, 1), V(3, 0), V(4, 1), false },
        { "collinear overlap", V(0, 0), V(2, 0), V(1, 0), V(3, 0), false },
        { "a T", V(0, 0), V(2, 0), V(1, -1), V(1, 0), true },
    };

    [Theory]
    [MemberData(nameof(SegmentCases))]
    public void Segments_intersect_when_each_crosses_the_others_line(string _, Vector2 a1, Vector2 a2, Vector2 b1, Vector2 b2, bool expected) =>
        Assert.Equal(expected, Geometry.DoSegmentsIntersect(a1, a2, b1, b2));

    [Fact]
    public void Crossing_points_follow_slopes_and_offsets_including_vertical_lines_and_parallels_that_are_not_finite()
    {
        // The arguments are point, direction, point, direction: y = x meets y = 2 − x at (1, 1).
        Assert.Equal(V(1, 1), Geometry.GetCrossingPoint(V(0, 0), V(1, 1), V(0, 2), V(1, -1)));
        // The first line is vertical and has no slope, so x = 3 is put into y = 2x and gives 6.
        Assert.Equal(V(3, 6), Geometry.GetCrossingPoint(V(3, -5), V(0, 1), V(0, 0), V(1, 2)));
        // The same with the second line vertical: x = −2 in y = 2x gives −4.
        Assert.Equal(V(-2, -4), Geometry.GetCrossingPoint(V(0, 0), V(1, 2), V(-2, 7), V(0, -3)));
        // Both lines have slope 1, with offsets 0 and 1, and never meet. Nothing is thrown, so a
        // caller has to rule out parallels or test the result.
        var parallel = Geometry.GetCrossingPoint(V(0, 0), V(1, 1), V(0, 1), V(2, 2));
        Assert.False(float.IsFinite(parallel.X));
    }

    [Fact]
    public void Winding_is_clockwise_with_y_up_and_an_empty_outline_is_not()
    {
        Assert.True(Geometry.IsOrderClockWise(ClockwiseSquare));
        Assert.False(Geometry.IsOrderClockWise(ClockwiseSquare.Reverse().ToArray()));
        Assert.False(Geometry.IsOrderClockWise(new List<Vector2>()));
        Assert.True(Geometry.IsOrderClockWise(ClockwiseSquare.ToList()));
    }

    /// <summary>
    /// The triangle is (0, 0), (0, 2), (2, 0). Its slanted side is x + y = 2, so (0.5, 0.5) with
    /// sum 1 is inside and (3, 3) with sum 6 is outside.
    /// </summary>
    public static TheoryData<string, Vector2, bool> TriangleCases => new()
    {
        { "own corner", V(0, 0), false },
        { "edge midpoint", V(1, 0), true },
        { "inside", V(0.5f, 0.5f), true },
        { "outside", V(3, 3), false },
    };

    [Theory]
    [MemberData(nameof(TriangleCases))]
    public void A_point_on_an_edge_is_in_a_triangle_and_a_corner_is_not(string _, Vector2 p, bool expected) =>
        Assert.Equal(expected, Geometry.IsPointInTriangle(p, V(0, 0), V(0, 2), V(2, 0)));

    [Fact]
    public void Triangulating_a_clockwise_square_with_and_without_its_closing_repeat_finds_every_triangle_and_logs_nothing()
    {
        using var logs = new LogCapture();
        var square = Geometry.Triangulate(ClockwiseSquare);
        // An outline of n points gives n − 2 triangles: 4 points make 2 triangles or 6 indices,
        // and the 5 points of the closed form below make 3 or 9.
        Assert.Equal(6, square.Length);
        Assert.Equal(1f, Area(ClockwiseSquare, square), 5);
        var closed = ClockwiseSquare.Append(V(0, 0)).ToArray();
        var tris = Geometry.Triangulate(closed);
        Assert.Equal(9, tris.Length);
        Assert.Equal(1f, Area(closed, tris), 5);
        // The third triangle uses the repeated point and has no area.
        Assert.Equal(0f, Area(closed, tris[6..]), 5);
        // Nothing of the triangulation's own complaints (other tests' worker threads may log meanwhile).
        Assert.False(logs.Contains("Returning weird triengles") || logs.Contains("!!!EHB Used Here!!!") || logs.Contains("Something is wrong"));
    }

    [Fact]
    public void Triangulating_a_counter_clockwise_outline_logs_at_iteration_zero_and_gives_empty_triangles()
    {
        using var logs = new LogCapture();
        var tris = Geometry.Triangulate(ClockwiseSquare.Reverse().ToArray());
        // The array keeps its full size for two triangles, but every index is 0. A wrong winding
        // thus shows only in the log and in triangles without area, so the outline has to be
        // clockwise beforehand.
        Assert.Equal(new int[6], tris);
        Assert.True(logs.Contains("!!!EHB Used Here!!!"));
        Assert.True(logs.Contains("Returning weird triengles, please check the result closely!!!!!\n Amount of tris: 2, Iteration: 0"));
    }

    [Fact]
    public void A_concave_outline_is_triangulated_into_its_own_area()
    {
        // An L, clockwise: its area is 3.
        var l = new[] { V(0, 0), V(0, 2), V(1, 2), V(1, 1), V(2, 1), V(2, 0) };
        Assert.True(Geometry.IsOrderClockWise(l));
        var tris = Geometry.Triangulate(l);
        Assert.Equal(3f, Area(l, tris), 5);
        for (int t = 0; t < tris.Length; t += 3)
        {
            // The total area alone could hide a triangle lying across the notch, so each
            // triangle's centre is tested as well.
            var c = (l[tris[t]] + l[tris[t + 1]] + l[tris[t + 2]]) / 3f;
            Assert.True(Geometry.IsPointInsideOutline(c, l.ToList()), "triangle centre inside the L");
        }
    }

    /// <summary>
    /// The ray runs to the right from the point. In the last case it starts at (0.5, 1), touches
    /// the notch's lowest corner (1, 1) without changing parity and leaves through x = 2, so the
    /// point is inside.
    /// </summary>
    public static TheoryData<string, Vector2[], Vector2, bool> InsideCases => new()
    {
        { "centre", ClockwiseSquare, V(0.5f, 0.5f), true },
        { "right of it", ClockwiseSquare, V(2, 0.5f), false },
        { "two points", new[] { V(0, 0), V(1, 1) }, V(0.5f, 0.5f), false },
        // A diamond: the ray through its right corner (passing from below to above) meets one counted edge.
        { "through a passing vertex", new[] { V(0, 0), V(-1, 1), V(0, 2), V(1, 1) }, V(-0.5f, 1), true },
        // A zigzag whose corners lie on the ray: each is met once or twice as it passes or turns, so parity stays right.
        { "through zigzag corners", new[] { V(0, 0), V(1, 2), V(2, 0), V(3, 2), V(3, -1), V(0, -1) }, V(-1, 0), false },
        { "through a local bottom", new[] { V(0, 0), V(0, 3), V(1, 1), V(2, 3), V(2, 0) }, V(0.5f, 1), true },
    };

    [Theory]
    [MemberData(nameof(InsideCases))]
    public void Points_inside_an_outline_by_even_odd(string _, Vector2[] outline, Vector2 p, bool expected) =>
        Assert.Equal(expected, Geometry.IsPointInsideOutline(p, outline.ToList()));

    [Fact]
    public void Bounds_of_an_empty_outline_are_inverted_infinities_and_rectangles_meeting_at_an_edge_intersect()
    {
        // With no points the minimum stays above the maximum, which is how a caller can recognise
        // an empty outline.
        var empty = Geometry.GetOutlineBounds(new List<Vector2>());
        Assert.Equal(V(float.PositiveInfinity, float.PositiveInfinity), empty.min);
        Assert.Equal(V(float.NegativeInfinity, float.NegativeInfinity), empty.max);
        var a = new MyBounds(V(0, 0), V(1, 1));
        var b = new MyBounds(V(1, 0), V(2, 1));
        // Touching counts: a ends at x = 1 where b begins, while a gap of 0.01 in the next check
        // is enough to part them.
        Assert.True(Geometry.DoBoundsIntersect(a, b));
        Assert.False(Geometry.DoBoundsIntersect(a, new MyBounds(V(1.01f, 0), V(2, 1))));
        Assert.True(Geometry.IsBoundsInsideOtherBounds(a, a));
        Assert.False(Geometry.IsBoundsInsideOtherBounds(b, a));
        Assert.True(Geometry.IsPointInBounds(V(1, 1), a));
        Assert.Equal(V(0.5f, 0.5f), a.center);
        // The centre keeps its value from construction. The middle of the new corners would be (5,
        // 5), but center still reads (0.5, 0.5).
        a.SetMinMax(V(4, 4), V(6, 6));
        Assert.Equal(V(0.5f, 0.5f), a.center);
    }

    [Fact]
    public void Angles_lengths_and_centroids()
    {
        // Angles above 180 lose 360, so 270 becomes −90 and 190 becomes −170, while 180 itself
        // stays.
        Assert.Equal(new Vector3(-90, 180, -170), Geometry.EulerAnglesToHumanAngles(new Vector3(270, 180, 190)));
        var closed = new[] { V(0, 0), V(0, 2), V(2, 2), V(2, 0), V(0, 0) };
        // A plain mean of the five points would be (0.8, 0.8), as (0, 0) is listed twice; the
        // centroid is not pulled by the repeat.
        Assert.Equal(V(1, 1), Geometry.Get2DPolygonCentroid(closed));
        Assert.Equal(8f, Geometry.GetLineLength(closed, false));
        // Four points without the closing side give three sides of 2. Passing true, as below, adds
        // the side back to the start and gives 8.
        Assert.Equal(6f, Geometry.GetLineLength(closed[..4], false));
        Assert.Equal(8f, Geometry.GetLineLength(closed[..4].ToList(), true));
    }

    [Fact]
    public void Outlines_intersect_only_through_their_segments()
    {
        var a = new List<Vector2> { V(0, 0), V(0, 2), V(2, 2), V(2, 0), V(0, 0) };
        var crossing = new List<Vector2> { V(1, 1), V(3, 1), V(3, 3), V(1, 3), V(1, 1) };
        var inside = new List<Vector2> { V(0.5f, 0.5f), V(0.5f, 1.5f), V(1.5f, 1.5f), V(0.5f, 0.5f) };
        Assert.True(Geometry.DoOutlinesIntersect(a, crossing));
        // The smaller outline lies wholly within a, yet no edges cross, so containment needs a
        // test of its own.
        Assert.False(Geometry.DoOutlinesIntersect(a, inside));
        Assert.False(Geometry.DoOutlinesIntersect(new List<Vector2> { V(1, 1) }, a));
    }

    [Fact]
    public void A_line_mesh_bands_a_closed_outline_with_joints_to_the_previous_segment()
    {
        using var app = new AppTestHost();
        var mesh = Geometry.CreateLineMesh(ClockwiseSquare, 0.125f);
        Assert.Equal(16, mesh.VertexCount);
        var tris = mesh.Triangles;
        // Each of the four segments takes 12 indices, 6 for its band and 6 for its joint. The
        // closing side is made although the first corner is not repeated.
        Assert.Equal(48, tris.Length);
        // Segment 0 joins the end of segment 3 (vertices 14 and 15).
        Assert.Equal(new[] { 0, 14, 1, 0, 15, 1 }, tris[6..12]);
        // Each unit side is 1 / (4 · 0.125) = 2 repeats long.
        Assert.Equal(V(2, 1), mesh.UV[2]);
        // The first side runs upwards and its first vertex is moved 0.125 to the right of travel,
        // which is into a clockwise outline.
        Assert.Equal(new Vector3(0.125f, 0, 0), mesh.Vertices[0]);
    }

    /// <summary>
    /// Sums the unsigned area of each index triple, half the cross product of two sides, so winding
    /// does not matter and overlapping triangles would count twice. For (0, 0), (0, 1), (1, 1) it
    /// is |0 · 1 − 1 · 1| / 2 = 0.5.
    /// </summary>
    private static float Area(Vector2[] v, int[] tris)
    {
        float sum = 0;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            var a = v[tris[t]]; var b = v[tris[t + 1]]; var c = v[tris[t + 2]];
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2f;
        }
        return sum;
    }
}
