/*
 * Computes colours and numbers that vary over a 0..1 time, for values that are fixed, picked
 * between two bounds or read from keys. Gradient and MinMaxCurve interpolate between neighbouring
 * keys, and MinMaxGradient chooses between plain colours and Gradient objects. The caller passes
 * the random fraction into Evaluate and nothing here draws one, so equal inputs on unchanged data
 * give equal results. Key lookup relies on ascending times, which SetKeys and the key-taking
 * MinMaxCurve constructor establish by sorting.
 */
using System.Numerics;

namespace Wumblet.Engine;

public readonly record struct GradientColorKey(Color Color, float Time);
public readonly record struct GradientAlphaKey(float Alpha, float Time);

/// <summary>Colour keys and alpha keys over 0..1, blended linearly.</summary>
public sealed class Gradient
{
    private GradientColorKey[] _colors = { new(Color.White, 0), new(Color.White, 1) };
    private GradientAlphaKey[] _alphas = { new(1, 0), new(1, 1) };

    /// <summary>
    /// Returns a copy, so editing the array doesn't disturb the sorted keys; pass it to SetKeys to
    /// apply changes.
    /// </summary>
    public GradientColorKey[] ColorKeys => (GradientColorKey[])_colors.Clone();
    public GradientAlphaKey[] AlphaKeys => (GradientAlphaKey[])_alphas.Clone();

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        // Sorting builds a new array and keeps keys of equal time in their given order. Null or
        // empty input becomes one white key, because Evaluate reads the first and last key without
        // checking the length.
        _colors = colors is { Length: > 0 } ? colors.OrderBy(k => k.Time).ToArray() : new[] { new GradientColorKey(Color.White, 0) };
        _alphas = alphas is { Length: > 0 } ? alphas.OrderBy(k => k.Time).ToArray() : new[] { new GradientAlphaKey(1, 0) };
    }

    /// <summary>A gradient from one colour (with its alpha) to another.</summary>
    public static Gradient Between(Color a, Color b)
    {
        var g = new Gradient();
        // Alpha gets its own keys because Evaluate ignores the alpha held in colour keys.
        g.SetKeys(new[] { new GradientColorKey(a, 0), new GradientColorKey(b, 1) }, new[] { new GradientAlphaKey(a.A, 0), new GradientAlphaKey(b.A, 1) });
        return g;
    }

    /// <summary>
    /// Colour and alpha are looked up separately, so their keys may differ in number and times.
    /// With colour keys at 0.2 and 0.6, t = 0.3 blends a quarter of the way; t = 0.1 matches no
    /// segment and keeps the first colour.
    /// </summary>
    public Color Evaluate(float t)
    {
        t = Mathx.Clamp01(t);
        var c = _colors;
        Color rgb = c[0].Color;
        if (t >= c[^1].Time) rgb = c[^1].Color;
        else
            for (int i = 0; i + 1 < c.Length; i++)
                if (t >= c[i].Time && t <= c[i + 1].Time)
                {
                    float span = c[i + 1].Time - c[i].Time;
                    // Two keys at the same time give a span of 0, and the test avoids dividing by
                    // it.
                    rgb = Color.Lerp(c[i].Color, c[i + 1].Color, span > 0 ? (t - c[i].Time) / span : 0);
                    break;
                }
        var a = _alphas;
        float alpha = a[0].Alpha;
        if (t >= a[^1].Time) alpha = a[^1].Alpha;
        else
            for (int i = 0; i + 1 < a.Length; i++)
                if (t >= a[i].Time && t <= a[i + 1].Time)
                {
                    float span = a[i + 1].Time - a[i].Time;
                    alpha = Mathx.Lerp(a[i].Alpha, a[i + 1].Alpha, span > 0 ? (t - a[i].Time) / span : 0);
                    break;
                }
        return rgb with { A = alpha };
    }
}

public enum CurveMode { Constant, TwoConstants, Curve, TwoCurves }

/// <summary>
/// A value that is a constant, a random value between two constants, or a curve over 0..1 (keys of time and value,
/// linear between keys) times a multiplier; two curves pick randomly between them.
/// </summary>
public struct MinMaxCurve
{
    public CurveMode Mode;
    public float ConstantMin;
    public float ConstantMax;
    public Vector2[]? CurveMin;
    public Vector2[]? Curve;
    public float CurveMultiplier;

