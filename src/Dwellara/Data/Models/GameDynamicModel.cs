using Dwellara.Data.Entities;
using Dwellara.Data.Friends;
using Dwellara.Data.Quests;
using Dwellara.Server;
using Dwellara.Shared.Rules.Buildings;
using Dwellara.Template.Inbox;
using Dwellara.Template.Progress;
using Dwellara.Template.Sales;
using Dwellara.Template.Statistics;

namespace Dwellara.Data.Models;

/// <summary>The base game's player state, over the framework's state types.</summary>
public class GameDynamicModel : GameDynamicModel<PlayerDynamicModel, CharacterDynamicModel, ItemDynamicModel,
    BuildingDynamicModel, InventoryDynamicModel, ProgressDynamicModel, QuestDynamicModel, QuestGroupDynamicModel,
    StatisticsDynamicModel, InBoxModel, SaleDynamicModel, IncrementalSaleDynamicModel, FriendModel,
    SuggestedFriendsModel>
{
}
