/*
 * Collects named values through chained Add calls and renders them as one line of text. Add vets
 * each value, going down into sequences, before storing it, so the renderer needs no branch for
 * unknown kinds. Rendering is a mutual recursion: AppendItems walks the pairs and hands each value
 * to AppendValue, which calls AppendItems for a nested map and itself for list elements. Insertion
 * order is kept and names may repeat.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Dwellara.Engine.Devices;

/// <summary>
/// The ordered arguments of a journal entry. Values are null, text, bool, whole or fractional numbers, a nested
/// <see cref="DeviceArgs"/> (a map) or a sequence of those (a list).
/// </summary>
public sealed class DeviceArgs : IReadOnlyList<DeviceArg>
{
    private readonly List<DeviceArg> _items = new();

    /// <summary>
    /// A new instance per read, because the type is mutable: a shared one would carry one caller's
    /// Add into another's arguments.
    /// </summary>
    public static DeviceArgs Empty => new();

    public int Count => _items.Count;

    public DeviceArg this[int index] => _items[index];

    /// <summary>The value of the first argument of that name.</summary>
    /// <exception cref="KeyNotFoundException">There is none.</exception>
    public object? this[string name]
    {
        get
        {
            foreach (DeviceArg item in _items)
            {
                // Case-sensitive; with duplicate names the earliest wins. A stored null is
                // returned as null, so only a missing name throws.
                if (item.Name == name)
                {
                    return item.Value;
                }
            }
            throw new KeyNotFoundException($"No argument \"{name}\" in ({Describe()}).");
        }
    }

    /// <summary>
    /// True also for an argument whose value is null, so it tells "absent" from "null" without the
    /// indexer's exception.
    /// </summary>
    public bool Contains(string name)
    {
        foreach (DeviceArg item in _items)
        {
            if (item.Name == name)
            {
                return true;
            }
        }
        return false;
    }

    /// <exception cref="ArgumentException">The value is of a kind the journal cannot write.</exception>
    public DeviceArgs Add(string name, object? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Checked before the append, so a rejected value leaves the list as it was. Sequences are
        // enumerated here and again by Describe, so pass one that can be walked repeatedly.
        CheckValue(value, name);
        _items.Add(new DeviceArg(name, value));
        return this;
    }

    /// <summary>A map argument made of the pairs, in their order.</summary>
    public static DeviceArgs FromPairs<T>(IEnumerable<KeyValuePair<string, T>>? pairs)
    {
        var args = new DeviceArgs();
        // Null pairs give an empty map, not null.
        if (pairs is null)
        {
            return args;
        }
        foreach (KeyValuePair<string, T> pair in pairs)
        {
            args.Add(pair.Key, pair.Value);
        }
        return args;
    }

    /// <summary>
    /// Compact text for tests and panels: <c>name='text', amount=499, price=2.5f, values={a='1'}, tags=['A']</c>.
    /// Text is single-quoted; float, double and decimal carry the suffix f, d or m.
    /// </summary>
    public string Describe()
    {
        var text = new StringBuilder();
        AppendItems(text, this);
        return text.ToString();
    }

    public override string ToString() => Describe();

    public IEnumerator<DeviceArg> GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Other number types, such as short or uint, and enums are not listed, so Add rejects them;
    /// convert them first.
    /// </summary>
    internal static bool IsScalar(object? value) => value is null or string or bool or int or long or float or double or decimal;

    private static void CheckValue(object? value, string name)
    {
        // Must precede the sequence test: string and DeviceArgs are enumerable too, and their
        // elements, char and DeviceArg, would be refused.
        if (IsScalar(value) || value is DeviceArgs)
        {
            return;
        }
        if (value is IEnumerable sequence)
        {
            foreach (object? element in sequence)
            {
                // Lists may nest, and an empty one passes; an error names the outer argument.
                CheckValue(element, name);
            }
            return;
        }
        // Null counts as a scalar and has returned above, so the value is non-null here.
        throw new ArgumentException($"Argument \"{name}\" has a value of type {value!.GetType().Name}, which the journal cannot write.", nameof(value));
    }

    private static void AppendItems(StringBuilder text, DeviceArgs args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (i > 0)
            {
                text.Append(", ");
            }
            text.Append(args[i].Name).Append('=');
            AppendValue(text, args[i].Value);
        }
    }

    private static void AppendValue(StringBuilder text, object? value)
    {
        CultureInfo invariant = CultureInfo.InvariantCulture;
        switch (value)
        {
            case null:
                text.Append("null");
                break;
            case string s:
                // Backslashes are doubled first: it's becomes it\'s. In the reverse order the
                // backslash added for the quote would be doubled as well.
                text.Append('\'').Append(s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("'", "\\'", StringComparison.Ordinal)).Append('\'');
                break;
            case bool b:
                text.Append(b ? "true" : "false");
                break;
            case int i:
                text.Append(i.ToString(invariant));
                break;
            case long l:
                text.Append(l.ToString(invariant));
                break;
            case float f:
                // Round-trip format in the invariant culture: 2.5 gives 2.5f even where the system
                // writes a decimal comma.
                text.Append(f.ToString("R", invariant)).Append('f');
                break;
            case double d:
                text.Append(d.ToString("R", invariant)).Append('d');
                break;
            case decimal m:
                text.Append(m.ToString(invariant)).Append('m');
                break;
            // Stays ahead of the IEnumerable case, which would match a map as well.
            case DeviceArgs map:
                text.Append('{');
                AppendItems(text, map);
                text.Append('}');
                break;
            case IEnumerable list:
                text.Append('[');
                bool first = true;
                foreach (object? element in list)
                {
                    if (!first)
                    {
                        text.Append(", ");
                    }
                    first = false;
                    AppendValue(text, element);
                }
                text.Append(']');
                break;
        }
    }
}
