namespace Dwellara.Engine.Preferences;

/// <summary>The key/value preference store. A key holds one type; reading it as another gives the default.</summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");

    /// <exception cref="PreferenceWriteException">The store could not take the value.</exception>
    void SetInt(string key, int value);
    /// <exception cref="PreferenceWriteException">The store could not take the value.</exception>
    void SetFloat(string key, float value);
    /// <exception cref="PreferenceWriteException">The store could not take the value.</exception>
    void SetString(string key, string value);

    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes pending changes now.</summary>
    /// <exception cref="PreferenceWriteException">The write failed; the store keeps its values.</exception>
    void Save();

    /// <summary>Writes pending changes if there are any; the frame loop calls it at frame end.</summary>
    /// <exception cref="PreferenceWriteException">The write failed; the store keeps its values and stays dirty.</exception>
    void FlushIfDirty();
}
