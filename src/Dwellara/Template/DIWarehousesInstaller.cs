using System;
using Dwellara.Data.Entities;
using Dwellara.Data.Registries;
using Dwellara.Engine.Injection;
using Dwellara.Template.Progress;

namespace Dwellara.Template;

/// <summary>
/// The template's base registries: characters, buildings, inventories, items, players and progress entries, each
/// one instance under its registry interface only (the data layer's registries stand behind them).
/// </summary>
public sealed class DIWarehousesInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<CharacterWarehouse>().As<IWarehouse<Character>>();
        binder.Single<BuildingWarehouse>().As<IWarehouse<Building>>();
        binder.Single<InventoryWarehouse>().As<IWarehouse<Inventory>>();
        binder.Single<ItemWarehouse>().As<IWarehouse<Item>>();
        binder.Single<PlayerWarehouse>().As<IWarehouse<Player>>();
        binder.Single<ProgressWarehouse>().As<IWarehouse<Progress.Progress>>();
    }
}
