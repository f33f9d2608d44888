using System.Collections.Generic;
using Newtonsoft.Json;

namespace Dwellara.Game.GameData;

/// <summary>A career area: its houses in order, its starting rooms and decorations, its default patterns and mentor.</summary>
public class CareerAreaStaticModel
{
    public string? id;

    /// <summary>Carried only: the area's tiers come from the tier rows' own area and order.</summary>
    public List<string>? tiers;

    /// <summary>House ids in order; the first is a new character's house.</summary>
    public List<string>? houses;

    /// <summary>JSON text of the starting rooms (room id to saved room); the document may write it as an object.</summary>
    [JsonConverter(typeof(EmbeddedJsonTextConverter))]
    public string? rooms;

    /// <summary>JSON text of the starting decoration state; the document may write it as an object.</summary>
    [JsonConverter(typeof(EmbeddedJsonTextConverter))]
    public string? decorations;

    public string? wall;
    public string? floor;
    public string? stillLifeIconName;
    public string? mentorId;
}
