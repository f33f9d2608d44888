using System;
using System.Collections.Generic;
using Dwellara.Data.Stats.Linking;
using Dwellara.Engine.Logging;
using R3;

namespace Dwellara.Data.Stats;

/// <summary>
/// A stat of three stacked values. Equipped and Modified modifiers are kept and re-applied, in the order added,
/// whenever their layer is rebuilt; Character-layer and permanent modifiers are applied once and kept nowhere.
/// </summary>
public class Stat : IStat, IStatLinkable
{
    /// <summary>The stat of every type a collection lacks: all values 0.</summary>
    public static readonly NullStat NullStat = new();

    private readonly ILog _log;
    private readonly List<StatModifier> _equippedModifiers = new();
    private readonly List<StatModifier> _modifiers = new();
    private readonly List<StatLinker> _linkers = new();
    private readonly ReactiveProperty<float> _modifiedValue;
    private float _characterValue;
    private float _equippedValue;

    // While the Modified layer is rebuilt, its value lives here so subscribers see only the result.
    private bool _rebuildingModified;
    private float _scratch;

    public Stat(StatType type, float baseValue, ILog log)
    {
        Type = type ?? throw new ArgumentNullException(nameof(type));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _characterValue = baseValue;
        _equippedValue = baseValue;
        _modifiedValue = new ReactiveProperty<float>(baseValue);
        lastValue = baseValue;
    }

    public StatType Type { get; set; }

    /// <summary>The last value seen by <see cref="OnValueDecreased"/>, shared by all its subscribers.</summary>
    public float lastValue { get; set; }

    public IReadOnlyList<StatModifier> equippedModifiers => _equippedModifiers;

    public IReadOnlyList<StatModifier> modifiers => _modifiers;

    public IReadOnlyList<StatLinker> linkers => _linkers;

    /// <summary>The layer a modifier of <paramref name="layer"/> reads: the one below, Character for Character.</summary>
    public static EStatValueType LayerBelow(EStatValueType layer) =>
        layer == EStatValueType.Character ? EStatValueType.Character : layer - 1;

    public float GetValue(EStatValueType layer) => layer switch
    {
        EStatValueType.Character => _characterValue,
        EStatValueType.Equipped => _equippedValue,
        EStatValueType.Modified => _rebuildingModified ? _scratch : _modifiedValue.Value,
        _ => 0f,
    };

    [Obsolete("Use GetValue(EStatValueType.Equipped).")]
    public float GetBaseValue() => _equippedValue;

    float IStat.GetBaseValue() => _equippedValue;

    public float GetCurrentValue() => GetValue(EStatValueType.Modified);

    public void SetValue(EStatValueType layer, float value)
    {
        Write(layer, value);
        CalculateValue(layer);
    }

    public void AddValue(EStatValueType layer, float value)
    {
        Write(layer, GetValue(layer) + value);
        CalculateValue(layer);
    }

    public void SubstractValue(EStatValueType layer, float value)
    {
        Write(layer, GetValue(layer) - value);
        CalculateValue(layer);
    }

    public void AddToModifiedValue(float value) => Write(EStatValueType.Modified, GetCurrentValue() + value);

    public void SubstractFromModifiedValue(float value) => Write(EStatValueType.Modified, GetCurrentValue() - value);

    public void SetModifiedValue(float value) => Write(EStatValueType.Modified, value);

    /// <summary>Adds to one layer without rebuilding the layers above; modifiers and linkers act through it.</summary>
    public void ShiftValue(EStatValueType layer, float delta) => Write(layer, GetValue(layer) + delta);

    public void AddModifier(StatModifier? modifier)
    {
        if (modifier is null)
        {
            _log.Error("#Stats# Received modifier is null");
            return;
        }

        modifier.ApplyTo(this);
        if (!modifier.IsPermanent)
            ListOf(modifier.valueType)?.Add(modifier);
        CalculateValue(modifier.valueType);
    }

