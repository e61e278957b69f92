/*
 * Maps a tween's progress to the share of the way from start to target, through one switch over
 * the curve kinds. Progress is clamped before the switch, and the formulas rely on that.
 * Polynomial curves go through the small integer power helper, and the three bounce curves share
 * one piecewise function. Nothing is stored between calls, so the result depends only on the
 * arguments.
 */
namespace RampRider.Engine.Tweens;

/// <summary>The ease curves as functions of progress t in [0, 1].</summary>
public static class Easing
{
    /// <summary>Overshoot of the back curves (about 10 %).</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>The curve's value at <paramref name="t"/>, clamped to [0, 1] first. All curves give 0 at 0 and 1 at 1, except <see cref="Ease.Punch"/>, which gives 0 at both ends.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // NaN fails every comparison, so the negated test catches it, where t <= 0f would let it
        // through.
        if (!(t > 0f)) t = 0f; // NaN too
        else if (t > 1f) t = 1f;
        switch (ease)
        {
            case Ease.Linear: return t;

            case Ease.QuadIn: return t * t;
            case Ease.QuadOut: return 1f - Pow(1f - t, 2);
            // Each half is a scaled copy of the curve, and they meet at 0.5. At t = 0.75 this
            // gives 1 - 0.25 / 2 = 0.875.
            case Ease.QuadInOut: return t < 0.5f ? 2f * t * t : 1f - Pow(2f - 2f * t, 2) / 2f;

            case Ease.CubicIn: return t * t * t;
            case Ease.CubicOut: return 1f - Pow(1f - t, 3);
            case Ease.CubicInOut: return t < 0.5f ? 4f * t * t * t : 1f - Pow(2f - 2f * t, 3) / 2f;

            case Ease.QuartIn: return Pow(t, 4);
            case Ease.QuartOut: return 1f - Pow(1f - t, 4);
            case Ease.QuartInOut: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(2f - 2f * t, 4) / 2f;

            case Ease.QuintIn: return Pow(t, 5);
            case Ease.QuintOut: return 1f - Pow(1f - t, 5);
            case Ease.QuintInOut: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(2f - 2f * t, 5) / 2f;

            case Ease.SineIn: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.SineOut: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.SineInOut: return (1f - MathF.Cos(MathF.PI * t)) / 2f;

            // The exponential never reaches its end: without the guard, t = 0 would give 2^-10,
            // about 0.001, and the tween would start with a small jump.
            case Ease.ExpoIn: return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.ExpoOut: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.ExpoInOut:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, 10f - 20f * t)) / 2f;

            // The square root needs t within [0, 1]; beyond it the radicand turns negative and the
            // result is NaN.
            case Ease.CircIn: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.CircOut: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.CircInOut:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow(2f - 2f * t, 2)) + 1f) / 2f;

            case Ease.Spring:
                // A damped sine on top of the straight line, settling onto 1 after a small overshoot.
                return (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));

            case Ease.BounceIn: return 1f - BounceOut(1f - t);
            case Ease.BounceOut: return BounceOut(t);
            // Mirrored bounce first, then the plain one, each at half height. At t = 0.25,
            // BounceOut(0.5) is 0.765625, giving about 0.117.
            case Ease.BounceInOut: return t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f;

            case Ease.BackIn: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.BackOut:
            {
                float u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.BackInOut:
            {
                // Halving the height would halve the overshoot too, so the larger constant keeps
                // it near 10 %.
                const float s = BackOvershoot * 1.525f;
                return t < 0.5f
                    ? Pow(2f * t, 2) * ((s + 1f) * 2f * t - s) / 2f
                    : (Pow(2f * t - 2f, 2) * ((s + 1f) * (2f * t - 2f) + s) + 2f) / 2f;
            }

            case Ease.ElasticIn:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod);
            case Ease.ElasticOut:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f;
            case Ease.ElasticInOut:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                // At t = 0.5 the sine is -1 and the power is 1, so both branches give 0.5 and join
                // without a step.
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod) / 2f + 1f;

            case Ease.Punch:
                // A kick out to the target and a decaying wobble back to the start.
                if (t <= 0f || t >= 1f) return 0f;
                // At t = 0.075, a quarter period, the sine is 1 and the value about 0.59.
                return MathF.Pow(2f, -10f * t) * MathF.Sin(t * 2f * MathF.PI / PunchPeriod);

            default: return t;
        }
    }

    /// <summary>
    /// Radians per unit of 10t, so one swing takes 0.3 of the progress.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;
    private const float PunchPeriod = 0.3f;

    /// <summary>
    /// Four parabolas of equal steepness, meeting at 1. Each later one is shifted to its lowest
    /// point, at 0.75, 0.9375 and 0.984375, so the rebounds shrink.
    /// </summary>
    private static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>
    /// Plain repeated multiplication for whole exponents; an n of zero or less gives 1.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= x;
        return r;
    }
}
