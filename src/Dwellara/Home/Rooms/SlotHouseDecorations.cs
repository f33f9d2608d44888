/*
 * Builds and tracks the world pieces of the owned decorations, keyed by dynamic id. Records are
 * read from the current slot at each access, while live pieces and grid info are held in
 * dictionaries here. GetOrCreatePiece turns a record into a piece, StorePlacement copies the
 * piece's transform back, and ReleasePiece destroys it. A moved piece must therefore be stored
 * before it is released, or it comes back at its old spot.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Objects;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;
using Dwellara.Home.Moving;
using Dwellara.Home.World;

namespace Dwellara.Home.Rooms;

/// <summary>
/// The owned decorations read from the working slot: each placed one gets a furniture box in its room, sized and
/// coloured by what it is. A saved spot that does not lie in the room (the starting furniture's spots are offsets
/// from the room's middle) is taken from the room's middle and kept as the placement.
/// </summary>
public sealed class SlotHouseDecorations : IHouseDecorations
{
    private readonly SlotSystem _slotSystem;
    private readonly DwellaraGameStaticModel _gameData;
    private readonly Dictionary<string, FurniturePiece> _pieces = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept apart from the pieces and the records: releasing or storing away a piece leaves its
    /// entry in place.
    /// </summary>
    private readonly Dictionary<string, GridInfoForElement> _gridInfo = new(StringComparer.Ordinal);

    public SlotHouseDecorations(SlotSystem slotSystem, DwellaraGameStaticModel gameData)
    {
        _slotSystem = slotSystem ?? throw new ArgumentNullException(nameof(slotSystem));
        _gameData = gameData ?? throw new ArgumentNullException(nameof(gameData));
    }

    /// <summary>
    /// With no slot or decoration data, an empty dictionary stands in, so lookups find nothing and
    /// record updates are skipped.
    /// </summary>
    private Dictionary<string, DecorationPersistentModel> Records =>
        _slotSystem.SlotPersistentModel?.decoration?.decorations ?? new Dictionary<string, DecorationPersistentModel>();

    public IReadOnlyList<string> GetPlacedIds()
    {
        var ids = new List<string>();
        foreach (var (id, record) in Records)
        {
            // A record with a null room id counts as not placed, just like one in storage.
            if (record.roomId is { } room && room != DecorationPersistentModel.StorageRoomId)
                ids.Add(id);
        }
        return ids;
    }

    public string? GetRoomId(string dynamicId) => Records.TryGetValue(dynamicId, out var record) ? record.roomId : null;

    public bool Exists(string dynamicId) => Records.ContainsKey(dynamicId);

    public IGridElement? GetOrCreatePiece(string dynamicId, RoomViewData room)
    {
        ArgumentNullException.ThrowIfNull(room);
        // A live piece is returned as it stands and the room argument is ignored, so changing its
        // parent room takes a release first. An entry whose object has been destroyed is rebuilt
        // and replaced below.
        if (_pieces.TryGetValue(dynamicId, out var existing) && existing.Object.IsAlive())
            return existing;
        if (!Records.TryGetValue(dynamicId, out var record))
            return null;
        // A missing or unknown static id leaves the row null; the piece is still built, with the
        // default size and the colour for a null filter.
        var row = record.staticId is { } staticId && _gameData.decorations.TryGetValue(staticId, out var found) ? found : null;
        var filter = row?.filterTypes is { Count: > 0 } filters ? filters[0].ToString() : null;
        var size = SizeOf(filter);
        var go = new GameObject(dynamicId);
        // Being a child of the room lets the piece move with it, which
        // RoomController.RelocateDecoration checks before shifting a piece itself.
        go.transform.SetParent(room.transform, worldPositionStays: false);
        // Half the height as the centre puts the object's origin at the bottom of the box: a BED
        // 0.55 high is centred at 0.275.
        ProceduralTemplates.BuildFurniture(go, size, new Vector3(0f, size.Y / 2f, 0f), HomePalette.FurnitureOf(filter));
        go.transform.rotation = Dwellara.Engine.Mathematics.Quat.Euler(record.rotationEuler.X, record.rotationEuler.Y, record.rotationEuler.Z);
        var piece = new FurniturePiece(go, Vector3.UnitY);
        piece.Position = record.position;
        // The saved position is first tried as a world position, after the rotation is set because
        // the corners depend on it. If the piece lies outside the first grid, the position is
        // taken as an offset: with the room at (10, 0, 4), a saved (1, 0, -0.5) becomes (11, 0,
        // 3.5). Without grids the saved position stands.
        var floor = room.grids.Count > 0 ? room.grids[0] : null;
        if (floor is not null && floor.CheckElementOutside(piece.GetCorners()))
        {
            piece.Position = room.transform.position + record.position;
            // Written back as a world position, so the offset is not needed at the next build.
            record.position = piece.Position;
        }
        _pieces[dynamicId] = piece;
        return piece;
    }

    public IGridElement? GetPiece(string dynamicId) =>
        _pieces.TryGetValue(dynamicId, out var piece) && piece.Object.IsAlive() ? piece : null;

    public void StorePlacement(string dynamicId)
    {
        if (_pieces.TryGetValue(dynamicId, out var piece) && Records.TryGetValue(dynamicId, out var record))
        {
            record.position = piece.Position;
            record.rotationEuler = piece.Object.transform.eulerAngles;
        }
    }

    /// <summary>
    /// Only the room id changes in the record; its last stored position and rotation remain.
    /// </summary>
    public void ReturnToStorage(string dynamicId)
    {
        ReleasePiece(dynamicId);
        if (Records.TryGetValue(dynamicId, out var record))
            record.roomId = DecorationPersistentModel.StorageRoomId;
    }

    /// <summary>
    /// The entry goes first, so GetPiece no longer finds it, and the alive check avoids destroying
    /// an object that is already gone. An unknown id does nothing.
    /// </summary>
    public void ReleasePiece(string dynamicId)
    {
        if (_pieces.Remove(dynamicId, out var piece) && piece.Object.IsAlive())
            EngineObject.Destroy(piece.Object);
    }

    public void SetGridInfo(string dynamicId, GridInfoForElement info) => _gridInfo[dynamicId] = info;

    public GridInfoForElement GetGridInfo(string dynamicId) =>
        _gridInfo.TryGetValue(dynamicId, out var info) ? info : GridInfoForElement.None;

    /// <summary>The furniture box of a kind of decoration, in metres.</summary>
    public static Vector3 SizeOf(string? filter) => filter switch
    {
        "BED" => new Vector3(1.4f, 0.55f, 2f),
        "SEAT" => new Vector3(0.55f, 0.9f, 0.55f),
        "TABLE" => new Vector3(1.1f, 0.75f, 0.7f),
        "CARPET" => new Vector3(1.6f, 0.03f, 1.1f),
        "LIGHTING" => new Vector3(0.35f, 1.5f, 0.35f),
        "ELECTRONICS" => new Vector3(1f, 0.6f, 0.4f),
        _ => new Vector3(0.5f, 0.8f, 0.5f),
    };
}
