using System;
using Dwellara.Engine.Injection;
using Dwellara.Home.Houses;
using Dwellara.Home.Rooms;

namespace Dwellara.Home;

/// <summary>The game scene's home: the house system over the slot-backed decorations.</summary>
public sealed class HomeInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<SlotHouseDecorations>().As<IHouseDecorations>();
        binder.Single<HouseSystem>();
    }
}
