using System;
using Dwellara.Engine.Injection;
using Dwellara.Game.Save;

namespace Dwellara.Game.Economy;

/// <summary>The two stat stores by id, the store selector and the repository (new for each user), and one bonus system.</summary>
public sealed class BonusSystemInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Transient<StatRepositoryToStatistics>().As<IStatRepositoryService>().WithId(StatRepositoryToStatistics.Id);
        binder.Transient<StatRepositoryToSlotSystem>().As<IStatRepositoryService>().WithId(StatRepositoryToSlotSystem.Id);
        binder.Transient<TargetRepositorySelector>().As<IRepositorySelectorService>();
        binder.Transient<BonusRepository>();
        binder.Single<BonusSystem>().AsSelf().As<ICharactersUnlockedSource>();
    }
}
