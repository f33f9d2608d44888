using System;

namespace Dwellara.Data.Stats;

/// <summary>Adds a percentage of the layer below; the amount is worked out again when it is taken away.</summary>
public class PercentageStatModifier : StatModifier
{
    public PercentageStatModifier(StatType type, string id, float value, bool permanent, EStatValueType valueType)
        : base(type, id, value, permanent, valueType)
    {
        percentageValue = value / 100f;
    }

    public float percentageValue { get; }

    public override void ApplyTo(Stat stat)
    {
        ArgumentNullException.ThrowIfNull(stat);
        stat.ShiftValue(valueType, stat.GetValue(Stat.LayerBelow(valueType)) * percentageValue);
    }

    public override void UnApplyFrom(Stat stat)
    {
        ArgumentNullException.ThrowIfNull(stat);
        stat.ShiftValue(valueType, -(stat.GetValue(Stat.LayerBelow(valueType)) * percentageValue));
    }
}
