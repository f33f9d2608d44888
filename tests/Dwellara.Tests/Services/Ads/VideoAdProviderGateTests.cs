/*
 * Checks the conditions the VideoAdProvider base applies before a concrete provider is asked: the
 * interstitial and banner switches and the spacing after a rewarded video. Each test changes a
 * game variable or the clock, calls the public method on a TestVideoAdProvider, and reads the
 * result, the callback, the warning log and the recorded calls. The system is never initialised
 * here, so Calls starts empty.
 */
using System;
using Dwellara.Engine.Logging;
using Dwellara.Services.Ads;
using Dwellara.Tests.Services.Analytics;
using Xunit;

namespace Dwellara.Tests.Services.Ads;

[Collection(ProjectContextCollection.Name)]
public sealed class VideoAdProviderGateTests : IDisposable
{
    private readonly AdsFixture _ads = new(order: Array.Empty<string>(), providers: go => new VideoAdProvider?[] { go.AddComponent<TestVideoAdProvider>() });

    private TestVideoAdProvider Provider => (TestVideoAdProvider)_ads.System.adProviders[0]!;

    public void Dispose() => _ads.Dispose();

    [Fact]
    public void InterstitialSwitchAbsent_DeclinesEveryInterstitial()
    {
        _ads.RemoveVariable(VideoAdsConstants.SHOW_INTERSTITIAL_KEY);
        _ads.Seconds(100);
        bool? shown = null;

        Assert.False(Provider.ShowInterstitial("LEVEL", ok => shown = ok));

        // The variable starts as null and Assert.False fails on null, so this also proves that the
        // callback ran.
        Assert.False(shown);
        Assert.Equal(new[] { "#Video# Interstitials not enabled!" }, _ads.Capture.Lines(LogLevel.Warning));
        Assert.Empty(Provider.Calls);
    }

    /// <summary>
    /// The limit is inclusive. Without a configured minimum 45 seconds apply, so 44 is declined and
    /// 45 is taken; with 10 configured, 9 is declined and 10 taken; with 0 an interstitial may
    /// follow at once.
    /// </summary>
    [Theory]
    [InlineData(null, 44, false)]
    [InlineData(null, 45, true)]
    [InlineData(10L, 9, false)]
    [InlineData(10L, 10, true)]
    [InlineData(0L, 0, true)]
    public void InterstitialSpacing_CountsFromTheLastVideo(long? minimum, int elapsed, bool taken)
    {
        if (minimum is { } min)
        {
            _ads.SetVariable(VideoAdsConstants.MIN_TIME_SINCE_VIDEO_FOR_INTERSTITIAL, min);
        }
        // Stamps the current time as the last video, so the clock jump below is exactly the
        // elapsed time being compared.
        _ads.System.UpdateLastVideoWatchedTimestamp();
        _ads.Host.Clock.JumpWallClock(TimeSpan.FromSeconds(elapsed));

        Assert.Equal(taken, Provider.ShowInterstitial("LEVEL", null));

        if (!taken)
        {
            Assert.Equal($"#Video# Not enough time has passed since last video watched! Cancelling interstitial visualization from LEVEL. "
                + $"Time passed: {elapsed} < min time: {minimum ?? 45}", Assert.Single(_ads.Capture.Lines(LogLevel.Warning)));
        }
        Assert.Equal(taken, Provider.Calls.Contains("ShowInterstitial LEVEL"));
    }

    /// <summary>
    /// The second value is 2^32, non-zero as a long but with its low 32 bits all zero; it must
    /// switch banners off just as 0 does.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(4294967296L)]
    public void BannerSwitchOff_DeclinesTheBanner(long value)
    {
        _ads.SetVariable(VideoAdsConstants.SHOW_BANNER_KEY, value);
        bool? shown = null;

        Assert.False(Provider.ShowBanner("BANNER", EBannerPosition.TOP, ok => shown = ok));

        Assert.False(shown);
        Assert.Equal(new[] { "#Video# Banners not enabled!" }, _ads.Capture.Lines(LogLevel.Warning));
    }

    [Fact]
    public void BannerHeight_Is170WhileShownWithBannersOn_And0OtherwiseEvenOnScreen()
    {
        Assert.Equal(0f, Provider.GetCurrentBannerHeight());
        Provider.Showing.Add(EAdType.Banner);
        Assert.Equal(170f, Provider.GetCurrentBannerHeight());

        // The banner is still in Showing, so the height falls from 170 to 0 through the switch
        // alone.
        _ads.SetVariable(VideoAdsConstants.SHOW_BANNER_KEY, 0);

        Assert.Equal(0f, Provider.GetCurrentBannerHeight());
    }

    [Fact]
    public void ProviderId_IsEngineAdsUntilTheConcreteProviderSetsIt()
    {
        Assert.Equal(EProvider.EngineAds, Provider.AdProvider);
        Assert.Equal(0, (int)Provider.AdProvider);
    }
}
