using Dwellara.Data.Entities;
using Dwellara.Data.Models;
using Dwellara.Data.Quests;
using Dwellara.Server;
using Dwellara.Shared.Rules.Buildings;
using Dwellara.Template.Inbox;
using Dwellara.Template.Progress;
using Dwellara.Template.Sales;
using Dwellara.Template.Statistics;

namespace Dwellara.Game.GameData;

/// <summary>The player's server-side state over the template's types; the game keeps its own state in the save document.</summary>
public class DwellaraGameDynamicModel : GameDynamicModel<PlayerDynamicModel, CharacterDynamicModel, ItemDynamicModel,
    BuildingDynamicModel, InventoryDynamicModel, ProgressDynamicModel, QuestDynamicModel, QuestGroupDynamicModel,
    StatisticsDynamicModel, InBoxModel, SaleDynamicModel, IncrementalSaleDynamicModel, FriendModel,
    SuggestedFriendsModel>
{
}
