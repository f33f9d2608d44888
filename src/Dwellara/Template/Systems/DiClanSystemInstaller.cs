using System;
using Dwellara.Data.Registries;
using Dwellara.Engine.Injection;
using Dwellara.Template.Clans;

namespace Dwellara.Template.Systems;

/// <summary>Binds the clan system, its registry and factory; the clan calls' creators come with the server link's clan installer.</summary>
public sealed class DiClanSystemInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<ClanFactory>().AsSelf();
        binder.Single<ClanWarehouse>().AsSelf().As<IWarehouse<IClan>>();
        binder.Single<ClanSystem>().AsSelf().As<IInitializable>();
    }
}
