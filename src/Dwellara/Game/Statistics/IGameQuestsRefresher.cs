namespace Dwellara.Game.Statistics;

/// <summary>Re-evaluates the game's quests; every statistic change asks for it.</summary>
public interface IGameQuestsRefresher
{
    void Refresh();
}
