using System;
using System.Threading;

namespace Dwellara.Engine.Threading;

/// <summary>Sends await continuations to the main-thread queue, so they run at step 3 of a later frame.</summary>
public sealed class EngineSynchronizationContext : SynchronizationContext
{
    private readonly MainThreadQueue _queue;
    private readonly Func<bool> _isMainThread;

    internal EngineSynchronizationContext(MainThreadQueue queue, Func<bool> isMainThread)
    {
        _queue = queue;
        _isMainThread = isMainThread;
    }

    public override void Post(SendOrPostCallback d, object? state) => _queue.Post(d, state);

    /// <summary>Runs at once on the main thread; from another thread it waits until the main thread has run it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (_isMainThread())
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        _queue.Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception ex)
            {
                failure = ex;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (failure is not null)
            throw new InvalidOperationException("The main-thread callback failed.", failure);
    }

    public override SynchronizationContext CreateCopy() => this;
}
