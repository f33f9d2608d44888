using System;
using System.Collections.Generic;
using Dwellara.Data.Stats;
using Dwellara.Engine.Logging;

namespace Dwellara.Data.Entities;

/// <summary>
/// An item: its definition and one instance's state, held by reference. The instance's stat texts become stat
/// modifiers when the item is set up or refreshed, never in between.
/// </summary>
public class Item
{
    private static readonly StatModifierFactory ModifierFactory = new();

    private readonly ILog _log;
    private List<StatModifier> modifiers = new();

    public Item(ItemStaticModel template, ItemDynamicModel data, ILog log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Template = template ?? throw new ArgumentNullException(nameof(template));
        Data = data ?? throw new ArgumentNullException(nameof(data));
        Init(template, data);
    }

    public ItemStaticModel Template { get; private set; }

    public ItemDynamicModel Data { get; private set; }

    /// <summary>The parsed type of the definition.</summary>
    public ItemType Type { get; private set; } = ItemType.NONE;

    /// <summary>The parsed categories of the definition.</summary>
    public List<ItemCategory> Categories { get; private set; } = new();

    public virtual string? Id
    {
        get => Data.id;
        set => Data.id = value;
    }

    public string? TemplateId => Template.id;

    /// <summary>Counted from 1: a new item shows level 1.</summary>
    public int Level => Data.level + 1;

    public int Quantity
    {
        get => Data.quantity;
        set => Data.quantity = value;
    }

    public bool IsStackable => Template.IsStackable;

    public int StackSize => Template.StackSize;

    public string? DescriptionKey => Template.definition_key;

    /// <summary>The instance's own list of stat names.</summary>
    public List<string>? StatsModified => Data.stats_modified;

    /// <summary>The instance's own list of modifier texts.</summary>
    public List<string>? StatsModifiedValues => Data.stats_modified_values;

    public List<string> StatsStaticModified => Template.StatsModified;

    public List<string> StatsStaticModifiedValues => Template.StatsModifiedValues;

    public List<string> CraftingMaterials => Template.CraftingMaterials;

    public List<int> CraftingAmount => Template.CraftingAmount;

    public List<string> CraftingStats => Template.CraftingStats;

    public List<int> CraftingStatsAmount => Template.CraftingStatsAmount;

    public IReadOnlyList<StatModifier> Modifiers => modifiers;

    /// <summary>Stores both models and rebuilds the parsed type, categories and modifiers.</summary>
    public virtual void Init(ItemStaticModel template, ItemDynamicModel data)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(data);
        modifiers = new List<StatModifier>();
        Template = template;
        Data = data;
        Type = ItemType.Parse(template.type ?? "", _log);
        var categories = new List<ItemCategory>();
        foreach (var name in template.Categories)
            categories.Add(ItemCategory.Parse(name ?? "", _log));
        Categories = categories;
        CreateAndSetModifiers();
    }

    /// <summary>
    /// One modifier on the Equipped layer per named stat type of the instance: plain numbers add, "*" multiplies,
    /// "%" is a percentage acting on the Modified value. Empty and unknown names are skipped.
    /// </summary>
    public virtual void CreateAndSetModifiers()
    {
        modifiers.Clear();
        var names = Data.stats_modified;
        if (names is null)
            return;
        var values = Data.stats_modified_values;
        for (var i = 0; i < names.Count; i++)
        {
            if (string.IsNullOrEmpty(names[i]))
                continue;
            var type = StatType.Parse(names[i], _log);
            if (type == StatType.NONE)
                continue;
            // A missing value text reads like one that is no number.
            var text = values is not null && i < values.Count ? values[i] : null;
            modifiers.Add(ModifierFactory.Parse(text, type, permanent: false, round: false, EStatValueType.Equipped));
        }
    }

    /// <summary>Raises the level; the modifiers stay as they are until <see cref="Refresh"/>.</summary>
    public virtual void LevelUp() => Data.level++;

    public virtual void Refresh() => CreateAndSetModifiers();

    public string? GetCraftingCurrency() => Template.crafting_currency;

    public int GetCraftingCost() => Template.crafting_cost;

    /// <summary>Makes items from a definition and a state.</summary>
    public class Factory
    {
        private readonly ILog _log;

        public Factory(ILog log)
        {
            _log = log ?? throw new ArgumentNullException(nameof(log));
        }

        public virtual Item Create(ItemStaticModel template, ItemDynamicModel data) => new(template, data, _log);
    }
}
