using System;
using System.Collections.Generic;
using System.Globalization;

namespace Dwellara.Data.Entities;

/// <summary>A framework character: its definition, its state, the levelling table and its inventories.</summary>
public class Character
{
    protected readonly IReadOnlyDictionary<string, LevelingStaticModel?> leveling;
    protected readonly Dictionary<string, Inventory> inventories;

    public Character(
        CharacterStaticModel template,
        CharacterDynamicModel data,
        IReadOnlyDictionary<string, LevelingStaticModel?> leveling,
        Dictionary<string, Inventory> inventories)
    {
        Template = template ?? throw new ArgumentNullException(nameof(template));
        Data = data ?? throw new ArgumentNullException(nameof(data));
        this.leveling = leveling ?? throw new ArgumentNullException(nameof(leveling));
        this.inventories = inventories ?? throw new ArgumentNullException(nameof(inventories));
    }

    public CharacterStaticModel Template { get; }

    public CharacterDynamicModel Data { get; }

    public List<Item> equipedItems { get; } = new();

    /// <summary>The character this one evolves into; set by the character registry.</summary>
    public Character? EvolutionTarget { get; set; }

    public string? Id => Data.id;

    public string? staticId => Template.id;

    public string? TemplateId => Template.id;

    public int Level
    {
        get => Data.level;
        set => Data.level = value;
    }

    public int ExperiencePoints
    {
        get => Data.xp;
        set => Data.xp = value;
    }

    public int Fragments
    {
        get => Data.fragments;
        set => Data.fragments = value;
    }

    public int HealthPoints
    {
        get => Data.current_health;
        set => Data.current_health = value;
    }

    public string? Name => Template.name;

    public int Rarity => Template.rarity;

    public int MaxLevel => Template.max_level;

    public List<string>? InventoriesIDs => Data.inventories;

    public IReadOnlyDictionary<string, LevelingStaticModel?> Leveling => leveling;

    /// <summary>The character's inventory of that template, or null.</summary>
    public Inventory? GetInventoryByTemplate(string inventoryTemplateId) =>
        inventories.TryGetValue(inventoryTemplateId, out var inventory) ? inventory : null;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}[{1}]", Data.id, Template.id);
}
