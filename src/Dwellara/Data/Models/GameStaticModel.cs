using Dwellara.Data.Entities;
using Dwellara.Data.Quests;
using Dwellara.Shared.Rules.Buildings;
using Dwellara.Shared.Rules.Resources;
using Dwellara.Template.Arenas;

namespace Dwellara.Data.Models;

/// <summary>The base game's game data, over the framework's row types.</summary>
public class GameStaticModel : GameStaticModel<InAppStaticModel, InGameStaticModel, ResourceStaticModel,
    CharacterStaticModel, LevelingStaticModel, ItemStaticModel, BuildingStaticModel, InventoryStaticModel,
    ConfigurationStaticModel, GachaSpinStaticModel, BundleModel, ArenaStaticModel, QuestStaticModel,
    QuestGroupStaticModel>
{
}
