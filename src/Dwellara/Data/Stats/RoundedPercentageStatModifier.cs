using System;

namespace Dwellara.Data.Stats;

/// <summary>
/// Adds a percentage of the layer below rounded to a whole number, halves to the even neighbour, and keeps that
/// amount so that taking it away removes exactly what it added.
/// </summary>
public class RoundedPercentageStatModifier : StatModifier
{
    public RoundedPercentageStatModifier(StatType type, string id, float value, bool permanent, EStatValueType valueType)
        : base(type, id, value, permanent, valueType)
    {
        percentageValue = value / 100f;
    }

    public float percentageValue { get; }

    /// <summary>The amount added by the last application.</summary>
    public float appliedValue { get; private set; }

    public override void ApplyTo(Stat stat)
    {
        ArgumentNullException.ThrowIfNull(stat);
        var product = stat.GetValue(Stat.LayerBelow(valueType)) * percentageValue;
        appliedValue = (float)Math.Round((double)product, MidpointRounding.ToEven);
        stat.ShiftValue(valueType, appliedValue);
    }

    public override void UnApplyFrom(Stat stat)
    {
        ArgumentNullException.ThrowIfNull(stat);
        stat.ShiftValue(valueType, -appliedValue);
    }
}
