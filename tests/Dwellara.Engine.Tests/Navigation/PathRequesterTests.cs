/*
 * Follows path requests from PathRequester.StartPath through the PathService queue to the
 * per-request callback and the PathCompleted event. The constructor, which xUnit runs anew for
 * each test, builds a scanned 5 by 3 map with a wall in its middle row. Walker makes requesters
 * that write their events to the shared _events list, so a test queues requests, calls Tick and
 * compares the list for order and count. Some tests build a service of their own instead, to get a
 * search that fails, a posting function, or a running engine on which Asker sends the request from
 * Update.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Navigation;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Navigation;

public sealed class PathRequesterTests
{
    private readonly CapturingLog _log = new();
    private readonly List<string> _events = new();
    private readonly PathService _service;

    public PathRequesterTests()
    {
        (_service, _) = GridMap.Build(_log, ".....", ".###.", ".....");
    }

    /// <summary>
    /// The entry holds both the walker's name and the path's Id, so a comparison of _events shows
    /// which request arrived as well as in what order.
    /// </summary>
    private PathRequester Walker(string name)
    {
        var requester = new PathRequester(_service);
        requester.PathCompleted += p => _events.Add($"{name} event {p.Id}");
        return requester;
    }

    [Fact]
    public void StartPath_CompletesAtTheNextTick_CallbackThenEvent()
    {
        var walker = Walker("w");

        var path = walker.StartPath(GridMap.At(0.5f, 0.5f), GridMap.At(4.5f, 2.5f), callback: p => _events.Add($"w callback {p.Id}"));

        // StartPath only queues the request: until a Tick the path has no points, and the
        // requester exposes the same object as PendingPath.
        Assert.Equal(PathState.Pending, path.State);
        Assert.Empty(path.VectorPath);
        Assert.Same(path, walker.PendingPath);
        _service.Tick();

        Assert.Equal(new[] { $"w callback {path.Id}", $"w event {path.Id}" }, _events);
        Assert.True(path.IsDone);
        Assert.False(path.Error);
        Assert.Equal(PathKind.AB, path.Kind);
        Assert.True(walker.IsDone);
        // A further tick must not deliver the finished path again, so the list stays at one
        // callback and one event.
        _service.Tick();
        Assert.Equal(2, _events.Count);
    }

    [Fact]
    public void SupersededAndCancelledRequests_NeverArrive()
    {
        var first = Walker("a");
        var second = Walker("b");
        var old = first.StartPath(GridMap.At(0.5f, 0.5f), GridMap.At(4.5f, 0.5f), callback: _ => _events.Add("old callback"));
        // A requester follows one request at a time, so this call cancels the one before it, whose
        // callback must then stay silent.
        var current = first.StartPath(GridMap.At(0.5f, 0.5f), GridMap.At(4.5f, 2.5f));
        var cancelled = second.StartPath(GridMap.At(0.5f, 0.5f), GridMap.At(4.5f, 2.5f));
        second.CancelCurrentPathRequest();

        // The second tick would reveal a delivery that was merely late rather than dropped.
        _service.Tick();
        _service.Tick();

        Assert.Equal(new[] { $"a event {current.Id}" }, _events);
        Assert.Equal(PathState.Cancelled, old.State);
        Assert.Equal(PathState.Cancelled, cancelled.State);
        Assert.Empty(cancelled.VectorPath);
    }

    [Fact]
    public void RequestMadeInsideACallback_ArrivesAtTheFollowingTick()
    {
        var walker = Walker("w");
        // The inner request is queued while the outer one is being delivered. The first tick
        // therefore ends with one event and one queued path, and does not go on to serve the new
        // request.
        walker.StartPath(GridMap.At(0.5f, 0.5f), GridMap.At(4.5f, 0.5f),
            callback: _ => walker.StartPath(GridMap.At(4.5f, 0.5f), GridMap.At(0.5f, 2.5f)));

        _service.Tick();
        Assert.Single(_events);
        Assert.Equal(1, _service.QueuedCount);
        _service.Tick();

        Assert.Equal(2, _events.Count);
    }

    [Fact]
    public void FailedSearch_CompletesWithErrorAndNoPoints()
    {
        // With a single row there is no way around the wall: cell 4 is walkable but cannot be
        // reached from cell 0.
        var (service, _) = GridMap.Build(_log, "..#..");
        var walker = new PathRequester(service);
        Path? received = null;

        walker.StartPath(GridMap.At(0.5f, 0.5f), GridMap.At(4.5f, 0.5f), callback: p => received = p);
        service.Tick();

        Assert.NotNull(received);
        Assert.True(received.Error);
        Assert.Empty(received.VectorPath);
    }

    [Fact]
    public void ThrowingCallback_IsLogged_AndTheEventStillRaised()
    {
        var walker = Walker("w");
        // The throw must not escape Tick or cut the delivery short: it ends up in the log, and the
        // event follows as usual.
        var path = walker.StartPath(GridMap.At(0.5f, 0.5f), GridMap.At(4.5f, 0.5f), callback: _ => throw new InvalidOperationException("cb"));

        _service.Tick();

        Assert.Equal(new[] { $"w event {path.Id}" }, _events);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Exception && l.Text.Contains("cb"));
    }

    [Fact]
    public void WithAPostFunction_DeliveryGoesThroughThatQueue()
    {
        var queue = new Queue<Action>();
        // Build has already scanned the graph through its own service, so the second service can
        // use it without another Scan.
        var (_, graph) = GridMap.Build(_log, ".....");
        var service = new PathService(_log, queue.Enqueue);
        service.AddGraph(graph);
        var walker = new PathRequester(service);
        var arrived = 0;
        walker.PathCompleted += _ => arrived++;

        walker.StartPath(GridMap.At(0.5f, 0.5f), GridMap.At(4.5f, 0.5f));
        // This supersedes the first request, yet two actions end up in the queue. Running both
        // raises the event once, because the cancelled request delivers nothing.
        walker.StartPath(GridMap.At(0.5f, 0.5f), GridMap.At(3.5f, 0.5f));
        service.Tick();
        Assert.Equal(0, arrived);
        Assert.Equal(2, queue.Count);
        while (queue.Count > 0)
            queue.Dequeue()();

        Assert.Equal(1, arrived);
    }

    [Fact]
    public void OnTheEngine_ARequestFromUpdateArrivesAtTheNextFramesQueueStep()
    {
        using var engine = new TestEngine();
        var (_, graph) = GridMap.Build(_log, ".....");
        var service = new PathService(engine.Engine);
        service.AddGraph(graph);
        var walker = new GameObject("walker").AddComponent<Asker>();
        walker.Requester = new PathRequester(service);
        var arrivals = new List<(int Frame, FrameStep Step)>();
        walker.Requester.PathCompleted += _ => arrivals.Add((engine.Engine.Time.frameCount, engine.Engine.CurrentStep));

        // Update asks during frame 1 and nothing arrives in that step; the second Step delivers in
        // frame 2. The test never calls Tick, as the service was built on the engine.
        engine.Host.Step();
        Assert.Equal(1, walker.AskedAt);
        Assert.Empty(arrivals);
        engine.Host.Step();

        Assert.Equal(new[] { (2, FrameStep.MainThreadQueue) }, arrivals);
        Assert.Equal(0, service.QueuedCount);
    }

    private sealed class Asker : Behaviour
    {
        public PathRequester? Requester { get; set; }

        public int AskedAt { get; private set; }

        protected override void Update()
        {
            // Zero means "not asked yet", which works because the first step already counts as
            // frame 1. Without this guard each frame would supersede the previous request.
            if (AskedAt != 0)
                return;
            AskedAt = EngineLoop.Current.Time.frameCount;
            Requester!.StartPath(GridMap.At(0.5f, 0.5f), GridMap.At(4.5f, 0.5f));
        }
    }

    [Fact]
    public void ClaimAndRelease_TrackEachHolderOnce()
    {
        // No tick is needed, since claims can be made on a path that is still pending. The
        // repeated Claim returns false and adds nothing, so one Release brings the count back to
        // 0.
        var path = Walker("w").StartPath(Vector3.Zero, Vector3.One);
        var holder = new object();

        Assert.True(path.Claim(holder));
        Assert.False(path.Claim(holder));
        Assert.True(path.Release(holder));
        Assert.False(path.Release(holder));
        Assert.Equal(0, path.ClaimCount);
    }
}
