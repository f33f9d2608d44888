/*
 * Checks that awaited continuations and posted actions come back to the main thread at the
 * engine's MainThreadQueue step. The tests record the frame number, and where it matters the step
 * and thread, then compare the whole list, which fixes the order as well. Work is handed over from
 * pool and plain threads through Workers, which waits for it, so the posting order is known before
 * the next Step.
 */
using System;
using System.Collections.Generic;
using System.Threading;
using System.Threading.Tasks;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tests.Support;
using Dwellara.Engine.Threading;
using Xunit;

namespace Dwellara.Engine.Tests.Threading;

public class AwaitTests
{
    private sealed class AsyncUser : Behaviour
    {
        public readonly List<string> Lines = new();
        public TaskCompletionSource? Source;
        public Task? Running;

        /// <summary>
        /// The task is kept so the test can check that Work ended without an exception.
        /// </summary>
        protected override void Start() => Running = Work();

        private async Task Work()
        {
            var engine = EngineLoop.Current;
            var thread = Environment.CurrentManagedThreadId;
            // Work runs synchronously up to its first await, so this line is written inside Start,
            // ahead of the first Update.
            Lines.Add($"before@{engine.Time.frameCount}");
            await Task.Yield();
            Lines.Add($"after yield@{engine.Time.frameCount}:{engine.CurrentStep}:{Environment.CurrentManagedThreadId == thread}");
            await Source!.Task;
            Lines.Add($"after task@{engine.Time.frameCount}:{engine.CurrentStep}:{Environment.CurrentManagedThreadId == thread}");
        }

        protected override void Update() => Lines.Add($"Update@{EngineLoop.Current.Time.frameCount}");
    }

    [Fact]
    public void AwaitContinuations_RunAtStep3OfALaterFrame_OnTheMainThread()
    {
        using var t = new TestEngine();
        var user = new GameObject("u").AddComponent<AsyncUser>();
        // Setting Source after AddComponent is early enough, because Work first reads it after its
        // yield, in frame 2. The option keeps SetResult from running continuations inline on the
        // pool thread.
        user.Source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        t.Host.Step();
        t.Host.Step();
        // Completed between frames 2 and 3, so the continuation is due in frame 3, before that
        // frame's Update.
        Workers.OnPool(() => user.Source.SetResult());
        t.Host.Step();

        Assert.Equal(new[]
        {
            "before@1", "Update@1",
            "after yield@2:MainThreadQueue:True", "Update@2",
            "after task@3:MainThreadQueue:True", "Update@3",
        }, user.Lines);
        Assert.True(user.Running!.IsCompletedSuccessfully);
    }

    [Fact]
    public void MainThreadPost_FromAnyThread_RunsInPostOrderAtTheNextStep3()
    {
        using var t = new TestEngine();
        var lines = new List<string>();
        MainThread.Post(() =>
        {
            lines.Add($"first@{t.Engine.Time.frameCount}");
            // Posted while the queue is being run, so it waits for the next frame; otherwise an
            // action that posts itself again could hold up the frame.
            MainThread.Post(() => lines.Add($"posted while running@{t.Engine.Time.frameCount}"));
        });
        Workers.OnPool(() => MainThread.Post(() => lines.Add($"from pool@{t.Engine.Time.frameCount}:{MainThread.IsMainThread}")));
        Workers.OnThread(() => MainThread.Post(() => lines.Add($"from thread@{t.Engine.Time.frameCount}")));
        // The exception must reach the log without stopping the actions queued behind it.
        MainThread.Post(() => throw new System.InvalidOperationException("bad item"));
        MainThread.Post(() => lines.Add($"after failure@{t.Engine.Time.frameCount}"));

        t.Host.Step();
        t.Host.Step();

        Assert.Equal(new[] { "first@1", "from pool@1:True", "from thread@1", "after failure@1", "posted while running@2" }, lines);
        Assert.Equal(new[] { "InvalidOperationException: bad item" }, t.Log.Texts(Dwellara.Engine.Logging.LogLevel.Exception));
    }
}
