using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Services.Ads;

/// <summary>
/// Binds the ad services of a scene, each single for the scene's container. The provider component is not bound:
/// it is placed in the scene, listed in <see cref="VideoAdSystem.adProviders"/> and filled like every component.
/// The ad-mediation port and the restart switch come from the project's bindings.
/// </summary>
public sealed class DIVideoAdInstaller : IInstaller
{
    private readonly VideoAdSystem _videoAdSystem;
    private readonly AppLovinMaxSettings _appLovinMaxSettings;

    public DIVideoAdInstaller(VideoAdSystem videoAdSystem, AppLovinMaxSettings appLovinMaxSettings)
    {
        _videoAdSystem = videoAdSystem ?? throw new ArgumentNullException(nameof(videoAdSystem));
        _appLovinMaxSettings = appLovinMaxSettings ?? throw new ArgumentNullException(nameof(appLovinMaxSettings));
    }

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Instance(_videoAdSystem).AsSelf().As<IVideoAdSystem>();
        binder.Instance(_appLovinMaxSettings);
        binder.Single<AppLovinMaxAdProviderControllerFactory>().As<IAdProviderControllerFactory>();
        binder.Single<VideoAdRewardedEventsService>().As<IVideoAdRewardedEventsService>();
        binder.Single<VideoAdInterstitialEventsService>().As<IVideoAdInterstitialEventsService>();
        binder.Single<VideoAdBannerEventsService>().As<IVideoAdBannerEventsService>();
        binder.Single<AdRevenueEventsService>();
    }
}
