using System;
using System.Collections.Generic;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Home.Moving;
using Dwellara.Home.Rooms;
using Dwellara.Home.World;

namespace Dwellara.Home.Decorations;

/// <summary>
/// The owned decorations of the decoration system as the house needs them: each placed one gets its furniture
/// shape in its room. A saved spot that does not lie in the room (the starting furniture's spots are offsets from
/// the room's middle) is taken from the room's middle and kept as the placement.
/// </summary>
public sealed class DecorationHouseDecorations : IHouseDecorations
{
    private readonly DecorationSystem _decorations;
    private readonly Dictionary<string, FurniturePiece> _pieces = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GridInfoForElement> _gridInfo = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (FloorPatternApplicator Floor, WallPatternApplicator Walls)> _patterns = new(StringComparer.Ordinal);
    private readonly Dwellara.Server.Assets.IAssetProvider? _assetProvider;

    /// <param name="assetProvider">Where the floor and wall patterns are found; without it rooms keep their built floors and walls.</param>
    public DecorationHouseDecorations(DecorationSystem decorations, Dwellara.Server.Assets.IAssetProvider? assetProvider = null)
    {
        _decorations = decorations ?? throw new ArgumentNullException(nameof(decorations));
        _assetProvider = assetProvider;
    }

    /// <summary>The room's floor and wall decorations, each loaded, then applied to the room's own material copies.</summary>
    public void ApplyPatterns(RoomDynamicModel room, IRoomView view)
    {
        ArgumentNullException.ThrowIfNull(room);
        if (_assetProvider is null || view is not IDecorationApplicatorTarget target)
            return;
        ReleasePatterns(room.Id);
        var floor = new FloorPatternApplicator(_assetProvider);
        var walls = new WallPatternApplicator(_assetProvider);
        floor.Initialize(target);
        walls.Initialize(target);
        if (_decorations.GetDecorationDynamicModel(room.floorId) is { DecorationType: Game.GameData.DecorationStaticModel.eDecorationType.FLOOR } floorModel)
        {
            floor.LoadPattern(floorModel.GetPrefabPath());
            floor.ApplyDecoration();
        }
        if (_decorations.GetDecorationDynamicModel(room.wallsId) is { DecorationType: Game.GameData.DecorationStaticModel.eDecorationType.WALL } wallModel)
        {
            walls.LoadPattern(wallModel.GetPrefabPath());
            walls.ApplyDecoration();
        }
        _patterns[room.Id] = (floor, walls);
    }

    public void ReleasePatterns(string roomId)
    {
        if (_patterns.Remove(roomId, out var applicators))
        {
            applicators.Floor.Dispose();
            applicators.Walls.Dispose();
        }
    }

    public IReadOnlyList<string> GetPlacedIds()
    {
        var ids = new List<string>();
        foreach (var model in _decorations.GetPlacedDecorations())
            ids.Add(model.DynamicId);
        return ids;
    }

    public string? GetRoomId(string dynamicId) => _decorations.GetDecorationDynamicModel(dynamicId)?.roomId;

    public bool Exists(string dynamicId) => _decorations.GetDecorationDynamicModel(dynamicId) is not null;

    public IGridElement? GetOrCreatePiece(string dynamicId, RoomViewData room)
    {
        ArgumentNullException.ThrowIfNull(room);
        if (_pieces.TryGetValue(dynamicId, out var existing) && existing.Object.IsAlive())
            return existing;
        if (_decorations.GetDecorationDynamicModel(dynamicId) is not { } model)
            return null;
        var filter = model.FilterTypes.Count > 0 ? model.FilterTypes[0].ToString() : null;
        var go = new GameObject(dynamicId);
        go.transform.SetParent(room.transform, worldPositionStays: false);
        FurnitureShapes.Build(go, filter, FurnitureShapes.SizeOf(filter), HomePalette.FurnitureOf(filter));
        go.transform.rotation = model.rotation;
        var piece = new FurniturePiece(go, System.Numerics.Vector3.UnitY);
        piece.Position = model.position;
        var floor = room.grids.Count > 0 ? room.grids[0] : null;
        if (floor is not null && floor.CheckElementOutside(piece.GetCorners()))
        {
            piece.Position = room.transform.position + model.position;
            model.position = piece.Position;
        }
        _pieces[dynamicId] = piece;
        return piece;
    }

    public IGridElement? GetPiece(string dynamicId) =>
        _pieces.TryGetValue(dynamicId, out var piece) && piece.Object.IsAlive() ? piece : null;

    public void StorePlacement(string dynamicId)
    {
        if (_pieces.TryGetValue(dynamicId, out var piece) && _decorations.GetDecorationDynamicModel(dynamicId) is { } model)
        {
            model.position = piece.Position;
            model.rotation = piece.Object.transform.rotation;
        }
    }

    public void ReturnToStorage(string dynamicId)
    {
        ReleasePiece(dynamicId);
        _decorations.ReturnDecorationToStorage(dynamicId);
    }

    public void ReleasePiece(string dynamicId)
    {
        if (_pieces.Remove(dynamicId, out var piece) && piece.Object.IsAlive())
            EngineObject.Destroy(piece.Object);
    }

    public void SetGridInfo(string dynamicId, GridInfoForElement info) => _gridInfo[dynamicId] = info;

    public GridInfoForElement GetGridInfo(string dynamicId) =>
        _gridInfo.TryGetValue(dynamicId, out var info) ? info : GridInfoForElement.None;
}
