/*
 * Exercises the services that turn rewarded, interstitial and banner ad callbacks into counters,
 * bus events, analytics events and log lines. Tests call the callback methods directly, without
 * playing an ad, and then read what AdsFixture recorded: bus events, analytics events and the
 * lines sent to each analytics client. Most of the records come from Paid, whose distinct field
 * values show which field ends up where. The forwarding tests build the services by hand instead
 * of resolving them, so that a RecordingListener can be passed in as the last argument.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Logging;
using Dwellara.Services.Ads;
using Dwellara.Services.Analytics;
using Dwellara.Services.Analytics.Clients;
using Dwellara.Tests.Services.Analytics;
using Xunit;

namespace Dwellara.Tests.Services.Ads;

/// <summary>
/// xUnit does not run tests of the same collection in parallel with each other, so this class takes
/// turns with the other classes that carry this name.
/// </summary>
[Collection(ProjectContextCollection.Name)]
public sealed class AdEventsServicesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so counters, recorded events and the
    /// clock start fresh; Dispose ends the fixture afterwards.
    /// </summary>
    private readonly AdsFixture _ads = new();

    public void Dispose() => _ads.Dispose();

    private IVideoAdRewardedEventsService Rewarded => _ads.Container.Resolve<IVideoAdRewardedEventsService>();

    /// <summary>
    /// Each text field has a different value so that a swapped mapping shows up in the expected
    /// lines. Revenue is 0.125 because a double holds it exactly and it prints without rounding
    /// noise. Passing ignore: true changes only the flag that keeps the record out of revenue
    /// analytics.
    /// </summary>
    private static AdInfo Paid(bool ignore = false) => new()
    {
        AdProviderId = "applovin",
        AdUnitIdentifier = "unit-rewarded",
        AdFormat = "REWARDED",
        NetworkName = "NetA",
        NetworkPlacement = "np",
        Placement = "pl",
        CreativeIdentifier = "cr-1",
        Revenue = 0.125,
        RevenuePrecision = "exact",
        LatencyMillis = 42,
        DspName = "dsp",
        IgnoreForAnalytics = ignore,
    };

    [Fact]
    public void RewardedClosedWithoutReward_IsACancelledClose_WithNothingCounted()
    {
        // Initialize stamps LastVideoWatchedTimestamp with the current time, so it has to run
        // before the value is saved in last. The 30 second jump then makes the clock differ from
        // that stamp; without it, a close that wrongly moved the timestamp would still pass.
        _ads.System.Initialize();
        _ads.System.TotalVideosWatched = 4;
        int last = _ads.System.LastVideoWatchedTimestamp;
        _ads.Host.Clock.JumpWallClock(TimeSpan.FromSeconds(30));

        Rewarded.OnVideoHidden(Paid(), "BOOST", videoWasRewarded: false);

        VideoAdEvent cancelled = Assert.Single(_ads.Analytics.Videos);
        // A cancelled close carries no provider, although the record names applovin; a rewarded
        // close does carry it.
        Assert.Equal((VideoAdEvent.VIDEO_AD_EVENT_ACTION.Cancelled, "BOOST", (string?)null), (cancelled.action, cancelled.zone, cancelled.adProvider));
        Assert.Equal((0, 4), (_ads.System.VideosWatchedToday, _ads.System.TotalVideosWatched));
        Assert.Equal(last, _ads.System.LastVideoWatchedTimestamp);
        // The playback event is recorded as rewarded flag, then today's count, then the total:
        // False:0/4 is the seeded total of 4 left untouched.
        Assert.Equal(new[] { "EndedVideo", "PlaybackFinished:False:0/4" }, _ads.BusEvents);
        Assert.Equal(new[] { "Video:applovin:Rewarded Video:Ended" }, _ads.Analytics.Designs);
        _ads.Capture.ExpectLines(LogLevel.Info, "#Video# Video has finished. Rewarded: False");
    }

    [Fact]
    public void RewardedClosedWithReward_AtTotalFour_SendsTheMilestoneBeforeTheFinishedEvent_WithTheNewCounts()
    {
        _ads.System.Initialize();
        // The counters are seeded after Initialize, because starting the system on a new day
        // resets today's count. One rewarded close then takes both from 4 to 5, which is the total
        // that produces ad_watched_5.
        _ads.System.VideosWatchedToday = 4;
        _ads.System.TotalVideosWatched = 4;
        string[]? milestoneAtFinish = null;
        // The subscriber copies the client's lines at the moment the finished event is published.
        // Finding the milestone in that copy proves it was sent first; reading the lines after the
        // call could not show the order.
        _ads.Bus.Subscribe<VideoPlaybackFinishedEvent>(_ => milestoneAtFinish = _ads.Lines(AnalyticsServices.MobileAnalytics));
        _ads.Host.Clock.JumpWallClock(TimeSpan.FromSeconds(30));

        Rewarded.OnVideoHidden(Paid(), "SHOP", videoWasRewarded: true);

        Assert.Equal(new[] { "logEvent(name='ad_watched_5', parameters={})" }, milestoneAtFinish);
        Assert.Equal("PlaybackFinished:True:5/5", _ads.BusEvents.Last());
        VideoAdEvent saw = Assert.Single(_ads.Analytics.Videos);
        Assert.Equal((VideoAdEvent.VIDEO_AD_EVENT_ACTION.Saw, "SHOP", "applovin"), (saw.action, saw.zone, saw.adProvider));
        // The clock was moved 30 seconds past the stamp set by Initialize, so equality with the
        // current time means the rewarded close itself wrote the timestamp.
        Assert.Equal(_ads.Now, _ads.System.LastVideoWatchedTimestamp);
    }

    [Fact]
    public void DisplayedAndRewarded_PostTheirBusEvents_StartedAlwaysCarryingVideo()
    {
        _ads.System.VideosWatchedToday = 2;
        _ads.System.TotalVideosWatched = 7;

        // The provider id is deliberately unlike the usual one: it must appear in the design event
        // names, while the started bus event still says Video.
        Rewarded.OnVideoDisplayed(new AdInfo { AdProviderId = "someone-else" });
        Rewarded.OnVideoRewardReceived(new AdInfo { AdProviderId = "someone-else" });
        // The click adds nothing to the lists below: three bus events and two design events come
        // from the two calls before it.
        Rewarded.OnVideoClicked(new AdInfo());

        Assert.Equal(new[] { "StartedVideo:Video", "PlaybackStarted:2/7", "RewardedVideo" }, _ads.BusEvents);
        Assert.Equal(new[] { "Video:someone-else:Rewarded Video:Started", "Video:someone-else:Rewarded Video:Rewarded" }, _ads.Analytics.Designs);
        // The whole message sits in the event name; neither parameters nor a value go with it.
        Assert.All(_ads.Analytics.Sent.OfType<DesignEvent>(), d => Assert.True(d.Parameters is null && d.Value is null));
    }

    [Fact]
    public void Failures_ReportOnlyTheMediatedNetworkCode()
    {
        _ads.System.Initialize();
        // Code and MediatedNetworkErrorCode differ on purpose. Only -7 may reach the event name,
        // and the last design check makes sure that 204 does not slip into it.
        var error = new AdErrorInfo { AdProviderId = "AppLovinMax", Code = 204, Message = "sdk says", MediatedNetworkErrorCode = -7 };

        Rewarded.OnVideoLoadFailed(error);
        Rewarded.OnVideoDisplayFailed(error);

        // A failed load and a failed display give the same design event and the same bus event, so
        // the two cannot be told apart by name.
        Assert.Equal(new[] { "Video:AppLovinMax:Rewarded Video:Failed:Error code: -7", "Video:AppLovinMax:Rewarded Video:Failed:Error code: -7" },
            _ads.Analytics.Designs);
        Assert.Equal(new[] { "FailedVideo", "FailedVideo" }, _ads.BusEvents);
        Assert.DoesNotContain(_ads.Analytics.Sent.OfType<DesignEvent>(), d => d.Name.Contains("204", StringComparison.Ordinal));
        _ads.Capture.ExpectLines(LogLevel.Info, "#Video# Video failed to be shown.");
    }

    [Fact]
    public void RevenueReport_SendsTwoMobileEventsAndTheAdRevenue_WithTheRecordsValues()
    {
        var revenue = _ads.Container.Resolve<AdRevenueEventsService>();

        revenue.LogRevenueEvents(Paid());

        // NetworkName fills both aclid and ad_source, while AdProviderId fills ad_platform. Both
        // events repeat the currency and the value, and ad_watch comes first.
        Assert.Equal(new[]
        {
            "logEvent(name='ad_watch', parameters={currency='USD', value=0.125d, source='exact', aclid='NetA'})",
            "logEvent(name='ad_impression', parameters={ad_platform='applovin', ad_source='NetA', ad_unit_name='unit-rewarded', ad_format='REWARDED', currency='USD', value=0.125d})",
        }, _ads.Lines(AnalyticsServices.MobileAnalytics));
        // Neither the country nor the mediation network name is taken from the record: its
        // provider id is applovin, yet the line says ApplovinMax.
        Assert.Equal(new[]
        {
            "logAdRevenue(monetizationNetwork='NetA', mediationNetwork='ApplovinMax', currencyCode='USD', revenue=0.125d, "
            + "additionalParameters={country='US', ad_unit='unit-rewarded', ad_type='REWARDED', placement='pl'})",
        }, _ads.Lines(AnalyticsServices.Attribution));
        _ads.Capture.ExpectLines(LogLevel.Info, "#Video# Sending ad_watch event to firebase", "#Video# Sending ad_impression event to firebase",
            "#Video# Sending logAdRevenue event to Appsflyer");
    }

    [Fact]
    public void RevenueReport_ForARecordWithoutAdData_SendsNothing()
    {
        // The same record without the flag gives two mobile lines and one attribution line, so the
        // empty lists are due to IgnoreForAnalytics alone.
        Rewarded.OnVideoAdRevenuePaid(Paid(ignore: true));

        Assert.Empty(_ads.Lines(AnalyticsServices.MobileAnalytics));
        Assert.Empty(_ads.Lines(AnalyticsServices.Attribution));
    }

    [Fact]
    public void AdInfoText_ListsTheRecord()
    {
        // The text leaves out AdProviderId and IgnoreForAnalytics. Other log lines embed it, so a
        // changed label or order alters those lines too.
        Assert.Equal("[AdInfo adUnitIdentifier: unit-rewarded, adFormat: REWARDED, networkName: NetA, networkPlacement: np, creativeIdentifier: cr-1, "
            + "placement: pl, REVENUE: 0.125, REVENUE_PRECISION: exact, latency: 42, dspName: dsp]", Paid().ToString());
    }

    [Fact]
    public void RevenueLogLines_CarryTheRecordsText()
    {
        Rewarded.OnVideoAdRevenuePaid(Paid());
        _ads.Container.Resolve<IVideoAdInterstitialEventsService>().OnInterstitialRevenuePaid(Paid());
        _ads.Container.Resolve<IVideoAdBannerEventsService>().OnBannerRevenuePaid(Paid());

        _ads.Capture.ExpectLines(LogLevel.Info, "#Video# Rewarded revenue paid: " + Paid(), "#Video# Interstitial ad revenue paid: " + Paid(),
            "#Video# Banner revenue paid: " + Paid());
        // Three reports, one for each ad kind, with two mobile events apiece: 3 x 2 = 6.
        Assert.Equal(6, _ads.Lines(AnalyticsServices.MobileAnalytics).Length);
    }

    [Fact]
    public void InterstitialHidden_MovesTheSpacing_AndEveryEventReachesTheListener()
    {
        _ads.System.Initialize();
        var listener = new RecordingListener();
        var service = new VideoAdInterstitialEventsService(_ads.System, _ads.Container.Resolve<AdRevenueEventsService>(), _ads.Log, listener);
        // Moves the clock away from the stamp set by Initialize, so that the timestamp check below
        // can only pass if a callback wrote the new time.
        _ads.Host.Clock.JumpWallClock(TimeSpan.FromSeconds(90));

        service.OnInterstitialLoaded(Paid());
        service.OnInterstitialLoadFailed(new AdErrorInfo());
        service.OnInterstitialDisplayed(Paid());
        service.OnInterstitialDisplayFailed(new AdErrorInfo());
        service.OnInterstitialClicked(Paid());
        service.OnInterstitialHidden(Paid());
        service.OnInterstitialRevenuePaid(Paid());

        Assert.Equal(_ads.Now, _ads.System.LastVideoWatchedTimestamp);
        // The list is compared in order, so it also proves that each callback is forwarded exactly
        // once and that failures with empty error records get through.
        Assert.Equal(new[] { "Loaded", "LoadFailed", "Displayed", "DisplayFailed", "Clicked", "Hidden", "RevenuePaid" }, listener.Calls);
    }

    [Fact]
    public void BannerEvents_ReachTheListener_AndRewardedEventsReachTheirs()
    {
        _ads.System.Initialize();
        var banner = new RecordingListener();
        var bannerService = new VideoAdBannerEventsService(_ads.Container.Resolve<AdRevenueEventsService>(), _ads.Log, banner);
        var rewarded = new RecordingListener();
        // The listener is handed over separately from the bus and the analytics, which the
        // rewarded service feeds as well.
        var rewardedService = new VideoAdRewardedEventsService(_ads.Analytics, _ads.System, _ads.Bus, _ads.Container.Resolve<AdRevenueEventsService>(),
            _ads.Log, rewarded);

        bannerService.OnBannerLoaded(Paid());
        bannerService.OnBannerLoadFailed(new AdErrorInfo());
        bannerService.OnBannerClicked(Paid());
        bannerService.OnBannerExpanded(Paid());
        bannerService.OnBannerCollapsed(Paid());
        bannerService.OnBannerRevenuePaid(Paid());
        rewardedService.OnVideoLoadSuccess(Paid());
        rewardedService.OnVideoLoadFailed(new AdErrorInfo());
        rewardedService.OnVideoHidden(Paid(), "SHOP", true);
        rewardedService.OnVideoClicked(Paid());
        rewardedService.OnVideoDisplayed(Paid());
        rewardedService.OnVideoDisplayFailed(new AdErrorInfo());
        rewardedService.OnVideoRewardReceived(Paid());
        rewardedService.OnVideoAdRevenuePaid(Paid());

        Assert.Equal(new[] { "BannerLoaded", "BannerLoadFailed", "BannerClicked", "BannerExpanded", "BannerCollapsed", "BannerRevenuePaid" }, banner.Calls);
        // Some names change on the way: a successful load arrives as OnVideoReceived, a failed one
        // as OnVideoNotReceived, and a hidden video as OnVideoFinished, which gets the reward flag
        // but not the SHOP zone.
        Assert.Equal(new[] { "Received", "NotReceived", "Finished True", "VideoClicked", "VideoDisplayed", "VideoDisplayFailed", "RewardReceived",
            "RevenuePaid" }, rewarded.Calls);
    }

    /// <summary>
    /// Takes all three emitter roles and writes down a label per call. Interstitial and rewarded
    /// revenue share the label RevenuePaid, so give each service its own instance when the source
    /// of a call matters.
    /// </summary>
    private sealed class RecordingListener : IVideoAdInterstitialEventsEmitter, IVideoAdBannerEventsEmitter, IVideoAdRewardedEventsEmitter
    {
        public List<string> Calls { get; } = new();

        public void OnInterstitialLoaded(AdInfo adInfo) => Calls.Add("Loaded");
        public void OnInterstitialLoadFailed(AdErrorInfo errorInfo) => Calls.Add("LoadFailed");
        public void OnInterstitialDisplayed(AdInfo adInfo) => Calls.Add("Displayed");
        public void OnInterstitialDisplayFailed(AdErrorInfo errorInfo) => Calls.Add("DisplayFailed");
        public void OnInterstitialClicked(AdInfo adInfo) => Calls.Add("Clicked");
        public void OnInterstitialHidden(AdInfo adInfo) => Calls.Add("Hidden");
        public void OnInterstitialRevenuePaid(AdInfo adInfo) => Calls.Add("RevenuePaid");
        public void OnBannerLoaded(AdInfo adInfo) => Calls.Add("BannerLoaded");
        public void OnBannerLoadFailed(AdErrorInfo errorInfo) => Calls.Add("BannerLoadFailed");
        public void OnBannerClicked(AdInfo adInfo) => Calls.Add("BannerClicked");
        public void OnBannerExpanded(AdInfo adInfo) => Calls.Add("BannerExpanded");
        public void OnBannerCollapsed(AdInfo adInfo) => Calls.Add("BannerCollapsed");
        public void OnBannerRevenuePaid(AdInfo adInfo) => Calls.Add("BannerRevenuePaid");
        public void OnVideoReceived(AdInfo adInfo) => Calls.Add("Received");
        public void OnVideoNotReceived(AdErrorInfo errorInfo) => Calls.Add("NotReceived");
        /// <summary>
        /// Joining a bool to a string gives True or False with a capital, hence "Finished True" in
        /// the expected list.
        /// </summary>
        public void OnVideoFinished(AdInfo adInfo, bool videoWasRewarded) => Calls.Add("Finished " + videoWasRewarded);
        public void OnVideoClicked(AdInfo adInfo) => Calls.Add("VideoClicked");
        public void OnVideoDisplayed(AdInfo adInfo) => Calls.Add("VideoDisplayed");
        public void OnVideoDisplayFailed(AdErrorInfo errorInfo) => Calls.Add("VideoDisplayFailed");
        public void OnVideoRewardReceived(AdInfo adInfo) => Calls.Add("RewardReceived");
        public void OnVideoRevenuePaid(AdInfo adInfo) => Calls.Add("RevenuePaid");
    }
}
