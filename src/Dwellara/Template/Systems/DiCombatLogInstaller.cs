using System;
using Dwellara.Data.Registries;
using Dwellara.Engine.Injection;
using Dwellara.Template.CombatLog;

namespace Dwellara.Template.Systems;

/// <summary>Binds the entry registry, the entry factory and the combat-log system (the server link binds the refresh call).</summary>
public sealed class DiCombatLogInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<CombatLogEntryWarehouse>().AsSelf().As<IWarehouse<ICombatLogEntry>>().NonLazy();
        binder.Single<CombatLogEntryFactory>().AsSelf();
        binder.Single<CombatLogSystem>().AsSelf().As<ICombatLogSystem>().NonLazy();
    }
}
