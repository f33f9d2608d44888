namespace Dwellara.Data.Quests;

/// <summary>Told once per quest controller when its quest completes.</summary>
public interface IQuestEventListener
{
    void OnQuestComplete(QuestController quest);
}
