using System.Collections.Generic;
using System.Linq;
using Newtonsoft.Json;

namespace Dwellara.Shared.Rules.Gacha;

/// <summary>The gacha definition document: prize categories and gachas of weighted chests.</summary>
public sealed class GachaDefinition
{
    [JsonProperty("categories")]
    public Dictionary<string, List<PrizeCategory>> Categories { get; set; } = new();

    [JsonProperty("gachas")]
    public Dictionary<string, List<GachaChestDefinition>> Gachas { get; set; } = new();

    /// <summary>Reads a definition; false when the text is not a definition of this shape.</summary>
    public static bool TryParse(string? json, out GachaDefinition definition)
    {
        definition = new GachaDefinition();
        if (string.IsNullOrWhiteSpace(json))
            return false;
        try
        {
            var read = RulesJson.Deserialize<GachaDefinition>(json);
            if (read is null)
                return false;
            definition = read.Normalized();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public string ToJson() => RulesJson.Serialize(this);

    // Explicit nulls in the document mean the same as absent members.
    private GachaDefinition Normalized()
    {
        var categories = new Dictionary<string, List<PrizeCategory>>();
        foreach (var (name, entries) in Categories ?? new())
        {
            categories[name] = (entries ?? new())
                .Where(e => e is not null)
                .Select(e => new PrizeCategory { type = e.type ?? "", json = e.json ?? "" })
                .ToList();
        }

        var gachas = new Dictionary<string, List<GachaChestDefinition>>();
        foreach (var (name, chests) in Gachas ?? new())
            gachas[name] = (chests ?? new()).Where(c => c is not null).Select(c => c.Normalized()).ToList();

        return new GachaDefinition { Categories = categories, Gachas = gachas };
    }
}
