namespace Dwellara.Shared.Rules.Gacha;

/// <summary>One drawn prize as a launch reports it.</summary>
public sealed class PrizeResult
{
    public string type { get; set; } = "";

    /// <summary>The quantity.</summary>
    public int value { get; set; }

    public bool highlight { get; set; }

    public string json { get; set; } = "";

    public int max { get; set; }

    public int min { get; set; }
}
