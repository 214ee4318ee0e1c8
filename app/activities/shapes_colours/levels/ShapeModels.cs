/*
 * Turns a closed outline in the x-z plane into meshes for tokens, hole openings, coloured bands
 * and shadows. Token joins a top fan to two rings made by AddBand, Fill and Rim make flat pieces
 * finished by Build, and SoftShadow makes its own disc with vertex colours. The outline must run
 * counter-clockwise seen from above and be star-shaped about the origin, because the fans start
 * there and the scaling is done about it. The methods keep no state, so each call yields a new
 * mesh.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Wumblet.App.Activities.ShapesColours
{
    /// <summary>
    /// Meshes of the shape sorter built from the outlines: thick tokens with a bevelled top, flat fills, rims (rings
    /// between two scales of an outline) and soft round shadows. Winding is clockwise seen from outside.
    /// </summary>
    public static class ShapeModels
    {
        /// <summary>A token: the outline extruded to <paramref name="height"/>, with a narrower top for a soft bevel; planar texture coordinates.</summary>
        public static Mesh Token(Vector2[] outline, float height, float bevel = 0.06f)
        {
            var v = new List<Vector3>();
            var n = new List<Vector3>();
            var uv = new List<Vector2>();
            var t = new List<int>();
            int count = outline.Length;
            // The default bevel of 0.06 shrinks the top face to 0.94 of the outline.
            float topScale = 1f - bevel;
            // Top face.
            int centre = v.Count;
            v.Add(new Vector3(0f, height, 0f)); n.Add(Vec3.Up); uv.Add(new Vector2(0.5f, 0.5f));
            for (int i = 0; i < count; i++)
            {
                var p = outline[i] * topScale;
                v.Add(new Vector3(p.X, height, p.Y)); n.Add(Vec3.Up); uv.Add(Uv(p));
            }
            // The next point comes before the current one, which turns the counter-clockwise
            // outline into clockwise triangles facing up. The modulo joins the last point to the
            // first.
            for (int i = 0; i < count; i++) { t.Add(centre); t.Add(centre + 1 + (i + 1) % count); t.Add(centre + 1 + i); }
            // Bevel ring from the top edge down to the full outline, then the wall to the floor.
            AddBand(v, n, uv, t, outline, topScale, height, 1f, height - bevel * 1.2f);
            // The wall starts where the bevel ended: for height 0.32 and bevel 0.06 that is 0.32 -
            // 0.072 = 0.248. No bottom face is made.
            AddBand(v, n, uv, t, outline, 1f, height - bevel * 1.2f, 1f, 0f);
            var mesh = new Mesh { Name = "ShapeToken" };
            mesh.SetVertices(v);
            mesh.SetNormals(n.ToArray());
            mesh.SetUVs(0, uv);
            mesh.SetTriangles(t, 0);
            mesh.RecalculateBounds();
            return mesh;
        }

        /// <summary>
        /// Projects the texture from above and centres it on the origin: x = 0.5 gives 0.8, and
        /// coordinates up to about 0.83 from the centre stay within 0 to 1.
        /// </summary>
        private static Vector2 Uv(Vector2 p) => new(p.X * 0.6f + 0.5f, p.Y * 0.6f + 0.5f);

        private static void AddBand(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t, Vector2[] outline, float s0, float y0, float s1, float y1)
        {
            int count = outline.Length;
            // Each band adds its own vertices even where it meets another surface, so the normals
            // differ on either side and the edge stays crisp.
            int start = v.Count;
            for (int i = 0; i < count; i++)
            {
                var prev = outline[(i + count - 1) % count];
                var next = outline[(i + 1) % count];
                var d = next - prev;
                // Turns the direction between the neighbours a quarter clockwise, which points
                // outwards on a counter-clockwise outline: d = (0, 2) gives (2, 0).
                var outward = new Vector2(d.Y, -d.X);
                // Coinciding neighbours give a zero vector, which cannot be normalised, so a fixed
                // direction stands in.
                outward = outward.LengthSquared() > 0 ? Vector2.Normalize(outward) : Vec2.Right;
                // Only a band that widens on its way down, the bevel, gets a normal tilted
                // upwards; an outward (1, 0) becomes about (0.78, 0.62) after normalising. The
                // wall keeps level normals.
                float lift = y0 > y1 && s0 < s1 ? 0.8f : 0f;
                var normal = Vector3.Normalize(new Vector3(outward.X, lift, outward.Y));
                var a = outline[i] * s0;
                var b = outline[i] * s1;
                v.Add(new Vector3(a.X, y0, a.Y)); n.Add(normal); uv.Add(Uv(a));
                v.Add(new Vector3(b.X, y1, b.Y)); n.Add(normal); uv.Add(Uv(b));
            }
            for (int i = 0; i < count; i++)
            {
                // Vertices lie in pairs, upper then lower, so point i starts at start + 2i. With
                // start = 41 and i = 1 the quad uses 43, 44, 45 and 46.
                int a0 = start + 2 * i, a1 = a0 + 1;
                int b0 = start + 2 * ((i + 1) % count), b1 = b0 + 1;
                t.Add(a0); t.Add(b0); t.Add(a1);
                t.Add(b0); t.Add(b1); t.Add(a1);
            }
        }

        /// <summary>A flat fill of the outline at a height (the dark opening of a hole).</summary>
        public static Mesh Fill(Vector2[] outline, float scale, float y)
        {
            var v = new List<Vector3> { new(0f, y, 0f) };
            var uv = new List<Vector2> { new(0.5f, 0.5f) };
            var t = new List<int>();
            foreach (var p in outline) { v.Add(new Vector3(p.X * scale, y, p.Y * scale)); uv.Add(Uv(p * scale)); }
            int count = outline.Length;
            // Index 0 is the centre, so outline point i sits at 1 + i.
            for (int i = 0; i < count; i++) { t.Add(0); t.Add(1 + (i + 1) % count); t.Add(1 + i); }
            return Build("Fill", v, uv, t);
        }

        /// <summary>A flat ring between two scales of the outline (a hole's coloured band).</summary>
        public static Mesh Rim(Vector2[] outline, float inner, float outer, float y)
        {
            var v = new List<Vector3>();
            var uv = new List<Vector2>();
            var t = new List<int>();
            int count = outline.Length;
            for (int i = 0; i < count; i++)
            {
                var a = outline[i] * inner;
                var b = outline[i] * outer;
                v.Add(new Vector3(a.X, y, a.Y)); uv.Add(Uv(a));
                v.Add(new Vector3(b.X, y, b.Y)); uv.Add(Uv(b));
            }
            for (int i = 0; i < count; i++)
            {
                // Inner vertices have even indices and outer ones odd; the modulo closes the ring.
                int a0 = 2 * i, a1 = a0 + 1, b0 = 2 * ((i + 1) % count), b1 = b0 + 1;
                t.Add(a0); t.Add(a1); t.Add(b0);
                t.Add(b0); t.Add(a1); t.Add(b1);
            }
            return Build("Rim", v, uv, t);
        }

        /// <summary>A soft round shadow: a disc whose alpha falls off towards its edge (vertex colours).</summary>
        public static Mesh SoftShadow(float radius, float y, int segments = 28)
        {
            var v = new List<Vector3> { new(0f, y, 0f) };
            var c = new List<Color32> { new Color(1f, 1f, 1f, 1f) };
            var t = new List<int>();
            for (int ring = 1; ring <= 2; ring++)
            {
                // Alpha falls from 1 to 0.7 over the first 70 percent of the radius and from 0.7
                // to 0 over the rest, so the fade is concentrated near the edge.
                float r = radius * (ring == 1 ? 0.7f : 1f);
                float a = ring == 1 ? 0.7f : 0f;
                for (int k = 0; k < segments; k++)
                {
                    float th = MathF.Tau * k / segments;
                    v.Add(new Vector3(MathF.Cos(th) * r, y, MathF.Sin(th) * r));
                    c.Add(new Color(1f, 1f, 1f, a));
                }
            }
            for (int k = 0; k < segments; k++)
            {
                int k1 = (k + 1) % segments;
                t.Add(0); t.Add(1 + k1); t.Add(1 + k);
                // The inner ring starts at index 1 and the outer at 1 + segments, which is 29 for
                // the default 28 segments.
                int i0 = 1 + k, i1 = 1 + k1, o0 = 1 + segments + k, o1 = 1 + segments + k1;
                t.Add(i0); t.Add(i1); t.Add(o0);
                t.Add(i1); t.Add(o1); t.Add(o0);
            }
            var mesh = new Mesh { Name = "SoftShadow" };
            mesh.SetVertices(v);
            mesh.SetNormals(v.Select(_ => Vec3.Up).ToArray());
            mesh.SetColors(c.ToArray());
            mesh.SetTriangles(t, 0);
            mesh.RecalculateBounds();
            return mesh;
        }

        /// <summary>
        /// Finishes flat meshes only, since each normal points straight up; v and uv must have the
        /// same length.
        /// </summary>
        private static Mesh Build(string name, List<Vector3> v, List<Vector2> uv, List<int> t)
        {
            var mesh = new Mesh { Name = name };
            mesh.SetVertices(v);
            mesh.SetNormals(v.Select(_ => Vec3.Up).ToArray());
            mesh.SetUVs(0, uv);
            mesh.SetTriangles(t, 0);
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
