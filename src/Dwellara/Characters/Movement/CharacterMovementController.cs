using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Characters.UnitWalk;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Navigation;
using Dwellara.Engine.Objects;

namespace Dwellara.Characters.Movement;

/// <summary>
/// Walks a character to a point or into a room on the house's walking graphs. A point on another storey is reached
/// by stepping there at once (the house has no stairs to walk).
/// </summary>
public sealed class CharacterMovementController : IUnitWalkEvents
{
    private readonly UnitWalkController _walker;
    private readonly UnitWalkSystem _system;
    private readonly HouseNavigation _navigation;
    private readonly Transform _body;
    private int _request;

    public CharacterMovementController(UnitWalkController walker, UnitWalkSystem system, HouseNavigation navigation)
    {
        _walker = walker ?? throw new ArgumentNullException(nameof(walker));
        _system = system ?? throw new ArgumentNullException(nameof(system));
        _navigation = navigation ?? throw new ArgumentNullException(nameof(navigation));
        _body = walker.transform;
    }

    /// <summary>Raised once per walk when the character arrives, or at once when no path leads there.</summary>
    public event Action? NavigationCompleted;

    public bool IsMoving { get; private set; }

    public Vector3 Position => _body.position;

    public Vector3 Target { get; private set; }

    public string? CurrentRoom => _navigation.RoomAt(_body.position);

    public UnitWalkController Walker => _walker;

    public void Initialize()
    {
        _walker.Requester ??= new PathRequester(_navigation.Paths);
        _walker.Initialize(_system, _body, this, UnitWalkController.ENABLE_CURVE);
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

    /// <summary>Walks to the point; the completion comes on a later frame, also when the point cannot be reached.</summary>
    public void GoToPosition(Vector3 target)
    {
        Stop();
        Target = target;
        IsMoving = true;
        var request = ++_request;
        var fromRoom = _navigation.RoomAt(_body.position);
        var toRoom = _navigation.RoomAt(target) ?? NearestRoomOnLevel(target);
        var fromMask = fromRoom is null ? 0 : _navigation.MaskOfRoom(fromRoom);
        var toMask = toRoom is null ? 0 : _navigation.MaskOfRoom(toRoom);
        if (toMask == 0)
        {
            // Nowhere to walk: arrive where it stands.
            _walker.MoveWithPath(new[] { _body.position, _body.position });
            return;
        }
        if (fromMask != toMask)
        {
            var landing = Snap(target, toMask);
            _walker.MoveWithPath(new[] { landing, landing });
            return;
        }
        _walker.SetGraphMask(toMask);
        _walker.CalculatePath(_body.position, target, points =>
        {
            if (request != _request)
                return;
            if (points.Count < 2)
                _walker.MoveWithPath(new[] { _body.position, _body.position });
            else
                _walker.MoveWithPath(points);
        });
    }

    /// <summary>Places the character at once, without events; any walk or pending path is dropped.</summary>
    public void Teleport(Vector3 position, Quaternion? rotation = null)
    {
        Stop();
        _body.position = position;
        if (rotation is { } r)
            _body.rotation = r;
    }

    public void Stop()
    {
        _request++;
        _walker.CancelRequests();
        _walker.ForceStopWalk();
        IsMoving = false;
    }

    public void OnSegmentCompleted(Vector3 newDirection)
    {
        var flat = new Vector3(newDirection.X, 0f, newDirection.Z);
        if (flat.LengthSquared() > 1e-6f)
            _body.rotation = Quat.LookRotation(Vector3.Normalize(flat));
    }

    public void OnPathCompleted()
    {
        if (!IsMoving)
            return;
        IsMoving = false;
        NavigationCompleted?.Invoke();
    }

    private string? NearestRoomOnLevel(Vector3 point)
    {
        var below = new Vector3(point.X, point.Y, point.Z);
        string? best = null;
        var bestDistance = float.MaxValue;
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
            }
        }
        return best;
    }

    private Vector3 Snap(Vector3 point, int mask) =>
        _navigation.Paths.GetNearest(point, mask) is { Walkable: true } node ? node.Position : point;
}
