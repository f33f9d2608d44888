using Dwellara.Data.Quests;

namespace Dwellara.Game.Quests;

/// <summary>The main screen's quest widget, told when a quest completes.</summary>
public interface IQuestWidget
{
    void OnQuestCompleted(QuestController quest);
}