    /// <summary>
    /// Both bounds and the multiplier are set, so changing Mode to TwoConstants later still yields
    /// the same value.
    /// </summary>
    public MinMaxCurve(float constant) : this() { Mode = CurveMode.Constant; ConstantMin = ConstantMax = constant; CurveMultiplier = 1; }
    public MinMaxCurve(float min, float max) : this() { Mode = CurveMode.TwoConstants; ConstantMin = min; ConstantMax = max; CurveMultiplier = 1; }

    /// <summary>A curve through (time, value) keys, times <paramref name="multiplier"/>.</summary>
    public MinMaxCurve(float multiplier, params Vector2[] keys) : this()
    {
        // Sorts into a new array, leaving the caller's untouched. An empty key array makes Sample
        // return 1, so the curve evaluates to the multiplier.
        Mode = CurveMode.Curve; Curve = keys.OrderBy(k => k.X).ToArray(); CurveMultiplier = multiplier;
    }

    /// <summary>
    /// Setting it also switches Mode to Constant; reading it under TwoConstants gives the upper
    /// bound.
    /// </summary>
    public float Constant { readonly get => ConstantMax; set { ConstantMin = ConstantMax = value; Mode = CurveMode.Constant; } }

    public static implicit operator MinMaxCurve(float v) => new(v);

    /// <summary>The value at time <paramref name="t"/> (0..1) for a random fraction <paramref name="random"/> (0..1).</summary>
    public readonly float Evaluate(float t, float random = 0.5f) => Mode switch
    {
        CurveMode.Constant => ConstantMax,
        CurveMode.TwoConstants => ConstantMin + (ConstantMax - ConstantMin) * random,
        CurveMode.Curve => Sample(Curve, t) * CurveMultiplier,
        _ => Mathx.LerpUnclamped(Sample(CurveMin, t), Sample(Curve, t), random) * CurveMultiplier,
    };

    /// <summary>
    /// Keys must ascend in X; arrays assigned straight to the public fields are not sorted here.
    /// Outside the keys the nearest end value holds: for (0, 2) and (0.5, 4), t = 0.25 gives 3 and
    /// t = 0.8 gives 4.
    /// </summary>
    public static float Sample(Vector2[]? keys, float t)
    {
        if (keys is null || keys.Length == 0) return 1f;
        if (t <= keys[0].X) return keys[0].Y;
        if (t >= keys[^1].X) return keys[^1].Y;
        // The first key at or after t ends the segment; the checks above already ensure that t
        // lies beyond the first key.
        for (int i = 0; i + 1 < keys.Length; i++)
            if (t <= keys[i + 1].X)
            {
                float span = keys[i + 1].X - keys[i].X;
                return span > 0 ? Mathx.LerpUnclamped(keys[i].Y, keys[i + 1].Y, (t - keys[i].X) / span) : keys[i + 1].Y;
            }
        return keys[^1].Y;
    }
}

public enum GradientMode { Color, TwoColors, Gradient, TwoGradients, RandomColor }

/// <summary>A colour that is fixed, random between two, or taken from a gradient (random point for RandomColor).</summary>
public struct MinMaxGradient
{
    public GradientMode Mode;
    public Color ColorMin;
    public Color ColorMax;
    public Gradient? GradientMin;
    public Gradient? GradientMax;

    public MinMaxGradient(Color c) : this() { Mode = GradientMode.Color; ColorMin = ColorMax = c; }
    public MinMaxGradient(Color a, Color b) : this() { Mode = GradientMode.TwoColors; ColorMin = a; ColorMax = b; }
    /// <summary>
    /// A single gradient lives in GradientMax, which is also the one RandomColor reads; GradientMin
    /// matters only for TwoGradients.
    /// </summary>
    public MinMaxGradient(Gradient g) : this() { Mode = GradientMode.Gradient; GradientMax = g; ColorMin = ColorMax = Color.White; }

    public static implicit operator MinMaxGradient(Color c) => new(c);
    public static implicit operator MinMaxGradient(Gradient g) => new(g);

    /// <summary>
    /// A missing gradient counts as white. TwoColors ignores t, while RandomColor uses random as
    /// the position in the gradient, so the default 0.5 picks its midpoint.
    /// </summary>
    public readonly Color Evaluate(float t, float random = 0.5f) => Mode switch
    {
        GradientMode.Color => ColorMax,
        GradientMode.TwoColors => Color.Lerp(ColorMin, ColorMax, random),
        GradientMode.Gradient => GradientMax?.Evaluate(t) ?? Color.White,
        GradientMode.TwoGradients => Color.Lerp(GradientMin?.Evaluate(t) ?? Color.White, GradientMax?.Evaluate(t) ?? Color.White, random),
        _ => GradientMax?.Evaluate(random) ?? Color.White,
    };
}
