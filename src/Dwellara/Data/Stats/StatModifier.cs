using System;

namespace Dwellara.Data.Stats;

/// <summary>A change to one layer of a stat; modifiers compare by identity.</summary>
public abstract class StatModifier
{
    /// <summary>The modifier of a text that is no number: type NONE, acting on nothing.</summary>
    public static readonly NullModifier NullModifier = new();

    protected StatModifier(StatType type, string id, float value, bool permanent, EStatValueType valueType)
    {
        this.type = type ?? throw new ArgumentNullException(nameof(type));
        ID = id ?? throw new ArgumentNullException(nameof(id));
        this.value = value;
        IsPermanent = permanent;
        this.valueType = valueType;
    }

    /// <summary>The type of stat the modifier is meant for.</summary>
    public StatType type { get; }

    public string ID { get; }

    /// <summary>The layer the modifier acts on.</summary>
    public EStatValueType valueType { get; }

    /// <summary>Applied once and kept in no list, so it cannot be deleted.</summary>
    public bool IsPermanent { get; }

    protected float value { get; }

    public float GetValue() => value;

    public abstract void ApplyTo(Stat stat);

    public abstract void UnApplyFrom(Stat stat);
}
