/*
 * Drives the mentor, no-ads and robot offer screens with a new frame fixture and a new FakeShop
 * for each test case. Open builds one screen, wires it, initializes it and shows it; the test then
 * clicks the buy button and reads the shop's trace, the panels and the topmost menu. A delivered
 * purchase works in two stages: the grant happens inside the click, and the screen closes only
 * after the purchase popup's close callback has run.
 */
using System;
using Dwellara.Screens.Offers;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.UI.Frame;
using Dwellara.UI.Frame;
using Xunit;

namespace Dwellara.Tests.Screens.Offers;

public sealed class OfferMenuTests : IDisposable
{
    private readonly FrameFixture _ui = new();
    private readonly FakeShop _shop = new();

    public void Dispose() => _ui.Dispose();

    private OfferMenu Open(OfferKind kind)
    {
        // A kind without its own arm gets the robot screen, so a further OfferKind needs an arm
        // here to be tested.
        OfferMenu menu = kind switch
        {
            OfferKind.Mentor => MentorMenu.Create(_ui.Root.transform),
            OfferKind.NoAds => NoAdsMenu.Create(_ui.Root.transform),
            _ => RobotMenu.Create(_ui.Root.transform),
        };
        menu._uiSystem = _ui.Ui;
        menu._background = _ui.Ui._backgroundController;
        // The keys ending in KITCHEN match the default CareerAreaId of FakeShop, which is how the
        // mentor texts are found for the current career.
        menu.InjectOffer(_shop, new DictionaryLocalization()
            .Add("UI", "UI_MENTOR_TITLE_KITCHEN", "Chef Marguerite")
            .Add("UI", "UI_MENTOR_DESC_KITCHEN", "She teaches you.")
            .Add("UI", "UI_MENTOR_REWARD", "x{0} pay as a {1}")
            .Add("UI", "UI_CAREER_KITCHEN", "Culinary"));
        menu.Initialize();
        _ui.Ui.ShowMenu(menu, hidePrevious: false);
        _ui.Settle();
        return menu;
    }

    [Theory]
    [InlineData(OfferKind.Mentor, false)]
    [InlineData(OfferKind.Mentor, true)]
    [InlineData(OfferKind.NoAds, false)]
    [InlineData(OfferKind.NoAds, true)]
    [InlineData(OfferKind.Robot, false)]
    [InlineData(OfferKind.Robot, true)]
    public void AnOffer_ShowsItsPriceToBuy_OrTheHiredPanelOnceOwned(OfferKind kind, bool owned)
    {
        // Ownership is set before the screen opens, so this covers the panel chosen on opening,
        // not the swap after a purchase.
        if (owned)
            _shop.Owned.Add(kind);

        var menu = Open(kind);

        Assert.Equal(!owned, menu._buyButton!.gameObject.activeSelf);
        Assert.Equal(owned, menu._hiredPanel!.activeSelf);
        // The price is expected in the owned rows too, where the buy button around it is hidden.
        Assert.Equal(menu.InAppSKU + " $", menu._priceLabel!.text);
    }

    [Theory]
    [InlineData(OfferKind.Mentor, "buy dwellara_ment MENTOR", true)]
    [InlineData(OfferKind.NoAds, "buy dwellara_no_ads NO_ADS", true)]
    [InlineData(OfferKind.Robot, "buy dwellara_rob ROBOT", false)]
    public void ADeliveredPurchase_GrantsTheOffer_AndTheScreenClosesOnceThePurchasePopupHas(OfferKind kind, string purchase, bool swapsToHired)
    {
        var menu = Open(kind);

        menu._buyButton!.onClick.Invoke();

        // Comparing the whole trace fixes order and number: one purchase, then one grant.
        Assert.Equal(new[] { purchase, "granted " + kind }, _shop.Trace);
        // The mentor and no-ads screens swap to the hired panel at the grant; the robot screen
        // keeps its buy button until it closes.
        Assert.Equal(swapsToHired, menu._hiredPanel!.activeSelf);
        Assert.Equal(!swapsToHired, menu._buyButton.gameObject.activeSelf);
        Assert.Same(menu, _ui.Ui.TopMostMenu);
        // The screen is still on top at this point. Closing it earlier, at the grant, would fail
        // the assertion above.
        _shop.PendingPopupClose!.Invoke();
        _ui.Settle();
        Assert.Null(_ui.Ui.TopMostMenu);
    }

    [Fact]
    public void AFailedPurchase_ChangesNothing_AndTheScreenStays()
    {
        // Without delivery no callback runs, so nothing grants the offer and no popup close
        // arrives to take the screen away.
        _shop.Delivers = false;
        var menu = Open(OfferKind.Mentor);

        menu._buyButton!.onClick.Invoke();
        _ui.Settle();

        Assert.Empty(_shop.Owned);
        Assert.True(menu._buyButton.gameObject.activeSelf);
        Assert.False(menu._hiredPanel!.activeSelf);
        Assert.Same(menu, _ui.Ui.TopMostMenu);
    }

    [Fact]
    public void TheMentor_IsTheOneOfTheCurrentCareer()
    {
        var menu = Open(OfferKind.Mentor);

        Assert.Equal("Chef Marguerite", menu._titleLabel!.text);
        // The career's description comes first, then the reward line with {0} filled by 2 and {1}
        // by the career name.
        Assert.Equal("She teaches you.\nx2 pay as a Culinary", menu._descriptionLabel!.text);
    }

    [Fact]
    public void TheRobot_SaysHowLongItWorks()
    {
        var menu = (RobotMenu)Open(OfferKind.Robot);

        Assert.Contains("12", menu._timeLabel!.text, StringComparison.Ordinal);
    }

    [Fact]
    public void TheNoAdsOffer_OpensFromTheAdRules_ThroughTheFrame()
    {
        var menu = NoAdsMenu.Create(_ui.Root.transform);
        menu._uiSystem = _ui.Ui;
        menu.InjectOffer(_shop);
        menu.Initialize();
        // Registers the screen with the frame instead of showing it through Open, so that the call
        // below has to find and show it by the IAdScreens route.
        _ui.Ui._noAdsMenu = menu;

        ((Dwellara.Game.Ports.IAdScreens)_ui.Ui).ShowNoAdsMenu();
        _ui.Settle();

        Assert.Same(menu, _ui.Ui.TopMostMenu);
        Assert.True(menu._buyButton!.gameObject.activeSelf);
    }
}
