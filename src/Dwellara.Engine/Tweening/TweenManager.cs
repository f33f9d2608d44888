using System;
using System.Collections.Generic;
using Dwellara.Engine.Hosting;

namespace Dwellara.Engine.Tweening;

/// <summary>
/// An engine's tweens: advanced at step 8 (<see cref="FramePhase.Tweens"/>) in creation order, each by scaled or
/// unscaled frame time. A tween made during that step is first updated next frame. Tweens whose target or link is
/// destroyed are killed silently, at the Destroy.
/// </summary>
public sealed class TweenManager
{
    private readonly EngineLoop _engine;
    private readonly List<Tween> _roots = new(256);
    private readonly List<Tween> _pending = new(32);
    private bool _updating;
    private bool _dirty;

    private TweenManager(EngineLoop engine)
    {
        _engine = engine;
        engine.AddPhase(FramePhase.Tweens, Update);
        engine.Lifecycle.AfterDestroy += KillDestroyed;
    }

    /// <summary>The engine's tween manager, made on first use.</summary>
    public static TweenManager For(EngineLoop engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.TweenManager ??= new TweenManager(engine);
    }

    /// <summary>Root tweens and sequences not yet killed.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _roots)
                n += t._active && t._parent is null ? 1 : 0;
            foreach (var t in _pending)
                n += t._active && t._parent is null ? 1 : 0;
            return n;
        }
    }

    /// <summary>Root tweens and sequences playing now.</summary>
    public int PlayingCount
    {
        get
        {
            var n = 0;
            foreach (var t in _roots)
                n += t.IsPlaying ? 1 : 0;
            foreach (var t in _pending)
                n += t.IsPlaying ? 1 : 0;
            return n;
        }
    }

    public Tweener<T> To<T>(TweenValueOps<T> ops, Func<T> getter, Action<T> setter, T endValue, float duration) =>
        Add(new Tweener<T>(this, ops, getter, setter, endValue, duration));

    /// <summary>A new empty sequence, playing.</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>Tweens and sequences made so far.</summary>
    public long MadeCount { get; private set; }

    private TTween Add<TTween>(TTween tween) where TTween : Tween
    {
        MadeCount++;
        (_updating ? _pending : _roots).Add(tween);
        return tween;
    }

    /// <summary>Kills the root tweens whose target or id is targetOrId; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return ForMatching(targetOrId, complete ? static t => t.Kill(true) : static t => t.Kill(false));
    }

    /// <summary>Kills every root tween; returns how many.</summary>
    public int KillAll(bool complete = false) =>
        ForMatching(null, complete ? static t => t.Kill(true) : static t => t.Kill(false));

    /// <summary>Completes the matching root tweens; returns how many.</summary>
    public int Complete(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return ForMatching(targetOrId, static t => t.Complete());
    }

    public int Pause(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return ForMatching(targetOrId, static t => t.Pause());
    }

    public int Play(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return ForMatching(targetOrId, static t => t.Play());
    }

    /// <summary>True when a root tween not yet killed has this target or id (and, if asked, is playing).</summary>
    public bool IsTweening(object targetOrId, bool alsoCheckIfPlaying = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return Any(_roots, targetOrId, alsoCheckIfPlaying) || Any(_pending, targetOrId, alsoCheckIfPlaying);
    }

    private static bool Any(List<Tween> list, object targetOrId, bool playing)
    {
        foreach (var t in list)
        {
            if (t._active && t._parent is null && Matches(t, targetOrId) && !t.TargetOrLinkDead && (!playing || t._playing))
                return true;
        }
        return false;
    }

    private static bool Matches(Tween t, object targetOrId) =>
        ReferenceEquals(t._target, targetOrId) || (t._id is not null && t._id.Equals(targetOrId));

    private int ForMatching(object? targetOrId, Action<Tween> action)
    {
        // Collected first: the actions run callbacks that may make or kill tweens.
        var matches = new List<Tween>();
        Collect(_roots, targetOrId, matches);
        Collect(_pending, targetOrId, matches);
        foreach (var t in matches)
            action(t);
        return matches.Count;
    }

    private static void Collect(List<Tween> list, object? targetOrId, List<Tween> into)
    {
        foreach (var t in list)
        {
            if (t._active && t._parent is null && (targetOrId is null || Matches(t, targetOrId)))
                into.Add(t);
        }
    }

    /// <summary>Accepted for compatibility; the lists grow as needed.</summary>
    public void SetCapacity(int tweeners, int sequences) { }

    internal void MarkDirty() => _dirty = true;

    internal void Update()
    {
        var time = _engine.Time;
        double scaled = time.deltaTime;
        double unscaled = time.unscaledDeltaTime;
        _updating = true;
        try
        {
            var count = _roots.Count;
            for (var i = 0; i < count; i++)
            {
                var t = _roots[i];
                if (!t._active || t._parent is not null)
                    continue;
                if (t.TargetOrLinkDead)
                {
                    t.KillInternal(fireOnKill: false);
                    continue;
                }
                if (!t._playing)
                    continue;
                try
                {
                    t.Advance(t._unscaled ? unscaled : scaled);
                }
                catch (Exception ex)
                {
                    LogException(ex, t);
                    t.KillInternal(fireOnKill: false);
                }
            }
        }
        finally
        {
            _updating = false;
        }
        if (_dirty)
            Compact(_roots);
        if (_pending.Count > 0)
        {
            Compact(_pending);
            _roots.AddRange(_pending);
            _pending.Clear();
        }
    }

    private void Compact(List<Tween> list)
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t._active && t._parent is null)
                list[kept++] = t;
        }
        list.RemoveRange(kept, list.Count - kept);
        _dirty = false;
    }

    private void KillDestroyed()
    {
        KillDestroyed(_roots);
        KillDestroyed(_pending);
    }

    private static void KillDestroyed(List<Tween> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t._active && t._parent is null && t.TargetOrLinkDead)
                t.KillInternal(fireOnKill: false);
        }
    }

    internal void Warning(string message) => _engine.Log.Warning(message);

    internal void LogException(Exception ex, object? context) => _engine.Lifecycle.LogException(ex, context);
}
