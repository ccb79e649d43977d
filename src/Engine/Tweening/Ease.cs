/*
 * Turns normalised time into an easing factor, using a curve picked by an enum value. Evaluate
 * settles both ends first, so the formulas do not see t at or beyond them. Elastic and bounce go
 * through private helpers that hold the out curve, and their in and in-out forms are mirrored or
 * halved from it; the other shapes are computed inline. Nothing is stored between calls, so a
 * result depends only on the arguments.
 */
namespace Prismfall.Engine.Tweening;

/// <summary>Easing by name. <see cref="Unset"/> means the default (<see cref="Tweens.DefaultEase"/>, out-quad).</summary>
public enum Ease
{
    Unset = 0,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    /// <summary>Blinks: on, off, as many times as the overshoot parameter says (rounded, at least 1), then 1 at the end.</summary>
    Flash,
}

/// <summary>The easing functions: each maps 0..1 to a factor that starts at 0 and ends at 1 (back and elastic overshoot).</summary>
public static class Easing
{
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultPeriod = 0.3f;

    /// <param name="overshoot">back: how far it overshoots; elastic: the amplitude (at least 1); flash: the number of flashes.</param>
    /// <param name="period">elastic: the oscillation period as a fraction of the duration.</param>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float period = DefaultPeriod)
    {
        // These exits make the ends exact where a formula is not: at t = 0 InExpo would give
        // 2^-10, about 0.001, and Flash would give 1. They also keep t above 1 away from the
        // square roots of the circ curves, which would yield NaN.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float Pi = MathF.PI;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * Pi * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * Pi * 0.5f);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(Pi * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.Unset:
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f + 4f * (t - 1f) * (t - 1f) * (t - 1f);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = t - 1f; return 1f - u * u * u * u; }
            case Ease.InOutQuart: { if (t < 0.5f) return 8f * t * t * t * t; float u = t - 1f; return 1f - 8f * u * u * u * u; }
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = t - 1f; return 1f + u * u * u * u * u; }
            case Ease.InOutQuint: { if (t < 0.5f) return 16f * t * t * t * t * t; float u = t - 1f; return 1f + 16f * u * u * u * u * u; }
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
                return t < 0.5f ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t)) : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f);
            // Negative while t < overshoot / (overshoot + 1), about 0.63 with the default; an
            // overshoot of 0 leaves plain t cubed.
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((overshoot + 1f) * u + overshoot) + 1f; }
            case Ease.InOutBack:
            {
                float s = overshoot * 1.525f;
                if (t < 0.5f) { float u = 2f * t; return 0.5f * (u * u * ((s + 1f) * u - s)); }
                float v = 2f * t - 2f;
                return 0.5f * (v * v * ((s + 1f) * v + s) + 2f);
            }
            case Ease.InElastic: return 1f - OutElastic(1f - t, overshoot, period);
            case Ease.OutElastic: return OutElastic(t, overshoot, period);
            case Ease.InOutElastic:
                // Each half runs a whole curve at double speed and half height: t = 0.75 gives 0.5
                // × (1 + OutElastic(0.5)).
                return t < 0.5f ? 0.5f * (1f - OutElastic(1f - 2f * t, overshoot, period)) : 0.5f * (1f + OutElastic(2f * t - 1f, overshoot, period));
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * (1f + OutBounce(2f * t - 1f));
            case Ease.Flash:
            {
                // The default overshoot rounds to 2 flashes, so t × 4 picks the quarter: on, off,
                // on, off. MathF.Round sends halves to the even number, so 2.5 also gives 2.
                int flashes = Math.Max(1, (int)MathF.Round(overshoot));
                // Each flash is an on half and an off half; the end (t = 1) is on.
                return ((int)(t * flashes * 2f) & 1) == 0 ? 1f : 0f;
            }
            default: return t;
        }
    }

    private static float OutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        if (period <= 0f) period = DefaultPeriod;
        // An amplitude below 1 would push the argument of Asin above 1 and turn the result into
        // NaN.
        float a = amplitude < 1f ? 1f : amplitude;
        // This phase shift makes the sine −1/a at t = 0, so the curve starts at a × (−1/a) + 1 =
        // 0. With a = 1 and period 0.3, s is a quarter period, 0.075.
        float s = period / (2f * MathF.PI) * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / period) + 1f;
    }

    private static float OutBounce(float t)
    {
        // n is d squared, so the first arc, n·t², reaches 1 at t = 1/d. Each later arc is the same
        // parabola moved to a new low point: the second, centred on 1.5/d, dips to 0.75 and is at
        // 1 at both its ends, as n × (0.5/d)² = 0.25.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
