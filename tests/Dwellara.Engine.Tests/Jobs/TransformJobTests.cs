/*
 * Checks how the job scheduler moves transforms through a TransformAccessArray in its immediate,
 * parallel and scripted modes. A job writes poses for its slots, and these reach the transforms
 * only when the handle is polled as completed or Complete is called, not while scheduling.
 * Scripted mode holds a run until the test releases or completes it, which lets a test change,
 * destroy or add transforms in between. Most expected values come from LegJob, whose treatment of
 * a slot depends on its index modulo 3.
 */
using System;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Jobs;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Jobs;

public sealed class TransformJobTests : IDisposable
{
    /// <summary>
    /// A start position that no walker leg passes through, as legs have X from 0 up, so finding it
    /// means the job did not write that slot.
    /// </summary>
    private static readonly Vector3 Unset = new(-1, -1, -1);

    private readonly TestEngine _engine = new();
    private readonly CapturingLog _log;

    public TransformJobTests() => _log = _engine.Log;

    public void Dispose() => _engine.Dispose();

    private static Transform Body(Vector3 position)
    {
        var transform = new GameObject("walker").transform;
        transform.position = position;
        return transform;
    }

    /// <summary>Each slot walks a straight leg from Start to End over Duration; clock-driven like the walkers.</summary>
    private readonly struct LegJob : ITransformJob
    {
        private readonly Vector3[] _start;
        private readonly Vector3[] _end;
        private readonly float _duration;
        private readonly float _time;

        /// <summary>
        /// Keeps references to the arrays, which must have an entry for each slot that the job
        /// writes.
        /// </summary>
        public LegJob(Vector3[] start, Vector3[] end, float duration, float time)
        {
            _start = start;
            _end = end;
            _duration = duration;
            _time = time;
        }

        public void Execute(int index, ref TransformAccess transform)
        {
            if (index % 3 == 2)
                return; // leaves every third slot alone
            // The clamp holds a walker at its end once time runs out: time 3 over duration 2 gives
            // 1.5, cut to 1.
            var f = Math.Clamp(_time / _duration, 0f, 1f);
            transform.Position = _start[index] + (_end[index] - _start[index]) * f;
            // Sets rotation for slots 1, 4, 7 and so on, while slots 0, 3, 6 set position alone.
            // That gives three cases: position only, both parts, and nothing.
            if (index % 3 == 1)
                transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, f);
        }
    }

    /// <summary>
    /// Slot i walks from (i, 0, 0) to (i, 0, 10), so X identifies the slot and Z shows the
    /// progress. Bodies begin at Unset.
    /// </summary>
    private static (TransformAccessArray Array, Transform[] Bodies, Vector3[] Start, Vector3[] End) Walkers(int count)
    {
        var array = new TransformAccessArray(count);
        var bodies = Enumerable.Range(0, count).Select(_ => Body(Unset)).ToArray();
        foreach (var body in bodies)
            array.Add(body);
        var start = Enumerable.Range(0, count).Select(i => new Vector3(i, 0, 0)).ToArray();
        var end = Enumerable.Range(0, count).Select(i => new Vector3(i, 0, 10)).ToArray();
        return (array, bodies, start, end);
    }

    [Theory]
    [InlineData(JobMode.Immediate)]
    [InlineData(JobMode.Parallel)]
    [InlineData(JobMode.Scripted)]
    public void Steps_MoveEachSlotExactlyAsStepped_AndLeaveUnsetPartsAlone(JobMode mode)
    {
        var scheduler = new JobScheduler(_log, mode);
        var (array, bodies, start, end) = Walkers(2_500);

        // Covers start, middle, arrival and overshoot on the same array. At 1.25 the fraction is
        // 0.625, so slot 3 should stand at (3, 0, 6.25).
        foreach (var time in new[] { 0f, 0.5f, 1.25f, 2f, 3f })
        {
            var handle = scheduler.Schedule(new LegJob(start, end, 2f, time), array);
            handle.Complete();

            var f = Math.Min(time / 2f, 1f);
            for (var i = 0; i < bodies.Length; i++)
            {
                // Slots with remainder 2 must still be at Unset after all five runs, which shows
                // that an untouched slot is not written back with a default.
                var expected = i % 3 == 2 ? Unset : start[i] + (end[i] - start[i]) * f;
                Assert.Equal(expected, bodies[i].position);
                Assert.Equal(i % 3 == 1 ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, f) : Quaternion.Identity, bodies[i].rotation);
            }
        }
    }

    [Fact]
    public void ChildSlot_GetsTheWorldPoseTheJobSet()
    {
        var parent = Body(new Vector3(10, 0, 0));
        // The parent is both moved and turned, so a job position taken as local would land
        // somewhere else than (1, 2, 3).
        parent.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = Body(Vector3.Zero);
        child.SetParent(parent);
        var array = new TransformAccessArray();
        array.Add(child);

        new JobScheduler(_log).Schedule(new LegJob(new[] { new Vector3(1, 2, 3) }, new[] { new Vector3(1, 2, 3) }, 1f, 1f), array).Complete();

        // The world pose passes through the parent's rotation and back, so rounding makes an exact
        // comparison too strict.
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), child.position) < 1e-5f);
        Assert.Same(parent, child.parent);
    }

    [Fact]
    public void ScriptedJob_LeavesTransformsAloneUntilReleased()
    {
        var scheduler = new JobScheduler(_log, JobMode.Scripted);
        var (array, bodies, start, end) = Walkers(4);

        var handle = scheduler.Schedule(new LegJob(start, end, 1f, 1f), array);

        Assert.False(handle.IsCompleted);
        // Polled twice because a poll can apply results; on an unreleased run it must change
        // nothing, however often it is asked.
        Assert.False(handle.IsCompleted);
        Assert.All(bodies, b => Assert.Equal(Unset, b.position));
        Assert.Equal(1, scheduler.PendingScripted);
        // One array can carry only one run at a time, so a second schedule throws while the first
        // is pending.
        Assert.Throws<InvalidOperationException>(() => scheduler.Schedule(new LegJob(start, end, 1f, 1f), array));

        scheduler.ReleaseScripted();
        // Releasing lets the run finish but does not touch the transforms; the poll on the next
        // line is what applies the poses.
        Assert.Equal(Unset, bodies[0].position);
        Assert.True(handle.IsCompleted);

        Assert.Equal(end[0], bodies[0].position);
        Assert.Equal(0, scheduler.PendingScripted);
    }

    [Fact]
    public void Complete_OnAnUnreleasedScriptedJob_RunsAndAppliesIt()
    {
        var scheduler = new JobScheduler(_log, JobMode.Scripted);
        var (array, bodies, start, end) = Walkers(2);

        var handle = scheduler.Schedule(new LegJob(start, end, 1f, 0.5f), array);
        handle.Complete();

        // Time 0.5 over duration 1 is half of the leg, so slot 0 stands at Z = 5.
        Assert.Equal(new Vector3(0, 0, 5), bodies[0].position);
        Assert.True(handle.IsCompleted);
        Assert.Equal(0, scheduler.PendingScripted);
        // Completing frees the array, so the same one can be scheduled again without an error.
        scheduler.Schedule(new LegJob(start, end, 1f, 1f), array).Complete();
        Assert.Equal(end[0], bodies[0].position);
    }

    [Fact]
    public void ImmediateJob_AppliesAtTheFirstCompletedPoll_NotInsideSchedule()
    {
        var scheduler = new JobScheduler(_log);
        var (array, bodies, start, end) = Walkers(2);

        var handle = scheduler.Schedule(new LegJob(start, end, 1f, 1f), array);
        Assert.Equal(Unset, bodies[0].position);
        Assert.True(handle.IsCompleted);

        Assert.Equal(end[0], bodies[0].position);
        // A handle that was never given a run counts as finished, so callers can poll it without a
        // separate check.
        Assert.True(default(JobHandle).IsCompleted);
    }

    [Fact]
    public void DestroyedTransforms_AreSkipped_WhetherBeforeScheduleOrBeforeCompletion()
    {
        var scheduler = new JobScheduler(_log, JobMode.Scripted);
        var (array, bodies, start, end) = Walkers(3);
        GameObject.Destroy(bodies[0].gameObject);

        var handle = scheduler.Schedule(new LegJob(start, end, 1f, 1f), array);
        // Destroyed while the run is pending, so the check for live transforms has to be made when
        // results are applied as well as at scheduling.
        GameObject.Destroy(bodies[1].gameObject);
        handle.Complete();

        Assert.Equal(Unset, bodies[0].position);
        Assert.Equal(Unset, bodies[1].position);
        // The slot remains and reads as null, so the slots after it keep their indices and still
        // match the job's data arrays.
        Assert.True(array[0] == null);
        Assert.Empty(_log.Texts(LogLevel.Exception));
        Assert.Throws<ArgumentException>(() => array.Add(bodies[0]));
    }

    [Fact]
    public void MainThreadWritesWhileTheJobRuns_SurviveWhereTheJobSetNothing()
    {
        var scheduler = new JobScheduler(_log, JobMode.Scripted);
        var (array, bodies, start, end) = Walkers(3);

        var handle = scheduler.Schedule(new LegJob(start, end, 1f, 1f), array);
        // Slot 2 is one that LegJob skips, and slot 0 gets only a position from it, so neither of
        // these two writes competes with the job.
        bodies[2].position = new Vector3(7, 7, 7);
        bodies[0].rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        scheduler.ReleaseScripted();
        _ = handle.IsCompleted;

        Assert.Equal(new Vector3(7, 7, 7), bodies[2].position);
        // Position and rotation are tracked apart: the job's position for slot 0 is applied while
        // the rotation set in the meantime stays.
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f), bodies[0].rotation);
        Assert.Equal(end[0], bodies[0].position);
    }

    [Fact]
    public void ThrowingSlots_AreLoggedOnce_AndTheOtherSlotsStillApply()
    {
        var scheduler = new JobScheduler(_log, JobMode.Parallel);
        var array = new TransformAccessArray();
        var bodies = Enumerable.Range(0, 200).Select(_ => Body(Vector3.Zero)).ToArray();
        // Add returns the slot number, which follows the order of adding; jobs rely on it to match
        // a transform with its data.
        foreach (var body in bodies)
            Assert.Equal(Array.IndexOf(bodies, body), array.Add(body));

        scheduler.Schedule(new ThrowingJob(), array).Complete();

        // Of 200 slots the 100 even ones succeed, so a throwing slot stops neither its neighbours
        // nor the applying of results.
        Assert.Equal(100, bodies.Count(b => b.position == Vector3.One));
        Assert.Equal("InvalidOperationException: odd slot", _log.Texts(LogLevel.Exception).Single());
        // The first of the 100 failures is logged in full and the other 99 become one summary
        // line, which keeps a large run from flooding the log.
        Assert.Equal("Transform job: 99 more slots failed in the same run.", _log.Texts(LogLevel.Error).Single());
    }

    [Fact]
    public void SlotsAddedWhileAJobRuns_JoinTheNextJob()
    {
        var scheduler = new JobScheduler(_log, JobMode.Scripted);
        var (array, bodies, start, end) = Walkers(1);
        var handle = scheduler.Schedule(new LegJob(start, end, 1f, 1f), array);
        var late = Body(Vector3.Zero);
        // Adding is allowed during a run, unlike scheduling. The new slot 1 lies beyond the
        // one-element arrays of the pending job, which must not visit it.
        Assert.Equal(1, array.Add(late));

        handle.Complete();
        Assert.Equal(Vector3.Zero, late.position);
        // The data arrays now need two entries, one per slot. Time equals duration, so slot 1 goes
        // straight to its end at (1, 1, 1).
        scheduler.Schedule(new LegJob(new[] { Vector3.Zero, Vector3.One }, new[] { Vector3.Zero, Vector3.One }, 1f, 1f), array).Complete();

        Assert.Equal(Vector3.One, late.position);
    }

    [Fact]
    public void Dispose_CompletesTheRunningJob_AndRefusesNewWork()
    {
        var scheduler = new JobScheduler(_log, JobMode.Scripted);
        var (array, bodies, start, end) = Walkers(1);
        // The handle is dropped on purpose: the array itself has to know its running job to finish
        // it in Dispose.
        scheduler.Schedule(new LegJob(start, end, 1f, 1f), array);

        array.Dispose();

        Assert.Equal(end[0], bodies[0].position);
        // After disposal both adding and scheduling throw, so no later run can start on an array
        // that has been given up.
        Assert.Throws<ObjectDisposedException>(() => array.Add(Body(Vector3.Zero)));
        Assert.Throws<ObjectDisposedException>(() => scheduler.Schedule(new LegJob(start, end, 1f, 1f), array));
    }

    private readonly struct ThrowingJob : ITransformJob
    {
        public void Execute(int index, ref TransformAccess transform)
        {
            // Throws before the position is set, so a failed slot has nothing to apply and its
            // body stays at zero.
            if (index % 2 == 1)
                throw new InvalidOperationException("odd slot");
            transform.Position = Vector3.One;
        }
    }
}
