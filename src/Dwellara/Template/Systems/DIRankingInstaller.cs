using System;
using Dwellara.Engine.Injection;
using Dwellara.Server.Seams;
using Dwellara.Template.Rankings;

namespace Dwellara.Template.Systems;

/// <summary>Binds the ranking settings, one eager ranking controller under itself and its interfaces.</summary>
public sealed class DIRankingInstaller : IInstaller
{
    public RankingSettings settings = new();

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Instance(settings);
        binder.Single<RankingController>().AsSelf().As<IRankingController>().As<ICallRankingData>().NonLazy();
    }
}
