using System.Collections.Generic;
using Newtonsoft.Json;

namespace Dwellara.Data.Entities;

/// <summary>Definition of a framework character; field names are the JSON keys. Accessors return copies.</summary>
public class CharacterStaticModel
{
    public string? id;
    public string? name;
    public string? view;
    public int rarity;
    public int max_level;
    public List<string>? evolution_items;
    public List<int>? evolution_quantity;
    public List<string>? evolution_resources;
    public List<int>? evolution_amounts;
    public string? evolution_target;
    public List<int>? experience_required;
    public string? exp_curve;

    /// <summary>Health at the bottom and at the top of the curve.</summary>
    public List<int>? hp;

    public string? hp_curve;

    [JsonIgnore]
    public List<string> EvolutionItems => Copy(evolution_items);

    [JsonIgnore]
    public List<int> EvolutionQuantity => Copy(evolution_quantity);

    /// <summary>Ten empty entries when the definition has none.</summary>
    [JsonIgnore]
    public List<string> EvolutionResources =>
        evolution_resources is null ? new List<string>(new string[] { "", "", "", "", "", "", "", "", "", "" }) : new List<string>(evolution_resources);

    [JsonIgnore]
    public List<int> EvolutionAmount => Copy(evolution_amounts);

    [JsonIgnore]
    public List<int> ExperienceRequired => Copy(experience_required);

    [JsonIgnore]
    public List<int> HP => Copy(hp);

    private static List<TItem> Copy<TItem>(List<TItem>? list) => list is null ? new List<TItem>() : new List<TItem>(list);
}
