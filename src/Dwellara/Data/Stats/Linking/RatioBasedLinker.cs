using System;

namespace Dwellara.Data.Stats.Linking;

/// <summary>Adds a ratio of the source's value of its layer, truncated toward zero to a whole number.</summary>
public class RatioBasedLinker : StatLinker
{
    public RatioBasedLinker(IStat stat, EStatValueType valueType, float ratio)
        : base(stat, valueType)
    {
        this.ratio = ratio;
    }

    public float ratio { get; set; }

    /// <summary>The amount the linker adds now: the source's value of the layer times the ratio, truncated.</summary>
    public int Value => (int)(Stat.GetValue(valueType) * ratio);

    public override void ApplyTo(Stat statToApply)
    {
        ArgumentNullException.ThrowIfNull(statToApply);
        statToApply.ShiftValue(valueType, Value);
    }

    public override void UnApplyFrom(Stat statToApply)
    {
        ArgumentNullException.ThrowIfNull(statToApply);
        statToApply.ShiftValue(valueType, -Value);
    }
}
