/*
 * Binds each registry as a single instance reachable by class and by interface, so an entity
 * registered through one is found through the other. Being non-lazy, the registries exist, still
 * empty, before any code asks for them; filling them is a separate step.
 */
using System;
using Dwellara.Data.Entities;
using Dwellara.Engine.Injection;
using Dwellara.Template.Arenas;
using Dwellara.Template.Progress;
using Dwellara.Template.Statistics;

namespace Dwellara.Data.Registries;

/// <summary>Binds nine registries, each one instance made while the context builds, under itself and its interface.</summary>
public sealed class DIWarehousesInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<BuildingWarehouse>().AsSelf().As<IWarehouse<Building>>().NonLazy();
        binder.Single<CharacterWarehouse>().AsSelf().As<IWarehouse<Character>>().NonLazy();
        // InventoryWarehouse takes IWarehouse<Item> in its constructor, so it depends on the item
        // registry being bound under that interface too.
        binder.Single<InventoryWarehouse>().AsSelf().As<IWarehouse<Inventory>>().NonLazy();
        binder.Single<ItemWarehouse>().AsSelf().As<IWarehouse<Item>>().NonLazy();
        binder.Single<PlayerWarehouse>().AsSelf().As<IWarehouse<Player>>().NonLazy();
        binder.Single<ProgressWarehouse>().AsSelf().As<IWarehouse<Progress>>().NonLazy();
        binder.Single<ArenasWarehouse>().AsSelf().As<IWarehouse<Arena>>().NonLazy();
        binder.Single<StatisticsWarehouse>().AsSelf().As<IWarehouse<Statistic>>().NonLazy();
        binder.Single<ChestWarehouse>().AsSelf().As<IWarehouse<ChestModel>>().NonLazy();
    }
}
