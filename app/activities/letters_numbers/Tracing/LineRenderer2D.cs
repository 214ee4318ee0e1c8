using System.Numerics;
using Wumblet.Engine;

namespace Velk.RUR123.Tracing
{
    /// <summary>
    /// A thick polyline in the xy plane drawn as a mesh of its own: a strip of quads with rounded joins at interior
    /// points and semicircular caps. Its vertex count is fixed by the number of positions, so a partly shown line
    /// repeats its last reached point for the rest.
    /// </summary>
    public sealed class LineRenderer2D : Behaviour
    {
        public const string PositionCountError = "Set PositionCount Bigger than 2.";

        public int m_CapSegments = 1;
        public MeshFilter? m_MeshFilter;
        public Vector3[] m_Verts = Array.Empty<Vector3>();
        public Vector2[] m_UVs = Array.Empty<Vector2>();
        public int[] m_Triangles = Array.Empty<int>();
        public int m_PositionCount;
        public MeshRenderer? m_MeshRenderer;
        public Vector3[] m_Positions = Array.Empty<Vector3>();
        public float m_Width = 1f;
        public int m_CornerSegments = 6;
        public Mesh? m_Mesh;
        public Material? m_Material;

        public int CapSegments { get => m_CapSegments; set => m_CapSegments = value < 2 ? 1 : value; }

        public int PositionCount
        {
            get => m_PositionCount;
            set
            {
                m_Positions = new Vector3[Math.Max(0, value)];
                m_PositionCount = value;
            }
        }

        public MeshRenderer? Renderer => m_MeshRenderer;

        /// <summary>A new object "Line Renderer 2D _ " + the material's name carrying a line through the positions; the caller places it.</summary>
        public static LineRenderer2D GenerateLineRenderer2D(IReadOnlyList<Vector3> positions, float lineWidth, Material? material, int numCornerVertices)
        {
            var go = new GameObject("Line Renderer 2D _ " + (material?.Name ?? ""));
            var line = go.AddComponent<LineRenderer2D>();
            line.m_Material = material;
            line.m_Width = lineWidth;
            line.m_CornerSegments = numCornerVertices;
            line.m_CapSegments = 10;
            line.PositionCount = positions.Count;
            line.SetPositions(positions);
            return line;
        }

        /// <summary>Copies the positions (a shorter input repeats its last point, a longer one is cut) and rebuilds the mesh.</summary>
        public void SetPositions(IReadOnlyList<Vector3> newPositions)
        {
            if (m_PositionCount < 2)
            {
                Log.Error(PositionCountError);
                return;
            }
            if (newPositions.Count == 0) return;
            for (int i = 0; i < m_Positions.Length; i++) m_Positions[i] = newPositions[Math.Min(i, newPositions.Count - 1)];
            int n = m_PositionCount, g = m_CornerSegments, k = m_CapSegments;
            int vertices = (n + g * (n - 2) + k) * 2 - 2;
            // Buffers of the same size are reused: a growing reveal rebuilds its mesh every frame.
            if (m_Verts.Length != vertices)
            {
                m_Verts = new Vector3[vertices];
                m_UVs = new Vector2[vertices];
                m_Triangles = new int[3 * vertices - 6];
            }
            UpdateLine();
        }

