/*
 * Checks the rules between the game and the ad platform: when a rewarded video pays, when the
 * no-ads offer opens, and when banners and interstitials may show. Tests drive a
 * DwellaraVideoAdSystem with direct calls, ticks or bus events, then read the lists in
 * FakeAdPlatform for what reached the platform and the fixture's Trace for what the frame was
 * told. A rewarded video stays open in the fake until FinishVideo is called, so the test chooses
 * how much server time passes in between. A second system over the same fixture stands for a
 * restart.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Dwellara.Data.Models;
using Dwellara.Game.Ads;
using Dwellara.Game.GameData;
using Dwellara.Services.Ads;
using Dwellara.Template.Statistics;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Game.Purchases;
using Dwellara.Tests.Services.InApp;
using Dwellara.Kernel.Messaging;
using Dwellara.UI.Frame;
using Dwellara.Tests.UI.Framework;
using Dwellara.Engine.Objects;
using Xunit;

namespace Dwellara.Tests.Game.Ads;

/// <summary>
/// The A/B test below changes DwellaraConfigurationModel, which is static. xUnit does not run the
/// classes of one collection in parallel, so they cannot disturb each other's settings.
/// </summary>
[Collection(ConfigurationCollection.Name)]
public sealed class DwellaraVideoAdSystemTests : IDisposable
{
    private readonly PaymentsFixture _f = new();
    private readonly FakeAdPlatform _platform = new();
    private readonly RestartChecksState _restart = new();
    private readonly MessageBus _bus = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Initialises a fresh system over the shared fixture, platform, switches and bus. A second
    /// call sees the statistics, variables and saved slot data that the first one left behind.
    /// </summary>
    private DwellaraVideoAdSystem NewSystem()
    {
        var system = new DwellaraVideoAdSystem(new DwellaraVideoAdEventListener(_f.Frame), _f.Link.Dynamic, _f.User, _platform, _f.Time, _f.Frame,
            _restart, _f.Slots.Slots, _bus);
        system.Initialize();
        return system;
    }

    /// <summary>
    /// A null threshold writes no variable, so a minimum set by an earlier call stays in force.
    /// </summary>
    private void SetSessions(int sessions, long? threshold)
    {
        _f.Link.Dynamic.SetStatistic(DwellaraVideoAdSystem.NUM_SESSIONS_STATISTIC_ID,
            new StatisticsDynamicModel { id = DwellaraVideoAdSystem.NUM_SESSIONS_STATISTIC_ID, int_value = sessions });
        if (threshold is { } value)
        {
            _f.Link.Dynamic.GetGameVariables()[DwellaraVideoAdSystem.MIN_SESSIONS_FOR_BANNER_ID] = new GameVariableModel
            {
                Name = DwellaraVideoAdSystem.MIN_SESSIONS_FOR_BANNER_ID, Type = GameVariableType.TYPE_LONG, Value = value.ToString(CultureInfo.InvariantCulture),
            };
        }
    }

    /// <summary>A rewarded video that the platform finishes with <paramref name="success"/>; the answers given.</summary>
    private List<bool> WatchVideo(DwellaraVideoAdSystem system, bool success = true, int seconds = 30)
    {
        var answers = new List<bool>();
        system.ShowVideo(DwellaraVideoAdSystem.PlacementVideoPowerUp, answers.Add);
        // The default 30 s lies beyond the 15 s rule, so a video watched this way pays even when
        // it fails; a caller that wants no reward must also pass fewer than 15 seconds.
        _f.Advance(seconds);
        _platform.FinishVideo(success);
        return answers;
    }

    [Fact]
    public void ANoAdsPlayer_GetsEveryRewardAtOnce_WithoutAVideo_AndTheOfferCounterStays()
    {
        var system = NewSystem();
        system.DisableAds();
        var answers = new List<bool>();

        system.ShowVideo(DwellaraVideoAdSystem.PlacementVip, answers.Add);

        // The answer arrives inside ShowVideo: FinishVideo is not called here, and the empty video
        // list shows that the platform was not asked.
        Assert.Equal(new[] { true }, answers);
        Assert.Empty(_platform.Videos);
        Assert.Equal(0, system.VideosWatchedForNoAdsPopup);
    }

    [Fact]
    public void AMenuTheFrameHasHidden_ReachesTheRules_UntilTheyAreDisposed()
    {
        var system = NewSystem();
        for (var i = 0; i < 5; i++)
            WatchVideo(system);
        var menu = new GameObject("Menu").AddComponent<TestMenu>();

        // The closing reaches the system through the bus here, where other tests call OnMenuClosed
        // directly, so the offer opening proves the subscription.
        _bus.Notify(new MenuClosedEvent(menu));
        Assert.Single(_f.Trace, "no-ads menu");

        // Another video makes the offer ready again; without it, the unchanged trace after Dispose
        // would prove nothing.
        WatchVideo(system);
        system.Dispose();
        _bus.Notify(new MenuClosedEvent(menu));
        Assert.Single(_f.Trace, "no-ads menu");
    }

    [Theory]
    [InlineData(true, 0, true)]
    [InlineData(false, 14, false)]
    [InlineData(false, 15, true)] // a failed video still pays after 15 s of server time
    [InlineData(false, 60, true)]
    public void ARewardedVideo_PaysOnSuccess_OrOnceFifteenSecondsHavePassed(bool success, int seconds, bool due)
    {
        var system = NewSystem();
        // The two switches start with different values, so putting back what was remembered can be
        // told from setting both to one fixed value.
        _restart.isInactivityCheckDisabled = false;
        _restart.isMinimizedCheckDisabled = true;
        var answers = new List<bool>();

        system.ShowVideo(DwellaraVideoAdSystem.PlacementUpgrade, answers.Add);
        Assert.Equal(new[] { DwellaraVideoAdSystem.PlacementUpgrade }, _platform.Videos);
        Assert.True(_restart.isInactivityCheckDisabled && _restart.isMinimizedCheckDisabled);
        _f.Advance(seconds);
        _platform.FinishVideo(success);

        Assert.Equal(new[] { due }, answers);
        // The counter follows the reward, not the showing: the failure at 14 s reached the
        // platform but leaves it at 0.
        Assert.Equal(due ? 1 : 0, system.VideosWatchedForNoAdsPopup);
        Assert.False(_restart.isInactivityCheckDisabled); // both switches back as they were
        Assert.True(_restart.isMinimizedCheckDisabled);
    }

    [Fact]
    public void APlatformThatNeverReportsBack_GivesNoReward()
    {
        var system = NewSystem();
        var answers = new List<bool>();

        system.ShowVideo(DwellaraVideoAdSystem.PlacementParts, answers.Add);
        // The 15 s rule applies only when the platform answers. Here 60 s pass without
        // FinishVideo, so neither a reward nor a count follows.
        _f.Advance(60);

        Assert.Empty(answers);
        Assert.Equal(0, system.VideosWatchedForNoAdsPopup);
    }

    [Fact]
    public void TheFifthVideo_UnlocksTheNoAdsOffer_WhichOpensAtTheNextMenuClosingWithNoMenuUp_ThenEveryVideoArmsItAgain()
    {
        var system = NewSystem();
        // Four videos stop one short of the limit, so the next one alone flips NoAdsMode.
        for (var i = 0; i < 4; i++)
            WatchVideo(system);
        Assert.False(system.NoAdsMode);
        WatchVideo(system);
        Assert.True(system.NoAdsMode);

        // A closing while another menu is still up does not use up the offer; it stays ready for a
        // later closing.
        _f.Frame.HasMenuVisible = true;
        system.OnMenuClosed();
        Assert.DoesNotContain("no-ads menu", _f.Trace);
        Assert.True(system.CanShowNoAdsPopup);

        _f.Frame.HasMenuVisible = false;
        system.OnMenuClosed();
        Assert.Single(_f.Trace, "no-ads menu");
        Assert.Equal(0, system.VideosWatchedForNoAdsPopup);
        // Opening the offer set the counter back to 0, so a further closing has nothing to open.
        system.OnMenuClosed();
        Assert.Single(_f.Trace, "no-ads menu");

        // With NoAdsMode on, a single video makes the offer ready again; five are not needed a
        // second time.
        WatchVideo(system);
        system.OnMenuClosed();
        Assert.Equal(2, _f.Trace.Count(t => t == "no-ads menu"));
    }

    /// <summary>
    /// Only testing switched on together with group SHOPB holds the offer back. An empty or null
    /// group opens it just as SHOPA does, and with testing off even SHOPB is ignored.
    /// </summary>
    [Theory]
    [InlineData(true, "SHOPB", false)]
    [InlineData(true, "SHOPA", true)]
    [InlineData(true, "", true)]
    [InlineData(true, null, true)]
    [InlineData(false, "SHOPB", true)]
    public void WithAbTesting_GroupBNeverSeesTheOffer_ButItsCounterStillResets(bool abTesting, string? group, bool opens)
    {
        DwellaraConfigurationModel.enableABTesting = abTesting;
        try
        {
            _f.Slots.Slots.GeneralPersistentModel!.test_1_1_offers = group;
            var system = NewSystem();
            for (var i = 0; i < 5; i++)
                WatchVideo(system);

            system.OnMenuClosed();

            Assert.Equal(opens, _f.Trace.Contains("no-ads menu"));
            // The closing uses up the offer whether or not it opens: group B's counter also drops
            // from 5 to 0, so the offer does not wait for a later closing.
            Assert.Equal(0, system.VideosWatchedForNoAdsPopup);
            Assert.False(system.CanShowNoAdsPopup);
        }
        finally
        {
            // The switch would outlive this test, so the defaults are put back even when an
            // assertion fails.
            DwellaraConfigurationModel.ResetToDefaults();
        }
    }

    [Fact]
    public void MenuClosing_ShowsTheClosingInterstitial_UnlessAdsAreOffOrNoneIsReady()
    {
        var system = NewSystem();

        // Three closings under three conditions: ready, not ready, and ready with ads disabled.
        // Only the first may reach the platform, so the single placement in the list covers all
        // three.
        system.OnMenuClosed();
        _platform.InterstitialReady = false;
        system.OnMenuClosed();
        _platform.InterstitialReady = true;
        system.DisableAds();
        system.OnMenuClosed();

        Assert.Equal(new[] { DwellaraVideoAdSystem.PlacementMenuClosed }, _platform.Interstitials);
    }

    [Fact]
    public void BelowTheSessionThreshold_NoBannerShowsAndNoRoomIsKept_UntilTheGameStartsAgainWithEnoughSessions()
    {
        SetSessions(2, threshold: 3);
        var system = NewSystem();

        system.ShowBanner(EBannerPosition.BOTTOM);
        system.Tick(0.1f);
        // The count now equals the minimum, which is still 3 because null leaves the variable
        // alone. The running system keeps refusing, since it does not judge the sessions anew.
        SetSessions(3, threshold: null);
        system.ShowBanner(EBannerPosition.BOTTOM);
        system.Tick(0.1f);
        Assert.Empty(_platform.Banners);
        Assert.Equal(new[] { "no banner room", "no banner room" }, _f.Trace);

        // A new system over the same data allows the banner, so 3 sessions against a minimum of 3
        // are enough.
        var restarted = NewSystem();
        restarted.ShowBanner(EBannerPosition.TOP);
        restarted.Tick(0.1f);
        Assert.Equal(new[] { "BANNER TOP" }, _platform.Banners);
        Assert.Equal("banner room TOP 170", _f.Trace.Last());
    }

    /// <summary>
    /// Only T writes to the trace, so a row has as many reports as ticks. In TBT the first tick
    /// finds no position and reports no room; B sets the bottom, and the second tick reports it.
    /// BHT shows that hiding does not clear the position, so room is still reported.
    /// </summary>
    [Theory]
    // steps: T tick, B show at the bottom, P show at the top, H hide; the layout reports of the ticks
    [InlineData("T", "no banner room")]
    [InlineData("TT", "no banner room;no banner room")]
    [InlineData("TBT", "no banner room;banner room BOTTOM 170")]
    [InlineData("BTPT", "banner room BOTTOM 170;banner room TOP 170")]
    [InlineData("HTBT", "no banner room;banner room BOTTOM 170")]
    [InlineData("BHT", "banner room BOTTOM 170")]
    public void TheLayout_HasNoBannerPosition_BeforeABannerIsAskedFor(string steps, string reports)
    {
        // A banner is loaded and allowed from the start: only asking for one gives it an edge.
        var system = NewSystem();
        foreach (var step in steps)
        {
            switch (step)
            {
                case 'T': system.Tick(0.1f); break;
                case 'B': system.ShowBanner(EBannerPosition.BOTTOM); break;
                case 'P': system.ShowBanner(EBannerPosition.TOP); break;
                case 'H': system.HideBanner(); break;
            }
        }

        Assert.Equal(reports, string.Join(";", _f.Trace));
        Assert.Equal(steps.Contains('B') || steps.Contains('P'), system.HasBannerPosition);
    }

    [Fact]
    public void WithoutTheStatisticOrTheVariable_BannersAreAllowed()
    {
        // SetSessions is not called, so this covers missing data: it must not block banners.
        var system = NewSystem();

        system.ShowBanner(EBannerPosition.BOTTOM);
        system.Tick(0.1f);

        Assert.Equal(new[] { "BANNER BOTTOM" }, _platform.Banners);
        Assert.Equal(new[] { "banner room BOTTOM 170" }, _f.Trace);
    }

    [Fact]
    public void WhileATutorialRuns_NoBannerRoomIsKept_NoInterstitialShows_AndTheOfferWaits()
    {
        var system = NewSystem();
        // The offer is made ready before the tutorial starts, so the closing below is held back by
        // the tutorial alone.
        for (var i = 0; i < 5; i++)
            WatchVideo(system);
        _f.User.isTutorialRunning = true;

        system.ShowBanner(EBannerPosition.BOTTOM);
        system.Tick(0.1f);
        system.ShowInterstitial(DwellaraVideoAdSystem.PlacementTest);
        system.OnMenuClosed();

        Assert.Empty(_platform.Banners);
        Assert.Empty(_platform.Interstitials);
        Assert.Equal(new[] { "no banner room" }, _f.Trace);
        // A closing during a tutorial leaves the offer ready, unlike a closing in group B, which
        // uses it up.
        Assert.True(system.CanShowNoAdsPopup);

        _f.User.isTutorialRunning = false;
        system.OnMenuClosed();
        Assert.Contains("no-ads menu", _f.Trace);
    }

    [Fact]
    public void DisablingAds_HidesTheBannerThatShows_ThenNoAdOfAnyKindGoesOut()
    {
        var system = NewSystem();
        system.ShowBanner(EBannerPosition.BOTTOM);

        system.DisableAds();
        system.ShowBanner(EBannerPosition.BOTTOM);
        system.ShowInterstitial(DwellaraVideoAdSystem.PlacementTest);
        system.HideBanner();
        system.Tick(0.1f);

        // One hide in total: HideBanner after DisableAds does not reach the platform again.
        Assert.Equal(1, _platform.BannerHides);
        Assert.Equal(new[] { "BANNER BOTTOM" }, _platform.Banners);
        Assert.Empty(_platform.Interstitials);
        Assert.Equal(new[] { "no banner room" }, _f.Trace);
        Assert.True(system.AdsDisabled);
    }

    [Fact]
    public void TheAdState_IsSavedInTheDocumentRoot_AndLoadedBack()
    {
        var system = NewSystem();
        // Six videos rather than five show that the counter runs on past the limit while no menu
        // closes.
        for (var i = 0; i < 6; i++)
            WatchVideo(system);
        system.DisableAds();
        system.Save();

        var saved = _f.Slots.Slots.GeneralPersistentModel!.videoAdPersistentModel!;
        Assert.Equal((true, true, 6), (saved.AdsDisabled, saved.noAdsMode, saved.videosWatchedForNoAdsPopup));
        var again = NewSystem();
        Assert.Equal((true, true, 6), (again.AdsDisabled, again.NoAdsMode, again.VideosWatchedForNoAdsPopup));
        // With ads disabled the offer is not ready, although the mode is on and the count of 6 is
        // past the limit.
        Assert.False(again.CanShowNoAdsPopup);
    }

    [Fact]
    public void TheShortcuts_ReachTheRules()
    {
        var system = NewSystem();
        var shortcuts = new Dwellara.Engine.Objects.GameObject("Shortcuts").AddComponent<AdShortcuts>();
        shortcuts.Construct(system);

        shortcuts.ShowTopBanner();
        shortcuts.ShowBottomBanner();
        shortcuts.HideBanner();
        shortcuts.ShowInterstitial();

        Assert.Equal(new[] { "BANNER TOP", "BANNER BOTTOM" }, _platform.Banners);
        Assert.Equal(1, _platform.BannerHides);
        Assert.Equal(new[] { "Test" }, _platform.Interstitials);
    }
}

/// <summary>The platform ad front with every kind ready; the test finishes the rewarded video.</summary>
internal sealed class FakeAdPlatform : IVideoAdSystem
{
    /// <summary>
    /// Callback of the open video, null when none waits. A second ShowVideo before FinishVideo
    /// replaces it.
    /// </summary>
    private Action<bool>? _pendingVideo;

    public List<string> Videos { get; } = new();
    public List<string> Interstitials { get; } = new();
    public List<string> Banners { get; } = new();
    public int BannerHides { get; private set; }
    public bool VideoReady { get; set; } = true;
    public bool InterstitialReady { get; set; } = true;
    public bool BannerReady { get; set; } = true;

    public bool IsVideoAvailable() => VideoReady;

    public bool IsInterstitialAvailable() => InterstitialReady;

    public bool IsBannerAvailable() => BannerReady;

    public bool IsMaxWatchedVideosReached() => false;

    public void ShowVideo(string context, Action<bool>? onVideoShown = null)
    {
        Videos.Add(context);
        _pendingVideo = onVideoShown;
    }

    /// <summary>
    /// Throws when no callback is waiting, so a test cannot finish a video that the system never
    /// passed on.
    /// </summary>
    public void FinishVideo(bool success)
    {
        var pending = _pendingVideo ?? throw new InvalidOperationException("No video is showing.");
        // Cleared before the call, so a callback that starts another video does not have its new
        // entry wiped.
        _pendingVideo = null;
        pending(success);
    }

    /// <summary>
    /// The callback is not invoked, here or in ShowBanner, so tests see only that the request was
    /// made.
    /// </summary>
    public void ShowInterstitial(string context, Action<bool>? onInterstitialShown = null) => Interstitials.Add(context);

    public void ShowBanner(string context, EBannerPosition position, Action<bool>? onBannerShown = null) => Banners.Add(context + " " + position);

    public void HideBanner() => BannerHides++;
}
