using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Dwellara.Data.Stats;
using Dwellara.Engine.Logging;

namespace Dwellara.Data.Entities;

/// <summary>
/// A framework character: its definition, its state, the levelling table and its inventories. Its health stats
/// come from the levelling curve at construction; the items it carries add their modifiers.
/// </summary>
public class Character
{
    protected readonly IReadOnlyDictionary<string, LevelingStaticModel?> leveling;
    protected readonly Dictionary<string, Inventory> inventories;
    protected readonly ILog log;

    // What each equip call added, so unequipping takes away exactly that even after the item was refreshed.
    private readonly List<(Item Item, StatModifier[] Modifiers)> _applied = new();

    /// <exception cref="InvalidDataException">The definition's hp has fewer than two entries or hp_curve names no curve with points.</exception>
    public Character(
        CharacterStaticModel template,
        CharacterDynamicModel data,
        IReadOnlyDictionary<string, LevelingStaticModel?> leveling,
        Dictionary<string, Inventory> inventories,
        ILog log)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        this.leveling = leveling ?? throw new ArgumentNullException(nameof(leveling));
        Template = template ?? throw new ArgumentNullException(nameof(template));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        ArgumentNullException.ThrowIfNull(inventories);

        MAX_HP = new Stat(StatType.MAX_HP, CalculateStatValue(HealthLimits(), HealthCurve()), log);
        HP = new Stat(StatType.HP, MAX_HP.GetCurrentValue(), log);
        statsCollection = new StatsCollection(MAX_HP, HP);
        this.inventories = inventories;
        SetupStats();
        EquipAllItems();
    }

    public CharacterStaticModel Template { get; }

    public CharacterDynamicModel Data { get; }

    /// <summary>The equipped items in equip order.</summary>
    public List<Item> equipedItems { get; } = new();

    /// <summary>The character this one evolves into; set by the character registry.</summary>
    public Character? EvolutionTarget { get; set; }

    public StatsCollection statsCollection { get; }

    public IStat MAX_HP { get; protected set; }

    /// <summary>Starts at the maximum; the stored current_health is a separate number.</summary>
    public IStat HP { get; protected set; }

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

    /// <summary>The stat of that type, or the null stat.</summary>
    public IStat GetStat(StatType type) => statsCollection.GetStat(type);

    /// <summary>The stat's current value; 0 for a type the character lacks.</summary>
    public float GetStatValue(StatType type) => GetStat(type).GetCurrentValue();

    /// <summary>The character's inventory of that template, or null.</summary>
    public Inventory? GetInventoryByTemplate(string inventoryTemplateId) =>
        inventories.TryGetValue(inventoryTemplateId, out var inventory) ? inventory : null;

    /// <summary>Adds the item's modifiers to the stats; an item already equipped is equipped once more.</summary>
    public void EquipItem(Item? item)
    {
        if (item is null)
        {
            log.Warning("#Item# trying to add null item");
            return;
        }

        var added = new StatModifier[item.Modifiers.Count];
        for (var i = 0; i < added.Length; i++)
            added[i] = item.Modifiers[i];
        statsCollection.AddModifierList(added);
        _applied.Add((item, added));
        equipedItems.Add(item);
    }

    public void EquipItems(Item[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        foreach (var item in items)
            EquipItem(item);
    }

    /// <summary>Takes away what equipping the item added; an item that is not equipped is refused.</summary>
    public void UnEquipitem(Item? item)
    {
        if (item is null || !equipedItems.Contains(item))
        {
            log.Error("#Item# trying to delete unequiped item");
            return;
        }

        var index = _applied.FindIndex(entry => ReferenceEquals(entry.Item, item));
        if (index >= 0)
        {
            statsCollection.RemoveModifierList(_applied[index].Modifiers);
            _applied.RemoveAt(index);
        }
        else
        {
            // Put into the public list by hand: its current modifiers are all there is to go by.
            statsCollection.RemoveModifierList(item.Modifiers);
        }

        equipedItems.Remove(item);
    }

    public void UnEquipItems(List<Item> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        foreach (var item in items.ToArray())
            UnEquipitem(item);
    }

    public void UnEquipItems(Item[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        foreach (var item in (Item[])items.Clone())
            UnEquipitem(item);
    }

    /// <summary>Unequips everything, then equips the items of every inventory that acts on its owner.</summary>
    public void EquipAllItems()
    {
        foreach (var item in equipedItems.ToArray())
            UnEquipitem(item);
        foreach (var inventory in inventories.Values)
        {
            if (!inventory.Template.affect_owner)
                continue;
            foreach (var item in inventory.GetItems())
                EquipItem(item);
        }
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}[{1}]", Data.id, Template.id);

    /// <summary>Override point for more stats; called once the health stats and inventories are in place.</summary>
    protected virtual void SetupStats()
    {
    }

    /// <summary>
    /// The stat's value at the current level: bottom + (top − bottom) × the curve point of the level's share of
    /// the maximum level, in 32-bit floats, rounded up.
    /// </summary>
    protected float CalculateStatValue(IReadOnlyList<int> statLimits, IReadOnlyList<float> curve)
    {
        ArgumentNullException.ThrowIfNull(statLimits);
        ArgumentNullException.ThrowIfNull(curve);
        var points = curve.Count;
        var maxLevel = Template.max_level;
        var index = maxLevel == 0 ? 0 : Level * points / maxLevel;
        index = Math.Clamp(index, 0, points - 1);
        float bottom = statLimits[0];
        float top = statLimits[1];
        var difference = top - bottom;
        var product = difference * curve[index];
        var sum = bottom + product;
        return MathF.Ceiling(sum);
    }

    private List<int> HealthLimits()
    {
        var hp = Template.HP;
        if (hp.Count < 2)
            throw new InvalidDataException("Character definition " + Template.id + " needs two hp entries, has " + hp.Count);
        return hp;
    }

    private List<float> HealthCurve()
    {
        var id = Template.hp_curve;
        if (string.IsNullOrEmpty(id) || !leveling.TryGetValue(id, out var model) || model is null)
            throw new InvalidDataException("Character definition " + Template.id + " names no known hp_curve: " + id);
        var curve = model.Curve;
        if (curve.Count == 0)
            throw new InvalidDataException("Levelling curve " + id + " of character definition " + Template.id + " has no points");
        return curve;
    }
}
