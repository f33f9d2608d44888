/*
 * Holds typed preference values by key for both the file store and the memory store. Changing
 * methods report whether anything really changed, and the stores use that to decide if they are
 * dirty. There is no locking here; FilePreferences supplies its own.
 */
using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Preferences;

internal enum PreferenceKind
{
    Int,
    Float,
    String,
}

/// <summary>
/// Kind says which field counts. The Of methods set the other fields to fixed defaults, which lets
/// Same compare all of them.
/// </summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string String)
{
    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, "");
    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, "");
    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);
}

/// <summary>The values of a store. A key holds one type; reading it as another gives the default.</summary>
internal sealed class PreferenceTable
{
    private readonly Dictionary<string, PreferenceValue> _values;

    /// <summary>
    /// Ordinal keys are case-sensitive and independent of culture.
    /// </summary>
    public PreferenceTable() : this(new Dictionary<string, PreferenceValue>(StringComparer.Ordinal))
    {
    }

    private PreferenceTable(Dictionary<string, PreferenceValue> values) => _values = values;

    public int Count => _values.Count;

    /// <summary>
    /// A live view of the dictionary, so finish enumerating before changing the table.
    /// </summary>
    public IEnumerable<KeyValuePair<string, PreferenceValue>> Entries => _values;

    public int GetInt(string key, int defaultValue)
        => TryGet(key, PreferenceKind.Int, out PreferenceValue value) ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue)
        => TryGet(key, PreferenceKind.Float, out PreferenceValue value) ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue)
        => TryGet(key, PreferenceKind.String, out PreferenceValue value) ? value.String : defaultValue;

    /// <summary>True when the stored value changed.</summary>
    public bool Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Setting 5 over a stored 5 returns false and causes no file write; 5f over the int 5
        // differs in kind and counts as a change.
        if (_values.TryGetValue(key, out PreferenceValue old) && Same(old, value))
        {
            return false;
        }
        // Replaces the type along with the value: after a float is set over an int, GetInt gives
        // its default.
        _values[key] = value;
        return true;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public bool Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.Remove(key);
    }

    public bool Clear()
    {
        // Read before clearing, since the count is zero afterwards.
        bool had = _values.Count > 0;
        _values.Clear();
        return had;
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // A value of another kind counts as absent, with no conversion, although HasKey still
        // reports the key.
        return _values.TryGetValue(key, out value) && value.Kind == kind;
    }

    // Bitwise for floats, so -0 and NaN payloads count as changes.
    private static bool Same(PreferenceValue a, PreferenceValue b)
        => a.Kind == b.Kind && a.Int == b.Int && BitConverter.SingleToInt32Bits(a.Float) == BitConverter.SingleToInt32Bits(b.Float)
           && string.Equals(a.String, b.String, StringComparison.Ordinal);
}
