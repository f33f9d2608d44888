namespace Dwellara.Shared.Rules.Gacha;

/// <summary>One possible prize of a category: its kind and its payload.</summary>
public sealed class PrizeCategory
{
    public string type { get; set; } = "";

    /// <summary>A payload beginning with "%" lists comma-separated alternatives, one picked per draw.</summary>
    public string json { get; set; } = "";
}
