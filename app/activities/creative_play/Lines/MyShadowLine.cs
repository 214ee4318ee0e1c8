using System.Numerics;
using Wumblet.Engine;

namespace Velk.CreativePlay;

/// <summary>
/// A band of fixed width around the outside (the left of travel) of a closed clockwise outline, with rounded convex
/// corners and mitred concave ones: the drop shadow of a cut-out. The outline edge has v = 0, the outer edge v = 1.
/// </summary>
public sealed class MyShadowLine
{
    public GameObject gameObject;
    /// <summary>The material given at creation (the move tool puts it back after a highlight).</summary>
    public Material material;
    public Mesh? mesh;
    public MeshRenderer renderer;
    public MeshFilter meshFilter;

    public MyShadowLine(List<Vector2> outline, Material mat, float w)
    {
        material = mat;
        gameObject = new GameObject("Shadow");
        meshFilter = gameObject.AddComponent<MeshFilter>();
        renderer = gameObject.AddComponent<MeshRenderer>();
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        renderer.SharedMaterial = mat;
        renderer.SortingLayerName = "Cutouts";
        int count = outline.Count;
        if (count > 1 && (outline[^1] - outline[0]).LengthSquared() < Geometry.CoincideSquared) count--;
        var points = new Vector2[count];
        for (int i = 0; i < count; i++) points[i] = outline[i];
        mesh = GenerateMesh(points, w);
        meshFilter.Mesh = mesh;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Unsigned angle between two directions in degrees (0 when either is degenerate).</summary>
    internal static float UnsignedAngle(Vector2 a, Vector2 b)
    {
        float root = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (root < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / root, -1f, 1f)) * 57.29578f;
    }

    private static float SignedTurn(Vector2 prevDir, Vector2 dir) => UnsignedAngle(prevDir, dir) * (Cross(prevDir, dir) >= 0f ? 1f : -1f);

    /// <summary>Builds (or rebuilds) the band of width <paramref name="w"/> for a closed outline without a repeated point.</summary>
    public Mesh GenerateMesh(Vector2[] outline, float w)
    {
        if (mesh.Exists()) mesh.Clear();
        else mesh = new Mesh { Name = "ShadowLine" };
        int n = outline.Length;
        var v = new List<Vector3>(n * 4);
        var uv = new List<Vector2>(n * 4);
        var tris = new List<int>(n * 12);
        if (n >= 3)
        {
            var prevDir = outline[0] - outline[n - 1];
            var prevN = Vector2.Normalize(new Vector2(-prevDir.Y, prevDir.X));
            for (int i = 0; i < n; i++)
            {
                var p = outline[i];
                var next = outline[i + 1 < n ? i + 1 : 0];
                var dir = next - p;
                var nrm = Vector2.Normalize(new Vector2(-dir.Y, dir.X));
                int c = v.Count;
                float s = SignedTurn(prevDir, dir);
                if (MathF.Abs(s) < 10f)
                {
                    Add(p, 0f);
                    Add(p + nrm * w, 1f);
                    Pair(c);
                }
                else if (s <= 0f)
                {
                    int k = (int)MathF.Ceiling(MathF.Abs(s) / 30f);
                    int b = c;
                    Add(p, 0f);
                    for (int j = 0; j <= k; j++)
                    {
                        var arc = Helpers.SlerpVector(new Vector3(prevN * w, 0f), new Vector3(nrm * w, 0f), (float)j / k);
                        v.Add(new Vector3(p, 0f) + arc);
                        uv.Add(new Vector2(0f, 1f));
                    }
                    for (int j = 0; j < k; j++) { tris.Add(b); tris.Add(b + 1 + j); tris.Add(b + 2 + j); }
                    tris.Add(b); tris.Add(b + 1 + k); tris.Add(b + k + 3);
                    tris.Add(b); tris.Add(b + k + 3); tris.Add(b + k + 2);
                }
                else
                {
                    var mitre = Geometry.GetCrossingPoint(p + prevN * w, prevDir, p + nrm * w, dir);
                    var outer = new Vector3(mitre, 0f);
                    if (i > 0)
                    {
                        var q = v[c - 1];
                        if ((outer - new Vector3(p, 0f)).LengthSquared() > (outer - q).LengthSquared()) outer = q;
                    }
                    Add(p, 0f);
                    v.Add(outer);
                    uv.Add(new Vector2(0f, 1f));
                    Pair(c);
                }
                prevDir = dir;
                prevN = nrm;
            }
            // The first corner has no corner before it to clamp against: do it now against the last outer vertex.
            float s0 = SignedTurn(outline[0] - outline[n - 1], outline[1] - outline[0]);
            if (s0 > 10f && (v[1] - v[0]).LengthSquared() > (v[^1] - v[0]).LengthSquared()) v[1] = v[^1];
            // Close the ring: the last corner's band joins vertices 0 and 1.
            int count = tris.Count;
            tris[count - 4] = 1;
            tris[count - 2] = 1;
            tris[count - 1] = 0;
        }
        mesh.SetVertices(v);
        mesh.SetUVs(0, uv);
        mesh.SetTriangles(tris, 0);
        return mesh;

        void Add(Vector2 point, float vCoord)
        {
            v.Add(new Vector3(point, 0f));
            uv.Add(new Vector2(0f, vCoord));
        }

        void Pair(int c)
        {
            tris.Add(c); tris.Add(c + 1); tris.Add(c + 3);
            tris.Add(c); tris.Add(c + 3); tris.Add(c + 2);
        }
    }

    public void SetSortingLayerAndOrder(string sortingLayerName, int sortingOrder)
    {
        renderer.SortingLayerName = sortingLayerName;
        renderer.SortingOrder = sortingOrder;
    }

    public void SetSortingLayer(string sortingLayerName) => renderer.SortingLayerName = sortingLayerName;

    public void SetSortingOrder(int sortingOrder) => renderer.SortingOrder = sortingOrder;

    public void Destroy()
    {
        EngineObject.Destroy(mesh);
        EngineObject.Destroy(gameObject);
    }
}
