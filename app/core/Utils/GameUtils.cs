using System.Numerics;

/// <summary>Easing equations and small 2D geometry shared by the activities.</summary>
public static class GameUtils
{
    /// <summary>The shared easing equations (see <see cref="EasingEquations"/>).</summary>
    public sealed class Tween : EasingEquations
    {
        private Tween() { }
    }

    /// <summary>Small 2D geometry in the x-y plane (x to the right, y up).</summary>
    public static class Geometry
    {
        /// <summary>Angles above 180 become negative (270 → -90); 180 stays 180.</summary>
        public static Vector3 EulerAnglesToHumanAngles(Vector3 euler) => new(Human(euler.X), Human(euler.Y), Human(euler.Z));

        private static float Human(float a) => a > 180f ? a - 360f : a;

        /// <summary>
        /// Where line A (through a, direction aDir) meets line B (through b, direction bDir); z is ignored and 0 in
        /// the result. Parallel lines are not detected (the result is infinite or undefined).
        /// </summary>
        public static Vector3 GetCrossingPoint(Vector3 a, Vector3 aDir, Vector3 b, Vector3 bDir)
        {
            var a2 = a + aDir;
            var b2 = b + bDir;
            float mB, cB;
            if (a.X == a2.X)
            {
                mB = (b.Y - b2.Y) / (b.X - b2.X);
                cB = b.Y - b.X * mB;
                return new Vector3(a.X, a.X * mB + cB, 0f);
            }
            float mA = (a.Y - a2.Y) / (a.X - a2.X);
            float cA = a.Y - a.X * mA;
            if (b.X == b2.X) return new Vector3(b.X, b.X * mA + cA, 0f);
            mB = (b.Y - b2.Y) / (b.X - b2.X);
            cB = b.Y - b.X * mB;
            float x = (cB - cA) / (mA - mB);
            return new Vector3(x, cA + mA * x, 0f);
        }

        /// <summary>Whether the closed polygon runs clockwise; fewer than three points give false.</summary>
        public static bool IsOrderClockWise(IReadOnlyList<Vector2> verts)
        {
            if (verts.Count < 3) return false;
            float sum = 0f;
            for (int i = 0; i < verts.Count; i++)
            {
                var p = verts[i];
                var q = verts[(i + 1) % verts.Count];
                sum += (q.X - p.X) * (p.Y + q.Y);
            }
            return sum > 0f;
        }

        public static bool IsOrderClockWise(List<Vector2> verts) => IsOrderClockWise((IReadOnlyList<Vector2>)verts);

        public static bool IsOrderClockWise(Vector2[] verts) => IsOrderClockWise((IReadOnlyList<Vector2>)verts);

        /// <summary>Whether segment a1-a2 crosses segment b1-b2 (segments joined end to start do not).</summary>
        public static bool DoSegmentsIntersect(Vector2 a1, Vector2 a2, Vector2 b1, Vector2 b2)
        {
            if (MathF.Min(a1.X, a2.X) > MathF.Max(b1.X, b2.X) || MathF.Max(a1.X, a2.X) < MathF.Min(b1.X, b2.X)) return false;
            if (MathF.Min(a1.Y, a2.Y) > MathF.Max(b1.Y, b2.Y) || MathF.Max(a1.Y, a2.Y) < MathF.Min(b1.Y, b2.Y)) return false;
            return LineCrossesLineSegment(a1, a2, b1, b2) && LineCrossesLineSegment(b1, b2, a1, a2);
        }

        /// <summary>Whether the line through a1 and a2 separates or touches segment b1-b2.</summary>
        public static bool LineCrossesLineSegment(Vector2 a1, Vector2 a2, Vector2 b1, Vector2 b2)
        {
            if (Vector2.DistanceSquared(a2, b1) < 1e-10f) return false;
            var d = a2 - a1;
            float c1 = Cross(d, b1 - a1);
            float c2 = Cross(d, b2 - a1);
            if (c1 == 0f && c2 == 0f) return false;
            return c1 * c2 <= 0f;
        }

