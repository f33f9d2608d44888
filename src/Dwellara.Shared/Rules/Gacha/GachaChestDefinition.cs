/*
 * Carries one chest from the definition's JSON to GachaRulesController, which builds its Chest
 * from the normalized copy.
 */
using System.Collections.Generic;
using System.Linq;
using Newtonsoft.Json;

namespace Dwellara.Shared.Rules.Gacha;

/// <summary>A chest as the gacha definition document writes it.</summary>
public sealed class GachaChestDefinition
{
    [JsonProperty("id")]
    public string Id { get; set; } = "";

    [JsonProperty("weight")]
    public int Weight { get; set; }

    [JsonProperty("force_total")]
    public int ForceTotal { get; set; }

    [JsonProperty("force_total_columns")]
    public List<int> ForceTotalColumns { get; set; } = new();

    [JsonProperty("prizes")]
    public List<GachaPrizeLineDefinition> Prizes { get; set; } = new();

    /// <summary>
    /// An explicit JSON null overwrites a property's default, so nulls are replaced again here and
    /// null prize lines dropped. The lists are new, so the copy can change without touching its
    /// source.
    /// </summary>
    internal GachaChestDefinition Normalized() => new()
    {
        Id = Id ?? "",
        Weight = Weight,
        ForceTotal = ForceTotal,
        ForceTotalColumns = new List<int>(ForceTotalColumns ?? new()),
        Prizes = (Prizes ?? new()).Where(p => p is not null).Select(p => p.Normalized()).ToList(),
    };
}
