using System.Numerics;
using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>Small pieces of geometry of the levels: angle folding, line crossings, dashed outline bands.</summary>
    public static class Geometry
    {
        /// <summary>Each angle above 180 degrees has 360 subtracted (exactly 180 stays).</summary>
        public static Vector3 EulerAnglesToHumanAngles(Vector3 euler) => GameUtils.Geometry.EulerAnglesToHumanAngles(euler);

        public static float EulerAngleToHumanAngle(float eulerAngle) => eulerAngle > 180f ? eulerAngle - 360f : eulerAngle;

        /// <summary>Crossing point of two lines in the x-y plane (z = 0); a vertical line is handled on its own.</summary>
        public static Vector3 GetCrossingPoint(Vector3 a, Vector3 aDir, Vector3 b, Vector3 bDir) => GameUtils.Geometry.GetCrossingPoint(a, aDir, b, bDir);

        /// <summary>A closed band of width 2 × radius along the points (x-z plane), its texture repeating every four radii.</summary>
        public static Mesh CreateLineMesh(Vector3[] verts, float radius)
        {
            int n = verts.Length;
            var v = new Vector3[4 * n];
            var uv = new Vector2[4 * n];
            var tris = new int[12 * n];
            int total = 4 * n;
            for (int i = 0; i < n; i++)
            {
                var p = verts[i];
                var next = verts[(i + 1) % n];
                var seg = next - p;
                var side = new Vector3(-seg.Z, 0f, seg.X);
                var s = (side.LengthSquared() > 0f ? Vector3.Normalize(side) : Vector3.Zero) * radius;
                int u = 4 * i;
                v[u] = p - s; v[u + 1] = p + s; v[u + 2] = next + s; v[u + 3] = next - s;
                float l = Mathx.Round(seg.Length() / (4f * radius));
                uv[u] = new Vector2(0f, 0f); uv[u + 1] = new Vector2(0f, 1f); uv[u + 2] = new Vector2(l, 1f); uv[u + 3] = new Vector2(l, 0f);
                int t = 12 * i;
                tris[t] = u; tris[t + 1] = u + 1; tris[t + 2] = u + 2;
                tris[t + 3] = u; tris[t + 4] = u + 2; tris[t + 5] = u + 3;
                tris[t + 6] = u; tris[t + 7] = ((u - 2) % total + total) % total; tris[t + 8] = u + 1;
                tris[t + 9] = u; tris[t + 10] = ((u - 1) % total + total) % total; tris[t + 11] = u + 1;
            }
            var mesh = new Mesh { Name = "LineMesh" };
            mesh.SetVertices(v);
            mesh.SetUVs(0, uv);
            mesh.SetTriangles(tris, 0);
            mesh.RecalculateBounds();
            return mesh;
        }

        /// <summary>
        /// The mesh's boundary points in walking order, from vertex 0. A walk that meets no next boundary vertex, or comes
        /// back to a vertex before it has visited all (inner vertices, several loops), ends there: the points found so far
        /// are returned and the fault is logged.
        /// </summary>
        public static Vector3[] GetEdgeSequence(Mesh mesh)
        {
            var verts = mesh.Vertices;
            int count = verts.Length;
            if (count == 0) return Array.Empty<Vector3>();
            var seq = new List<int> { 0 };
            while (seq.Count < count)
            {
                int next = FindNextEdgeIndex(seq[^1], mesh);
                if (next < 0 || seq.Contains(next))
                {
                    Log.Error("Geometry::GetEdgeSequence - the outline has no single boundary loop; it ends after " + seq.Count + " points");
                    break;
                }
                seq.Add(next);
            }
            return seq.Select(i => verts[i]).ToArray();
        }

        /// <summary>The lowest vertex B with the edge current → B in a triangle and B → current in none, or -1.</summary>
        public static int FindNextEdgeIndex(int currentIndex, Mesh mesh)
        {
            var tris = mesh.GetTriangles(0);
            int count = mesh.Vertices.Length;
            for (int b = 0; b < count; b++)
            {
                if (b == currentIndex) continue;
                if (IsPartOfMeshTriangle(currentIndex, b, tris) && !IsPartOfMeshTriangle(b, currentIndex, tris)) return b;
            }
            return -1;
        }

        /// <summary>Whether the directed edge A → B occurs in one of the triangles.</summary>
        public static bool IsPartOfMeshTriangle(int indexA, int indexB, IReadOnlyList<int> triangles)
        {
            if (triangles.Count < 3) return false;
            for (int i = 0; i + 2 < triangles.Count; i += 3)
            {
                int t0 = triangles[i], t1 = triangles[i + 1], t2 = triangles[i + 2];
                if ((t0 == indexA && t1 == indexB) || (t1 == indexA && t2 == indexB) || (t0 == indexB && t2 == indexA)) return true;
            }
            return false;
        }

        /// <summary>The unit direction of <paramref name="zeroAngleVector3"/> turned by the angle (degrees) about the axis.</summary>
        public static Vector3 AngleToVector3Normalized(float angle, Vector3 whatAxis, Vector3 zeroAngleVector3) =>
            Vector3.Normalize(Vector3.Transform(zeroAngleVector3, Quat.AngleAxis(angle, whatAxis)));
    }
}
