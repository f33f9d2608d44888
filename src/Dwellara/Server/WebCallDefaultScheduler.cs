/*
 * Holds the calls waiting for the request engine until its send loop asks for one. AddRequest
 * files a call under its priority, and GetNextCallToProcess walks the priorities in order and
 * takes the oldest call of the first queue that has one. There is no locking, so callers must not
 * use it from several threads at once.
 */
using System;
using System.Collections.Generic;

namespace Dwellara.Server;

/// <summary>One first-in first-out queue per priority, served urgent first, then normal.</summary>
public sealed class WebCallDefaultScheduler : IWebCallScheduler
{
    private readonly Dictionary<ePriority, Queue<CallBase>> queue = new();
    /// <summary>
    /// Both the serving order and the list of accepted priorities: a priority missing here is
    /// refused by AddRequest, so nothing can wait in a queue that is never read.
    /// </summary>
    private readonly ePriority[] priorityOrder = { ePriority.PRIORITY_URGENT, ePriority.PRIORITY_NORMAL };

    /// <summary>Calls waiting in all queues.</summary>
    public int Count
    {
        get
        {
            var count = 0;
            foreach (var calls in queue.Values)
                count += calls.Count;
            return count;
        }
    }

    /// <exception cref="ArgumentException">The call's priority is <see cref="ePriority.PRIORITY_NOW"/>, which is never queued.</exception>
    public void AddRequest(CallBase callToEnqueue)
    {
        ArgumentNullException.ThrowIfNull(callToEnqueue);
        if (Array.IndexOf(priorityOrder, callToEnqueue.priority) < 0)
            throw new ArgumentException($"A {callToEnqueue.priority} call is sent at once, never queued.", nameof(callToEnqueue));
        if (!queue.TryGetValue(callToEnqueue.priority, out var calls))
            queue[callToEnqueue.priority] = calls = new Queue<CallBase>();
        calls.Enqueue(callToEnqueue);
    }

    /// <summary>
    /// Returns null when nothing waits. The scan restarts at urgent on each call, so with normal
    /// calls A, B and a later urgent C the order is C, A, B.
    /// </summary>
    public CallBase? GetNextCallToProcess()
    {
        foreach (var priority in priorityOrder)
        {
            if (queue.TryGetValue(priority, out var calls) && calls.Count > 0)
                return calls.Dequeue();
        }
        return null;
    }

    public void Clear()
    {
        foreach (var calls in queue.Values)
            calls.Clear();
    }
}
