using System;
using System.Linq;
using System.Numerics;
using Dwellara.Characters.Animation;
using Dwellara.Characters.Customization;
using Dwellara.Characters.Movement;
using Dwellara.Characters.Views;
using Dwellara.Engine.Randomness;
using Dwellara.Home.Houses;
using Dwellara.Home.Rooms;

using Dwellara.Home.Decorations;

namespace Dwellara.Characters.Behaviours;

/// <summary>The operations the behaviour graph's actions call, over the character's movement and the house.</summary>
public sealed class CharacterBehaviourController
{
    private readonly HouseSystem _houseSystem;
    private readonly ICharacterWorld _world;
    private readonly IRandom _random;
    private CharacterMovementController? _movement;
    private CharacterViewData? _viewData;
    private CharacterBehaviourFSM? _fsm;
    private CharacterAnimationController? _animation;
    private CharacterHouseController? _house;
    private DwellaraCustomizationController? _look;
    private string? _selectedDecoration;
    private string? _selectedRoom;
    private Vector3 _besideDecoration;
    private bool _onDecoration;
    private bool _isInitialized;

    public CharacterBehaviourController(HouseSystem houseSystem, ICharacterWorld world, IRandom random)
    {
        _houseSystem = houseSystem ?? throw new ArgumentNullException(nameof(houseSystem));
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _random = random ?? throw new ArgumentNullException(nameof(random));
    }

    /// <summary>Whether the character is at work: it decides the clothes and the state reported to the graph.</summary>
    public bool isAtWork;

    public CharacterMovementController Movement => _movement ?? throw new InvalidOperationException("The behaviour is not initialised.");

    public CharacterBehaviourFSM FSM => _fsm ?? throw new InvalidOperationException("The behaviour is not initialised.");

    public ICharacterWorld World => _world;

    public IRandom Random => _random;

    public bool IsInitialized => _isInitialized;

    public string? SelectedDecoration => _selectedDecoration;

    /// <summary>Rooms entered, in order, for the day's story and the checks.</summary>
    public event Action<string>? RoomVisited;

    public CharacterAnimationController? Animation => _animation;

    /// <summary>The van and the doors.</summary>
    public CharacterHouseController House => _house ?? throw new InvalidOperationException("The behaviour is not initialised.");

    public void Initialize(CharacterViewData viewData, CharacterMovementController movement, CharacterAnimationController? animation = null,
        DwellaraCustomizationController? look = null)
    {
        if (_isInitialized)
            return;
        _animation = animation;
        _look = look;
        _viewData = viewData ?? throw new ArgumentNullException(nameof(viewData));
        _movement = movement ?? throw new ArgumentNullException(nameof(movement));
        _movement.Initialize();
        _movement.NavigationCompleted += OnNavigationCompleted;
        _fsm = viewData.CharacterFsm ?? throw new InvalidOperationException("The character has no behaviour graph.");
        _fsm.Initialize(this);
        _house = new CharacterHouseController(_houseSystem, viewData, _movement, _fsm);
        _isInitialized = true;
    }

    public void Dispose()
    {
        if (!_isInitialized)
            return;
        _selectedDecoration = null;
        _movement!.NavigationCompleted -= OnNavigationCompleted;
        _movement.Dispose();
        _fsm!.Disable();
        _isInitialized = false;
    }

    public void Tick(float deltaTime)
    {
        if (_isInitialized)
            _fsm!.Tick(deltaTime);
    }

    public void StopThinking()
    {
        if (!_isInitialized)
            return;
        DeselectDecoration();
        _movement!.Stop();
        _viewData!.HideVisuals();
        _fsm!.Disable();
    }

    /// <summary>Starts the graph over; at home and not at work, a van left on the road by a stopped ride is parked again.</summary>
    public void StartThinking()
    {
        if (!_isInitialized)
            return;
        _house!.LeaveVehicle();
        if (!isAtWork && _world.CurrentMode == Dwellara.Game.Ports.eGameMode.HOUSE)
            _house.SetVehicleOnScene();
        _fsm!.Enable();
    }

