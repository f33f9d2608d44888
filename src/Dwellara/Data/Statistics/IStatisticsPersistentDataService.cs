namespace Dwellara.Data.Statistics;

/// <summary>Where the counters are loaded from and saved to (the current save slot in the game).</summary>
public interface IStatisticsPersistentDataService
{
    /// <summary>An empty model when nothing is saved.</summary>
    StatisticsSaveModel LoadStatisticsPersistenceData();

    void SaveStatisticsPersistentData(StatisticsSaveModel saveModel);
}
