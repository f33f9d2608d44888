using System;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Tweening;

/// <summary>
/// What a tween (<see cref="Tweener{T}"/>) and a <see cref="Sequence"/> share: settings, callbacks, play controls and
/// the timeline of legs (one leg per loop). A tween plays on creation; the frame loop advances it at step 8. Fluent
/// settings are the extension methods of <see cref="TweenSettings"/>.
/// </summary>
public abstract class Tween
{
    /// <summary>Float noise a timeline forgives, as timed waits do.</summary>
    internal const double Tolerance = 1e-6;

    internal readonly TweenManager _manager;
    internal Sequence? _parent;

    internal bool _active = true;
    internal bool _playing = true;
    internal bool _backwards;
    internal bool _everUpdated;
    internal bool _started;
    internal bool _atEnd;
    internal bool _complete;
    internal int _version;

    internal float _delay;
    internal double _delayElapsed;
    internal bool _delayDone = true;

    internal double _duration;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal double _position;
    internal int _leg;
    internal double _legLocal;

    internal object? _id;
    internal object? _target;
    internal GameObject? _link;
    internal bool _unscaled;
    internal bool _autoKill = true;

    internal Ease _ease;
    internal float _overshoot = float.NaN;
    internal float _period;
    internal AnimationCurve? _curve;
    internal EaseFunction? _easeFunction;

    internal Action? _onStart;
    internal Action? _onPlay;
    internal Action? _onPause;
    internal Action? _onUpdate;
    internal Action? _onStepComplete;
    internal Action? _onComplete;
    internal Action? _onRewind;
    internal Action? _onKill;

    private protected Tween(TweenManager manager, Ease ease)
    {
        _manager = manager;
        _ease = ease;
    }

    /// <summary>The id given with SetId, used by the group controls of <see cref="Tweens"/>.</summary>
    public object? Id => _id;

    /// <summary>The object animated, used by the group controls; a destroyed target kills the tween silently.</summary>
    public object? Target => _target;

    /// <summary>False once killed (by a call, by completing with auto-kill, or because its target died).</summary>
    public bool IsActive => _active;

    public bool IsPlaying => _active && _playing && _parent is null;

    /// <summary>True once it reached its end; a kept tween (auto-kill off) stays complete until played back.</summary>
    public bool IsComplete => _parent is null ? _complete : _atEnd;

    public bool IsBackwards => _backwards;

    /// <summary>True inside a sequence, which then drives it.</summary>
    public bool IsNested => _parent is not null;

    public float Delay => _delay;

    /// <summary>Loops set, −1 for endless.</summary>
    public int Loops => _loops;

    public LoopType LoopType => _loopType;

    /// <summary>Legs finished so far.</summary>
    public int CompletedLoops => _atEnd ? Math.Max(_leg + 1, 1) : _leg;

    /// <summary>One leg's length in seconds.</summary>
    public float Duration => (float)_duration;

    /// <summary>All legs without the delay; infinity for endless loops.</summary>
    public float FullDuration => (float)FullDurationExact;

    /// <summary>Seconds played over all legs (without the delay).</summary>
    public float Elapsed => (float)_position;

    public bool IsUnscaled => _unscaled;

    internal double FullDurationExact => _duration <= 0 ? 0 : _loops < 0 ? double.PositiveInfinity : _duration * _loops;

    internal Tween Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    internal bool TargetOrLinkDead =>
        (_target is EngineObject { _destroyed: true }) || (_link is not null && _link._destroyed);

    // ---- controls (root tweens only) ----

    /// <summary>Resumes in the current direction; nothing on a playing or finished tween.</summary>
    public void Play()
    {
        if (!CanControl(nameof(Play)) || _playing)
            return;
        if (_complete && !_backwards)
            return;
        _playing = true;
        Invoke(_onPlay);
    }

    public void Pause()
    {
        if (!CanControl(nameof(Pause)) || !_playing)
            return;
        _playing = false;
        Invoke(_onPause);
    }

    public void TogglePause()
    {
        if (_playing)
            Pause();
        else
            Play();
    }

    /// <summary>Plays toward the end from where it stands.</summary>
    public void PlayForward()
    {
        if (!CanControl(nameof(PlayForward)))
            return;
        _backwards = false;
        if (_complete || _playing)
            return;
        _playing = true;
        Invoke(_onPlay);
    }

    /// <summary>
    /// Plays toward the start from where it stands (a kept tween after completion plays its whole timeline back),
    /// running the callbacks it crosses in reverse; at the start it pauses and calls OnRewind.
    /// </summary>
    public void PlayBackwards()
    {
        if (!CanControl(nameof(PlayBackwards)))
            return;
        EnsureLocked();
        _backwards = true;
        _complete = false;
        _delayDone = true;
        if (_playing)
            return;
        _playing = true;
        Invoke(_onPlay);
    }

