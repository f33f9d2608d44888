/*
 * Tests the popup that offers the VIP visitor's money, using fakes for the visitor, the videos and
 * the shop but a real DialogController and the UI frame. The constructor only wires things up, so
 * a test can change the fakes before Open shows the popup and lets it settle. From there a test
 * takes one of three ways out: claiming the reward, sending the visitor away, or buying no-ads,
 * which does neither. The visitor's Calls list shows which one happened.
 */
using System;
using System.Collections.Generic;
using Dwellara.Game.Ports;
using Dwellara.Screens.Dialog;
using Dwellara.Screens.Offers;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.UI.Frame;
using Xunit;

namespace Dwellara.Tests.Screens.Offers;

public sealed class VideoCurrencyRewardPopupTests : IDisposable
{
    private readonly FrameFixture _ui = new();
    /// <summary>
    /// FakeVip clears this flag on a claim or a leave and never sets it, so a flag still true at
    /// the end means that neither ran.
    /// </summary>
    private readonly FakeVip _vip = new() { IsRewardVisible = true };
    private readonly FakeVideos _videos = new();
    private readonly FakeShop _shop = new();
    private readonly Saver _saver = new();
    private readonly DialogController _dialog;
    private readonly VideoCurrencyRewardPopup _popup;

    private sealed class Saver : IGameSaver
    {
        public List<string> Trace { get; } = new();
        public void SaveGameData() => Trace.Add("save");
    }

    public VideoCurrencyRewardPopupTests()
    {
        _dialog = DialogController.Create(_ui.Root.transform);
        _dialog.InjectDialog(_ui.Sounds, new DictionaryLocalization());
        // The dialog is injected and initialized before the popup receives it, because opening the
        // popup already brings up the grandma.
        _dialog.Initialize();
        _popup = VideoCurrencyRewardPopup.Create(_ui.Root.transform);
        _popup.InjectVip(_vip, _videos, _shop, _dialog, _ui.Ui, null, FixedCultureProvider.EnUs, _saver);
    }

    public void Dispose() => _ui.Dispose();

    private void Open()
    {
        _popup.ShowVipReward();
        _ui.Settle();
        _ui.Step();
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Opening_StopsTheVisitor_ShowsTheReward_AndTheGrandmaCalls_WithThePetOfferOnlyWhileAdsAreOn(bool adsOff, bool pet)
    {
        // Set before Open, because the choice between the watch button and the collect button is
        // checked right after opening.
        _videos.AdsDisabled = adsOff;

        Open();

        Assert.Equal(new[] { "stop" }, _vip.Calls);
        // The reward of 1500 gets its thousands comma from the en-US culture passed in the
        // constructor.
        Assert.Equal("+1,500", _popup._moneyLabel!.text);
        Assert.True(_dialog.IsVisible);
        // Cuts the "DialogView_" prefix off the view's name, leaving the speaker's id for the
        // comparison.
        Assert.Equal(DialogSpeakers.Grandma, _dialog._characterRender!.Current!.name["DialogView_".Length..]);
        // The grandma appears without a line of text, so the tab for it must stay hidden.
        Assert.False(_dialog._textTab!.activeSelf);
        Assert.Equal(pet, _popup._corgiContainer!.activeSelf);
        Assert.Equal(adsOff, _popup._adsDisabledCollectButton!.gameObject.activeSelf);
        Assert.Equal(!adsOff, _popup._watchVideoButton!.gameObject.activeSelf);
    }

    [Fact]
    public void AWatchedVideo_SavesFirst_ThenClaimsOnce_AndThePopupAndTheGrandmaGo()
    {
        Open();

        _popup._watchVideoButton!.onClick.Invoke();
        _ui.Settle();

        Assert.Equal(new[] { "save" }, _saver.Trace);
        Assert.Equal(new[] { VideoCurrencyRewardPopup.Placement }, _videos.Shown);
        // The popup also closes after a claim, and that close must not send the visitor away: a
        // "leave" after "claim" would fail here.
        Assert.Equal(new[] { "stop", "claim" }, _vip.Calls);
        Assert.Null(_ui.Ui.TopMostMenu);
        Assert.False(_dialog.IsVisible);
    }

    [Theory]
    [InlineData("failed video")]
    [InlineData("no, thanks")]
    [InlineData("background")]
    public void ClosingWithoutAReward_SendsTheVisitorAway_WithNothingGiven(string how)
    {
        // Matters only to the "failed video" row, the one that clicks the watch button; the other
        // two close the popup directly.
        _videos.Watched = false;
        Open();

        switch (how)
        {
            case "failed video":
                _popup._watchVideoButton!.onClick.Invoke();
                break;
            case "no, thanks":
                _popup._closeButton!.onClick.Invoke();
                break;
            default:
                _popup._backgroundButton!.onClick.Invoke();
                break;
        }
        _ui.Settle();

        // The three ways out must end in HideVideoReward and never in ClaimReward, and a second
        // "leave" from the closing popup would fail as well.
        Assert.Equal(new[] { "stop", "leave" }, _vip.Calls);
        Assert.Null(_ui.Ui.TopMostMenu);
    }

    [Fact]
    public void WithAdsOff_TheRewardIsCollectedWithoutAVideo()
    {
        _videos.AdsDisabled = true;
        Open();

        _popup._adsDisabledCollectButton!.onClick.Invoke();
        _ui.Settle();

        Assert.Empty(_videos.Shown);
        // The claim is the same as after a watched video; only the video step is left out.
        Assert.Equal(new[] { "stop", "claim" }, _vip.Calls);
    }

    [Fact]
    public void ThePetOffer_BuysNoAds_AndClosesOnceThePurchasePopupHas()
    {
        Open();

        _popup._unlockCorgiButton!.onClick.Invoke();
        // The pet comes with the no-ads product, so the trace equals that of a purchase on the
        // no-ads screen. The grant is already there before the purchase popup closes.
        Assert.Equal(new[] { "buy dwellara_no_ads NO_ADS", "granted NoAds" }, _shop.Trace);
        _shop.PendingPopupClose!.Invoke();
        _ui.Settle();

        Assert.Null(_ui.Ui.TopMostMenu);
        // Put away by the purchase, not closed: the visitor stays, and with ads now off her slide collects without a video.
        Assert.Equal(new[] { "stop" }, _vip.Calls);
        Assert.True(_vip.IsRewardVisible);
    }
}
