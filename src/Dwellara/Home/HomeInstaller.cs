using System;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Home.Houses;
using Dwellara.Home.Rooms;
using Dwellara.Server.Assets;

namespace Dwellara.Home;

/// <summary>The game scene's home: the house system over the slot-backed decorations, with the built-in resources its templates are.</summary>
public sealed class HomeInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        // The house, street and vehicle templates are built-in resources.
        binder.Instance<IAssetProvider>(new FromResourcesFolderProvider(AssetLibrary.For(EngineLoop.Current)));
        binder.Single<SlotHouseDecorations>().As<IHouseDecorations>();
        binder.Single<HouseSystem>();
    }
}
