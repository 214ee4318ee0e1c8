/*
 * Turns a tween's linear progress into eased progress through one stateless entry point, Evaluate.
 * It settles the two ends first, then picks a formula by ease; the polynomial, sine, exponential
 * and circular curves are written inline, while elastic, bounce and flash go to private helpers.
 * Optional shape parameters pass through small resolvers that replace NaN with a default and, for
 * elastic and flash, force the value into a usable range. Mirrored curves reuse one base form: an
 * out curve is 1 - in(1 - t), and an in-out curve joins two half-size copies at t = 0.5.
 */
namespace Wumblet.Engine;

/// <summary>
/// Easing of a tween's time. The default of new tweens is <see cref="OutQuad"/> (see <see cref="Tweens.DefaultEase"/>);
/// sequences default to <see cref="Linear"/>.
/// </summary>
public enum Ease
{
    /// <summary>
    /// Linear is value 0, so an unset Ease field means Linear. Inserting or reordering members
    /// renumbers the later ones, which changes the meaning of any value kept as a number.
    /// </summary>
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    /// <summary>Overshoot parameter: amplitude (≥ 1, default 1); period parameter (default 0.3).</summary>
    InElastic, OutElastic, InOutElastic,
    /// <summary>Overshoot parameter (default 1.70158).</summary>
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    /// <summary>
    /// Flashes: the value jumps back and forth between start and end; the overshoot parameter is the number of
    /// flashes (default 3; an odd number ends at the end value, an even one at the start value). Flash moves
    /// linearly within each flash, InFlash eases in, OutFlash eases out, InOutFlash both.
    /// </summary>
    Flash, InFlash, OutFlash, InOutFlash,
}

/// <summary>The easing equations: t in [0, 1] → eased t (0 → 0 and 1 → 1, some overshoot in between).</summary>
public static class EaseFunctions
{
    /// <summary>
    /// These defaults apply when the caller passes NaN, so an explicit 0 stays distinct from "not
    /// given".
    /// </summary>
    public const float DefaultBackOvershoot = 1.70158f;
    public const float DefaultElasticAmplitude = 1f;
    public const float DefaultElasticPeriod = 0.3f;
    public const float DefaultFlashCount = 3f;

    /// <param name="overshoot">Back overshoot, elastic amplitude or flash count; NaN takes the ease's default.</param>
    /// <param name="period">Elastic period; NaN takes the default.</param>
    public static float Evaluate(Ease ease, float t, float overshoot = float.NaN, float period = float.NaN)
    {
        // Input outside the range is clamped here. The formulas below rely on it: the circular
        // ones would otherwise take the root of a negative number, and InExpo would start at 2^-10
        // instead of 0.
        if (t <= 0f) return 0f;
        if (t >= 1f) return ease is Ease.Flash or Ease.InFlash or Ease.OutFlash or Ease.InOutFlash ? FlashEnd(overshoot) : 1f;
        const float pi = MathF.PI;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * pi / 2f);
            case Ease.OutSine: return MathF.Sin(t * pi / 2f);
            case Ease.InOutSine: return -(MathF.Cos(pi * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // The second half is the first one turned around the midpoint: t = 0.75 gives 1 - 0.5²
            // / 2 = 0.875, matching 0.125 at t = 0.25.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1f - MathF.Pow(1f - t, 4f);
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 4f) / 2f;
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: return 1f - MathF.Pow(1f - t, 5f);
            case Ease.InOutQuint: return t < 0.5f ? 16f * t * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 5f) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - MathF.Pow(-2f * t + 2f, 2f)) + 1f) / 2f;
            case Ease.InElastic: return InElastic(t, Amp(overshoot), Per(period));
            case Ease.OutElastic: return 1f - InElastic(1f - t, Amp(overshoot), Per(period));
            case Ease.InOutElastic:
                return t < 0.5f
                    ? InElastic(2f * t, Amp(overshoot), Per(period) * 1.5f) / 2f
                    : 1f - InElastic(2f - 2f * t, Amp(overshoot), Per(period) * 1.5f) / 2f;
            // The value dips below 0 before rising: t = 0.5 with the default overshoot gives about
            // -0.088. OutBack mirrors this and peaks above 1.
            case Ease.InBack: { float s = Back(overshoot); return t * t * ((s + 1f) * t - s); }
            case Ease.OutBack: { float s = Back(overshoot); float u = t - 1f; return u * u * ((s + 1f) * u + s) + 1f; }
            case Ease.InOutBack:
            {
                // Each half is drawn at half height, which would shrink the overshoot too; the
                // larger factor makes up for it, giving about -0.1 at t = 0.25 by default.
                float s = Back(overshoot) * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * ((s + 1f) * 2f * t - s) / 2f
                    : (MathF.Pow(2f * t - 2f, 2f) * ((s + 1f) * (t * 2f - 2f) + s) + 2f) / 2f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.Flash: return FlashEase(t, overshoot, 0);
            case Ease.InFlash: return FlashEase(t, overshoot, 1);
            case Ease.OutFlash: return FlashEase(t, overshoot, 2);
            case Ease.InOutFlash: return FlashEase(t, overshoot, 3);
            // A number outside the enum behaves as Linear instead of throwing.
            default: return t;
        }
    }

    /// <summary>
    /// An amplitude below 1 would make Asin(1 / a) NaN in InElastic.
    /// </summary>
    private static float Amp(float a) => float.IsNaN(a) ? DefaultElasticAmplitude : MathF.Max(1f, a);
    /// <summary>
    /// The period is a divisor in InElastic, so zero and negative values also fall back to the
    /// default.
    /// </summary>
    private static float Per(float p) => float.IsNaN(p) || p <= 0 ? DefaultElasticPeriod : p;
    private static float Back(float s) => float.IsNaN(s) ? DefaultBackOvershoot : s;

    private static float InElastic(float t, float a, float p)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // This phase shift makes the sine term equal 1 / a at t = 1, so the curve lands on 1 for
        // every amplitude.
        float s = p / (2f * MathF.PI) * MathF.Asin(1f / a);
        float u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / p));
    }

    private static float OutBounce(float t)
    {
        // Four parabolas meet at height 1, and the added constants are the low points of the later
        // three. For t = 0.5 the second applies: 7.5625 * 0.04545² + 0.75 ≈ 0.766.
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }

    /// <summary>
    /// Rounding sends halves to the even number, so 2.5 gives 2 flashes; the minimum is 1.
    /// </summary>
    private static int FlashCount(float n) => Math.Max(1, (int)MathF.Round(float.IsNaN(n) ? DefaultFlashCount : n));
    /// <summary>
    /// Needed because at t = 1 FlashEase would begin a segment beyond the last one.
    /// </summary>
    private static float FlashEnd(float n) => FlashCount(n) % 2 == 1 ? 1f : 0f;

    private static float FlashEase(float t, float overshoot, int shape)
    {
        int n = FlashCount(overshoot);
        float phase = t * n;
        int k = (int)MathF.Floor(phase);
        float f = phase - k;
        f = shape switch
        {
            1 => f * f,
            2 => 1f - (1f - f) * (1f - f),
            3 => f < 0.5f ? 2f * f * f : 1f - 2f * (1f - f) * (1f - f),
            _ => f,
        };
        // Odd segments run backwards, so neighbouring segments meet without a jump. With 3
        // flashes, t = 0.4 gives phase 1.2, segment 1 and fraction 0.2, hence 0.8 for Flash.
        return k % 2 == 0 ? f : 1f - f;
    }
}
