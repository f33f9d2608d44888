using System;
using Dwellara.Characters.Views;
using Dwellara.Engine.Injection;
using Dwellara.Game.Careers;

namespace Dwellara.Characters.Customization;

/// <summary>
/// The look providers (parts drawn from primitives), the player's look in the save slot, the non-player looks, the
/// customization inventory (also the career's gift receiver and the prizes' live ownership check), the playing character's look (<see cref="PlayerLook"/>,
/// the shop's <see cref="IPlayerCustomizationSource"/>) and the customization shop, which also needs the purchases.
/// </summary>
public sealed class CustomizationInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<ProceduralPartModels>().As<IPartModelSource>();
        binder.Single<CustomPartViewProvider>().AsSelf().As<ICustomPartViewProvider>();
        binder.Single<CustomColorProvider>().As<ICustomColorProvider>();
        binder.Single<CustomizationPersistentDataProvider>().As<ICustomizationPersistentDataProvider>();
        binder.Single<NPCPersistentDataProvider>();
        binder.Single<CustomizationInventorySystem>().AsSelf().As<ICustomPartGiftReceiver>().As<Dwellara.Game.Ports.ICustomPartOwnership>();
        binder.Single<PlayerLook>().AsSelf().As<IPlayerCustomizationSource>();
        binder.Single<CustomizationShopSystem>();
    }
}
