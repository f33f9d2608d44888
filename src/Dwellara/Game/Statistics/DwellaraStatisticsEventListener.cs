using Dwellara.Data.Statistics;

namespace Dwellara.Game.Statistics;

/// <summary>Any statistic change, whatever its id, makes the game's quests re-evaluate once.</summary>
public sealed class DwellaraStatisticsEventListener : IStatisticsEventsListener
{
    private readonly IGameQuestsRefresher? _quests;

    /// <param name="quests">The game's quests; absent while the scene has none, and then there is nothing to refresh.</param>
    public DwellaraStatisticsEventListener(IGameQuestsRefresher? quests = null)
    {
        _quests = quests;
    }

    public void OnStatisticIntValueChanged(string id, int value) => NotifyUpdateToSystems();

    public void OnStatisticDoubleValueChanged(string id, double value) => NotifyUpdateToSystems();

    public void OnStatisticFloatValueChanged(string id, float value) => NotifyUpdateToSystems();

    public void NotifyUpdateToSystems() => _quests?.Refresh();
}
