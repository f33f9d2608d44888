/*
 * Evaluates a colour ramp whose colour and alpha come from two independent key lists, so their
 * counts and times needn't match. The setters store sorted copies, and the getters hand out
 * copies, which keeps the time order that Sample's forward scan relies on. Evaluate samples each
 * list with the same generic method, then joins the two results.
 */
using System;

namespace Dwellara.Engine.Mathematics;

/// <summary>A colour key of a <see cref="Gradient"/> (time in [0, 1]).</summary>
public struct GradientColorKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}

/// <summary>An alpha key of a <see cref="Gradient"/> (time in [0, 1]).</summary>
public struct GradientAlphaKey
{
    public float alpha;
    public float time;

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}

/// <summary>How a <see cref="Gradient"/> goes from key to key.</summary>
public enum GradientMode
{
    Blend,
    Fixed,
}

/// <summary>Colour and alpha keys over [0, 1]; white and opaque until keys are set.</summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = { new(Color.white, 0f), new(Color.white, 1f) };
    private GradientAlphaKey[] _alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public GradientMode mode { get; set; } = GradientMode.Blend;

    public GradientColorKey[] colorKeys
    {
        // Editing the returned array has no effect on the gradient; assign it back to apply
        // changes.
        get => (GradientColorKey[])_colorKeys.Clone();
        set => _colorKeys = Sorted(value, k => k.time);
    }

    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])_alphaKeys.Clone();
        set => _alphaKeys = Sorted(value, k => k.time);
    }

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = colors;
        alphaKeys = alphas;
    }

    /// <summary>The colour at time, clamped to the first and last keys.</summary>
    public Color Evaluate(float time)
    {
        var rgb = Sample(_colorKeys, time, k => k.time, k => k.color, Color.LerpUnclamped, Color.white);
        var alpha = Sample(_alphaKeys, time, k => k.time, k => k.alpha, Mathf.LerpUnclamped, 1f);
        // Only the red, green and blue of the colour keys are used; their own alpha is ignored.
        return new Color(rgb.r, rgb.g, rgb.b, alpha);
    }

    private T Sample<TKey, T>(TKey[] keys, float time, Func<TKey, float> timeOf, Func<TKey, T> valueOf, Func<T, T, float, T> lerp, T fallback)
    {
        if (keys.Length == 0)
            return fallback;
        if (time <= timeOf(keys[0]))
            return valueOf(keys[0]);
        for (var i = 1; i < keys.Length; i++)
        {
            var t1 = timeOf(keys[i]);
            // Stops at the first key at or after time. With two keys at 0.5, time 0.5 yields the
            // first and later times blend from the second, giving a hard step.
            if (time > t1)
                continue;
            // Fixed mode takes the key that ends the segment: with keys at 0 and 1, time 0.3 gives
            // the key at 1.
            if (mode == GradientMode.Fixed)
                return valueOf(keys[i]);
            var t0 = timeOf(keys[i - 1]);
            // Keys at 0.2 and 0.6 with time 0.3 give 0.1 / 0.4 = 0.25. The check avoids dividing
            // by a zero-length segment.
            var f = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
            return lerp(valueOf(keys[i - 1]), valueOf(keys[i]), f);
        }
        return valueOf(keys[^1]);
    }

    private static TKey[] Sorted<TKey>(TKey[] keys, Func<TKey, float> timeOf)
    {
        var copy = (TKey[])keys.Clone();
        // Array.Sort isn't stable, so keys with equal times may not keep the order they were given
        // in.
        Array.Sort(copy, (a, b) => timeOf(a).CompareTo(timeOf(b)));
        return copy;
    }
}