    /// <summary>Back to the start without callbacks, then plays forward as if new (delay and time-0 items again).</summary>
    public void Restart()
    {
        if (!CanControl(nameof(Restart)))
            return;
        EnsureLocked();
        _version++;
        JumpToStart();
        _complete = false;
        _backwards = false;
        _everUpdated = false;
        _delayElapsed = 0;
        _delayDone = _delay <= 0f;
        _playing = true;
    }

    /// <summary>Back to the start without the timeline's callbacks, paused; calls OnRewind.</summary>
    public void Rewind()
    {
        if (!CanControl(nameof(Rewind)))
            return;
        EnsureLocked();
        _version++;
        JumpToStart();
        _complete = false;
        _backwards = false;
        _playing = false;
        Invoke(_onRewind);
    }

    /// <summary>
    /// Runs the remaining callbacks in time order, sets every end value, then calls OnComplete; an endless loop ends
    /// its current leg. With auto-kill (the default) the tween is then killed.
    /// </summary>
    public void Complete()
    {
        if (!CanControl(nameof(Complete)) || _complete)
            return;
        if (CompleteTimeline())
            Finish();
    }

    /// <summary>
    /// Stops at once. Without complete no timeline callback and no OnComplete run and values stay where they are;
    /// with it the tween completes first. OnKill runs either way.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!_active)
            return;
        if (_parent is not null)
        {
            Warn(nameof(Kill));
            return;
        }
        if (complete && !_complete && !CompleteTimeline())
            return;
        if (_active)
            KillInternal(fireOnKill: true);
    }

    // ---- engine side ----

    private bool CanControl(string operation)
    {
        if (!_active)
            return false;
        if (_parent is null)
            return true;
        Warn(operation);
        return false;
    }

    private void Warn(string operation) =>
        _manager.Warning($"Tween: {operation} ignored on a tween inside a sequence; its sequence drives it.");

    /// <summary>Moves to the end with callbacks; false when a callback killed or moved the tween meanwhile.</summary>
    private bool CompleteTimeline()
    {
        EnsureLocked();
        var version = ++_version;
        _delayDone = true;
        bool moved;
        if (_loops < 0 && _duration > 0)
            moved = MoveTo(_leg * _duration + _duration, forward: true, fire: true, stopAtLegEnd: true);
        else
            moved = MoveTo(FullDurationExact, forward: true, fire: true);
        return moved && _active && _version == version;
    }

    internal void Finish()
    {
        _complete = true;
        _playing = false;
        _backwards = false;
        if (_autoKill)
            KillInternal(fireOnKill: true);
    }

    internal void KillInternal(bool fireOnKill)
    {
        if (!_active)
            return;
        _active = false;
        _playing = false;
        _version++;
        _manager.MarkDirty();
        if (fireOnKill)
            Invoke(_onKill);
    }

    /// <summary>One frame of a root tween: dt seconds of its clock (none at its first update).</summary>
    internal void Advance(double dt)
    {
        EnsureLocked();
        if (!_everUpdated)
        {
            _everUpdated = true;
            dt = 0;
        }
        var version = ++_version;
        if (!_delayDone)
        {
            _delayElapsed += dt;
            if (_delayElapsed + Tolerance < _delay)
                return;
            _delayDone = true;
            dt = Math.Max(0, _delayElapsed - _delay);
        }

        var forward = !_backwards;
        double to;
        if (forward)
        {
            to = _position + dt;
            var full = FullDurationExact;
            if (to > full - Tolerance)
                to = full;
        }
        else
        {
            to = _position - dt;
            if (to < Tolerance)
                to = 0;
        }

        if (!MoveTo(to, forward, fire: true) || !_active || _version != version)
            return;
        if (forward)
        {
            if (_atEnd)
                Finish();
        }
        else if (_leg == 0 && _position <= 0)
        {
            _playing = false;
            Invoke(_onRewind);
        }
    }

    /// <summary>
    /// Moves the timeline to position to (over all legs), crossing leg ends by the loop rules. Callbacks run when
    /// fire is set. False when a callback killed the root or moved it meanwhile.
    /// </summary>
    internal bool MoveTo(double to, bool forward, bool fire, bool stopAtLegEnd = false)
    {
        var root = Root;
        var version = root._version;
        if (!_started)
        {
            // OnStart runs before the start values are read, so it can set the state the tween starts from.
            _started = true;
            if (fire)
            {
                Invoke(_onStart);
                if (Interrupted(root, version))
                    return false;
            }
            ReadStart();
        }

        var d = _duration;
        var wasAtEnd = _atEnd;
        if (d <= 0)
        {
            if (!Seek(0, 0, forward, fire))
                return false;
            _position = 0;
            _legLocal = 0;
        }
        else if (forward)
        {
            while (true)
            {
                var last = stopAtLegEnd || (_loops >= 0 && _leg >= _loops - 1);
                var legStart = _leg * d;
                if (last || to < legStart + d - Tolerance)
                {
                    var local = to - legStart;
                    if (local > d - Tolerance && last)
                        local = d;
                    local = Math.Clamp(local, 0, d);
                    if (!SeekLocal(local, forward: true, fire))
                        return false;
                    _position = legStart + local;
                    break;
                }
                if (!SeekLocal(d, forward: true, fire))
                    return false;
                _leg++;
                _legLocal = 0;
                if (fire)
                {
                    Invoke(_onStepComplete);
                    if (Interrupted(root, version))
                        return false;
                }
                WrapLeg(forward: true);
            }
        }
        else
        {
            while (true)
            {
                var legStart = _leg * d;
                if (_leg == 0 || to > legStart + Tolerance)
                {
                    var local = Math.Clamp(to - legStart, 0, d);
                    if (_leg == 0 && local < Tolerance)
                        local = 0;
                    if (!SeekLocal(local, forward: false, fire))
                        return false;
                    _position = legStart + local;
                    break;
                }
                if (!SeekLocal(0, forward: false, fire))
                    return false;
                _leg--;
                _legLocal = d;
                WrapLeg(forward: false);
            }
        }

        _atEnd = forward && (d <= 0 || stopAtLegEnd || (_loops >= 0 && _position >= FullDurationExact - Tolerance));
        if (!fire)
            return true;
        Invoke(_onUpdate);
        if (Interrupted(root, version))
            return false;
        if (_atEnd && !wasAtEnd)
        {
            Invoke(_onStepComplete);
            if (Interrupted(root, version))
                return false;
            Invoke(_onComplete);
            if (Interrupted(root, version))
                return false;
        }
        return true;
    }

    private bool Mirrored => _loopType == LoopType.Yoyo && (_leg & 1) == 1;

    private double Inner(double local) => Mirrored ? _duration - local : local;

    private bool SeekLocal(double local, bool forward, bool fire)
    {
        var from = Inner(_legLocal);
        var to = Inner(local);
        if (!Seek(from, to, forward != Mirrored, fire))
            return false;
        _legLocal = local;
        return true;
    }

    /// <summary>After moving into another leg: a restart jumps back, a yoyo turns round.</summary>
    private void WrapLeg(bool forward)
    {
        if (_loopType == LoopType.Yoyo)
        {
            // The inner time is continuous at a turn; when it stands at 0 the start's items have just run.
            if (Inner(_legLocal) <= 0)
                TurnAtStart();
            return;
        }
        Jump(toStart: forward);
    }

    /// <summary>Silently back to the start of leg 0 (nothing when it never started).</summary>
    internal void JumpToStart()
    {
        _leg = 0;
        _legLocal = 0;
        _position = 0;
        _atEnd = false;
        if (_started)
            Jump(toStart: true);
    }

    /// <summary>Silently to the end of the last leg, reading start values first if it never started.</summary>
    internal void JumpToEnd()
    {
        if (!_started)
        {
            _started = true;
            ReadStart();
        }
        var loops = _loops < 0 ? 1 : _loops;
        _leg = _duration <= 0 ? 0 : loops - 1;
        _legLocal = _duration;
        _position = FullDurationExact;
        _atEnd = true;
        if (Mirrored)
            Jump(toStart: true);
        else
            Jump(toStart: false);
    }

    internal static bool Interrupted(Tween root, int version) => !root._active || root._version != version;

    internal float EaseProgress(float elapsed, float duration)
    {
        if (_easeFunction is not null)
            return _easeFunction(elapsed, duration, _overshoot, _period);
        if (_curve is not null)
            return _curve.Evaluate(duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f);
        return Easing.Progress(_ease, elapsed, duration, _overshoot, _period);
    }

    internal void Invoke(Action? callback)
    {
        if (callback is null)
            return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            _manager.LogException(ex, this);
        }
    }

    internal virtual void EnsureLocked() { }

    /// <summary>Reads the start values (a tween) when the timeline first reaches it.</summary>
    internal abstract void ReadStart();

    /// <summary>Moves inside the current leg from inner time from to to; false when interrupted.</summary>
    internal abstract bool Seek(double from, double to, bool forward, bool fire);

    /// <summary>Silently shows the leg's start or end.</summary>
    internal abstract void Jump(bool toStart);

    /// <summary>A yoyo turned round at inner time 0.</summary>
    internal virtual void TurnAtStart() { }
}
