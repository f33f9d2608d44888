using Newtonsoft.Json;

namespace Dwellara.Shared.Rules.Gacha;

/// <summary>A chest's prize line as the gacha definition document writes it.</summary>
public sealed class GachaPrizeLineDefinition
{
    [JsonProperty("category")]
    public string Category { get; set; } = "";

    [JsonProperty("qty")]
    public int Qty { get; set; }

    [JsonProperty("force_qty")]
    public string ForceQty { get; set; } = "";

    [JsonProperty("probability")]
    public double Probability { get; set; } = 1;

    // The document's member name is spelt this way.
    [JsonProperty("hightlight")]
    public bool Highlight { get; set; }

    internal GachaPrizeLineDefinition Normalized() => new()
    {
        Category = Category ?? "",
        Qty = Qty,
        ForceQty = ForceQty ?? "",
        Probability = Probability,
        Highlight = Highlight,
    };
}
