/*
 * Checks that the job scheduler reuses its run objects without allocating and without letting an
 * old handle touch a newer run. Both tests schedule a small position-writing job on one transform
 * array, finish it, and schedule again so that the pooled run is taken a second time. PooledRuns
 * shows whether a run is back in the pool or in use.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Jobs;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Jobs;

public sealed class JobRunReuseTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private readonly struct StepJob : ITransformJob
    {
        private readonly float _x;

        public StepJob(float x) => _x = x;

        /// <summary>
        /// Writes the job's own number into X and the slot into Y, so a position tells which run
        /// wrote it and for which slot.
        /// </summary>
        public void Execute(int index, ref TransformAccess transform) => transform.Position = new Vector3(_x, index, 0f);
    }

    private TransformAccessArray Array(int count, out Transform[] bodies)
    {
        var array = new TransformAccessArray(count);
        bodies = new Transform[count];
        for (var i = 0; i < count; i++)
        {
            bodies[i] = new GameObject("walker" + i).transform;
            array.Add(bodies[i]);
        }
        return array;
    }

    [Fact]
    public void ImmediateJobs_ScheduledEveryFrame_AllocateNothingOnceRunning()
    {
        var scheduler = new JobScheduler(_engine.Log, JobMode.Immediate);
        using var array = Array(10, out var bodies);
        var handle = default(JobHandle);
        // Warm-up: fills the pool and gets first-use allocations out of the way before measuring.
        // The first Complete acts on a default handle, which stands for no run.
        for (var i = 0; i < 10; i++)
        {
            handle.Complete();
            handle = scheduler.Schedule(new StepJob(i), array);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            // The poll itself applies a finished run; either way the run must end before the same
            // array is scheduled again.
            if (!handle.IsCompleted)
                handle.Complete();
            handle = scheduler.Schedule(new StepJob(i), array);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        handle.Complete();

        Assert.Equal(0, allocated);
        // The last pass has i = 999 and slot 3 writes its index, giving (999, 3, 0).
        Assert.Equal(new Vector3(999f, 3f, 0f), bodies[3].position);
        Assert.Equal(1, scheduler.PooledRuns);
    }

    public static TheoryData<JobMode> Modes => new() { JobMode.Immediate, JobMode.Parallel, JobMode.Scripted };

    [Theory]
    [MemberData(nameof(Modes))]
    public void AnOldHandle_OfARunSinceReused_ReadsCompleteAndLeavesTheNewRunAlone(JobMode mode)
    {
        var scheduler = new JobScheduler(_engine.Log, mode);
        using var array = Array(3, out var bodies);
        var first = scheduler.Schedule(new StepJob(1f), array);
        first.Complete();
        Assert.Equal(1f, bodies[0].position.X);

        var second = scheduler.Schedule(new StepJob(2f), array);
        // An empty pool shows that the second schedule took the run that first had used, so both
        // handles now refer to the same object.
        Assert.Equal(0, scheduler.PooledRuns);

        Assert.True(first.IsCompleted);
        first.Complete();
        // Only a scripted run is sure to be unfinished here, so only this mode can show that the
        // old handle left it alone.
        if (mode == JobMode.Scripted)
        {
            // The old handle neither ran nor applied the new run.
            Assert.False(second.IsCompleted);
            Assert.Equal(1f, bodies[0].position.X);
            Assert.Equal(1, scheduler.PendingScripted);
        }
        second.Complete();
        Assert.Equal(2f, bodies[2].position.X);
        Assert.True(second.IsCompleted);
        // Still one run in the pool: completing through the old handle did not return it a second
        // time.
        Assert.Equal(1, scheduler.PooledRuns);
    }
}
