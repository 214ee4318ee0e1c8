using System.Numerics;
using Wumblet.Engine;

namespace Velk.Core.Effects
{
    /// <summary>
    /// A flat ribbon mesh along a polyline in the x-y plane, on a scene object of its own ("CustomLineMesh" at the
    /// world origin). The ribbon is <see cref="Width"/> wide; its bias moves it to one side of the line (0: centred,
    /// 1: all on the left, -1: all on the right). The material's texture repeats along the ribbon once per width x
    /// the texture's aspect. Each segment is a quad, and two triangles close the gap to the next segment.
    /// </summary>
    public sealed class CustomLineMesh
    {
        public const string ObjectName = "CustomLineMesh";

        private Vector3[] verts = Array.Empty<Vector3>();
        private float width;
        private readonly Material material;
        private readonly float inOutBias;

        /// <param name="color">Colour given to the material.</param>
        /// <param name="width">Ribbon width in world units.</param>
        /// <param name="material">The ribbon's material (an unlit transparent one when none is given); its colour is set.</param>
        /// <param name="bias">Side of the line the ribbon takes: -1 right .. 0 centred .. 1 left.</param>
        public CustomLineMesh(Color color, float width, Material? material, float bias)
        {
            GameObject = new GameObject(ObjectName);
            GameObject.Transform.Position = Vector3.Zero;
            var filter = GameObject.AddComponent<MeshFilter>();
            Renderer = GameObject.AddComponent<MeshRenderer>();
            Mesh = filter.Mesh;
            Mesh.Name = ObjectName;
            Mesh.MarkDynamic();
            this.width = width;
            this.material = material ?? new Material(Shader.Find("Unlit/Transparent")!) { Name = ObjectName };
            inOutBias = bias;
            this.material.Color = color;
            Renderer.SharedMaterial = this.material;
        }

        /// <summary>The scene object that draws the ribbon.</summary>
        public GameObject GameObject { get; }
        public Mesh Mesh { get; }
        public MeshRenderer Renderer { get; }
        public Material Material => material;
        public float Width => width;
        public float InOutBias => inOutBias;
        /// <summary>The polyline's points (a copy).</summary>
        public Vector3[] Verts => (Vector3[])verts.Clone();

        public void SetPositions(List<Vector3> positions)
        {
            verts = positions.ToArray();
            Rebuild();
        }

        public void SetPositions(Vector3[] positions)
        {
            verts = (Vector3[])positions.Clone();
            Rebuild();
        }

        public void SetWidth(float newWidth)
        {
            width = newWidth;
            Rebuild();
        }

        /// <summary>Kept for callers that swap materials; the ribbon keeps the material it was made with.</summary>
        public void SetMaterial(Material newMaterial) { }

        public void SetSortingLayerAndOrder(string layerName, int order)
        {
            Renderer.SortingLayerName = layerName;
            Renderer.SortingOrder = order;
        }

        /// <summary>Destroys the mesh and the ribbon's object.</summary>
        public void Destroy()
        {
            EngineObject.Destroy(Mesh);
            EngineObject.Destroy(GameObject);
        }

        private void Rebuild()
        {
            Mesh.Clear();
            if (verts.Length < 2) return;
            var tex = material.MainTexture;
            float aspect = tex is not null && tex.Height > 0 ? tex.Width / (float)tex.Height : 1f;
            Build(verts, width, inOutBias, aspect, out var vertices, out var uvs, out var triangles);
            Mesh.SetVertices(vertices);
            Mesh.SetUVs(0, uvs);
            Mesh.SetTriangles(triangles, 0);
        }

        /// <summary>
        /// The ribbon's geometry: 4 vertices and texture coordinates per segment and 12n - 18 triangle indexes for n
        /// points (none for fewer than 2 points).
        /// </summary>
        public static void Build(ReadOnlySpan<Vector3> p, float width, float bias, float aspect,
            out Vector3[] vertices, out Vector2[] uvs, out int[] triangles)
        {
            int n = p.Length;
            if (n < 2)
            {
                vertices = Array.Empty<Vector3>();
                uvs = Array.Empty<Vector2>();
                triangles = Array.Empty<int>();
                return;
            }
            vertices = new Vector3[4 * (n - 1)];
            uvs = new Vector2[4 * (n - 1)];
            triangles = new int[12 * n - 18];
            float wIn = width * 0.5f - width * bias * 0.5f;
            float wOut = width * 0.5f + width * bias * 0.5f;
            float step = width * aspect;
            float length = 0f;
            var normal = Vec3.Up;
            int t = 0;
            for (int i = 0; i < n - 1; i++)
            {
                var d = p[i + 1] - p[i];
                var left = new Vector3(-d.Y, d.X, 0);
                // A segment of no length in the plane keeps the previous segment's side (no direction to take).
                if (left.LengthSquared() > 1e-12f) normal = Vector3.Normalize(left);
                int v = 4 * i;
                vertices[v] = p[i] - normal * wIn;
                vertices[v + 1] = p[i] + normal * wOut;
                vertices[v + 2] = p[i + 1] - normal * wIn;
                vertices[v + 3] = p[i + 1] + normal * wOut;
                uvs[v] = new Vector2(length, 0);
                uvs[v + 1] = new Vector2(length, 1);
                if (step != 0) length += d.Length() / step;
                uvs[v + 2] = new Vector2(length, 0);
                uvs[v + 3] = new Vector2(length, 1);
                triangles[t++] = v; triangles[t++] = v + 1; triangles[t++] = v + 2;
                triangles[t++] = v + 1; triangles[t++] = v + 3; triangles[t++] = v + 2;
                if (i < n - 2)
                {
                    triangles[t++] = v + 2; triangles[t++] = v + 3; triangles[t++] = v + 4;
                    triangles[t++] = v + 3; triangles[t++] = v + 5; triangles[t++] = v + 4;
                }
            }
        }
    }
}
