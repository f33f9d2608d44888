using System.Collections.Generic;
using Dwellara.Home.Moving;

namespace Dwellara.Home.Rooms;

/// <summary>
/// The owned decorations as the house needs them: which stand in a room, their pieces in the world, and sending
/// one to storage. <see cref="Dwellara.Home.Decorations.DecorationHouseDecorations"/> answers from the decoration system.
/// </summary>
public interface IHouseDecorations
{
    /// <summary>Dynamic ids of the owned decorations whose room is not "storage", in owning order.</summary>
    IReadOnlyList<string> GetPlacedIds();

    string? GetRoomId(string dynamicId);

    bool Exists(string dynamicId);

    /// <summary>Makes (or gives) the decoration's piece in the room; null when the decoration has no record.</summary>
    IGridElement? GetOrCreatePiece(string dynamicId, RoomViewData room);

    /// <summary>The piece when it exists.</summary>
    IGridElement? GetPiece(string dynamicId);

    /// <summary>Stores the piece's current transform as the decoration's placement.</summary>
    void StorePlacement(string dynamicId);

    /// <summary>The piece is destroyed and the decoration's room becomes "storage".</summary>
    void ReturnToStorage(string dynamicId);

    /// <summary>The piece is destroyed; the record keeps its room, so the piece comes back with a room of that id.</summary>
    void ReleasePiece(string dynamicId);

    void SetGridInfo(string dynamicId, GridInfoForElement info);

    GridInfoForElement GetGridInfo(string dynamicId);

    /// <summary>The logic of a piece that has its object in the house; none without one.</summary>
    Dwellara.Home.Decorations.DecorationController? GetController(string dynamicId) => null;

    /// <summary>Shows the piece's shadow sides; only a kept list becomes the decoration's.</summary>
    void SetActiveShadows(string dynamicId, List<Dwellara.Home.Decorations.eShadowPosition> shadows, bool save)
    {
    }

    /// <summary>Puts the room's floor and wall decorations on its view; a house without patterns keeps its built floors and walls.</summary>
    void ApplyPatterns(RoomDynamicModel room, IRoomView view)
    {
    }

    /// <summary>Releases the patterns a room's view was given.</summary>
    void ReleasePatterns(string roomId)
    {
    }
}