        private static float Cross(Vector2 d, Vector2 v) => d.X * v.Y - d.Y * v.X;
    }
}

/// <summary>
/// Easing functions of time <c>t</c>, start <c>b</c>, change <c>c</c> (end minus start) and duration <c>d</c>.
/// Time is not clamped; callers pass d &gt; 0.
/// </summary>
public class EasingEquations
{
    protected EasingEquations() { }

    public static float Linear(float t, float b, float c, float d) => c * t / d + b;

    public static float QuadIn(float t, float b, float c, float d)
    {
        t /= d;
        return c * t * t + b;
    }

    public static float QuadOut(float t, float b, float c, float d)
    {
        t /= d;
        return -c * t * (t - 2f) + b;
    }

    public static float QuadInOut(float t, float b, float c, float d)
    {
        t /= d * 0.5f;
        if (t < 1f) return c * 0.5f * t * t + b;
        t -= 1f;
        return -c * 0.5f * (t * (t - 2f) - 1f) + b;
    }

    public static float CubicIn(float t, float b, float c, float d)
    {
        t /= d;
        return c * t * t * t + b;
    }

    public static float CubicOut(float t, float b, float c, float d)
    {
        t = t / d - 1f;
        return c * (t * t * t + 1f) + b;
    }

    public static float BounceOut(float t, float b, float c, float d) => c * Bounce(t / d) + b;

    /// <summary>Steep at both ends, flat in the middle; 0.5 of the change at half time.</summary>
    public static float EaseMiddle(float t, float b, float c, float d)
    {
        float u = t / d;
        float u2 = u * u, u3 = u2 * u, u4 = u3 * u, u5 = u4 * u;
        return b + c * (3f * u5 - 7.5f * u4 + 9f * u3 - 6f * u2 + 2.5f * u);
    }

    public static float CircIn(float t, float b, float c, float d)
    {
        t /= d;
        return -c * (MathF.Sqrt(1f - t * t) - 1f) + b;
    }

    public static float CircOut(float t, float b, float c, float d)
    {
        t = t / d - 1f;
        return c * MathF.Sqrt(1f - t * t) + b;
    }

    public static Vector3 Linear(float t, Vector3 b, Vector3 c, float d) => b + c * (t / d);
    public static Vector3 QuadIn(float t, Vector3 b, Vector3 c, float d) => b + c * QuadIn(t, 0f, 1f, d);
    public static Vector3 QuadOut(float t, Vector3 b, Vector3 c, float d) => b + c * QuadOut(t, 0f, 1f, d);
    public static Vector3 QuadInOut(float t, Vector3 b, Vector3 c, float d) => b + c * QuadInOut(t, 0f, 1f, d);
    public static Vector3 CubicIn(float t, Vector3 b, Vector3 c, float d) => b + c * CubicIn(t, 0f, 1f, d);
    public static Vector3 CubicOut(float t, Vector3 b, Vector3 c, float d) => b + c * CubicOut(t, 0f, 1f, d);
    public static Vector3 BounceOut(float t, Vector3 b, Vector3 c, float d) => b + c * Bounce(t / d);

    /// <summary>The bounce curve f(u) of <see cref="BounceOut(float, float, float, float)"/>.</summary>
    internal static float Bounce(float u)
    {
        if (u < 1f / 2.75f) return 7.5625f * u * u;
        if (u < 2f / 2.75f)
        {
            u -= 1.5f / 2.75f;
            return 7.5625f * u * u + 0.75f;
        }
        if (u < 2.5f / 2.75f)
        {
            u -= 2.25f / 2.75f;
            return 7.5625f * u * u + 0.9375f;
        }
        u -= 2.625f / 2.75f;
        return 7.5625f * u * u + 0.984375f;
    }
}
