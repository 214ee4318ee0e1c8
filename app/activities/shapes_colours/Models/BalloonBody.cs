/*
 * Builds the balloon mesh in code as a grid of rings from top to knot, then wraps it in a new
 * GameObject under the given parent. Each Build call makes its own mesh and material.
 */
using System.Numerics;
using Wumblet.Engine;
using Wumblet.App.Character;

namespace Wumblet.App.Activities.ShapesColours
{
    /// <summary>The balloon's round body with its knot, one lit mesh wearing its colour's skin (Balloon.SetColor).</summary>
    public sealed class BalloonBody
    {
        public GameObject Build(Transform parent)
        {
            var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
            const int seg = 20, rings = 14;
            for (int r = 0; r <= rings; r++)
            {
                float phi = MathF.PI * r / rings;
                float y = MathF.Cos(phi), s = MathF.Sin(phi);
                // Slightly egg-shaped: narrower towards the knot.
                float k = y < 0 ? 1f + y * 0.25f : 1f;
                // The loop runs to seg inclusive, so the first and last vertex of a ring share a
                // position but carry u = 0 and u = 1; without the duplicate the skin would run
                // backwards across the last segment.
                for (int i = 0; i <= seg; i++)
                {
                    float th = 2f * MathF.PI * i / seg;
                    var unit = new Vector3(s * MathF.Cos(th) * k, y, s * MathF.Sin(th) * k);
                    v.Add(unit * new Vector3(0.3f, 0.36f, 0.3f));
                    n.Add(Vector3.Normalize(unit));
                    uv.Add(new Vector2((float)i / seg, 1f - (float)r / rings)); // round the body; knot at v = 0

                }
            }
            // A ring holds 21 vertices, so b lies directly below a: r = 1, i = 0 gives a = 21 and
            // b = 42.
            int row = seg + 1;
            for (int r = 0; r < rings; r++)
                for (int i = 0; i < seg; i++)
                {
                    int a = r * row + i, b = a + row;
                    // Both triangles of a cell must keep the same winding, or one half would face
                    // the other way.
                    t.Add(a); t.Add(a + 1); t.Add(b);
                    t.Add(a + 1); t.Add(b + 1); t.Add(b);
                }
            var mesh = new Mesh { Name = "BalloonBody" };
            mesh.SetVertices(v);
            mesh.SetNormals(n.ToArray());
            mesh.SetUVs(0, uv.ToArray());
            mesh.SetTriangles(t, 0);
            mesh.RecalculateBounds();
            var go = new GameObject("BalloonBody");
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Standard")!) { Name = "Balloon" };
            return go;
        }
    }
}
