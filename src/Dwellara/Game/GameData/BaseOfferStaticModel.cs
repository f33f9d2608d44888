namespace Dwellara.Game.GameData;

/// <summary>A timed offer, live from <see cref="startTimestamp"/> for <see cref="durationInHours"/> on the server clock.</summary>
public class BaseOfferStaticModel
{
    public string? id;
    public int startTimestamp;
    public int durationInHours;

    public long EndTimestamp => startTimestamp + durationInHours * 3600L;
}
