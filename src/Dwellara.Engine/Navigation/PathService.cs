using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;

namespace Dwellara.Engine.Navigation;

/// <summary>
/// A scene's navigation: its graphs, full scans, and path requests. A request is searched and delivered on a later
/// frame: through the engine's main-thread queue (or another post function), or else by <see cref="Tick"/>, which
/// its driver calls once a frame and which delivers the requests made before it began.
/// </summary>
public sealed class PathService
{
    public const int MaxGraphs = 32;

    private const int InitialNodes = 64;
    private const int InitialPoints = 16;

    private readonly Action<Action>? _post;
    private readonly List<GridGraph> _graphs = new();
    private List<Path> _queued = new();
    private List<Path> _delivering = new();
    private readonly Queue<Path> _posted = new();
    private readonly Stack<Path> _free = new();
    private readonly Action _deliverNext;
    private readonly List<int> _nodeIndices = new(InitialNodes);
    private readonly List<NavNode> _nodes = new(InitialNodes);
    private readonly List<Vector3> _points = new(InitialPoints);
    private long _nextId = 1;
    private bool _ticking;

    /// <summary>Delivers through the engine's main-thread queue: at step 3 of the frame after the request.</summary>
    public PathService(EngineLoop engine)
        : this((engine ?? throw new ArgumentNullException(nameof(engine))).Log, engine.MainThread.Post)
    {
    }

    /// <param name="post">Runs an action on the main thread on a later frame (the main-thread queue); null to use <see cref="Tick"/>.</param>
    public PathService(ILog log, Action<Action>? post = null)
    {
        Log = log ?? throw new ArgumentNullException(nameof(log));
        _post = post;
        _deliverNext = DeliverNext;
    }

    public IReadOnlyList<GridGraph> Graphs => _graphs;

    /// <summary>Requests waiting for <see cref="Tick"/>.</summary>
    public int QueuedCount => _queued.Count;

    /// <summary>Raised once after each <see cref="Scan"/> of all graphs.</summary>
    public event Action? ScanCompleted;

    internal ILog Log { get; }

    /// <summary>Adds a graph; its index (its bit in graph masks) is its position.</summary>
    public GridGraph AddGraph(GridGraph graph)
    {
        ArgumentNullException.ThrowIfNull(graph);
        if (_graphs.Contains(graph))
            throw new ArgumentException("The graph was already added.", nameof(graph));
        if (_graphs.Count == MaxGraphs)
            throw new InvalidOperationException($"A service holds at most {MaxGraphs} graphs.");
        _graphs.Add(graph);
        return graph;
    }

