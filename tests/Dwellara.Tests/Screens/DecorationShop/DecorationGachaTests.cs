/*
 * Tests the timed gacha offers listed in the furniture shop and the box popup that their cards, or
 * the purchase popup's set button, open. A test sets up money, owned pieces, offers and the offer
 * clock on the shared fixture, opens the menu or popup, and clicks real buttons. It then lets the
 * frame settle before reading prices, cards, ownership and gifts. Draws are made predictable by
 * queuing the picks, and the clock moves when a test sets it.
 */
using System.Linq;
using Dwellara.Game.Events;
using Dwellara.Screens.DecorationShop;
using Dwellara.Tests.Game.GameData;
using Xunit;

namespace Dwellara.Tests.Screens.DecorationShop;

/// <summary>
/// The timed gacha offers in the furniture shop and the set gacha popup they open: which offers are listed and when,
/// the cards' discount and expiry, and the popup's prices, buttons and draws.
/// </summary>
[Collection(ConfigurationCollection.Name)]
public sealed class DecorationGachaTests : System.IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts with its own
    /// fixture, and Dispose releases it afterwards.
    /// </summary>
    private readonly DecorationShopFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Ids of the cards now showing, in list order, so comparing them checks the order too.
    /// </summary>
    private string[] Cards() => _f.Menu._gachaOfferList!.ActiveWidgets.Select(w => w.Offer!.id!).ToArray();

    private void Own(params string[] ids)
    {
        foreach (var id in ids)
            _f.Decorations.AddDecoration(id);
    }

    /// <summary>
    /// Owning both BED and DESK leaves the gem box without a prize, so its offer goes; with BED
    /// alone there is still one to win. Level 3 hides the offers and level 4 shows them.
    /// </summary>
    [Theory]
    // highest status level, a tutorial running or due, decorations owned: the cards listed, in the offers' order
    [InlineData(3, false, new string[0], new string[0])]
    [InlineData(4, false, new string[0], new[] { "MONEY_OFFER", "GEM_OFFER" })]
    [InlineData(4, true, new string[0], new string[0])]
    [InlineData(4, false, new[] { "BED", "DESK" }, new[] { "MONEY_OFFER" })]
    [InlineData(4, false, new[] { "BED" }, new[] { "MONEY_OFFER", "GEM_OFFER" })]
    public void TheOfferList_ShowsEveryLiveOfferWithAPrizeLeft_FromLevelFourAndOutsideTutorials(int level, bool tutorial, string[] owned, string[] cards)
    {
        // Level, tutorial and owned pieces are set before opening, because the list is filled when
        // the menu opens.
        _f.Economy.Statistics.SetInt(GachaOfferUIAdapter.MaxLevelStatistic, level);
        _f.TutorialDue = tutorial;
        Own(owned);
        _f.Open();

        Assert.Equal(cards, Cards());
        Assert.All(_f.Menu._gachaOfferList!.ActiveWidgets, w => Assert.Equal(Dwellara.UI.UiNames.DecorationShopOffer(w.Offer!.id!), w.name));
    }

    [Fact]
    public void ACardReadsItsWholeDiscount_AndAnOfferRunningOutTakesItsCardAwayOnTheNextFrame_RebuildingTheCardsAfterIt()
    {
        // The money offer (first) lasts an hour, the gem offer after it two.
        _f.Offer("MONEY_STYLE", "MONEY_OFFER", "MONEY_BOX", DecorationShopFixture.OfferStart, 1, 0.3f);
        _f.Offer("GEM_STYLE", "GEM_OFFER", "GEM_BOX", DecorationShopFixture.OfferStart, 2, 0.25f);
        _f.Open();
        var list = _f.Menu._gachaOfferList!;
        Assert.Equal(new[] { "-30%", "-25%" }, list.ActiveWidgets.Select(w => w._discountTag!.text).ToArray());
        Assert.Equal("-30%", GachaOfferWidget.DiscountText(0.3f));
        // The percentage is cut to a whole number, not rounded: 0.079 reads 7, not 8.
        Assert.Equal("-7%", GachaOfferWidget.DiscountText(0.079f));
        var rebuilds = list.Rebuilds;

        // Frames in which no offer ends must not rebuild the list, or the cards would be made anew
        // all the time.
        _f.Frame.Step(3);
        Assert.Equal(rebuilds, list.Rebuilds);
        // Exactly one hour after the start, so an offer already counts as over at its end second.
        // The gem offer has another hour and keeps its card.
        _f.OfferClock.ServerReferenceTime = DecorationShopFixture.OfferStart + 3600;
        _f.Frame.Step();

        Assert.Equal(new[] { "GEM_OFFER" }, Cards());
        Assert.Equal(rebuilds + 1, list.Rebuilds);
        Assert.Equal("-25%", list.ActiveWidgets[0]._discountTag!.text);
    }

    [Fact]
    public void TheLastOffer_IsTheOneEndingLast_AndWithNoLiveOfferItCountsAsAnnounced()
    {
        var offers = _f.GachaOffers;
        Assert.Equal("MONEY_OFFER", offers.GetLastActiveOfferId());
        Assert.False(offers.HasLastOfferBeenShown());
        offers.MarkLastOfferAsShown();
        Assert.True(offers.HasLastOfferBeenShown());
        Assert.Equal("MONEY_OFFER", _f.Economy.Slot.lastGachaOfferShown);

        // Ten seconds before the start no offer is live. The stored id is cleared too, so the true
        // result below comes from having nothing to announce and not from an old mark.
        _f.OfferClock.ServerReferenceTime = DecorationShopFixture.OfferStart - 10;
        _f.Economy.Slot.lastGachaOfferShown = null;
        Assert.Empty(offers.GetActiveBoxGachaOffers());
        Assert.Null(offers.GetLastActiveOfferId());
        Assert.True(offers.HasLastOfferBeenShown());
    }

    [Fact]
    public void TappingACard_AnnouncesTheOpening_AndOpensItsBoxAtTheOffersDiscount_RebuildingTheListWhenItCloses()
    {
        var popup = _f.GachaPopup();
        var opened = new System.Collections.Generic.List<string>();
        _f.Bus.Subscribe<GachaOfferOpenEvent>(e => opened.Add(((GachaOfferOpenEvent)e).OfferId));
        _f.Open();
        var list = _f.Menu._gachaOfferList!;

        list.ActiveWidgets[0]._button!.onClick.Invoke();
        _f.Frame.Settle();

        Assert.Equal(new[] { "MONEY_OFFER" }, opened);
        Assert.True(popup.IsVisible);
        Assert.Equal(("MONEY_BOX", 0.3f), (popup.GachaId, popup.Offer!.discount));
        Assert.True(popup._offerTimeTag!.activeSelf);
        // Counted while the popup is open, so the one extra rebuild must come from closing it.
        var rebuilds = list.Rebuilds;
        _f.Frame.Ui.HideTopMostMenu();
        _f.Frame.Settle();
        Assert.Equal(rebuilds + 1, list.Rebuilds);
    }

    [Fact]
    public void AQuarterOff_ChargesThreeQuartersOfTheSinglePrice_ShowingTheFullPriceStruckThrough()
    {
        _f.Budget(10_000);
        var popup = _f.GachaPopup();
        var offer = _f.Offers.GetBoxGachaFromStylishOffer("MONEY_STYLE")!;
        // The full price is 1001, so a quarter off is 1001 x 0.75 = 750.75. The label rounds this
        // to 751, but the exact amount is charged, which the balance check below confirms.
        offer.discount = 0.25f;
        _f.Frame.Ui.ShowDecorationGachaPopup("MONEY_BOX", offer, null);
        _f.Frame.Settle();
        var single = popup._buttonContent!._singleButton!;

        Assert.True(single.ShowsOldPrice);
        Assert.Equal("1,001", single.OldPrice);
        Assert.Equal(750.75, single.PriceButton!.Price, 6);
        Assert.Equal("751", single._priceLabel!.text);
        single._buttonBase!.onClick.Invoke();
        _f.Frame.Settle();

        Assert.Equal(10_000 - 750.75, _f.Economy.Money.GetMoney(), 6);
        Assert.Single(_f.Gifts.Lists);

        // Without an offer the full price is charged and nothing is struck through.
        _f.Frame.Ui.ShowDecorationGachaPopup("GEM_BOX", null, null);
        // The same popup is shown again with no offer, so the struck-through price of the earlier
        // opening must be cleared.
        Assert.False(popup._buttonContent._singleButton!.ShowsOldPrice);
    }

    /// <summary>
    /// The box holds three prizes and the multi draw needs two. With two owned, one is left, so a
    /// single draw still works but the multi draw does not.
    /// </summary>
    [Theory]
    // prizes of the three-prize money box owned (the multi draw gives two): single and multi enabled
    [InlineData(0, true, true)]
    [InlineData(1, true, true)]
    [InlineData(2, true, false)]
    [InlineData(3, false, false)]
    public void TheMultiDraw_NeedsAsManyPrizesLeftAsItGives_AndNoneLeftDisablesBoth(int owned, bool single, bool multi)
    {
        // Ample money, so a disabled button can be due to the missing prizes and not to the price.
        _f.Budget(1_000_000);
        Own(new[] { "LAMP", "SOFA", "RUG" }.Take(owned).ToArray());
        var popup = _f.GachaPopup();
        _f.Frame.Ui.ShowDecorationGachaPopup("MONEY_BOX", null, null);
        _f.Frame.Settle();
        _f.Frame.Step();

        var buttons = popup._buttonContent!;
        Assert.Equal((single, multi), (buttons._singleButton!.PriceButton!.interactable, buttons._multiButton!.PriceButton!.interactable));
        Assert.Equal(owned, popup._paginatedContent!.Widgets.Count(w => w.gameObject.activeSelf && w.Owned));
    }

    /// <summary>
    /// The second and third rows have plenty of the other currency, which must not enable the
    /// button.
    /// </summary>
    [Theory]
    // box, money, gems: its buttons follow the balance of the box's own currency
    [InlineData("MONEY_BOX", 5_000.0, 0, true)]
    [InlineData("MONEY_BOX", 10.0, 999, false)]
    [InlineData("GEM_BOX", 1_000_000.0, 0, false)]
    [InlineData("GEM_BOX", 0.0, 10, true)]
    public void ABoxsButtons_AreEnabledByTheBalanceOfItsOwnCurrency(string box, double money, int gems, bool enabled)
    {
        _f.Budget(money, gems);
        var popup = _f.GachaPopup();
        _f.Frame.Ui.ShowDecorationGachaPopup(box, null, null);
        _f.Frame.Settle();
        _f.Frame.Step();

        Assert.Equal(enabled, popup._buttonContent!._singleButton!.PriceButton!.interactable);
    }

    [Fact]
    public void ADrawnPrizeStockedInTheStreet_IsSoldOnItsStand_AndTheDrawsEndInTheGiftPopup()
    {
        _f.Budget(1_000_000);
        var popup = _f.GachaPopup();
        _f.Frame.Ui.ShowDecorationGachaPopup("MONEY_BOX", null, null);
        _f.Frame.Settle();

        // The first prize (LAMP) is drawn: it is on a stand of the street.
        _f.Draws.Enqueue(0);
        popup._buttonContent!._singleButton!._buttonBase!.onClick.Invoke();
        _f.Frame.Settle();
        Assert.Equal(new[] { "DECORATION LAMP" }, _f.Gifts.Shown.ToArray());
        Assert.True(_f.Shop.Model.decoration["LAMP"]);
        Assert.True(_f.Shop.GetDecorationController("LAMP")!.IsSoldOut());
        Assert.True(popup._paginatedContent!.Widgets.Single(w => w.Decoration?.id == "LAMP").Owned);
        // Closes the gift popup, so that the gacha popup is on top again for the next draw.
        _f.Frame.Ui.HideTopMostMenu();
        _f.Frame.Settle();

        // The multi draw gives the other two at once, in one gift popup.
        popup._buttonContent._multiButton!._buttonBase!.onClick.Invoke();
        _f.Frame.Settle();
        Assert.Equal(2, _f.Gifts.Lists[^1].Count);
        Assert.True(_f.Owns("SOFA") && _f.Owns("RUG"));
        // All three prizes are now owned, so even the single draw must be disabled despite the
        // money left.
        Assert.False(popup._buttonContent._singleButton.PriceButton!.interactable);
    }

    /// <summary>
    /// 99.9 gives 99, so a real fraction is dropped rather than rounded up, and a negative cost
    /// gives 0 gems.
    /// </summary>
    [Theory]
    [InlineData(30 * (1 - 0.3f), 21)]
    [InlineData(99.9, 99)]
    [InlineData(21.0, 21)]
    [InlineData(0.0, 0)]
    [InlineData(-4.0, 0)]
    public void TheGemsOfACost_AreItsWholeGems_AfterTheFloatDiscountsHairIsRoundedAway(double cost, int gems) =>
        Assert.Equal(gems, Dwellara.Game.Gacha.BoxGachaCostController.WholeGems(cost));

    [Fact]
    public void AGemBoxAtThirtyPercentOff_ShowsAndChargesTheSameWholeGems()
    {
        // A price of 30 gems with the 0.3 discount of the money offer gives 30 x 0.7 = 21. That
        // offer is borrowed for its discount; the box shown is still the gem box.
        _f.Economy.GameData.boxGachaStaticModels["GEM_BOX"].gachaCost = new[] { 30d };
        _f.Budget(0, gems: 100);
        // The gem purchase goes through the server, so its answer must be ready before the click.
        // It reports 79 gems left, which is 100 - 21.
        _f.PaymentsLink.Link.Scripted.Answer(Dwellara.Tests.Server.ServerLinkFixture.Url("User/UsePremium"),
            Dwellara.Engine.Web.ScriptedAnswer.Reply("{\"result\":1,\"player\":{\"resources\":{\"gems\":79}}}"));
        var popup = _f.GachaPopup();
        _f.Frame.Ui.ShowDecorationGachaPopup("GEM_BOX", _f.Offers.GetBoxGachaFromStylishOffer("MONEY_STYLE")!, null);
        _f.Frame.Settle();
        var single = popup._buttonContent!._singleButton!;
        Assert.Equal(("21", "30"), (single._priceLabel!.text, single.OldPrice));

        single._buttonBase!.onClick.Invoke();
        _f.PaymentsLink.Link.RunUntilIdle();

        // Single also proves that one request was sent. The amount in it must equal the 21 on the
        // label, or the player would pay another price than the one shown.
        var data = _f.PaymentsLink.Link.Scripted.Requests.Single().Fields.Single(f => f.Key == "data").Value;
        Assert.Contains("\"amount\":21,", data);
    }

    /// <summary>
    /// A pick of 0 falls on the first prize and a pick of DrawSteps on the last, so the two rows
    /// win LAMP and RUG.
    /// </summary>
    [Theory]
    // the draw's pick among LAMP, SOFA and RUG (the lowest or the highest step of the draw): the piece won, and whether the purchase popup of LAMP closes with the gacha
    [InlineData(0, "LAMP", true)]
    [InlineData(Dwellara.Game.Gacha.GachaController.DrawSteps, "RUG", false)]
    public void ThePurchasePopupsSetButton_OpensItsSetsBoxAtFullPrice_AndClosesWithItOnlyWhenThisPieceWasWon(long pick, string won, bool closes)
    {
        _f.Budget(1_000_000);
        var gacha = _f.GachaPopup();
        var confirm = Dwellara.Screens.Shop.ConfirmDecorationPopup.Create(_f.Frame.Root.transform);
        confirm.InjectPopup(_f.Shop, _f.Decorations, null, _f.Texts, Dwellara.Tests.Kernel.TestDoubles.FixedCultureProvider.EnUs, _f.Frame.Ui);
        confirm._buyButton!.InjectDependencies(_f.Economy.Money, Dwellara.Tests.Kernel.TestDoubles.FixedCultureProvider.EnUs, _f.Texts);
        confirm._buyPremiumButton!.InjectDependencies(_f.Economy.Money, Dwellara.Tests.Kernel.TestDoubles.FixedCultureProvider.EnUs, _f.Texts);
        confirm.Initialize();
        // Hands the popup made here to the frame's UI, so that showing the confirm popup shows
        // this one. Its piece is set before it is shown.
        _f.Frame.Ui._confirmDecorationPopup = confirm;
        confirm.SetDecoration("LAMP", Dwellara.Screens.Shop.eDecorationPayment.MONEY);
        _f.Frame.Ui.ShowConfirmDecorationPopup();
        _f.Frame.Settle();
        Assert.True(confirm._showSetButton!.gameObject.activeSelf);

        confirm._showSetButton.onClick.Invoke();
        _f.Frame.Settle();
        Assert.True(gacha.IsVisible);
        // Opened from the purchase popup there is no offer, so there is no time tag and the full
        // 1001 is charged.
        Assert.Equal(("MONEY_BOX", (Dwellara.Game.GameData.GachaOfferStaticModel?)null), (gacha.GachaId, gacha.Offer));
        Assert.False(gacha._offerTimeTag!.activeSelf);
        Assert.False(gacha._buttonContent!._singleButton!.ShowsOldPrice);

        _f.Draws.Enqueue(pick);
        gacha._buttonContent._singleButton._buttonBase!.onClick.Invoke();
        _f.Frame.Settle();
        Assert.True(_f.Owns(won));
        Assert.Equal(1_000_000 - 1001, _f.Economy.Money.GetMoney(), 6);
        _f.Frame.Ui.HideTopMostMenu();   // the gift
        _f.Frame.Settle();
        _f.Frame.Ui.HideTopMostMenu();   // the gacha
        _f.Frame.Settle();

        Assert.False(gacha.IsVisible);
        // Winning LAMP leaves nothing to confirm, so its purchase popup closes with the gacha.
        // After winning RUG, LAMP can still be bought and the popup stays.
        Assert.Equal(!closes, confirm.IsVisible);
    }
}
