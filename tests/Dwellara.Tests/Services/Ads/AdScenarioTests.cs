/*
 * Plays one long ad session against the simulated mediation device: start-up, a rewarded video, an
 * early close with failing reloads, interstitial spacing, a banner, and a restart on the next day.
 * The steps share one VideoAdSystem, one clock and one set of recorded events, so each depends on
 * the counters, timestamps and loaded ads left by those before it. The test steps the host by
 * frames or until a condition holds, then checks state, device calls, analytics and bus events.
 * Inserting a step or adding time early on can shift the values expected later.
 */
using System;
using System.Linq;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Ads;
using Dwellara.Engine.Logging;
using Dwellara.Services.Ads;
using Dwellara.Services.Analytics;
using Dwellara.Services.Analytics.Clients;
using Dwellara.Tests.Services.Analytics;
using Xunit;

namespace Dwellara.Tests.Services.Ads;

/// <summary>One player's session with ads, step by step over the manual clock.</summary>
[Collection(ProjectContextCollection.Name)]
public sealed class AdScenarioTests : IDisposable
{
    /// <summary>
    /// The device reports ready two frames after it is asked to initialize, which is why the test
    /// steps exactly two frames before expecting the controllers.
    /// </summary>
    private readonly AdsFixture _ads = new(new AdMediationOptions { ReadyAfterFrames = 2 });

    public void Dispose() => _ads.Dispose();

