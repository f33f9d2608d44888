/*
 * Tests the mediation provider and its controllers against the scripted service: start-up, loading
 * with retries, showing, closing and disposal. A test picks its options through Ads, queues fills
 * and plays for a unit, starts the stack and then steps frames, since the service answers in later
 * frames. Scripted answers are used up in order, so each must be queued before the load or show it
 * is meant for. Results are read from the journal, the captured log, the restart switch and the
 * callbacks.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Ads;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Services.Ads;
using Dwellara.Services.Analytics;
using Dwellara.Tests.Services.Analytics;
using Xunit;

namespace Dwellara.Tests.Services.Ads;

[Collection(ProjectContextCollection.Name)]
public sealed class AppLovinMaxVideoProviderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no fixture is shared between
    /// tests. Tests still reach it through Ads, which replaces this first one.
    /// </summary>
    private AdsFixture _ads = new();

    public void Dispose() => _ads.Dispose();

    private AdsFixture Ads(AdMediationOptions? options = null, bool banners = true, bool interstitials = true, EBannerPosition defaultBanner = EBannerPosition.BOTTOM)
    {
        // The earlier fixture is released before the new one is built, so only one is alive at a
        // time and Dispose has just the last one to clean up.
        _ads.Dispose();
        _ads = new AdsFixture(options, banners, interstitials);
        if (defaultBanner != EBannerPosition.BOTTOM)
        {
            // The container already holds the fixture's settings, so another default position has
            // to be passed in by constructing the provider again. The factory needs the changed
            // copy as well, because it hands settings to the controllers. This works only before
            // Start, when no controller has been made.
            _ads.Provider.Construct(_ads.User, _ads.Settings with { defaultBannerPosition = defaultBanner },
                new AppLovinMaxAdProviderControllerFactory(_ads.Container, _ads.Settings with { defaultBannerPosition = defaultBanner }), _ads.Mediation);
        }
        return _ads;
    }

    [Theory]
    [InlineData(EAdType.Rewarded, AdsFixture.RewardedUnit, "loadRewardedAd", "rewardedAdLoadFailed")]
    [InlineData(EAdType.Interstitial, AdsFixture.InterstitialUnit, "loadInterstitial", "interstitialLoadFailed")]
    public void FailedLoads_AreRetriedAfterDoublingDelaysUpToAMinute_AndASuccessStartsOver(EAdType type, string unit, string load, string failed)
    {
        AdsFixture ads = Ads();
        // Nine answers are queued: seven failures, one ad, and one failure for the reload after
        // closing. The tenth load falls back to the default fill.
        ads.Mediation.FillFor(unit).Then(Enumerable.Repeat(AdFill.NoFill(), 7).Append(AdFill.Ad()).Append(AdFill.NoFill()).ToArray());
        ads.Start();
        // The seven waits add up to 190 seconds. The limit of 12,000 frames covers 200 seconds at
        // 60 frames a second, so a retry that never comes ends the wait.
        ads.Host.RunUntil(() => ads.Provider.IsAdAvailable(type), maxFrames: 60 * 200);

        // Closing the ad reloads; that load fails once more.
        if (type == EAdType.Rewarded)
        {
            ads.System.ShowVideo("SHOP");
        }
        else
        {
            ads.System.ShowInterstitial("LEVEL");
        }
        // The tenth load is the retry after the failed reload: eight loads up to the first ad, one
        // on closing and one more.
        ads.Host.RunUntil(() => ads.Times.TimesOf(DeviceEntryKind.Call, load).Count() == 10, maxFrames: 60 * 10);

        DateTime[] loads = ads.Times.TimesOf(DeviceEntryKind.Call, load).ToArray();
        DateTime[] failures = ads.Times.TimesOf(DeviceEntryKind.Callback, failed).ToArray();
        Assert.Equal(8, failures.Length);
        // Pairs failure i with load i + 1, so each number is the wait before a retry. It doubles
        // from 2 to 64 seconds and then stays at 64. Rounding to a tenth hides the frame in which
        // the timer fires.
        Assert.Equal(new[] { 2.0, 4.0, 8.0, 16.0, 32.0, 64.0, 64.0 }, failures.Take(7).Select((at, i) => Math.Round((loads[i + 1] - at).TotalSeconds, 1)));
        // Back to 2 seconds after failure 7, which shows that the successful load reset the
        // attempt count.
        Assert.Equal(2.0, Math.Round((loads[9] - failures[7]).TotalSeconds, 1));
    }

    [Fact]
    public void BannerLoadFailure_IsNotRetried()
    {
        AdsFixture ads = Ads();
        ads.Mediation.FillFor(AdsFixture.BannerUnit).Then(AdFill.NoFill(message: "no banner"));

        ads.Start();
        // Longer than the 64 seconds that the other types wait at most, so a banner retry on the
        // same scheme would have shown up.
        ads.Seconds(70);

        Assert.Single(ads.AdOps(), "createBanner");
        Assert.False(ads.System.IsBannerAvailable());
        ads.Capture.ExpectLines(LogLevel.Info, "#Video# Banner load failed no banner");
    }

    [Fact]
    public void SecondInitializeBeforeReady_OnlyLogs_SoOneControllerSetHandlesEachEvent()
    {
        // Three frames until ready leave room for a second Initialize while the first is still
        // pending.
        AdsFixture ads = Ads(new AdMediationOptions { ReadyAfterFrames = 3 });

        ads.Provider.Initialize();
        ads.Provider.Initialize();
        ads.Frames(5);

        Assert.Equal("#Video# AppLovinMaxVideoProvider is already initializing!!", Assert.Single(ads.Capture.Lines(LogLevel.Error)));
        // Single calls in the journal show that the second Initialize neither reached the service
        // nor added a second listener that would load again.
        Assert.Single(ads.AdOps(), "initialize");
        Assert.Single(ads.AdOps(), "loadRewardedAd");
        Assert.Equal(3, ads.Provider.Controllers.Count);
        Assert.Single(ads.Capture.Lines(LogLevel.Info), "#Video# AppLovinMax loaded rewarded video");
        Assert.Single(ads.Capture.Lines(LogLevel.Info), "#Video# AppLovinMax initialization DONE.");
    }

    [Fact]
    public void DisposeBeforeReady_CancelsTheStartUp_SoNoControllersAppear_AndALaterInitializeWorks()
    {
        AdsFixture ads = Ads(new AdMediationOptions { ReadyAfterFrames = 3 });

        ads.Provider.Initialize();
        ads.Provider.Dispose();
        ads.Frames(5);

        // Disposing this early logs an error because the provider is not yet initialized, but it
        // still cancels the pending start-up.
        Assert.Equal("#Video# AppLovinMaxVideoProvider is not initialized!", Assert.Single(ads.Capture.Lines(LogLevel.Error)));
        // The service's answer does arrive; the provider has stopped listening, so no controllers
        // are made from it.
        Assert.Contains("<- initialized", ads.AdOps());
        Assert.Empty(ads.Provider.Controllers);
        Assert.DoesNotContain("loadRewardedAd", ads.AdOps());
        Assert.False(ads.Provider.IsAdAvailable(EAdType.Rewarded));

        ads.Provider.Initialize();
        ads.Frames(5);
        Assert.True(ads.Provider.IsInitialized);
        // This counts over the whole journal, so the one load belongs to the second start and the
        // cancelled one added none.
        Assert.Single(ads.AdOps(), "loadRewardedAd");
    }

    [Fact]
    public void InitializeAfterReady_LogsTheErrorAndDoesNothingElse_AndDisposeStopsEverything()
    {
        AdsFixture ads = Ads();
        ads.Start();
        // The number of entries is kept so that the check below catches any new call or callback,
        // whatever its name.
        int calls = ads.AdOps().Length;

        ads.Provider.Initialize();

        Assert.Equal("#Video# AppLovinMaxVideoProvider is already initialized!!", Assert.Single(ads.Capture.Lines(LogLevel.Error)));
        Assert.Equal(calls, ads.AdOps().Length);

        ads.Provider.Dispose();
        // A second Dispose does not throw; it logs the "not initialized" error that the last check
        // looks for.
        ads.Provider.Dispose();
        Assert.False(ads.Provider.IsInitialized);
        Assert.Empty(ads.Provider.Controllers);
        Assert.False(ads.Provider.IsAdAvailable(EAdType.Rewarded));
        Assert.Equal("#Video# AppLovinMaxVideoProvider is not initialized!", ads.Capture.Lines(LogLevel.Error).Last());
    }

    [Fact]
    public void DisposedController_DropsItsPendingRetry()
    {
        AdsFixture ads = Ads();
        ads.Mediation.FillFor(AdsFixture.RewardedUnit).Then(AdFill.NoFill());
        ads.Start();
        Assert.Single(ads.AdOps(), "<- rewardedAdLoadFailed");

        ads.Provider.Dispose();
        // The first retry is due 2 seconds after the failure, so 5 seconds would be enough to see
        // a second load.
        ads.Seconds(5);

        Assert.Single(ads.AdOps(), "loadRewardedAd");
    }

    [Fact]
    public void StartUp_WithBannersOff_LeavesTheBannerUnitOut_AndTheSystemNeverReachesTheProviderToHide()
    {
        AdsFixture ads = Ads(banners: false);

        ads.Start();
        ads.System.HideBanner();

        // The unit list sent to the service is put together from the switches, so a type that is
        // off is left out from the start.
        Assert.Equal("initialize(adUnitIds=['unit-rewarded', 'unit-interstitial'])",
            ads.Lines(AdMediationDevice.AdMediationService).Single(l => l.StartsWith("initialize(", StringComparison.Ordinal)));
        Assert.DoesNotContain(ads.Provider.Controllers, c => c.AdTypeControlled == EAdType.Banner);
        Assert.False(ads.Provider.IsAdAvailable(EAdType.Banner));
        Assert.False(ads.Provider.IsShowingAd(EAdType.Banner));
        // The provider would log this line if it were asked to hide, so its absence shows that the
        // system stopped the request itself.
        ads.Capture.ExpectNoLine("#Video# AppLovinMax hiding banner.");
    }

    [Fact]
    public void SwitchesAreReadAgainWhenReady_SoATypeSwitchedOnMeanwhileGetsAControllerOnly()
    {
        AdsFixture ads = Ads(new AdMediationOptions { ReadyAfterFrames = 2 }, interstitials: false);

        ads.Provider.Initialize();
        // The switch flips between the two reads. Initialize has already sent the unit list
        // without interstitials, while the controllers are made later, when the service reports
        // ready.
        ads.SetVariable(VideoAdsConstants.SHOW_INTERSTITIAL_KEY, 1);
        ads.Frames(3);

        Assert.Equal(new[] { EAdType.Rewarded, EAdType.Interstitial, EAdType.Banner }, ads.Provider.Controllers.Select(c => c.AdTypeControlled));
        // The list went out only once, so the interstitial unit is missing from it although its
        // controller exists.
        Assert.Equal("initialize(adUnitIds=['unit-rewarded', 'unit-banner'])",
            ads.Lines(AdMediationDevice.AdMediationService).Single(l => l.StartsWith("initialize(", StringComparison.Ordinal)));
    }

    [Fact]
    public void BannerShownAtTheTop_IsCreatedAtTheDefaultBottom_AndAnswersTrueBeforeTheServiceIsAskedToShow()
    {
        AdsFixture ads = Ads();
        ads.Start();
        int opsAtCallback = -1;

        // The callback notes how many entries the journal has at that moment, so everything after
        // that index happened after the caller was answered.
        ads.System.ShowBanner("BANNER", EBannerPosition.TOP, _ => opsAtCallback = ads.AdOps().Length);

        string[] lines = ads.Lines(AdMediationDevice.AdMediationService);
        // The banner is created during start-up at the default position; the position asked for in
        // ShowBanner is applied by a later update.
        Assert.Contains("createBanner(adUnitId='unit-banner', position='BottomCenter')", lines);
        Assert.Contains("setBannerExtraParameter(adUnitId='unit-banner', name='adaptive_banner', value='true')", lines);
        Assert.Equal(new[] { "updateBannerPosition", "setBannerBackgroundColor", "showBanner" }, ads.AdOps().Skip(opsAtCallback));
        // The index fits because AdOps and Lines yield one item for each entry of the same
        // service. The first entry after the callback is the position update.
        Assert.EndsWith("position='TopCenter')", lines[opsAtCallback]);
    }

    [Fact]
    public void DefaultTopBanner_IsCreatedAtTheTop()
    {
        AdsFixture ads = Ads(defaultBanner: EBannerPosition.TOP);

        ads.Start();

        Assert.Contains("createBanner(adUnitId='unit-banner', position='TopCenter')", ads.Lines(AdMediationDevice.AdMediationService));
    }

    [Fact]
    public void BannerExpandedThenCollapsed_IsNoLongerShowing_ThoughStillOnScreen_SoANewRequestIsTakenAgain()
    {
        AdsFixture ads = Ads();
        ads.Start();
        ads.System.ShowBanner("BANNER", EBannerPosition.BOTTOM);

        ads.Mediation.ExpandBanner(AdsFixture.BannerUnit);
        ads.Frames(1);
        Assert.True(ads.System.IsShowingBanner());
        ads.Mediation.CollapseBanner(AdsFixture.BannerUnit);
        ads.Frames(1);

        // The collapse ends the provider's showing state although the service still displays the
        // banner, so the two disagree from here on.
        Assert.False(ads.System.IsShowingBanner());
        Assert.True(ads.Mediation.IsBannerVisible(AdsFixture.BannerUnit));
        ads.System.HideBanner();
        // The hide is dropped because nothing counts as showing, and the banner stays on screen.
        Assert.DoesNotContain("hideBanner", ads.AdOps());
        bool? again = null;
        ads.System.ShowBanner("BANNER", EBannerPosition.BOTTOM, ok => again = ok);
        Assert.True(again);
        // The second show reaches the service again; a banner still counted as showing would not
        // prove that a new request is accepted.
        Assert.Equal(2, ads.AdOps().Count(o => o == "showBanner"));
        ads.Capture.ExpectLines(LogLevel.Info, "#Video# Banner expanded", "#Video# Banner collapsed");
    }

    [Fact]
    public void RewardedClose_CallsTheCallerBeforeTheCountersMove()
    {
        AdsFixture ads = Ads();
        ads.Start();
        (int Today, int Total)? atCallback = null;

        // The counters are read inside the callback, because by the time RunUntil returns they
        // have already moved.
        ads.System.ShowVideo("SHOP", _ => atCallback = (ads.System.VideosWatchedToday, ads.System.TotalVideosWatched));
        ads.Host.RunUntil(() => atCallback.HasValue);

        Assert.Equal((0, 0), atCallback);
        Assert.Equal((1, 1), (ads.System.VideosWatchedToday, ads.System.TotalVideosWatched));
    }

    [Fact]
    public void RewardedDisplayFailure_Reloads_SwitchesRestartBackOn_AndAnswersFalse()
    {
        AdsFixture ads = Ads();
        ads.Start();
        // The two codes differ on purpose: the analytics event and the log both carry the network
        // code 12, not -23.
        ads.Mediation.PlayFor(AdsFixture.RewardedUnit).Then(AdPlay.DisplayFail(code: -23, networkCode: 12));
        bool? shown = null;

        ads.System.ShowVideo("SHOP", ok => shown = ok);
        ads.Host.RunUntil(() => shown.HasValue);

        Assert.False(shown);
        Assert.Equal(new[] { "off", "on" }, ads.Restart.Calls);
        // The failed ad is used up, so a new load is the last thing asked of the service and the
        // next show can succeed.
        Assert.Equal("loadRewardedAd", ads.AdOps().Last());
        Assert.False(ads.System.IsShowingVideo());
        Assert.Equal(new[] { "FailedVideo" }, ads.BusEvents);
        Assert.Contains("Video:AppLovinMax:Rewarded Video:Failed:Error code: 12", ads.Analytics.Designs);
        ads.Capture.ExpectLines(LogLevel.Info, "#Video# AppLovinMax Rewarded video play failed with error code 12", "#Video# Video failed to be shown.");
    }

    [Fact]
    public void RewardedLoadFailureWhileOnScreen_AnswersTheShowWithFalse_AndLeavesTheRestartChecksOff()
    {
        AdsFixture ads = Ads();
        ads.Start();
        var heard = new List<bool>();
        // The ad stays on screen until frame 6, which leaves time for the load below to fail while
        // it is still playing.
        ads.Mediation.PlayFor(AdsFixture.RewardedUnit).Then(AdPlay.Play(rewardAt: 5, closeAt: 6));
        ads.Mediation.FillFor(AdsFixture.RewardedUnit).Then(AdFill.NoFill());
        ads.System.ShowVideo("SHOP", heard.Add);
        // Asks the controller directly for a load, which takes the queued failure. The caller of
        // ShowVideo is answered by that failure, although its ad is still playing.
        ads.Provider.Controllers.Single(c => c.AdTypeControlled == EAdType.Rewarded).LoadAd(null);

        ads.Frames(2);

        Assert.Equal(new[] { false }, heard);
        // The restart checks stay off until the ad really closes. The five frames below pass its
        // closing at frame 6, and they are switched on again.
        Assert.True(ads.Restart.IsDisabled);
        ads.Frames(5);
        Assert.False(ads.Restart.IsDisabled);
        // Closing does not answer the caller a second time, so one show gives one result.
        Assert.Equal(new[] { false }, heard);
    }

    [Fact]
    public void InterstitialDisplayed_IsUnavailableAtOnce_AndLoadsAgainWhenItCloses()
    {
        AdsFixture ads = Ads();
        ads.Start();
        ads.Seconds(46);
        ads.Mediation.PlayFor(AdsFixture.InterstitialUnit).Then(AdPlay.Play(rewardAt: 1, closeAt: 3));
        var heard = new List<bool>();

        ads.System.ShowInterstitial("LEVEL", heard.Add);
        // The ad counts as available until the service reports it displayed, which takes a frame;
        // from then on it is showing and no longer available.
        Assert.True(ads.System.IsInterstitialAvailable());
        ads.Frames(1);
        Assert.False(ads.System.IsInterstitialAvailable());
        Assert.True(ads.System.IsShowingInterstitial());
        ads.Frames(2);

        Assert.Equal(new[] { true }, heard);
        // One load comes from start-up and the other from the closing; the reload needs one more
        // frame before the ad is available.
        Assert.Equal(2, ads.AdOps().Count(o => o == "loadInterstitial"));
        ads.Frames(1);
        Assert.True(ads.System.IsInterstitialAvailable());
        ads.Capture.ExpectLines(LogLevel.Info, "#Video# Interstitial displayed", "#Video# Interstitial hidden", "#Video# Loading Interstitial. Attempt: 0",
            "#Video# Interstitial loaded");
    }

    [Fact]
    public void InterstitialDisplayFailure_SwitchesRestartBackOn_AndAnswersFalse()
    {
        AdsFixture ads = Ads();
        ads.Start();
        ads.Seconds(46);
        ads.Mediation.PlayFor(AdsFixture.InterstitialUnit).Then(AdPlay.DisplayFail());
        var heard = new List<bool>();

        ads.System.ShowInterstitial("LEVEL", heard.Add);
        ads.Frames(1);

        // The caller hears false once, and the restart switch goes off for the attempt and on
        // again after it.
        Assert.Equal(new[] { false }, heard);
        Assert.Equal(new[] { "off", "on" }, ads.Restart.Calls);
        ads.Capture.ExpectLines(LogLevel.Info, "#Video# Interstitial failed to display");
    }

    [Fact]
    public void ShowsWithoutALoadedAd_AreDeclinedWithFalse()
    {
        AdsFixture ads = Ads(new AdMediationOptions { Fill = AdFill.NoFill() });
        ads.Start();
        ads.Seconds(46);
        var heard = new List<string>();

        // The provider is called directly, so the answers come from its own checks. Each method
        // gives the refusal twice, as its return value and through the callback.
        Assert.False(ads.Provider.ShowVideo("SHOP", ok => heard.Add("video " + ok)));
        Assert.False(ads.Provider.ShowInterstitial("LEVEL", ok => heard.Add("interstitial " + ok)));
        Assert.False(ads.Provider.ShowBanner("BANNER", EBannerPosition.TOP, ok => heard.Add("banner " + ok)));

        Assert.Equal(new[] { "video False", "interstitial False", "banner False" }, heard);
        ads.Capture.ExpectLines(LogLevel.Info, "#Video# AppLovinMax no video available.", "#Video# AppLovinMax no interstitial available.",
            "#Video# AppLovinMax no banner available.");
    }

    [Fact]
    public void BeforeReady_EveryQueryIsFalse_AndEveryRequestDeclined()
    {
        AdsFixture ads = Ads(new AdMediationOptions { ReadyAfterFrames = 5 });
        ads.System.Initialize();
        bool? preload = null;

        ads.Provider.PreloadVideo(ok => preload = ok);

        Assert.False(preload);
        // Goes through each declared ad type, so one added later is covered as well. No
        // controllers exist yet, so both queries must answer false instead of throwing.
        Assert.All(Enum.GetValues<EAdType>(), t => Assert.False(ads.Provider.IsAdAvailable(t) || ads.Provider.IsShowingAd(t)));
        Assert.False(ads.Provider.ShowVideo("SHOP", null));
    }

    [Fact]
    public void PreloadVideo_AnswersAtOnceWhenLoaded_ElseLoadsWithTheCallback()
    {
        AdsFixture ads = Ads();
        ads.Start();
        var heard = new List<bool>();

        ads.Provider.PreloadVideo(heard.Add);
        // No frame has run since the call, so the answer came from the loaded ad and not from a
        // new load.
        Assert.Equal(new[] { true }, heard);

        // This failure is for the reload after closing, so that no ad is ready when the second
        // preload is asked for.
        ads.Mediation.FillFor(AdsFixture.RewardedUnit).Then(AdFill.NoFill());
        ads.System.ShowVideo("SHOP");
        ads.Host.RunUntil(() => !ads.System.IsShowingVideo());
        // One frame lets the reload fail. Its retry is 2 seconds away, so the fill queued next is
        // taken by the preload and not by the retry.
        ads.Frames(1);
        ads.Mediation.FillFor(AdsFixture.RewardedUnit).Then(AdFill.Ad());
        ads.Provider.PreloadVideo(heard.Add);
        ads.Frames(1);

        Assert.Equal(new[] { true, true }, heard);
    }

    [Fact]
    public void AdWithoutAdInformation_IsReportedWithoutRevenue()
    {
        AdsFixture ads = Ads(new AdMediationOptions { Fill = AdFill.AdWithoutInfo() });
        ads.Start();
        bool? shown = null;

        ads.System.ShowVideo("SHOP", ok => shown = ok);
        ads.Host.RunUntil(() => shown.HasValue);

        Assert.True(shown);
        // An ad without information still plays and counts as shown, but no watch record goes to
        // the mobile analytics client.
        Assert.DoesNotContain(ads.Journal.Entries, e => e.Service.Name == "mobileanalytics" && e.Text.Contains("ad_watch'", StringComparison.Ordinal));
        // With no network name in the ad, the video event carries the fixed name "applovin".
        Assert.Equal("applovin", ads.Analytics.Videos.Last().adProvider);
    }

    [Fact]
    public void ControllerOfTheWrongKindInTheBannerSlot_IsRefused()
    {
        AdsFixture ads = Ads();
        // The factory is swapped before Start, because the controllers are made when the service
        // reports ready.
        ads.Provider.Construct(ads.User, ads.Settings, new RewardedEverywhereFactory(ads.Container, ads.Settings), ads.Mediation);
        ads.Start();
        bool? shown = null;

        // The banner slot holds a controller, so this is not the case of a missing one: the kind
        // is checked before it is used, and a mismatch is declined with false.
        Assert.False(ads.Provider.ShowBanner("BANNER", EBannerPosition.TOP, ok => shown = ok));

        Assert.False(shown);
        ads.Capture.ExpectLines(LogLevel.Info, "#Video# Provider is not correct type!");
    }

    [Fact]
    public void SdkKey_NeverReachesTheJournalOrTheLog()
    {
        AdsFixture ads = Ads();

        ads.Start();

        // Checks the three places where the key could surface as text: journal entries, log lines
        // and the settings' own text form.
        Assert.DoesNotContain(ads.Journal.Entries, e => e.ToString().Contains(ads.Settings.sdkKey, StringComparison.Ordinal));
        Assert.DoesNotContain(ads.Capture.Entries, e => e.Text.Contains(ads.Settings.sdkKey, StringComparison.Ordinal));
        Assert.DoesNotContain(ads.Settings.sdkKey, ads.Settings.ToString());
    }

    /// <summary>Gives a rewarded controller for every type, the banner slot included.</summary>
    private sealed class RewardedEverywhereFactory : IAdProviderControllerFactory
    {
        private readonly Dwellara.Engine.Injection.IContainer _container;
        private readonly AppLovinMaxSettings _settings;

        public RewardedEverywhereFactory(Dwellara.Engine.Injection.IContainer container, AppLovinMaxSettings settings)
        {
            _container = container;
            _settings = settings;
        }

        /// <summary>
        /// The banner slot gets the banner unit and any other type the rewarded unit, interstitial
        /// included. It never answers null, so each slot asked for is filled.
        /// </summary>
        public IAdProviderController? CreateProviderController(EAdType adType, Behaviour runner) =>
            _container.Instantiate<AppLovinRewardedAdProviderController>(adType == EAdType.Banner ? _settings.BannerAdUnitId : _settings.RewardVideoAdUnitId, runner);
    }
}
