using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Template.Statistics;

/// <summary>Binds the statistics system under itself and its interface, and the statistic factory.</summary>
public sealed class DIStatisticsSystemInstaller : IInstaller
{
    public StatisticsSettings settings = new();

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Instance(settings);
        binder.Single<Statistic.Factory>().AsSelf();
        binder.Single<StatisticsSystem>().AsSelf().As<IStatisticsProvider>();
    }
}
