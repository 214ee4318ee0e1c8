using System.Numerics;
using Clipper2Lib;

namespace Wumblet.Engine.Text;

/// <summary>
/// The outline of one glyph in em units (y up, baseline at 0), as the font draws it: closed contours whose lines are
/// kept and whose quadratic and cubic curves are flattened into lines no further than <see cref="Tolerance"/> from the
/// curve. <see cref="Regions"/> merges the contours by the font's non-zero fill into outlines with holes, and
/// <see cref="BuildMesh"/> fills them with the engine's triangulator.
/// </summary>
public sealed class GlyphOutline
{
    private IReadOnlyList<GlyphRegion>? _regions;

    public GlyphOutline(int codepoint, GlyphMetrics metrics, float tolerance, IReadOnlyList<Vector2[]> contours)
    {
        Codepoint = codepoint;
        Metrics = metrics;
        Tolerance = tolerance;
        Contours = contours;
    }

    public int Codepoint { get; }
    public GlyphMetrics Metrics { get; }
    /// <summary>Greatest distance (em) between a flattened curve and the curve.</summary>
    public float Tolerance { get; }
    /// <summary>The contours in the font's order; each closed (its last point joins its first, which is not repeated).</summary>
    public IReadOnlyList<Vector2[]> Contours { get; }
    public bool IsEmpty => Contours.Count == 0;

    /// <summary>The filled pieces: contours merged by the non-zero rule (overlapping parts join, counters become holes).</summary>
    public IReadOnlyList<GlyphRegion> Regions() => _regions ??= MakeRegions(Contours);

    /// <summary>
    /// A flat mesh of the glyph's filled pieces in the z = 0 plane: positions are em × <paramref name="size"/> +
    /// <paramref name="offset"/>; the first UV set runs 0..1 over the glyph's box (for masks and textures); triangles
    /// face a camera looking along +z. Empty for a glyph without outline (a space).
    /// </summary>
    public Mesh BuildMesh(float size = 1f, Vector2 offset = default, string? name = null)
    {
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        var m = Metrics;
        float w = MathF.Max(m.Right - m.Left, 1e-6f), h = MathF.Max(m.Top - m.Bottom, 1e-6f);
        foreach (var region in Regions())
        {
            int start = vertices.Count;
            var tris = Triangulator.Triangulate(region.Outline, region.Holes);
            void Add(Vector2 p)
            {
                vertices.Add(new Vector3(p * size + offset, 0));
                uvs.Add(new Vector2((p.X - m.Left) / w, (p.Y - m.Bottom) / h));
            }
            foreach (var p in region.Outline) Add(p);
            foreach (var hole in region.Holes) foreach (var p in hole) Add(p);
            // The triangulator's triangles run counter-clockwise; the engine's fronts are clockwise seen from the camera.
            foreach (var t in tris) { triangles.Add(start + t.A); triangles.Add(start + t.C); triangles.Add(start + t.B); }
        }
        var mesh = new Mesh { Name = name ?? $"Glyph U+{Codepoint:X4}" };
        mesh.SetVertices(vertices.ToArray());
        mesh.SetUVs(0, uvs.ToArray());
        mesh.SetTriangles(triangles.ToArray(), 0);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Signed area of a closed polygon (positive: counter-clockwise with y up).</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> polygon)
    {
        double a = 0;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
            a += (double)polygon[j].X * polygon[i].Y - (double)polygon[i].X * polygon[j].Y;
        return (float)(a * 0.5);
    }

    private static IReadOnlyList<GlyphRegion> MakeRegions(IReadOnlyList<Vector2[]> contours)
    {
        var paths = new PathsD();
        foreach (var c in contours)
        {
            if (c.Length < 3) continue;
            var path = new PathD(c.Length);
            foreach (var p in c) path.Add(new PointD(p.X, p.Y));
            paths.Add(path);
        }
        var regions = new List<GlyphRegion>();
        if (paths.Count == 0) return regions;
        var clipper = new ClipperD(6);
        clipper.AddSubject(paths);
        var tree = new PolyTreeD();
        clipper.Execute(ClipType.Union, FillRule.NonZero, tree);
        Collect(tree, regions);
        return regions;
    }

    private static void Collect(PolyPathD node, List<GlyphRegion> into)
    {
        for (int i = 0; i < node.Count; i++)
        {
            var outer = node[i];
            if (outer.Polygon is null || outer.Polygon.Count < 3) continue;
            var holes = new List<Vector2[]>();
            for (int j = 0; j < outer.Count; j++)
            {
                var hole = outer[j];
                if (hole.Polygon is { Count: >= 3 }) holes.Add(Oriented(hole.Polygon, counterClockwise: false));
                // Islands inside a hole (the dot in a ring) are outer pieces of their own.
                Collect(hole, into);
            }
            into.Add(new GlyphRegion(Oriented(outer.Polygon, counterClockwise: true), holes.ToArray()));
        }
    }

    private static Vector2[] Oriented(PathD path, bool counterClockwise)
    {
        var pts = new Vector2[path.Count];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2((float)path[i].x, (float)path[i].y);
        if (SignedArea(pts) > 0 != counterClockwise) Array.Reverse(pts);
        return pts;
    }
}
