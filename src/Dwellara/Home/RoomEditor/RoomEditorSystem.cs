using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Data.Statistics;
using Dwellara.Engine.Input;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Game.Events;
using Dwellara.Game.Status;
using Dwellara.Home.Decorations;
using Dwellara.Home.Editor;
using Dwellara.Home.Houses;
using Dwellara.Home.Rooms;
using Dwellara.Kernel.Messaging;

namespace Dwellara.Home.RoomEditor;

/// <summary>A room's placement grids and where pieces from storage start.</summary>
public class RoomEditorViewData : Behaviour
{
    public List<GridFromScreen> grids = new();
    public GridFromScreen? floorGrid;
    public GridFromScreen? wallGrid;

    /// <summary>The editing camera's zoom factor for this room.</summary>
    public float cameraZoom = 1f;

    /// <summary>Left, right, down and up markers around the room: the camera's bounds while it is edited.</summary>
    public Transform?[] boundPositions = Array.Empty<Transform?>();

    /// <summary>Where the editing camera stands and how it looks at the room.</summary>
    public Transform? cameraPosition;

    /// <summary>The centre of the grid's middle cell, where a piece from storage is put.</summary>
    public static Vector3 SpawnPointOf(GridFromScreen grid)
    {
        grid.Initialize();
        return grid.CellToWorld((grid.Size.x / 2, grid.Size.y / 2));
    }
}

/// <summary>
/// Furnishing the current house, one room at a time: pieces come out of storage onto the room's grids, are dragged,
/// rotated and sent back; leaving a room commits the pieces that stand validly and returns the rest.
/// </summary>
public sealed class RoomEditorSystem : IEditorEventListener
{
    public const string PLACEMENT_COUNT_STAT = "FURNITURE_PLACED_COUNT";
    public const string PlaceSound = "place_furniture";
    public const string SelectSound = "select_furniture";

    private readonly HouseSystem _houses;
    private readonly DecorationSystem _decorations;
    private readonly IHouseDecorations _pieces;
    private readonly StatusSystem _status;
    private readonly IStatisticsSystem _statistics;
    private readonly IMessageBus _bus;
    private readonly RoomEditorPositionCheckerService _positions;
    private readonly ILog? _log;
    private readonly Action<string>? _playSound;
    private readonly IRoomEditorCharacters? _characters;

    private readonly RoomEditorScreenDriverService _driver = new();
    private readonly RoomEditorGridCheckerService _grids = new();
    private RoomEditorShadowsChecker? _shadows;
    private EditorController? _editor;
    private readonly Dictionary<string, DecorationDynamicModel> _tempDecorations = new();
    private RoomEditorViewData? _editorViewData;
    private string? _currentRoomId;
    private DecorationDynamicModel? _selectedDecoration;
    private bool _isInitialized;

    public RoomEditorSystem(HouseSystem houses, DecorationSystem decorations, IHouseDecorations pieces, StatusSystem status,
        IStatisticsSystem statistics, IMessageBus bus, RoomEditorPositionCheckerService positions, ILog? log = null, Action<string>? playSound = null,
        IRoomEditorCharacters? characters = null)
    {
        _characters = characters;
        _houses = houses ?? throw new ArgumentNullException(nameof(houses));
        _decorations = decorations ?? throw new ArgumentNullException(nameof(decorations));
        _pieces = pieces ?? throw new ArgumentNullException(nameof(pieces));
        _status = status ?? throw new ArgumentNullException(nameof(status));
        _statistics = statistics ?? throw new ArgumentNullException(nameof(statistics));
        _bus = bus ?? throw new ArgumentNullException(nameof(bus));
        _positions = positions ?? throw new ArgumentNullException(nameof(positions));
        _log = log;
        _playSound = playSound;
    }

    public Camera? Camera { get; set; }

    /// <summary>The world camera's controller: the room's bounds, zoom and the swipe lock while editing.</summary>
    public Dwellara.Characters.Cameras.CameraController? CameraController { get; set; }

    /// <summary>The editor's screen, when the scene has one.</summary>
    public IRoomEditorScreen? Screen { get; set; }

    /// <summary>The looks a piece takes while selected or misplaced.</summary>
    public RoomEditorMaterialLibrary Materials { get; set; } = RoomEditorMaterialLibrary.Create();

    /// <summary>Pieces are put on this layer, so that a tap's ray finds them and not the room's own volume.</summary>
    public const string DecorationLayerName = "GameDecoration";

