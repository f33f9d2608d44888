using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Game.VideoCurrency;

/// <summary>The VIP visitor: its system, its controller's factory and their ports over the hub, ads, career, house and characters.</summary>
public sealed class VideoCurrencyInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<HubVisitorState>().As<IVisitorGameState>();
        binder.Single<VideoAdVisitorAds>().As<IVisitorAds>();
        binder.Single<CareerVisitorEconomy>().As<IVisitorEconomy>();
        binder.Single<HouseVisitorPoints>().As<IVisitorHouse>();
        binder.Single<CharacterSystemVisitors>().As<IVisitorCharacters>();
        binder.Single<SelectVisitorTaps>().As<IVisitorTaps>();
        binder.Single<VideoCurrencyControllerFactory>();
        binder.Single<VideoCurrencySystem>();
        binder.Single<VipVisitorScreenPort>().As<IVipVisitor>();
    }
}
