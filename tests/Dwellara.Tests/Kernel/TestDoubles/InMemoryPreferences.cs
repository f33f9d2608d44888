/*
 * Keeps preferences in memory and can imitate a store that fails. The typed setters share Set,
 * which tests the failure switches before it stores anything; the getters read Values directly.
 */
using System.Collections.Generic;
using Dwellara.Engine.Preferences;

namespace Dwellara.Tests.Kernel.TestDoubles;

/// <summary>A dictionary-backed preference store; <see cref="FailWrites"/> makes every write throw.</summary>
public sealed class InMemoryPreferences : IPreferences
{
    public Dictionary<string, object> Values { get; } = new();

    public bool FailWrites { get; set; }

    /// <summary>When set, only writes to this key fail.</summary>
    public string? FailKey { get; set; }

    /// <summary>
    /// A value stored under another type counts as missing: after SetFloat("x", 1f), GetInt("x", 5)
    /// gives 5.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value);

    public bool HasKey(string key) => Values.ContainsKey(key);
    /// <summary>
    /// Deleting does not go through Set, so the failure switches have no effect on it.
    /// </summary>
    public void DeleteKey(string key) => Values.Remove(key);
    public void DeleteAll() => Values.Clear();

    public void Save()
    {
        // FailKey is not looked at here, so saving still succeeds when only that is set.
        if (FailWrites)
        {
            throw new PreferenceWriteException("save failed");
        }
    }

    public void FlushIfDirty() => Save();

    private void Set(string key, object value)
    {
        // Throwing before the assignment leaves the previous value of the key in place.
        if (FailWrites || key == FailKey)
        {
            throw new PreferenceWriteException("write failed: " + key);
        }

        Values[key] = value;
    }
}
