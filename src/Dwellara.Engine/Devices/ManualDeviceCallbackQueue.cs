using System;
using System.Collections.Generic;
using Dwellara.Engine.Logging;

namespace Dwellara.Engine.Devices;

/// <summary>
/// A callback queue a test drains by hand; one <see cref="Drain"/> stands for one frame's step 3. Callbacks posted
/// while it drains wait for the next drain, as on the main-thread queue.
/// </summary>
public sealed class ManualDeviceCallbackQueue : IDeviceCallbackQueue
{
    private readonly object _gate = new();
    private readonly ILog? _log;
    private List<Action> _pending = new();

    /// <param name="log">
    /// Each failing callback is logged at Exception level and the next one runs. Without a log the first failure
    /// is thrown by <see cref="Drain"/> once the others have run.
    /// </param>
    public ManualDeviceCallbackQueue(ILog? log = null) => _log = log;

    /// <summary>Callbacks waiting for the next drain.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count;
            }
        }
    }

    public void Post(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (_gate)
        {
            _pending.Add(callback);
        }
    }

    /// <summary>Runs, in post order, what was posted before this call.</summary>
    /// <returns>How many callbacks ran.</returns>
    public int Drain()
    {
        List<Action> running;
        lock (_gate)
        {
            running = _pending;
            _pending = new List<Action>();
        }
        Exception? firstFailure = null;
        foreach (Action callback in running)
        {
            try
            {
                callback();
            }
            catch (Exception ex)
            {
                if (_log is not null)
                {
                    _log.Exception(ex);
                }
                else
                {
                    firstFailure ??= ex;
                }
            }
        }
        if (firstFailure is not null)
        {
            throw new InvalidOperationException("A device callback failed.", firstFailure);
        }
        return running.Count;
    }

    /// <summary>Drains until nothing is pending, at most <paramref name="maxDrains"/> times.</summary>
    /// <returns>How many drains ran.</returns>
    public int DrainAll(int maxDrains = 100)
    {
        int drains = 0;
        while (PendingCount > 0 && drains < maxDrains)
        {
            Drain();
            drains++;
        }
        return drains;
    }
}
