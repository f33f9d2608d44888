using System;

namespace Dwellara.Data.Stats;

/// <summary>Adds the layer below times its value; the amount is worked out again when it is taken away.</summary>
public class MultiplyStatModifier : StatModifier
{
    public MultiplyStatModifier(StatType type, string id, float value, bool permanent, EStatValueType valueType)
        : base(type, id, value, permanent, valueType)
    {
    }

    public override void ApplyTo(Stat stat)
    {
        ArgumentNullException.ThrowIfNull(stat);
        stat.ShiftValue(valueType, stat.GetValue(Stat.LayerBelow(valueType)) * value);
    }

    public override void UnApplyFrom(Stat stat)
    {
        ArgumentNullException.ThrowIfNull(stat);
        stat.ShiftValue(valueType, -(stat.GetValue(Stat.LayerBelow(valueType)) * value));
    }
}
