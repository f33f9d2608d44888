using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Characters.UnitWalk;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Navigation;
using Dwellara.Engine.Objects;

namespace Dwellara.Characters.Movement;

/// <summary>Told when a character has arrived where it was sent.</summary>
public interface ICharacterMovementEventsListener
{
    void OnNavigationCompleted();
}

/// <summary>
/// Walks a character to a point or into a room on the house's walking graphs. A point on another storey is reached
/// by stepping there at once (the house has no stairs to walk). Without walking graphs (a visitor on the street) it
/// walks straight legs: to a point, or along a given list of points.
/// </summary>
public sealed class CharacterMovementController : IUnitWalkEvents
{
    public const float WALK_SPEED = 1f;
    public const float DISTANCE_TO_DIFFERENTIATE = 0.01f;

    /// <summary>Seconds of the turn toward a new leg.</summary>
    public const float ROTATION_SPEED = 0.1f;

    /// <summary>How far off every floor a target may lie (a door's outside step) and still be walked to its nearest spot.</summary>
    public const float REACH_MARGIN = 1.5f;

    private readonly UnitWalkController _walker;
    private readonly UnitWalkSystem _system;
    private readonly HouseNavigation? _navigation;
    private readonly Transform _body;
    private readonly bool _curves;
    private readonly Vector3[] _straight = new Vector3[2];
    private readonly List<Vector3> _path = new();
    private ICharacterMovementEventsListener? _listener;
    private Action<IReadOnlyList<Vector3>>? _onPath;
    private int _request;
    private int _awaited;
    private bool _reachable = true;
    private bool _turning;
    private float _turnElapsed;
    private Quaternion _turnFrom;
    private Quaternion _turnTo;

    public CharacterMovementController(UnitWalkController walker, UnitWalkSystem system, HouseNavigation? navigation, bool enableCurves = true)
    {
        _walker = walker ?? throw new ArgumentNullException(nameof(walker));
        _system = system ?? throw new ArgumentNullException(nameof(system));
        _navigation = navigation;
        _curves = enableCurves;
        _body = walker.transform;
    }

    /// <summary>
    /// Raised once per walk on a later frame: when the character arrives, or when no path leads there (then
    /// <see cref="TargetReached"/> is false and the character stands where it was).
    /// </summary>
    public event Action? NavigationCompleted;

    public bool IsMoving { get; private set; }

    /// <summary>The last target counts as reached: arrived, or placed there; false while walking and after a walk that could not reach it.</summary>
    public bool TargetReached { get; private set; }

    /// <summary>No walk is under way.</summary>
    public bool HasFinishedPath => !IsMoving;

    public Vector3 Position => _body.position;

    public Quaternion Rotation => _body.rotation;

    public Vector3 Target { get; private set; }

    public string? CurrentRoom => _navigation?.RoomAt(_body.position);

    public UnitWalkController Walker => _walker;

    /// <summary>A turn toward a new leg is under way.</summary>
    public bool IsTurning => _turning;

    public void Initialize()
    {
        if (_navigation is not null)
            _walker.Requester ??= new PathRequester(_navigation.Paths);
        _walker.speedForPath = WALK_SPEED;
        _walker.Initialize(_system, _body, this, _curves);
    }

    /// <summary>Who hears the arrivals besides <see cref="NavigationCompleted"/>; the last one set wins.</summary>
    public void SetListener(ICharacterMovementEventsListener? listener) => _listener = listener;

    /// <summary>Closeness on the floor: the squared horizontal distance is below 0.01, height left out.</summary>
    public static bool IsClose(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz < DISTANCE_TO_DIFFERENTIATE;
    }

