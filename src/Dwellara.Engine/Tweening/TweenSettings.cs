using System;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Tweening;

/// <summary>Fluent settings and callbacks shared by tweens and sequences; each returns the tween it was given.</summary>
public static class TweenSettings
{
    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween._id = id;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween._target = target;
        return tween;
    }

    /// <summary>The tween dies, silently, when the object is destroyed.</summary>
    public static T SetLink<T>(this T tween, GameObject gameObject) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        tween._link = gameObject;
        return tween;
    }

    /// <summary>Ease and overshoot (back: overshoot; elastic: amplitude; flash: the count); period for elastic.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot = float.NaN, float period = 0f) where T : Tween
    {
        tween._ease = ease;
        tween._overshoot = overshoot;
        tween._period = period;
        tween._curve = null;
        tween._easeFunction = null;
        return tween;
    }

    /// <summary>Eases by a curve over times 0..1.</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween._curve = curve;
        tween._easeFunction = null;
        return tween;
    }

    public static T SetEase<T>(this T tween, EaseFunction ease) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(ease);
        tween._easeFunction = ease;
        tween._curve = null;
        return tween;
    }

    /// <summary>Waits this long after its first update before it starts (inside a sequence: shifts its place).</summary>
    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        if (!(delay >= 0f) || float.IsInfinity(delay))
            throw new ArgumentOutOfRangeException(nameof(delay), delay, "A delay is zero or more seconds.");
        if (tween._started || tween._parent is not null)
        {
            tween._manager.Warning("Tween: SetDelay ignored on a tween that has started or is in a sequence.");
            return tween;
        }
        tween._delay = delay;
        tween._delayElapsed = 0;
        tween._delayDone = delay <= 0f;
        return tween;
    }

    /// <summary>Plays loops legs (−1 endless) that restart, go back and forth, or continue from the last end.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (loops == 0 || loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are −1 (endless) or one or more.");
        if (tween._started)
        {
            tween._manager.Warning("Tween: SetLoops ignored on a tween that has started.");
            return tween;
        }
        tween._loops = loops;
        tween._loopType = loopType;
        return tween;
    }

    /// <summary>Off keeps the tween after it completes, so it can be played back; kill it when done.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        tween._autoKill = autoKill;
        return tween;
    }

    /// <summary>True runs on unscaled time, independent of the time scale.</summary>
    public static T SetUpdate<T>(this T tween, bool isIndependentUpdate) where T : Tween
    {
        tween._unscaled = isIndependentUpdate;
        return tween;
    }

    /// <summary>The end value counts from the start value read when the tween starts.</summary>
    public static Tweener<TValue> SetRelative<TValue>(this Tweener<TValue> tween, bool isRelative = true)
    {
        if (tween._started)
            tween._manager.Warning("Tween: SetRelative ignored on a tween that has started.");
        else
            tween._relative = isRelative;
        return tween;
    }

    /// <summary>Rounds every value set to whole units.</summary>
    public static Tweener<TValue> SetSnapping<TValue>(this Tweener<TValue> tween, bool snapping = true)
    {
        tween._snapping = snapping;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        tween._onStart = action;
        return tween;
    }

    public static T OnPlay<T>(this T tween, Action? action) where T : Tween
    {
        tween._onPlay = action;
        return tween;
    }

    public static T OnPause<T>(this T tween, Action? action) where T : Tween
    {
        tween._onPause = action;
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween._onUpdate = action;
        return tween;
    }

    /// <summary>After each leg.</summary>
    public static T OnStepComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween._onStepComplete = action;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween._onComplete = action;
        return tween;
    }

    /// <summary>When played backwards to the start, or rewound.</summary>
    public static T OnRewind<T>(this T tween, Action? action) where T : Tween
    {
        tween._onRewind = action;
        return tween;
    }

    /// <summary>When killed by a call or by auto-kill (not when its target died).</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : Tween
    {
        tween._onKill = action;
        return tween;
    }
}