        /// <summary>Rebuilds the mesh from the current positions.</summary>
        public void UpdateLine()
        {
            m_MeshFilter ??= GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
            if (m_MeshRenderer is null)
            {
                m_MeshRenderer = GetComponent<MeshRenderer>();
                if (m_MeshRenderer is null)
                {
                    m_MeshRenderer = GameObject.AddComponent<MeshRenderer>();
                    m_MeshRenderer.SharedMaterial = m_Material;
                }
            }
            m_Mesh ??= m_MeshFilter.Mesh;
            int n = m_PositionCount;
            // A mesh of another size is emptied first (its triangles would not fit the new vertices); one of the same
            // size takes the new vertices and triangles into the arrays it holds.
            if (n < 2 || m_Verts.Length == 0 || m_Mesh.VertexCount != m_Verts.Length) m_Mesh.Clear();
            if (n < 2 || m_Verts.Length == 0) return;
            var p = m_Positions;
            float h = m_Width / 2f;
            int g = m_CornerSegments, k = m_CapSegments;
            var o0 = Offset(p[0], p[1], h);
            m_Verts[0] = p[0] - o0;
            m_Verts[1] = p[0] + o0;
            var oIn = o0;
            for (int i = 1; i <= n - 2; i++)
            {
                int b = i - 1;
                var oOut = TraceLine.Coincide(p[i + 1], p[i]) ? oIn : Offset(p[i], p[i + 1], h);
                for (int j = 0; j <= g; j++)
                {
                    var o = SlerpInPlane(oIn, oOut, g == 0 ? 1f : j / (float)g);
                    int v = 2 + b * (2 * g + 2) + 2 * j;
                    m_Verts[v] = p[i] - o;
                    m_Verts[v + 1] = p[i] + o;
                }
                oIn = oOut;
            }
            int a = (2 * g + 2) * (n - 2);
            var oLast = n == 2 ? o0 : oIn;
            m_Verts[a + 2] = p[n - 1] - oLast;
            m_Verts[a + 3] = p[n - 1] + oLast;
            int t = 0;
            for (int q = 0; q <= (a + 3) / 2 - 1; q++)
            {
                m_Triangles[t++] = 2 * q; m_Triangles[t++] = 2 * q + 1; m_Triangles[t++] = 2 * q + 2;
                m_Triangles[t++] = 2 * q + 1; m_Triangles[t++] = 2 * q + 3; m_Triangles[t++] = 2 * q + 2;
            }
            if (k >= 2)
            {
                float step = 180f / k;
                for (int j = 0; j <= k - 2; j++)
                {
                    m_Verts[a + 4 + j] = p[0] + Rotate(o0, step * (j + 1));
                    m_Triangles[t++] = 0; m_Triangles[t++] = a + 4 + j; m_Triangles[t++] = j == 0 ? 1 : a + 3 + j;
                }
                for (int e = 0; e <= k - 2; e++)
                {
                    m_Verts[a + k + 3 + e] = p[n - 1] - Rotate(oLast, step * (e + 1));
                    m_Triangles[t++] = e == 0 ? a + 2 : a + k + 2 + e; m_Triangles[t++] = a + 3; m_Triangles[t++] = a + k + 3 + e;
                }
            }
            m_Mesh.SetVertices(m_Verts);
            m_Mesh.SetTriangles(m_Triangles, 0);
        }

        /// <summary>The left normal of the segment a→b scaled to <paramref name="h"/> (zero length for a zero segment).</summary>
        private static Vector3 Offset(Vector3 a, Vector3 b, float h)
        {
            var n = new Vector3(-(b.Y - a.Y), b.X - a.X, 0f);
            float l = n.Length();
            return l > 0f ? n * (h / l) : Vector3.Zero;
        }

        /// <summary>Interpolates two offsets along the arc between them in the xy plane (a half turn turns left).</summary>
        private static Vector3 SlerpInPlane(Vector3 a, Vector3 b, float t)
        {
            float aa = MathF.Atan2(a.Y, a.X), ab = MathF.Atan2(b.Y, b.X);
            float d = ab - aa;
            while (d > MathF.PI) d -= 2f * MathF.PI;
            while (d <= -MathF.PI) d += 2f * MathF.PI;
            float len = a.Length() + (b.Length() - a.Length()) * t;
            float ang = aa + d * t;
            return new Vector3(MathF.Cos(ang) * len, MathF.Sin(ang) * len, 0f);
        }

        /// <summary>Rotation about z by <paramref name="degrees"/> (x towards y).</summary>
        private static Vector3 Rotate(Vector3 v, float degrees)
        {
            float r = degrees * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
            return new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
        }
    }
}
