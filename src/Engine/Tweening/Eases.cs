/*
 * Maps progress to eased progress with stateless formulas, one switch case per curve. The in-out
 * cases split at 0.5 and run an in shape and then an out shape, each at half height, so the halves
 * must meet at 0.5. Elastic and bounce curves go through helpers that the in-out cases call again
 * with rescaled progress. Progress is not clamped in general: only the exponential and elastic
 * curves pin their ends, while polynomial ones carry on outside 0..1.
 */
namespace Engine.Tweening;

/// <summary>
/// The standard ease curves: progress in, eased progress out (0 maps to 0, 1 to 1).
/// Back takes an overshoot (default 1.70158); Elastic takes an amplitude (default 1) and a
/// period (default 0.3, or 0.45 for in-out). A parameter of 0 or less means the default.
/// </summary>
public static class Eases
{
    public const float DefaultOvershoot = 1.70158f;
    const float HalfPi = MathF.PI / 2f;
    const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// The zeros select the default overshoot, amplitude and period.
    /// </summary>
    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, 0f, 0f);

    public static float Evaluate(Ease ease, float t, float amount, float period)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            // The second half is the first one turned about the midpoint: 0.25 gives 0.125 and
            // 0.75 gives 1 - 0.25 * 0.5 = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow2(-2f * t + 2f) * 0.5f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow3(-2f * t + 2f) * 0.5f;
            case Ease.InQuart: return Pow2(t * t);
            case Ease.OutQuart: return 1f - Pow2(Pow2(1f - t));
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow2(t * t) : 1f - Pow2(Pow2(-2f * t + 2f)) * 0.5f;
            case Ease.InQuint: return Pow2(t * t) * t;
            case Ease.OutQuint: { float u = 1f - t; return 1f - Pow2(u * u) * u; }
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow2(t * t) * t : 1f - Pow5(-2f * t + 2f) * 0.5f;
            // The power is still 2^-10, about 0.001, at progress 0, so the end is pinned to reach
            // exactly 0; OutExpo does the same at 1.
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) * 0.5f : (2f - MathF.Pow(2f, -20f * t + 10f)) * 0.5f;
            // Max keeps the root's argument from going negative, and the result from becoming NaN,
            // when progress strays outside 0..1.
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: return MathF.Sqrt(MathF.Max(0f, 1f - Pow2(t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - Pow2(2f * t)))) * 0.5f
                    : (MathF.Sqrt(MathF.Max(0f, 1f - Pow2(-2f * t + 2f))) + 1f) * 0.5f;
            // The subtracted square term wins early on, so the curve first dips below 0: at 0.5
            // with the default overshoot it reads about -0.088.
            case Ease.InBack: { float s = amount > 0f ? amount : DefaultOvershoot; return (s + 1f) * t * t * t - s * t * t; }
            case Ease.OutBack: { float s = amount > 0f ? amount : DefaultOvershoot; float u = t - 1f; return 1f + (s + 1f) * u * u * u + s * u * u; }
            case Ease.InOutBack:
            {
                float s = (amount > 0f ? amount : DefaultOvershoot) * 1.525f;
                // At 0.5 the second branch gives (1 * (-(s + 1) + s) + 2) * 0.5 = 0.5 for any s,
                // so changing the overshoot cannot open a gap in the middle.
                return t < 0.5f
                    ? Pow2(2f * t) * ((s + 1f) * 2f * t - s) * 0.5f
                    : (Pow2(2f * t - 2f) * ((s + 1f) * (2f * t - 2f) + s) + 2f) * 0.5f;
            }
            case Ease.InElastic: return InElastic(t, amount, period > 0f ? period : 0.3f);
            case Ease.OutElastic: return OutElastic(t, amount, period > 0f ? period : 0.3f);
            case Ease.InOutElastic:
            {
                float p = period > 0f ? period : 0.45f;
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                // both halves are the in and out curves squeezed into half the time
                return t < 0.5f ? InElastic(2f * t, amount, p) * 0.5f : OutElastic(2f * t - 1f, amount, p) * 0.5f + 0.5f;
            }
            // The in form is the out form with both time and value reversed.
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) * 0.5f : (1f + OutBounce(2f * t - 1f)) * 0.5f;
            default: return t;
        }
    }

    static float Pow2(float x) => x * x;
    static float Pow3(float x) => x * x * x;
    static float Pow5(float x) => x * x * x * x * x;

    /// <summary>
    /// Picks the phase at which amplitude times sine is exactly -1 at the start of the out curve,
    /// so that curve begins at 0. Amplitude 2 with period 0.3 gives asin(0.5) = pi/6 and a shift of
    /// 0.025. The first branch also keeps Asin's argument within 1 and avoids dividing by 0.
    /// </summary>
    static float ElasticShift(float amplitude, float period) =>
        amplitude <= 1f ? period / 4f : period / TwoPi * MathF.Asin(1f / amplitude);

    static float InElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // An amplitude below 1 could not reach the end value, so it is raised to 1, matching the
        // quarter-period shift that ElasticShift returns for it.
        float a = MathF.Max(1f, amplitude);
        float s = ElasticShift(amplitude, period);
        float u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / period));
    }

    static float OutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float a = MathF.Max(1f, amplitude);
        float s = ElasticShift(amplitude, period);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / period) + 1f;
    }

    /// <summary>
    /// Four parabolas of equal steepness, each shifted so that it meets its neighbour at exactly 1,
    /// where the bounce lands. Progress 0.5 falls in the second: t becomes about -0.0455, giving
    /// 0.015625 + 0.75 = 0.765625. The offsets and limits depend on n and d, so changing one alone
    /// breaks the joins.
    /// </summary>
    static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
