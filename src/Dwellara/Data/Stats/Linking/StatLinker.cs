namespace Dwellara.Data.Stats.Linking;

/// <summary>Feeds a value read from a source stat into one layer of the stat it is linked to.</summary>
public abstract class StatLinker
{
    protected StatLinker(IStat stat, EStatValueType valueType)
    {
        Stat = stat ?? throw new System.ArgumentNullException(nameof(stat));
        this.valueType = valueType;
    }

    /// <summary>The source stat.</summary>
    public IStat Stat { get; set; }

    /// <summary>The layer read from the source and written on the target.</summary>
    public EStatValueType valueType { get; set; }

    public abstract void ApplyTo(Stat statToApply);

    public abstract void UnApplyFrom(Stat statToApply);
}
