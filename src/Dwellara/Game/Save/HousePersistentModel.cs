using System.Collections.Generic;

namespace Dwellara.Game.Save;

/// <summary>The character's current house and its rooms, by room id.</summary>
public sealed class HousePersistentModel
{
    public string? id;
    public Dictionary<string, RoomPersistentModel> rooms = new();
}

/// <summary>A room's floor and wall patterns and the dynamic ids of the decorations placed in it.</summary>
public sealed class RoomPersistentModel
{
    public string? id;
    public string? floorId;
    public string? wallsId;
    public List<string> decorationList = new();
}
