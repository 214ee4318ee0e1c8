using System.Numerics;

namespace Velk.CreativePlay;

/// <summary>Small conversions shared by the creative-play tools and lines.</summary>
public static class Helpers
{
    public static Vector3[] ToVector3Array(Vector2[] points)
    {
        var result = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++) result[i] = new Vector3(points[i].X, points[i].Y, 0f);
        return result;
    }

    public static Vector3 GetV3fromV2(Vector2 point) => new(point.X, point.Y, 0f);

    /// <summary>
    /// Spherical interpolation of two vectors of the plane: the direction turns along the shorter arc from
    /// <paramref name="a"/> to <paramref name="b"/> and the length goes linearly from one length to the other.
    /// </summary>
    public static Vector3 SlerpVector(Vector3 a, Vector3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-12f || lb < 1e-12f) return Vector3.Lerp(a, b, t);
        var ua = a / la;
        var ub = b / lb;
        float dot = Math.Clamp(Vector3.Dot(ua, ub), -1f, 1f);
        float angle = MathF.Acos(dot);
        float length = la + (lb - la) * t;
        if (angle < 1e-6f) return Vector3.Normalize(Vector3.Lerp(ua, ub, t)) * length;
        float s = MathF.Sin(angle);
        var dir = ua * (MathF.Sin((1f - t) * angle) / s) + ub * (MathF.Sin(t * angle) / s);
        return dir * length;
    }

    /// <summary>The first index whose entry equals <paramref name="element"/>, else -1.</summary>
    public static int IndexOf<T>(T[] array, T element)
    {
        for (int i = 0; i < array.Length; i++)
            if (EqualityComparer<T>.Default.Equals(array[i], element)) return i;
        return -1;
    }
}
