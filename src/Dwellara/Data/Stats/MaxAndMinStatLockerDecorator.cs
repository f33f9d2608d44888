namespace Dwellara.Data.Stats;

/// <summary>Keeps the current value between 0 and the wrapped stat's base value.</summary>
public class MaxAndMinStatLockerDecorator : StatLockerDecorator
{
    public MaxAndMinStatLockerDecorator(IStat stat)
        : base(stat)
    {
    }

    protected override float? Replacement(float current, float baseValue, float projected)
    {
        if (projected > baseValue)
            return baseValue - current;
        return projected < 0f ? -current : null;
    }
}
