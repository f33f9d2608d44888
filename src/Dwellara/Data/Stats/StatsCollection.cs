using System;
using System.Collections;
using System.Collections.Generic;

namespace Dwellara.Data.Stats;

/// <summary>One stat per stat type, in the order entered; modifiers go to the stat of their type.</summary>
public class StatsCollection : IEnumerable<IStat>
{
    private readonly OrderedDictionary<StatType, IStat> _stats = new();

    public StatsCollection()
    {
    }

    /// <exception cref="ArgumentException">Two of the stats have one type.</exception>
    public StatsCollection(params IStat[] stats)
        : this((IEnumerable<IStat>)stats)
    {
    }

    /// <exception cref="ArgumentException">Two of the stats have one type.</exception>
    public StatsCollection(List<IStat> stats)
        : this((IEnumerable<IStat>)stats)
    {
    }

    private StatsCollection(IEnumerable<IStat> stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        foreach (var stat in stats)
        {
            ArgumentNullException.ThrowIfNull(stat, nameof(stats));
            if (!_stats.TryAdd(stat.Type, stat))
                throw new ArgumentException("Two stats of type " + stat.Type + " given", nameof(stats));
        }
    }

    public int Count => _stats.Count;

    public void AddStats(params IStat[] stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        foreach (var stat in stats)
            AddStat(stat);
    }

    /// <summary>Enters the stat under its type, replacing a stat of that type.</summary>
    public void AddStat(IStat stat)
    {
        ArgumentNullException.ThrowIfNull(stat);
        _stats[stat.Type] = stat;
    }

    /// <summary>The stat of that type, or the null stat.</summary>
    public IStat GetStat(StatType type) =>
        type is not null && _stats.TryGetValue(type, out var stat) ? stat : Stat.NullStat;

    public bool HasStat(StatType type) => type is not null && _stats.ContainsKey(type);

    /// <summary>Gives the modifier to the stat of its type; dropped when there is none.</summary>
    public void AddModifier(StatModifier modifier)
    {
        ArgumentNullException.ThrowIfNull(modifier);
        if (_stats.TryGetValue(modifier.type, out var stat))
            stat.AddModifier(modifier);
    }

    public void AddModifierList(IEnumerable<StatModifier> modifiers)
    {
        ArgumentNullException.ThrowIfNull(modifiers);
        foreach (var modifier in modifiers)
            AddModifier(modifier);
    }

    /// <summary>Deletes the modifier from the stat of its type; nothing when there is none.</summary>
    public void RemoveModifier(StatModifier modifier)
    {
        ArgumentNullException.ThrowIfNull(modifier);
        if (_stats.TryGetValue(modifier.type, out var stat))
            stat.DeleteModifier(modifier);
    }

    public void RemoveModifierList(IEnumerable<StatModifier> modifiers)
    {
        ArgumentNullException.ThrowIfNull(modifiers);
        foreach (var modifier in modifiers)
            RemoveModifier(modifier);
    }

    public void RemoveModifierList(StatModifier[] modifiers) => RemoveModifierList((IEnumerable<StatModifier>)modifiers);

    public void ClearModifiersOfStat(StatType type) => GetStat(type).ClearModifiers();

    /// <summary>Removes every stat.</summary>
    public void Clear() => _stats.Clear();

    public IEnumerator<IStat> GetEnumerator() => _stats.Values.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