    [Fact]
    public void AdSession_FromStartUpToTheNextDay()
    {
        VideoAdSystem system = _ads.System;

        // Initialisation: the service is started with the key, the user and the three units; controllers come when it is ready.
        system.Initialize();
        // The user id is sent both before and after the key, so setUserId is expected twice.
        Assert.Equal(new[] { "setUserId", "setSdkKey", "setUserId", "initialize" }, _ads.AdOps());
        Assert.Equal(new[] { "setUserId(userId='user-42')", "setSdkKey(sdkKey='***')", "setUserId(userId='user-42')",
            "initialize(adUnitIds=['unit-rewarded', 'unit-banner', 'unit-interstitial'])" }, _ads.Lines(AdMediationDevice.AdMediationService));
        Assert.Equal(_ads.Now, system.LastVideoWatchedTimestamp);
        Assert.False(system.IsVideoAvailable());
        _ads.Frames(2);
        Assert.True(_ads.Provider.IsInitialized);
        // Skips the four start-up calls checked above. An arrow marks a callback from the device,
        // so the loads may only follow the initialized answer.
        Assert.Equal(new[] { "<- initialized", "loadRewardedAd", "loadInterstitial", "createBanner", "setBannerExtraParameter" }, _ads.AdOps().Skip(4));
        // A requested ad is filled one frame later, so the units are checked only after this step.
        _ads.Frames(1);
        Assert.True(system.IsVideoAvailable());
        Assert.True(system.IsInterstitialAvailable());
        Assert.True(system.IsBannerAvailable());
        Assert.Equal(VideoAdEvent.VIDEO_AD_EVENT_ACTION.Available, Assert.Single(_ads.Analytics.Videos).action);
        _ads.Capture.ExpectLines(LogLevel.Info, "#Video# Video system initializating...", "#Video# AppLovinMax initializing...",
            "#Video# Video system initialization DONE.", "#Video# AppLovinMax initialization DONE.");

        // A rewarded video watched to the end: the caller hears true, then the counters move.
        _ads.Mediation.PlayFor(AdsFixture.RewardedUnit).Then(AdPlay.Play(rewardAt: 3, closeAt: 5));
        bool? watched = null;
        system.ShowVideo("SHOP", ok => watched = ok);
        Assert.True(system.IsShowingVideo());
        Assert.True(_ads.Restart.IsDisabled);
        _ads.Host.RunUntil(() => watched.HasValue);
        Assert.True(watched);
        Assert.Equal((1, 1), (system.VideosWatchedToday, system.TotalVideosWatched));
        Assert.Equal(new[] { "off", "on" }, _ads.Restart.Calls);
        // PlaybackStarted shows the counts before this video, 0/0, and PlaybackFinished those
        // after it, 1/1.
        Assert.Equal(new[] { "StartedVideo:Video", "PlaybackStarted:0/0", "RewardedVideo", "EndedVideo", "PlaybackFinished:True:1/1" }, _ads.BusEvents);
        VideoAdEvent saw = _ads.Analytics.Videos.Last();
        Assert.Equal((VideoAdEvent.VIDEO_AD_EVENT_ACTION.Saw, "SHOP", "applovin"), (saw.action, saw.zone, saw.adProvider));
        Assert.Equal(new[] { "Video:applovin:Rewarded Video:Started", "Video:applovin:Rewarded Video:Rewarded", "Video:applovin:Rewarded Video:Ended" },
            _ads.Analytics.Designs);
        Assert.Contains("logEvent(name='ad_watch', parameters={currency='USD', value=0.01d, source='estimated', aclid='Stand-in'})",
            _ads.Lines(AnalyticsServices.MobileAnalytics));
        Assert.Contains("logAdRevenue(monetizationNetwork='Stand-in', mediationNetwork='ApplovinMax', currencyCode='USD', revenue=0.01d, "
            + "additionalParameters={country='US', ad_unit='unit-rewarded', ad_type='REWARDED', placement=''})", _ads.Lines(AnalyticsServices.Attribution));
        // Kept to show later that an early close leaves the timestamp where this rewarded close
        // put it.
        int rewardedClosedAt = _ads.Now;
        Assert.Equal(rewardedClosedAt, system.LastVideoWatchedTimestamp);
        _ads.Frames(1);
        Assert.True(system.IsVideoAvailable());

        // Closed before the reward: false, nothing counted, a cancelled close; its reload fails three times.
        _ads.BusEvents.Clear();
        // The failed fills are queued before the show because closing the video triggers the
        // reload that uses up the first of them.
        _ads.Mediation.FillFor(AdsFixture.RewardedUnit).Then(AdFill.NoFill(), AdFill.NoFill(), AdFill.NoFill());
        // The close at 2 comes before the reward at 10, so no reward is given.
        _ads.Mediation.PlayFor(AdsFixture.RewardedUnit).Then(AdPlay.Play(rewardAt: 10, closeAt: 2));
        bool? early = null;
        system.ShowVideo("BOOST", ok => early = ok);
        _ads.Host.RunUntil(() => early.HasValue);
        Assert.False(early);
        Assert.Equal((1, 1), (system.VideosWatchedToday, system.TotalVideosWatched));
        Assert.Equal(rewardedClosedAt, system.LastVideoWatchedTimestamp);
        VideoAdEvent cancelled = _ads.Analytics.Videos.Last();
        Assert.Equal((VideoAdEvent.VIDEO_AD_EVENT_ACTION.Cancelled, "BOOST", (string?)null), (cancelled.action, cancelled.zone, cancelled.adProvider));
        Assert.Equal(new[] { "StartedVideo:Video", "PlaybackStarted:1/1", "EndedVideo", "PlaybackFinished:False:1/1" }, _ads.BusEvents);

        // Load failures: retried after 2, 4 and 8 seconds; meanwhile a request is declined at once.
        _ads.Frames(1);
        Assert.False(system.IsVideoAvailable());
        bool? whileRetrying = null;
        system.ShowVideo("SHOP", ok => whileRetrying = ok);
        // No frame has run since the request, and Assert.False fails on null, so this proves the
        // callback was called inside ShowVideo.
        Assert.False(whileRetrying);
        _ads.Host.RunUntil(system.IsVideoAvailable, maxFrames: 2000);
        // The last four loads are the reload that failed first and its three retries. Pairing
        // loads[i + 1] with failures[i] therefore measures the wait after each failure, rounded
        // because time moves in frames.
        DateTime[] loads = _ads.Times.TimesOf(DeviceEntryKind.Call, "loadRewardedAd").TakeLast(4).ToArray();
        DateTime[] failures = _ads.Times.TimesOf(DeviceEntryKind.Callback, "rewardedAdLoadFailed").ToArray();
        Assert.Equal(3, failures.Length);
        Assert.Equal(new[] { 2.0, 4.0, 8.0 }, Enumerable.Range(0, 3).Select(i => Math.Round((loads[i + 1] - failures[i]).TotalSeconds, 1)));
        Assert.Equal(3, _ads.BusEvents.Count(e => e == "FailedVideo"));
        Assert.Equal(3, _ads.Analytics.Designs.Count(d => d == "Video:AppLovinMax:Rewarded Video:Failed:Error code: 3"));
        // Even the request declined during the retries must not be reported as NoVideos.
        Assert.DoesNotContain(_ads.Analytics.Videos, v => v.action == VideoAdEvent.VIDEO_AD_EVENT_ACTION.NoVideos);

        // An interstitial 44 seconds after the rewarded video is declined; at 45 it is shown.
        _ads.Host.RunUntil(() => _ads.Now - system.LastVideoWatchedTimestamp == 44, maxFrames: 3000);
        bool? tooSoon = null;
        system.ShowInterstitial("LEVEL_UP", ok => tooSoon = ok);
        Assert.False(tooSoon);
        Assert.Equal("#Video# Not enough time has passed since last video watched! Cancelling interstitial visualization from LEVEL_UP. "
            + "Time passed: 44 < min time: 45", _ads.Capture.Lines(LogLevel.Warning).Last());
        Assert.DoesNotContain("showInterstitial", _ads.AdOps());
        _ads.Host.RunUntil(() => _ads.Now - system.LastVideoWatchedTimestamp == 45);
        bool? interstitial = null;
        system.ShowInterstitial("LEVEL_UP", ok => interstitial = ok);
        Assert.Contains("showInterstitial", _ads.AdOps());
        Assert.True(_ads.Restart.IsDisabled);
        // After one frame the interstitial is on screen and used up, so it is no longer available
        // although its callback has not come yet.
        _ads.Frames(1);
        Assert.False(system.IsInterstitialAvailable());
        _ads.Host.RunUntil(() => interstitial.HasValue);
        Assert.True(interstitial);
        Assert.False(_ads.Restart.IsDisabled);
        // An interstitial moves the same timestamp as a rewarded video, so the next request sees 0
        // seconds passed and is declined.
        Assert.Equal(_ads.Now, system.LastVideoWatchedTimestamp);
        bool? right = null;
        system.ShowInterstitial("LEVEL_UP", ok => right = ok);
        Assert.False(right);
        Assert.EndsWith("Time passed: 0 < min time: 45", _ads.Capture.Lines(LogLevel.Warning).Last());

        // The banner: shown at the top at once, once; hidden once.
        bool? banner = null;
        system.ShowBanner("BANNER", EBannerPosition.TOP, ok => banner = ok);
        Assert.True(banner);
        // Position and background are set before the banner is shown.
        Assert.Equal(new[] { "updateBannerPosition(adUnitId='unit-banner', position='TopCenter')",
            "setBannerBackgroundColor(adUnitId='unit-banner', r=0f, g=0f, b=0f, a=1f)", "showBanner(adUnitId='unit-banner')" },
            _ads.Lines(AdMediationDevice.AdMediationService).TakeLast(3));
        Assert.True(system.IsShowingBanner());
        Assert.Equal(170f, _ads.Provider.GetCurrentBannerHeight());
        system.ShowBanner("BANNER", EBannerPosition.TOP);
        // Single with a value counts only matching entries, so the second ShowBanner reached the
        // device with no call of its own.
        Assert.Single(_ads.AdOps(), "showBanner");
        // The banner's revenue callback needs a frame to arrive.
        _ads.Frames(1);
        Assert.Contains(_ads.Lines(AnalyticsServices.MobileAnalytics), l => l.Contains("ad_format='BANNER'", StringComparison.Ordinal));
        system.HideBanner();
        system.HideBanner();
        Assert.Single(_ads.AdOps(), "hideBanner");
        Assert.False(system.IsShowingBanner());
        Assert.Equal(0f, _ads.Provider.GetCurrentBannerHeight());

        // The next day: stopped, started again; today's count is reset, the total kept.
        system.Dispose();
        // Stopping drops the controllers, so the second Initialize has to create and load them
        // again.
        Assert.Empty(_ads.Provider.Controllers);
        _ads.Host.Clock.JumpWallClock(TimeSpan.FromDays(1));
        system.Initialize();
        Assert.Equal((0, 1), (system.VideosWatchedToday, system.TotalVideosWatched));
        // The time of the reset is stored in the preferences.
        Assert.Equal(_ads.Now, _ads.Preferences.GetInt(VideoAdSystem.KEY_LAST_WATCHED_VIDEOS_RESET_DATE));
        _ads.Host.RunUntil(system.IsVideoAvailable);
        // One Available event per start: the reloads in between made a video available again
        // without sending another.
        Assert.Equal(2, _ads.Analytics.Videos.Count(v => v.action == VideoAdEvent.VIDEO_AD_EVENT_ACTION.Available));
        bool? nextDay = null;
        system.ShowVideo("SHOP", ok => nextDay = ok);
        _ads.Host.RunUntil(() => nextDay.HasValue);
        Assert.True(nextDay);
        Assert.Equal((1, 2), (system.VideosWatchedToday, system.TotalVideosWatched));
        // Covers the whole session, so failed loads and declined requests may log warnings but no
        // errors.
        Assert.Empty(_ads.Capture.Lines(LogLevel.Error));
    }
}
