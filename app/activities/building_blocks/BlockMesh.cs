using System.Numerics;
using Wumblet.Engine;

namespace Wumblet.App.Activities.BuildingBlocks
{
    /// <summary>Soft rounded block meshes: a box with rounded edges and corners, lit with smooth normals.</summary>
    public static class BlockMesh
    {
        /// <summary>A box of the given half sizes whose edges are rounded with the radius; <paramref name="steps"/> cells per face edge.</summary>
        public static Mesh RoundedBox(string name, Vector3 half, float radius, int steps = 8)
        {
            radius = MathF.Min(radius, MathF.Min(half.X, MathF.Min(half.Y, half.Z)) * 0.95f);
            var inner = half - new Vector3(radius);
            var verts = new List<Vector3>();
            var normals = new List<Vector3>();
            var tris = new List<int>();
            Span<(Vector3 n, Vector3 u, Vector3 v)> faces = stackalloc (Vector3, Vector3, Vector3)[]
            {
                (Vec3.Right, -Vec3.Forward, Vec3.Up), (-Vec3.Right, Vec3.Forward, Vec3.Up),
                (Vec3.Up, Vec3.Right, -Vec3.Forward), (-Vec3.Up, Vec3.Right, Vec3.Forward),
                (Vec3.Forward, Vec3.Right, Vec3.Up), (-Vec3.Forward, -Vec3.Right, Vec3.Up),
            };
            foreach (var (n, u, v) in faces)
            {
                int start = verts.Count;
                for (int j = 0; j <= steps; j++)
                    for (int i = 0; i <= steps; i++)
                    {
                        float a = i / (float)steps * 2f - 1f, b = j / (float)steps * 2f - 1f;
                        var p = (n + u * a + v * b) * half;
                        var c = Vector3.Clamp(p, -inner, inner);
                        var d = p - c;
                        var normal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                        verts.Add(c + normal * radius);
                        normals.Add(normal);
                    }
                for (int j = 0; j < steps; j++)
                    for (int i = 0; i < steps; i++)
                    {
                        int k = start + j * (steps + 1) + i;
                        tris.Add(k); tris.Add(k + 1); tris.Add(k + steps + 1);
                        tris.Add(k + 1); tris.Add(k + steps + 2); tris.Add(k + steps + 1);
                    }
            }
            return Build(name, verts, normals, null, tris);
        }

        /// <summary>A square facing -z at depth -<paramref name="depth"/> and the same facing +z at +<paramref name="depth"/>, texture upright on both.</summary>
        public static Mesh FrontAndBack(string name, float size, float depth)
        {
            var quad = Primitives.Quad(size, size);
            var verts = new List<Vector3>();
            var normals = new List<Vector3>();
            var uvs = new List<Vector2>();
            var tris = new List<int>();
            foreach (var turn in new[] { Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vec3.Up, MathF.PI) })
            {
                int start = verts.Count;
                foreach (var v in quad.Vertices) verts.Add(Vector3.Transform(v + new Vector3(0f, 0f, -depth), turn));
                foreach (var n in quad.Normals) normals.Add(Vector3.Transform(n, turn));
                uvs.AddRange(quad.UV);
                foreach (var t in quad.Triangles) tris.Add(start + t);
            }
            return Build(name, verts, normals, uvs, tris);
        }

        /// <summary>An upright cylinder with rounded rims: <paramref name="halfHeight"/> up and down from its centre.</summary>
        public static Mesh Cylinder(string name, float radius, float halfHeight, float bevel, int segments = 28)
        {
            bevel = MathF.Min(bevel, MathF.Min(radius, halfHeight) * 0.9f);
            var profile = new List<(Vector2 p, Vector2 n)> { (new Vector2(0f, -halfHeight), -Vec2.Up) };
            Arc(profile, new Vector2(radius - bevel, -halfHeight + bevel), bevel, -90f, 0f);
            Arc(profile, new Vector2(radius - bevel, halfHeight - bevel), bevel, 0f, 90f);
            profile.Add((new Vector2(0f, halfHeight), Vec2.Up));
            return Lathe(name, profile, segments, alongZ: false);
        }

