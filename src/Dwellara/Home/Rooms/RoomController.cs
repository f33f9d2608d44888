using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Randomness;
using Dwellara.Game.Save;
using Dwellara.Home.Dithering;
using Dwellara.Home.Moving;

namespace Dwellara.Home.Rooms;

/// <summary>
/// One room of the shown house: the furniture placed in it, normal and edit mode with the back wall's see-through
/// switch, a random free floor spot, and its saved form.
/// </summary>
public sealed class RoomController
{
    private readonly RoomDynamicModel _model;
    private readonly IRoomView _view;
    private readonly IHouseDecorations _decorations;
    private readonly IRandom _random;
    private readonly Dictionary<string, IGridElement> _pieces = new(StringComparer.Ordinal);
    private DecorationDitherController? _ditherController;

    private readonly Dwellara.Home.RoomEditor.RoomEditorPositionCheckerService? _positions;

    /// <param name="positions">Where characters and furniture may stand; without it the pieces' boxes decide.</param>
    public RoomController(RoomDynamicModel model, IRoomView view, IHouseDecorations decorations, IRandom random,
        Dwellara.Home.RoomEditor.RoomEditorPositionCheckerService? positions = null)
    {
        _positions = positions;
        _model = model ?? throw new ArgumentNullException(nameof(model));
        _view = view ?? throw new ArgumentNullException(nameof(view));
        _decorations = decorations ?? throw new ArgumentNullException(nameof(decorations));
        _random = random ?? throw new ArgumentNullException(nameof(random));
    }

    public string Id => _model.Id;

    public RoomDynamicModel Model => _model;

    public IRoomView View => _view;

    public IReadOnlyDictionary<string, IGridElement> Decorations => _pieces;

    /// <summary>Builds the room's live state: its view, its furniture (ids without a record stay in the list), then the see-through switch.</summary>
    public void Initialize()
    {
        _view.Initialize(_model);
        _decorations.ApplyPatterns(_model, _view);
        _ditherController ??= new DecorationDitherController();
        _ditherController.Initialize();
        _pieces.Clear();
        foreach (var id in _model.decorationList)
        {
            if (_decorations.GetOrCreatePiece(id, _view.GetViewData()) is { } piece)
                _pieces[id] = piece;
        }
        ApplyDitherMaterials();
    }

    public void Dispose()
    {
        _decorations.ReleasePatterns(_model.Id);
        _view.Dispose();
        foreach (var id in _pieces.Keys)
            _decorations.ReleasePiece(id);
        _pieces.Clear();
        _ditherController?.Dispose();
    }

    public RoomPersistentModel Save() => _model.Save();

    /// <summary>Sets the floor covering and draws it at once; returns the one it replaced.</summary>
    public string? ReplaceFloor(string dynamicId)
    {
        var old = _model.floorId;
        _model.floorId = dynamicId;
        _decorations.ApplyPatterns(_model, _view);
        return old;
    }

    /// <summary>Sets the wall covering and draws it at once; returns the one it replaced.</summary>
    public string? ReplaceWalls(string dynamicId)
    {
        var old = _model.wallsId;
        _model.wallsId = dynamicId;
        _decorations.ApplyPatterns(_model, _view);
        return old;
    }

    public void ShowVisual() => _view.ShowVisual();

    public void HideVisual() => _view.HideVisual();

    public void ShowAsEditMode()
    {
        ShowVisual();
        _view.ShowEditMode();
        ApplyDefaultMaterials();
    }

    public void ShowAsNormalMode()
    {
        ShowVisual();
        _view.HideEditMode();
        ApplyDitherMaterials();
    }

    public void ApplyDefaultMaterials() =>
        _ditherController?.SetDefaultMaterials(_pieces, _view.GetGrids(), _view.GetWallGridName());

    public void ApplyDitherMaterials()
    {
        if (_view.ShouldApplyDithering())
            _ditherController?.SetDitherMaterials(_pieces, _view.GetGrids(), _view.GetWallGridName());
    }

    public void SetDecorationMaterials()
    {
        if (_view.ShouldApplyDithering())
            ApplyDitherMaterials();
        else
            ApplyDefaultMaterials();
    }

    public Vector3 GetRoomPivotPosition() => _view.GetRoomPivotPosition();

    public Vector3 GetRoomPointPosition() => _view.GetRoomPoint()?.position ?? _view.GetRoomPivotPosition();

    public RoomViewData GetViewData() => _view.GetViewData();

    public IReadOnlyList<RoomGrid> GetGrids() => _view.GetGrids();

    /// <summary>The grid the room's floor is: the first one facing up (the walls' grids face sideways); null when none does.</summary>
    public RoomGrid? GetFloorGrid()
    {
        foreach (var grid in _view.GetGrids())
        {
            if (grid.normal.Y > 0.5f)
                return grid;
        }
        return null;
    }

    public bool HasDecoration(string dynamicId) => _pieces.ContainsKey(dynamicId) || _model.decorationList.Contains(dynamicId);

    /// <summary>Places a piece in this room (once per piece).</summary>
    public void AddDecoration(string dynamicId)
    {
        if (_decorations.GetOrCreatePiece(dynamicId, _view.GetViewData()) is { } piece)
            _pieces[dynamicId] = piece;
        if (!_model.decorationList.Contains(dynamicId))
            _model.decorationList.Add(dynamicId);
    }

