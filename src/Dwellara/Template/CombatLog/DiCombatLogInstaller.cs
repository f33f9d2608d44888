using System;
using Dwellara.Data.Registries;
using Dwellara.Engine.Injection;
using Dwellara.Server.Calls;

namespace Dwellara.Template.CombatLog;

/// <summary>Binds the entry registry, the entry factory, the combat-log system and the refresh call.</summary>
public sealed class DiCombatLogInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<CombatLogEntryWarehouse>().AsSelf().As<IWarehouse<ICombatLogEntry>>().NonLazy();
        binder.Single<CombatLogEntryFactory>().AsSelf();
        binder.Single<CombatLogSystem>().AsSelf().As<ICombatLogSystem>().NonLazy();
        binder.Factory<CallRefreshCombatLog.Factory>().NonLazy();
    }
}
