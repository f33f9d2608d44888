/*
 * Checks what the ad installer binds and what the settings loader makes of the repository's
 * configuration. The first two tests resolve services from the fixture's container without
 * starting the ad system, so no frames are run. The last two leave the fixture aside and read the
 * real settings directory, so a changed value there has to be changed here as well.
 */
using System;
using System.Collections.Generic;
using Dwellara.Server;
using Dwellara.Services.Ads;
using Dwellara.Shared.Settings;
using Dwellara.Tests.Server;
using Dwellara.Tests.Services.Analytics;
using Xunit;

namespace Dwellara.Tests.Services.Ads;

/// <summary>
/// xUnit does not run tests of the same collection in parallel, so those that build a project
/// context take turns.
/// </summary>
[Collection(ProjectContextCollection.Name)]
public sealed class AdsInstallerTests
{
    [Fact]
    public void Installer_BindsTheSystemTheSettingsTheFactoryAndTheFourEventsServices_AsSingles()
    {
        using var ads = new AdsFixture();

        // Asks the container about every binding at once, so a missing dependency is reported even
        // for a service that this test never resolves.
        Assert.Empty(ads.FindUnresolvableBindings());
        Assert.Same(ads.System, ads.Container.Resolve<VideoAdSystem>());
        Assert.Same(ads.Settings, ads.Container.Resolve<AppLovinMaxSettings>());
        Assert.IsType<AppLovinMaxAdProviderControllerFactory>(ads.Container.Resolve<IAdProviderControllerFactory>());
        Assert.IsType<VideoAdRewardedEventsService>(ads.Container.Resolve<IVideoAdRewardedEventsService>());
        Assert.IsType<VideoAdInterstitialEventsService>(ads.Container.Resolve<IVideoAdInterstitialEventsService>());
        Assert.IsType<VideoAdBannerEventsService>(ads.Container.Resolve<IVideoAdBannerEventsService>());
        // Two resolves must give the same object; with a new one each time, state kept in the
        // events service would be split between its users.
        Assert.Same(ads.Container.Resolve<AdRevenueEventsService>(), ads.Container.Resolve<AdRevenueEventsService>());
        Assert.Same(ads.Container.Resolve<IVideoAdRewardedEventsService>(), ads.Container.Resolve<IVideoAdRewardedEventsService>());
        // The provider is a scene component that the system reaches through its own list. It is
        // injected but not bound, so TryResolve answers null.
        Assert.Null(ads.Container.TryResolve<AppLovinMaxVideoProvider>());
    }

    [Fact]
    public void Factory_MakesOneControllerPerType_WithTheSettingsUnits()
    {
        using var ads = new AdsFixture();
        var factory = ads.Container.Resolve<IAdProviderControllerFactory>();

        Assert.IsType<AppLovinRewardedAdProviderController>(factory.CreateProviderController(EAdType.Rewarded, ads.Provider));
        Assert.IsType<AppLovinInterstitialAdProviderController>(factory.CreateProviderController(EAdType.Interstitial, ads.Provider));
        Assert.IsType<AppLovinBannerAdProviderController>(factory.CreateProviderController(EAdType.Banner, ads.Provider));
        // The value 7 is cast to a type the factory has no case for. It answers null instead of
        // throwing, so callers have to allow for a missing controller.
        Assert.Null(factory.CreateProviderController((EAdType)7, ads.Provider));
    }

    [Fact]
    public void RepositorySettings_ShipNoSdkKey_AndNameTheThreeUnits()
    {
        // Reads the settings through the same builder and mapping as the override test below, but
        // with no extra values, so the results are the ones stored in the repository.
        AppLovinMaxSettings settings = AdsSettings.From(SettingsConfiguration.Build(RepositoryFiles.SettingsDirectory())).AppLovinMax;

        Assert.Equal("", settings.sdkKey);
        Assert.Equal("dwellara-rewarded", settings.RewardVideoAdUnitId);
        Assert.Equal("dwellara-banner", settings.BannerAdUnitId);
        Assert.Equal("dwellara-interstitial", settings.InterstitialAdUnitId);
        Assert.Equal(EBannerPosition.BOTTOM, settings.defaultBannerPosition);
    }

    [Fact]
    public void SdkKeyOverride_ReachesTheSettings_ButNotTheirText()
    {
        // The pairs are laid over the files, and a key's path follows the section names down to
        // the field. The text "TOP" must also be turned into the enum value.
        AppLovinMaxSettings settings = AdsSettings.From(SettingsConfiguration.Build(RepositoryFiles.SettingsDirectory(), new[]
        {
            new KeyValuePair<string, string?>("Ads:AppLovinMax:sdkKey", "from-env-key"),
            new KeyValuePair<string, string?>("Ads:AppLovinMax:defaultBannerPosition", "TOP"),
        })).AppLovinMax;

        Assert.Equal("from-env-key", settings.sdkKey);
        Assert.Equal(EBannerPosition.TOP, settings.defaultBannerPosition);
        // The text form says only that a key is set, so settings can be written to a log without
        // the key itself.
        Assert.DoesNotContain("from-env-key", settings.ToString(), StringComparison.Ordinal);
        Assert.Contains("sdkKey = (set)", settings.ToString(), StringComparison.Ordinal);
    }
}
