namespace Dwellara.Data.Stats;

/// <summary>A modifier that does nothing; its type NONE is in no collection.</summary>
public sealed class NullModifier : StatModifier
{
    internal NullModifier()
        : base(StatType.NONE, "null modifier", 0f, false, EStatValueType.Modified)
    {
    }

    public override void ApplyTo(Stat stat)
    {
        // Stands for a text that is no number.
    }

    public override void UnApplyFrom(Stat stat)
    {
        // Nothing was applied.
    }
}
