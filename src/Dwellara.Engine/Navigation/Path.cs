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
/// </summary>
public sealed class Path
{
    private readonly List<Vector3> _points = new();
    private readonly List<NavNode> _nodes = new();
    private readonly List<object> _claims = new();

    internal Path(long id, Vector3 start, Vector3 end, int graphMask, PathRequester? requester, Action<Path>? callback)
    {
        Id = id;
        StartPoint = start;
        EndPoint = end;
        GraphMask = graphMask;
        Requester = requester;
        Callback = callback;
    }

    /// <summary>Unique per service, rising in request order.</summary>
    public long Id { get; }

    public PathKind Kind => PathKind.AB;

    public Vector3 StartPoint { get; }

    public Vector3 EndPoint { get; }

    public int GraphMask { get; }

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

    internal PathRequester? Requester { get; }

    internal Action<Path>? Callback { get; }

    /// <summary>False when the owner already holds this path.</summary>
    public bool Claim(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (_claims.Contains(owner))
            return false;
        _claims.Add(owner);
        return true;
    }

    /// <summary>False when the owner did not hold this path.</summary>
    public bool Release(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return _claims.Remove(owner);
    }

    public override string ToString() => State switch
    {
        PathState.Completed when Error => $"Path {Id}: error ({ErrorLog})",
        PathState.Completed => $"Path {Id}: {_points.Count} points",
        _ => $"Path {Id}: {State}",
    };

    internal void Cancel()
    {
        if (State == PathState.Pending)
            State = PathState.Cancelled;
    }

    internal void Succeed(List<Vector3> points, List<NavNode> nodes)
    {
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
