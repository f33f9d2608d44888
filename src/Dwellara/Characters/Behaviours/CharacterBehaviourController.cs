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
    private readonly Func<Dwellara.Home.Shop.ShopSystem?>? _shopSystem;
    private CharacterShopController? _shop;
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

    public CharacterBehaviourController(HouseSystem houseSystem, ICharacterWorld world, IRandom random, Func<Dwellara.Home.Shop.ShopSystem?>? shopSystem = null)
    {
        _shopSystem = shopSystem;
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

    /// <summary>The shop street's entry and stands.</summary>
    public CharacterShopController Shop => _shop ?? throw new InvalidOperationException("The behaviour is not initialised.");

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
        _shop = new CharacterShopController(_shopSystem ?? (() => null), _movement, _fsm);
        _shop.Initialize();
        _isInitialized = true;
    }

    public void Dispose()
    {
        if (!_isInitialized)
            return;
        _selectedController?.Deselect();
        _selectedController = null;
        _selectedDecoration = null;
        _shop?.Dispose();
        _movement!.NavigationCompleted -= OnNavigationCompleted;
        _movement.Dispose();
        _fsm!.Disable();
        _isInitialized = false;
    }

    public void Tick(float deltaTime)
    {
        if (!_isInitialized)
            return;
        _fsm!.Tick(deltaTime);
        _movement!.Tick(deltaTime);
    }

    public void StopThinking()
    {
        if (!_isInitialized)
            return;
        DeselectDecoration();
        _shop!.ForgetDisplay();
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

    /// <summary>
    /// Walks to a random free spot of the room the camera shows; "NAVIGATION/COMPLETED" at once when there is no
    /// spot or it cannot be reached from where the character stands.
    /// </summary>
    public void GoToRoom()
    {
        if (House.GetRoomPosition() is not { } spot || !Movement.CanReachPosition(spot))
        {
            FSM.SendEvent(CharacterBehaviourFSM.NAVIGATION_COMPLETED_ID);
            return;
        }
        Movement.GoToPosition(spot);
    }

    public void GoToHouseExit() => GoToPoint(_houseSystem.GetCurrentHouse()?.GetHouseExitPoint()?.position);

    public void GoToHouseEntry() => GoToPoint(_houseSystem.GetCurrentHouse()?.GetHouseEntryPoint()?.position);

    /// <summary>
    /// Picks a free piece (no one holds it and it has a point to be used at: never a rug or a wall piece) of the room
    /// the camera shows and takes it: the piece draws the point the character will use. The piece is kept only when
    /// the character can walk to that point and the point lies in the piece's own room; otherwise it is let go and
    /// "DECORATION/NULL" is sent, as when the room has no free piece.
    /// </summary>
    public void SelectDecoration()
    {
        _selectedDecoration = null;
        _selectedController = null;
        _selectedRoom = null;
        var house = _houseSystem.GetCurrentHouse();
        if (house is null || _houseSystem.GetRoomOnCameraFocus() is not { } roomId
            || !house.TryGetFreeDecorationOnRoom(roomId, out var piece) || piece is null)
        {
            FSM.SendEvent(CharacterBehaviourFSM.DECORATION_NULL_ID);
            return;
        }
        piece.Select();
        var data = piece.GetInteractData();
        var point = data?.characterPoint;
        var visual = piece.GetVisualObject();
        if (point is null || visual is null || house.GetRoom(roomId) is not { } room
            || !Movement.CanReachPosition(WalkTarget(room, data!))
            || !House.AreInSameRoom(point.position, visual.transform.position))
        {
            piece.Deselect();
            FSM.SendEvent(CharacterBehaviourFSM.DECORATION_NULL_ID);
            return;
        }
        _selectedController = piece;
        _selectedDecoration = piece.Model.DynamicId;
        _selectedRoom = roomId;
        FSM.SendEvent(CharacterBehaviourFSM.DECORATION_SELECTED_ID);
    }

    /// <summary>Walks to the chosen piece's point; to the free spot nearest it when the point takes the character onto the piece.</summary>
    public void GoToDecoration()
    {
        var room = _selectedRoom is null ? null : _houseSystem.GetCurrentHouse()?.GetRoom(_selectedRoom);
        if (room is null || _selectedDecoration is null || _selectedController?.GetInteractData() is not { characterPoint: not null } data
            || !room.Decorations.ContainsKey(_selectedDecoration))
        {
            FSM.SendEvent(CharacterBehaviourFSM.NAVIGATION_COMPLETED_ID);
            return;
        }
        GoToPoint(WalkTarget(room, data));
    }

    // Where the walk to a piece ends: its point for a use standing on the floor, else (a bed's blanket) beside it.
    private static Vector3 WalkTarget(RoomController room, Dwellara.Home.Decorations.InteractData data)
    {
        var point = data.characterPoint!.position;
        return data.keepCharacterYPos ? point : ClosestFreeSpot(room, point);
    }

    /// <summary>Lets the chosen piece go, when there is one; "DECORATION/DESELECTED" always.</summary>
    public void DeselectDecoration()
    {
        StepOffDecoration();
        _selectedController?.Deselect();
        _selectedController = null;
        _selectedDecoration = null;
        _selectedRoom = null;
        _fsm?.SendEvent(CharacterBehaviourFSM.DECORATION_DESELECTED_ID);
    }

    /// <summary>
    /// In the shop street: out of the work clothes, shown at the street's entry point turned as it is, the van off
    /// the scene, then "STATE_FORCED". Without a shown street the character is away, hidden, and nothing is sent.
    /// </summary>
    public bool ForceAtShopEntry()
    {
        PutOffWorkClothes();
        House.SetVehicleOutsideScene();
        if (Shop.GetShopEntryPoint() is not { } entry)
        {
            Movement.Stop();
            _viewData!.HideVisuals();
            return false;
        }
        _viewData!.ShowVisuals();
        Movement.SetInPoint(entry, false);
        FSM.SendEvent(CharacterBehaviourFSM.STATE_FORCED_ID);
        return true;
    }

    /// <summary>
    /// At the stand walked to: stands at its point and looks at it for the street's clip's length; the animation
    /// tells when that starts and ends, or the end comes at once without an animation, a stand or a clip.
    /// </summary>
    public void DoGenericShopInteraction()
    {
        if (_animation is null || !Shop.SetInDisplayInteractPoint() || Shop.GetShopInteractClip() is not { Length: > 0 } clipName)
        {
            FSM.SendEvent(CharacterBehaviourFSM.DECORATION_INTERACTION_ENDED_ID);
            return;
        }
        var clip = new Dwellara.Engine.Rendering.AnimationClip(clipName, CharacterInteractions.UseSeconds, true);
        _animation.PlaySimpleInteraction(clip, clip.length);
    }

    /// <summary>Leaves the stand: back to standing, "DECORATION/DESELECTED".</summary>
    public void DeselectDisplay()
    {
        _animation?.ResetToIdle();
        Shop.DeselectDisplay();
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
