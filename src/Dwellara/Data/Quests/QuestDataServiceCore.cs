/*
 * Answers quest lookups by passing ids to two injected models: definitions come from the static
 * model, quest and group states from the dynamic one. It stores no results, so a repeated call
 * asks the model again.
 */
using System;
using System.Collections.Generic;
using Dwellara.Data.Models;

namespace Dwellara.Data.Quests;

/// <summary>Quest lookups over the game data and the player's dynamic model.</summary>
public sealed class QuestDataServiceCore : IQuestDataService
{
    private readonly IGameStaticModel _staticModel;
    private readonly IGameDynamicModel _dynamicModel;

    public QuestDataServiceCore(IGameStaticModel staticModel, IGameDynamicModel dynamicModel)
    {
        _staticModel = staticModel ?? throw new ArgumentNullException(nameof(staticModel));
        _dynamicModel = dynamicModel ?? throw new ArgumentNullException(nameof(dynamicModel));
    }

    public QuestStaticModel? GetQuestDefinition(string id) => _staticModel.GetQuest(id);

    public QuestDynamicModel? GetQuestServerModel(string id) => _dynamicModel.GetQuest(id);

    /// <summary>
    /// Builds a new list on each call, so a caller can loop over it while the model's own
    /// collection changes.
    /// </summary>
    public List<string> GetQuestGroupList() => new(_dynamicModel.QuestsGroups);

    public QuestGroupDynamicModel? GetQuestGroupServerModel(string id) => _dynamicModel.GetQuestGroup(id);
}
