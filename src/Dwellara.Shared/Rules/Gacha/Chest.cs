using System.Collections.Generic;

namespace Dwellara.Shared.Rules.Gacha;

/// <summary>A weighted chest of a gacha with its prize lines.</summary>
public sealed class Chest
{
    public string id { get; set; } = "";

    public int weight { get; set; }

    /// <summary>When above 0, the total quantity the forced lines must reach.</summary>
    public int force_total { get; set; }

    public List<PrizeChest> prizes { get; set; } = new();

    /// <summary>1-based positions of the lines whose quantities are forced.</summary>
    public List<int> force_qty_columns { get; set; } = new();
}
