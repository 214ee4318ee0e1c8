using System.Numerics;
using Wumblet.Engine;

namespace Velk.CreativePlay;

/// <summary>
/// Plane geometry of creative play, in single precision, x right and y up. Two points coincide when their squared
/// distance is below 1e-10. Closed outlines repeat their first point at the end; the triangulation and the offset
/// outlines expect clockwise outlines (seen with y up).
/// </summary>
public static class Geometry
{
    /// <summary>Squared distance under which two points are the same point.</summary>
    public const float CoincideSquared = 1e-10f;

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool Coincide(Vector2 a, Vector2 b) => (a - b).LengthSquared() < CoincideSquared;

    /// <summary>Sum of the segment lengths; <paramref name="forceClose"/> adds the edge from the last point to the first.</summary>
    public static float GetLineLength(List<Vector2> verts, bool forceClose) =>
        GetLineLength(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(verts), forceClose);

    public static float GetLineLength(Vector2[] verts, bool forceClose) => GetLineLength(verts.AsSpan(), forceClose);

    private static float GetLineLength(ReadOnlySpan<Vector2> v, bool forceClose)
    {
        float length = 0f;
        for (int i = 0; i < v.Length - 1; i++) length += (v[i] - v[i + 1]).Length();
        if (forceClose && v.Length > 0) length += (v[0] - v[^1]).Length();
        return length;
    }

    /// <summary>Each angle above 180 becomes angle − 360 (the range −180 … 180).</summary>
    public static Vector3 EulerAnglesToHumanAngles(Vector3 euler) => new(
        euler.X > 180f ? euler.X - 360f : euler.X,
        euler.Y > 180f ? euler.Y - 360f : euler.Y,
        euler.Z > 180f ? euler.Z - 360f : euler.Z);

    /// <summary>
    /// Whether the segments cross. Segments that only share an end (a2 = b1 or b2 = a1) and collinear segments do not.
    /// </summary>
    public static bool DoSegmentsIntersect(Vector2 a1, Vector2 a2, Vector2 b1, Vector2 b2)
    {
        if (MathF.Min(a1.X, a2.X) > MathF.Max(b1.X, b2.X)) return false;
        if (MathF.Max(a1.X, a2.X) < MathF.Min(b1.X, b2.X)) return false;
        if (MathF.Min(a1.Y, a2.Y) > MathF.Max(b1.Y, b2.Y)) return false;
        if (MathF.Max(a1.Y, a2.Y) < MathF.Min(b1.Y, b2.Y)) return false;
        return LineCrossesLineSegment(a1, a2, b1, b2) && LineCrossesLineSegment(b1, b2, a1, a2);
    }

    /// <summary>Whether the infinite line through a1 and a2 meets the segment b1–b2 (never when a2 is b1).</summary>
    public static bool LineCrossesLineSegment(Vector2 a1, Vector2 a2, Vector2 b1, Vector2 b2)
    {
        if (Coincide(a2, b1)) return false;
        var d = a2 - a1;
        float c1 = Cross(d, b1 - a1), c2 = Cross(d, b2 - a1);
        if (c1 == 0f && c2 == 0f) return false;
        return c1 * c2 <= 0f;
    }

    /// <summary>
    /// The crossing of the line through <paramref name="a"/> along <paramref name="aDir"/> and the line through
    /// <paramref name="b"/> along <paramref name="bDir"/>, by slopes and offsets (parallel lines give non-finite values).
    /// </summary>
    public static Vector2 GetCrossingPoint(Vector2 a, Vector2 aDir, Vector2 b, Vector2 bDir)
    {
        float bSlope = (b.Y - (b.Y + bDir.Y)) / (b.X - (b.X + bDir.X));
        float bOffset = b.Y - b.X * bSlope;
        if (a.X == a.X + aDir.X) return new Vector2(a.X, a.X * bSlope + bOffset);
        float aSlope = (a.Y - (a.Y + aDir.Y)) / (a.X - (a.X + aDir.X));
        float aOffset = a.Y - a.X * aSlope;
        if (b.X == b.X + bDir.X) return new Vector2(b.X, b.X * aSlope + aOffset);
        float x = (bOffset - aOffset) / (aSlope - bSlope);
        return new Vector2(x, aOffset + aSlope * x);
    }

