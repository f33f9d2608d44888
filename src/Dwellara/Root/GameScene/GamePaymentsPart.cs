using System;
using Dwellara.Engine.Devices.Store;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Scenes;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Kernel.Utils;
using Dwellara.Services.Ads;
using Dwellara.Services.InApp;
using Dwellara.Services.Store;
using Microsoft.Extensions.Configuration;

namespace Dwellara.Root.GameScene;

/// <summary>
/// The game scene's payment and ad objects: the platform ad front with its provider (started by the enter graph once the
/// player has settled the ads consent, stopped by the exit graph) and, when the platform has a store, the purchase services (bound by their installer
/// over the project's store, analytics and server link, and readied by the enter graph).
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

        var adsObject = scene.CreateRoot(VideoAdsObjectName);
        var ads = adsObject.AddComponent<VideoAdSystem>();
        ads.adProviders = new VideoAdProvider?[] { adsObject.AddComponent<AppLovinMaxVideoProvider>() };
        scene.Install(new DIVideoAdInstaller(ads, AdsSettings.From(configuration).AppLovinMax));
        // The player settles the ads consent (the form shows when the consent service asks for it) before any ad loads.
        var consent = SceneObjects.Add<TaskConsentForm>(enterGraph, nameof(TaskConsentForm));
        SceneSteps.DependsOn(consent, steps.SetContext);
        var initAds = SceneObjects.Add<TaskInitVideoAds>(enterGraph, nameof(TaskInitVideoAds));
        SceneSteps.DependsOn(initAds, consent);
        // Leaving the scene ends the providers, so the next scene's start finds the ad mediation without controllers.
        var exitGraph = steps.Controller.exitTasks
                        ?? throw new InvalidOperationException("The game scene has no exit graph for the ads' stop.");
        SceneObjects.Add<TaskStopVideoAds>(exitGraph.gameObject, nameof(TaskStopVideoAds));

        // Without a store (a platform that has none) purchases stay unavailable; the game plays on.
        if (ProjectContext.Container.TryResolve<IStore>() is null || ProjectContext.Container.TryResolve<StoreCatalogueSettings>() is null)
        {
            Debug.LogWarning("#InApp# This platform has no store: purchases are unavailable.");
            return;
        }
        scene.Install(new DIInAppInstaller());
        var initInApps = SceneObjects.Add<TaskInitNativeInApps>(enterGraph, nameof(TaskInitNativeInApps));
        SceneSteps.DependsOn(initInApps, steps.SetContext);
    }
}
