/*
 * Pins down how DataWarehouse stores entities, queues them and resolves the references between
 * them. LinkWarehouse is a minimal registry whose hook looks up a node's link in the same registry
 * and returns whether it was found. Register puts an entity in the queue, a resolving pass calls
 * the hook, and entities for which it returns true leave the queue. Tests read the outcome from
 * PendingCount, from the visit counters and from the captured log. xUnit creates a new instance of
 * the class per test case, so the warehouse and log start empty.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Registries;
using Dwellara.Engine.Logging;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Data.Registries;

public sealed class DataWarehouseTests
{
    private readonly CapturingLog _log = new();
    private readonly LinkWarehouse _warehouse;

    public DataWarehouseTests()
    {
        _warehouse = new LinkWarehouse(_log);
    }

    /// <summary>An entity that refers to another of the same registry by id.</summary>
    public sealed class Node
    {
        public Node(string id, string? link = null)
        {
            Id = id;
            Link = link;
        }

        public string Id { get; }
        public string? Link { get; }
        public Node? Linked { get; set; }
        /// <summary>
        /// Counts hook calls for this one node, while LinkWarehouse.Visited keeps the order of
        /// calls across nodes.
        /// </summary>
        public int Visits { get; set; }
        public bool Throws { get; set; }
    }

    public sealed class LinkWarehouse : DataWarehouse<Node>
    {
        public LinkWarehouse(ILog log)
            : base(log)
        {
        }

        public List<string> Visited { get; } = new();

        public override bool ResolveReferences(Node model)
        {
            // Counted before the throw and the lookup, so failed attempts are included in the
            // numbers the tests compare.
            model.Visits++;
            Visited.Add(model.Id);
            if (model.Throws)
                throw new InvalidOperationException("hook failed");
            // A node without a link has nothing to wait for, so it counts as resolved on its first
            // visit.
            if (model.Link is null)
                return true;
            // Find gives null for an id that is not registered yet; the hook then returns false
            // and the node stays queued for a later pass.
            model.Linked = Find(model.Link);
            return model.Linked is not null;
        }
    }

    /// <summary>
    /// Registers without resolving, so the node waits in the queue until the test runs a pass.
    /// </summary>
    private Node Add(string id, string? link = null)
    {
        var node = new Node(id, link);
        _warehouse.Register(id, node);
        return node;
    }

    [Fact]
    public void Passes_OnAnEmptyWarehouse_AreTrueWithoutCallingTheHook()
    {
        Assert.True(_warehouse.ResolvePending());
        Assert.True(_warehouse.ResolveFailed());
        Assert.True(_warehouse.ResolveAllReferences());
        Assert.Empty(_warehouse.Visited);
    }

    [Fact]
    public void ResolvePending_BatchReferringForward_ResolvesInTheFirstPass()
    {
        // "a" is visited before "b", but both are registered before the pass starts, so the lookup
        // of "b" succeeds at once and neither node needs a second visit.
        var first = Add("a", "b");
        var second = Add("b");

        Assert.True(_warehouse.ResolvePending());

        Assert.Same(second, first.Linked);
        Assert.Equal(new[] { "a", "b" }, _warehouse.Visited);
        Assert.Equal(0, _warehouse.PendingCount);
    }

    /// <summary>
    /// The number is how often the hook runs for one freshly registered entity that can't be
    /// resolved. Fixed counts show that a pass ends even when a reference is never found. The last
    /// row calls the overload that takes an id, not the hook itself.
    /// </summary>
    public static TheoryData<string, Func<LinkWarehouse, Node, bool>, int> FailingPasses => new()
    {
        { "ResolveFailed", (w, _) => w.ResolveFailed(), 1 },
        { "ResolvePending", (w, _) => w.ResolvePending(), 2 },
        { "ResolveAllReferences", (w, _) => w.ResolveAllReferences(), 2 },
        { "ResolveReferences(id)", (w, n) => w.ResolveReferences(n.Id), 2 },
    };

    [Theory]
    [MemberData(nameof(FailingPasses))]
    public void Pass_OverAnEntityThatAlwaysFails_VisitsItAFixedNumberOfTimes_AndKeepsItQueued(
        string pass, Func<LinkWarehouse, Node, bool> run, int visits)
    {
        var broken = Add("a", "missing");

        // The pass name serves as the assertion message, so a failure tells which row broke.
        Assert.False(run(_warehouse, broken), pass);

        Assert.Equal(visits, broken.Visits);
        Assert.Equal(1, _warehouse.PendingCount);
    }

    [Fact]
    public void RegisterAndResolve_OfAnEntityThatAlwaysFails_VisitsItTwice()
    {
        var broken = new Node("a", "missing");

        _warehouse.RegisterAndResolve("a", broken);

        Assert.Equal(2, broken.Visits);
        Assert.Equal(1, _warehouse.PendingCount);
    }

    [Fact]
    public void RegisterAndResolve_LateTarget_ResolvesTheWaitingEntityToo()
    {
        var waiting = Add("a", "b");
        // This pass fails for "a", because "b" is missing, and leaves it queued. Registering "b"
        // below must then complete both nodes.
        _warehouse.ResolvePending();

        var target = new Node("b");
        _warehouse.RegisterAndResolve("b", target);

        Assert.Same(target, waiting.Linked);
        Assert.Equal(0, _warehouse.PendingCount);
    }

    [Fact]
    public void ResolveReferencesById_IsTrueForAnEntityThatResolves_EvenWhenOthersStillFail()
    {
        Add("broken", "missing");
        Add("fine");

        // The result speaks for the requested id alone; the one entity still pending afterwards is
        // "broken".
        Assert.True(_warehouse.ResolveReferences("fine"));

        Assert.Equal(1, _warehouse.PendingCount);
    }

    [Fact]
    public void Register_UnderAPresentId_KeepsTheFirstEntity_QueuedOnce()
    {
        var first = Add("a");
        // Builds a second node under the same id. It must neither replace the first nor add
        // another queue entry.
        Add("a");

        Assert.Same(first, _warehouse.Find("a"));
        Assert.Equal(1, _warehouse.PendingCount);
        Assert.Equal((LogLevel.Warning, "#Warehouse# Model element with id a is already in warehouse LinkWarehouse"),
            Assert.Single(_log.Lines));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Register_WithoutAnId_StoresNothing_AndWarns(string? id)
    {
        _warehouse.Register(id!, new Node("x"));

        Assert.Empty(_warehouse);
        Assert.Equal(0, _warehouse.PendingCount);
        Assert.Equal((LogLevel.Warning, "#Warehouse# Model element without id can't be stored in warehouse LinkWarehouse"),
            Assert.Single(_log.Lines));
    }

    [Fact]
    public void Unregister_OfAQueuedEntity_TakesItOutOfLaterPasses()
    {
        var broken = Add("a", "missing");

        _warehouse.Unregister("a");
        // Had "a" remained in the queue, this pass would have raised Visits above 0.
        _warehouse.ResolvePending();

        Assert.Equal(0, broken.Visits);
        Assert.Null(_warehouse.Find("a"));
        Assert.Equal(0, _warehouse.PendingCount);
    }

    [Fact]
    public void Unregister_OfAnAbsentId_WarnsAndChangesNothing()
    {
        Add("a");

        _warehouse.Unregister("b");

        Assert.Single(_warehouse);
        Assert.Equal((LogLevel.Warning, "#Warehouse# Model elemen with id b is not registered in the warehouse LinkWarehouse"),
            Assert.Single(_log.Lines));
    }

    [Fact]
    public void Find_ByFilter_IsLazyAndInRegistrationOrder()
    {
        Add("a");
        Add("bb");
        var calls = 0;
        // The counter in the filter proves laziness: it stays at 0 until the Select below
        // enumerates, which is also why "cc", added in between, is found.
        var longIds = _warehouse.Find(n => { calls++; return n.Id.Length > 1; });

        Assert.Equal(0, calls);
        Add("cc");
        Assert.Equal(new[] { "bb", "cc" }, longIds.Select(n => n.Id));
        // The cast picks the overload that takes an id; a bare null would fit the filter overload
        // as well.
        Assert.Null(_warehouse.Find((string?)null));
        Assert.Null(_warehouse.Find("zz"));
    }

    [Fact]
    public void ResolveAllReferences_RebuildsTheQueueFromTheEntitiesThatFail()
    {
        var a = Add("a", "b");
        Add("c");
        // "c" has no link and leaves the queue, while "a" still misses "b", so one entity is
        // pending.
        _warehouse.ResolvePending();
        Assert.Equal(1, _warehouse.PendingCount);

        Add("b");
        Assert.True(_warehouse.ResolveAllReferences());

        Assert.NotNull(a.Linked);
        Assert.Equal(0, _warehouse.PendingCount);
    }

    [Fact]
    public void Clear_EmptiesTheMapAndTheQueue()
    {
        Add("a", "missing");

        _warehouse.Clear();

        Assert.Empty(_warehouse);
        Assert.Equal(0, _warehouse.PendingCount);
        // The node's link was missing, so true here shows that nothing of the old queue is left.
        Assert.True(_warehouse.ResolvePending());
    }

    [Fact]
    public void HookThatThrows_ReachesTheCaller_AndTheEntityStaysQueued()
    {
        var node = Add("a");
        node.Throws = true;

        // The exception leaves the pass uncaught. The node has to stay queued, otherwise the retry
        // below would return true without having resolved anything.
        Assert.Throws<InvalidOperationException>(() => _warehouse.ResolvePending());

        Assert.Equal(1, _warehouse.PendingCount);
        node.Throws = false;
        Assert.True(_warehouse.ResolvePending());
    }
}
