using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Data.User;

/// <summary>Binds the funnel names and the funnel system, each as one instance.</summary>
public sealed class FunnelSystemInstaller : IInstaller
{
    private readonly FunnelSettings _settings;

    public FunnelSystemInstaller(FunnelSettings settings)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    public void InstallBindings(IBinder binder)
    {
        binder.Instance(_settings);
        binder.Single<FunnelSystem>().AsSelfAndInterfaces();
    }
}
