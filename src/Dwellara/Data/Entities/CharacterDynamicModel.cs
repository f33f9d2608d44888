/*
 * Keeps level and xp in reactive properties behind plain int accessors, so a write through the
 * accessor, deserialization included, reaches subscribers while the JSON holds only the numbers.
 */
using System.Collections.Generic;
using Newtonsoft.Json;
using R3;

namespace Dwellara.Data.Entities;

/// <summary>State of one framework character; <c>level</c> and <c>xp</c> tell their subscribers of each change.</summary>
public class CharacterDynamicModel
{
    public string? id;
    public string? templateId;

    [JsonIgnore]
    public readonly ReactiveProperty<int> ObservableLevel = new(0);

    [JsonIgnore]
    public readonly ReactiveProperty<int> ObservableXp = new(0);

    [JsonProperty("level")]
    public int level
    {
        get => ObservableLevel.Value;
        // Assigning the value already held notifies nobody, since ReactiveProperty compares before
        // it publishes.
        set => ObservableLevel.Value = value;
    }

    [JsonProperty("xp")]
    public int xp
    {
        get => ObservableXp.Value;
        set => ObservableXp.Value = value;
    }

    public int fragments;
    public int current_health;
    public List<string>? equipped_items;
    public List<string>? inventories;
}
