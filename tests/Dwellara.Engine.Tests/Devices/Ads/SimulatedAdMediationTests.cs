/*
 * Drives SimulatedAdMediation through load, drain, show and drain again, then reads the outcome
 * from the callback entries in the journal. The presenter plays the part of the player: it records
 * the modals and strips it is given and sends its answers through the same queue as the ads, so
 * callbacks wait until the queue is drained or the host is stepped. xUnit builds a new instance
 * for each test case, so journal, queue and presenter start out empty. The two tests on
 * application messages use a HeadlessHost and its main-thread queue in place of the manual one.
 */
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Ads;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Xunit;

namespace Dwellara.Engine.Tests.Devices.Ads;

public sealed class SimulatedAdMediationTests
{
    private const string Rewarded = "rewarded-unit";
    private const string Inter = "inter-unit";
    private const string Banner = "banner-unit";

    private readonly DeviceJournal _journal = new();
    private readonly ManualDeviceCallbackQueue _queue = new();
    private readonly ScriptedStandInPresenter _presenter;

    public SimulatedAdMediationTests() => _presenter = new ScriptedStandInPresenter(_queue);

    /// <summary>
    /// Leaves out the entries for calls, so the expected arrays hold nothing but callback names in
    /// journal order.
    /// </summary>
    private string[] Callbacks() => _journal.Entries.Where(e => e.Kind == DeviceEntryKind.Callback).Select(e => e.Operation).ToArray();

    /// <summary>
    /// The limit is inclusive: closing at 20 or 25 seconds gives the reward between revenue and
    /// hidden, while 19.5 and 0 lose only the reward. Revenue is paid in all four cases.
    /// </summary>
    [Theory]
    [InlineData(20f, new[] { "rewardedAdDisplayed", "rewardedAdRevenuePaid", "rewardedAdReceivedReward", "rewardedAdHidden" })]
    [InlineData(25f, new[] { "rewardedAdDisplayed", "rewardedAdRevenuePaid", "rewardedAdReceivedReward", "rewardedAdHidden" })]
    [InlineData(19.5f, new[] { "rewardedAdDisplayed", "rewardedAdRevenuePaid", "rewardedAdHidden" })]
    [InlineData(0f, new[] { "rewardedAdDisplayed", "rewardedAdRevenuePaid", "rewardedAdHidden" })]
    public void RewardedCountdown_RewardsOnlyWhenClosedAfterTwentySeconds(float closedAt, string[] expected)
    {
        var ads = new SimulatedAdMediation(_journal, _queue, _presenter);
        // The answer is scripted before the show, and its second value is the time at which the
        // player closes the ad.
        _presenter.AnswersFor(SimulatedAdMediation.RewardedModalId).Then(new StandInAnswer(SimulatedAdMediation.CloseButton, closedAt));
        ads.LoadRewardedAd(Rewarded);
        _queue.Drain();
        // Drops the entries from loading, so that Callbacks() starts at the show.
        _journal.Clear();

        ads.ShowRewardedAd(Rewarded);
        Assert.True(_presenter.IsModalOpen);
        _queue.DrainAll();

        Assert.Equal(expected, Callbacks());
        Assert.False(_presenter.IsModalOpen);
        StandInModal modal = Assert.Single(_presenter.Shown);
        Assert.Equal(20f, modal.CountdownSeconds);
        // The close button works from second 0, so an early close is possible and costs the reward
        // instead of being blocked.
        Assert.Equal(0f, modal.ButtonOf(SimulatedAdMediation.CloseButton).EnabledAfterSeconds);
    }

    [Fact]
    public void Headless_RewardedModal_IsByDefaultWatchedToTheEnd()
    {
        var ads = new SimulatedAdMediation(_journal, _queue, _presenter);
        var rewards = new List<AdMediationReward>();
        ads.RewardedAdReceivedReward += (_, reward, _) => rewards.Add(reward);
        ads.LoadRewardedAd(Rewarded);
        _queue.Drain();

        // No answer is scripted, so the presenter falls back on its default one, which has to
        // reach the full countdown for the reward to arrive.
        ads.ShowRewardedAd(Rewarded);
        _queue.DrainAll();

        Assert.Equal(new[] { new AdMediationReward("reward", 1) }, rewards);
    }

