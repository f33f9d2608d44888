using System;
using Dwellara.Data.Models;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Utils;

namespace Dwellara.Services.Analytics;

/// <summary>
/// Binds the analytics providers and the front (as <see cref="IAnalyticsProvider"/>), the settings, and the
/// start-up steps the analytics tasks run, and the game data's error reporter. The service clients come from <see cref="AnalyticsClientsInstaller"/>.
/// </summary>
public sealed class DIAnalyticsControllerInstaller : IInstaller
{
    private readonly AnalyticsSettings _analyticsSettings;
    private readonly AppsFlyerSettings _appsFlyerSettings;

    public DIAnalyticsControllerInstaller(AnalyticsSettings analyticsSettings, AppsFlyerSettings appsFlyerSettings)
    {
        _analyticsSettings = analyticsSettings ?? throw new ArgumentNullException(nameof(analyticsSettings));
        _appsFlyerSettings = appsFlyerSettings ?? throw new ArgumentNullException(nameof(appsFlyerSettings));
    }

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<GameAnalyticsProvider>();
        binder.Single<FacebookAnalyticsProvider>();
        binder.Single<AppsFlyerAnalyticsProvider>();
        binder.Instance(_appsFlyerSettings);
        binder.Single<AppsFlyerGameObject>();
        binder.Single<FirebaseAnalyticsProvider>();
        binder.Single<EditorAnalyticsProvider>();
        binder.Single<AnalyticsController>().AsSelfAndInterfaces();
        binder.Instance(_analyticsSettings);

        binder.Single<AnalyticsStartup>();
        binder.Single<AppLaunchTracker>();
        binder.Single<AnalyticsErrorReporter>().As<IErrorReporter>();
    }
}
