/*
 * Keeps references to the Path objects that StartPath hands out and checks by identity whether a
 * later request gets the same object. A path goes through being queued, delivered or cancelled,
 * and replaced by its requester's next request; a claim can hold it back at the end. The theory
 * walks through combinations of these states, and the other tests cover stale deliveries, requests
 * made inside callbacks, allocation and order on a running engine. Since a reused object changes
 * under old references, tests copy ids and points before they go on.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Navigation;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Navigation;

/// <summary>Path objects come back for later requests only once nobody can still be handed or be reading them.</summary>
public sealed class PathReuseTests
{
    /// <summary>
    /// From and Far lie on opposite sides of the wall in the middle row, while Near shares From's
    /// open row. The different ends show which request a path object is serving.
    /// </summary>
    private static readonly Vector3 From = GridMap.At(0.5f, 0.5f);
    private static readonly Vector3 Far = GridMap.At(4.5f, 2.5f);
    private static readonly Vector3 Near = GridMap.At(4.5f, 0.5f);

    private readonly CapturingLog _log = new();
    private readonly PathService _service;

    public PathReuseTests()
    {
        (_service, _) = GridMap.Build(_log, ".....", ".###.", ".....");
    }

    /// <summary>
    /// The flag says whether one of the later requests may receive the old object. Each name must
    /// match a case of the switch in the test, as an unmatched name would run only the shared
    /// steps.
    /// </summary>
    public static TheoryData<string, bool> Holds => new()
    {
        { "cancelled", true },
        { "superseded", true },
        { "delivered and replaced", true },
        { "delivered, not replaced", false },
        { "delivered, claimed and replaced", false },
        { "cancelled and claimed", false },
        { "cancelled, still queued", false },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void AnotherWalkersRequest_GetsTheOldPath_OnlyWhenNobodyCanBeHandedIt(string how, bool reused)
    {
        var a = new PathRequester(_service);
        var old = a.StartPath(From, Far);
        var holder = new object();
        // Collects the later requests made by either requester, because the old path may already
        // go to the request that replaces it and not only to the final one.
        var later = new List<Path>();
        switch (how)
        {
            case "cancelled":
                a.CancelCurrentPathRequest();
                // The cancelled path is still in the service's queue until this tick takes it out.
                // The last case leaves the tick out and expects no reuse.
                _service.Tick();
                break;
            case "superseded":
                later.Add(a.StartPath(From, Near));
                _service.Tick();
                break;
            case "delivered and replaced":
                _service.Tick();
                later.Add(a.StartPath(From, Near));
                break;
            case "delivered, not replaced":
                _service.Tick();
                break;
            case "delivered, claimed and replaced":
                _service.Tick();
                // The claim comes before the replacement, so the path is held at the moment its
                // requester lets go of it.
                old.Claim(holder);
                later.Add(a.StartPath(From, Near));
                break;
            case "cancelled and claimed":
                old.Claim(holder);
                a.CancelCurrentPathRequest();
                _service.Tick();
                break;
            case "cancelled, still queued":
                a.CancelCurrentPathRequest();
                break;
        }
        // A copy is needed because reuse would overwrite the list. For a path that was cancelled
        // before any tick the copy is empty, and it must still match afterwards.
        var points = old.VectorPath.ToArray();

        // A fresh requester has no path of its own to fall back on. The following tick fills in
        // this route's points, so an object handed out too early would show changed contents and
        // not just a shared reference.
        later.Add(new PathRequester(_service).StartPath(GridMap.At(4.5f, 2.5f), GridMap.At(0.5f, 2.5f)));
        _service.Tick();

        Assert.Equal(reused, later.Any(p => ReferenceEquals(p, old)));
        if (!reused)
            Assert.Equal(points, old.VectorPath);
        // The last holder's release gives a retired path back.
        if (old.Release(holder) && old.Retired)
            Assert.Same(old, new PathRequester(_service).StartPath(From, Near));
    }

    [Fact]
    public void ACancelledRequest_NeverCompletes_EvenWhenItsPathServesAnotherRequest()
    {
        var events = new List<string>();
        var a = new PathRequester(_service);
        var b = new PathRequester(_service);
        a.PathCompleted += p => events.Add($"a {p.Id}");
        b.PathCompleted += p => events.Add($"b {p.Id}");
        var cancelled = a.StartPath(From, Far, callback: _ => events.Add("a callback"));
        a.CancelCurrentPathRequest();
        // Takes the cancelled path out of the queue, which makes it available to b.
        _service.Tick();

        var reused = b.StartPath(From, Near, callback: p => events.Add($"b callback {p.Id}"));
        _service.Tick();
        _service.Tick();

        // Both variables now refer to one object. Only b's callback and event may appear, although
        // the object was first queued with a's callback.
        Assert.Same(cancelled, reused);
        Assert.Equal(new[] { $"b callback {reused.Id}", $"b {reused.Id}" }, events);
        Assert.Equal(Near, reused.VectorPath[^1]);
        Assert.Null(a.PendingPath);
    }

    [Fact]
    public void ARequestMadeInACallback_LeavesTheCompletedPathToTheRestOfItsHandlers()
    {
        var a = new PathRequester(_service);
        var seen = new List<(long Id, PathState State, Vector3 End)>();
        Path? next = null;
        var first = a.StartPath(From, Far, callback: _ => next = a.StartPath(Far, Near));
        // Subscribing after StartPath is early enough, since nothing is delivered before Tick. The
        // tuple copies the values while the handler runs, because the object may serve another
        // request later.
        a.PathCompleted += p => seen.Add((p.Id, p.State, p.VectorPath[^1]));

        _service.Tick();

        // The callback runs before the event and has already replaced the first path by then. Had
        // the new request taken that object at once, the event would have seen a pending path
        // instead of the completed route to Far.
        Assert.NotSame(first, next);
        Assert.Equal((first.Id, PathState.Completed, Far), seen.Single());
        // Once its handlers returned, the replaced path serves the next request.
        _service.Tick();
        Assert.Same(first, new PathRequester(_service).StartPath(From, Near));
    }

    [Fact]
    public void AWarmRequest_ReusesItsPath_AndAllocatesNothing()
    {
        var a = new PathRequester(_service);
        var b = new PathRequester(_service);
        void Round()
        {
            a.StartPath(From, Far);
            b.StartPath(Far, From);
            _service.Tick();
        }
        // Warm-up rounds let first-use allocations happen before the measurement starts.
        for (var i = 0; i < 3; i++)
            Round();
        var (pathOfA, pathOfB) = (a.StartPath(From, Far), b.StartPath(Far, From));
        _service.Tick();

        // The counter covers only the current thread, which is also the one that runs Tick. The 50
        // rounds make 100 requests, and even one small allocation among them would fail the exact
        // comparison with zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
            Round();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Each requester's replaced path serves its next request.
        Assert.Same(pathOfA, a.StartPath(From, Far));
        Assert.Same(pathOfB, b.StartPath(Far, From));
    }

    [Fact]
    public void OnTheEngine_ReusedPathsArriveInRequestOrder_AtTheNextFramesQueueStep_BetweenOtherPostedWork()
    {
        using var engine = new TestEngine();
        var (_, graph) = GridMap.Build(_log, ".....", ".###.", ".....");
        var service = new PathService(engine.Engine);
        service.AddGraph(graph);
        var arrivals = new List<string>();
        var askers = new List<Asker>();
        for (var i = 0; i < 3; i++)
        {
            var asker = new GameObject("walker" + i).AddComponent<Asker>();
            asker.Set(new PathRequester(service), i, engine.Engine, arrivals);
            askers.Add(asker);
        }
        var handed = new List<Path>();

        for (var round = 0; round < 3; round++)
        {
            arrivals.Clear();
            // The flag is set again for each round and cleared by Update, so the first Step of a
            // round sends the requests and the second only delivers them.
            foreach (var asker in askers)
                asker.AskNextFrame = true;
            engine.Host.Step();
            var asked = engine.Engine.Time.frameCount;
            Assert.Empty(arrivals);
            // Asked is set by now because Update ran in the Step above. The paths are gathered
            // over three rounds, nine entries in all, and must come down to three distinct
            // objects.
            handed.AddRange(askers.Select(a => a.Asked!));
            engine.Host.Step();

            Assert.Equal(new[]
            {
                $"walker0 at {asked + 1} {FrameStep.MainThreadQueue}",
                $"posted at {asked + 1} {FrameStep.MainThreadQueue}",
                $"walker1 at {asked + 1} {FrameStep.MainThreadQueue}",
                $"walker2 at {asked + 1} {FrameStep.MainThreadQueue}",
            }, arrivals);
        }
        // From the second round on the walkers' own replaced paths serve them again.
        Assert.Equal(3, handed.Distinct().Count());
    }

    private sealed class Asker : Behaviour
    {
        private PathRequester _requester = null!;
        private EngineLoop _engine = null!;
        private List<string> _arrivals = null!;
        private int _index;

        public bool AskNextFrame { get; set; }

        public Path? Asked { get; private set; }

        /// <summary>
        /// Has to run before the first frame with AskNextFrame set, since Update uses these fields
        /// without a null check.
        /// </summary>
        public void Set(PathRequester requester, int index, EngineLoop engine, List<string> arrivals)
        {
            (_requester, _index, _engine, _arrivals) = (requester, index, engine, arrivals);
            _requester.PathCompleted += p =>
            {
                // Asked still names this request, because delivery comes in the next frame and no
                // new request is sent before it.
                Assert.Same(Asked, p);
                Assert.True(p.IsDone && p.VectorPath.Count >= 2);
                _arrivals.Add($"{name} at {_engine.Time.frameCount} {_engine.CurrentStep}");
            };
        }

        protected override void Update()
        {
            if (!AskNextFrame)
                return;
            AskNextFrame = false;
            // The index moves the start right and the end left: walker 0 goes from x 0.5 to 4.5,
            // walker 1 from 1.5 to 3.5, and walker 2 stays at 2.5. Each has to get around the
            // wall.
            Asked = _requester.StartPath(GridMap.At(0.5f + _index, 0.5f), GridMap.At(4.5f - _index, 2.5f));
            // Other work posted between two requests keeps its place between their deliveries.
            if (_index == 0)
                _engine.MainThread.Post(() => _arrivals.Add($"posted at {_engine.Time.frameCount} {_engine.CurrentStep}"));
        }
    }
}
