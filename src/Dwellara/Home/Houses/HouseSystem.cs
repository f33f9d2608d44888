using System;
using System.Collections.Generic;
using System.Globalization;
using Dwellara.Characters.Cameras;
using Dwellara.Data.Currency;
using Dwellara.Data.Goals;
using Dwellara.Data.Statistics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Randomness;
using Dwellara.Game.Careers;
using Dwellara.Game.Economy;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;
using Dwellara.Game.Status;
using Dwellara.Home.Moving;
using Dwellara.Home.Rooms;
using Dwellara.Home.World;
using Dwellara.Kernel.Messaging;
using Dwellara.Server.Assets;

namespace Dwellara.Home.Houses;

/// <summary>
/// The character's house progression: builds the local house from the working slot and shows it, answers which
/// house comes next and whether it is unlocked, buys the next house and moves the furniture into it, raises the
/// houses' call to action, and writes the house back into the slot. The area's houses, wall and floor are read from
/// the slot's career area.
/// </summary>
public sealed class HouseSystem : IHouseCallToAction, Dwellara.Game.DayCycle.IDayCycleFXSource
{
    public const string MaxLevelStatistic = "MAX_LEVEL";
    public const string HouseStatistic = "HOUSE";
    public const float RoomQueryDistance = 20f;

    private readonly IMessageBus _messageBus;
    private readonly IAssetProvider _assetProvider;
    private readonly DwellaraGameStaticModel _gameStaticModel;
    private readonly SlotSystem _slotSystem;
    private readonly ICurrencyController _currencyController;
    private readonly BonusSystem _bonusSystem;
    private readonly IStatisticsSystem _statisticsSystem;
    private readonly IGoalsSystem _goalsSystem;
    private readonly IHouseDecorations _decorations;
    private readonly IRandom _random;
    private readonly IHouseCamera? _cameraController;
    private readonly DecorationHouseMoveAdapter _decorationMoveAdapter;
    private readonly int _ROOM_LAYER;

    private IReadOnlyList<string> _areaHouses = Array.Empty<string>();
    private int _currentHouseIndex;
    private HouseController? _localHouse;
    private HouseController? _currentHouse;
    private VehicleController? _currentVehicle;
    private WorldViewData? _worldViewData;

    public HouseSystem(IMessageBus messageBus, IAssetProvider assetProvider, DwellaraGameStaticModel gameStaticModel, SlotSystem slotSystem,
        ICurrencyController currencyController, BonusSystem bonusSystem, IStatisticsSystem statisticsSystem, IGoalsSystem goalsSystem,
        IHouseDecorations decorations, IRandom random, IHouseCamera? cameraController = null, Dwellara.Engine.Logging.ILog? log = null,
        Dwellara.Home.RoomEditor.RoomEditorPositionCheckerService? positions = null)
    {
        _positions = positions;
        _messageBus = messageBus ?? throw new ArgumentNullException(nameof(messageBus));
        _assetProvider = assetProvider ?? throw new ArgumentNullException(nameof(assetProvider));
        _gameStaticModel = gameStaticModel ?? throw new ArgumentNullException(nameof(gameStaticModel));
        _slotSystem = slotSystem ?? throw new ArgumentNullException(nameof(slotSystem));
        _currencyController = currencyController ?? throw new ArgumentNullException(nameof(currencyController));
        _bonusSystem = bonusSystem ?? throw new ArgumentNullException(nameof(bonusSystem));
        _statisticsSystem = statisticsSystem ?? throw new ArgumentNullException(nameof(statisticsSystem));
        _goalsSystem = goalsSystem ?? throw new ArgumentNullException(nameof(goalsSystem));
        _decorations = decorations ?? throw new ArgumentNullException(nameof(decorations));
        _random = random ?? throw new ArgumentNullException(nameof(random));
        _cameraController = cameraController;
        _decorationMoveAdapter = new DecorationHouseMoveAdapter(decorations, log);
        _ROOM_LAYER = LayerMask.GetMask("Room");
    }

