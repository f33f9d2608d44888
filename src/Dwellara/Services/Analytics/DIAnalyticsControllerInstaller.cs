using System;
using Dwellara.Data.Models;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Utils;

namespace Dwellara.Services.Analytics;

/// <summary>
/// Binds the analytics providers and the front (as <see cref="IAnalyticsProvider"/>), the settings (outside release
/// builds those of a scene's <see cref="SettingsHack"/> when it holds some), and the
/// start-up steps the analytics tasks run, and the game data's error reporter. The service clients come from <see cref="AnalyticsClientsInstaller"/>.
/// </summary>
public sealed class DIAnalyticsControllerInstaller : IInstaller
{
    private readonly AnalyticsSwitches _analyticsSettings;
    private readonly AppsFlyerSettings _appsFlyerSettings;
    private readonly Func<SettingsHack?> _findSettingsHack;

    /// <param name="findSettingsHack">Finds the scene's <see cref="SettingsHack"/>; by default the first active one.</param>
    public DIAnalyticsControllerInstaller(AnalyticsSwitches analyticsSettings, AppsFlyerSettings appsFlyerSettings,
        Func<SettingsHack?>? findSettingsHack = null)
    {
        _analyticsSettings = analyticsSettings ?? throw new ArgumentNullException(nameof(analyticsSettings));
        _appsFlyerSettings = appsFlyerSettings ?? throw new ArgumentNullException(nameof(appsFlyerSettings));
        _findSettingsHack = findSettingsHack
            ?? (() => EngineLoop.CurrentOrNull is null ? null : EngineObject.FindObjectOfType<SettingsHack>());
    }

    /// <summary>The settings bound: a scene's <see cref="SettingsHack"/> ones outside release builds, else the installer's.</summary>
    public AnalyticsSwitches ChosenSettings() =>
        !_analyticsSettings.IsReleaseBuild && _findSettingsHack() is { analyticsSettings: { } chosen } ? chosen : _analyticsSettings;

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
        binder.Instance(ChosenSettings());

        binder.Single<AnalyticsStartup>();
        binder.Single<AppLaunchTracker>();
        binder.Single<AnalyticsErrorReporter>().As<IErrorReporter>();
    }
}
