/*
 * Checks the three kinds of micro task: run on the spot, on a worker thread and as a coroutine. A
 * test builds a task, usually through MicroTaskFactory, chains follow-ups with Then, calls Run and
 * compares what the callbacks recorded. Coroutines and errors posted from a worker advance only
 * when the headless host steps a frame, so those tests must call Step or DeliverFromWorker before
 * asserting. xUnit creates a new instance for each test, which gives each one its own host, log
 * capture and journal.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Threading;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Utils;
using Xunit;

namespace Dwellara.Tests.Kernel.Utils;

public sealed class MicroTaskTests : IDisposable
{
    /// <summary>
    /// Gives the coroutine tasks a component to run on; it needs no behaviour of its own.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    private readonly CaptureLogSink _capture = new();
    private readonly HeadlessHost _host;
    /// <summary>
    /// Callbacks write here in the order they run. Tests compare the whole list, so an extra,
    /// missing or misplaced call fails.
    /// </summary>
    private readonly List<string> _journal = new();

    public MicroTaskTests()
    {
        // The host's log writes into _capture, which lets a test read errors that were logged and
        // not thrown.
        _host = new HeadlessHost(new Log(CultureProvider.EnUs, _capture));
    }

    public void Dispose() => _host.Dispose();

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            _host.Step();
    }

    /// <summary>Waits (in real time) until a worker has posted to the main thread, then runs the frame that delivers it.</summary>
    private void DeliverFromWorker(Func<bool> done)
    {
        // The wait ends when the callback has run or a post is queued, and fails after ten seconds
        // so that a lost post cannot hang the run. The step then executes the post on the calling
        // thread, which plays the main thread.
        Assert.True(SpinWait.SpinUntil(() => done() || _host.Engine.MainThread.PendingCount > 0, TimeSpan.FromSeconds(10)));
        _host.Step();
    }

    [Fact]
    public void MicroTask_RunsTheWorkThenTheFollowUpsInOrder_AndDisposesItself()
    {
        var task = MicroTaskFactory.CreateMicroTask(() => _journal.Add("work"), e => _journal.Add("error"));
        task.Then(() => _journal.Add("A")).Then(() => _journal.Add("B"));

        task.Run();
        // The first run disposed the task, so this one must add nothing to the journal.
        task.Run();

        Assert.Equal(new[] { "work", "A", "B" }, _journal);
    }

    [Fact]
    public void MicroTask_FailingWork_SkipsTheFollowUps_AndCallsTheErrorCallbackOnceWithTheError()
    {
        var failure = new InvalidOperationException("no disk");
        var errors = new List<object>();
        var task = MicroTaskFactory.CreateMicroTask(() => throw failure, errors.Add);
        task.Then(() => _journal.Add("A")).Then(() => _journal.Add("B"));

        task.Run();
        // A failed run disposes the task as well once the error callback has taken the error; a
        // second entry in errors would show that the work ran again.
        task.Run();

        Assert.Empty(_journal);
        Assert.Same(failure, Assert.Single(errors));
    }

    /// <summary>
    /// The factory's default callback throws, so the caller sees "task failed" in place of the
    /// work's own "broken". That throw also leaves the task undisposed, which is why the second Run
    /// executes the work again and the count reaches 2.
    /// </summary>
    [Fact]
    public void MicroTask_WithoutAnErrorCallback_RaisesTaskFailedToTheCaller_AndIsNotDisposed()
    {
        var runs = 0;
        var task = MicroTaskFactory.CreateMicroTask(() =>
        {
            runs++;
            throw new InvalidOperationException("broken");
        });

        var raised = Assert.Throws<InvalidOperationException>(task.Run);
        Assert.Equal("task failed", raised.Message);
        Assert.Throws<InvalidOperationException>(task.Run);
        Assert.Equal(2, runs);
    }

    /// <summary>
    /// Uses the constructor to bypass the factory, which would have supplied a throwing callback in
    /// place of null.
    /// </summary>
    [Fact]
    public void MicroTask_MadeDirectly_HasOnlyTheCallbacksItWasGiven()
    {
        var runs = 0;
        var task = new MicroTask(() =>
        {
            runs++;
            throw new InvalidOperationException("x");
        }, null);

        // Without an error callback the work's error goes nowhere, and the run still disposes the task.
        Assert.Null(Record.Exception(() => task.Run()));
        task.Run();

        Assert.Equal(1, runs);
    }

    [Fact]
    public void AsyncMicroTask_RunsTheWorkAndTheFollowUpsOnAnotherThread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        using var done = new ManualResetEventSlim();
        var task = MicroTaskFactory.CreateAsyncMicroTask(() => threads.Add(Environment.CurrentManagedThreadId));
        // Setting the event is the last follow-up, so when the wait returns both thread ids are in
        // the list and the worker no longer writes to it. That is why the plain list needs no
        // lock.
        task.Then(() => threads.Add(Environment.CurrentManagedThreadId)).Then(done.Set);

        task.Run();

        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(2, threads.Count);
        Assert.All(threads, t => Assert.NotEqual(mainThread, t));
        Assert.Equal(threads[0], threads[1]);
    }

    /// <summary>
    /// The work throws on the worker, but the callback is queued for the main thread and runs
    /// during the host's next step. The recorded thread id therefore equals that of the test, which
    /// does the stepping.
    /// </summary>
    [Fact]
    public void AsyncMicroTask_Failure_ReachesTheErrorCallbackOnTheMainThreadAtTheNextFrame()
    {
        var failure = new InvalidOperationException("timed out");
        object? received = null;
        var onThread = -1;
        var task = MicroTaskFactory.CreateAsyncMicroTask(() => throw failure, e =>
        {
            received = e;
            onThread = Environment.CurrentManagedThreadId;
        });
        task.Then(() => _journal.Add("A"));

        task.Run();
        DeliverFromWorker(() => received is not null);

        Assert.Same(failure, received);
        Assert.Equal(Environment.CurrentManagedThreadId, onThread);
        Assert.Empty(_journal);
    }

    [Fact]
    public void AsyncMicroTask_WithTheDefaultCallback_LogsOneErrorLine_AndTheProcessAndOtherTasksGoOn()
    {
        var failing = MicroTaskFactory.CreateAsyncMicroTask(() => throw new InvalidOperationException("broken"));

        failing.Run();
        // No callback here can signal completion, so the condition stays false and a queued post
        // is what ends the wait.
        DeliverFromWorker(() => false);
        using var done = new ManualResetEventSlim();
        MicroTaskFactory.CreateAsyncMicroTask(done.Set).Run();

        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        // The line names the default callback's "task failed" and not the work's "broken". It is
        // logged as an error, which leaves the exception level empty.
        Assert.Equal(new[] { "#MicroTask# An async task failed: InvalidOperationException: task failed" }, _capture.Lines(LogLevel.Error));
        Assert.Empty(_capture.Lines(LogLevel.Exception));
        Step(2);
        Assert.True(_host.Engine.IsRunning);
    }

    [Fact]
    public void CoroutineMicroTask_RunsItsRoutineAcrossFrames_ThenTheFollowUps()
    {
        var runner = new GameObject("Runner").AddComponent<Runner>();
        var task = MicroTaskFactory.CreateCoroutineMicroTask(runner, _ => Frames(2), e => _journal.Add("error"));
        task.Then(() => _journal.Add("A")).Then(() => _journal.Add("B"));

        task.Run();
        // Run carries the routine up to its first yield at once, so frame 0 is recorded before any
        // step.
        Assert.Equal(new[] { "frame 0" }, _journal);
        Step(3);

        Assert.Equal(new[] { "frame 0", "frame 1", "frame 2", "A", "B" }, _journal);
        Assert.False(task.Failed);
    }

    /// <summary>
    /// The routine itself ends normally; the task counts as failed because the routine called the
    /// callback it was handed. Any object can be reported, here a string, and it reaches the caller
    /// unchanged.
    /// </summary>
    [Fact]
    public void CoroutineMicroTask_ReportedFailure_SkipsTheFollowUps_AndTheCallerGetsTheReportedObject()
    {
        var runner = new GameObject("Runner").AddComponent<Runner>();
        var errors = new List<object>();
        var task = MicroTaskFactory.CreateCoroutineMicroTask(runner, ReportAfterAFrame, errors.Add);
        task.Then(() => _journal.Add("A"));

        task.Run();
        Step(3);

        Assert.Equal("bundle 404", Assert.Single(errors));
        Assert.True(task.Failed);
        Assert.Empty(_journal);
    }

    /// <summary>
    /// The exception leaves the routine during a later frame, long after Run has returned, so it
    /// has to arrive through the error callback and cannot reach the caller of Run.
    /// </summary>
    [Fact]
    public void CoroutineMicroTask_WorkRoutineThatThrows_FailsTheTask()
    {
        var runner = new GameObject("Runner").AddComponent<Runner>();
        var errors = new List<object>();
        var task = MicroTaskFactory.CreateCoroutineMicroTask(runner, _ => ThrowAfterAFrame(), errors.Add);
        task.Then(() => _journal.Add("A"));

        task.Run();
        Step(3);

        Assert.Equal("corrupt", Assert.IsType<InvalidOperationException>(Assert.Single(errors)).Message);
        Assert.Empty(_journal);
    }

    /// <summary>
    /// With no component to host the coroutine, the failure is reported inside Run, and no step is
    /// needed to see it.
    /// </summary>
    [Fact]
    public void CoroutineMicroTask_WithoutAComponent_ReportsTheFailure()
    {
        var errors = new List<object>();
        var task = new CoroutineMicroTask(null, _ => Frames(1), errors.Add);

        task.Run();

        Assert.IsType<InvalidOperationException>(Assert.Single(errors));
        Assert.True(task.Failed);
    }

    /// <summary>
    /// Writes count + 1 entries but yields count times: with 2 it records frames 0, 1 and 2 over
    /// two waits. Not yielding after the last entry lets the routine end in that same frame.
    /// </summary>
    private IEnumerator Frames(int count)
    {
        for (var i = 0; i <= count; i++)
        {
            _journal.Add("frame " + i);
            if (i < count)
                yield return null;
        }
    }

    private static IEnumerator ReportAfterAFrame(Action<object> onError)
    {
        yield return null;
        onError("bundle 404");
    }

    private static IEnumerator ThrowAfterAFrame()
    {
        yield return null;
        throw new InvalidOperationException("corrupt");
    }
}