    private readonly Dwellara.Home.RoomEditor.RoomEditorPositionCheckerService? _positions;

    public bool IsInitialized => _localHouse is not null;

    /// <summary>How a piece kept through a move has its shadows chosen in its new room (the room editor sets it).</summary>
    public Func<string, Dwellara.Home.Rooms.RoomController, bool>? MoveShadows
    {
        get => _decorationMoveAdapter.SetShadows;
        set => _decorationMoveAdapter.SetShadows = value;
    }

    public int CurrentHouseIndex => _currentHouseIndex;

    public string LocalId => _localHouse?.Id ?? "";

    public VehicleController? Vehicle => _currentVehicle;

    public HouseController? GetCurrentHouse() => _currentHouse;

    public IReadOnlyList<string> AreaHouses => _areaHouses;

    private CareerAreaStaticModel? Area =>
        _slotSystem.SlotPersistentModel?.career?.areaId is { } areaId && _gameStaticModel.carrerAreas.TryGetValue(areaId, out var area) ? area : null;

    /// <summary>Builds and shows the local house of the working slot at the world's house position.</summary>
    public void Initialize(WorldViewData worldViewData)
    {
        _worldViewData = worldViewData ?? throw new ArgumentNullException(nameof(worldViewData));
        var slot = _slotSystem.SlotPersistentModel ?? throw new InvalidOperationException("There is no working slot.");
        var area = Area ?? throw new InvalidOperationException("The working slot has no career area.");
        _areaHouses = area.houses ?? new List<string>();
        var saved = slot.localHouse ?? throw new InvalidOperationException("The working slot has no house.");
        HouseWorldBuilder.RegisterMissing(Dwellara.Engine.Assets.AssetLibrary.Current.Templates, _gameStaticModel);
        var row = GetHouseStaticModel(saved.id ?? "") ?? throw new InvalidOperationException($"The house \"{saved.id}\" is not in the game data.");
        var house = CreateHouseController(row);
        house.Load(saved);
        house.Initialize(HousePosition, area.wall, area.floor);
        _localHouse = house;
        _currentHouseIndex = GetHouseIndex(house.Id);
        RefreshVehicleController(house);
        ShowHouse(house, tweenCamera: false);
    }

    public void Dispose()
    {
        _localHouse?.Dispose();
        _localHouse = null;
        _currentHouse = null;
        _cameraController?.RemoveBounds();
    }

    public void Save()
    {
        if (_localHouse is null || _slotSystem.SlotPersistentModel is not { } slot)
            return;
        slot.localHouse = _localHouse.Save();
    }

    public HouseStaticModel? GetHouseStaticModel(string houseId) => _gameStaticModel.houses.GetValueOrDefault(houseId);

    /// <summary>Position of the id in the area's list, from 0; the list's length when absent.</summary>
    public int GetHouseIndex(string houseId)
    {
        var index = 0;
        foreach (var id in _areaHouses)
        {
            if (id == houseId)
                break;
            index++;
        }
        return index;
    }

    public bool IsHouseUnlocked(string houseId) =>
        GetHouseStaticModel(houseId) is { } row && _statisticsSystem.GetInt(MaxLevelStatistic) >= row.levelRequired;

    public string GetNextHouseId() => _currentHouseIndex < _areaHouses.Count - 1 ? _areaHouses[_currentHouseIndex + 1] : "";

    /// <summary>Raises the houses' call to action once for each next house that becomes unlocked.</summary>
    public void CheckCTA()
    {
        if (_currentHouseIndex >= _areaHouses.Count - 1 || _slotSystem.SlotPersistentModel is not { } slot)
            return;
        var next = GetNextHouseId();
        if (IsHouseUnlocked(next) && next != slot.lastHouseCTA)
        {
            slot.lastHouseCTA = next;
            slot.houseCTA = true;
        }
    }

