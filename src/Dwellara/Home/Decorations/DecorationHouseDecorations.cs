using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Home.Moving;
using Dwellara.Home.Rooms;
using Dwellara.Home.World;

namespace Dwellara.Home.Decorations;

/// <summary>
/// The owned decorations of the decoration system as the house needs them: each placed piece of furniture gets its
/// shape in its room, at its saved spot in the room's own coordinates (the starting furniture's spots are offsets
/// from the room's middle), on the floor or hanging on the back wall.
/// </summary>
public sealed class DecorationHouseDecorations : IHouseDecorations
{
    private readonly DecorationSystem _decorations;
    private readonly Dictionary<string, FurniturePiece> _pieces = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GridInfoForElement> _gridInfo = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (FloorPatternApplicator Floor, WallPatternApplicator Walls)> _patterns = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DecorationController> _controllers = new(StringComparer.Ordinal);
    private readonly Dwellara.Server.Assets.IAssetProvider? _assetProvider;
    private readonly Engine.Randomness.IRandom _random;

    /// <param name="assetProvider">Where the floor and wall patterns are found; without it rooms keep their built floors and walls.</param>
    /// <param name="random">Draws a piece's interaction point.</param>
    public DecorationHouseDecorations(DecorationSystem decorations, Dwellara.Server.Assets.IAssetProvider? assetProvider = null,
        Engine.Randomness.IRandom? random = null)
    {
        _decorations = decorations ?? throw new ArgumentNullException(nameof(decorations));
        _assetProvider = assetProvider;
        _random = random ?? new Engine.Randomness.SeededRandom(1);
    }

    /// <summary>The logic of a piece that has its object in the house.</summary>
    public DecorationController? GetController(string dynamicId) =>
        _controllers.TryGetValue(dynamicId, out var controller) && controller.GetVisualObject() is not null ? controller : null;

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
        {
            // Floors and walls are patterns of the rooms, not pieces.
            if (model.DecorationType == Game.GameData.DecorationStaticModel.eDecorationType.FURNITURE)
                ids.Add(model.DynamicId);
        }
        return ids;
    }

    public string? GetRoomId(string dynamicId) => _decorations.GetDecorationDynamicModel(dynamicId)?.roomId;

    public bool Exists(string dynamicId) => _decorations.GetDecorationDynamicModel(dynamicId) is not null;

    public IGridElement? GetOrCreatePiece(string dynamicId, RoomViewData room)
    {
        ArgumentNullException.ThrowIfNull(room);
        if (_pieces.TryGetValue(dynamicId, out var existing) && existing.Object.IsAlive())
            return existing;
        if (_decorations.GetDecorationDynamicModel(dynamicId) is not { DecorationType: Game.GameData.DecorationStaticModel.eDecorationType.FURNITURE } model)
            return null;
        var onWall = IsWallPiece(model);
        var filter = onWall ? Game.GameData.DecorationStaticModel.eFilterType.WALL_DECO.ToString()
            : model.FilterTypes.Count > 0 ? model.FilterTypes[0].ToString() : null;
        var controller = new DecorationController(model, new DecorationView(m => BuildVisual(m, room, filter, onWall), _random));
        // Saved spots are in the room's own coordinates; the controller places the piece there.
        controller.Initialize();
        if (controller.GetVisualObject() is not { } go)
            return null;
        var grid = GridFor(room, onWall);
        var piece = new FurniturePiece(go, grid?.normal ?? (onWall ? -System.Numerics.Vector3.UnitZ : System.Numerics.Vector3.UnitY), onWall ? 2 : 1);
        // A spot that lies in the room's grid only when read as a world position (saves written before spots were
        // kept in room coordinates) is read that way once and kept in room coordinates from then on.
        if (grid is not null && grid.CheckElementOutside(piece.GetCorners()))
        {
            go.transform.position = model.position;
            if (grid.CheckElementOutside(piece.GetCorners()))
                go.transform.localPosition = model.position;
            else
                model.position = go.transform.localPosition;
        }
        _pieces[dynamicId] = piece;
        _controllers[dynamicId] = controller;
        return piece;
    }

    private static GameObject BuildVisual(DecorationDynamicModel model, RoomViewData room, string? filter, bool onWall)
    {
        var go = new GameObject(model.DynamicId);
        go.transform.SetParent(room.transform, worldPositionStays: false);
        FurnitureShapes.Build(go, filter, FurnitureShapes.SizeOf(filter), HomePalette.FurnitureOf(filter));
        DecorationViewData.Fill(go, filter, onWall);
        return go;
    }

    /// <summary>Furniture that hangs on a wall (the wall decorations).</summary>
    public static bool IsWallPiece(DecorationDynamicModel model) =>
        model.DecorationType == Game.GameData.DecorationStaticModel.eDecorationType.FURNITURE
        && model.FilterTypes.Contains(Game.GameData.DecorationStaticModel.eFilterType.WALL_DECO);

    /// <summary>The room's grid a piece is checked against: the first facing up for floor pieces, the first facing sideways for wall pieces.</summary>
    public static RoomGrid? GridFor(RoomViewData room, bool onWall)
    {
        ArgumentNullException.ThrowIfNull(room);
        foreach (var grid in room.grids)
        {
            if ((grid.normal.Y > 0.5f) != onWall)
                return grid;
        }
        return null;
    }

    public IGridElement? GetPiece(string dynamicId) =>
        _pieces.TryGetValue(dynamicId, out var piece) && piece.Object.IsAlive() ? piece : null;

    public void StorePlacement(string dynamicId)
    {
        if (_pieces.TryGetValue(dynamicId, out var piece) && _decorations.GetDecorationDynamicModel(dynamicId) is { } model)
        {
            model.position = piece.Object.transform.localPosition;
            model.rotation = piece.Object.transform.localRotation;
        }
    }

    public void ReturnToStorage(string dynamicId)
    {
        ReleasePiece(dynamicId);
        _decorations.ReturnDecorationToStorage(dynamicId);
    }

    public void ReleasePiece(string dynamicId)
    {
        var controller = _controllers.Remove(dynamicId, out var removed) ? removed : null;
        if (_pieces.Remove(dynamicId, out var piece) && piece.Object.IsAlive())
        {
            if (controller is not null)
                controller.Dispose();
            else
                EngineObject.Destroy(piece.Object);
        }
    }

    /// <summary>Shows the piece's shadow sides; only a kept list becomes the decoration's.</summary>
    public void SetActiveShadows(string dynamicId, List<eShadowPosition> shadows, bool save)
    {
        if (_controllers.TryGetValue(dynamicId, out var controller))
            controller.SetActiveShadows(shadows, save);
        else if (save && _decorations.GetDecorationDynamicModel(dynamicId) is { } model)
            model.activeShadows = shadows;
    }

    public void SetGridInfo(string dynamicId, GridInfoForElement info) => _gridInfo[dynamicId] = info;

    public GridInfoForElement GetGridInfo(string dynamicId) =>
        _gridInfo.TryGetValue(dynamicId, out var info) ? info : GridInfoForElement.None;
}
