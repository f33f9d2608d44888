using System;

namespace Dwellara.Data.Stats;

/// <summary>Keeps the current value at or above a minimum.</summary>
public class MinStatLockerDecorator : StatLockerDecorator
{
    public MinStatLockerDecorator(IStat stat, float minValue)
        : base(stat)
    {
        this.minValue = minValue;
        absMinValue = Math.Abs(minValue);
    }

    public float minValue { get; }

    public float absMinValue { get; }

    // Stops at the minimum itself, whatever its sign.
    protected override float? Replacement(float current, float baseValue, float projected) =>
        projected < minValue ? minValue - current : null;
}
