using System;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Tweening;

/// <summary>
/// A tween of one value through a getter and a setter. Its start value is read when its timeline first reaches it
/// (for a root, at its first update after any delay), not when it is made.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly TweenValueOps<T> _ops;
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _endInput;
    private T _start = default!;
    private T _end = default!;
    private bool _startFixed;
    private bool _broken;
    internal bool _relative;
    internal bool _snapping;

    internal Tweener(TweenManager manager, TweenValueOps<T> ops, Func<T> getter, Action<T> setter, T end, float duration)
        : base(manager, Tweens.DefaultEase)
    {
        _ops = ops ?? throw new ArgumentNullException(nameof(ops));
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts zero or more seconds.");
        _endInput = end;
        _end = end;
        _duration = duration;
    }

    /// <summary>The value it starts from (known once started, or after From).</summary>
    public T StartValue => _start;

    /// <summary>The value it ends on (a relative end is known once started).</summary>
    public T EndValue => _end;

    /// <summary>
    /// Jumps to from now and animates to the value the getter gives now; relative adds from to that value. Ignored
    /// once the tween has started.
    /// </summary>
    public Tweener<T> From(T from, bool relative = false)
    {
        if (_started)
        {
            _manager.Warning("Tween: From ignored on a tween that has started.");
            return this;
        }
        if (!TryGet(out var current))
            return this;
        _end = current;
        _start = relative ? _ops.Add(current, from) : from;
        _startFixed = true;
        Apply(_start);
        return this;
    }

    /// <summary>Swaps the ends: jumps to the end value given (added to the current one when relative) and animates back.</summary>
    public Tweener<T> From() => From(_endInput, _relative);

    internal override void ReadStart()
    {
        if (_startFixed || !TryGet(out var current))
            return;
        _start = current;
        _end = _relative ? _ops.Add(current, _endInput) : _endInput;
    }

    internal override bool Seek(double from, double to, bool forward, bool fire)
    {
        Apply(ValueAt(to, forward));
        return true;
    }

    internal override void Jump(bool toStart) => Apply(ValueAt(toStart ? 0 : _duration, !toStart));

    private T ValueAt(double inner, bool forward)
    {
        var progress = _duration > 0 ? EaseProgress((float)inner, (float)_duration) : forward ? 1f : 0f;
        if (_loopType == LoopType.Incremental)
            progress += _leg;
        var value = _ops.Lerp(_start, _end, progress);
        return _snapping ? _ops.Snap(value) : value;
    }

    private bool TryGet(out T value)
    {
        value = default!;
        if (_broken || TargetOrLinkDead)
            return false;
        try
        {
            value = _getter();
            return true;
        }
        catch (Exception ex)
        {
            Break(ex);
            return false;
        }
    }

    private void Apply(T value)
    {
        if (_broken || TargetOrLinkDead)
            return;
        try
        {
            _setter(value);
        }
        catch (Exception ex)
        {
            Break(ex);
        }
    }

    // A throwing getter or setter ends the tween, as a throwing routine step ends the routine.
    private void Break(Exception ex)
    {
        _broken = true;
        _manager.LogException(ex, this);
        if (_parent is null)
            KillInternal(fireOnKill: false);
    }
}
