using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Characters.Behaviours;
using Dwellara.Characters.Views;
using Dwellara.Engine.Objects;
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

    private void WalkStraightTo(Vector3 point)
    {
        _path.Clear();
        _path.Add(point);
        _movement.MoveThroughPath(_path);
    }
}
