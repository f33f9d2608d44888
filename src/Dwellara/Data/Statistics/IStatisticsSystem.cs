namespace Dwellara.Data.Statistics;

/// <summary>
/// The current character's named counters: integers, doubles and floats, each kind its own name space. Reading
/// an absent counter gives 0; writing creates it.
/// </summary>
public interface IStatisticsSystem
{
    /// <summary>Discards the counters and loads the saved ones.</summary>
    void Initialize();

    /// <summary>Empties every counter.</summary>
    void Dispose();

    int GetInt(string id);

    double GetDouble(string id);

    float GetFloat(string id);

    void SetInt(string id, int value);

    void SetDouble(string id, double value);

    void SetFloat(string id, float value);

    void AddInt(string id, int value);

    void AddDouble(string id, double value);

    void AddFloat(string id, float value);

    /// <summary>Hands a copy of the counters to the persistence service.</summary>
    void Save();
}
