/*
 * Runs test code off the calling thread and blocks until it has ended, so the caller can rely on
 * its effects.
 */
using System;
using System.Threading;

namespace Dwellara.Engine.Tests.Support;

/// <summary>Runs an action on another thread and waits for it, without blocking on tasks.</summary>
public static class Workers
{
    public static void OnPool(Action action)
    {
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                // An exception that escapes a pool thread ends the process, so it is kept here and
                // rethrown to the caller as an inner exception.
                failure = ex;
            }
            finally
            {
                // Set in finally, so a failing action also releases the waiting caller at once.
                done.Set();
            }
        });
        if (!done.Wait(TimeSpan.FromSeconds(10)))
            throw new TimeoutException("The worker did not finish.");
        if (failure is not null)
            throw new InvalidOperationException("The worker failed.", failure);
    }

    public static void OnThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }
}
