namespace Dwellara.Data.Stats;

/// <summary>Keeps the current value at or below the wrapped stat's base value.</summary>
public class MaxStatLockerDecorator : StatLockerDecorator
{
    public MaxStatLockerDecorator(IStat stat)
        : base(stat)
    {
    }

    protected override float? Replacement(float current, float baseValue, float projected) =>
        projected > baseValue ? baseValue - current : null;
}