    public int DecorationLayer { get; set; } = LayerMask.GetMask(DecorationLayerName);

    public int CollisionLayer { get; set; } = Engine.Physics.Physics.AllLayers;

    public bool EditorActive { get; private set; }

    public string? CurrentRoomId => _currentRoomId;

    public EditorController? Editor => _editor;

    public RoomEditorGridCheckerService Grids => _grids;

    public RoomEditorFilterController? FilterController { get; private set; }

    public DecorationDynamicModel? SelectedDecoration => _selectedDecoration;

    public IReadOnlyCollection<string> TemporaryIds => _tempDecorations.Keys;

    public void Initialize()
    {
        if (_isInitialized)
            return;
        _driver.Initialize(Camera, DecorationLayer);
        _positions.Initialize(CollisionLayer);
        _grids.Initialize(_driver);
        _shadows = new RoomEditorShadowsChecker(_grids);
        FilterController = new RoomEditorFilterController(_decorations);
        _editor = new EditorController(_driver, _grids, _positions, this, _log);
        _tempDecorations.Clear();
        EditorActive = false;
        _houses.MoveShadows = SetShadowsAfterMove;
        _isInitialized = true;
    }

    public void Dispose()
    {
        if (_isInitialized)
            DisableEditor();
        _isInitialized = false;
        EditorActive = false;
    }

    public void EnableEditor(string? roomId = null)
    {
        if (!_isInitialized || EditorActive)
            return;
        // The character steps out of the way while the rooms are furnished.
        _characters?.StepAside();
        _currentRoomId = roomId ?? _houses.GetRoomOnCameraFocus();
        BeginRoomEdition();
        EditorActive = true;
    }

    public void DisableEditor()
    {
        if (!EditorActive)
            return;
        FinishRoomEdition();
        _houses.HideEditMode();
        if (CameraController?.Bounded is not null)
        {
            CameraController.ChangeBoundsToHouse(tweenCamera: true);
            CameraController.EnableZoom();
            CameraController.EnableMovement();
        }
        EditorActive = false;
        _currentRoomId = null;
        _characters?.StepBack();
    }

    public void EditPreviousRoom() => SwitchRoom(_houses.GetPreviousRoomId(_currentRoomId ?? ""));

    public void EditNextRoom() => SwitchRoom(_houses.GetNextRoomId(_currentRoomId ?? ""));

    private void SwitchRoom(string? roomId)
    {
        if (!EditorActive)
            return;
        FinishRoomEdition();
        _currentRoomId = roomId;
        BeginRoomEdition();
    }

    private void BeginRoomEdition()
    {
        if (_currentRoomId is null)
            return;
        var room = _houses.PrepareRoomForEdition(_currentRoomId);
        _editorViewData = room?.GetComponent<RoomEditorViewData>();
        if (_editorViewData is not null)
        {
            _grids.SetGridList(_editorViewData.grids);
            _grids.ShowGrids();
        }
        _houses.ShowEditMode(_currentRoomId);
        foreach (var piece in PiecesOfRoom(_currentRoomId))
            GetFurnitureEditorElement(piece);
        _editor!.StartEditing();
        if (_editorViewData is not null && CameraController?.Bounded is not null)
        {
            CameraController.ChangeBoundsAndMove(_editorViewData.boundPositions, _editorViewData.cameraPosition);
            CameraController.ChangeZoom(_editorViewData.cameraZoom);
            CameraController.DisableZoom();
        }
    }

    private void FinishRoomEdition()
    {
        _editor!.EndEditing();
        if (_currentRoomId is null)
            return;
        // The selection goes first, so a piece dragged into an invalid pose is put back on its last valid one.
        _editor.SelectElement(null);
        var house = _houses.GetCurrentHouse();
        foreach (var model in new List<DecorationDynamicModel>(_tempDecorations.Values))
        {
            var element = ElementOf(model.DynamicId);
            if (element is not null && element.ValidPosition && house is not null)
            {
                house.AddDecorationToRoom(_currentRoomId, model.DynamicId);
                _tempDecorations.Remove(model.DynamicId);
            }
            else
            {
                ReturnDecorationToStorage(model);
            }
        }
        house?.RefreshDecorationPlacementsInRoom(_currentRoomId);
        _grids.HideGrids();
        _tempDecorations.Clear();
        _editorViewData = null;
    }

