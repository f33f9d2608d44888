/*
 * Turns a point in time into eased progress, without keeping any state. Progress makes elapsed
 * time a fraction clamped to 0..1 and hands it to Evaluate, which picks the formula in one switch.
 * Apart from the flashes, an Out curve is its In curve turned around, 1 - f(1 - t), and an InOut
 * curve plays the In shape and then the Out shape, each at half the time and height. Small helpers
 * put defaults and limits on overshoot before the formulas use it.
 */
using System;

namespace Dwellara.Engine.Tweening;

/// <summary>Evaluates the named eases: the progress at a point of a leg, 0 at its start and 1 at its end.</summary>
public static class Easing
{
    /// <summary>The back eases' overshoot when none is given.</summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;

    /// <summary>
    /// The progress of ease at elapsed of duration. NaN as the overshoot means the ease's own default; a period of 0
    /// means the elastic default. A zero duration is already at its end.
    /// </summary>
    public static float Progress(Ease ease, float elapsed, float duration, float overshoot = float.NaN, float period = 0f)
    {
        // The negated test also catches NaN, so the division below never sees a zero, negative or
        // NaN duration.
        if (!(duration > 0f))
            return 1f;
        var t = elapsed / duration;
        // Evaluate does not clamp for itself, and past 1 InCirc would take the root of a negative
        // number.
        if (t <= 0f)
            t = 0f;
        else if (t >= 1f)
            t = 1f;
        return Evaluate(ease, t, overshoot, period);
    }

    /// <summary>The progress of ease at t in [0, 1].</summary>
    public static float Evaluate(Ease ease, float t, float overshoot = float.NaN, float period = 0f)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            // The second half works on -2t + 2, which falls from 1 to 0: t = 0.75 gives 0.5, so 1
            // - 0.25 / 2 = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;
            // At t = 0 the power is still 2^-10, about 0.001, so the end that the power misses is
            // returned outright, here and in the next two cases.
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f)
                    return 0f;
                if (t >= 1f)
                    return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            case Ease.InElastic: return InElastic(t, Amplitude(overshoot), period > 0f ? period : 0.3f);
            case Ease.OutElastic: return 1f - InElastic(1f - t, Amplitude(overshoot), period > 0f ? period : 0.3f);
            case Ease.InOutElastic:
            {
                var a = Amplitude(overshoot);
                var p = period > 0f ? period : 0.45f;
                // Both halves meet at 0.5, because InElastic returns exactly 1 when its own time
                // reaches 1.
                return t < 0.5f ? InElastic(2f * t, a, p) / 2f : 1f - InElastic(2f - 2f * t, a, p) / 2f;
            }
            case Ease.InBack:
            {
                var s = BackOvershoot(overshoot);
                // With the default overshoot, t = 0.5 gives 0.25 * (1.35079 - 1.70158), about
                // -0.088, which is behind the start.
                return t * t * ((s + 1f) * t - s);
            }
            case Ease.OutBack:
            {
                var s = BackOvershoot(overshoot);
                var u = t - 1f;
                return u * u * ((s + 1f) * u + s) + 1f;
            }
            case Ease.InOutBack:
            {
                // Both halves must use the same s: at t = 0.5 each formula then gives 0.5,
                // whatever s is, and the curve has no step.
                var s = BackOvershoot(overshoot) * 1.525f;
                var u = 2f * t;
                if (u < 1f)
                    return u * u * ((s + 1f) * u - s) / 2f;
                u -= 2f;
                return (u * u * ((s + 1f) * u + s) + 2f) / 2f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            // With n = 2 the sine covers half a turn, 1 at t = 0.5 and back to 0 at t = 1; with n
            // = 1 it covers a quarter turn and ends at 1.
            case Ease.Flash: return MathF.Abs(MathF.Sin(FlashCount(overshoot) * MathF.PI * t / 2f));
            case Ease.OutFlash:
            {
                var n = FlashCount(overshoot);
                var wave = MathF.Abs(MathF.Sin(n * MathF.PI * t / 2f));
                // Even counts settle at the start, odd ones at the end; either way the swings shrink linearly.
                return ((int)n & 1) == 0 ? wave * (1f - t) : 1f - (1f - wave) * (1f - t);
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }

    private static float Pow(float x, int n)
    {
        var r = 1f;
        for (var i = 0; i < n; i++)
            r *= x;
        return r;
    }

    private static float BackOvershoot(float overshoot) => float.IsNaN(overshoot) ? DefaultOvershoot : overshoot;

    /// <summary>
    /// An amplitude between 0 and 1 would push 1 / amplitude past 1, where Asin in InElastic
    /// returns NaN.
    /// </summary>
    private static float Amplitude(float overshoot) => float.IsNaN(overshoot) || overshoot < 1f ? 1f : overshoot;

    /// <summary>
    /// A whole count of at least 1, so the parity test in OutFlash is exact. Halves round to the
    /// even neighbour: 2.5 gives 2, 3.5 gives 4.
    /// </summary>
    private static float FlashCount(float overshoot) => float.IsNaN(overshoot) ? 1f : MathF.Max(1f, MathF.Round(overshoot));

    private static float InElastic(float t, float amplitude, float period)
    {
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        // This phase shift makes the wave arrive at 1 when u = 0 for any amplitude from 1 up; an
        // amplitude of 1 shifts it by a quarter period.
        var s = period / (2f * MathF.PI) * MathF.Asin(1f / amplitude);
        var u = t - 1f;
        return -(amplitude * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * 2f * MathF.PI / period));
    }

    /// <summary>
    /// Four parabolas, each shifted to its own low point and lifted so that neighbours meet at 1.
    /// At t = 1 the last one gives 7.5625 * (0.125 / 2.75)^2 + 0.984375 = 0.015625 + 0.984375 = 1.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
