/*
 * Measures the memory that the walk system allocates, first per frame and then across a restart.
 * Both tests read the runtime's allocation counter for the current thread before and after the
 * measured calls, so object creation and path building are kept outside that window. They also
 * check that the walkers really walked, since an idle system would pass the memory limits too.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Characters.UnitWalk;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Jobs;
using Dwellara.Engine.Navigation;
using Dwellara.Engine.Objects;
using Dwellara.Tests.Game.GameData;
using Xunit;

namespace Dwellara.Tests.Characters.UnitWalk;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so this class takes
/// turns with the others in the same collection.
/// </summary>
[Collection(ConfigurationCollection.Name)]
public sealed class WalkAllocationTests
{
    /// <summary>
    /// Counts with plain integers, because a recorder that built strings or lists would itself
    /// allocate inside the measured window.
    /// </summary>
    private sealed class Events : IUnitWalkEvents
    {
        public int Segments;
        public int Arrivals;
        public void OnSegmentCompleted(Vector3 newDirection) => Segments++;
        public void OnPathCompleted() => Arrivals++;
    }

    [Fact]
    public void TenWalkersOnTheirWay_AllocateNothingPerFrame_TurnsAndLegEndsIncluded()
    {
        var log = new Dwellara.Tests.Kernel.TestDoubles.CapturingLog();
        using var host = new HeadlessHost(log);
        host.Engine.MakeCurrent();
        var system = new UnitWalkSystem(log, new JobScheduler(log, JobMode.Immediate));
        system.Initialize(0);
        var events = new List<Events>();
        for (var i = 0; i < 10; i++)
        {
            var go = new GameObject("walker" + i);
            var walker = go.AddComponent<UnitWalkController>();
            var e = new Events();
            walker.Initialize(system, go.transform, e, UnitWalkController.ENABLE_CURVE);
            // A zigzag of 40 legs: about 80 s of walking, with a turn at every corner.
            var points = new List<Vector3>();
            for (var k = 0; k <= 40; k++)
                points.Add(new Vector3(k * 2f, 0f, (k % 2) * 2f + i));
            // The transform is placed on the path's first point before the walk starts; the
            // walkers' paths lie one unit apart in Z.
            go.transform.position = points[0];
            walker.MoveWithPath(points);
            events.Add(e);
        }
        // One second of warm-up keeps one-time costs of the first ticks out of the measurement.
        for (var i = 0; i < 60; i++)
            system.Tick(1.0 / 60);
        var segmentsBefore = events[0].Segments;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
            system.Tick(1.0 / 60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty measurement: at least five legs must have ended during the 600
        // ticks. Together with zero arrivals, it shows that the walkers were busy throughout.
        Assert.True(events[0].Segments - segmentsBefore >= 5, "legs were completed while measuring");
        Assert.All(events, e => Assert.Equal(0, e.Arrivals));
        system.Finish();
    }

    /// <summary>
    /// Finish followed by Initialize must reuse the segment tables and also clear them. The 200,000
    /// byte limit leaves room for the new transforms' table of about 100 KB but not for the 480 KB
    /// of segment records.
    /// </summary>
    [Fact]
    public void ARestartedWalkSystem_MakesNoNewSegmentRecords_AndStartsClean()
    {
        var log = new Dwellara.Tests.Kernel.TestDoubles.CapturingLog();
        using var host = new HeadlessHost(log);
        host.Engine.MakeCurrent();
        var system = new UnitWalkSystem(log, new JobScheduler(log, JobMode.Immediate));
        system.Initialize(0);
        var go = new GameObject("walker");
        var walker = go.AddComponent<UnitWalkController>();
        walker.Initialize(system, go.transform, new Events(), UnitWalkController.DISABLE_CURVE);
        walker.MoveWithPath(new[] { Vector3.Zero, new Vector3(5f, 0f, 0f) });
        system.Tick(1.0 / 60);
        // Proves that a slot was occupied before the restart, so the check for empty records
        // afterwards means something.
        Assert.True(system.GetSegment(walker.jobHandle).inUse == 1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        system.Finish();
        system.Initialize(0);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The two tables of segment records are 480 KB; the new transforms' table alone is about 100 KB.
        Assert.True(allocated < 200_000, $"{allocated} B");
        Assert.Equal(0, system.UsedSlots);
        Assert.Equal(default, system.GetSegment(0));
        // A new walker on the restarted system must arrive exactly once; an event left over from
        // the first run would change the count.
        var again = new GameObject("again").AddComponent<UnitWalkController>();
        var events = new Events();
        again.Initialize(system, again.transform, events, UnitWalkController.DISABLE_CURVE);
        again.MoveWithPath(new[] { Vector3.Zero, new Vector3(0.5f, 0f, 0f) });
        for (var i = 0; i < 60; i++)
            system.Tick(1.0 / 60);
        Assert.Equal(1, events.Arrivals);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0f, 0f), again.transform.position) < 0.02f);
        system.Finish();
    }
}