    /// <summary>Walks to a random free spot of a random room; arrives at once when there is no room or spot.</summary>
    public void GoToRoom()
    {
        var house = _houseSystem.GetCurrentHouse();
        var rooms = house?.GetRooms().Values.ToList();
        if (rooms is null || rooms.Count == 0 || !Movement.GoToRoom(rooms[_random.Range(0, rooms.Count)]))
            FSM.SendEvent(CharacterBehaviourFSM.NAVIGATION_COMPLETED_ID);
    }

    public void GoToHouseExit() => GoToPoint(_houseSystem.GetCurrentHouse()?.GetHouseExitPoint()?.position);

    public void GoToHouseEntry() => GoToPoint(_houseSystem.GetCurrentHouse()?.GetHouseEntryPoint()?.position);

    /// <summary>Picks a piece of furniture of a random room to use.</summary>
    public void SelectDecoration()
    {
        var house = _houseSystem.GetCurrentHouse();
        var candidates = house?.GetRooms().Values.SelectMany(r => r.Decorations.Keys.Select(id => (Room: r, Id: id))).ToList();
        if (candidates is null || candidates.Count == 0)
        {
            _selectedDecoration = null;
            FSM.SendEvent(CharacterBehaviourFSM.DECORATION_NULL_ID);
            return;
        }
        var pick = candidates[_random.Range(0, candidates.Count)];
        _selectedDecoration = pick.Id;
        _selectedRoom = pick.Room.Id;
        FSM.SendEvent(CharacterBehaviourFSM.DECORATION_SELECTED_ID);
    }

    /// <summary>Walks next to the chosen piece: to the free spot of its room closest to it.</summary>
    public void GoToDecoration()
    {
        var room = _selectedRoom is null ? null : _houseSystem.GetCurrentHouse()?.GetRoom(_selectedRoom);
        if (room is null || _selectedDecoration is null || !room.Decorations.TryGetValue(_selectedDecoration, out var piece))
        {
            FSM.SendEvent(CharacterBehaviourFSM.NAVIGATION_COMPLETED_ID);
            return;
        }
        var corners = piece.GetCorners();
        var centre = corners.Length == 0 ? room.GetRoomPointPosition() : corners.Aggregate(Vector3.Zero, (a, c) => a + c) / corners.Length;
        GoToPoint(ClosestFreeSpot(room, centre));
    }

    public void DeselectDecoration()
    {
        StepOffDecoration();
        if (_selectedDecoration is null)
            return;
        _selectedDecoration = null;
        _fsm?.SendEvent(CharacterBehaviourFSM.DECORATION_DESELECTED_ID);
    }

    /// <summary>
    /// Uses the chosen piece: a bed is slept in (the character lies on it, along its length), anything else is worked
    /// at, facing it. The animation tells when the use starts and ends; without one it only starts.
    /// </summary>
    public void InteractWithDecoration()
    {
        var room = _selectedRoom is null ? null : _houseSystem.GetCurrentHouse()?.GetRoom(_selectedRoom);
        if (_animation is null || room is null || _selectedDecoration is null || !room.Decorations.TryGetValue(_selectedDecoration, out var piece))
        {
            FSM.SendEvent(CharacterBehaviourFSM.DECORATION_INTERACTION_STARTED_ID);
            return;
        }
        var (min, max) = Bounds(piece.GetCorners());
        var centre = (min + max) / 2f;
        var isBed = CharacterInteractions.IsBed(_selectedDecoration) || CharacterInteractions.IsBed(piece.ColliderName);
        var data = isBed ? CharacterInteractions.Sleep() : CharacterInteractions.Use();
        var body = Movement.Walker.transform;
        if (isBed)
        {
            _besideDecoration = body.position;
            _onDecoration = true;
            Movement.Teleport(new Vector3(centre.X, min.Y + (max.Y - min.Y) * FurnitureShapes.BedSurface, centre.Z), SleeperFacing(piece.GetCorners()));
        }
        else
        {
            var toward = new Vector3(centre.X - body.position.X, 0f, centre.Z - body.position.Z);
            if (toward.LengthSquared() > 1e-4f)
                body.rotation = Dwellara.Engine.Mathematics.Quat.LookRotation(Vector3.Normalize(toward));
        }
        _animation.StartInteraction(data);
    }

