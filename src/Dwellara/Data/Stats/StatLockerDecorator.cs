using System;
using System.Collections.Generic;
using R3;

namespace Dwellara.Data.Stats;

/// <summary>
/// Keeps a wrapped stat's current value inside bounds: an add or multiply modifier that would cross a bound is
/// replaced by a Modified add that stops at it. Replacements are remembered per modifier so that deleting the
/// modifier through the decorator deletes what was really added.
/// </summary>
public abstract class StatLockerDecorator : IStat
{
    private readonly Dictionary<StatModifier, List<StatModifier>> _replacements = new(ReferenceEqualityComparer.Instance);

    protected StatLockerDecorator(IStat stat)
    {
        statBase = stat ?? throw new ArgumentNullException(nameof(stat));
    }

    protected IStat statBase { get; }

    public StatType Type => statBase.Type;

    /// <summary>The replacement amount for a projected value that crosses a bound, or null to pass the modifier on.</summary>
    protected abstract float? Replacement(float current, float baseValue, float projected);

    public void AddModifier(StatModifier? modifier)
    {
        if (modifier is null || Project(modifier, statBase.GetCurrentValue()) is not { } projected)
        {
            statBase.AddModifier(modifier);
            return;
        }

        var current = statBase.GetCurrentValue();
        if (Replacement(current, statBase.GetBaseValue(), projected) is not { } amount)
        {
            statBase.AddModifier(modifier);
            return;
        }

        var replacement = new AddStatModifier(modifier.type, modifier.ID, amount, modifier.IsPermanent, EStatValueType.Modified);
        if (!_replacements.TryGetValue(modifier, out var list))
        {
            list = new List<StatModifier>();
            _replacements.Add(modifier, list);
        }

        list.Add(replacement);
        statBase.AddModifier(replacement);
    }

    public void DeleteModifier(StatModifier? modifier)
    {
        if (modifier is not null && _replacements.Remove(modifier, out var list))
        {
            foreach (var replacement in list)
                statBase.DeleteModifier(replacement);
            return;
        }

        statBase.DeleteModifier(modifier);
    }

    public float GetValue(EStatValueType layer) => statBase.GetValue(layer);

    public float GetBaseValue() => statBase.GetBaseValue();

    public float GetCurrentValue() => statBase.GetCurrentValue();

    public void ClearModifiers() => statBase.ClearModifiers();

    public Observable<float> Where(Func<float, bool> predicate) => statBase.Where(predicate);

    public Observable<float> SubscribeOnValueChange() => statBase.SubscribeOnValueChange();

    public Observable<float> OnValueDecreased() => statBase.OnValueDecreased();

    private static float? Project(StatModifier modifier, float current) => modifier switch
    {
        AddStatModifier add => current + add.GetValue(),
        MultiplyStatModifier multiply => current + current * multiply.GetValue(),
        _ => null,
    };
}