        /// <summary>A hollow tube lying along z with rounded rims: outer and inner radius, <paramref name="halfLength"/> to either end.</summary>
        public static Mesh Tube(string name, float outer, float inner, float halfLength, float bevel, int segments = 28)
        {
            bevel = MathF.Min(bevel, MathF.Min((outer - inner) / 2f, halfLength) * 0.9f);
            var profile = new List<(Vector2 p, Vector2 n)>();
            Arc(profile, new Vector2(outer - bevel, -halfLength + bevel), bevel, -90f, 0f);
            Arc(profile, new Vector2(outer - bevel, halfLength - bevel), bevel, 0f, 90f);
            Arc(profile, new Vector2(inner + bevel, halfLength - bevel), bevel, 90f, 180f);
            Arc(profile, new Vector2(inner + bevel, -halfLength + bevel), bevel, 180f, 270f);
            profile.Add(profile[0]);
            return Lathe(name, profile, segments, alongZ: true);
        }

        private static void Arc(List<(Vector2 p, Vector2 n)> into, Vector2 centre, float radius, float fromDeg, float toDeg, int steps = 4)
        {
            for (int i = 0; i <= steps; i++)
            {
                float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
                var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
                into.Add((centre + n * radius, n));
            }
        }

        /// <summary>
        /// Turns a profile (distance from the axis, height; with its outward normal) round the y axis, or round z when
        /// <paramref name="alongZ"/>; every triangle faces the way its normals point.
        /// </summary>
        private static Mesh Lathe(string name, List<(Vector2 p, Vector2 n)> profile, int segments, bool alongZ)
        {
            var verts = new List<Vector3>();
            var normals = new List<Vector3>();
            var tris = new List<int>();
            Vector3 Place(float r, float y, float phi) => alongZ
                ? new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), y)
                : new Vector3(r * MathF.Cos(phi), y, r * MathF.Sin(phi));
            int row = segments + 1;
            foreach (var (p, n) in profile)
                for (int k = 0; k <= segments; k++)
                {
                    float phi = MathF.Tau * k / segments;
                    verts.Add(Place(p.X, p.Y, phi));
                    var normal = Place(n.X, n.Y, phi);
                    normals.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : normal);
                }
            for (int i = 0; i + 1 < profile.Count; i++)
                for (int k = 0; k < segments; k++)
                {
                    int a = i * row + k, b = a + 1, c = a + row, d = c + 1;
                    Triangle(tris, verts, normals, a, c, b);
                    Triangle(tris, verts, normals, b, c, d);
                }
            return Build(name, verts, normals, null, tris);
        }

        /// <summary>
        /// A white mesh of these points; without texture points every vertex samples the texture's middle (one texture point
        /// for the whole body: a block's colour is the cell its material's offset picks).
        /// </summary>
        private static Mesh Build(string name, List<Vector3> verts, List<Vector3> normals, List<Vector2>? uvs, List<int> tris)
        {
            var mesh = new Mesh { Name = name };
            mesh.SetVertices(verts);
            mesh.SetNormals(normals.ToArray());
            if (uvs is not null) mesh.SetUVs(0, uvs);
            else
            {
                var middle = new Vector2[verts.Count];
                Array.Fill(middle, new Vector2(0.5f, 0.5f));
                mesh.SetUVs(0, middle);
            }
            var white = new Color[verts.Count];
            Array.Fill(white, Color.White);
            mesh.Colors = white;
            mesh.SetTriangles(tris, 0);
            mesh.RecalculateBounds();
            return mesh;
        }

        /// <summary>Adds a triangle wound so that its face points along its vertices' normals (the engine's front side).</summary>
        private static void Triangle(List<int> tris, List<Vector3> v, List<Vector3> n, int a, int b, int c)
        {
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (face.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0f) (b, c) = (c, b);
            tris.Add(a); tris.Add(b); tris.Add(c);
        }
    }
}
