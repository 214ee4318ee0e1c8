using System.Numerics;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>Outline tests used by the reader's hit tests.</summary>
    public static class Geometry
    {
        public static Vector3 RotatePointAround(Vector3 point, Vector3 pivot, Vector3 eulerDegrees)
        {
            const float rad = MathF.PI / 180f;
            var q = Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * rad, eulerDegrees.X * rad, eulerDegrees.Z * rad);
            return pivot + Vector3.Transform(point - pivot, q);
        }

        /// <summary>
        /// Even-odd test: a point on a lower edge is inside, one on an upper edge outside (each edge is half-open in y).
        /// </summary>
        public static bool IsPointInsideOutline(Vector2 p, IReadOnlyList<Vector2> vertices)
        {
            if (vertices.Count < 3) return false;
            var inside = false;
            for (int i = 0, j = vertices.Count - 1; i < vertices.Count; j = i++)
            {
                var a = vertices[j];
                var b = vertices[i];
                var lo = MathF.Min(a.Y, b.Y);
                var hi = MathF.Max(a.Y, b.Y);
                if (p.Y < lo || p.Y >= hi) continue;
                var x = a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y);
                if (x >= p.X) inside = !inside;
            }
            return inside;
        }

        public static bool IsOrderClockWise(IReadOnlyList<Vector2> vertices)
        {
            float sum = 0;
            for (var i = 0; i < vertices.Count; i++)
            {
                var a = vertices[i];
                var b = vertices[(i + 1) % vertices.Count];
                sum += (b.X - a.X) * (b.Y + a.Y);
            }
            return sum > 0;
        }
    }
}
