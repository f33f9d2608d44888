/*
 * Holds a house's static row together with the changing state of its rooms, and converts that
 * state to and from the saved form. Load replaces the rooms with new models built from a save,
 * AddRoom fills in ones the save lacked, and Save writes out whatever is held at that moment.
 */
using System;
using System.Collections.Generic;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;
using Dwellara.Home.Rooms;

namespace Dwellara.Home.Houses;

/// <summary>A house at run time: its row and its rooms by id (rooms the house object lacks stay in the model).</summary>
public sealed class HouseDynamicModel
{
    private readonly HouseStaticModel _staticModel;
    private readonly Dictionary<string, RoomDynamicModel> _rooms = new(StringComparer.Ordinal);

    public HouseDynamicModel(HouseStaticModel staticModel)
    {
        _staticModel = staticModel ?? throw new ArgumentNullException(nameof(staticModel));
    }

    public string TemplateId => _staticModel.id ?? "";
    public string? ExteriorPrefab => _staticModel.exteriorPrefab;
    public string? HousePrefab => _staticModel.housePrefab;
    public string? VehiclePrefab => _staticModel.vehiclePrefab;
    public HouseStaticModel StaticModel => _staticModel;
    public IReadOnlyDictionary<string, RoomDynamicModel> Rooms => _rooms;

    public RoomDynamicModel? GetRoom(string id) => _rooms.GetValueOrDefault(id);

    public void AddRoom(RoomDynamicModel room)
    {
        ArgumentNullException.ThrowIfNull(room);
        // An id already present keeps its first model, so a loaded room is not overwritten by a
        // default one.
        _rooms.TryAdd(room.Id, room);
    }

    public void Load(HousePersistentModel persistent)
    {
        ArgumentNullException.ThrowIfNull(persistent);
        // Room models handed out earlier are no longer part of this house after this, and later
        // changes to them do not reach Save. Load before building anything that holds on to a
        // room.
        _rooms.Clear();
        foreach (var (id, saved) in persistent.rooms)
        {
            var room = new RoomDynamicModel(id);
            room.Load(saved);
            _rooms[id] = room;
        }
    }

    public HousePersistentModel Save()
    {
        var saved = new HousePersistentModel { id = TemplateId };
        // Goes through the model's own rooms, so a saved room with no matching room object is
        // still written back.
        foreach (var (id, room) in _rooms)
            saved.rooms[id] = room.Save();
        return saved;
    }
}

/// <summary>Posted when the character has moved into the next house of the area.</summary>
public sealed record HouseChangedEvent(int HouseIndex) : Dwellara.Kernel.Messaging.IMessageBusEvent;
