using System.Collections.Generic;

namespace Dwellara.Data.Quests;

/// <summary>What the quest system forwards to: the live quest groups, or nothing once disposed.</summary>
public interface IQuestOperator
{
    /// <summary>Sets up the given groups of the player; null for all of them.</summary>
    void Initialize(IReadOnlyList<string>? questGroups);

    void Save();

    void RefreshAllGroups();

    void RefreshById(string groupId);

    QuestGroupController? GetQuestGroup(string groupId);
}
