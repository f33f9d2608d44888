/*
 * Tests the screen that offers an earnings boost and a gem prize for watched videos, mostly
 * through the campaign widget inside it. Open builds and shows the menu over FakeCampaign and
 * FakeVideos and returns that widget. A test then clicks its buttons, or changes the fake's
 * numbers and steps a frame so that the widget reads them again. Since the fake neither counts
 * videos nor lets time run, the tests write each new value themselves.
 */
using System;
using System.Linq;
using Dwellara.Screens.Offers;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.UI.Frame;
using Xunit;

namespace Dwellara.Tests.Screens.Offers;

public sealed class VideoX2MenuTests : IDisposable
{
    private readonly FrameFixture _ui = new();
    private readonly FakeCampaign _campaign = new();
    private readonly FakeVideos _videos = new();
    /// <summary>
    /// Assigned by Open and null until then, so a test reads it only after that call.
    /// </summary>
    private VideoX2Menu _menu = null!;

    public void Dispose() => _ui.Dispose();

    private VideoCampaignWidget Open()
    {
        _menu = VideoX2Menu.Create(_ui.Root.transform);
        _menu._uiSystem = _ui.Ui;
        _menu.Inject(_campaign, _videos, null, new DictionaryLocalization()
            .Add("UI", VideoX2Menu.DescriptionKey, "Watch a video to earn x{0} for {1}."), FixedCultureProvider.EnUs);
        _menu.Initialize();
        _ui.Ui.ShowMenu(_menu, hidePrevious: false);
        _ui.Settle();
        _ui.Step();
        return _menu._campaignWidget!;
    }

    /// <summary>
    /// Demands full opacity as well as interactable, so a group that is still fading, or visible
    /// but dead to taps, counts as not shown.
    /// </summary>
    private static bool Shown(Dwellara.Engine.UI.CanvasGroup? group) => group!.alpha == 1f && group.interactable;

    [Theory]
    [InlineData(0, false, "count", 0)]
    [InlineData(5, false, "count", 5)]
    [InlineData(6, false, "claim", 6)]
    [InlineData(9, false, "claim", 6)]
    [InlineData(3, true, "comeback", -1)]
    [InlineData(6, true, "comeback", -1)]
    public void TheCampaign_CountsVideosOnSixTicks_OffersThePrizeAtSix_AndOnlyTheTimerShowsDuringTheCooldown(int watched, bool cooldown,
        string group, int ticked)
    {
        _campaign.VideosWatched = watched;
        _campaign.CooldownLeft = cooldown ? 420 : 0;

        var widget = Open();

        // Just one of these three groups may show in each row. The cooldown beats the count: six
        // watched videos during a cooldown give "comeback", not "claim".
        Assert.Equal(group == "count", Shown(widget._videoCountGroup));
        Assert.Equal(group == "claim", Shown(widget._claimPrizeGroup));
        Assert.Equal(group == "comeback", Shown(widget._comeBackGroup));
        // The gem amount depends on the cooldown alone, so it shows beside both the count and the
        // claim.
        Assert.Equal(!cooldown, Shown(widget._gemsAmountGroup));
        Assert.Equal(6, widget._tickGroup!.Ticks.Count);
        if (ticked >= 0 && group == "count")
            Assert.Equal(ticked, widget._tickGroup.Ticks.Count(t => t.IsChecked));
        // The cooldown of 420 seconds divided by 60 gives "7m".
        if (cooldown)
            Assert.Equal("7m", widget._cooldownTimeLabel!.text);
        else
            Assert.Equal("+5 gems", widget._gemsAmountLabel!.text);
    }

    [Fact]
    public void TheSixthVideo_SwitchesTheCountToTheClaim_WhileTheScreenIsOpen()
    {
        _campaign.VideosWatched = 5;
        var widget = Open();
        Assert.True(Shown(widget._videoCountGroup));

        widget._watchVideoButton!.onClick.Invoke();
        // The click has already shown the video and recorded "add", because FakeVideos answers at
        // once. The sixth video is counted here by hand, and the step below lets the widget notice
        // it.
        _campaign.VideosWatched = 6;
        _ui.Step();

        Assert.Equal(new[] { VideoCampaignWidget.Placement }, _videos.Shown);
        Assert.Equal(new[] { "add" }, _campaign.Calls);
        Assert.True(Shown(widget._claimPrizeGroup));
        Assert.False(Shown(widget._videoCountGroup));
        widget._claimPrizeButton!.onClick.Invoke();
        Assert.Equal(new[] { "add", "claim" }, _campaign.Calls);
    }

