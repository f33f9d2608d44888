using System;
using System.Collections.Generic;
using System.Numerics;

namespace Dwellara.Engine.Navigation;

/// <summary>The kinds of path request; only plain start-to-end paths exist.</summary>
public enum PathKind
{
    AB,
}

/// <summary>Where a request stands.</summary>
public enum PathState
{
    Pending,
    Completed,
    Cancelled,
}

/// <summary>
/// One path request and, once completed, its result: the points to walk, or an error with no points.
/// Holders mark their interest with <see cref="Claim"/> and drop it with <see cref="Release"/>.
/// A requester's path is reused for a later request once nobody can still be handed it: cancelled or superseded and out
/// of the delivery queue, or delivered and then replaced by its requester's next request after its callbacks ran; and
/// never while claimed. Whoever keeps a path (or its point lists) past that claims it.
/// </summary>
public sealed class Path
{
    private readonly List<Vector3> _points = new();
    private readonly List<NavNode> _nodes = new();
    private readonly List<object> _claims = new();

    internal Path(long id, Vector3 start, Vector3 end, int graphMask, PathRequester? requester, Action<Path>? callback)
    {
        Reset(id, start, end, graphMask, requester, callback);
    }

    /// <summary>Unique per service, rising in request order.</summary>
    public long Id { get; private set; }

    public PathKind Kind => PathKind.AB;

    public Vector3 StartPoint { get; private set; }

    public Vector3 EndPoint { get; private set; }

    public int GraphMask { get; private set; }

    public PathState State { get; private set; }

    public bool IsDone => State == PathState.Completed;

    /// <summary>True when the search failed; <see cref="VectorPath"/> is then empty.</summary>
    public bool Error { get; private set; }

    public string ErrorLog { get; private set; } = string.Empty;

    /// <summary>
    /// The start, the node centres where the path turns, and the end (or, when the end is not in a walkable cell,
    /// the end node's centre). A start outside walkable cells is followed by its node's centre.
    /// </summary>
    public IReadOnlyList<Vector3> VectorPath => _points;

    /// <summary>Every node of the search's result, start to end.</summary>
    public IReadOnlyList<NavNode> NodePath => _nodes;

    /// <summary>The length of <see cref="VectorPath"/>.</summary>
    public float Length
    {
        get
        {
            var total = 0f;
            for (var i = 1; i < _points.Count; i++)
                total += Vector3.Distance(_points[i - 1], _points[i]);
            return total;
        }
    }

    public int ClaimCount => _claims.Count;

    internal PathRequester? Requester { get; private set; }

    internal Action<Path>? Callback { get; private set; }

    /// <summary>The service that may reuse this path once nobody can still be reading it; null for paths never reused.</summary>
    internal PathService? Owner { get; set; }

    /// <summary>Waiting in its service's delivery queue.</summary>
    internal bool Queued { get; set; }

    /// <summary>Cancelled, superseded or replaced: its requester has moved on and hands it to nobody again.</summary>
    internal bool Retired { get; set; }

    /// <summary>Back in its service's pool of free paths.</summary>
    internal bool Free { get; set; }

    /// <summary>False when the owner already holds this path.</summary>
    public bool Claim(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (_claims.Contains(owner))
            return false;
        _claims.Add(owner);
        return true;
    }

    /// <summary>False when the owner did not hold this path. The last holder of a retired path lets it be reused.</summary>
    public bool Release(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!_claims.Remove(owner))
            return false;
        if (_claims.Count == 0)
            Owner?.Recycle(this);
        return true;
    }

    public override string ToString() => State switch
    {
        PathState.Completed when Error => $"Path {Id}: error ({ErrorLog})",
        PathState.Completed => $"Path {Id}: {_points.Count} points",
        _ => $"Path {Id}: {State}",
    };

    /// <summary>Makes this a new pending request; the lists keep their room.</summary>
    internal void Reset(long id, Vector3 start, Vector3 end, int graphMask, PathRequester? requester, Action<Path>? callback)
    {
        Id = id;
        StartPoint = start;
        EndPoint = end;
        GraphMask = graphMask;
        Requester = requester;
        Callback = callback;
        State = PathState.Pending;
        Error = false;
        ErrorLog = string.Empty;
        Queued = false;
        Retired = false;
        Free = false;
        _points.Clear();
        _nodes.Clear();
    }

    internal void Cancel()
    {
        if (State == PathState.Pending)
            State = PathState.Cancelled;
    }

    internal void Reserve(int points, int nodes)
    {
        _points.Capacity = Math.Max(_points.Capacity, points);
        _nodes.Capacity = Math.Max(_nodes.Capacity, nodes);
    }

    internal void Succeed(List<Vector3> points, List<NavNode> nodes)
    {
        // A reused path takes the room of the service's own lists, which hold the longest path so far, so it grows once.
        if (_points.Capacity < points.Count || _nodes.Capacity < nodes.Count)
            Reserve(points.Capacity, nodes.Capacity);
        _points.Clear();
        _points.AddRange(points);
        _nodes.Clear();
        _nodes.AddRange(nodes);
        State = PathState.Completed;
    }

    internal void Fail(string message)
    {
        _points.Clear();
        _nodes.Clear();
        Error = true;
        ErrorLog = message;
        State = PathState.Completed;
    }
}
