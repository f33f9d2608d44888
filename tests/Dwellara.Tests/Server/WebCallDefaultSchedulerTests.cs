/*
 * Exercises the call queues directly, without an engine or web traffic: calls are added by
 * priority and taken out until null signals that nothing is left.
 */
using System;
using System.Collections.Generic;
using Dwellara.Server;
using Xunit;

namespace Dwellara.Tests.Server;

public sealed class WebCallDefaultSchedulerTests
{
    private static ProbeCall Call(string command, ePriority priority) => new ProbeCall().Configure(command, priority);

    [Fact]
    public void Next_ServesUrgentFirst_ThenNormal_EachInArrivalOrder()
    {
        var scheduler = new WebCallDefaultScheduler();
        // Normal and urgent calls alternate, so plain arrival order would give n1, u1, n2, u2 and
        // fail the test.
        scheduler.AddRequest(Call("n1", ePriority.PRIORITY_NORMAL));
        scheduler.AddRequest(Call("u1", ePriority.PRIORITY_URGENT));
        scheduler.AddRequest(Call("n2", ePriority.PRIORITY_NORMAL));
        scheduler.AddRequest(Call("u2", ePriority.PRIORITY_URGENT));

        var served = new List<string>();
        while (scheduler.GetNextCallToProcess() is { } next)
            served.Add(next.command);

        Assert.Equal(new[] { "u1", "u2", "n1", "n2" }, served);
    }

    [Fact]
    public void Clear_DropsEveryQueuedCall_AndTheQueuesWorkAfterwards()
    {
        var scheduler = new WebCallDefaultScheduler();
        scheduler.AddRequest(Call("a", ePriority.PRIORITY_NORMAL));
        scheduler.AddRequest(Call("b", ePriority.PRIORITY_URGENT));

        scheduler.Clear();
        Assert.Null(scheduler.GetNextCallToProcess());
        // Adding after Clear shows that the scheduler stays usable and that neither earlier call
        // comes back.
        scheduler.AddRequest(Call("c", ePriority.PRIORITY_NORMAL));

        Assert.Equal("c", scheduler.GetNextCallToProcess()!.command);
    }

    [Fact]
    public void NowCall_IsNeverQueued()
    {
        var scheduler = new WebCallDefaultScheduler();

        // A now call bypasses the queues, so queuing one is refused with an exception and the
        // count stays at 0.
        Assert.Throws<ArgumentException>(() => scheduler.AddRequest(Call("now", ePriority.PRIORITY_NOW)));
        Assert.Equal(0, scheduler.Count);
    }
}