    /// <summary>There is a next house, it is unlocked and the money covers its price.</summary>
    public bool CanBuyNextHouse() => CanBuyNextHouse(out _);

    private bool CanBuyNextHouse([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out HouseStaticModel? row)
    {
        row = null;
        if (_localHouse is null || _currentHouseIndex >= _areaHouses.Count - 1)
            return false;
        var houseId = _areaHouses[_currentHouseIndex + 1];
        if (!IsHouseUnlocked(houseId) || GetHouseStaticModel(houseId) is not { } found)
            return false;
        row = found;
        return _currencyController.CanAffordMoneyPrice(_bonusSystem.GetHousePrice(found.price));
    }

    /// <summary>Buys the next house and moves into it with the furniture; false with nothing changed when it cannot.</summary>
    public bool BuyNewHouse()
    {
        if (!CanBuyNextHouse(out var row))
            return false;
        var amount = _bonusSystem.GetHousePrice(row.price);
        _currencyController.SpendMoney(amount);
        _currentHouseIndex++;
        var area = Area;
        var oldHouse = _localHouse!;
        _decorationMoveAdapter.SaveAllPositions(oldHouse);

        var newHouse = CreateHouseController(row);
        newHouse.Initialize(HousePosition, area?.wall, area?.floor);
        foreach (var roomId in new List<string>(oldHouse.GetRooms().Keys))
        {
            if (newHouse.GetRoom(roomId) is null)
                oldHouse.EmptyRoom(roomId);
        }
        var saved = oldHouse.Save();
        newHouse.Dispose();
        oldHouse.Dispose();
        newHouse.Load(saved);
        newHouse.Initialize(HousePosition, area?.wall, area?.floor);

        if (_currentVehicle.IsAlive())
        {
            _currentVehicle!.gameObject.SetActive(false);
            EngineObject.Destroy(_currentVehicle.gameObject);
        }
        _currentVehicle = null;
        RefreshVehicleController(newHouse);

        _currentHouse = newHouse;
        _decorationMoveAdapter.RestoreAllPositions(newHouse);
        newHouse.SetDecorationMaterials();
        ShowHouse(newHouse, tweenCamera: false);
        _decorationMoveAdapter.CheckAllPositions(newHouse);
        _localHouse = newHouse;
        _statisticsSystem.AddInt(HouseStatistic, 1);
        _messageBus.Notify(new HouseChangedEvent(_currentHouseIndex));
        var slotId = _slotSystem.SlotPersistentModel?.id ?? "";
        _goalsSystem.Reach(GetReachedHouseGoal(slotId, _currentHouseIndex));
        return true;
    }

    public static string GetReachedHouseGoal(string slotId, int houseIndex) =>
        Dwellara.Game.Careers.DwellaraGoalHelper.GetReachedHouseGoal(slotId, houseIndex);

    public void ShowCurrentHouse()
    {
        if (_currentHouse is not null)
            ShowHouse(_currentHouse, tweenCamera: true);
    }

    public void HideCurrentHouse() => _currentHouse?.HideVisual();

    /// <summary>The day and night effects of the house shown and its street.</summary>
    public Dwellara.Game.DayCycle.DayCycleFXViewData?[] GetDayNightFX() =>
        _currentHouse?.GetDayNightFX() ?? Array.Empty<Dwellara.Game.DayCycle.DayCycleFXViewData?>();

    public bool ShowEditMode(string roomId)
    {
        _currentVehicle?.gameObject.SetActive(false);
        return _currentHouse?.ShowEditMode(roomId) ?? false;
    }

    public void HideEditMode()
    {
        _currentHouse?.HideEditMode();
        _currentVehicle?.gameObject.SetActive(true);
    }

    public RoomViewData? PrepareRoomForEdition(string roomId) => _currentHouse?.PrepareRoomForEdition(roomId);

    public RoomViewData? GetRoomViewData(string roomId) => _currentHouse?.GetRoomViewData(roomId);

    /// <summary>The current house's room takes the floor covering; returns the one it had (null without a house).</summary>
    public string? ReplaceRoomFloor(string roomId, string floorDynamicId) => _currentHouse?.ReplaceRoomFloor(roomId, floorDynamicId);

    /// <summary>The current house's room takes the wall covering; returns the one it had (null without a house).</summary>
    public string? ReplaceRoomWalls(string roomId, string wallsDynamicId) => _currentHouse?.ReplaceRoomWalls(roomId, wallsDynamicId);

    /// <summary>A free piece of a random room of the current house, or null.</summary>
    public Dwellara.Home.Decorations.DecorationController? GetFreeDecoration() => _currentHouse?.GetFreeDecoration();

    public void OpenDoor() => _currentHouse?.OpenDoor();

    public void CloseDoor() => _currentHouse?.CloseDoor();

    /// <summary>The room the game camera looks at (a ray of 20 units along its forward on the "Room" layer), else a random room.</summary>
    public string? GetRoomOnCameraFocus()
    {
        if (_cameraController?.CameraTransform is { } camera
            && Physics.Raycast(camera.position, camera.forward, out var hit, RoomQueryDistance, _ROOM_LAYER)
            && hit.collider?.GetComponentInParent<RoomViewData>() is { roomId: { } roomId })
            return roomId;
        return _currentHouse?.GetRandomRoomId();
    }

    /// <summary>The room before, in the house object's order; the first wraps to the last, and an absent id gives the last.</summary>
    public string? GetPreviousRoomId(string roomId)
    {
        var order = _currentHouse?.GetRoomOrder() ?? Array.Empty<string>();
        if (order.Count == 0)
            return null;
        var index = IndexIn(order, roomId);
        return index == 0 || index >= order.Count ? order[^1] : order[index - 1];
    }

    /// <summary>The room after, in the house object's order; the last wraps to the first, and an absent id gives the first.</summary>
    public string? GetNextRoomId(string roomId)
    {
        var order = _currentHouse?.GetRoomOrder() ?? Array.Empty<string>();
        if (order.Count == 0)
            return null;
        var index = IndexIn(order, roomId);
        return index >= order.Count - 1 ? order[0] : order[index + 1];
    }

    public Transform?[]? GetStreetBoundPositions() => _currentHouse?.GetStreetBoundPositions();

    public Transform? GetCameraPosition() => _currentHouse?.GetCameraPosition();

    private static int IndexIn(IReadOnlyList<string> order, string roomId)
    {
        for (var i = 0; i < order.Count; i++)
        {
            if (order[i] == roomId)
                return i;
        }
        return order.Count;
    }

    private Transform HousePosition =>
        _worldViewData?.housePosition ?? _worldViewData?.transform ?? throw new InvalidOperationException("The house system is not initialised.");

    private HouseController CreateHouseController(HouseStaticModel row) =>
        new(new HouseDynamicModel(row), new HouseView(_assetProvider), _decorations, _random, _positions);

    private void RefreshVehicleController(HouseController house)
    {
        if (_currentVehicle.IsAlive() || string.IsNullOrEmpty(house.VehiclePrefab))
            return;
        var template = _assetProvider.ProvideResourceByName<VehicleController>(HouseWorldBuilder.VehicleName(house.VehiclePrefab), false, CleanType.ON_EXIT_SCENE);
        if (template is null)
            return;
        _currentVehicle = EngineObject.Instantiate(template);
        _currentVehicle.gameObject.SetActive(false);
    }

    private void ShowHouse(HouseController house, bool tweenCamera)
    {
        if (_currentHouse is not null && _currentHouse != house)
            _currentHouse.HideVisual();
        _currentHouse = house;
        house.ShowVisual();
        if (_currentVehicle.IsAlive())
            house.PlaceVehicle(_currentVehicle!);
        _cameraController?.ChangeBoundsToHouse(house, tweenCamera);
    }
}
