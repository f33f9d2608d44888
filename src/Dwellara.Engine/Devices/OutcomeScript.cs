using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Devices;

/// <summary>
/// The scripted answers of one fake operation: queued one-shot outcomes first, in order, then <see cref="Default"/>
/// for every call after them.
/// </summary>
public sealed class OutcomeScript<T>
{
    private readonly object _gate = new();
    private readonly Queue<T> _queued = new();
    private T _default;

    public OutcomeScript(T defaultOutcome) => _default = defaultOutcome;

    /// <summary>The answer once the queue is empty.</summary>
    public T Default
    {
        get
        {
            lock (_gate)
            {
                return _default;
            }
        }
        set
        {
            lock (_gate)
            {
                _default = value;
            }
        }
    }

    public int QueuedCount
    {
        get
        {
            lock (_gate)
            {
                return _queued.Count;
            }
        }
    }

    /// <summary>Queues outcomes for the next calls, in order.</summary>
    public OutcomeScript<T> Then(params T[] outcomes)
    {
        ArgumentNullException.ThrowIfNull(outcomes);
        lock (_gate)
        {
            foreach (T outcome in outcomes)
            {
                _queued.Enqueue(outcome);
            }
        }
        return this;
    }

    /// <summary>The outcome of this call: the next queued one, else the default.</summary>
    public T Next()
    {
        lock (_gate)
        {
            return _queued.Count > 0 ? _queued.Dequeue() : _default;
        }
    }

    public void ClearQueued()
    {
        lock (_gate)
        {
            _queued.Clear();
        }
    }
}
