using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Characters.Cameras;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Randomness;
using Dwellara.Game.Save;
using Dwellara.Home.Moving;
using Dwellara.Home.Rooms;

namespace Dwellara.Home.Houses;

/// <summary>One house: its view and the controllers of its rooms, built from the house object's rooms in their order.</summary>
public sealed class HouseController : IHouseCameraPoints
{
    private readonly HouseDynamicModel _model;
    private readonly IHouseView _view;
    private readonly IHouseDecorations _decorations;
    private readonly IRandom _random;
    private readonly Dictionary<string, RoomController> _rooms = new(StringComparer.Ordinal);
    private string? _defaultWall;
    private string? _defaultFloor;

    private readonly Dwellara.Home.RoomEditor.RoomEditorPositionCheckerService? _positions;

    /// <param name="positions">The overlap checker the rooms use for free spots and valid furniture; rooms without it use the pieces' boxes.</param>
    public HouseController(HouseDynamicModel model, IHouseView view, IHouseDecorations decorations, IRandom random,
        Dwellara.Home.RoomEditor.RoomEditorPositionCheckerService? positions = null)
    {
        _positions = positions;
        _model = model ?? throw new ArgumentNullException(nameof(model));
        _view = view ?? throw new ArgumentNullException(nameof(view));
        _decorations = decorations ?? throw new ArgumentNullException(nameof(decorations));
        _random = random ?? throw new ArgumentNullException(nameof(random));
    }

    public string Id => _model.TemplateId;

    public string? VehiclePrefab => _model.VehiclePrefab;

    public HouseDynamicModel Model => _model;

    public IHouseView View => _view;

    public void Initialize(Transform position, string? defaultWall, string? defaultFloor)
    {
        _defaultWall = defaultWall;
        _defaultFloor = defaultFloor;
        _view.Initialize(_model, position);
        _rooms.Clear();
        InitializeRoomsFromViewData();
    }

    public void Dispose()
    {
        _view.Dispose();
        foreach (var room in _rooms.Values)
            room.Dispose();
        _rooms.Clear();
    }

    public void Load(HousePersistentModel persistent) => _model.Load(persistent);

    public HousePersistentModel Save() => _model.Save();

    public int GetRoomCount() => _rooms.Count;

    public IReadOnlyDictionary<string, RoomController> GetRooms() => _rooms;

    public RoomController? GetRoom(string roomId) => _rooms.GetValueOrDefault(roomId);

    public void ShowVisual()
    {
        _view.ShowVisual();
        if (_rooms.Count == 0)
            InitializeRoomsFromViewData();
        foreach (var room in _rooms.Values)
            room.ShowVisual();
        _view.RefreshMaskPlanes();
    }

    public void HideVisual()
    {
        foreach (var room in _rooms.Values)
            room.HideVisual();
        _view.HideVisual();
    }

    public void SetPosition(Transform position) => _view.SetPosition(position);

    public void PlaceVehicle(VehicleController vehicle) => _view.PlaceVehicle(vehicle);

    public bool ShowEditMode(string roomId)
    {
        if (!_rooms.TryGetValue(roomId, out var edited))
            return false;
        foreach (var room in _rooms.Values)
            room.HideVisual();
        edited.ShowAsEditMode();
        _view.ShowEditMode();
        return true;
    }

    public void HideEditMode()
    {
        _view.HideEditMode();
        foreach (var room in _rooms.Values)
            room.ShowAsNormalMode();
    }

    /// <summary>Hides every room and gives the one to edit; null when the house has no such room.</summary>
    public RoomViewData? PrepareRoomForEdition(string roomId)
    {
        if (!_rooms.ContainsKey(roomId))
            return null;
        foreach (var room in _rooms.Values)
            room.HideVisual();
        return GetRoomViewData(roomId);
    }

    public RoomViewData? GetRoomViewData(string roomId) => _rooms.TryGetValue(roomId, out var room) ? room.GetViewData() : null;

    public Transform? GetNPCStartPoint() => _view.GetNPCStartPoint();
    public Transform? GetNPCPoint(string id) => _view.GetNPCPoint(id);
    public void ShowNPCPoint(string id) => _view.ShowNPCPoint(id);
    public void HideNPCPoint(string id) => _view.HideNPCPoint(id);
    public Transform? GetHouseEntryPoint() => _view.GetEntryPoint();
    public Transform? GetHouseExitPoint() => _view.GetExitPoint();
    public Transform? GetCameraPosition() => _view.GetCameraPosition();
    public Transform?[] GetStreetBoundPositions() => _view.GetStreetBoundPositions();
    public Dwellara.Game.DayCycle.DayCycleFXViewData?[] GetDayNightFX() => _view.GetDayNightFX();
    public void OpenDoor() => _view.OpenDoor();
    public void CloseDoor() => _view.CloseDoor();

    /// <summary>
    /// A room drawn with equal chances: r in [0, 1] against thresholds 1/n, 2/n, ...; a draw past the last
    /// threshold (rounding, with many rooms) gives the last room.
    /// </summary>
    public string? GetRandomRoomId()
    {
        if (_rooms.Count == 0)
            return null;
        var r = _random.Range(0f, 1f);
        var step = 1f / _rooms.Count;
        var threshold = step;
        string? last = null;
        foreach (var id in _rooms.Keys)
        {
            last = id;
            if (threshold >= r)
                return id;
            threshold += step;
        }
        return last;
    }