    /// <summary>Sends the piece to storage; false when the room does not hold it.</summary>
    public bool RemoveDecoration(string dynamicId)
    {
        if (!HasDecoration(dynamicId))
            return false;
        _decorations.ReturnToStorage(dynamicId);
        _pieces.Remove(dynamicId);
        _model.decorationList.Remove(dynamicId);
        return true;
    }

    /// <summary>All furniture to storage.</summary>
    public void EmptyRoom()
    {
        foreach (var id in new List<string>(_model.decorationList))
            RemoveDecoration(id);
    }

    public void RefreshDecorationPlacements()
    {
        foreach (var id in _pieces.Keys)
            _decorations.StorePlacement(id);
    }

    /// <summary>A random floor cell where a character fits; false and the zero vector when there is none.</summary>
    public bool TryGetRandomPositionInRoom(out Vector3 position)
    {
        position = Vector3.Zero;
        if (GetFloorGrid() is not { } floor)
            return false;
        var free = new List<Vector3>();
        for (var x = 0; x < floor.width; x++)
        {
            for (var y = 0; y < floor.height; y++)
            {
                var cell = floor.CellToWorld(x, y);
                if (!IsCovered(cell, floor.cellSize / 2f))
                    free.Add(cell);
            }
        }
        if (free.Count == 0)
            return false;
        position = free[_random.Range(0, free.Count)];
        return true;
    }

    /// <summary>Whether a character cannot stand at this floor point (furniture is in the way).</summary>
    public bool IsCovered(Vector3 cell)
    {
        return IsCovered(cell, GetFloorGrid() is { } floor ? floor.cellSize / 2f : 0.25f);
    }

    // The overlap checker's character test when the room has one; the pieces' floor boxes otherwise.
    private bool IsCovered(Vector3 cell, float margin)
    {
        if (_positions is not null)
            return !_positions.CheckValidForCharacter(cell);
        foreach (var piece in _pieces.Values)
        {
            var corners = piece.GetCorners();
            var min = corners[0];
            var max = corners[0];
            foreach (var c in corners)
            {
                min = Vector3.Min(min, c);
                max = Vector3.Max(max, c);
            }
            if (cell.X > min.X - margin && cell.X < max.X + margin && cell.Z > min.Z - margin && cell.Z < max.Z + margin)
                return true;
        }
        return false;
    }

    /// <summary>A piece is free when no character holds it and it has a point to be used at.</summary>
    private static bool IsFree(Dwellara.Home.Decorations.DecorationController controller) => !controller.Occupied && controller.IsInteractable();

    public bool IsAnyDecorationFree()
    {
        foreach (var id in _pieces.Keys)
        {
            if (_decorations.GetController(id) is { } controller && IsFree(controller))
                return true;
        }
        return false;
    }

    /// <summary>The free pieces in the room's order.</summary>
    public List<Dwellara.Home.Decorations.DecorationController> GetFreeDecorationList()
    {
        var free = new List<Dwellara.Home.Decorations.DecorationController>();
        foreach (var id in _pieces.Keys)
        {
            if (_decorations.GetController(id) is { } controller && IsFree(controller))
                free.Add(controller);
        }
        return free;
    }

    /// <summary>One free piece drawn with equal chances; null when none is free.</summary>
    public Dwellara.Home.Decorations.DecorationController? GetRandomFreeDecoration()
    {
        var free = GetFreeDecorationList();
        return free.Count == 0 ? null : free[_random.Range(0, free.Count)];
    }

    /// <summary>The overlap check of the piece's editor element; true without a checker or an element to test.</summary>
    public bool IsFurnitureInValidPosition(string dynamicId)
    {
        if (_positions is null || _decorations.GetPiece(dynamicId) is not FurniturePiece piece
            || piece.Object.GetComponent<Dwellara.Home.RoomEditor.FurnitureEditorElement>() is not { } element)
            return true;
        return _positions.CheckValid(element);
    }

    /// <summary>
    /// The furniture moves by the way the room's origin moved from <paramref name="oldRoomPosition"/> (pieces hung
    /// under the room's object have moved with it already), its new spots are kept, and the pieces that then overlap
    /// go to storage.
    /// </summary>
    public void RelocateDecoration(Vector3 oldRoomPosition)
    {
        var to = GetRoomPivotPosition();
        var room = _view.GetViewData().transform;
        var overlapping = new List<string>();
        foreach (var id in new List<string>(_pieces.Keys))
        {
            var piece = _pieces[id];
            var followsRoom = piece is FurniturePiece { Object: var go } && go.transform.IsChildOf(room);
            if (!followsRoom)
            {
                if (_decorations.GetController(id) is { } controller)
                    controller.Relocate(oldRoomPosition, to);
                else
                    piece.Position = piece.Position - oldRoomPosition + to;
            }
            _decorations.StorePlacement(id);
            if (!IsFurnitureInValidPosition(id))
                overlapping.Add(id);
        }
        foreach (var id in overlapping)
            RemoveDecoration(id);
    }
}
