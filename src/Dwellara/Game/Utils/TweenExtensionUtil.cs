using System;
using System.Numerics;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Kernel.Utils;

namespace Dwellara.Game.Utils;

/// <summary>Tweens of layout offsets and counting labels, targeting what they animate (so DOKill stops them).</summary>
public static class TweenExtensionUtil
{
    /// <summary>Moves the upper-right offset's x towards <paramref name="endValue"/>.x; its y is left alone.</summary>
    public static Tweener<float> TweenOffsetMax(this RectTransform target, Vector2 endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tween = Tweens.To(() => target.offsetMax.X, x => target.offsetMax = target.offsetMax with { X = x }, endValue.X, duration)
            .SetTarget(target);
        return snapping ? tween.SetSnapping() : tween;
    }

    /// <summary>Moves the lower-left offset's x towards <paramref name="endValue"/>.x; its y is left alone.</summary>
    public static Tweener<float> TweenOffsetMin(this RectTransform target, Vector2 endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tween = Tweens.To(() => target.offsetMin.X, x => target.offsetMin = target.offsetMin with { X = x }, endValue.X, duration)
            .SetTarget(target);
        return snapping ? tween.SetSnapping() : tween;
    }

    /// <summary>Counts the label up from 0 to <paramref name="number"/>, each value written grouped ("N0").</summary>
    public static Tweener<int> AnimateTextNumber(this Text target, int number, float duration, ICultureProvider cultures)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(cultures);
        var current = 0;
        return Tweens.To(() => current, value =>
        {
            current = value;
            target.text = value.ToDotSeparated("N0", cultures);
        }, number, duration).SetTarget(target);
    }
}
