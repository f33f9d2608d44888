using System;
using System.Collections.Generic;
using System.Threading;

namespace Dwellara.Engine.Threading;

/// <summary>
/// Work posted from any thread, run on the main thread at step 3 in post order. Items posted while the queue runs
/// wait for the next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private static readonly SendOrPostCallback RunAction = static state => ((Action)state!)();

    private readonly object _gate = new();
    private readonly Action<Exception> _onError;
    private List<WorkItem> _pending = new(32);
    private List<WorkItem> _running = new(32);

    internal MainThreadQueue(Action<Exception> onError) => _onError = onError;

    /// <summary>Items waiting for the next step 3.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
                return _pending.Count;
        }
    }

    /// <summary>Queues an action; safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Post(RunAction, action);
    }

    /// <summary>Queues a callback with its state; safe from any thread.</summary>
    public void Post(SendOrPostCallback callback, object? state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (_gate)
            _pending.Add(new WorkItem(callback, state));
    }

    /// <summary>Step 3: runs what was posted before this call, each item guarded.</summary>
    internal void RunPending()
    {
        lock (_gate)
        {
            if (_pending.Count == 0)
                return;
            (_pending, _running) = (_running, _pending);
        }
        try
        {
            foreach (var item in _running)
            {
                try
                {
                    item.Callback(item.State);
                }
                catch (Exception ex)
                {
                    _onError(ex);
                }
            }
        }
        finally
        {
            _running.Clear();
        }
    }

    private readonly record struct WorkItem(SendOrPostCallback Callback, object? State);
}