    /// <summary>Takes a piece out of storage onto the middle of the room's floor or wall grid, selected.</summary>
    public bool TryAddDecorationToTempRoom(string dynamicId)
    {
        if (!EditorActive || _currentRoomId is null || _editorViewData is null || !_decorations.IsDecorationInStorage(dynamicId))
            return false;
        var model = _decorations.GetDecorationDynamicModel(dynamicId)!;
        var onWall = DecorationHouseDecorations.IsWallPiece(model);
        var grid = onWall ? _editorViewData.wallGrid : _editorViewData.floorGrid;
        if (grid is null)
            return false;
        var room = _houses.GetRoomViewData(_currentRoomId)!;
        // The spot is kept in the room's own coordinates.
        model.roomId = _currentRoomId;
        model.position = room.transform.InverseTransformPoint(RoomEditorViewData.SpawnPointOf(grid));
        model.rotation = Quaternion.Identity;
        var piece = _pieces.GetOrCreatePiece(dynamicId, room);
        if (piece is null)
        {
            model.roomId = DecorationSystem.STORAGE_ROOM_ID;
            return false;
        }
        var element = GetFurnitureEditorElement(piece)!;
        element.placement = onWall ? eFurniturePlacement.WALL : eFurniturePlacement.FLOOR;
        // A wall piece hangs upright with its face out along the wall's normal.
        if (onWall)
            element.SetNormal(grid.GetNormalVector());
        _pieces.StorePlacement(dynamicId);
        _editor!.SelectCurrentGrid(grid);
        _tempDecorations[dynamicId] = model;
        _editor.SelectElement(element);
        if (!element.ValidPosition)
            _editor.SearchForValidPositionInCurrentGrid();
        _status.AddStatusPoints(AreaOf(model), model.StatusPoints);
        _statistics.AddInt(PLACEMENT_COUNT_STAT, 1);
        _bus.Notify(new DecorationPlacedEvent(model.StaticId));
        _playSound?.Invoke(PlaceSound);
        return true;
    }

    public const string ReplaceSound = "dialog_appear";

    /// <summary>Covers the edited room's floor with an owned floor covering; false for an id that is not one.</summary>
    public bool TryReplaceFloor(string dynamicId) => TryReplaceCovering(dynamicId, Game.GameData.DecorationStaticModel.eDecorationType.FLOOR);

    /// <summary>Covers the edited room's walls with an owned wall covering; false for an id that is not one.</summary>
    public bool TryReplaceWalls(string dynamicId) => TryReplaceCovering(dynamicId, Game.GameData.DecorationStaticModel.eDecorationType.WALL);

    /// <summary>
    /// The room takes the covering at once; it counts as placed (with its status points) while some room of the house
    /// uses it, and the covering it replaced goes back to storage when no room uses that one any more.
    /// </summary>
    private bool TryReplaceCovering(string dynamicId, Game.GameData.DecorationStaticModel.eDecorationType type)
    {
        if (!EditorActive || _currentRoomId is null || _decorations.GetDecorationDynamicModel(dynamicId) is not { } model
            || model.DecorationType != type || _houses.GetCurrentHouse() is not { } house || house.GetRoom(_currentRoomId) is null)
            return false;
        var old = type == Game.GameData.DecorationStaticModel.eDecorationType.FLOOR
            ? house.ReplaceRoomFloor(_currentRoomId, dynamicId)
            : house.ReplaceRoomWalls(_currentRoomId, dynamicId);
        if (model.InStorage)
            SetCoveringRoom(model, _currentRoomId);
        if (old != dynamicId && _decorations.GetDecorationDynamicModel(old) is { InStorage: false } replaced)
            SetCoveringRoom(replaced, house.GetRoomUsingCovering(replaced.DynamicId) ?? DecorationSystem.STORAGE_ROOM_ID);
        _playSound?.Invoke(ReplaceSound);
        Screen?.RefreshContent();
        return true;
    }

    private void SetCoveringRoom(DecorationDynamicModel model, string roomId)
    {
        var wasStored = model.InStorage;
        model.roomId = roomId;
        if (wasStored && !model.InStorage)
            _status.AddStatusPoints(AreaOf(model), model.StatusPoints);
        else if (!wasStored && model.InStorage)
            _status.RemoveStatusPoints(AreaOf(model), model.StatusPoints);
    }

