using System;
using Dwellara.Engine.Logging;
using Dwellara.Home.Houses;
using Dwellara.Home.Rooms;

namespace Dwellara.Home.Moving;

/// <summary>
/// Carries the placed furniture through a move: before the swap each piece records its grid and offset in the old
/// house; after it each goes back to the grid of the same name at the same offset in the room of the same id, or
/// to storage.
/// </summary>
public sealed class DecorationHouseMoveAdapter
{
    public const string RoomNotFoundFormat = "Room ID {0} not found in house";

    private readonly IHouseDecorations _decorations;
    private readonly GridOperatorService _gridOperatorService;
    private readonly ILog? _log;

    public DecorationHouseMoveAdapter(IHouseDecorations decorations, ILog? log = null)
    {
        _decorations = decorations ?? throw new ArgumentNullException(nameof(decorations));
        _log = log;
        _gridOperatorService = new GridOperatorService(log);
        _gridOperatorService.Initialize();
    }

    /// <summary>Before the swap: every placed piece records where it stands in the current (old) house.</summary>
    public void SaveAllPositions(HouseController oldHouse)
    {
        ArgumentNullException.ThrowIfNull(oldHouse);
        foreach (var id in _decorations.GetPlacedIds())
        {
            var room = _decorations.GetRoomId(id) is { } roomId ? oldHouse.GetRoom(roomId) : null;
            var piece = _decorations.GetPiece(id);
            var info = room is not null && piece is not null
                ? _gridOperatorService.GetInfoForElement(piece, room.GetGrids())
                : GridInfoForElement.None;
            _decorations.SetGridInfo(id, info);
        }
    }

    /// <summary>After the swap: each placed piece back on its grid, or to storage.</summary>
    public void RestoreAllPositions(HouseController newHouse)
    {
        ArgumentNullException.ThrowIfNull(newHouse);
        foreach (var id in _decorations.GetPlacedIds())
        {
            if (RestoreElementInGrid(newHouse, id))
                continue;
            if (!newHouse.RemoveDecoration(id))
                _decorations.ReturnToStorage(id);
        }
    }

    public bool RestoreElementInGrid(HouseController newHouse, string dynamicId)
    {
        ArgumentNullException.ThrowIfNull(newHouse);
        var roomId = _decorations.GetRoomId(dynamicId) ?? "";
        var room = newHouse.GetRoom(roomId);
        if (room is null)
        {
            _log?.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, RoomNotFoundFormat, roomId));
            return false;
        }
        var piece = _decorations.GetOrCreatePiece(dynamicId, room.GetViewData());
        if (piece is null || !_gridOperatorService.SetElementInGrid(piece, _decorations.GetGridInfo(dynamicId), room.GetGrids()))
            return false;
        _decorations.StorePlacement(dynamicId);
        return true;
    }

    /// <summary>Chooses a kept piece's shadows against its room's grids; unset, shadows stay as they were.</summary>
    public Func<string, RoomController, bool>? SetShadows { get; set; }

    /// <summary>
    /// After the new house shows: a piece that breaks the room's placement rules at its new spot goes to storage; the
    /// others keep their spot (wall pieces on their wall) and have their shadows chosen there.
    /// </summary>
    public void CheckAllPositions(HouseController newHouse)
    {
        ArgumentNullException.ThrowIfNull(newHouse);
        foreach (var id in _decorations.GetPlacedIds())
        {
            var roomId = _decorations.GetRoomId(id);
            var room = roomId is null ? null : newHouse.GetRoom(roomId);
            if (room is not null && newHouse.IsFurnitureInValidPosition(roomId!, id))
                SetShadows?.Invoke(id, room);
            else
                newHouse.RemoveDecoration(id);
        }
    }
}
