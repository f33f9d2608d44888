/*
 * Holds the data of an item definition in public fields that Json.NET reads and writes, with
 * read-only properties over them for callers such as Item. The list properties go through one
 * helper, so a caller never gets null and can change its list without touching the definition.
 */
using System.Collections.Generic;
using Newtonsoft.Json;

namespace Dwellara.Data.Entities;

/// <summary>An item definition; field names are the JSON keys. List accessors return copies.</summary>
public class ItemStaticModel
{
    public string? id;
    public string? type;
    public bool is_stackable;
    public int stack_size;
    /// <summary>
    /// Item parses these names in Init, so a later change reaches an existing item only through
    /// another Init.
    /// </summary>
    public List<string>? categories;
    public string? definition_key;
    /// <summary>
    /// Item builds its modifiers from the instance's lists of the same names, not from these.
    /// </summary>
    public List<string>? stats_modified;
    public List<string>? stats_modified_values;
    public List<string>? crafting_materials;
    public List<int>? crafting_amount;
    public List<string>? crafting_stats;
    public List<int>? crafting_stats_amount;
    public string? crafting_currency;
    public int crafting_cost;
    public List<string>? find_in_levels;
    public List<int>? sell_price;

    /// <summary>
    /// Keeps the property out of the JSON, where the field already carries the value.
    /// </summary>
    [JsonIgnore]
    public bool IsStackable => is_stackable;

    [JsonIgnore]
    public int StackSize => stack_size;

    [JsonIgnore]
    public List<string> Categories => Copy(ref categories);

    [JsonIgnore]
    public List<string> StatsModified => Copy(ref stats_modified);

    [JsonIgnore]
    public List<string> StatsModifiedValues => Copy(ref stats_modified_values);

    [JsonIgnore]
    public List<string> CraftingMaterials => Copy(ref crafting_materials);

    [JsonIgnore]
    public List<int> CraftingAmount => Copy(ref crafting_amount);

    [JsonIgnore]
    public List<string> CraftingStats => Copy(ref crafting_stats);

    [JsonIgnore]
    public List<int> CraftingStatsAmount => Copy(ref crafting_stats_amount);

    [JsonIgnore]
    public List<string> FindInLevels => Copy(ref find_in_levels);

    /// <summary>The first entry of <c>sell_price</c>, or 0.</summary>
    [JsonIgnore]
    public int SellPrice => sell_price is { Count: > 0 } ? sell_price[0] : 0;

    private static List<TItem> Copy<TItem>(ref List<TItem>? list)
    {
        // By ref, so a null field itself becomes an empty list; after the first read it serializes
        // as [] instead of null.
        list ??= new List<TItem>();
        return new List<TItem>(list);
    }
}
