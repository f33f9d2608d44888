using System;
using Dwellara.Data.Entities;
using Dwellara.Engine.Injection;
using Dwellara.Template.Sales;

namespace Dwellara.Data.Registries;

/// <summary>
/// What the start-up filling of the registries needs beside the registries themselves: the entity factories and the
/// filler. A sales system is taken when the game binds one; without it the sales step is skipped.
/// </summary>
public sealed class DIWarehouseFillingInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<Building.Factory>().AsSelf();
        binder.Single<Item.Factory>().AsSelf();
        binder.Single<Inventory.Factory>().AsSelf();
        binder.Single<CharacterFactory>().As<ICharacterFactory<Character, CharacterStaticModel, CharacterDynamicModel>>();
        binder.Single<ChestFactory>().AsSelf();
        binder.Single<IncrementalSaleFactory>().AsSelf();
        binder.Single<WarehouseInitializer>().AsSelf();
    }
}
