using System;

namespace Dwellara.Engine.StateMachines;

/// <summary>The value kinds a graph variable can hold.</summary>
public enum FsmVariableType
{
    Float,
    Int,
    Bool,
    String,
    Object,
}

/// <summary>
/// A named graph variable, or an unnamed literal when an action parameter holds a constant.
/// Actions keep the instance, so a bound parameter always reads the machine's current value.
/// </summary>
public abstract class FsmVariable
{
    protected FsmVariable(string name)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
    }

    /// <summary>Empty for a literal.</summary>
    public string Name { get; }

    public bool IsNamed => Name.Length > 0;

    public abstract FsmVariableType Type { get; }

    public abstract object? BoxedValue { get; }

    public override string ToString() => IsNamed ? $"{Name} = {BoxedValue}" : $"{BoxedValue}";
}

/// <summary>A float graph variable.</summary>
public sealed class FsmFloat : FsmVariable
{
    public FsmFloat(string name, float value = 0f) : base(name) => Value = value;

    public float Value { get; set; }

    public override FsmVariableType Type => FsmVariableType.Float;

    public override object? BoxedValue => Value;

    public static implicit operator FsmFloat(float value) => new(string.Empty, value);
}

/// <summary>An int graph variable.</summary>
public sealed class FsmInt : FsmVariable
{
    public FsmInt(string name, int value = 0) : base(name) => Value = value;

    public int Value { get; set; }

    public override FsmVariableType Type => FsmVariableType.Int;

    public override object? BoxedValue => Value;

    public static implicit operator FsmInt(int value) => new(string.Empty, value);
}

/// <summary>A bool graph variable.</summary>
public sealed class FsmBool : FsmVariable
{
    public FsmBool(string name, bool value = false) : base(name) => Value = value;

    public bool Value { get; set; }

    public override FsmVariableType Type => FsmVariableType.Bool;

    public override object? BoxedValue => Value;

    public static implicit operator FsmBool(bool value) => new(string.Empty, value);
}

/// <summary>A string graph variable; never null.</summary>
public sealed class FsmString : FsmVariable
{
    private string _value;

    public FsmString(string name, string value = "") : base(name) => _value = value ?? string.Empty;

    public string Value
    {
        get => _value;
        set => _value = value ?? string.Empty;
    }

    public override FsmVariableType Type => FsmVariableType.String;

    public override object? BoxedValue => Value;

    public static implicit operator FsmString(string value) => new(string.Empty, value);
}

/// <summary>An object graph variable (scene objects and other references the game sets at run time).</summary>
public sealed class FsmObject : FsmVariable
{
    public FsmObject(string name, object? value = null) : base(name) => Value = value;

    public object? Value { get; set; }

    public override FsmVariableType Type => FsmVariableType.Object;

    public override object? BoxedValue => Value;
}