    public static bool IsOrderClockWise(List<Vector2> verts) => IsOrderClockWise(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(verts));

    public static bool IsOrderClockWise(Vector2[] verts) => IsOrderClockWise(verts.AsSpan());

    private static bool IsOrderClockWise(ReadOnlySpan<Vector2> v)
    {
        int n = v.Length;
        if (n == 0) return false;
        float s = 0f;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            s += (v[j].X - v[i].X) * (v[i].Y + v[j].Y);
        }
        return s > 0f;
    }

    /// <summary>A point on an edge is inside; a point on a corner is outside.</summary>
    public static bool IsPointInTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        if (Coincide(p, a) || Coincide(p, b) || Coincide(p, c)) return false;
        if (Cross(c - a, b - a) * Cross(c - a, p - a) < 0f) return false;
        if (Cross(b - c, a - c) * Cross(b - c, p - c) < 0f) return false;
        if (Cross(a - b, c - b) * Cross(a - b, p - b) < 0f) return false;
        return true;
    }

    /// <summary>
    /// Ear clipping of a clockwise outline of n ≥ 3 points: 3(n − 2) vertex indices. When no ear is left the triangles
    /// found so far are returned and the rest stay (0, 0, 0), which draw nothing.
    /// </summary>
    public static int[] Triangulate(Vector2[] verts)
    {
        int n = verts.Length;
        if (n < 3) return Array.Empty<int>();
        var result = new int[3 * (n - 2)];
        var convex = new bool[n];
        var ear = new bool[n];
        var remaining = new bool[n];
        Array.Fill(remaining, true);
        for (int i = 0; i < n; i++)
        {
            if (!IsVertConvex(i, verts, remaining)) continue;
            convex[i] = true;
            if (IsVertEar(i, verts, remaining)) ear[i] = true;
        }
        int lastEar = -1;
        for (int k = 0; k < n - 2; k++)
        {
            int e = GetNextEarIndex(ear, lastEar);
            if (e == -1)
            {
                Log.Error("Returning weird triengles, please check the result closely!!!!!\n Amount of tris: " + (n - 2) + ", Iteration: " + k);
                return result;
            }
            int next = FindNextRemainingVertIndex(e, remaining);
            int prev = FindPrevRemainingVertIndex(e, remaining);
            result[3 * k] = e;
            result[3 * k + 1] = next;
            result[3 * k + 2] = prev;
            ear[e] = false;
            remaining[e] = false;
            Refresh(next);
            Refresh(prev);
            lastEar = e;
        }
        return result;

        void Refresh(int v)
        {
            if (convex[v]) ear[v] = IsVertEar(v, verts, remaining);
            else if (IsVertConvex(v, verts, remaining))
            {
                convex[v] = true;
                ear[v] = IsVertEar(v, verts, remaining);
            }
        }
    }

    public static int[] Triangulate(List<Vector2> verts) => Triangulate(verts.ToArray());

    private static bool IsVertConvex(int vertIndex, Vector2[] verts, bool[] remainingVerts)
    {
        var v = verts[vertIndex];
        var nx = verts[FindNextRemainingVertIndex(vertIndex, remainingVerts)];
        var pv = verts[FindPrevRemainingVertIndex(vertIndex, remainingVerts)];
        return Cross(nx - v, pv - v) < 0f;
    }

    private static bool IsVertEar(int vertIndex, Vector2[] verts, bool[] remainingVerts)
    {
        int next = FindNextRemainingVertIndex(vertIndex, remainingVerts);
        int prev = FindPrevRemainingVertIndex(vertIndex, remainingVerts);
        var v = verts[vertIndex];
        for (int i = 0; i < verts.Length; i++)
        {
            if (!remainingVerts[i] || i == prev || i == vertIndex || i == next) continue;
            if (IsPointInTriangle(verts[i], v, verts[next], verts[prev])) return false;
        }
        return true;
    }

    private static int GetNextEarIndex(bool[] earVerts, int lastEarIndex)
    {
        int n = earVerts.Length;
        int p = lastEarIndex;
        for (int visited = 1; ; visited++)
        {
            p = (p + 1) % n;
            if (earVerts[p]) return p;
            if (p == lastEarIndex - 1) return -1;
            if (visited >= n + 2)
            {
                Log.Error("!!!EHB Used Here!!!");
                return -1;
            }
        }
    }

    private static int FindNextRemainingVertIndex(int vertIndex, bool[] remainingVerts)
    {
        int n = remainingVerts.Length;
        for (int step = 1; step < n; step++)
        {
            int i = (vertIndex + step) % n;
            if (remainingVerts[i]) return i;
        }
        Log.Error("Something is wrong, this algorythm should not be here!!!!!");
        return -1;
    }

    private static int FindPrevRemainingVertIndex(int vertIndex, bool[] remainingVerts)
    {
        int n = remainingVerts.Length;
        for (int step = 1; step < n; step++)
        {
            int i = ((vertIndex - step) % n + n) % n;
            if (remainingVerts[i]) return i;
        }
        Log.Error("Something is wrong, this algorythm should not be here!!!!!");
        return -1;
    }

    /// <summary>A band of half-width <paramref name="radius"/> along the closed outline: 4n vertices, 12n indices.</summary>
    public static Mesh CreateLineMesh(Vector2[] verts, float radius)
    {
        int n = verts.Length;
        var vertices = new Vector3[4 * n];
        var uv = new Vector2[4 * n];
        var tris = new int[12 * n];
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var d = verts[j] - verts[i];
            var m = Vector2.Normalize(new Vector2(-d.Y, d.X));
            vertices[4 * i] = new Vector3(verts[i] - m * radius, 0f);
            vertices[4 * i + 1] = new Vector3(verts[i] + m * radius, 0f);
            vertices[4 * i + 2] = new Vector3(verts[j] + m * radius, 0f);
            vertices[4 * i + 3] = new Vector3(verts[j] - m * radius, 0f);
            float r = MathF.Round(d.Length() / (4f * radius), MidpointRounding.ToEven);
            uv[4 * i] = new Vector2(0, 0);
            uv[4 * i + 1] = new Vector2(0, 1);
            uv[4 * i + 2] = new Vector2(r, 1);
            uv[4 * i + 3] = new Vector2(r, 0);
            int p2 = ((4 * i - 2) % (4 * n) + 4 * n) % (4 * n), p3 = ((4 * i - 1) % (4 * n) + 4 * n) % (4 * n);
            int t = 12 * i;
            tris[t] = 4 * i; tris[t + 1] = 4 * i + 1; tris[t + 2] = 4 * i + 2;
            tris[t + 3] = 4 * i; tris[t + 4] = 4 * i + 2; tris[t + 5] = 4 * i + 3;
            tris[t + 6] = 4 * i; tris[t + 7] = p2; tris[t + 8] = 4 * i + 1;
            tris[t + 9] = 4 * i; tris[t + 10] = p3; tris[t + 11] = 4 * i + 1;
        }
        var mesh = new Mesh { Name = "LineMesh" };
        mesh.SetVertices(vertices);
        mesh.SetUVs(0, uv);
        mesh.SetTriangles(tris, 0);
        return mesh;
    }

    /// <summary>The centroid of the polygon walked without wrapping (with the closing repeat, the closed polygon's).</summary>
    public static Vector2 Get2DPolygonCentroid(Vector2[] vertices)
    {
        float a = 0f, cx = 0f, cy = 0f;
        for (int i = 0; i < vertices.Length - 1; i++)
        {
            var p = vertices[i];
            var q = vertices[i + 1];
            float c = p.X * q.Y - q.X * p.Y;
            a += c;
            cx += (p.X + q.X) * c;
            cy += (p.Y + q.Y) * c;
        }
        return new Vector2(cx / (6f * (a / 2f)), cy / (6f * (a / 2f)));
    }

    public static Vector2 Get2DPolygonCentroid(List<Vector2> vertices) => Get2DPolygonCentroid(vertices.ToArray());

    /// <summary>Edges inclusive.</summary>
    public static bool IsPointInBounds(Vector2 p, MyBounds bounds) =>
        bounds.min.X <= p.X && p.X <= bounds.max.X && bounds.min.Y <= p.Y && p.Y <= bounds.max.Y;

    /// <summary>Even-odd test with a horizontal ray towards +x; the outline wraps, so it needs no closing repeat.</summary>
    public static bool IsPointInsideOutline(Vector2 p, List<Vector2> vertsList)
    {
        int n = vertsList.Count;
        if (n < 3) return false;
        int count = 0;
        var tri = new Vector2[3];
        for (int i = 0; i < n; i++)
        {
            var vi = vertsList[i];
            var vj = vertsList[(i + 1) % n];
            if (!(p.Y < MathF.Max(vi.Y, vj.Y) && p.Y >= MathF.Min(vi.Y, vj.Y))) continue;
            tri[0] = p; tri[1] = vi; tri[2] = vj;
            if (IsOrderClockWise(tri)) { if (vi.Y > vj.Y) count++; }
            else if (vi.Y < vj.Y) count++;
        }
        return count % 2 == 1;
    }

    public static MyBounds GetOutlineBounds(List<Vector2> outline) => GetOutlineBounds(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(outline));

    public static MyBounds GetOutlineBounds(Vector2[] outline) => GetOutlineBounds(outline.AsSpan());

    private static MyBounds GetOutlineBounds(ReadOnlySpan<Vector2> outline)
    {
        var min = new Vector2(float.PositiveInfinity, float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity, float.NegativeInfinity);
        foreach (var p in outline)
        {
            if (p.X < min.X) min.X = p.X;
            if (p.Y < min.Y) min.Y = p.Y;
            if (p.X > max.X) max.X = p.X;
            if (p.Y > max.Y) max.Y = p.Y;
        }
        return new MyBounds(min, max);
    }

    /// <summary>Whether some segment of A crosses some segment of B (consecutive pairs, no wrap).</summary>
    public static bool DoOutlinesIntersect(List<Vector2> outlineA, List<Vector2> outlineB)
    {
        if (!DoBoundsIntersect(GetOutlineBounds(outlineA), GetOutlineBounds(outlineB)) || outlineA.Count < 2) return false;
        for (int i = 0; i < outlineA.Count - 1; i++)
            for (int j = 0; j < outlineB.Count - 1; j++)
                if (DoSegmentsIntersect(outlineA[i], outlineA[i + 1], outlineB[j], outlineB[j + 1])) return true;
        return false;
    }

    /// <summary>Touching rectangles intersect.</summary>
    public static bool DoBoundsIntersect(MyBounds boundA, MyBounds boundB) =>
        !(boundA.min.X > boundB.max.X || boundA.max.X < boundB.min.X || boundA.min.Y > boundB.max.Y || boundA.max.Y < boundB.min.Y);

    /// <summary>Whether A lies within B, edges inclusive.</summary>
    public static bool IsBoundsInsideOtherBounds(MyBounds boundA, MyBounds boundB) =>
        !(boundA.max.Y > boundB.max.Y || boundA.min.Y < boundB.min.Y || boundA.max.X > boundB.max.X || boundA.min.X < boundB.min.X);
}
