namespace Dwellara.Data.Entities;

/// <summary>A chest definition; field names are the JSON keys.</summary>
public class ChestStaticModel
{
    public string? id;
    public string? gacha;

    /// <summary>Seconds that opening takes.</summary>
    public int time_to_open;

    public string? icon;
    public string? name;
}
