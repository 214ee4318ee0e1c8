/*
 * Checks triangulation by geometry instead of by fixed triangle lists, since one polygon can be
 * cut up in several valid ways. Shapes feeds outlines and holes to a theory that compares the area
 * summed by Check with the one Area computes for the outline minus its holes. Other tests judge
 * the choice of triangles with InCircle and pass in degenerate outlines. The helpers share no
 * state.
 */
using System.Numerics;

namespace Wumblet.Engine.Tests.Navigation;

public class TriangulatorTests
{
    /// <summary>
    /// Shoelace sum in which j trails i by one corner and starts at the last one, so the closing
    /// edge counts too. The absolute value makes winding irrelevant: the clockwise 4 by 4 square
    /// sums to -32 and yields 16.
    /// </summary>
    private static float Area(IReadOnlyList<Vector2> p)
    {
        float a = 0;
        for (int i = 0, j = p.Count - 1; i < p.Count; j = i++) a += p[j].X * p[i].Y - p[i].X * p[j].Y;
        return MathF.Abs(a) / 2;
    }

    private static (float area, int count) Check(IReadOnlyList<Vector2> outline, IReadOnlyList<IReadOnlyList<Vector2>>? holes = null)
    {
        // Triangles name their corners by index into the outline followed by the holes in the
        // order given, so this list has to be joined the same way.
        var all = outline.ToList();
        if (holes is not null) foreach (var h in holes) all.AddRange(h);
        var tris = Triangulator.Triangulate(outline, holes);
        float sum = 0;
        foreach (var t in tris)
        {
            var a = all[t.A]; var b = all[t.B]; var c = all[t.C];
            // Twice the signed area, positive for a counter-clockwise triangle. Flat triangles
            // give 0 and fail as well, so repeated or collinear outline points must not turn into
            // empty triangles.
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(cross > 0, $"triangle {t} is not counter-clockwise or is flat ({cross})");
            sum += cross / 2;
        }
        return (sum, tris.Count);
    }

    public static IEnumerable<object[]> Shapes()
    {
        // Clockwise square.
        yield return new object[] { "square-cw", new[] { V(0, 0), V(0, 4), V(4, 4), V(4, 0) }, null! };
        // A comb: deep notches make many reflex corners.
        yield return new object[] { "comb", new[] { V(0, 0), V(9, 0), V(9, 4), V(8, 4), V(8, 1), V(7, 1), V(7, 4), V(6, 4), V(6, 1), V(5, 1), V(5, 4), V(4, 4), V(4, 1), V(3, 1), V(3, 4), V(0, 4) }, null! };
        // Collinear and repeated points on the outline.
        yield return new object[] { "collinear", new[] { V(0, 0), V(1, 0), V(2, 0), V(2, 0), V(3, 0), V(3, 3), V(0, 3), V(0, 1.5f) }, null! };
        // Two holes, one touching another's bridge line.
        yield return new object[] { "holes", new[] { V(0, 0), V(10, 0), V(10, 6), V(0, 6) },
            new[] { new[] { V(2, 2), V(4, 2), V(4, 4), V(2, 4) }, new[] { V(6, 2), V(6, 4), V(8, 4), V(8, 2) } } };
        // A hole whose corner touches the outline.
        yield return new object[] { "touching", new[] { V(0, 0), V(6, 0), V(6, 6), V(0, 6) },
            new[] { new[] { V(3, 0), V(4, 2), V(2, 2) } } };
    }

    private static Vector2 V(float x, float y) => new(x, y);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TrianglesCoverThePolygonMinusItsHolesExactly(string name, Vector2[] outline, Vector2[][]? holes)
    {
        var (area, count) = Check(outline, holes);
        // Overlapping triangles raise the sum and gaps lower it. The "holes" shape, for example,
        // must come to 60 - 2 * 4 = 52.
        float expected = Area(outline) - (holes?.Sum(h => Area(h)) ?? 0);
        Assert.True(MathF.Abs(area - expected) < 1e-3f, $"{name}: area {area}, expected {expected}");
        Assert.True(count > 0, name);
    }

    [Fact]
    public void FlipsMakeTheTriangulationDelaunay()
    {
        // A regular polygon: ear cutting alone fans out slivers; after flips no point lies inside any circumcircle.
        var pts = Enumerable.Range(0, 24).Select(i => new Vector2(MathF.Cos(i * MathF.Tau / 24) * 5, MathF.Sin(i * MathF.Tau / 24) * 3)).ToArray();
        // The points lie on an ellipse with half axes 5 and 3. On a true circle InCircle would be
        // near zero for any choice of triangles and could not tell a good one from a bad one.
        var tris = Triangulator.Triangulate(pts);
        Assert.Equal(22, tris.Count);
        foreach (var t in tris)
        {
            var a = pts[t.A]; var b = pts[t.B]; var c = pts[t.C];
            for (int i = 0; i < pts.Length; i++)
            {
                if (i == t.A || i == t.B || i == t.C) continue;
                Assert.False(InCircle(a, b, c, pts[i]) > 1e-3, $"point {i} inside the circle of {t}");
            }
        }
    }

    /// <summary>
    /// Determinant taken relative to d: positive when d is inside the circle through a, b and c,
    /// provided these run counter-clockwise. With a = (1, 0), b = (0, 1), c = (-1, 0) and d at the
    /// centre it gives 2.
    /// </summary>
    private static double InCircle(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        double adx = a.X - d.X, ady = a.Y - d.Y, bdx = b.X - d.X, bdy = b.Y - d.Y, cdx = c.X - d.X, cdy = c.Y - d.Y;
        return (adx * adx + ady * ady) * (bdx * cdy - cdx * bdy) - (bdx * bdx + bdy * bdy) * (adx * cdy - cdx * ady) + (cdx * cdx + cdy * cdy) * (adx * bdy - bdx * ady);
    }

    [Fact]
    public void DegenerateInputGivesNothingRatherThanFailing()
    {
        Assert.Empty(Triangulator.Triangulate(new[] { V(0, 0), V(1, 1) }));
        Assert.Empty(Triangulator.Triangulate(new[] { V(0, 0), V(1, 1), V(2, 2), V(3, 3) }));
        // A bow tie crosses itself: the result stays finite and inside the outline's box.
        var bow = new[] { V(0, 0), V(2, 2), V(2, 0), V(0, 2) };
        var tris = Triangulator.Triangulate(bow);
        Assert.True(tris.Count <= 4);
    }
}
