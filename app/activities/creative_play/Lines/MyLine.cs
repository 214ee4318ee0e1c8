using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;

namespace Velk.CreativePlay;

/// <summary>
/// A textured band of fixed width along an open polyline, drawn as a mesh on the sorting layer "DashedLines": the
/// scissors' line, the dashed template outline and the dashed highlight of a cut-out. The texture repeats along the
/// line once every width × aspect units (a dash texture gives dashes) and spans the width across it.
/// </summary>
public sealed class MyLine
{
    public const string SortingLayer = "DashedLines";

    public Vector3[] verts = Array.Empty<Vector3>();
    public float width = 0.1f;
    public Material material;
    public GameObject gameObject;
    public Mesh mesh;
    public MeshRenderer renderer;
    /// <summary>Shifts the band sideways: the left of travel gets width·(1 + bias)/2, the right width·(1 − bias)/2.</summary>
    public float inOutBias;

    public MyLine(Color c, float w, Material mat, float bias)
    {
        gameObject = new GameObject("MyLineRenderer");
        CloneObjectsController.In(gameObject.App()).AddClone(gameObject);
        var filter = gameObject.AddComponent<MeshFilter>();
        renderer = gameObject.AddComponent<MeshRenderer>();
        renderer.SortingLayerName = SortingLayer;
        gameObject.Transform.Position = Vector3.Zero;
        mesh = filter.Mesh;
        mesh.MarkDynamic();
        width = w;
        material = mat;
        mat.Color = c;
        inOutBias = bias;
        renderer.SharedMaterial = mat;
    }

    public void SetPositions(List<Vector2> positions) => SetPositions(positions.ToArray());
    public void SetPositions(List<Vector3> positions) => SetPositions(positions.ToArray());
    public void SetPositions(Vector2[] positions) => SetPositions(Helpers.ToVector3Array(positions));

    public void SetPositions(Vector3[] positions)
    {
        verts = positions;
        RenderLine();
    }

    public void SetWidth(float newWidth)
    {
        width = newWidth;
        RenderLine();
    }

    /// <summary>Has no effect: a line keeps the material it was made with.</summary>
    public void SetMaterial(Material newMat) { }

    public void SetSortingLayerAndOrder(string sortingLayerName, int sortingOrder)
    {
        renderer.SortingLayerName = sortingLayerName;
        renderer.SortingOrder = sortingOrder;
    }

    public void Destroy()
    {
        EngineObject.Destroy(mesh);
        EngineObject.Destroy(gameObject);
    }

    private void RenderLine()
    {
        mesh.Clear();
        int n = verts.Length;
        if (n < 2) return;
        var vertices = new Vector3[4 * (n - 1)];
        var uv = new Vector2[4 * (n - 1)];
        var tris = new int[12 * n - 18];
        var tex = renderer.SharedMaterial?.MainTexture;
        float aspect = tex is null ? 1f : (float)tex.Width / tex.Height;
        float u = 0f;
        float wR = width * 0.5f - width * inOutBias * 0.5f;
        float wL = width * 0.5f + width * inOutBias * 0.5f;
        for (int i = 0; i < n - 1; i++)
        {
            var d = verts[i + 1] - verts[i];
            var m = Vector3.Normalize(new Vector3(-d.Y, d.X, 0f));
            vertices[4 * i] = verts[i] - m * wR;
            vertices[4 * i + 1] = verts[i] + m * wL;
            vertices[4 * i + 2] = verts[i + 1] - m * wR;
            vertices[4 * i + 3] = verts[i + 1] + m * wL;
            uv[4 * i] = new Vector2(u, 0f);
            uv[4 * i + 1] = new Vector2(u, 1f);
            u += d.Length() / width / aspect;
            uv[4 * i + 2] = new Vector2(u, 0f);
            uv[4 * i + 3] = new Vector2(u, 1f);
            int t = 12 * i;
            tris[t] = 4 * i; tris[t + 1] = 4 * i + 1; tris[t + 2] = 4 * i + 2;
            tris[t + 3] = 4 * i + 1; tris[t + 4] = 4 * i + 3; tris[t + 5] = 4 * i + 2;
            if (i < n - 2)
            {
                tris[t + 6] = 4 * i + 2; tris[t + 7] = 4 * i + 3; tris[t + 8] = 4 * i + 4;
                tris[t + 9] = 4 * i + 3; tris[t + 10] = 4 * i + 5; tris[t + 11] = 4 * i + 4;
            }
        }
        mesh.SetVertices(vertices);
        mesh.SetUVs(0, uv);
        mesh.SetTriangles(tris, 0);
    }
}
