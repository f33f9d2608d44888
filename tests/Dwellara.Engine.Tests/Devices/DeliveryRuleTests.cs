/*
 * Pins down when device callbacks arrive, with EchoDevice as the device under test. A call is
 * journaled at once, while its callback waits in the queue and is journaled when it is delivered,
 * a set number of drains later. Further tests cover what a throwing listener does to the rest of a
 * drain, with and without a log, and the order in which OutcomeScript hands out its values.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Logging;
using Xunit;

namespace Dwellara.Engine.Tests.Devices;

public sealed class DeliveryRuleTests
{
    private readonly DeviceJournal _journal = new();
    private readonly ManualDeviceCallbackQueue _queue = new();

    private string[] Lines() => _journal.Entries.Select(e => e.ToString()).ToArray();

    [Fact]
    public void Callback_IsNeverRaisedInsideTheCall_AndRunsAtTheNextDrain()
    {
        var device = new EchoDevice("echo", _journal, _queue);
        var heard = new List<string>();

        device.Ping("a", heard.Add);

        Assert.Empty(heard);
        // Only the call is in the journal so far; the pong gets its line when it is delivered, not
        // when it is posted.
        Assert.Equal(new[] { "echo ping(label='a')" }, Lines());

        Assert.Equal(1, _queue.Drain());

        Assert.Equal(new[] { "a" }, heard);
        Assert.Equal(new[] { "echo ping(label='a')", "echo <- pong(label='a')" }, Lines());
    }

    [Fact]
    public void CallMadeInsideACallback_IsAnsweredAtTheFollowingDrain_NotInTheSameOne()
    {
        var device = new EchoDevice("echo", _journal, _queue);
        var heard = new List<string>();
        // The outer pong posts a new ping while the queue is being drained. That answer has to
        // wait, or callbacks that keep calling back could hold one drain forever.
        device.Ping("first", _ => device.Ping("second", heard.Add));

        _queue.Drain();
        Assert.Empty(heard);
        Assert.Equal(1, _queue.PendingCount);

        _queue.Drain();
        Assert.Equal(new[] { "second" }, heard);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void CallbackScriptedAfterFrames_ArrivesAtExactlyThatDrain(int frames)
    {
        var device = new EchoDevice("echo", _journal, _queue);
        device.PongAfterFrames.Then(frames);
        int heardAt = 0;
        int drain = 0;
        // The lambda captures the variable and not its value, so heardAt receives the number of
        // the drain that is running at delivery. With frames at 2 the pong is heard when drain is
        // 2, and a 0 would mean it never came.
        device.Ping("x", _ => heardAt = drain);

        // Goes two drains past the expected one, so that a late or repeated pong would show.
        for (drain = 1; drain <= frames + 2; drain++)
        {
            _queue.Drain();
        }

        Assert.Equal(frames, heardAt);
        Assert.Single(_journal.Entries, e => e.Kind == DeviceEntryKind.Callback);
    }

    [Fact]
    public void Journal_KeepsOneOrderAcrossTwoServices()
    {
        var ads = new EchoDevice("ads", _journal, _queue);
        var store = new EchoDevice("store", _journal, _queue);
        // Ping '2' is made first and takes this value, so it is due at the second drain. Ping
        // 'from-ads' is made during the first drain and gets the default of 1, which lands on the
        // second drain as well.
        store.PongAfterFrames.Then(2);

        ads.Ping("1", _ => store.Ping("from-ads", _ => { }));
        store.Ping("2", _ => { });
        _queue.DrainAll();

        Assert.Equal(new[]
        {
            "ads ping(label='1')",
            "store ping(label='2')",
            "ads <- pong(label='1')",
            "store ping(label='from-ads')",
            // Both land on the second drain; the one posted first in the first drain comes first.
            "store <- pong(label='from-ads')",
            "store <- pong(label='2')",
        }, Lines());
        // Numbers start at 1 and run without gaps across both services, so they give one common
        // order.
        Assert.Equal(Enumerable.Range(1, 6).Select(i => (long)i), _journal.Entries.Select(e => e.Sequence));
    }

    [Fact]
    public void FailingCallback_IsLoggedAndTheNextOneStillRuns()
    {
        var capture = new CaptureLogSink();
        // With a log the queue writes a listener's exception there and Drain returns normally. The
        // shared _queue has no log.
        var queue = new ManualDeviceCallbackQueue(new Log(CultureProvider.EnUs, capture));
        var device = new EchoDevice("echo", _journal, queue);
        var heard = new List<string>();
        device.Ping("boom", _ => throw new InvalidOperationException("listener broke"));
        device.Ping("fine", heard.Add);

        queue.Drain();

        Assert.Equal(new[] { "fine" }, heard);
        capture.ExpectLines(LogLevel.Exception, "InvalidOperationException: listener broke");
    }

    [Fact]
    public void FailingCallback_WithoutALog_IsThrownByDrainAfterTheOthersRan()
    {
        var device = new EchoDevice("echo", _journal, _queue);
        var heard = new List<string>();
        device.Ping("boom", _ => throw new InvalidOperationException("listener broke"));
        device.Ping("fine", heard.Add);

        var thrown = Assert.Throws<InvalidOperationException>(() => _queue.Drain());

        // Drain throws an exception of its own, and the listener's exception is the inner one. It
        // is raised only after the remaining callbacks have run.
        Assert.Equal("listener broke", thrown.InnerException!.Message);
        Assert.Equal(new[] { "fine" }, heard);
    }

    [Fact]
    public void OutcomeScript_AnswersQueuedOutcomesInOrder_ThenTheDefault()
    {
        var script = new OutcomeScript<string>("ok").Then("fail", "hang");

        // Array elements are evaluated from left to right, so these are four calls in a row: two
        // use up the queued values and the other two repeat the default.
        Assert.Equal(new[] { "fail", "hang", "ok", "ok" }, new[] { script.Next(), script.Next(), script.Next(), script.Next() });

        script.Default = "throw";
        Assert.Equal("throw", script.Next());
    }
}
