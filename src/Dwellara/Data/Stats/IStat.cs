using System;
using R3;

namespace Dwellara.Data.Stats;

/// <summary>A numeric stat with three stacked layers and modifiers acting on them.</summary>
public interface IStat
{
    StatType Type { get; }

    /// <summary>The value of that layer; 0 for a number outside the three layers.</summary>
    float GetValue(EStatValueType layer);

    /// <summary>The Equipped value.</summary>
    float GetBaseValue();

    /// <summary>The Modified value.</summary>
    float GetCurrentValue();

    void AddModifier(StatModifier? modifier);

    void DeleteModifier(StatModifier? modifier);

    void ClearModifiers();

    /// <summary>The current values that pass the predicate.</summary>
    Observable<float> Where(Func<float, bool> predicate);

    /// <summary>The current value at subscription, then every change.</summary>
    Observable<float> SubscribeOnValueChange();

    /// <summary>The current values lower than the value the stat saw before them.</summary>
    Observable<float> OnValueDecreased();
}
