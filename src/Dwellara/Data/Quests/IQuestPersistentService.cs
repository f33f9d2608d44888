namespace Dwellara.Data.Quests;

/// <summary>Keeps the state of the quests measured on the device; the game implements it over its save.</summary>
public interface IQuestPersistentService
{
    void StartSave();

    void EndSave();

    /// <summary>The saved state of the quest, or null.</summary>
    QuestDynamicModel? LoadQuest(string id);

    void SaveQuest(string id, QuestDynamicModel model);
}