    /// <summary>Scans every graph at once (each raises its own ScanCompleted), then raises <see cref="ScanCompleted"/>.</summary>
    public void Scan()
    {
        foreach (var graph in _graphs)
            graph.Scan();
        var handlers = ScanCompleted;
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, this);
            }
        }
    }

    /// <summary>The node under the point in the nearest of the masked graphs, or null when the mask selects none.</summary>
    public NavNode? GetNearest(Vector3 point, int graphMask = -1)
    {
        NavNode? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < _graphs.Count; i++)
        {
            if ((graphMask & (1 << i)) == 0)
                continue;
            var node = _graphs[i].GetNearest(point);
            var distance = FlatDistanceSquared(point, node.Position);
            if (distance < bestDistance)
            {
                best = node;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>Both nodes walkable, in one graph and in the same connected area.</summary>
    public bool IsPathPossible(NavNode from, NavNode to) =>
        from.Graph is not null && ReferenceEquals(from.Graph, to.Graph) && from.Graph.IsPathPossible(from, to);

    /// <summary>Searches at once and returns the completed path (tools, tests, benchmarks); walkers use a requester.</summary>
    public Path FindPathNow(Vector3 start, Vector3 end, int graphMask = -1)
    {
        var path = new Path(_nextId++, start, end, graphMask, null, null);
        Compute(path);
        return path;
    }

    /// <summary>Searches and delivers the requests made before this call, in request order; cancelled ones are dropped.</summary>
    public void Tick()
    {
        // Requests made by the callbacks wait for the next tick.
        if (_queued.Count == 0 || _ticking)
            return;
        (_queued, _delivering) = (_delivering, _queued);
        _ticking = true;
        try
        {
            foreach (var path in _delivering)
                Deliver(path);
        }
        finally
        {
            _delivering.Clear();
            _ticking = false;
        }
    }

    /// <summary>Paths waiting to be reused.</summary>
    internal int FreeCount => _free.Count;

    internal Path Enqueue(Vector3 start, Vector3 end, int graphMask, PathRequester requester, Action<Path>? callback)
    {
        var path = Rent(start, end, graphMask, requester, callback);
        path.Queued = true;
        if (_post is null)
        {
            _queued.Add(path);
        }
        else
        {
            // One post a request, as before; each post delivers the oldest request, so the order and the step stay.
            _posted.Enqueue(path);
            _post(_deliverNext);
        }
        return path;
    }

    /// <summary>Takes a retired path back for reuse once it is out of the queue and nobody claims it.</summary>
    internal void Recycle(Path path)
    {
        if (!ReferenceEquals(path.Owner, this) || path.Free || !path.Retired || path.Queued || path.ClaimCount > 0)
            return;
        path.Free = true;
        _free.Push(path);
    }

    private Path Rent(Vector3 start, Vector3 end, int graphMask, PathRequester requester, Action<Path>? callback)
    {
        while (_free.TryPop(out var path))
        {
            // Claimed again through an old reference after it came back: left to that holder.
            if (path.ClaimCount > 0)
                continue;
            path.Reset(_nextId++, start, end, graphMask, requester, callback);
            path.Owner = this;
            return path;
        }
        var made = new Path(_nextId++, start, end, graphMask, requester, callback) { Owner = this };
        // Room for a walk across a house from the start, so reused paths seldom grow later.
        made.Reserve(Math.Max(_points.Capacity, InitialPoints), Math.Max(_nodes.Capacity, InitialNodes));
        return made;
    }

    private void DeliverNext()
    {
        if (_posted.TryDequeue(out var path))
            Deliver(path);
    }

    internal static void Guarded(ILog log, Action<Path>? handlers, Path path)
    {
        if (handlers is null)
            return;
        // Enumerated in place: a delivery makes no array of its handlers.
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(path);
            }
            catch (Exception exception)
            {
                log.Exception(exception, path);
            }
        }
    }

    private void Deliver(Path path)
    {
        path.Queued = false;
        if (path.State != PathState.Pending || path.Requester is not { } requester || !requester.IsCurrent(path))
        {
            path.Retired = true;
            Recycle(path);
            return;
        }
        Compute(path);
        requester.Completed(path);
    }

    private void Compute(Path path)
    {
        if (!TryPickGraph(path.StartPoint, path.GraphMask, out var graph, out var startIndex))
        {
            path.Fail(_graphs.Count == 0 || !AnySelected(path.GraphMask)
                ? $"No navigation graph in mask {path.GraphMask}."
                : "No walkable node near the start.");
            return;
        }

        var endIndex = graph.NearestWalkableIndex(path.EndPoint);
        if (graph.AreaOf(startIndex) != graph.AreaOf(endIndex))
        {
            path.Fail("The end cannot be reached from the start.");
            return;
        }
        if (!graph.Search.TryFind(startIndex, endIndex, _nodeIndices))
        {
            path.Fail("The end cannot be reached from the start.");
            return;
        }

        _nodes.Clear();
        foreach (var index in _nodeIndices)
            _nodes.Add(graph.Node(index));
        BuildPoints(graph, path.StartPoint, path.EndPoint, _nodeIndices, _points);
        path.Succeed(_points, _nodes);
    }

    /// <summary>
    /// The start, the node centres where the direction changes, and the end if its cell is walkable (else the end
    /// node's centre). A start outside walkable cells also keeps the first node's centre, so the walk leaves a
    /// footprint by the shortest way instead of crossing it.
    /// </summary>
    private static void BuildPoints(GridGraph graph, Vector3 start, Vector3 end, List<int> nodes, List<Vector3> points)
    {
        points.Clear();
        points.Add(start);
        if (!graph.IsInWalkableCell(start))
            points.Add(graph.PositionOf(nodes[0]));
        var width = graph.Width;
        for (var i = 1; i < nodes.Count - 1; i++)
        {
            var (inX, inZ) = (nodes[i] % width - nodes[i - 1] % width, nodes[i] / width - nodes[i - 1] / width);
            var (outX, outZ) = (nodes[i + 1] % width - nodes[i] % width, nodes[i + 1] / width - nodes[i] / width);
            if (inX != outX || inZ != outZ)
                points.Add(graph.PositionOf(nodes[i]));
        }
        var last = graph.IsInWalkableCell(end) ? end : graph.PositionOf(nodes[^1]);
        if (points.Count == 1 || points[^1] != last)
            points.Add(last);
    }

    private bool TryPickGraph(Vector3 start, int graphMask, out GridGraph graph, out int startIndex)
    {
        graph = null!;
        startIndex = -1;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < _graphs.Count; i++)
        {
            if ((graphMask & (1 << i)) == 0)
                continue;
            var index = _graphs[i].NearestWalkableIndex(start);
            if (index < 0)
                continue;
            var distance = FlatDistanceSquared(start, _graphs[i].PositionOf(index));
            if (distance < bestDistance)
            {
                graph = _graphs[i];
                startIndex = index;
                bestDistance = distance;
            }
        }
        return startIndex >= 0;
    }

    private bool AnySelected(int graphMask)
    {
        for (var i = 0; i < _graphs.Count; i++)
        {
            if ((graphMask & (1 << i)) != 0)
                return true;
        }
        return false;
    }

    private static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