    /// <summary>Runs a save with the temporary pieces written as in storage, then puts them back in the room.</summary>
    public void WithTemporaryInStorage(Action save)
    {
        ArgumentNullException.ThrowIfNull(save);
        var rooms = new List<(DecorationDynamicModel model, string room)>();
        foreach (var model in _tempDecorations.Values)
        {
            rooms.Add((model, model.roomId));
            model.roomId = DecorationSystem.STORAGE_ROOM_ID;
        }
        try
        {
            save();
        }
        finally
        {
            foreach (var (model, room) in rooms)
                model.roomId = room;
        }
    }

    public void TryReturnDecorationToStorage(string dynamicId)
    {
        if (_decorations.GetDecorationDynamicModel(dynamicId) is { } model)
            ReturnDecorationToStorage(model);
    }

    public void ReturnSelectedDecorationToStorage()
    {
        if (_selectedDecoration is { } model)
        {
            ReturnDecorationToStorage(model);
            _playSound?.Invoke(PlaceSound);
        }
        Screen?.ShowBaseContent(Game.GameData.DecorationStaticModel.eDecorationType.FURNITURE);
    }

    private void ReturnDecorationToStorage(DecorationDynamicModel model)
    {
        if (model.InStorage)
            return;
        _tempDecorations.Remove(model.DynamicId);
        if (ReferenceEquals(_selectedDecoration, model))
            _selectedDecoration = null;
        _status.RemoveStatusPoints(AreaOf(model), model.StatusPoints);
        var house = _houses.GetCurrentHouse();
        if (house is null || !house.RemoveDecoration(model.DynamicId))
            _pieces.ReturnToStorage(model.DynamicId);
        Screen?.RefreshContent();
        _editor?.SelectElement(null);
    }

    public void Rotate(float degrees) => _editor?.Rotate(degrees);

    /// <summary>
    /// The editor's keys while it is on: the arrows change room, W, A, S and D move the selected piece a cell back,
    /// left, forward and right on its grid (up and down on a wall), Q and R turn a floor piece a quarter left or
    /// right, Delete sends the selected piece to storage, Return drops the selection. False for Escape, which leaves.
    /// </summary>
    public bool HandleKeys()
    {
        if (!EditorActive)
            return false;
        if (Input.GetKeyDown(KeyCode.Escape))
            return false;
        if (_editor?.SelectedElement is not null && NudgeKeys() is var (right, up) && (right != 0 || up != 0))
            _editor.Nudge(right, up);
        else if (Input.GetKeyDown(KeyCode.LeftArrow))
            EditPreviousRoom();
        else if (Input.GetKeyDown(KeyCode.RightArrow))
            EditNextRoom();
        else if (_editor?.SelectedElement is FurnitureEditorElement { Placement: eFurniturePlacement.FLOOR } && Input.GetKeyDown(KeyCode.Q))
            Rotate(-90f);
        else if (_editor?.SelectedElement is FurnitureEditorElement { Placement: eFurniturePlacement.FLOOR } && Input.GetKeyDown(KeyCode.R))
            Rotate(90f);
        else if (Input.GetKeyDown(KeyCode.Delete))
            ReturnSelectedDecorationToStorage();
        else if (Input.GetKeyDown(KeyCode.Return))
            UnselectCurrentDecoration();
        return true;
    }

    private static (int Right, int Up) NudgeKeys() =>
        (Input.GetKeyDown(KeyCode.D) ? 1 : Input.GetKeyDown(KeyCode.A) ? -1 : 0, Input.GetKeyDown(KeyCode.W) ? 1 : Input.GetKeyDown(KeyCode.S) ? -1 : 0);

    public void UnselectCurrentDecoration() => _editor?.SelectElement(null);

    private bool SetShadowsAfterMove(string dynamicId, Dwellara.Home.Rooms.RoomController room) =>
        _decorations.GetDecorationDynamicModel(dynamicId) is { } model
        && room.GetViewData().gameObject.GetComponent<RoomEditorViewData>() is { } editorData
        && TrySetActiveShadows(model, editorData);

    /// <summary>The shadow sides of a piece on the grids of a room; false without a piece.</summary>
    public bool TrySetActiveShadows(DecorationDynamicModel decoration, RoomEditorViewData roomEditorViewData)
    {
        if (_shadows is null)
            return false;
        _grids.SetGridList(roomEditorViewData.grids);
        var done = TrySetShadows(decoration);
        if (_editorViewData is not null)
            _grids.SetGridList(_editorViewData.grids);
        return done;
    }

