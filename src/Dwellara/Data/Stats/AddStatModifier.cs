/*
 * Shifts one layer by a fixed amount, leaving the layers above for Stat to rebuild.
 */
using System;

namespace Dwellara.Data.Stats;

/// <summary>Adds its value to its layer.</summary>
public class AddStatModifier : StatModifier
{
    public AddStatModifier(StatType type, string id, float value, bool permanent, EStatValueType valueType)
        : base(type, id, value, permanent, valueType)
    {
    }

    public override void ApplyTo(Stat stat)
    {
        ArgumentNullException.ThrowIfNull(stat);
        stat.ShiftValue(valueType, value);
    }

    public override void UnApplyFrom(Stat stat)
    {
        ArgumentNullException.ThrowIfNull(stat);
        // The value is get-only, so 5 added is taken back as -5.
        stat.ShiftValue(valueType, -value);
    }
}
