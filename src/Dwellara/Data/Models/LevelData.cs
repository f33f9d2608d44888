namespace Dwellara.Data.Models;

/// <summary>An entry of the template's sample level list.</summary>
public class LevelData
{
    public string? Id { get; set; }

    /// <summary>The caption: "Level " followed by the number.</summary>
    public string? text;
}
