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

    public RoomController(RoomDynamicModel model, IRoomView view, IHouseDecorations decorations, IRandom random)
    {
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

    /// <summary>A random floor cell that no furniture covers; false and the zero vector when there is none.</summary>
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

    /// <summary>Whether furniture stands on the floor cell at this point.</summary>
    public bool IsCovered(Vector3 cell)
    {
        return IsCovered(cell, GetFloorGrid() is { } floor ? floor.cellSize / 2f : 0.25f);
    }

    private bool IsCovered(Vector3 cell, float margin)
    {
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
}
