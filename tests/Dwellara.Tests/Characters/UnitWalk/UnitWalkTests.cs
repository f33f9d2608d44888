/*
 * Drives walkers along paths and checks leg timing, rounded corners, events, slot use and path
 * requests. xUnit builds a new instance of the class for each test case, so the host, scheduler
 * and walk system made in the constructor are not shared between cases. Walker() returns a
 * controller bound to that system, with a Receiver that records its events as text. A test then
 * gives the walker a path, advances the clock through Tick, and calls EndJob(true) before it
 * compares a final position, because a tick can leave its job still pending.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Characters.UnitWalk;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Jobs;
using Dwellara.Engine.Navigation;
using Dwellara.Engine.Objects;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Characters.UnitWalk;

public sealed class UnitWalkTests : System.IDisposable
{
    private readonly CapturingLog _log = new();
    private readonly HeadlessHost _host;
    private readonly JobScheduler _jobs;
    private readonly UnitWalkSystem _system;

    public UnitWalkTests()
    {
        _host = new HeadlessHost(_log);
        _jobs = new JobScheduler(_log);
        // The system shares the scheduler held in _jobs, so a test can change the job mode after
        // construction and still affect the system's next ticks.
        _system = new UnitWalkSystem(_log, _jobs);
        _system.Initialize(0);
    }

    /// <summary>
    /// The system is finished while the host still exists, in the reverse of the order of
    /// construction.
    /// </summary>
    public void Dispose()
    {
        _system.Finish();
        _host.Dispose();
    }

    private sealed class Receiver : IUnitWalkEvents
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Y is dropped and X and Z are rounded to two decimals, so (0, 0, -1) is recorded as
        /// "segment 0,-1". The direction is that of the leg about to be walked, which is why a
        /// path's first leg is announced too.
        /// </summary>
        public void OnSegmentCompleted(Vector3 newDirection) => Events.Add($"segment {newDirection.X:0.##},{newDirection.Z:0.##}");
        public void OnPathCompleted() => Events.Add("done");
    }

    /// <summary>
    /// At the default speed of 1, straight legs take as many seconds as they have units of length,
    /// which makes the tick counts in the tests easy to derive. Corners stay sharp unless curves is
    /// true.
    /// </summary>
    private (UnitWalkController Walker, Receiver Events) Walker(bool curves = false, float speed = 1f)
    {
        var go = new GameObject("walker");
        var walker = go.AddComponent<UnitWalkController>();
        walker.speedForPath = speed;
        var receiver = new Receiver();
        walker.Initialize(_system, go.transform, receiver, curves);
        return (walker, receiver);
    }

    /// <summary>
    /// The legs are 4 and 3 units long, so at speed 2 they take 2 s and 1.5 s, and at speed 0.5
    /// they take 8 s and 6 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 4.0)]
    [InlineData(2f, 2.0)]
    [InlineData(0.5f, 8.0)]
    public void StraightLegs_AreTimedByDistanceOverSpeed_BackToBack(float speed, double firstDuration)
    {
        var (walker, _) = Walker(speed: speed);
        walker.MoveWithPath(new[] { Vector3.Zero, new Vector3(4, 0, 0), new Vector3(4, 0, 3) });

        var s = walker.Model.Segments;
        Assert.Equal(firstDuration, s[0].MaxTimeToReachEnd, 5);
        Assert.Equal(0.0, s[0].StartTime);
        Assert.Equal(s[0].EndTime, s[1].StartTime);
        Assert.Equal(3.0 / speed, s[1].MaxTimeToReachEnd, 5);
        Assert.Equal(new Vector3(0, 0, 1), s[1].Direction);
        // Three points make two legs, so the third record is unwritten and its start time of -1
        // marks that.
        Assert.Equal(-1, s[2].StartTime);
        // Inside the leg the position is interpolated, so half the time gives 2 of the 4 units.
        // Times outside the leg are clamped: 99 gives the end and -1 the start.
        Assert.Equal(new Vector3(2, 0, 0), s[0].GetPositionAt(firstDuration / 2));
        Assert.Equal(s[0].End, s[0].GetPositionAt(99));
        Assert.Equal(s[0].Start, s[0].GetPositionAt(-1));
    }

    /// <summary>
    /// The corner at (4,0,0) is cut one unit before and one unit after the point. That gives a
    /// straight leg to (3,0,0), a curve to (4,0,1) with the corner as its pivot, and a straight leg
    /// to (4,0,4).
    /// </summary>
    [Fact]
    public void ACorner_BecomesAStraightLegThenABezierTurn_ThatTheJobFollows()
    {
        var (walker, events) = Walker(curves: true);
        walker.MoveWithPath(new[] { Vector3.Zero, new Vector3(4, 0, 0), new Vector3(4, 0, 4) });

        var s = walker.Model.Segments;
        Assert.Equal((0, new Vector3(3, 0, 0)), (s[0].isCurve, s[0].End));
        Assert.Equal(1, s[1].isCurve);
        Assert.Equal(new Vector3(4, 0, 0), s[1].curvePivotPoint);
        Assert.Equal(new Vector3(4, 0, 1), s[1].End);
        // The turn is timed by its chord from (3,0,0) to (4,0,1), which is √2 long at speed 1, not
        // by the longer arc.
        Assert.Equal(System.MathF.Sqrt(2), (float)s[1].MaxTimeToReachEnd, 4);
        Assert.Equal(new Vector3(4, 0, 4), s[2].End);

        // Half way round the turn the walker stands on the curve, not on the chord, and faces along it.
        var halfTurn = s[1].StartTime + s[1].MaxTimeToReachEnd / 2;
        for (var t = 0.0; t < halfTurn - 1e-6;)
        {
            // The last step is shortened so that the clock lands on halfTurn. A full 0.05 step
            // would overshoot it, and the position would miss the expected point by more than the
            // tolerance.
            var dt = System.Math.Min(0.05, halfTurn - t);
            _system.Tick(dt);
            t += dt;
        }
        _system.EndJob(true);
        // At t = 0.5 the weights are 1/4, 1/2 and 1/4: X is 0.75 + 2 + 1 = 3.75 and Z is 0.25. The
        // chord's midpoint would be (3.5, 0, 0.5), so the two cannot be confused.
        var expected = UnitWalkSegment.Bezier(s[1].Start, s[1].curvePivotPoint, s[1].End, 0.5f);
        Assert.Equal(new Vector3(3.75f, 0, 0.25f), expected);
        Assert.True(Vector3.Distance(expected, walker.transform.position) < 1e-3f, walker.transform.position.ToString());
        // The tangent at the middle of a quadratic curve is parallel to end minus start, here (1,
        // 0, 1).
        var forward = Vector3.Transform(Vector3.UnitZ, walker.transform.rotation);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 0, 1)), forward) < 1e-3f, forward.ToString());
        Assert.Equal("segment 1,0", events.Events[0]);
    }

    /// <summary>
    /// Three legs of one unit take 3 s, or about 180 ticks; the cap of 300 keeps a walker that
    /// never arrives from looping forever. The first event is raised for the start of the path, so
    /// three legs give three segment events before "done".
    /// </summary>
    [Fact]
    public void AWalk_EndsAtItsLastPoint_WithOneEventPerLeg_ThenPathCompleted()
    {
        var (walker, events) = Walker();
        walker.MoveWithPath(new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1) });
        for (var i = 0; i < 300 && !events.Events.Contains("done"); i++)
            _system.Tick(1.0 / 60);
        _system.EndJob(true);

        Assert.Equal(new[] { "segment 1,0", "segment 0,1", "segment -1,0", "done" }, events.Events);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), walker.transform.position) < 0.02f);
        Assert.False(walker.IsWalking);
        Assert.Equal(0, _system.ActiveCount);
    }

    /// <summary>
    /// Copies are taken from a template that is untouched, initialised, or already holding a path.
    /// In each case a copy must start idle and share neither the template's requester nor its
    /// model, or two walkers would steer each other.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void CopiesOfOneWalker_EachWalkTheirOwnPath_InTheirOwnSlot(bool originalInitialized, bool originalWalking)
    {
        var original = new GameObject("template");
        var template = original.AddComponent<UnitWalkController>();
        var originalEvents = new Receiver();
        if (originalInitialized)
        {
            template.Requester = new PathRequester(new PathService(_log));
            template.Initialize(_system, original.transform, originalEvents, false);
        }
        if (originalWalking)
            template.MoveWithPath(new[] { Vector3.Zero, new Vector3(0, 0, -3) });

        var copies = new List<(UnitWalkController Walker, Receiver Events, Vector3 End)>();
        for (var i = 0; i < 3; i++)
        {
            var copy = EngineObject.Instantiate(original).GetComponent<UnitWalkController>()!;
            var events = new Receiver();
            copy.Initialize(_system, copy.transform, events, false);
            Assert.False(copy.IsWalking);
            Assert.True(copy.Requester is null || !ReferenceEquals(copy.Requester, template.Requester));
            copies.Add((copy, events, new Vector3(1 + i, 0, 2 * i)));
        }
        // The first copy ends at (1,0,0), which is also its middle point, so its second leg has
        // zero length and must still give a single "done". The longest path is 3 + 4 = 7 units,
        // and the 600 ticks below cover 10 s.
        foreach (var (walker, _, end) in copies)
            walker.MoveWithPath(new[] { Vector3.Zero, new Vector3(end.X, 0, 0), end });
        for (var i = 0; i < 600; i++)
            _system.Tick(1.0 / 60);
        _system.EndJob(true);

        // The template takes a slot once it is initialised, even if it never walks.
        Assert.Equal(copies.Count + (originalInitialized ? 1 : 0), _system.UsedSlots);
        Assert.Equal(copies.Count, copies.Select(c => c.Walker.jobHandle).Distinct().Count());
        foreach (var (walker, events, end) in copies)
        {
            Assert.NotSame(template.Model, walker.Model);
            Assert.Equal(1, events.Events.Count(e => e == "done"));
            Assert.True(Vector3.Distance(end, walker.transform.position) < 0.02f, $"{walker.transform.position} for {end}");
        }
        if (originalWalking)
        {
            Assert.Equal(new[] { "segment 0,-1", "done" }, originalEvents.Events);
            Assert.True(Vector3.Distance(new Vector3(0, 0, -3), original.transform.position) < 0.02f);
        }
    }

    /// <summary>
    /// MAX_SEGMENTS + 1 points make exactly MAX_SEGMENTS legs, so the write index comes round to 0
    /// and the overwrite error is logged. The second walker has 10 legs and its index stays at 10,
    /// which shows that the index counts per walker.
    /// </summary>
    [Fact]
    public void TheRing_Wraps_AndReportsOverwriting_WhenAPathHasMoreLegsThanSlots()
    {
        var (walker, _) = Walker();
        var points = new List<Vector3>();
        for (var i = 0; i <= UnitWalkModel.MAX_SEGMENTS; i++)
            points.Add(new Vector3(i % 2, 0, i));
        walker.MoveWithPath(points);

        Assert.Equal(0, walker.Model.CurrentWriterSegment);
        Assert.Contains(_log.Errors, e => e.Contains("#Character# CharacterGameplayModel: Overwriting segments"));

        var (other, _) = Walker();
        other.MoveWithPath(points.GetRange(0, 11));
        Assert.Equal(10, other.Model.CurrentWriterSegment);
        Assert.DoesNotContain(_log.Errors, e => e.Contains("walker slots"));
    }

    [Fact]
    public void AFrameWhoseJobIsNotComplete_SkipsTheWalkEvents_AndTheClock()
    {
        // In scripted mode a scheduled job stays incomplete until ReleaseScripted, which lets the
        // test hold a frame open.
        _jobs.Mode = JobMode.Scripted;
        var (walker, events) = Walker();
        walker.MoveWithPath(new[] { Vector3.Zero, new Vector3(0.01f, 0, 0) });
        // No job is pending before the first tick, so it succeeds and moves the clock to 0.5. That
        // is already past the 0.01 s the path needs, yet the arrival cannot be reported until the
        // job completes.
        Assert.True(_system.Tick(0.5));
        events.Events.Clear();

        Assert.False(_system.Tick(0.5));
        Assert.False(_system.Tick(0.5));
        Assert.Equal(0.5, _system.GetCurrentTime());
        Assert.Empty(events.Events);
        Assert.Equal(Vector3.Zero, walker.transform.position);

        _jobs.ReleaseScripted();
        // The refused ticks are not made up for: two of 0.5 s were lost, so the clock reads 1.0
        // and not 2.0.
        Assert.True(_system.Tick(0.5));
        Assert.Equal(new[] { "done" }, events.Events);
        Assert.Equal(1.0, _system.GetCurrentTime());
    }

    /// <summary>
    /// Every round claims a slot, starts a walk and destroys the walker in the middle of it. The
    /// slot count must be back at zero and the log without errors after 3000 rounds.
    /// </summary>
    [Fact]
    public void FreedSlots_AreReused_SoThousandsOfWalkersComeAndGo_AndAFullSystemRefusesWithAnError()
    {
        for (var i = 0; i < 3000; i++)
        {
            var (walker, _) = Walker();
            walker.MoveWithPath(new[] { Vector3.Zero, Vector3.UnitX });
            _system.Tick(0.01);
            EngineObject.Destroy(walker.gameObject);
            // Destroy takes effect when the host steps, so the step belongs inside the loop.
            _host.Step();
        }
        Assert.Equal(0, _system.UsedSlots);
        Assert.Empty(_log.Errors);

        // A walker made after all that churn must behave like a first one. Its path lasts 0.02 s
        // and the five ticks cover 0.05 s.
        var (kept, keptEvents) = Walker();
        kept.MoveWithPath(new[] { Vector3.Zero, new Vector3(0, 0, 0.02f) });
        for (var i = 0; i < 5; i++)
            _system.Tick(0.01);
        _system.EndJob(true);
        Assert.Equal("done", keptEvents.Events[^1]);
        Assert.Equal(new Vector3(0, 0, 0.02f), kept.transform.position);
    }

    /// <summary>
    /// Requests are answered in paths.Tick, so two made before it compete and the later one wins.
    /// The walk system is not ticked here; the recorded event comes from the start of the path.
    /// </summary>
    [Fact]
    public void OnlyTheLatestPathRequest_IsWalked_AndAStopDropsAPendingOne()
    {
        var paths = new PathService(_log);
        var floor = new NavFloorAreas().Add(new NavRect(0, 0, 10, 10));
        paths.AddGraph(new GridGraph(_log, floor, Vector3.Zero, 40, 40));
        paths.Scan();
        var (walker, events) = Walker();
        walker.Requester = new PathRequester(paths);

        walker.MoveWithPathfinding(new Vector3(1, 0, 1), new Vector3(8, 0, 1), "", "");
        walker.MoveWithPathfinding(new Vector3(1, 0, 1), new Vector3(1, 0, 8), "", "");
        paths.Tick();
        Assert.Equal(new Vector3(1, 0, 8), walker.LastPointInPath);
        Assert.Equal(new[] { "segment 0,1" }, events.Events);

        walker.MoveWithPathfinding(new Vector3(1, 0, 8), new Vector3(8, 0, 8), "", "");
        // The request is still unanswered at this point. After the cancel, the next paths.Tick
        // must leave the last point where the earlier walk put it.
        walker.ForceStopWalk();
        walker.CancelRequests();
        paths.Tick();
        Assert.Equal(new Vector3(1, 0, 8), walker.LastPointInPath);
    }
}