    private bool TrySetShadows(DecorationDynamicModel decoration)
    {
        if (ElementOf(decoration.DynamicId) is not { } element)
            return false;
        _pieces.SetActiveShadows(decoration.DynamicId, _shadows!.GetActiveShadows(element), save: true);
        return true;
    }

    /// <summary>The editor element on a piece's object, given one when it has none.</summary>
    public FurnitureEditorElement? GetFurnitureEditorElement(Moving.IGridElement? piece)
    {
        if (piece is not FurniturePiece { Object: var go } || !go.IsAlive())
            return null;
        var element = go.GetComponent<FurnitureEditorElement>();
        if (element is null)
        {
            element = go.AddComponent<FurnitureEditorElement>();
            element.dynamicId = go.name;
            element.type = TypeOf(_decorations.GetDecorationDynamicModel(go.name));
            // The piece's own mesh pieces take the editor's looks; its shadow strips keep theirs.
            if (go.GetComponent<DecorationViewData>()?.GetRendererList() is { } parts)
                element.renderers.AddRange(parts);
            else
                element.renderers.AddRange(go.GetComponentsInChildren<MeshRenderer>());
            element.placement = _decorations.GetDecorationDynamicModel(go.name) is { } owned && DecorationHouseDecorations.IsWallPiece(owned)
                ? eFurniturePlacement.WALL
                : eFurniturePlacement.FLOOR;
        }
        if (!element.editorReady)
        {
            var layer = LayerMask.NameToLayer(DecorationLayerName);
            if (layer >= 0)
                go.layer = layer;
            element.SetMaterials(Materials.defaultMaterial, Materials.selectedMaterial, Materials.invalidMaterial);
            element.Initialize(_playSound);
            element.editorReady = true;
        }
        return element;
    }

    /// <summary>The piece standing for a decoration, when it has one in the house.</summary>
    public Moving.IGridElement? PieceOf(string dynamicId) => _pieces.GetPiece(dynamicId);

    private FurnitureEditorElement? ElementOf(string dynamicId) => GetFurnitureEditorElement(_pieces.GetPiece(dynamicId));

    private IEnumerable<Moving.IGridElement> PiecesOfRoom(string roomId)
    {
        var room = _houses.GetCurrentHouse()?.GetRoom(roomId);
        return room is null ? Array.Empty<Moving.IGridElement>() : room.Decorations.Values;
    }

    private static FurnitureEditorElement.eFurnitureType TypeOf(DecorationDynamicModel? model)
    {
        if (model is null)
            return FurnitureEditorElement.eFurnitureType.STANDARD;
        if (model.FilterTypes.Contains(Game.GameData.DecorationStaticModel.eFilterType.CARPET))
            return FurnitureEditorElement.eFurnitureType.CARPET;
        if (model.FilterTypes.Contains(Game.GameData.DecorationStaticModel.eFilterType.WALL_DECO))
            return FurnitureEditorElement.eFurnitureType.WALL_DECO;
        return FurnitureEditorElement.eFurnitureType.STANDARD;
    }

    private string AreaOf(DecorationDynamicModel model) =>
        _decorations.TryGetSet(model.SetId, out var set) ? set.staticModel.area ?? "" : "";

    public void OnElementSelected(IEditorElement element)
    {
        if (element is not FurnitureEditorElement furniture)
            return;
        _selectedDecoration = _decorations.GetDecorationDynamicModel(furniture.DynamicId);
        if (_selectedDecoration is not null)
        {
            // The shadows go while the piece is held; the saved ones stay until it is put down.
            _pieces.SetActiveShadows(_selectedDecoration.DynamicId, new List<eShadowPosition>(), save: false);
            Screen?.ShowPlacementContent(_selectedDecoration);
        }
        CameraController?.DisableMovementAndStopInertia();
        _playSound?.Invoke(SelectSound);
    }

    public void OnElementUnselected(IEditorElement element)
    {
        if (element is not FurnitureEditorElement furniture)
            return;
        if (_selectedDecoration is { } selected && selected.DynamicId == furniture.DynamicId)
        {
            TrySetShadows(selected);
            _selectedDecoration = null;
        }
        Screen?.ShowBaseContent(Game.GameData.DecorationStaticModel.eDecorationType.FURNITURE);
        CameraController?.EnableMovement();
    }

    public void OnElementUnselectedWithoutPosition(IEditorElement element)
    {
        OnElementUnselected(element);
        if (element is FurnitureEditorElement furniture)
            TryReturnDecorationToStorage(furniture.DynamicId);
    }
}
