using System;
using Dwellara.Data.Registries;
using Dwellara.Engine.Injection;
using Dwellara.Server.Calls;
using Dwellara.Template.Clans;

namespace Dwellara.Template.Systems;

/// <summary>Binds the clan system, its registry and factory, and the creators of the eight clan calls.</summary>
public sealed class DiClanSystemInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<ClanFactory>().AsSelf();
        binder.Single<ClanWarehouse>().AsSelf().As<IWarehouse<IClan>>();
        binder.Single<ClanSystem>().AsSelf().As<IInitializable>();
        binder.Factory<CallCreateClan.Factory>().NonLazy();
        binder.Factory<CallFindClan.Factory>().NonLazy();
        binder.Factory<CallFindClanSuggestions.Factory>().NonLazy();
        binder.Factory<CallGetClanInfo.Factory>().NonLazy();
        binder.Factory<CallJoinClan.Factory>().NonLazy();
        binder.Factory<CallLeaveClan.Factory>().NonLazy();
        binder.Factory<CallKickPlayerFromClan.Factory>().NonLazy();
        binder.Factory<CallUpdateClanDetails.Factory>().NonLazy();
    }
}
