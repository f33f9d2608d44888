using System;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Game.Careers;
using Dwellara.Home.Decorations;
using Dwellara.Game.Ports;
using Dwellara.Home.Houses;
using Dwellara.Home.Shop;
using Dwellara.Home.RoomEditor;
using Dwellara.Home.Rooms;
using Dwellara.Server.Assets;

namespace Dwellara.Home;

/// <summary>The game scene's home: the decorations and the house system over them, with the built-in resources its templates are.</summary>
public sealed class HomeInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        // The house, street and vehicle templates are built-in resources.
        binder.Instance<IAssetProvider>(new FromResourcesFolderProvider(AssetLibrary.For(EngineLoop.Current)));
        // Career gifts go to the decoration system; the status keeps reading the placed decorations from the slot,
        // which the decoration system saves.
        binder.Single<DecorationSystem>().AsSelf().As<IDecorationGiftReceiver>().As<IDecorationOwnership>();
        binder.Single<DecorationHouseDecorations>().As<IHouseDecorations>();
        // Gems go through the server's purchases, videos through the game's ad rules.
        binder.Single<PurchasesShopPayments>().As<IShopPayments>();
        binder.Single<GameShopPopulationContext>().As<IShopPopulationContext>();
        binder.Single<GameShopDisplayData>().As<IShopDisplayData>();
        binder.Single<ShopView>().As<IShopView>();
        binder.Single<ShopSystem>();
        binder.Single<ShopDecorationPrices>().As<IDecorationShopPrices>();
        binder.Single<HouseSystem>().AsSelf().As<Dwellara.Game.DayCycle.IDayCycleFXSource>();
        // One overlap checker serves the room editor and the rooms' free-spot queries.
        binder.Single<RoomEditorPositionCheckerService>();
        binder.Single<RoomEditorSystem>();
    }
}
