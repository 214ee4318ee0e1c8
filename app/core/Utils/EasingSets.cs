using System.Numerics;
using E = GameUtils.Tween;

// Feature areas keep an easing set of their own name; every member is the shared equation.

namespace Velk.ShapesColors
{
    public static class Tween
    {
        public static float Linear(float t, float b, float c, float d) => E.Linear(t, b, c, d);
        public static float QuadIn(float t, float b, float c, float d) => E.QuadIn(t, b, c, d);
        public static float QuadOut(float t, float b, float c, float d) => E.QuadOut(t, b, c, d);
        public static float QuadInOut(float t, float b, float c, float d) => E.QuadInOut(t, b, c, d);
        public static float CubicIn(float t, float b, float c, float d) => E.CubicIn(t, b, c, d);
        public static float CubicOut(float t, float b, float c, float d) => E.CubicOut(t, b, c, d);
        public static float BounceOut(float t, float b, float c, float d) => E.BounceOut(t, b, c, d);
        public static float EaseMiddle(float t, float b, float c, float d) => E.EaseMiddle(t, b, c, d);
        public static Vector3 Linear(float t, Vector3 b, Vector3 c, float d) => E.Linear(t, b, c, d);
        public static Vector3 QuadIn(float t, Vector3 b, Vector3 c, float d) => E.QuadIn(t, b, c, d);
        public static Vector3 QuadOut(float t, Vector3 b, Vector3 c, float d) => E.QuadOut(t, b, c, d);
        public static Vector3 QuadInOut(float t, Vector3 b, Vector3 c, float d) => E.QuadInOut(t, b, c, d);
        public static Vector3 CubicIn(float t, Vector3 b, Vector3 c, float d) => E.CubicIn(t, b, c, d);
        public static Vector3 CubicOut(float t, Vector3 b, Vector3 c, float d) => E.CubicOut(t, b, c, d);
        public static Vector3 BounceOut(float t, Vector3 b, Vector3 c, float d) => E.BounceOut(t, b, c, d);
    }
}

namespace Velk.CreativePlay
{
    public static class Tween
    {
        public static float Linear(float t, float b, float c, float d) => E.Linear(t, b, c, d);
        public static float QuadIn(float t, float b, float c, float d) => E.QuadIn(t, b, c, d);
        public static float QuadOut(float t, float b, float c, float d) => E.QuadOut(t, b, c, d);
        public static float QuadInOut(float t, float b, float c, float d) => E.QuadInOut(t, b, c, d);
        public static float CubicIn(float t, float b, float c, float d) => E.CubicIn(t, b, c, d);
        public static float CubicOut(float t, float b, float c, float d) => E.CubicOut(t, b, c, d);
        public static float BounceOut(float t, float b, float c, float d) => E.BounceOut(t, b, c, d);
        public static Vector3 Linear(float t, Vector3 b, Vector3 c, float d) => E.Linear(t, b, c, d);
        public static Vector3 QuadIn(float t, Vector3 b, Vector3 c, float d) => E.QuadIn(t, b, c, d);
        public static Vector3 QuadOut(float t, Vector3 b, Vector3 c, float d) => E.QuadOut(t, b, c, d);
        public static Vector3 QuadInOut(float t, Vector3 b, Vector3 c, float d) => E.QuadInOut(t, b, c, d);
        public static Vector3 CubicIn(float t, Vector3 b, Vector3 c, float d) => E.CubicIn(t, b, c, d);
        public static Vector3 CubicOut(float t, Vector3 b, Vector3 c, float d) => E.CubicOut(t, b, c, d);
        public static Vector3 BounceOut(float t, Vector3 b, Vector3 c, float d) => E.BounceOut(t, b, c, d);
    }
}

