namespace Dwellara.Template.Statistics;

/// <summary>The server-defined counters of the template: progress is added on the device and read back.</summary>
public interface IStatisticsProvider
{
    /// <summary>Adds a non-negative amount; a negative one adds nothing.</summary>
    /// <exception cref="System.ArgumentException">Neither the registry nor the player's state holds the statistic.</exception>
    void AddProgress(string statisticId, int amount);

    int GetProgressValue(string statisticId, int defaultValue);

    string? GetProgressValueAsString(string statisticId, string? defaultValue);

    string? GetProgressMessage(string statisticId, string? defaultValue);
}
