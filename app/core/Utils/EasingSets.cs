using System.Numerics;

// Feature areas keep an easing set under a name of their own; each is the shared equations of EasingEquations.

namespace Velk.ShapesColors
{
    public sealed class Tween : EasingEquations
    {
        private Tween() { }
    }
}

namespace Velk.CreativePlay
{
    public sealed class Tween : EasingEquations
    {
        private Tween() { }
    }
}

namespace Velk.LetterTrain
{
    public sealed class Tween : EasingEquations
    {
        private Tween() { }
    }
}

namespace Velk.MyName
{
    public sealed class Tween : EasingEquations
    {
        private Tween() { }
    }
}

namespace Tallowick.Reader
{
    public sealed class Tween : EasingEquations
    {
        private Tween() { }
    }
}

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
