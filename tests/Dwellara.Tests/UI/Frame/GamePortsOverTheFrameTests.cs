/*
 * Uses the frame through the narrow interfaces that payments, gem claims and ad rules know, and
 * checks that the real UI system and effects answer them. The calls go in through the interface,
 * the fixture runs the frames, and the results are read from the popups, the wallet and the
 * header. The tests cover a server round trip that ends in an error, granted gems flying to the
 * counter, and the banner and offer calls of the ads.
 */
using System.Collections.Generic;
using Dwellara.Game.Ports;
using Dwellara.Services.Ads;
using Dwellara.UI.Frame;
using Dwellara.UI.Look;
using Xunit;
using Vector2 = System.Numerics.Vector2;

namespace Dwellara.Tests.UI.Frame;

/// <summary>The popups, gem effects and ad screens that payments, claims and the ad rules use, answered by the real frame.</summary>
public class GamePortsOverTheFrameTests
{
    [Fact]
    public void APaymentsRoundTrip_OpensTheWaitingPopup_SendsOnceOpen_ThenClosesAndShowsTheErrorPopup()
    {
        using var ui = new FrameFixture();
        IServerResponsePopups popups = ui.Ui;
        var trace = new List<string>();

        popups.ShowServerResponsePopup(() => trace.Add("sent"));
        // Nothing may be sent yet: the callback waits until the popup is open, so the request
        // never runs without its cover.
        Assert.Empty(trace);
        ui.Settle();
        Assert.Equal(new[] { "sent" }, trace);
        Assert.True(ui.Ui._waitingServerResponsePopup!.IsVisible);

        popups.HideServerResponsePopup(0f, () =>
        {
            trace.Add("closed");
            // The error popup is asked for from inside the closing callback, so the UI system has
            // to accept a new menu at that moment.
            popups.ShowErrorPopup(() => trace.Add("error closed"));
        });
        ui.Host.RunUntil(() => trace.Contains("closed"), 180);
        // Settle returns at once when no tween plays, so one frame is run first to let the error
        // popup begin to open.
        ui.Step();
        ui.Settle();

        Assert.False(ui.Ui._waitingServerResponsePopup.IsVisible);
        var error = ui.Ui._labelPopup!;
        Assert.True(error.IsVisible);
        Assert.Equal((DwellaraUISystem.ErrorTitleKey, DwellaraUISystem.ErrorDescriptionKey), (error.TitleKey, error.DescriptionKey));
        error._backgroundButton!.onClick.Invoke();
        ui.Settle();
        Assert.Equal(new[] { "sent", "closed", "error closed" }, trace);
        Assert.Equal(0, ui.Ui.StackCount);
    }

    [Fact]
    public void GrantedGems_FlyInAfterTheDelay_AndTheBalanceEndsWhereTheServerPutIt()
    {
        using var ui = new FrameFixture();
        // 45 is the balance with the 20 granted gems already in it. The effect takes them off,
        // giving 25 while they fly, and gives them back on landing, so the total is never 65.
        ui.Wallet.Gems = 45;
        ui.Header.ShowInstantly();
        IGemEffects gems = ui.Effects;

        gems.ShowGemsExplosion();
        gems.AddGemsAnimated(20, 0.25f);
        ui.Step();
        Assert.Equal(25, ui.Wallet.Gems);
        Assert.Equal(1, ui.Effects.FlyingCount);
        // The time covers the delay of 0.25 s and the whole flight.
        ui.Advance(1.4f);

        Assert.Equal(45, ui.Wallet.Gems);
        Assert.Equal("45", ui.Header.GemsText);
        Assert.Equal(0, ui.Effects.FlyingCount);
        Assert.Contains(DwellaraUIEffects.WinSound, ui.Sounds.Played);
    }

    [Fact]
    public void TheAdScreens_SeeTheStack_KeepTheBannerEdgeFree_AndOpenTheNoAdsOfferOnlyWhenTheSceneHasOne()
    {
        using var ui = new FrameFixture();
        IAdScreens screens = ui.Ui;
        var content = UiFactory.Rect(ui.Root.transform, "Content", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        ui.Ui._bannerContentAffected.Add(content);

        screens.SetBannerHeightOffset(EBannerPosition.BOTTOM, 170f);
        Assert.Equal(170f, content.offsetMin.Y);
        screens.UnsetBannerHeightOffset();
        Assert.Equal(0f, content.offsetMin.Y);

        Assert.False(screens.HasMenuVisible);
        // No offer has been set on the UI system yet, so the call must pass without opening
        // anything or throwing.
        screens.ShowNoAdsMenu();
        ui.Settle();
        Assert.False(screens.HasMenuVisible);

        var offer = ui.Popup("NoAdsOffer");
        ui.Ui._noAdsMenu = offer;
        screens.ShowNoAdsMenu();
        ui.Settle();
        Assert.True(screens.HasMenuVisible);
        Assert.True(offer.IsVisible);
    }
}
