using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Characters.Behaviours;
using Dwellara.Characters.Views;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;
using Dwellara.Home.Houses;
using Dwellara.Home.Moving;

namespace Dwellara.Characters.Movement;

/// <summary>
/// The character's ride in the house's van: it walks out of the door to the van, gets in, and the van drives off;
/// coming back, the van drives in, the character gets out and walks to the door. Each step tells the behaviour
/// graph when it is done; without a van every step is done at once.
/// </summary>
public sealed class CharacterHouseController : IVehicleEventsListener
{
    private readonly HouseSystem _houseSystem;
    private readonly CharacterViewData _viewData;
    private readonly CharacterMovementController _movement;
    private readonly CharacterBehaviourFSM _fsm;
    private readonly List<Vector3> _path = new(1);
    private readonly Collider[] _roomsA = new Collider[8];
    private readonly Collider[] _roomsB = new Collider[8];
    private readonly int _ROOM_LAYER = LayerMask.GetMask("Room");

    /// <summary>The radius around a point within which a room's colliders count as its room.</summary>
    public const float RoomProbeRadius = 0.05f;

    /// <summary>How far below a point (a bed's blanket) its room's floor is looked for.</summary>
    public const float FloorProbeDepth = 3f;

    public CharacterHouseController(HouseSystem houseSystem, CharacterViewData viewData, CharacterMovementController movement, CharacterBehaviourFSM fsm)
    {
        _houseSystem = houseSystem ?? throw new ArgumentNullException(nameof(houseSystem));
        _viewData = viewData ?? throw new ArgumentNullException(nameof(viewData));
        _movement = movement ?? throw new ArgumentNullException(nameof(movement));
        _fsm = fsm ?? throw new ArgumentNullException(nameof(fsm));
    }

    /// <summary>The current house's van, when it has one in the scene.</summary>
    public VehicleController? Vehicle => _houseSystem.Vehicle is { } van && van.IsAlive() ? van : null;

    /// <summary>The character sits in the van.</summary>
    public bool InVehicle { get; private set; }

    public void SetVehicleOnScene() => Vehicle?.SetOnScene();

    /// <summary>No longer in the van, without getting out (the graph starts over).</summary>
    public void LeaveVehicle() => InVehicle = false;

    public void SetVehicleOutsideScene() => Vehicle?.SetOutsideScene();

    /// <summary>Straight from where it stands to the van's door.</summary>
    public void GoToVehicle()
    {
        if (Vehicle is not { } van)
        {
            _fsm.SendEvent(CharacterBehaviourFSM.NAVIGATION_COMPLETED_ID);
            return;
        }
        WalkStraightTo(van.GetEntryPosition());
    }

    /// <summary>Straight from the van's door to the house's door.</summary>
    public void GoToHouseDoor()
    {
        if (_houseSystem.GetCurrentHouse()?.GetHouseExitPoint() is not { } door)
        {
            _fsm.SendEvent(CharacterBehaviourFSM.NAVIGATION_COMPLETED_ID);
            return;
        }
        WalkStraightTo(door.position);
    }

    public void EnterVehicle()
    {
        _viewData.HideVisuals();
        InVehicle = true;
        Vehicle?.StartVehicleAnimation(true);
        _fsm.SendEvent(CharacterBehaviourFSM.VEHICLE_ENTERED_ID);
    }

    public void ExitVehicle()
    {
        var van = Vehicle;
        van?.StopVehicleAnimation();
        if (van is not null)
            _movement.Teleport(van.GetEntryPosition());
        InVehicle = false;
        _viewData.ShowVisuals();
        _fsm.SendEvent(CharacterBehaviourFSM.VEHICLE_EXITED_ID);
    }

    /// <summary>The van drives off the street; "NAVIGATION/COMPLETED" when it is gone.</summary>
    public void LeaveScene()
    {
        if (Vehicle is { } van)
            van.LeaveScene(this);
        else
            OnVehicleDestinationReached();
    }

    /// <summary>The van drives back to the house; "NAVIGATION/COMPLETED" when it stands there.</summary>
    public void ReturnToScene()
    {
        if (Vehicle is { } van)
            van.ReturnToScene(this);
        else
            OnVehicleDestinationReached();
    }

    public void OnVehicleDestinationReached() => _fsm.SendEvent(CharacterBehaviourFSM.NAVIGATION_COMPLETED_ID);

    /// <summary>
    /// A random free spot of the room the camera is focused on (a random room when it looks at none); none when the
    /// house has no such room or the room no free spot.
    /// </summary>
    public Vector3? GetRoomPosition()
    {
        var house = _houseSystem.GetCurrentHouse();
        if (house is null || _houseSystem.GetRoomOnCameraFocus() is not { } roomId || house.GetRoom(roomId) is not { } room)
            return null;
        return room.TryGetRandomPositionInRoom(out var spot) ? spot : null;
    }

    /// <summary>The current house's random room point; the house's origin without a house.</summary>
    public Vector3 GetRandomRoomPoint() => _houseSystem.GetCurrentHouse()?.GetRandomRoomPoint() ?? Vector3.Zero;

    /// <summary>
    /// Whether the two points lie in one room: some collider of the "Room" layer touches both, within
    /// <see cref="RoomProbeRadius"/> of each or as the floor straight below it.
    /// </summary>
    public bool AreInSameRoom(Vector3 pointA, Vector3 pointB)
    {
        var a = RoomsAt(pointA, _roomsA);
        var b = RoomsAt(pointB, _roomsB);
        for (var i = 0; i < a; i++)
        {
            for (var j = 0; j < b; j++)
            {
                if (ReferenceEquals(_roomsA[i], _roomsB[j]))
                    return true;
            }
        }
        return false;
    }

    private int RoomsAt(Vector3 point, Collider[] into)
    {
        var n = Physics.OverlapSphereNonAlloc(point, RoomProbeRadius, into, _ROOM_LAYER);
        if (n < into.Length && Physics.Raycast(point + new Vector3(0f, RoomProbeRadius, 0f), -Vector3.UnitY, out var hit, FloorProbeDepth, _ROOM_LAYER)
            && hit.collider is { } floor && Array.IndexOf(into, floor, 0, n) < 0)
            into[n++] = floor;
        return n;
    }

    private void WalkStraightTo(Vector3 point)
    {
        _path.Clear();
        _path.Add(point);
        _movement.MoveThroughPath(_path);
    }
}
