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
    private Dwellara.Home.Decorations.DecorationController? _selectedController;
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

    /// <summary>
    /// Picks a free piece of furniture (no one holds it and it has a point to be used at) of any room and takes it:
    /// the piece draws the point the character will use.
    /// </summary>
    public void SelectDecoration()
    {
        var house = _houseSystem.GetCurrentHouse();
        var candidates = house?.GetRooms().Values
            .SelectMany(r => r.GetFreeDecorationList().Select(c => (Room: r, Controller: c))).ToList();
        if (candidates is null || candidates.Count == 0)
        {
            _selectedDecoration = null;
            _selectedController = null;
            FSM.SendEvent(CharacterBehaviourFSM.DECORATION_NULL_ID);
            return;
        }
        var pick = candidates[_random.Range(0, candidates.Count)];
        pick.Controller.Select();
        _selectedController = pick.Controller;
        _selectedDecoration = pick.Controller.Model.DynamicId;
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
        // To the free spot nearest the piece's point of use (its middle when it has none).
        var corners = piece.GetCorners();
        var centre = corners.Length == 0 ? room.GetRoomPointPosition() : corners.Aggregate(Vector3.Zero, (a, c) => a + c) / corners.Length;
        if (_selectedController?.GetInteractData()?.characterPoint is { } point)
            centre = point.position;
        GoToPoint(ClosestFreeSpot(room, centre));
    }

    public void DeselectDecoration()
    {
        StepOffDecoration();
        _selectedController?.Deselect();
        _selectedController = null;
        if (_selectedDecoration is null)
            return;
        _selectedDecoration = null;
        _fsm?.SendEvent(CharacterBehaviourFSM.DECORATION_DESELECTED_ID);
    }

    /// <summary>
    /// Uses the chosen piece at the point it drew: a point that does not keep the character's height (a bed) takes the
    /// character onto it, turned as the point is; at any other the character faces the piece. The point's clips are
    /// played on the character and on the piece; the animation tells when the use starts and ends.
    /// </summary>
    public void InteractWithDecoration()
    {
        var room = _selectedRoom is null ? null : _houseSystem.GetCurrentHouse()?.GetRoom(_selectedRoom);
        var point = _selectedController?.GetInteractData();
        if (_animation is null || room is null || _selectedDecoration is null || point is null
            || !room.Decorations.TryGetValue(_selectedDecoration, out var piece))
        {
            FSM.SendEvent(CharacterBehaviourFSM.DECORATION_INTERACTION_STARTED_ID);
            return;
        }
        var body = Movement.Walker.transform;
        if (!point.keepCharacterYPos && point.characterPoint is { } onto)
        {
            _besideDecoration = body.position;
            _onDecoration = true;
            Movement.Teleport(onto.position, onto.rotation);
        }
        else
        {
            var (min, max) = Bounds(piece.GetCorners());
            var centre = (min + max) / 2f;
            var toward = new Vector3(centre.X - body.position.X, 0f, centre.Z - body.position.Z);
            if (toward.LengthSquared() > 1e-4f)
                body.rotation = Dwellara.Engine.Mathematics.Quat.LookRotation(Vector3.Normalize(toward));
        }
        _selectedController!.Interact();
        _animation.StartInteraction(CharacterInteractions.From(point));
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
