using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Services.Support;

/// <summary>Binds the support front and its provider, each made on first use, with the support settings.</summary>
public sealed class HelpshiftCoreInstaller : IInstaller
{
    private readonly HelpshiftSettings _settings;

    public HelpshiftCoreInstaller(HelpshiftSettings settings) => _settings = settings ?? throw new ArgumentNullException(nameof(settings));

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Instance(_settings);
        // Under IDisposable too, so the scene lets go of the push client when it unloads.
        binder.Single<HelpshiftProvider>().As<IHelpProviderService>().As<IDisposable>();
        binder.Single<HelpshiftSystem>().As<IHelpSystem>();
    }
}
