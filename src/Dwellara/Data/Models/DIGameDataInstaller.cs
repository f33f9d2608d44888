/*
 * Describes two bindings to the container passed in: the static definitions and the live player
 * state, both closed over the framework's own row types. Nothing is built here; the container
 * makes the instances later and hands them their services through Construct.
 */
using System;
using Dwellara.Data.Entities;
using Dwellara.Data.Friends;
using Dwellara.Data.Quests;
using Dwellara.Engine.Injection;
using Dwellara.Server;
using Dwellara.Shared.Rules.Buildings;
using Dwellara.Shared.Rules.Resources;
using Dwellara.Template.Arenas;
using Dwellara.Template.Inbox;
using Dwellara.Template.Progress;
using Dwellara.Template.Sales;
using Dwellara.Template.Statistics;

namespace Dwellara.Data.Models;

/// <summary>
/// The core framework's game-data installer: the generic models over the framework's types, each one instance made
/// while the context builds, under its own type and its interface.
/// </summary>
public sealed class DIGameDataInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        // Type arguments go by position, so InAppStaticModel fills TInApps and
        // QuestGroupStaticModel fills TQuestGroup.
        binder.Single<GameStaticModel<InAppStaticModel, InGameStaticModel, ResourceStaticModel, CharacterStaticModel,
                LevelingStaticModel, ItemStaticModel, BuildingStaticModel, InventoryStaticModel, ConfigurationStaticModel,
                GachaSpinStaticModel, BundleModel, ArenaStaticModel, QuestStaticModel, QuestGroupStaticModel>>()
            .AsSelf().As<IGameStaticModel>().NonLazy();
        // The two friend types come last and must derive from FriendListRecord; the constraints on
        // GameDynamicModel reject most arguments put in the wrong place.
        binder.Single<GameDynamicModel<PlayerDynamicModel, CharacterDynamicModel, ItemDynamicModel, BuildingDynamicModel,
                InventoryDynamicModel, ProgressDynamicModel, QuestDynamicModel, QuestGroupDynamicModel, StatisticsDynamicModel,
                InBoxModel, SaleDynamicModel, IncrementalSaleDynamicModel, FriendModel, SuggestedFriendsModel>>()
            .AsSelf().As<IGameDynamicModel>().NonLazy();
    }
}