    [Fact]
    public void AnExpiredBoost_ShowsTheBarAtItsMinimum_AndNoTime()
    {
        // A negative time must be treated as zero, both for the width of the bar and for the
        // label.
        _campaign.TimeLeft = -30;
        var widget = Open();

        Assert.Equal(widget._progressBar!.TargetSize(0f).X, widget._progressBar._barFill!.sizeDelta.X, 2);
        Assert.Equal("0s", widget._timeLeftLabel!.text);

        // Half of the default MaxDuration of 14400 seconds, hence the 0.5 below; 7200 seconds read
        // as "2h".
        _campaign.TimeLeft = 7200;
        _ui.Step();
        Assert.Equal(widget._progressBar.TargetSize(0.5f).X, widget._progressBar._barFill.sizeDelta.X, 2);
        Assert.Equal("2h", widget._timeLeftLabel.text);
    }

    [Theory]
    [InlineData(true, true, "free")]
    [InlineData(false, true, "watch")]
    [InlineData(false, false, "spinner")]
    public void OneVideoControlShows_ForAdsOff_AVideoReady_OrNoneYet(bool adsOff, bool ready, string shown)
    {
        _videos.AdsDisabled = adsOff;
        _videos.Ready = ready;
        var widget = Open();
        // Several frames pass so that the spinner, if it shows, has turned away from its starting
        // angle.
        _ui.Step(10);

        // The first row has a video ready as well, so it proves that ads being off comes before an
        // available video.
        Assert.Equal(shown == "free", widget._noAdsClaimButton!.gameObject.activeSelf);
        Assert.Equal(shown == "watch", widget._watchVideoButton!.gameObject.activeSelf);
        Assert.Equal(shown == "spinner", widget._waitingIconTransform!.gameObject.activeSelf);
        // The spinner turns clockwise while it waits.
        Assert.Equal(shown == "spinner", widget.SpinAngle < 0f);
    }

    [Fact]
    public void WithAdsOff_TheFreeClaimAddsBoostTime_WithoutAVideo()
    {
        _videos.AdsDisabled = true;
        var widget = Open();

        // The boost is added straight from this click, with no call to ShowVideo in between.
        widget._noAdsClaimButton!.onClick.Invoke();

        Assert.Equal(new[] { "add" }, _campaign.Calls);
        Assert.Empty(_videos.Shown);
    }

    [Fact]
    public void AFailedVideo_AddsNoTime_AndThePrizeCannotBeClaimedEarlyOrDuringTheCooldown()
    {
        _videos.Watched = false;
        _campaign.VideosWatched = 5;
        var widget = Open();

        widget._watchVideoButton!.onClick.Invoke();
        // Calls the handler directly, because the claim button's group is not shown at five
        // videos; the handler has to refuse by itself.
        widget.OnClaimPrizeClicked();
        _campaign.VideosWatched = 6;
        // Six videos would now allow the claim, so the remaining 60 seconds of cooldown are the
        // only thing that stops it.
        _campaign.CooldownLeft = 60;
        widget.OnClaimPrizeClicked();

        // One check covers the three attempts: no "add" from the failed video and no "claim" from
        // either early call.
        Assert.Empty(_campaign.Calls);
    }

    [Fact]
    public void TheDescription_SaysWhatAVideoGives()
    {
        Open();

        // Filled from the campaign's defaults: Multiplier 2 gives "x2", and Duration 900 divided
        // by 60 gives "15m".
        Assert.Equal("Watch a video to earn x2 for 15m.", _menu._descriptionLabel!.text);
        Assert.Equal("x2", _menu._campaignWidget!._multiplierLabel!.text);
    }
}
