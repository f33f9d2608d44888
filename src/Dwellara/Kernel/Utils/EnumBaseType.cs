using System;
using System.Collections.Generic;
using System.Reflection;
using System.Threading;
using Dwellara.Engine.Logging;

namespace Dwellara.Kernel.Utils;

/// <summary>
/// Base of enumerations whose values are named static members. Each value takes its number from one counter
/// shared by every derived class, so numbers are unique in a run but never stable: store names, not values.
/// </summary>
public abstract class EnumBaseType : IComparable, IComparable<EnumBaseType>, IEquatable<EnumBaseType>
{
    private static int id;

    protected EnumBaseType(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Value = Interlocked.Increment(ref id) - 1;
        Name = name.ToUpperInvariant();
    }

    public int Value { get; }

    public string Name { get; }

    /// <summary>The value that stands for an unknown name: the class's NONE member.</summary>
    public abstract EnumBaseType GetDefaultValue();

    /// <summary>−1 for an absent other; otherwise other.Value − Value, so later members sort first.</summary>
    public virtual int CompareTo(EnumBaseType? other)
    {
        return other is null ? -1 : other.Value - Value;
    }

    public int CompareTo(object? obj)
    {
        return CompareTo(obj as EnumBaseType);
    }

    public virtual bool Equals(EnumBaseType? other)
    {
        return other is not null && other.Value == Value;
    }

    public override bool Equals(object? obj)
    {
        return Equals(obj as EnumBaseType);
    }

    public override int GetHashCode()
    {
        return Value;
    }

    public override string ToString()
    {
        return Name;
    }

    public static bool operator ==(EnumBaseType? left, EnumBaseType? right)
    {
        if (left is null)
        {
            return right is null;
        }

        return right is not null && left.Equals(right);
    }

    public static bool operator !=(EnumBaseType? left, EnumBaseType? right)
    {
        return !(left == right);
    }

    public static TRet Parse<TRet>(string name, ILog log)
    {
        return Parse<TRet, TRet>(name, log);
    }

    public static List<TRet> Parse<TRet>(IReadOnlyList<string> names, ILog log)
    {
        return Parse<TRet, TRet>(names, log);
    }

    public static List<TRet> Parse<TRet, TVal>(IReadOnlyList<string> names, ILog log)
    {
        ArgumentNullException.ThrowIfNull(names);
        var result = new List<TRet>(names.Count);
        foreach (var name in names)
        {
            result.Add(Parse<TRet, TVal>(name, log));
        }

        return result;
    }

    /// <summary>
    /// The public static member of <typeparamref name="TVal"/> (own or inherited) named by the trimmed text,
    /// ignoring case. An unknown name is logged and gives the class's default value; for a plain enumeration it
    /// is an error to the caller.
    /// </summary>
    /// <exception cref="InvalidCastException">The member's value is not a <typeparamref name="TRet"/>.</exception>
    /// <exception cref="ArgumentException">The name is unknown and <typeparamref name="TVal"/> has no default.</exception>
    public static TRet Parse<TRet, TVal>(string name, ILog log)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(log);
        var trimmed = name.Trim();
        var type = typeof(TVal);

        if (TryFindMember(type, trimmed, out var value))
        {
            return (TRet)value!;
        }

        var message = trimmed + " is not defined for type " + type.FullName;
        log.Error(message);

        if (!typeof(EnumBaseType).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException(message, nameof(name));
        }

        var probe = (EnumBaseType)Activator.CreateInstance(
            type,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            binder: null,
            args: new object[] { "new" },
            culture: null)!;
        return (TRet)(object)probe.GetDefaultValue();
    }

    private static bool TryFindMember(Type type, string name, out object? value)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;

        foreach (var field in type.GetFields(flags))
        {
            if (string.Equals(field.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                value = field.GetValue(null);
                return true;
            }
        }

        foreach (var property in type.GetProperties(flags))
        {
            if (property.GetIndexParameters().Length == 0 && property.CanRead
                && string.Equals(property.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                value = property.GetValue(null);
                return true;
            }
        }

        value = null;
        return false;
    }
}
