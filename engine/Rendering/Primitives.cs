using System.Numerics;

namespace Wumblet.Engine;

public enum PrimitiveType { Sphere, Cube, Quad, Plane, Cylinder }

/// <summary>Procedural meshes (normals and texture coordinates included, clockwise fronts facing out).</summary>
public static class Primitives
{
    /// <summary>A new object with a mesh filter and a lit mesh renderer showing a primitive of unit size.</summary>
    public static GameObject Create(PrimitiveType type, string? name = null, Material? material = null)
    {
        var go = new GameObject(name ?? type.ToString());
        go.AddComponent<MeshFilter>().SharedMesh = Shared(type);
        var mr = go.AddComponent<MeshRenderer>();
        if (material is not null) mr.SharedMaterial = material;
        return go;
    }

    private static readonly Dictionary<PrimitiveType, Mesh> Cache = new();

    /// <summary>One shared mesh per primitive type (do not edit it; copy it first).</summary>
    public static Mesh Shared(PrimitiveType type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var m) && m.Exists()) return m;
            m = type switch
            {
                PrimitiveType.Sphere => Sphere(0.5f, 32, 20),
                PrimitiveType.Cube => Cube(Vector3.One),
                PrimitiveType.Quad => Quad(1, 1),
                PrimitiveType.Plane => Plane(10, 10),
                _ => Cylinder(0.5f, 2f, 24),
            };
            Cache[type] = m;
            return m;
        }
    }

    /// <summary>A latitude/longitude sphere around the origin.</summary>
    public static Mesh Sphere(float radius, int segments = 32, int rings = 20)
    {
        segments = Math.Max(3, segments); rings = Math.Max(2, rings);
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float lat = MathF.PI / 2 - MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float lon = -MathF.PI / 2 + MathF.Tau * s / segments;
                var p = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                v.Add(p * radius); n.Add(p); uv.Add(new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                if (r > 0) { t.Add(a); t.Add(b); t.Add(c); }
                if (r < rings - 1) { t.Add(b); t.Add(d); t.Add(c); }
            }
        return Build("Sphere", v, n, uv, t);
    }

    /// <summary>A box of the given size around the origin (4 vertices per face).</summary>
    public static Mesh Cube(Vector3 size)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        var h = size * 0.5f;
        Face(v, n, uv, t, new Vector3(0, 0, -1), Vec3.Up, h);
        Face(v, n, uv, t, new Vector3(0, 0, 1), Vec3.Up, h);
        Face(v, n, uv, t, new Vector3(1, 0, 0), Vec3.Up, h);
        Face(v, n, uv, t, new Vector3(-1, 0, 0), Vec3.Up, h);
        Face(v, n, uv, t, new Vector3(0, 1, 0), Vec3.Forward, h);
        Face(v, n, uv, t, new Vector3(0, -1, 0), Vec3.Back, h);
        return Build("Cube", v, n, uv, t);
    }

    /// <summary>A quad in the x-y plane facing -z (towards a default camera), corners bottom-left, top-left, top-right, bottom-right.</summary>
    public static Mesh Quad(float width, float height)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        Face(v, n, uv, t, new Vector3(0, 0, -1), Vec3.Up, new Vector3(width * 0.5f, height * 0.5f, 0));
        return Build("Quad", v, n, uv, t);
    }

    /// <summary>A flat ground in the x-z plane facing up.</summary>
    public static Mesh Plane(float width, float depth)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        Face(v, n, uv, t, Vec3.Up, Vec3.Forward, new Vector3(width * 0.5f, 0, depth * 0.5f));
        return Build("Plane", v, n, uv, t);
    }

    /// <summary>A capped cylinder along y, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        float hy = height * 0.5f;
        for (int s = 0; s <= segments; s++)
        {
            float a = -MathF.PI / 2 + MathF.Tau * s / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            v.Add(d * radius + new Vector3(0, hy, 0)); n.Add(d); uv.Add(new Vector2((float)s / segments, 1));
            v.Add(d * radius - new Vector3(0, hy, 0)); n.Add(d); uv.Add(new Vector2((float)s / segments, 0));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2, b = a + 2, c = a + 1, d = a + 3;
            t.Add(a); t.Add(b); t.Add(c);
            t.Add(b); t.Add(d); t.Add(c);
        }
        foreach (float sign in new[] { 1f, -1f })
        {
            int centre = v.Count;
            v.Add(new Vector3(0, hy * sign, 0)); n.Add(new Vector3(0, sign, 0)); uv.Add(new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float a = -MathF.PI / 2 + MathF.Tau * s / segments;
                var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                v.Add(d * radius + new Vector3(0, hy * sign, 0)); n.Add(new Vector3(0, sign, 0)); uv.Add(new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
            }
            for (int s = 0; s < segments; s++)
            {
                int a = centre + 1 + s, b = a + 1;
                // Seen from above the angle runs clockwise, so the top fan keeps that order and the bottom one flips it.
                if (sign > 0) { t.Add(centre); t.Add(b); t.Add(a); }
                else { t.Add(centre); t.Add(a); t.Add(b); }
            }
        }
        return Build("Cylinder", v, n, uv, t);
    }

    /// <summary>One quad face: normal n, "up" axis as seen from outside, half-size h.</summary>
    private static void Face(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t, Vector3 normal, Vector3 up, Vector3 h)
    {
        var right = Vector3.Cross(up, -normal);
        var c = normal * h;
        // The in-plane half extents along each axis.
        var ru = right * MathF.Abs(Vector3.Dot(right, h));
        var uu = up * MathF.Abs(Vector3.Dot(up, h));
        int b = v.Count;
        v.Add(c - ru - uu); v.Add(c - ru + uu); v.Add(c + ru + uu); v.Add(c + ru - uu);
        for (int i = 0; i < 4; i++) n.Add(normal);
        uv.Add(new Vector2(0, 0)); uv.Add(new Vector2(0, 1)); uv.Add(new Vector2(1, 1)); uv.Add(new Vector2(1, 0));
        t.Add(b); t.Add(b + 1); t.Add(b + 2);
        t.Add(b); t.Add(b + 2); t.Add(b + 3);
    }

    private static Mesh Build(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        var m = new Mesh { Name = name };
        m.SetVertices(v);
        m.SetNormals(n.ToArray());
        m.SetUVs(0, uv);
        m.SetTriangles(t, 0);
        m.RecalculateBounds();
        return m;
    }
}