    [Fact]
    public void Interstitial_CannotBeClosedBeforeThreeSeconds()
    {
        var ads = new SimulatedAdMediation(_journal, _queue, _presenter);
        // Holds the modal open across drains until Answer is called, so the state can be checked
        // while the ad is still on screen.
        _presenter.HoldModals = true;
        ads.LoadInterstitial(Inter);
        _queue.Drain();
        _journal.Clear();

        ads.ShowInterstitial(Inter);
        _queue.Drain();
        // Revenue comes with the display, not with the close: both callbacks are in the journal
        // while the modal is open.
        Assert.Equal(new[] { "interstitialDisplayed", "interstitialRevenuePaid" }, Callbacks());
        StandInModal modal = Assert.Single(_presenter.Shown);
        Assert.Equal(3f, modal.ButtonOf(SimulatedAdMediation.CloseButton).EnabledAfterSeconds);
        Assert.True(_presenter.IsModalOpen);

        _presenter.Answer(SimulatedAdMediation.CloseButton, 1f);
        _queue.DrainAll();

        Assert.Equal(new[] { "interstitialDisplayed", "interstitialRevenuePaid", "interstitialHidden" }, Callbacks());
        Assert.False(_presenter.IsModalOpen);
    }

    [Fact]
    public void Banner_IsAStripOf170Units_OnlyWhileLoadedAndShown_AtItsEdge()
    {
        var ads = new SimulatedAdMediation(_journal, _queue, _presenter);

        ads.CreateBanner(Banner, AdMediationBannerPosition.BottomCenter);
        ads.ShowBanner(Banner);
        // Showing a banner that is still loading puts up no strip. The drain below delivers the
        // load, and the strip then appears without a second ShowBanner call.
        Assert.Empty(_presenter.Strips);
        _queue.Drain();
        StandInStrip strip = Assert.Single(_presenter.Strips).Value;
        Assert.Equal(new StandInStrip(Banner, "admediation", "Ad banner", 170f, StandInEdge.Bottom), strip);

        ads.UpdateBannerPosition(Banner, AdMediationBannerPosition.TopCenter);
        // Moving or hiding a visible banner takes effect inside the call, so neither check needs a
        // drain.
        Assert.Equal(StandInEdge.Top, _presenter.Strips[Banner].Edge);

        ads.HideBanner(Banner);
        Assert.Empty(_presenter.Strips);
    }

    [Fact]
    public void FullScreenAd_SendsTheBackgroundPairOnOpen_AndTheReturnPairOnClose_WhenOptedIn()
    {
        using var host = new HeadlessHost(new Log(CultureProvider.EnUs, new CaptureLogSink()));
        var queue = new MainThreadCallbackQueue(host.Engine.MainThread);
        // Three frames before the answer keep opening and closing apart, and the six steps below
        // leave room for both.
        var presenter = new ScriptedStandInPresenter(queue) { AnswerAfterFrames = 3 };
        // Handing over the application state is what opts in to the focus and pause messages.
        var ads = new SimulatedAdMediation(_journal, queue, presenter, new AdMediationOptions(), host.Engine.Application);
        var order = new List<string>();
        host.Engine.Application.focusChanged += focused => order.Add("focus " + focused);
        host.Engine.Application.pauseChanged += paused => order.Add("pause " + paused);
        ads.RewardedAdDisplayed += (_, _) => order.Add("displayed");
        ads.RewardedAdHidden += (_, _) => order.Add("hidden");
        ads.LoadRewardedAd(Rewarded);
        host.Step();

        ads.ShowRewardedAd(Rewarded);
        for (int i = 0; i < 6; i++)
        {
            host.Step();
        }

        // The close mirrors the open: focus goes before the pause starts, and the pause ends
        // before focus returns. Each pair comes ahead of the ad's own callback.
        Assert.Equal(new[] { "focus False", "pause True", "displayed", "pause False", "focus True", "hidden" }, order);
    }

    [Fact]
    public void WithoutAnApplicationState_NoPairIsSent()
    {
        using var host = new HeadlessHost(new Log(CultureProvider.EnUs, new CaptureLogSink()));
        var queue = new MainThreadCallbackQueue(host.Engine.MainThread);
        var ads = new SimulatedAdMediation(_journal, queue, new ScriptedStandInPresenter(queue));
        int messages = 0;
        host.Engine.Application.pauseChanged += _ => messages++;
        host.Engine.Application.focusChanged += _ => messages++;
        ads.LoadInterstitial(Inter);
        host.Step();

        ads.ShowInterstitial(Inter);
        host.Advance(0.2f);

        Assert.Equal(0, messages);
        // Shows that the ad really opened and closed, so the zero above is not the result of an ad
        // that never ran.
        Assert.Contains("interstitialHidden", Callbacks());
    }
}
