using System.Numerics;
using Clipper2Lib;
using Wumblet.Engine;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>
    /// The shapes made from a glyph's strokes: its body (every sampled stroke widened to <see cref="BodyWidth"/> with
    /// round joins and ends, all united), the body's outline rings (which the finger may not cross) and filled meshes.
    /// </summary>
    public static class GlyphGeometry
    {
        /// <summary>Width of the glyph's body around its strokes, design units.</summary>
        public const float BodyWidth = 1.15f;
        private const int SamplesPerCurve = 16;
        private const int Precision = 4;

        /// <summary>One filled region: its outer ring (counter-clockwise) and its holes.</summary>
        public sealed record Region(List<Vector2> Outer, List<List<Vector2>> Holes);

        /// <summary>The body widened by <paramref name="grow"/> on every side (0: the body itself), as filled regions.</summary>
        public static List<Region> Body(GlyphDefinition glyph, float grow = 0f)
        {
            var paths = new PathsD();
            foreach (var stroke in glyph.Strokes)
            {
                var path = new PathD();
                foreach (var p in stroke.Sample(SamplesPerCurve)) path.Add(new PointD(p.X, p.Y));
                paths.Add(path);
            }
            var widened = Clipper.InflatePaths(paths, BodyWidth / 2f + grow, JoinType.Round, EndType.Round, 2.0, Precision, 0.01);
            var tree = new PolyTreeD();
            Clipper.BooleanOp(ClipType.Union, widened, null, tree, FillRule.NonZero, Precision);
            var regions = new List<Region>();
            Collect(tree, regions);
            return regions;
        }

        private static void Collect(PolyPathD node, List<Region> into)
        {
            for (int i = 0; i < node.Count; i++)
            {
                var child = (PolyPathD)node[i];
                if (child.IsHole) continue;
                var outer = Ring(child.Polygon!);
                var holes = new List<List<Vector2>>();
                for (int h = 0; h < child.Count; h++)
                {
                    var hole = (PolyPathD)child[h];
                    holes.Add(Ring(hole.Polygon!));
                    Collect(hole, into); // an island inside a hole
                }
                into.Add(new Region(outer, holes));
            }
        }

        private static List<Vector2> Ring(PathD path) => path.Select(p => new Vector2((float)p.x, (float)p.y)).ToList();

        /// <summary>Every ring of the regions (outer rings and holes), each closed by repeating its first point.</summary>
        public static List<List<Vector2>> Rings(IEnumerable<Region> regions)
        {
            var rings = new List<List<Vector2>>();
            foreach (var r in regions)
                foreach (var ring in r.Holes.Prepend(r.Outer))
                {
                    var closed = new List<Vector2>(ring) { ring[0] };
                    rings.Add(closed);
                }
            return rings;
        }

        /// <summary>The bounding box of the regions' outer rings.</summary>
        public static (Vector2 min, Vector2 max) Bounds(IEnumerable<Region> regions)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var r in regions)
                foreach (var p in r.Outer) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
            return (min, max);
        }

        /// <summary>A flat mesh of the regions moved by <paramref name="offset"/>, with texture coordinates in design units / <paramref name="uvUnit"/>.</summary>
        public static Mesh Fill(IEnumerable<Region> regions, Vector2 offset, float uvUnit, string name)
        {
            var vertices = new List<Vector3>();
            var uvs = new List<Vector2>();
            var triangles = new List<int>();
            foreach (var r in regions)
            {
                var tris = Triangulator.Triangulate(r.Outer, r.Holes.Cast<IReadOnlyList<Vector2>>().ToList());
                int baseIndex = vertices.Count;
                foreach (var p in r.Holes.Prepend(r.Outer).SelectMany(x => x))
                {
                    var q = p + offset;
                    vertices.Add(new Vector3(q, 0f));
                    uvs.Add(p / uvUnit);
                }
                foreach (var t in tris)
                {
                    triangles.Add(baseIndex + t.A);
                    triangles.Add(baseIndex + t.B);
                    triangles.Add(baseIndex + t.C);
                }
            }
            var mesh = new Mesh { Name = name };
            mesh.SetVertices(vertices);
            mesh.SetUVs(0, uvs);
            mesh.SetTriangles(triangles, 0);
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
