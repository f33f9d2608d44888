using System;
using Dwellara.Data.Models;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Store;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Scenes;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Kernel.Utils;
using Dwellara.Server;
using Dwellara.Services.Ads;
using Dwellara.Services.Analytics;
using Dwellara.Services.InApp;
using Dwellara.Services.Store;
using Microsoft.Extensions.Configuration;

namespace Dwellara.Root.GameScene;

/// <summary>
/// The game scene's payment and ad objects: the platform ad front with its provider (started by the enter graph once the
/// player has settled the ads consent) and the store layer with the store purchases (readied by the enter graph), each with
/// its installer. They are made over the project's devices, analytics and server link.
/// </summary>
public static class GamePaymentsPart
{
    public const string VideoAdsObjectName = "VideoAds";

    public static void Build(SceneBuilder scene, SceneSteps steps, IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(steps);
        ArgumentNullException.ThrowIfNull(configuration);
        var enterGraph = steps.EnterGraph;
        var project = ProjectContext.Container;

        var adsObject = scene.CreateRoot(VideoAdsObjectName);
        var ads = adsObject.AddComponent<VideoAdSystem>();
        ads.adProviders = new VideoAdProvider?[] { adsObject.AddComponent<AppLovinMaxVideoProvider>() };
        scene.Install(new DIVideoAdInstaller(ads, AdsSettings.From(configuration).AppLovinMax));
        // The player settles the ads consent (the form shows when the consent service asks for it) before any ad loads.
        var consent = SceneObjects.Add<TaskConsentForm>(enterGraph, nameof(TaskConsentForm));
        SceneSteps.DependsOn(consent, steps.SetContext);
        var initAds = SceneObjects.Add<TaskInitVideoAds>(enterGraph, nameof(TaskInitVideoAds));
        SceneSteps.DependsOn(initAds, consent);

        // Without a store (a platform that has none) purchases stay unavailable; the game plays on.
        if (project.TryResolve<IStore>() is not { } store || project.TryResolve<StoreCatalogueSettings>() is not { } catalogue)
        {
            Debug.LogWarning("#InApp# This platform has no store: purchases are unavailable.");
            return;
        }
        var analytics = project.Resolve<IAnalyticsProvider>();
        var restart = project.Resolve<IRestartChecks>();
        var log = project.Resolve<ILog>();
        var settings = new InAppSettings();
        var native = new NativeInAppSystemStore(store, catalogue.Definitions(), settings, analytics, restart,
            project.Resolve<IDeviceCallbackQueue>(), log);
        var inApps = new InAppSystem(native, analytics, restart, project.Resolve<CallFactory>(), project.Resolve<IGameStaticModel>(),
            project.Resolve<IAdvertisingIdentifier>(), log, project.TryResolve<AnalyticsSwitches>());
        scene.Install(new DIInAppInstaller(native, settings, inApps));
        var initInApps = SceneObjects.Add<TaskInitNativeInApps>(enterGraph, nameof(TaskInitNativeInApps));
        SceneSteps.DependsOn(initInApps, steps.SetContext);
    }
}