    /// <summary>Into the job's clothes with a little turn; "CLOTHES/CHANGED" follows the animation, or comes at once without one.</summary>
    public void PutOnWorkClothes()
    {
        isAtWork = true;
        _look?.PutOnWorkClothes();
        _viewData?.ParticlesController?.PlayParticles(CharacterParticlesController.CHANGE_CLOTHES_ID, false);
        if (_animation is null)
            FSM.SendEvent(CharacterBehaviourFSM.CLOTHES_CHANGED_ID);
        else
            _animation.PutWorkClothesAnimation();
    }

    /// <summary>Out of the van in the clothes of where it comes from: the job's at work, its own otherwise.</summary>
    public void ExitVehicle()
    {
        if (isAtWork)
            _look?.PutOnWorkClothes();
        else if (_look?.WorkAppearanceOn == true)
            _look.PutOffWorkClothes();
        House.ExitVehicle();
    }

    public void PutOffWorkClothes()
    {
        isAtWork = false;
        if (_look?.WorkAppearanceOn == true)
            _look.PutOffWorkClothes();
    }

    private void StepOffDecoration()
    {
        _animation?.ResetToIdle();
        if (!_onDecoration)
            return;
        _onDecoration = false;
        Movement.Teleport(_besideDecoration);
    }

    /// <summary>
    /// The turn of a sleeper on a bed whose box has these corners: along the bed's length, the head (which lies
    /// toward the figure's back) on the headboard's side, the bed's own +Z.
    /// </summary>
    public static Quaternion SleeperFacing(Vector3[] corners)
    {
        if (corners.Length < 2)
            return Quaternion.Identity;
        // Corners 0 and 1 differ in the box's z only.
        var length = corners[1] - corners[0];
        var toHead = new Vector3(length.X, 0f, length.Z);
        return toHead.LengthSquared() < 1e-6f
            ? Quaternion.Identity
            : Dwellara.Engine.Mathematics.Quat.LookRotation(-Vector3.Normalize(toHead));
    }

    private static (Vector3 Min, Vector3 Max) Bounds(Vector3[] corners)
    {
        if (corners.Length == 0)
            return (Vector3.Zero, Vector3.Zero);
        var min = corners[0];
        var max = corners[0];
        foreach (var c in corners)
        {
            min = Vector3.Min(min, c);
            max = Vector3.Max(max, c);
        }
        return (min, max);
    }

    /// <summary>Stands at the house's exit point, shown.</summary>
    public void ForceAtEntry()
    {
        PutOffWorkClothes();
        House.SetVehicleOnScene();
        _viewData!.ShowVisuals();
        if (_houseSystem.GetCurrentHouse()?.GetHouseExitPoint() is { } exit)
            Movement.Teleport(exit.position, exit.rotation);
        FSM.SendEvent(CharacterBehaviourFSM.STATE_FORCED_ID);
    }

    public void ForceOutsideScene()
    {
        Movement.Stop();
        House.SetVehicleOutsideScene();
        _viewData!.HideVisuals();
        FSM.SendEvent(CharacterBehaviourFSM.STATE_FORCED_ID);
    }

    private void GoToPoint(Vector3? point)
    {
        if (point is null)
        {
            FSM.SendEvent(CharacterBehaviourFSM.NAVIGATION_COMPLETED_ID);
            return;
        }
        Movement.GoToPosition(point.Value);
    }

    private static Vector3 ClosestFreeSpot(RoomController room, Vector3 centre)
    {
        if (room.GetFloorGrid() is not { } grid)
            return centre;
        var best = centre;
        var bestDistance = float.MaxValue;
        for (var x = 0; x < grid.width; x++)
        {
            for (var y = 0; y < grid.height; y++)
            {
                var cell = grid.CellToWorld(x, y);
                if (room.IsCovered(cell))
                    continue;
                var d = Vector3.DistanceSquared(cell, centre);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = cell;
                }
            }
        }
        return best;
    }

    private void OnNavigationCompleted()
    {
        if (Movement.CurrentRoom is { } room)
            RoomVisited?.Invoke(room);
        FSM.SendEvent(CharacterBehaviourFSM.NAVIGATION_COMPLETED_ID);
    }
}