    public void DeleteModifier(StatModifier? modifier)
    {
        if (modifier is null || ListOf(modifier.valueType) is not { } list || !list.Contains(modifier))
            return;
        modifier.UnApplyFrom(this);
        list.Remove(modifier);
        CalculateValue(modifier.valueType);
    }

    /// <summary>Forgets the Equipped and Modified modifiers without un-applying them, then rebuilds both layers.</summary>
    public void ClearModifiers()
    {
        _equippedModifiers.Clear();
        _modifiers.Clear();
        RecalculateEquipped();
    }

    /// <summary>Forgets the modifiers of one layer and rebuilds it; the Character layer keeps no modifiers.</summary>
    public void ClearModifiers(EStatValueType layer)
    {
        if (ListOf(layer) is not { } list)
            return;
        list.Clear();
        if (layer == EStatValueType.Equipped)
            RecalculateEquipped();
        else
            RecalculateModified();
    }

    public void AddLinker(StatLinker? linker)
    {
        if (linker is null)
        {
            _log.Error("#Stat# Trying to add a null linker");
            return;
        }

        _linkers.Add(linker);
        linker.ApplyTo(this);
    }

    public void RemoveLinker(StatLinker? linker)
    {
        if (linker is null)
        {
            _log.Error("#Stat# Trying to remove a null linker");
            return;
        }

        if (_linkers.Remove(linker))
            linker.UnApplyFrom(this);
    }

    public void ClearLinkers()
    {
        while (_linkers.Count > 0)
        {
            var linker = _linkers[0];
            _linkers.RemoveAt(0);
            linker.UnApplyFrom(this);
        }
    }

    public Observable<float> Where(Func<float, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        return _modifiedValue.Where(predicate);
    }

    public Observable<float> SubscribeOnValueChange() => _modifiedValue.AsObservable();

    public Observable<float> OnValueDecreased() => _modifiedValue.Where(value =>
    {
        var decreased = value < lastValue;
        lastValue = value;
        return decreased;
    });

    /// <summary>Rebuilds the layers above one that has changed.</summary>
    protected void CalculateValue(EStatValueType layer)
    {
        if (layer == EStatValueType.Character)
            RecalculateEquipped();
        else if (layer == EStatValueType.Equipped)
            RecalculateModified();
    }

    private void RecalculateEquipped()
    {
        _equippedValue = _characterValue;
        for (var i = 0; i < _equippedModifiers.Count; i++)
            _equippedModifiers[i].ApplyTo(this);
        ApplyLinkers(EStatValueType.Equipped);
        RecalculateModified();
    }

    private void RecalculateModified()
    {
        _scratch = _equippedValue;
        _rebuildingModified = true;
        try
        {
            for (var i = 0; i < _modifiers.Count; i++)
                _modifiers[i].ApplyTo(this);
            ApplyLinkers(EStatValueType.Modified);
        }
        finally
        {
            _rebuildingModified = false;
        }

        _modifiedValue.Value = _scratch;
    }

    // A linker is re-applied only when its own layer is rebuilt, so linkers of lower layers do not pile up.
    private void ApplyLinkers(EStatValueType layer)
    {
        for (var i = 0; i < _linkers.Count; i++)
        {
            if (_linkers[i].valueType == layer)
                _linkers[i].ApplyTo(this);
        }
    }

    private List<StatModifier>? ListOf(EStatValueType layer) => layer switch
    {
        EStatValueType.Equipped => _equippedModifiers,
        EStatValueType.Modified => _modifiers,
        _ => null,
    };

    private void Write(EStatValueType layer, float value)
    {
        switch (layer)
        {
            case EStatValueType.Character:
                _characterValue = value;
                break;
            case EStatValueType.Equipped:
                _equippedValue = value;
                break;
            case EStatValueType.Modified when _rebuildingModified:
                _scratch = value;
                break;
            case EStatValueType.Modified:
                _modifiedValue.Value = value;
                break;
        }
    }
}
