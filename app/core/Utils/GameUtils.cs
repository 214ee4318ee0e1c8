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
