/*
 * Exercises the video-ad system end to end: start-up and daily reset, the choice of provider, the
 * refusals before a provider is asked, availability reports and watch milestones. Tests build a
 * fixture through the Ads helper, act on the system, and read what the recording providers, the
 * preferences, the log and the analytics journal hold afterwards. The fixture is kept in one
 * field, which P reads and Dispose releases, so a test must create it before calling P.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Models;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Preferences;
using Dwellara.Services.Ads;
using Dwellara.Services.Analytics;
using Dwellara.Services.Analytics.Clients;
using Dwellara.Tests.Services.Analytics;
using Xunit;

namespace Dwellara.Tests.Services.Ads;

[Collection(ProjectContextCollection.Name)]
public sealed class VideoAdSystemTests : IDisposable
{
    private AdsFixture? _ads;

    public void Dispose() => _ads?.Dispose();

    private AdsFixture Ads(params EProvider[] ids) => Ads(ids, null);

    /// <summary>
    /// Adds one recording provider per id in the given order, so P(i) is the provider with ids[i].
    /// A null order becomes an empty one, which makes the system use its default order. Passing
    /// preferences lets a test seed stored counters before the system first reads them.
    /// </summary>
    private AdsFixture Ads(EProvider[] ids, IEnumerable<string>? order, bool adsEnabled = true, DateTime? startUtc = null, IPreferences? preferences = null)
    {
        _ads = new AdsFixture(order: order ?? Array.Empty<string>(), adsEnabled: adsEnabled, startUtc: startUtc, preferences: preferences,
            providers: go => ids.Select(id =>
            {
                var provider = go.AddComponent<TestVideoAdProvider>();
                provider.SetId(id);
                return (VideoAdProvider?)provider;
            }).ToArray());
        // Initialize stamps the current time as the last video, so under the usual spacing an
        // interstitial straight afterwards would be declined. A minimum of 0 keeps that check out
        // of these tests.
        _ads.SetVariable(VideoAdsConstants.MIN_TIME_SINCE_VIDEO_FOR_INTERSTITIAL, 0);
        return _ads;
    }

    private TestVideoAdProvider P(int index) => (TestVideoAdProvider)_ads!.System.adProviders[index]!;

    [Fact]
    public void FirstStartEver_StoresTheResetDate_KeepsTodayAtZero_AndStampsTheStart()
    {
        AdsFixture ads = Ads(EProvider.AppLovinMax);
        Assert.False(ads.Preferences.HasKey(VideoAdSystem.KEY_LAST_WATCHED_VIDEOS_RESET_DATE));

        ads.System.Initialize();

        Assert.Equal(ads.Now, ads.Preferences.GetInt(VideoAdSystem.KEY_LAST_WATCHED_VIDEOS_RESET_DATE));
        Assert.Equal(0, ads.System.VideosWatchedToday);
        Assert.Equal(ads.Now, ads.System.LastVideoWatchedTimestamp);
        // The order matters: a provider is given the user id before it is initialised.
        Assert.Equal(new[] { "UserId user-42", "Initialize" }, P(0).Calls);
        ads.Capture.ExpectLines(LogLevel.Info, "#Video# Video system initializating...", "#Video# Video system initialization DONE.");
    }

    /// <summary>
    /// A reset stamped one second after midnight of the current day keeps the count of 3. One
    /// stamped two seconds earlier belongs to the previous day and clears it to 0, and stamps from
    /// the year before clear it too.
    /// </summary>
    [Theory]
    [InlineData("2025-03-10T00:00:01Z", 3)]
    [InlineData("2025-03-09T23:59:59Z", 0)]
    [InlineData("2024-03-10T09:00:00Z", 0)]
    [InlineData("2024-03-11T09:00:00Z", 0)]
    public void DailyReset_ComparesTheDayOfTheYearAndTheYear_OfTheServerClock(string lastReset, int todayAfter)
    {
        var preferences = new MemoryPreferences();
        int resetAt = AdsFixture.UnixSeconds(DateTime.Parse(lastReset, null, System.Globalization.DateTimeStyles.AdjustToUniversal));
        preferences.SetInt(VideoAdSystem.KEY_LAST_WATCHED_VIDEOS_RESET_DATE, resetAt);
        preferences.SetInt(VideoAdSystem.KEY_WATCHED_VIDEOS, 3);
        preferences.SetInt(VideoAdSystem.KEY_TOTAL_WATCHED_VIDEOS, 9);
        AdsFixture ads = Ads(new[] { EProvider.AppLovinMax }, null, preferences: preferences);

        ads.System.Initialize();

        Assert.Equal(todayAfter, ads.System.VideosWatchedToday);
        Assert.Equal(9, ads.System.TotalVideosWatched);
        // The stored date moves to now only when the count is cleared; otherwise it stays as
        // seeded. The total of 9 survives in both cases.
        Assert.Equal(todayAfter == 0 ? ads.Now : resetAt, preferences.GetInt(VideoAdSystem.KEY_LAST_WATCHED_VIDEOS_RESET_DATE));
    }

    /// <summary>
    /// The day is compared only during Initialize. After the clock passes midnight the second video
    /// still raises today's count from 1 to 2; the next Initialize clears it to 0 and leaves the
    /// total at 2.
    /// </summary>
    [Fact]
    public void RunPastMidnight_KeepsCountingIntoTheOldDay_UntilTheNextInitialize()
    {
        AdsFixture ads = Ads(EProvider.AppLovinMax);
        ads.System.Initialize();
        ads.System.UpdateRewardedsWatched();

        ads.Host.Clock.JumpWallClock(TimeSpan.FromDays(1));
        ads.System.UpdateRewardedsWatched();
        Assert.Equal(2, ads.System.VideosWatchedToday);

        ads.System.Initialize();
        Assert.Equal(0, ads.System.VideosWatchedToday);
        Assert.Equal(2, ads.System.TotalVideosWatched);
    }

    /// <summary>
    /// In the first case no provider has the id IronSource, so it is passed over and AppLovinMax is
    /// asked. In the second no entry is a usable id, as matching is case-sensitive, so the default
    /// order applies, as it does for an empty list. In the last the one valid id still counts as a
    /// server order, so nobody is asked.
    /// </summary>
    [Theory]
    [InlineData(new[] { "IronSource", "AppLovinMax" }, "#Video# Showing ad Rewarded in server order.", true)]
    [InlineData(new[] { "Nobody", "applovinmax", "" }, "#Video# Showing video in default order.", true)]
    [InlineData(new string[0], "#Video# Showing video in default order.", true)]
    [InlineData(new[] { "IronSource" }, "#Video# Showing ad Rewarded in server order.", false)]
    public void ProviderOrder_FromTheGameData_PicksWhoIsAsked(string[] order, string line, bool reached)
    {
        AdsFixture ads = Ads(new[] { EProvider.AppLovinMax }, order);
        ads.System.Initialize();
        bool? shown = null;

        ads.System.ShowVideo("SHOP", ok => shown = ok);

        ads.Capture.ExpectLines(LogLevel.Info, "#Video# Trying to show video", line);
        Assert.Equal(reached, P(0).Calls.Contains("ShowVideo SHOP"));
        // When no provider is reached the callback is not run at all, so the variable stays null
        // rather than becoming false.
        Assert.Equal(reached ? true : null, shown);
    }

    [Fact]
    public void WithoutInitialize_TheDefaultOrderIsUsed()
    {
        AdsFixture ads = Ads(EProvider.IronSource, EProvider.AppLovinMax);

        ads.System.ShowInterstitial("LEVEL");

        // The first provider takes the request, which ends the search before the second is asked.
        // Calls holds no start-up lines because Initialize was not run.
        Assert.Equal(new[] { "ShowInterstitial LEVEL" }, P(0).Calls);
        Assert.Empty(P(1).Calls);
        ads.Capture.ExpectLines(LogLevel.Info, "#Video# Showing video in default order.");
    }

    /// <summary>
    /// The caller's callback goes to each provider asked, so a refusal by the first is heard before
    /// the second one's success. Callers must therefore not treat the first false as final.
    /// </summary>
    [Fact]
    public void TwoProviders_FirstDecliningABanner_TheCallerHearsFalseThenTrue()
    {
        AdsFixture ads = Ads(EProvider.IronSource, EProvider.AppLovinMax);
        ads.System.Initialize();
        P(0).Takes = false;
        var heard = new List<bool>();

        ads.System.ShowBanner("BANNER", EBannerPosition.TOP, heard.Add);

        Assert.Equal(new[] { false, true }, heard);
        Assert.Equal("ShowBanner BANNER TOP", P(1).Calls.Last());
    }

    [Fact]
    public void DuplicateIdsInTheOrder_AskOneProviderTwice()
    {
        AdsFixture ads = Ads(new[] { EProvider.AppLovinMax }, new[] { "AppLovinMax", "AppLovinMax" });
        ads.System.Initialize();
        // Declining is what lets the search go on to the repeated entry; a taken request would
        // stop after the first.
        P(0).Takes = false;

        ads.System.ShowVideo("SHOP");

        Assert.Equal(2, P(0).Calls.Count(c => c == "ShowVideo SHOP"));
    }

    /// <summary>
    /// Only the rewarded path reads this switch, and a missing config row counts as switched off.
    /// The callback hears false without any provider being asked.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void VideoAdsSwitchedOff_RefuseRewardedAtOnce_ButNotInterstitialsOrBanners(bool rowPresent)
    {
        AdsFixture ads = Ads(new[] { EProvider.AppLovinMax }, null, adsEnabled: false);
        if (!rowPresent)
        {
            ads.Static.config.Clear();
        }
        bool? shown = null;

        ads.System.ShowVideo("SHOP", ok => shown = ok);
        ads.System.ShowInterstitial("LEVEL");
        ads.System.ShowBanner("BANNER", EBannerPosition.BOTTOM);

        Assert.False(shown);
        ads.Capture.ExpectLines(LogLevel.Info, "#Video# Canceling visualization. Video Ads are disabled in the config file.");
        Assert.Equal(new[] { "ShowInterstitial LEVEL", "ShowBanner BANNER BOTTOM" }, P(0).Calls);
    }

    /// <summary>
    /// A duplicate rewarded or interstitial request is dropped without running its callback,
    /// whereas a banner already on screen counts as success and answers true. No provider receives
    /// a new request in any of the three cases.
    /// </summary>
    [Fact]
    public void RequestWhileTheSameTypeIsOnScreen_RewardedAndInterstitialDropped_BannerAnsweredTrue()
    {
        AdsFixture ads = Ads(EProvider.AppLovinMax);
        ads.System.Initialize();
        P(0).Showing.UnionWith(new[] { EAdType.Rewarded, EAdType.Interstitial, EAdType.Banner });
        var heard = new List<string>();

        ads.System.ShowVideo("SHOP", ok => heard.Add("video " + ok));
        ads.System.ShowInterstitial("LEVEL", ok => heard.Add("interstitial " + ok));
        ads.System.ShowBanner("BANNER", EBannerPosition.TOP, ok => heard.Add("banner " + ok));

        Assert.Equal(new[] { "banner True" }, heard);
        Assert.Equal(new[] { "UserId user-42", "Initialize" }, P(0).Calls);
        ads.Capture.ExpectLines(LogLevel.Info, "#Video# Canceling visualization. Already showing a video.",
            "#Video# Canceling visualization. Already showing an interstitial.", "#Video# Canceling visualization. Already showing a banner.");
    }

    [Fact]
    public void AvailabilityAndShowingQueries_AskTheProvidersInOrder_AndHideBannerOnlyReachesThoseShowingOne()
    {
        AdsFixture ads = Ads(EProvider.IronSource, EProvider.AppLovinMax);
        // Only the second provider gets any state, so each true answer below proves that the
        // search went past the first one, and the hide call must reach the second alone.
        P(1).Available.Add(EAdType.Interstitial);
        P(1).Showing.Add(EAdType.Banner);

        Assert.False(ads.System.IsVideoAvailable());
        Assert.True(ads.System.IsInterstitialAvailable());
        Assert.False(ads.System.IsBannerAvailable());
        Assert.True(ads.System.IsShowingBanner());
        Assert.False(ads.System.IsShowingInterstitial());

        ads.System.HideBanner();

        Assert.DoesNotContain("HideBanner", P(0).Calls);
        Assert.Equal(new[] { "HideBanner" }, P(1).Calls);
        Assert.False(ads.System.IsMaxWatchedVideosReached());
    }

    [Fact]
    public void EmptyProviderEntries_AreSkipped()
    {
        // Built directly because the Ads helper cannot produce a null entry. Putting it first
        // means every loop over the providers has to step over it before it reaches the real one.
        _ads = new AdsFixture(order: Array.Empty<string>(), providers: go => new VideoAdProvider?[] { null, go.AddComponent<TestVideoAdProvider>() });
        var provider = (TestVideoAdProvider)_ads.System.adProviders[1]!;

        _ads.System.Initialize();
        _ads.System.ShowVideo("SHOP");
        _ads.System.HideBanner();
        Assert.False(_ads.System.IsVideoAvailable());
        _ads.System.Dispose();

        // HideBanner is missing from the list because this provider was not showing a banner.
        Assert.Equal(new[] { "UserId user-42", "Initialize", "ShowVideo SHOP", "Dispose" }, provider.Calls);
        _ads.Capture.ExpectLines(LogLevel.Info, "#Video# Video system disposing...", "#Video# Video system dispose DONE.");
    }

    /// <summary>
    /// The first success settles the report, so the two later replies add nothing. The event
    /// carries neither a zone nor a provider name.
    /// </summary>
    [Fact]
    public void AvailabilityReport_FirstReplyASuccess_SendsAvailableOnce()
    {
        AdsFixture ads = Ads(EProvider.AppLovinMax);
        ads.System.Initialize();

        ads.System.CheckAdProvidersTracked(true);
        ads.System.CheckAdProvidersTracked(false);
        ads.System.CheckAdProvidersTracked(true);

        VideoAdEvent sent = Assert.Single(ads.Analytics.Videos);
        Assert.Equal((VideoAdEvent.VIDEO_AD_EVENT_ACTION.Available, (string?)null, (string?)null), (sent.action, sent.zone, sent.adProvider));
    }

    /// <summary>
    /// Replies carry only a bool, so failures are counted against the number of providers. With one
    /// provider a single false gives NoVideos and the later true is ignored; with two, both must
    /// fail. In the last case the true arrives before the second failure, so Available is sent and
    /// the third reply changes nothing.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { false, true }, "NoVideos")]
    [InlineData(2, new[] { false, false, true }, "NoVideos")]
    [InlineData(2, new[] { false, true, false }, "Available")]
    public void AvailabilityReport_NoVideosOnlyWhenEveryProviderFailed(int providers, bool[] replies, string expected)
    {
        AdsFixture ads = Ads(Enumerable.Repeat(EProvider.AppLovinMax, providers).ToArray());
        ads.System.Initialize();

        foreach (bool reply in replies)
        {
            ads.System.CheckAdProvidersTracked(reply);
        }

        Assert.Equal(expected, Assert.Single(ads.Analytics.Videos).action.ToString());
    }

    /// <summary>
    /// Another Initialize opens a new round, so the success after it is reported although the
    /// earlier round has already sent NoVideos.
    /// </summary>
    [Fact]
    public void AvailabilityReport_IsSentAgainAfterAnotherInitialize()
    {
        AdsFixture ads = Ads(EProvider.AppLovinMax);
        ads.System.Initialize();
        ads.System.CheckAdProvidersTracked(false);
        ads.System.Initialize();
        ads.System.CheckAdProvidersTracked(true);

        Assert.Equal(new[] { "NoVideos", "Available" }, ads.Analytics.Videos.Select(v => v.action.ToString()));
    }

    [Fact]
    public void Milestones_AreSentOnceToEachOfTheThreeServices_EvenWhenTheCounterIsEditedBack()
    {
        AdsFixture ads = Ads(EProvider.AppLovinMax);
        // From 3, the first video makes 4 and sends nothing; the second makes 5 and sends the
        // milestone to all three services.
        ads.System.TotalVideosWatched = 3;

        ads.System.UpdateRewardedsWatched();
        Assert.Empty(MilestoneLines(ads));
        ads.System.UpdateRewardedsWatched();
        Assert.Equal(new[]
        {
            "mobileanalytics logEvent(name='ad_watched_5', parameters={})",
            "appevents logAppEvent(name='ad_watched_5', valueToSum=null, parameters={})",
            "attribution sendEvent(eventName='ad_watched_5', values={})",
        }, MilestoneLines(ads));
        Assert.Equal(1, ads.Preferences.GetInt("ad_watched_5"));

        // Setting the total back to 2 makes the next seven videos run from 3 to 9 and pass 5
        // again. The flag stored under the milestone's name stops a second send, so there are
        // still three lines; the eighth video reaches 10 and sends the next milestone.
        ads.System.TotalVideosWatched = 2;
        for (int i = 0; i < 7; i++)
        {
            ads.System.UpdateRewardedsWatched();
        }
        Assert.Equal(3, MilestoneLines(ads).Length);
        ads.System.UpdateRewardedsWatched();

        Assert.Equal(new[] { "ad_watched_5", "ad_watched_10" }, MilestoneNames(ads));
        // Today's count is not affected by the edit: 2 + 7 + 1 videos make 10. The total is 2 + 8,
        // which is also 10.
        Assert.Equal((10, 10), (ads.System.VideosWatchedToday, ads.System.TotalVideosWatched));
    }

    /// <summary>
    /// With 30 stored and no flags set, 5, 10 and 20 are all due. Each video sends just the lowest
    /// one not yet flagged, so three videos clear the backlog and the fourth sends nothing.
    /// </summary>
    [Fact]
    public void StoredTotalAboveTwentyWithoutFlags_SendsOneMilestonePerVideo_LowestFirst()
    {
        AdsFixture ads = Ads(EProvider.AppLovinMax);
        ads.System.TotalVideosWatched = 30;

        ads.System.UpdateRewardedsWatched();
        Assert.Equal(new[] { "ad_watched_5" }, MilestoneNames(ads));
        ads.System.UpdateRewardedsWatched();
        ads.System.UpdateRewardedsWatched();
        ads.System.UpdateRewardedsWatched();

        Assert.Equal(new[] { "ad_watched_5", "ad_watched_10", "ad_watched_20" }, MilestoneNames(ads));
        Assert.False(ads.System.IsMaxWatchedVideosReached());
    }

    /// <summary>
    /// Keeps the journal's order across the three services, so a test can check who is told first
    /// as well as what is sent.
    /// </summary>
    private static string[] MilestoneLines(AdsFixture ads) => ads.Journal.Entries
        .Where(e => e.Service == AnalyticsServices.MobileAnalytics || e.Service == AnalyticsServices.AppEvents || e.Service == AnalyticsServices.Attribution)
        .Select(e => e.ToString()).ToArray();

    /// <summary>
    /// Reads a single service so that each milestone appears once instead of three times.
    /// </summary>
    private static string[] MilestoneNames(AdsFixture ads) => ads.Journal.For(AnalyticsServices.MobileAnalytics)
        .Select(e => (string)e.Arguments["name"]!).ToArray();
}
