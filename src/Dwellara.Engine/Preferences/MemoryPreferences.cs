using System;

namespace Dwellara.Engine.Preferences;

/// <summary>An in-memory store for tests; <see cref="FailWrites"/> makes Set, Save and FlushIfDirty fail.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly PreferenceTable _table = new();

    /// <summary>While true, Set, Save and FlushIfDirty throw <see cref="PreferenceWriteException"/> and change nothing.</summary>
    public bool FailWrites { get; set; }

    /// <summary>Changes since the last successful Save or flush.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>How many Save or flush calls wrote changes.</summary>
    public int SaveCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _table.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key) => _table.HasKey(key);

    public void DeleteKey(string key) => IsDirty |= _table.Delete(key);

    public void DeleteAll() => IsDirty |= _table.Clear();

    public void Save()
    {
        ThrowIfFailing("save");
        if (IsDirty)
        {
            SaveCount++;
            IsDirty = false;
        }
    }

    public void FlushIfDirty() => Save();

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfFailing($"set \"{key}\"");
        IsDirty |= _table.Set(key, value);
    }

    private void ThrowIfFailing(string what)
    {
        if (FailWrites)
        {
            throw new PreferenceWriteException($"The preference store refused to {what} (failing on purpose).");
        }
    }
}
