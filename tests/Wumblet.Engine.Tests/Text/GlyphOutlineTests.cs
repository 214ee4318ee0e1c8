/*
 * Checks glyph outlines of the default font against independent measures of the same shape.
 * MeshArea adds up the triangles built from an outline, RasterArea adds up the atlas pixels, and
 * the contours' signed areas give a third figure, so a filled counter or a flipped triangle shows
 * up as a number. The second test compares a coarse and a fine flattening of one glyph, then
 * covers the empty outline.
 */
using System.Numerics;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Text;

namespace Wumblet.Engine.Tests.Text;

public class GlyphOutlineTests
{
    private static FontFace Face => Font.Default.Regular;

    /// <summary>
    /// Areas are summed as absolute values, so a flipped triangle does not change the area but is
    /// missing from frontFacing. Example: (0,0), (0,1), (1,0) gives cross = 0 * 0 - 1 * 1 = -1,
    /// which is one front face of area 0.5.
    /// </summary>
    private static float MeshArea(Mesh mesh, out int frontFacing, out int triangles)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        double area = 0;
        frontFacing = 0;
        triangles = t.Length / 3;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
            double cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (cross < 0) frontFacing++; // clockwise in x-right, y-up: the engine's front for a camera looking along +z
            area += Math.Abs(cross) / 2;
        }
        return (float)area;
    }

    /// <summary>The glyph's area in em² as the atlas rasterises it (coverage of a 384 px raster).</summary>
    private static float RasterArea(int codepoint)
    {
        var g = Face.GetAtlasGlyph(codepoint, 384);
        var tex = g.Texture!;
        // The UV corners times the texture size give the glyph's texel rectangle; rounding removes
        // float error so that no row or column is lost.
        int x0 = (int)MathF.Round(g.UvMin.X * tex.Width), y0 = (int)MathF.Round(g.UvMin.Y * tex.Height);
        int x1 = (int)MathF.Round(g.UvMax.X * tex.Width), y1 = (int)MathF.Round(g.UvMax.Y * tex.Height);
        double sum = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) sum += tex.AlphaPixels[y * tex.Width + x] / 255.0;
        // One em is 384 pixels in this raster, so 384 * 384 fully covered pixels make 1 em².
        return (float)(sum / (384.0 * 384.0));
    }

    [Theory]
    [InlineData('o', 1, new[] { 1 })]
    [InlineData('B', 1, new[] { 2 })]
    [InlineData('i', 2, new[] { 0, 0 })]
    [InlineData('l', 1, new[] { 0 })]
    [InlineData('8', 1, new[] { 2 })]
    [InlineData('Ä', 3, new[] { 1, 0, 0 })]
    public void ContoursMergeIntoPiecesWithTheirCounters_AndFillAsTheFontDrawsThem(char ch, int pieces, int[] holesByPiece)
    {
        using var h = new HeadlessHost();
        var outline = Face.GetGlyphOutline(ch);
        Assert.False(outline.IsEmpty);
        var regions = outline.Regions();
        Assert.Equal(pieces, regions.Count);
        // Both sides are sorted because the order of the regions is not part of the contract: for
        // 'Ä' the letter has one hole and the two dots have none.
        Assert.Equal(holesByPiece.OrderBy(x => x), regions.Select(r => r.Holes.Length).OrderBy(x => x));
        foreach (var r in regions)
        {
            Assert.True(GlyphOutline.SignedArea(r.Outline) > 0);
            Assert.All(r.Holes, hole => Assert.True(GlyphOutline.SignedArea(hole) < 0));
        }
        // Every point lies in the glyph's box.
        var m = outline.Metrics;
        Assert.All(outline.Contours.SelectMany(c => c), p => Assert.True(p.X >= m.Left - 1e-3f && p.X <= m.Right + 1e-3f && p.Y >= m.Bottom - 1e-3f && p.Y <= m.Top + 1e-3f, $"{p} outside {m}"));

        var mesh = outline.BuildMesh(size: 2f, offset: new Vector2(5, 0));
        float area = MeshArea(mesh, out int front, out int tris) / 4f; // size 2: four times the em area
        // Holes have negative signed areas, so adding them takes the counters out of the filled
        // area.
        float expected = regions.Sum(r => GlyphOutline.SignedArea(r.Outline) + r.Holes.Sum(hh => GlyphOutline.SignedArea(hh)));
        Assert.Equal(expected, area, expected * 1e-3f);
        // Every triangle must face front, or parts of the glyph would disappear under back-face
        // culling.
        Assert.Equal(tris, front);
        Assert.Equal(RasterArea(ch), area, area * 0.02f); // the same shapes the atlas draws
        // The left edge is scaled before it is offset: 5 + 2 * Left, not 2 * (5 + Left).
        Assert.InRange(mesh.Bounds.Min.X, 5 + 2 * m.Left - 1e-3f, 5 + 2 * m.Right);
        Assert.All(mesh.UV, uv => Assert.True(uv.X is >= -1e-3f and <= 1.001f && uv.Y is >= -1e-3f and <= 1.001f));
    }

    [Fact]
    public void CurvesFlattenToTheTolerance_AndAnEmptyGlyphHasNoOutline()
    {
        using var h = new HeadlessHost();
        var coarse = Face.GetGlyphOutline('o', 0.02f);
        var fine = Face.GetGlyphOutline('o', 0.0002f);
        // The chord error falls with the square of the chord length, so a tolerance 100 times
        // smaller needs roughly 10 times the points on a curve; a factor of 3 leaves room for
        // coarse rounding.
        Assert.True(fine.Contours.Sum(c => c.Length) > 3 * coarse.Contours.Sum(c => c.Length));
        // A flattened curve lies inside its curve's hull: the coarse chords cut off at most about the tolerance.
        float coarseArea = coarse.Regions().Sum(r => GlyphOutline.SignedArea(r.Outline) + r.Holes.Sum(hh => GlyphOutline.SignedArea(hh)));
        float fineArea = fine.Regions().Sum(r => GlyphOutline.SignedArea(r.Outline) + r.Holes.Sum(hh => GlyphOutline.SignedArea(hh)));
        // Pairs each point with its successor and the last with c[0], so the closing edge counts
        // too.
        float perimeter = fine.Contours.Sum(c => c.Zip(c.Skip(1).Append(c[0]), Vector2.Distance).Sum());
        // Chords shrink the outer contour, which loses area, but also shrink the counter, which
        // gains some back; the outer one is longer, so the difference stays about zero or above.
        Assert.InRange(fineArea - coarseArea, -1e-4f, perimeter * 0.02f);
        // Each coarse point lies on the fine outline (within the fine tolerance and the coarse one).
        foreach (var p in coarse.Contours.SelectMany(c => c))
            Assert.True(fine.Contours.SelectMany(c => c).Min(q => Vector2.Distance(p, q)) < 0.01f, $"{p} is off the outline");

        var space = Face.GetGlyphOutline(' ');
        Assert.True(space.IsEmpty);
        Assert.Equal(0, space.BuildMesh().VertexCount);
        // A tolerance of zero could never be met by straight chords, so it is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Face.GetGlyphOutline('a', 0f));
    }
}
