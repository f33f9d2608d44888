/*
 * Builds a timeline of items and plays it by seeking. The placing methods add items with a time
 * and an order number and keep _placedEnd and _duration in step, as long as the sequence is open.
 * EnsureLocked then closes it, settles the duration and sorts the items, which the seeks rely on.
 * Seek maps both times through the sequence's ease and walks the items forward or backward, moving
 * child tweens to their local time and invoking the callbacks that were crossed. The cursor fields
 * record the item being run, so that a seek made from inside a callback can carry on from there.
 */
using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Tweening;

/// <summary>
/// A timeline of tweens, callbacks and intervals. Its duration is the latest child end; an empty one completes, with
/// its callbacks, on its first update. An update crosses the items in (old, new] by time, then by the order they were
/// placed; played backwards it crosses [new, old) in the reverse order. The layout is fixed when it first plays.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private int _nextOrder;
    /// <summary>
    /// Counts down while _nextOrder counts up, so at equal times a prepended item sorts before the
    /// others, and the latest prepended one comes first.
    /// </summary>
    private int _prependOrder = -1;
    /// <summary>
    /// Where Join places its tween: the position before the tween's own delay was added. Join and
    /// callbacks leave it unchanged.
    /// </summary>
    private double _lastTweenStart;
    private double _placedEnd;
    private bool _locked;
    /// <summary>
    /// True once the items at time 0 have been crossed. A range that excludes its start would miss
    /// them, so the first forward seek from 0 includes them and then sets this.
    /// </summary>
    private bool _startEdgeDone;
    private int _seekDepth;
    private int _cursorIndex;
    private double _cursorTime;
    private bool _cursorForward;

    /// <summary>
    /// Holds either a tween or a callback, never both. For a tween, Time already includes the delay
    /// it had when placed.
    /// </summary>
    private sealed class Item
    {
        public double Time;
        public int Order;
        public Tween? Tween;
        public Action? Callback;
    }

    internal Sequence(TweenManager manager) : base(manager, Ease.Linear) { }

    /// <summary>Items placed so far (tweens and callbacks).</summary>
    public int ItemCount => _items.Count;

    /// <summary>Places the tween at the end.</summary>
    public Sequence Append(Tween tween)
    {
        // Read before Place, which moves _placedEnd: a 1 s tween appended to a 2 s sequence starts
        // at 2 and leaves the end at 3.
        var at = _placedEnd;
        if (Place(tween, at, _nextOrder++))
            _lastTweenStart = at;
        return this;
    }

    /// <summary>Places the tween at the start of the last placed tween (at 0 when there is none).</summary>
    public Sequence Join(Tween tween)
    {
        Place(tween, _lastTweenStart, _nextOrder++);
        return this;
    }

    /// <summary>Places the tween at the given time.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        var at = CheckTime(atPosition, nameof(atPosition));
        if (Place(tween, at, _nextOrder++))
            _lastTweenStart = at;
        return this;
    }

    /// <summary>Places the tween at 0, before everything, and moves everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        // Checked before Shift, so that a refused tween does not move the rest of the timeline.
        if (!CanPlace(tween))
            return this;
        // Taken before Place, which clears the delay. A 2 s tween with a 0.5 s delay moves
        // everything by 2.5 s and itself starts at 0.5.
        var shift = tween._delay + tween.FullDurationExact;
        Shift(shift);
        Place(tween, 0, _prependOrder--);
        _lastTweenStart = 0;
        return this;
    }

    /// <summary>A callback at the end.</summary>
    public Sequence AppendCallback(Action callback) => PlaceCallback(_placedEnd, callback, _nextOrder++);

    /// <summary>A callback at the given time.</summary>
    public Sequence InsertCallback(float atPosition, Action callback) =>
        PlaceCallback(CheckTime(atPosition, nameof(atPosition)), callback, _nextOrder++);

    /// <summary>A callback at 0, before everything placed so far.</summary>
    public Sequence PrependCallback(Action callback) => PlaceCallback(0, callback, _prependOrder--);

    /// <summary>An empty span at the end.</summary>
    public Sequence AppendInterval(float interval)
    {
        var length = CheckTime(interval, nameof(interval));
        if (CheckOpen())
        {
            _placedEnd += length;
            _duration = _placedEnd;
        }
        return this;
    }

    /// <summary>An empty span at the start; everything placed moves later.</summary>
    public Sequence PrependInterval(float interval)
    {
        var length = CheckTime(interval, nameof(interval));
        if (CheckOpen())
            Shift(length);
        return this;
    }

    private static double CheckTime(float value, string name)
    {
        // Written as a negated test so that NaN is refused too.
        if (!(value >= 0f) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, "A time in a sequence is zero or more seconds.");
        return value;
    }

    /// <summary>
    /// A killed sequence refuses items silently; one that is locked or has started also logs a
    /// warning.
    /// </summary>
    private bool CheckOpen()
    {
        if (!_active)
            return false;
        if (!_locked && !_started)
            return true;
        _manager.Warning("Tween: a sequence that has started playing cannot take more items.");
        return false;
    }

    private bool CanPlace(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CheckOpen())
            return false;
        string? refusal = null;
        if (!tween._active)
            refusal = "it was killed";
        else if (tween._parent is not null)
            refusal = "it is already in a sequence";
        else if (tween._everUpdated || tween._started)
            refusal = "it has already played";
        else
        {
            // Walks up the parents to catch indirect loops: if A holds B, then B.Append(A) finds A
            // above B and is refused.
            for (Tween? t = this; t is not null; t = t._parent)
            {
                if (ReferenceEquals(t, tween))
                    refusal = "a sequence cannot hold itself";
            }
        }
        if (refusal is null)
            return true;
        _manager.Warning($"Tween: cannot place a tween in a sequence: {refusal}.");
        return false;
    }

    private bool Place(Tween tween, double at, int order)
    {
        if (!CanPlace(tween))
            return false;
        if (tween._loops < 0)
        {
            _manager.Warning("Tween: an endless loop inside a sequence plays once.");
            tween._loops = 1;
        }
        tween._parent = this;
        tween._playing = false;
        // The delay becomes part of the item's time and is then cleared, so it is not waited for
        // twice: placed at 2 with a 0.5 s delay, the tween starts at 2.5.
        var start = at + tween._delay;
        tween._delay = 0f;
        tween._delayDone = true;
        _items.Add(new Item { Time = start, Order = order, Tween = tween });
        _placedEnd = Math.Max(_placedEnd, start + tween.FullDurationExact);
        _duration = _placedEnd;
        _manager.MarkDirty();
        return true;
    }

    private Sequence PlaceCallback(double at, Action callback, int order)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CheckOpen())
            return this;
        _items.Add(new Item { Time = at, Order = order, Callback = callback });
        // A callback past the end lengthens the sequence: one at 5 in a 3 s sequence makes it 5 s
        // long.
        _placedEnd = Math.Max(_placedEnd, at);
        _duration = _placedEnd;
        return this;
    }

    private void Shift(double by)
    {
        foreach (var item in _items)
            item.Time += by;
        _placedEnd += by;
        _lastTweenStart += by;
        _duration = _placedEnd;
    }

    internal override void EnsureLocked()
    {
        if (_locked)
            return;
        _locked = true;
        var end = _placedEnd;
        // A nested sequence stays open until it is locked and may have grown since it was placed,
        // so each child is locked first and the end measured again. Starting from _placedEnd keeps
        // trailing intervals.
        foreach (var item in _items)
        {
            if (item.Tween is { } child)
            {
                child.EnsureLocked();
                end = Math.Max(end, item.Time + child.FullDurationExact);
            }
        }
        _duration = end;
        // List.Sort is not stable, so the order number is needed to settle equal times.
        _items.Sort(static (a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Order.CompareTo(b.Order));
    }

    internal override void ReadStart() => EnsureLocked();

    /// <summary>
    /// Maps a time on the sequence's clock to a time on its timeline: with InQuad, 2 s into a 4 s
    /// sequence gives 0.25 * 4 = 1. The clamp keeps eases that overshoot inside the timeline.
    /// </summary>
    private double Eased(double inner)
    {
        if (_ease == Ease.Linear && _curve is null && _easeFunction is null)
            return inner;
        var d = _duration;
        return Math.Clamp(EaseProgress((float)inner, (float)d) * d, 0, d);
    }

    internal override bool Seek(double from, double to, bool forward, bool fire)
    {
        var root = Root;
        var version = root._version;
        // A callback that completes the sequence seeks again from inside this seek: the new seek goes on from the
        // item being run, so nothing before it runs twice and nothing after it is skipped.
        var reentrant = _seekDepth > 0;
        var ranThrough = -1;
        if (reentrant)
        {
            // The cursor is already a timeline position, so unlike the caller's time it is not
            // eased again.
            from = _cursorTime;
            if (forward && _cursorForward)
                ranThrough = _cursorIndex;
        }
        else if (_duration > 0)
        {
            from = Eased(from);
        }
        if (_duration > 0)
        {
            to = Eased(to);
            // An ease can run backwards while time goes forward, as OutBounce does after each
            // touch of 1, so the direction follows the eased times. Equal times keep the caller's
            // direction.
            if (to != from)
                forward = to > from;
        }
        _seekDepth++;
        try
        {
            return forward
                ? SeekForward(from, to, fire, reentrant, ranThrough, root, version)
                : SeekBackward(from, to, fire, root, version);
        }
        finally
        {
            // In a finally block because a callback that throws would otherwise leave every later
            // seek looking reentrant.
            _seekDepth--;
        }
    }

    private bool SeekForward(double from, double to, bool fire, bool reentrant, int ranThrough, Tween root, int version)
    {
        var items = _items;
        var includeFrom = from <= Tolerance && !_startEdgeDone;
        _startEdgeDone = true;
        // Starts at the first item whatever from is, since a tween begun before from may still be
        // running.
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Time > to + Tolerance)
                break;
            // Set before the item runs, because a seek made from inside it reads these fields.
            _cursorIndex = i;
            _cursorTime = item.Time;
            _cursorForward = true;
            if (item.Tween is { } child)
            {
                if (child._started && child._atEnd)
                    continue;
                var full = child.FullDurationExact;
                var local = to - item.Time;
                // Snaps to the full length within the tolerance, so rounding cannot leave a child
                // just short of its end.
                local = local > full - Tolerance ? full : Math.Max(0, local);
                if (!child.MoveTo(local, forward: true, fire))
                    return false;
            }
            else if (fire && (ranThrough >= 0 ? i > ranThrough : includeFrom || item.Time > from + Tolerance))
            {
                // After a reentrant forward seek the index decides, not the time, because several
                // callbacks can share one time.
                Invoke(item.Callback);
            }
            if (Interrupted(root, version))
                return false;
        }
        return true;
    }

    private bool SeekBackward(double from, double to, bool fire, Tween root, int version)
    {
        var items = _items;
        // In a sequence of zero length no item lies strictly before from, so its callbacks run
        // backwards only through this flag. It must be read before the reset below.
        var includeFrom = _duration <= 0 && _startEdgeDone;
        if (to <= Tolerance)
            _startEdgeDone = false;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            _cursorIndex = i;
            _cursorTime = item.Time;
            _cursorForward = false;
            if (item.Tween is { } child)
            {
                // Skips children that have not started or are already back at their start.
                if (!child._started || (child._leg == 0 && child._position <= 0 && !child._atEnd))
                    continue;
                // For a 1 s child at 2, seeking back to 2.25 gives 0.25, while seeking to 1 gives
                // -1, which becomes 0.
                var local = Math.Min(to - item.Time, child.FullDurationExact);
                if (local < Tolerance)
                    local = 0;
                if (!child.MoveTo(local, forward: false, fire))
                    return false;
            }
            else if (fire && item.Time >= to - Tolerance && (includeFrom || item.Time < from - Tolerance))
            {
                Invoke(item.Callback);
            }
            if (Interrupted(root, version))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Moves the children without running callbacks. Going to the start takes them last to first,
    /// so where two tweens drive the same value, the earliest one has the final say.
    /// </summary>
    internal override void Jump(bool toStart)
    {
        if (toStart)
        {
            for (var i = _items.Count - 1; i >= 0; i--)
                _items[i].Tween?.JumpToStart();
            _startEdgeDone = false;
        }
        else
        {
            for (var i = 0; i < _items.Count; i++)
                _items[i].Tween?.JumpToEnd();
            _startEdgeDone = true;
        }
    }

    /// <summary>
    /// Marks time 0 as crossed, so the next forward seek does not run the callbacks there again.
    /// </summary>
    internal override void TurnAtStart() => _startEdgeDone = true;
}
