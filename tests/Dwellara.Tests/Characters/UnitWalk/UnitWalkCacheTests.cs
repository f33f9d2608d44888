/*
 * Checks the cache of walks between named points, first on its own and then through a walker that
 * uses path search and a walking clock. The constructor sets up one walk system and one path
 * service for the test. A requested walk waits until the path service ticks, and the walker then
 * moves as the walk system ticks, reporting to a Receiver. A walk found in the cache skips the
 * search and starts at once.
 */
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Characters.UnitWalk;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Jobs;
using Dwellara.Engine.Navigation;
using Dwellara.Engine.Objects;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Characters.UnitWalk;

/// <summary>Walks between named points: kept once under their names, walked again on the clock of the moment, a failed search silent.</summary>
public sealed class UnitWalkCacheTests : System.IDisposable
{
    private readonly CapturingLog _log = new();
    private readonly HeadlessHost _host;
    private readonly UnitWalkSystem _system;
    private readonly PathService _paths;

    public UnitWalkCacheTests()
    {
        _host = new HeadlessHost(_log);
        _system = new UnitWalkSystem(_log, new JobScheduler(_log));
        _system.Initialize(0);
        _paths = new PathService(_log);
        // Two floors with no way between them.
        var floor = new NavFloorAreas().Add(new NavRect(0, 0, 10, 10)).Add(new NavRect(20, 0, 30, 10));
        // The floors span X 0 to 10 and 20 to 30, so a walk from one to the other has no path.
        // Scan must follow AddGraph, before a search is made.
        _paths.AddGraph(new GridGraph(_log, floor, Vector3.Zero, 120, 40));
        _paths.Scan();
    }

    public void Dispose()
    {
        // The walk system is finished while the host still exists.
        _system.Finish();
        _host.Dispose();
    }

    private sealed class Receiver : IUnitWalkEvents
    {
        public readonly List<string> Events = new();
        public void OnSegmentCompleted(Vector3 newDirection) => Events.Add("segment");
        public void OnPathCompleted() => Events.Add("done");
    }

    /// <summary>
    /// Makes a walker on its own object with curves disabled. The requester is assigned before
    /// Initialize, and the receiver is returned so that a test can read the order of events.
    /// </summary>
    private (UnitWalkController Walker, Receiver Events) Walker()
    {
        var go = new GameObject("walker");
        var walker = go.AddComponent<UnitWalkController>();
        var receiver = new Receiver();
        walker.Requester = new PathRequester(_paths);
        walker.Initialize(_system, go.transform, receiver, UnitWalkController.DISABLE_CURVE);
        return (walker, receiver);
    }

    /// <summary>
    /// Makes a walk of one segment from the origin, so its displacement equals its end. It lasts as
    /// many seconds as it is long: an end of (3, 0, 0) gives an EndTime of 3.
    /// </summary>
    private static UnitWalkModel OneLeg(Vector3 end)
    {
        var model = new UnitWalkModel();
        model.Segments[0] = new UnitWalkSegment { inUse = 1, Start = Vector3.Zero, End = end, Displacement = end, StartTime = 0, EndTime = end.Length() };
        return model;
    }

    /// <summary>
    /// Spaces are dropped from both names before they are joined with a dash.
    /// </summary>
    [Theory]
    [InlineData("door", "bed", "door-bed")]
    [InlineData("front door", "big bed", "frontdoor-bigbed")]
    public void AKeyAlreadyCached_KeepsItsFirstWalk_AndTheCacheHoldsACopy(string from, string to, string key)
    {
        var cache = new UnitWalkCache();
        var first = OneLeg(new Vector3(3, 0, 0));
        cache.AddToCache(from, to, first);
        cache.AddToCache(from, to, OneLeg(new Vector3(0, 0, 7)));
        // Changes the caller's model after it was added. Reading back (3, 0, 0) rules out both a
        // shared model, which would give (9, 9, 9), and an overwritten entry, which would give (0,
        // 0, 7).
        first.Segments[0].End = new Vector3(9, 9, 9);

        Assert.Equal(key, UnitWalkCache.BuildName(from, to));
        Assert.Equal(1, cache.Count);
        Assert.Equal(new Vector3(3, 0, 0), cache.GetFromCache(from, to)!.Segments[0].End);
    }

    [Fact]
    public void ANamedWalkAskedAgain_ComesFromTheCache_TimedFromTheWalkingClockOfTheMoment()
    {
        var (walker, events) = Walker();
        walker.MoveWithPathfinding(new Vector3(1, 0, 1), new Vector3(6, 0, 1), "door", "bed");
        _paths.Tick();
        Assert.Equal(new[] { "segment" }, events.Events);
        // Bounded at 200 ticks, ten seconds of walking time, so a walk that never ends fails the
        // check below instead of hanging.
        for (var i = 0; i < 200 && !events.Events.Contains("done"); i++)
            _system.Tick(0.05);
        Assert.Contains("done", events.Events);
        var legs = CountLegs(_system.GetFromCache("door", "bed")!);
        // Moves the clock ten seconds on, so that segment times kept from the first walk would be
        // plainly out of date.
        for (var i = 0; i < 100; i++)
            _system.Tick(0.1);
        var now = _system.GetCurrentTime();

        events.Events.Clear();
        walker.MoveWithPathfinding(new Vector3(1, 0, 1), new Vector3(6, 0, 1), "door", "bed");

        // The path service has not ticked since the request: an empty queue together with a
        // segment event means the walk came from the cache.
        Assert.Equal(0, _paths.QueuedCount);
        Assert.Equal(new[] { "segment" }, events.Events);
        var first = walker.GetCurrentSegment();
        Assert.Equal(now, first.StartTime, 4);
        // The walker covers one unit a second, so the end time is the present clock plus the
        // segment's length.
        Assert.Equal(now + (first.End - first.Start).Length(), first.EndTime, 4);
        Assert.Equal(first.EndTime - first.StartTime, first.MaxTimeToReachEnd, 6);
        Assert.Equal(legs, CountLegs(walker.Model));
        Assert.Equal(new Vector3(6, 0, 1), walker.LastPointInPath);
        for (var i = 0; i < 200 && !events.Events.Contains("done"); i++)
            _system.Tick(0.05);
        Assert.Contains("done", events.Events);
        Assert.True(Vector3.Distance(new Vector3(6, 0, 1), walker.transform.position) < 0.3f, walker.transform.position.ToString());
    }

    [Fact]
    public void ANamedWalkWhoseSearchFails_LeavesTheWalkerStopped_WithNoEvent_AndCachesNothing()
    {
        var (walker, events) = Walker();
        walker.transform.position = new Vector3(1, 0, 1);

        // The target lies on the second floor, so the search made by the next tick fails.
        walker.MoveWithPathfinding(new Vector3(1, 0, 1), new Vector3(25, 0, 5), "door", "garden");
        _paths.Tick();
        for (var i = 0; i < 20; i++)
            _system.Tick(0.1);

        Assert.Empty(events.Events);
        Assert.False(walker.IsWalking);
        Assert.Null(_system.GetFromCache("door", "garden"));
        Assert.Equal(new Vector3(1, 0, 1), walker.transform.position);
    }

    /// <summary>
    /// Counts the segments in use from the front and stops at the first unused one, or at
    /// MAX_SEGMENTS when the array is full.
    /// </summary>
    private static int CountLegs(UnitWalkModel model)
    {
        var n = 0;
        while (n < UnitWalkModel.MAX_SEGMENTS && model.Segments[n].inUse == 1)
            n++;
        return n;
    }
}