    /// <summary>
    /// Walks from where the character stands through the points, in straight legs. Already at the last point it
    /// arrives at once, without walking.
    /// </summary>
    public void MoveThroughPath(IReadOnlyList<Vector3> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Count == 0)
            throw new ArgumentException("A path has at least one point.", nameof(path));
        Stop();
        Target = path[^1];
        if (IsClose(_body.position, Target))
        {
            Arrive();
            return;
        }
        TargetReached = false;
        IsMoving = true;
        _path.Clear();
        _path.Add(_body.position);
        for (var i = 0; i < path.Count; i++)
            _path.Add(path[i]);
        _walker.MoveWithPath(_path);
    }

    /// <summary>Places the character at the point with its rotation; with keepYPosition it keeps its own height.</summary>
    public void SetInPoint(Transform point, bool keepYPosition)
    {
        ArgumentNullException.ThrowIfNull(point);
        TeleportToPosition(point.position, keepYPosition);
        _turning = false;
        _body.rotation = point.rotation;
    }

    /// <summary>Places the character at once; the target counts as reached. No event.</summary>
    public void TeleportToPosition(Vector3 position, bool keepYPosition)
    {
        _turning = false;
        Stop();
        _body.position = keepYPosition ? new Vector3(position.X, _body.position.Y, position.Z) : position;
        Target = _body.position;
        TargetReached = true;
    }

    /// <summary>Stops at once, without an event.</summary>
    public void StopWalking() => Stop();

    /// <summary>Stops at once, without an event; the walk's arrival never comes, whatever the flag (there is no separate callback to keep).</summary>
    public void StopWalking(bool removeCallbacks) => Stop();

    /// <summary>Faces the rotation at once; a running turn stops.</summary>
    public void Rotate(Quaternion rotation)
    {
        _turning = false;
        _body.rotation = rotation;
    }

    /// <summary>Advances the turn toward the current leg; the owner calls it every frame.</summary>
    public void Tick(float deltaTime)
    {
        if (!_turning)
            return;
        _turnElapsed += deltaTime;
        if (_turnElapsed >= ROTATION_SPEED)
        {
            _turning = false;
            _body.rotation = _turnTo;
            return;
        }
        _body.rotation = Quaternion.Slerp(_turnFrom, _turnTo, _turnElapsed / ROTATION_SPEED);
    }

    /// <summary>
    /// Whether a walk from where the character stands can end at the point: the point lies on a room's floor (or
    /// its door step) and on a free spot of the walking grid joined to the character's own; a point on another
    /// storey needs only a free spot there. Without walking graphs every point can be walked to.
    /// </summary>
    public bool CanReachPosition(Vector3 position)
    {
        if (_navigation is null)
            return true;
        var offFloor = 0f;
        var toRoom = _navigation.RoomAt(position) ?? NearestRoomOnLevel(position, out offFloor);
        var toMask = toRoom is null ? 0 : _navigation.MaskOfRoom(toRoom);
        if (toMask == 0 || offFloor > REACH_MARGIN)
            return false;
        if (_navigation.Paths.GetNearest(position, toMask) is not { Walkable: true } end)
            return false;
        var fromRoom = _navigation.RoomAt(_body.position);
        if (fromRoom is null || _navigation.MaskOfRoom(fromRoom) != toMask)
            return true;
        var start = _navigation.Paths.GetNearest(_body.position, toMask);
        if (start is { Walkable: false } && start.Value.Graph is { } graph)
            start = graph.GetNearestWalkable(_body.position);
        return start is { } from && _navigation.Paths.IsPathPossible(from, end);
    }

    public void Dispose()
    {
        Stop();
        _walker.Release();
    }

    /// <summary>Walks to a random free spot of the room; false (and nothing moves) when the room has none.</summary>
    public bool GoToRoom(Dwellara.Home.Rooms.RoomController room)
    {
        ArgumentNullException.ThrowIfNull(room);
        if (!room.TryGetRandomPositionInRoom(out var spot))
            return false;
        GoToPosition(spot);
        return true;
    }

    /// <summary>
    /// Walks to the point; the completion comes on a later frame, also when the point cannot be reached: then it
    /// stands still and <see cref="TargetReached"/> stays false. A point on another storey is stepped to at once.
    /// </summary>
    public void GoToPosition(Vector3 target)
    {
        Stop();
        if (IsClose(_body.position, target))
        {
            Target = target;
            Arrive();
            return;
        }
        Target = target;
        TargetReached = false;
        IsMoving = true;
        _reachable = true;
        if (_navigation is null)
        {
            _straight[0] = _body.position;
            _straight[1] = target;
            _walker.MoveWithPath(_straight);
            return;
        }
        var request = ++_request;
        var fromRoom = _navigation.RoomAt(_body.position);
        var offFloor = 0f;
        var toRoom = _navigation.RoomAt(target) ?? NearestRoomOnLevel(target, out offFloor);
        var fromMask = fromRoom is null ? 0 : _navigation.MaskOfRoom(fromRoom);
        var toMask = toRoom is null ? 0 : _navigation.MaskOfRoom(toRoom);
        if (toMask == 0 || offFloor > REACH_MARGIN)
        {
            // Nowhere to walk: the walk ends where it stands, unreached.
            Refuse();
            return;
        }
        if (fromMask != toMask)
        {
            var landing = Snap(target, toMask);
            _straight[0] = landing;
            _straight[1] = landing;
            _walker.MoveWithPath(_straight);
            return;
        }
        _walker.SetGraphMask(toMask);
        _awaited = request;
        _walker.CalculatePath(_body.position, target, _onPath ??= OnPath);
    }

    private void OnPath(IReadOnlyList<Vector3> points)
    {
        if (_awaited != _request)
            return;
        if (IsClose(_body.position, Target))
        {
            _walker.ForceStopWalk();
            _reachable = true;
            Arrive();
        }
        else if (points.Count < 2)
            Refuse();
        else
            _walker.MoveWithPath(points);
    }

    // Ends the walk where it stands, on a later frame, with the target not reached.
    private void Refuse()
    {
        _reachable = false;
        _straight[0] = _body.position;
        _straight[1] = _body.position;
        _walker.MoveWithPath(_straight);
    }

    /// <summary>Places the character at once, without events; any walk or pending path is dropped.</summary>
    public void Teleport(Vector3 position, Quaternion? rotation = null)
    {
        Stop();
        _body.position = position;
        if (rotation is { } r)
        {
            _turning = false;
            _body.rotation = r;
        }
    }

    public void Stop()
    {
        _request++;
        _reachable = true;
        _walker.CancelRequests();
        _walker.ForceStopWalk();
        IsMoving = false;
    }

    /// <summary>Turns toward the new leg in <see cref="ROTATION_SPEED"/> seconds, about the vertical only; a leg straight up or down keeps the rotation.</summary>
    public void OnSegmentCompleted(Vector3 newDirection)
    {
        _turning = false;
        var flat = new Vector3(newDirection.X, 0f, newDirection.Z);
        if (flat.LengthSquared() < 1e-10f)
            return;
        _turnFrom = _body.rotation;
        _turnTo = Quat.LookRotation(Vector3.Normalize(flat));
        _turnElapsed = 0f;
        _turning = true;
    }

    public void OnPathCompleted()
    {
        if (!IsMoving)
            return;
        Arrive();
    }

    private void Arrive()
    {
        IsMoving = false;
        TargetReached = _reachable;
        _reachable = true;
        NavigationCompleted?.Invoke();
        _listener?.OnNavigationCompleted();
    }

    // The room whose floor is nearest the point (its storey's height counted), and how far the point lies off that floor.
    private string? NearestRoomOnLevel(Vector3 point, out float offFloor)
    {
        var below = new Vector3(point.X, point.Y, point.Z);
        string? best = null;
        offFloor = 0f;
        var bestDistance = float.MaxValue;
        if (_navigation is null)
            return null;
        foreach (var room in _navigation.RoomIds)
        {
            if (!_navigation.TryGetFloor(room, out var floor))
                continue;
            var cx = Math.Clamp(below.X, floor.MinX, floor.MaxX);
            var cz = Math.Clamp(below.Z, floor.MinZ, floor.MaxZ);
            var d = new Vector2(cx - below.X, cz - below.Z).LengthSquared() + MathF.Abs(_navigation.HeightOfRoom(room) - point.Y);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = room;
                offFloor = new Vector2(cx - below.X, cz - below.Z).Length();
            }
        }
        return best;
    }

    private Vector3 Snap(Vector3 point, int mask) =>
        _navigation!.Paths.GetNearest(point, mask) is { Walkable: true } node ? node.Position : point;
}
