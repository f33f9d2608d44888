/*
 * Wires quests into dependency injection, so that the registries can be asked for by class or by
 * warehouse interface.
 */
using System;
using Dwellara.Data.Quests;
using Dwellara.Data.Registries;
using Dwellara.Engine.Injection;

namespace Dwellara.Template.Systems;

/// <summary>Binds the quest and quest-group factories and registries, and one eager quests system.</summary>
public sealed class DIQuestsSystemInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<Quest.Factory>().AsSelf();
        binder.Single<QuestGroup.Factory>().AsSelf();
        // Unlike the factories, both registries are marked non-lazy, so they are made without
        // waiting for a consumer.
        binder.Single<QuestsWarehouse>().AsSelf().As<IWarehouse<Quest>>().NonLazy();
        binder.Single<QuestsGroupsWarehouse>().AsSelf().As<IWarehouse<QuestGroup>>().NonLazy();
        binder.Single<QuestsSystem>().AsSelf().NonLazy();
    }
}