namespace Velk.LetterTrain
{
    public static class Tween
    {
        public static float Linear(float t, float b, float c, float d) => E.Linear(t, b, c, d);
        public static float QuadIn(float t, float b, float c, float d) => E.QuadIn(t, b, c, d);
        public static float QuadOut(float t, float b, float c, float d) => E.QuadOut(t, b, c, d);
        public static float QuadInOut(float t, float b, float c, float d) => E.QuadInOut(t, b, c, d);
        public static float CubicIn(float t, float b, float c, float d) => E.CubicIn(t, b, c, d);
        public static float CubicOut(float t, float b, float c, float d) => E.CubicOut(t, b, c, d);
        public static float BounceOut(float t, float b, float c, float d) => E.BounceOut(t, b, c, d);
        public static float EaseMiddle(float t, float b, float c, float d) => E.EaseMiddle(t, b, c, d);
        public static float CircIn(float t, float b, float c, float d) => E.CircIn(t, b, c, d);
        public static float CircOut(float t, float b, float c, float d) => E.CircOut(t, b, c, d);
        public static Vector3 Linear(float t, Vector3 b, Vector3 c, float d) => E.Linear(t, b, c, d);
        public static Vector3 QuadIn(float t, Vector3 b, Vector3 c, float d) => E.QuadIn(t, b, c, d);
        public static Vector3 QuadOut(float t, Vector3 b, Vector3 c, float d) => E.QuadOut(t, b, c, d);
        public static Vector3 QuadInOut(float t, Vector3 b, Vector3 c, float d) => E.QuadInOut(t, b, c, d);
        public static Vector3 CubicIn(float t, Vector3 b, Vector3 c, float d) => E.CubicIn(t, b, c, d);
        public static Vector3 CubicOut(float t, Vector3 b, Vector3 c, float d) => E.CubicOut(t, b, c, d);
        public static Vector3 BounceOut(float t, Vector3 b, Vector3 c, float d) => E.BounceOut(t, b, c, d);
    }
}

namespace Velk.MyName
{
    public static class Tween
    {
        public static float Linear(float t, float b, float c, float d) => E.Linear(t, b, c, d);
        public static float QuadIn(float t, float b, float c, float d) => E.QuadIn(t, b, c, d);
        public static float QuadOut(float t, float b, float c, float d) => E.QuadOut(t, b, c, d);
        public static float QuadInOut(float t, float b, float c, float d) => E.QuadInOut(t, b, c, d);
        public static float CubicIn(float t, float b, float c, float d) => E.CubicIn(t, b, c, d);
        public static float CubicOut(float t, float b, float c, float d) => E.CubicOut(t, b, c, d);
        public static float BounceOut(float t, float b, float c, float d) => E.BounceOut(t, b, c, d);
        public static float EaseMiddle(float t, float b, float c, float d) => E.EaseMiddle(t, b, c, d);
        public static float CircIn(float t, float b, float c, float d) => E.CircIn(t, b, c, d);
        public static float CircOut(float t, float b, float c, float d) => E.CircOut(t, b, c, d);
        public static Vector3 Linear(float t, Vector3 b, Vector3 c, float d) => E.Linear(t, b, c, d);
        public static Vector3 QuadIn(float t, Vector3 b, Vector3 c, float d) => E.QuadIn(t, b, c, d);
        public static Vector3 QuadOut(float t, Vector3 b, Vector3 c, float d) => E.QuadOut(t, b, c, d);
        public static Vector3 QuadInOut(float t, Vector3 b, Vector3 c, float d) => E.QuadInOut(t, b, c, d);
        public static Vector3 CubicIn(float t, Vector3 b, Vector3 c, float d) => E.CubicIn(t, b, c, d);
        public static Vector3 CubicOut(float t, Vector3 b, Vector3 c, float d) => E.CubicOut(t, b, c, d);
        public static Vector3 BounceOut(float t, Vector3 b, Vector3 c, float d) => E.BounceOut(t, b, c, d);
    }
}

namespace Tallowick.Reader
{
    public static class Tween
    {
        public static float QuadIn(float t, float b, float c, float d) => E.QuadIn(t, b, c, d);
        public static float QuadOut(float t, float b, float c, float d) => E.QuadOut(t, b, c, d);
        public static float QuadInOut(float t, float b, float c, float d) => E.QuadInOut(t, b, c, d);
    }
}

namespace Tallowick.Numerics
{
    public static class Tween
    {
        public static float Linear(float t, float b, float c, float d) => E.Linear(t, b, c, d);
        public static Vector3 Linear(float t, Vector3 b, Vector3 c, float d) => E.Linear(t, b, c, d);
        public static float QuadOut(float t, float b, float c, float d) => E.QuadOut(t, b, c, d);
        public static float QuadInOut(float t, float b, float c, float d) => E.QuadInOut(t, b, c, d);

        /// <summary>Eases x and y; z stays the start's.</summary>
        public static Vector3 QuadOut(float t, Vector3 b, Vector3 c, float d)
        {
            float k = E.QuadOut(t, 0f, 1f, d);
            return new Vector3(b.X + c.X * k, b.Y + c.Y * k, b.Z);
        }
    }
}
