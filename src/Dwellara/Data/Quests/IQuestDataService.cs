using System.Collections.Generic;

namespace Dwellara.Data.Quests;

/// <summary>Where the quest system finds quest definitions and the server's quest and group states.</summary>
public interface IQuestDataService
{
    /// <summary>The definition; null (reported by the game data) when there is none.</summary>
    QuestStaticModel? GetQuestDefinition(string id);

    QuestDynamicModel? GetQuestServerModel(string id);

    /// <summary>A new list of the player's group ids, in table order.</summary>
    List<string> GetQuestGroupList();

    QuestGroupDynamicModel? GetQuestGroupServerModel(string id);
}
