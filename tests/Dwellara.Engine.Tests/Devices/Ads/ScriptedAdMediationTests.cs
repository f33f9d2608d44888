/*
 * Checks the scripted ad mediation, which answers calls from prepared scripts instead of a
 * network. Each call is journalled at once, and its callbacks wait in a manual queue where one
 * Drain stands for one frame. Options set the default outcome, while FillFor and PlayFor script a
 * single ad unit. Most checks compare a trace of calls and callbacks, marked with the drain in
 * which they appeared, so both order and timing count. The journal and the queue are shared by all
 * steps of a test, so setup has to be drained and cleared before a trace begins.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Ads;
using Dwellara.Engine.Mathematics;
using Xunit;

namespace Dwellara.Engine.Tests.Devices.Ads;

public sealed class ScriptedAdMediationTests
{
    private const string Rewarded = "rewarded-unit";
    private const string Inter = "inter-unit";
    private const string Banner = "banner-unit";

    private readonly DeviceJournal _journal = new();
    private readonly ManualDeviceCallbackQueue _queue = new();

    /// <summary>
    /// Uses the test's own journal and queue, so what the mediation records and schedules can be
    /// read and stepped from outside.
    /// </summary>
    private ScriptedAdMediation Fake(AdMediationOptions? options = null) => new(_journal, _queue, options);

    /// <summary>Calls as their operation, callbacks as "&lt;- operation", each prefixed by the drain it came in.</summary>
    private List<string> RunAndTrace(Action act, int drains = 12)
    {
        var trace = new List<string>();
        // Starting at 0 means that entries already in the journal are collected as well, so a test
        // with setup calls clears the journal first.
        long seen = 0;
        void Collect(int drain)
        {
            // The query runs lazily and reads seen again for each entry while the loop raises it.
            // That works because sequence numbers ascend: the next entry is still greater than the
            // one just recorded.
            foreach (DeviceJournalEntry entry in _journal.Entries.Where(e => e.Sequence > seen))
            {
                trace.Add($"{drain}: " + (entry.Kind == DeviceEntryKind.Call ? entry.Operation : "<- " + entry.Operation));
                seen = entry.Sequence;
            }
        }
        act();
        // Whatever is journalled before the first drain gets the prefix 0, so a callback raised
        // inside the call itself would show up here and fail the comparison.
        Collect(0);
        // The default of 12 drains goes well past the last scripted frame, 4, so a stray late
        // callback also lands in the trace.
        for (int drain = 1; drain <= drains; drain++)
        {
            _queue.Drain();
            Collect(drain);
        }
        return trace;
    }

    /// <summary>
    /// Each row holds a label, the options, the calls to make and the expected trace. In "show
    /// before the load answered" both calls fall in frame 0; the show finds no ad at that moment,
    /// so it fails in frame 1 although the load succeeds in the same frame. In the last row
    /// ShowBanner earns no revenue because the banner never fills.
    /// </summary>
    public static TheoryData<string, AdMediationOptions, Action<ScriptedAdMediation>, string[]> Scripts => new()
    {
        {
            "ready after three frames",
            new AdMediationOptions { ReadyAfterFrames = 3 },
            f => f.Initialize(new[] { Rewarded }),
            new[] { "0: initialize", "3: <- initialized" }
        },
        {
            "filled load",
            new AdMediationOptions(),
            f => f.LoadRewardedAd(Rewarded),
            new[] { "0: loadRewardedAd", "1: <- rewardedAdLoaded" }
        },
        {
            "no fill after two frames",
            new AdMediationOptions { LoadAfterFrames = 2, Fill = AdFill.NoFill() },
            f => f.LoadInterstitial(Inter),
            new[] { "0: loadInterstitial", "2: <- interstitialLoadFailed" }
        },
        {
            "show before the load answered",
            new AdMediationOptions { Play = AdPlay.Play(rewardAt: 2, closeAt: 4) },
            f => { f.LoadRewardedAd(Rewarded); f.ShowRewardedAd(Rewarded); },
            new[] { "0: loadRewardedAd", "0: showRewardedAd", "1: <- rewardedAdLoaded", "1: <- rewardedAdDisplayFailed" }
        },
        {
            "interstitial without a loaded ad",
            new AdMediationOptions(),
            f => f.ShowInterstitial(Inter),
            new[] { "0: showInterstitial", "1: <- interstitialDisplayFailed" }
        },
        {
            "banner created",
            new AdMediationOptions(),
            f => f.CreateBanner(Banner, AdMediationBannerPosition.BottomCenter),
            new[] { "0: createBanner", "1: <- bannerLoaded" }
        },
        {
            "banner that does not fill",
            new AdMediationOptions { Fill = AdFill.NoFill() },
            f => { f.CreateBanner(Banner, AdMediationBannerPosition.TopCenter); f.ShowBanner(Banner); },
            new[] { "0: createBanner", "0: showBanner", "1: <- bannerLoadFailed" }
        },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void ScriptedOutcome_GivesTheExpectedJournalSlice(string name, AdMediationOptions options, Action<ScriptedAdMediation> act, string[] expected)
    {
        // The name only labels the row in the test report; this is its one use in the body.
        Assert.NotEmpty(name);
        ScriptedAdMediation fake = Fake(options);

        Assert.Equal(expected, RunAndTrace(() => act(fake)));
    }

    /// <summary>
    /// rewardAt, closeAt and clickAt count frames from the show call. A reward is given only if its
    /// frame is not later than the close: 5 and 2 give none, while 3 and 3 give the reward first
    /// and then the close. An interstitial skips the reward even when one is scripted, and a failed
    /// display brings no revenue and no close.
    /// </summary>
    public static TheoryData<string, AdPlay, bool, string[]> Plays => new()
    {
        {
            "watched to the end",
            AdPlay.Play(rewardAt: 2, closeAt: 4), true,
            new[] { "0: showRewardedAd", "1: <- rewardedAdDisplayed", "1: <- rewardedAdRevenuePaid", "2: <- rewardedAdReceivedReward", "4: <- rewardedAdHidden" }
        },
        {
            "closed early",
            AdPlay.Play(rewardAt: 5, closeAt: 2), true,
            new[] { "0: showRewardedAd", "1: <- rewardedAdDisplayed", "1: <- rewardedAdRevenuePaid", "2: <- rewardedAdHidden" }
        },
        {
            "closed in the frame of the reward",
            AdPlay.Play(rewardAt: 3, closeAt: 3, clickAt: 2), true,
            new[] { "0: showRewardedAd", "1: <- rewardedAdDisplayed", "1: <- rewardedAdRevenuePaid", "2: <- rewardedAdClicked", "3: <- rewardedAdReceivedReward", "3: <- rewardedAdHidden" }
        },
        {
            "display fails",
            AdPlay.DisplayFail(), true,
            new[] { "0: showRewardedAd", "1: <- rewardedAdDisplayFailed" }
        },
        {
            "interstitial gets no reward",
            AdPlay.Play(rewardAt: 1, closeAt: 2), false,
            new[] { "0: showInterstitial", "1: <- interstitialDisplayed", "1: <- interstitialRevenuePaid", "2: <- interstitialHidden" }
        },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void ShownAd_PlaysInTheScriptedFrames_InTheOrderDisplayedPaidRewardedHidden(string name, AdPlay play, bool rewarded, string[] expected)
    {
        Assert.NotEmpty(name);
        ScriptedAdMediation fake = Fake();
        string unit = rewarded ? Rewarded : Inter;
        // The script is queued for this unit before the show, which takes it up in place of the
        // default play.
        fake.PlayFor(unit).Then(play);
        if (rewarded)
        {
            fake.LoadRewardedAd(unit);
        }
        else
        {
            fake.LoadInterstitial(unit);
        }
        // Draining lets the load answer, since a show without a loaded ad only fails. Clearing
        // then removes the load's entries, so the trace starts with the show.
        _queue.DrainAll();
        _journal.Clear();

        List<string> trace = RunAndTrace(() =>
        {
            if (rewarded)
            {
                fake.ShowRewardedAd(unit);
            }
            else
            {
                fake.ShowInterstitial(unit);
            }
        });

        Assert.Equal(expected, trace);
    }

    [Fact]
    public void Events_CarryTheUnitAndTheAdInfo_NeverInsideTheCall()
    {
        // Fills listed for a unit are used in order, one for each load: the first ad carries a
        // network and a revenue, the second has no info at all.
        ScriptedAdMediation fake = Fake(new AdMediationOptions { Fills = { [Rewarded] = new() { AdFill.Ad("NetA", 0.25), AdFill.AdWithoutInfo() } } });
        var heard = new List<(string Unit, AdMediationAdInfo? Info)>();
        fake.RewardedAdLoaded += (unit, info) => heard.Add((unit, info));

        fake.LoadRewardedAd(Rewarded);
        // The load has returned but nobody has been told yet; the event comes only with the next
        // Drain, so callers may not expect an answer inside the call.
        Assert.Empty(heard);
        _queue.Drain();
        // The first ad has not been shown, yet a second load still takes the next fill and gets
        // its own answer.
        fake.LoadRewardedAd(Rewarded);
        _queue.Drain();

        Assert.Equal(2, heard.Count);
        Assert.Equal(Rewarded, heard[0].Unit);
        Assert.Equal("NetA", heard[0].Info!.NetworkName);
        Assert.Equal(0.25, heard[0].Info!.Revenue);
        Assert.Equal(AdMediationDevice.RewardedFormat, heard[0].Info!.AdFormat);
        // Handlers have to accept null info even when the load succeeded; the journal writes it as
        // "adInfo=null".
        Assert.Null(heard[1].Info);
        Assert.Equal("rewardedAdLoaded(adUnitId='rewarded-unit', adInfo=null)", _journal.Entries.Last().Text);
    }

    [Fact]
    public void LoadFailure_CarriesTheScriptedCodes()
    {
        ScriptedAdMediation fake = Fake();
        fake.FillFor(Rewarded).Then(AdFill.NoFill(code: 204, networkCode: 7, message: "nothing"));
        AdMediationErrorInfo? error = null;
        fake.RewardedAdLoadFailed += (_, e) => error = e;

        fake.LoadRewardedAd(Rewarded);
        _queue.Drain();

        // Compared by value. The one scripted message fills both the general and the network
        // message, while the failure info stays empty and the latency 0.
        Assert.Equal(new AdMediationErrorInfo(204, "nothing", 7, "nothing", "", 0), error);
        Assert.Equal("rewardedAdLoadFailed(adUnitId='rewarded-unit', error={code=204, message='nothing', mediatedNetworkErrorCode=7, "
            + "mediatedNetworkErrorMessage='nothing', adLoadFailureInfo='', latencyMillis=0})", _journal.Entries.Last().Text);
    }

    [Fact]
    public void ShownAd_IsUsedUp_SoASecondShowFailsToDisplay()
    {
        ScriptedAdMediation fake = Fake();
        var failures = new List<int>();
        fake.RewardedAdDisplayFailed += (_, error, _) => failures.Add(error.Code);
        fake.LoadRewardedAd(Rewarded);
        _queue.Drain();

        fake.ShowRewardedAd(Rewarded);
        // The first show uses up the ad at the call, before any callback has run, so the second
        // finds none. Only that one fails, with code -24.
        fake.ShowRewardedAd(Rewarded);
        _queue.DrainAll();

        Assert.Equal(new[] { -24 }, failures);
        Assert.False(fake.IsLoaded(Rewarded));
    }

    [Fact]
    public void SdkKey_IsRedactedInTheJournal()
    {
        ScriptedAdMediation fake = Fake();

        fake.SetSdkKey("very-secret-key");
        fake.SetUserId("user-7");

        // The key is masked before it is written to the journal, while the user id appears as
        // given. A new call that takes a secret needs the same masking.
        Assert.Equal(new[] { "setSdkKey(sdkKey='***')", "setUserId(userId='user-7')" }, _journal.Entries.Select(e => e.Text));
    }

    [Fact]
    public void Banner_ReportsPlayerActions_AndRevenueWhenShown_OnlyOnceLoaded()
    {
        ScriptedAdMediation fake = Fake();
        fake.ExpandBanner(Banner);
        fake.CreateBanner(Banner, AdMediationBannerPosition.BottomCenter);
        fake.ClickBanner(Banner);
        // Lets the banner finish loading and drops the setup entries, so the trace covers only
        // actions on a loaded banner.
        _queue.DrainAll();
        _journal.Clear();

        List<string> trace = RunAndTrace(() =>
        {
            fake.SetBannerExtraParameter(Banner, "adaptive_banner", "true");
            fake.UpdateBannerPosition(Banner, AdMediationBannerPosition.TopCenter);
            fake.SetBannerBackgroundColor(Banner, new Color(0f, 0f, 0f, 1f));
            fake.ShowBanner(Banner);
            fake.ExpandBanner(Banner);
            fake.CollapseBanner(Banner);
            fake.HideBanner(Banner);
        }, drains: 2);

        // Expanding and collapsing are acts of the player, not calls to the device, so they appear
        // only as callbacks. The five real calls are journalled at once in call order, and the
        // callbacks follow together in frame 1. The revenue still arrives although the banner was
        // hidden in the same frame it was shown.
        Assert.Equal(new[]
        {
            "0: setBannerExtraParameter", "0: updateBannerPosition", "0: setBannerBackgroundColor", "0: showBanner", "0: hideBanner",
            "1: <- bannerRevenuePaid", "1: <- bannerExpanded", "1: <- bannerCollapsed",
        }, trace);
        Assert.Equal("setBannerExtraParameter(adUnitId='banner-unit', name='adaptive_banner', value='true')", _journal.Entries[0].Text);
        // Entry 2 is the third call of the trace; the colour is split into its four parts, each
        // written as a float.
        Assert.Equal("setBannerBackgroundColor(adUnitId='banner-unit', r=0f, g=0f, b=0f, a=1f)", _journal.Entries[2].Text);
        Assert.False(fake.IsBannerVisible(Banner));
    }

    [Fact]
    public void EveryInitialize_IsAnsweredOnce()
    {
        ScriptedAdMediation fake = Fake(new AdMediationOptions { ReadyAfterFrames = 2 });
        int ready = 0;
        fake.Initialized += () => ready++;

        fake.Initialize(new[] { Rewarded, Banner });
        // One drain of the two needed, so neither the event nor IsInitialized may have changed
        // yet.
        _queue.Drain();
        Assert.Equal(0, ready);
        Assert.False(fake.IsInitialized);
        fake.Initialize(new[] { Rewarded });
        _queue.DrainAll();

        // The second Initialize was made while the first was still waiting. It is neither merged
        // nor dropped: the first is answered in drain 2 and the second in drain 3.
        Assert.Equal(2, ready);
        Assert.True(fake.IsInitialized);
        Assert.Equal("initialize(adUnitIds=['rewarded-unit', 'banner-unit'])", _journal.Entries[0].Text);
    }
}
