/*
 * Picks the controller class for an ad type and has the container build it from the settings' ad
 * unit id plus the runner or, for a banner, the default position. AppLovinMaxVideoProvider calls
 * it for each enabled type once the service is ready.
 */
using System;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;

namespace Dwellara.Services.Ads;

/// <summary>Makes the mediation provider's controllers with the settings' ad units; the container fills the rest.</summary>
public sealed class AppLovinMaxAdProviderControllerFactory : IAdProviderControllerFactory
{
    private readonly IContainer _container;
    private readonly AppLovinMaxSettings _settings;

    public AppLovinMaxAdProviderControllerFactory(IContainer container, AppLovinMaxSettings settings)
    {
        _container = container ?? throw new ArgumentNullException(nameof(container));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    /// <summary>
    /// The runner must not be null even for a banner, whose controller is not given it. A value
    /// outside the enum's names gives null, and the provider then leaves that type out.
    /// </summary>
    public IAdProviderController? CreateProviderController(EAdType adType, Behaviour runner)
    {
        ArgumentNullException.ThrowIfNull(runner);
        return adType switch
        {
            EAdType.Banner => _container.Instantiate<AppLovinBannerAdProviderController>(_settings.BannerAdUnitId, _settings.defaultBannerPosition),
            EAdType.Interstitial => _container.Instantiate<AppLovinInterstitialAdProviderController>(_settings.InterstitialAdUnitId, runner),
            EAdType.Rewarded => _container.Instantiate<AppLovinRewardedAdProviderController>(_settings.RewardVideoAdUnitId, runner),
            _ => null,
        };
    }
}
