namespace Dwellara.Data.Models;

/// <summary>A purchase paid with an in-game resource; field names are the JSON keys.</summary>
public class InGameStaticModel
{
    public string? id;
    public string? code;
    public string? resource;
    public int amount;
    public string? result_resource;
    public int amount_result;
    public string? gacha;
    public string? event_name;
    public string? featured;

    /// <summary>Hours; the money shop shows it as a duration.</summary>
    public int profit_duration;

    public int category_id;
}
