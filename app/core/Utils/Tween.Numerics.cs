using System.Numerics;

namespace Tallowick.Numerics
{
    /// <summary>The shared equations, except that the vector QuadOut eases x and y and keeps the start's z.</summary>
    public sealed class Tween : EasingEquations
    {
        private Tween() { }

        public static new Vector3 QuadOut(float t, Vector3 b, Vector3 c, float d)
        {
            float k = QuadOut(t, 0f, 1f, d);
            return new Vector3(b.X + c.X * k, b.Y + c.Y * k, b.Z);
        }
    }
}
