using System;
using System.Collections.Generic;
using Dwellara.Game.Save;

namespace Dwellara.Home.Rooms;

/// <summary>A room at run time: its floor and wall patterns and the dynamic ids of the furniture placed in it, in placing order.</summary>
public sealed class RoomDynamicModel
{
    private readonly string _id;

    public RoomDynamicModel(string id)
    {
        _id = id ?? throw new ArgumentNullException(nameof(id));
    }

    public string Id => _id;

    public string? floorId;
    public string? wallsId;
    public List<string> decorationList = new();

    public RoomPersistentModel Save() => new() { id = _id, floorId = floorId, wallsId = wallsId, decorationList = new List<string>(decorationList) };

    /// <summary>Copies the patterns and the furniture list; the id stays the one given at construction.</summary>
    public void Load(RoomPersistentModel persistent)
    {
        ArgumentNullException.ThrowIfNull(persistent);
        floorId = persistent.floorId;
        wallsId = persistent.wallsId;
        decorationList = new List<string>(persistent.decorationList ?? new List<string>());
    }
}
