using System;
using R3;

namespace Dwellara.Data.Stats;

/// <summary>The stat of type NONE: every value 0, modifiers ignored, streams that never emit.</summary>
public sealed class NullStat : IStat
{
    public StatType Type => StatType.NONE;

    public float GetValue(EStatValueType layer) => 0f;

    public float GetBaseValue() => 0f;

    public float GetCurrentValue() => 0f;

    public void AddModifier(StatModifier? modifier)
    {
        // The stat of a missing type takes nothing.
    }

    public void DeleteModifier(StatModifier? modifier)
    {
        // Nothing was ever added.
    }

    public void ClearModifiers()
    {
        // Nothing was ever added.
    }

    public Observable<float> Where(Func<float, bool> predicate) => Observable.Never<float>();

    public Observable<float> SubscribeOnValueChange() => Observable.Never<float>();

    public Observable<float> OnValueDecreased() => Observable.Never<float>();
}
