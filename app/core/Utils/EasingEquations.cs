/*
 * Computes eased float and Vector3 values from elapsed time. The scalar methods turn time into a
 * fraction of the duration, shape it with a polynomial, a circle arc or the bounce curve, then
 * scale the change and add the start. The eased vector overloads take the shaped fraction from the
 * scalar version, called with start 0 and change 1, or from Bounce, so both kinds follow the same
 * curve. No state is kept between calls.
 */
using System.Numerics;

/// <summary>
/// Easing functions of time <c>t</c>, start <c>b</c>, change <c>c</c> (end minus start) and duration <c>d</c>.
/// Time is not clamped; callers pass d &gt; 0.
/// </summary>
public class EasingEquations
{
    /// <summary>
    /// Protected rather than private, so that Tween classes can derive and offer these static
    /// methods under their own name.
    /// </summary>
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
        // Time now runs from 0 to 2 with the halfway point at 1; both branches give b + c / 2
        // there, so they join without a jump.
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
        // The root needs t / d within -1..1; beyond that the result is NaN.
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
            // Centres u on the arc's lowest point, 0.75. At either edge u is 0.5 / 2.75 away,
            // which adds 0.25 and brings the curve back to 1.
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