    public RoomController? GetRandomRoom() => GetRandomRoomId() is { } id ? _rooms[id] : null;

    public Vector3 GetRandomRoomPoint() => GetRandomRoom()?.GetRoomPointPosition() ?? Vector3.Zero;

    public Vector3 GetRandomPositionInRoom(string roomId)
    {
        var room = _rooms[roomId];
        return room.TryGetRandomPositionInRoom(out var position) ? position : room.GetRoomPointPosition();
    }

    public Vector3 GetRoomPivotPosition(string roomId) => _rooms[roomId].GetRoomPivotPosition();

    /// <summary>A free piece of a random room (a character can use it now), or null.</summary>
    public Dwellara.Home.Decorations.DecorationController? GetFreeDecoration() => GetRandomRoom()?.GetRandomFreeDecoration();

    /// <summary>A random free piece of the room; false and null when it has none (or the house lacks the room).</summary>
    public bool TryGetFreeDecorationOnRoom(string roomId, out Dwellara.Home.Decorations.DecorationController? decoration)
    {
        decoration = _rooms.TryGetValue(roomId, out var room) ? room.GetRandomFreeDecoration() : null;
        return decoration is not null;
    }

    /// <summary>The room's placement check of the piece; false when the house lacks the room.</summary>
    public bool IsFurnitureInValidPosition(string roomId, string dynamicId) =>
        _rooms.TryGetValue(roomId, out var room) && room.IsFurnitureInValidPosition(dynamicId);

    /// <summary>Moves the room's furniture with the room and sends what then overlaps to storage.</summary>
    public void RelocateRoomDecoration(string roomId, Vector3 oldRoomPosition) => _rooms[roomId].RelocateDecoration(oldRoomPosition);

    public void AddDecorationToRoom(string roomId, string dynamicId) => _rooms[roomId].AddDecoration(dynamicId);

    /// <summary>The room's floor takes the covering at once; returns the covering it had.</summary>
    public string? ReplaceRoomFloor(string roomId, string floorDynamicId) => _rooms[roomId].ReplaceFloor(floorDynamicId);

    /// <summary>The room's walls take the covering at once; returns the covering they had.</summary>
    public string? ReplaceRoomWalls(string roomId, string wallsDynamicId) => _rooms[roomId].ReplaceWalls(wallsDynamicId);

    /// <summary>The first room whose floor or walls are the covering, in the house's room order; null when none is.</summary>
    public string? GetRoomUsingCovering(string dynamicId)
    {
        foreach (var id in GetRoomOrder())
        {
            if (_rooms.TryGetValue(id, out var room) && (room.Model.floorId == dynamicId || room.Model.wallsId == dynamicId))
                return id;
        }
        return null;
    }

    public void RefreshDecorationPlacementsInRoom(string roomId) => _rooms[roomId].RefreshDecorationPlacements();

    /// <summary>The first room holding the decoration sends it to storage; false when no room holds it.</summary>
    public bool RemoveDecoration(string dynamicId)
    {
        foreach (var room in _rooms.Values)
        {
            if (room.HasDecoration(dynamicId))
                return room.RemoveDecoration(dynamicId);
        }
        return false;
    }

    public void SetDecorationMaterials()
    {
        foreach (var room in _rooms.Values)
            room.SetDecorationMaterials();
    }

    public void EmptyHouseRooms()
    {
        foreach (var room in _rooms.Values)
            room.EmptyRoom();
    }

    public void EmptyRoom(string roomId)
    {
        if (_rooms.TryGetValue(roomId, out var room))
            room.EmptyRoom();
    }

    public void AddNewRoomToHouse(RoomController roomController, RoomDynamicModel roomModel)
    {
        ArgumentNullException.ThrowIfNull(roomController);
        ArgumentNullException.ThrowIfNull(roomModel);
        if (_rooms.ContainsKey(roomController.Id))
            return;
        _rooms[roomController.Id] = roomController;
        _model.AddRoom(roomModel);
    }

    /// <summary>Each room object becomes a room controller over the saved room of its id, or over a new room with the defaults.</summary>
    private void InitializeRoomsFromViewData()
    {
        foreach (var viewData in _view.GetRooms())
        {
            if (string.IsNullOrEmpty(viewData.roomId))
                continue;
            var model = _model.GetRoom(viewData.roomId)
                        ?? new RoomDynamicModel(viewData.roomId) { floorId = _defaultFloor, wallsId = _defaultWall };
            var controller = new RoomController(model, new RoomView(viewData), _decorations, _random, _positions);
            controller.Initialize();
            AddNewRoomToHouse(controller, model);
        }
    }

    /// <summary>The room objects' ids in the house object's order (the editor's previous and next).</summary>
    public IReadOnlyList<string> GetRoomOrder()
    {
        var order = new List<string>();
        foreach (var viewData in _view.GetRooms())
        {
            if (!string.IsNullOrEmpty(viewData.roomId))
                order.Add(viewData.roomId);
        }
        return order;
    }
}
