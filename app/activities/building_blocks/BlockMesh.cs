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
                (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
                (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
                (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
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
            var mesh = new Mesh { Name = name };
            mesh.SetVertices(verts);
            mesh.SetNormals(normals.ToArray());
            var white = new Color[verts.Count];
            Array.Fill(white, Color.White);
            mesh.Colors = white;
            mesh.SetTriangles(tris, 0);
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
