/*
 * Drives the shop screen through DecorationShopFixture: a test moves the server clock or sets the
 * scripted answers, opens the menu, steps frames and then reads the menu, the shop model and the
 * recorders. The screen picks up a clock change on the next frame, so a Step has to come between
 * changing the time and asserting. The last two tests leave the menu closed and call the shop
 * adapter directly. xUnit creates the class anew for each case, so every case starts with its own
 * fixture and a freshly restocked shop.
 */
using System.Linq;
using Dwellara.Home.Shop;
using Dwellara.Screens.DecorationShop;
using Dwellara.Tests.Game.GameData;
using Dwellara.UI.Frame;
using Xunit;

namespace Dwellara.Tests.Screens.DecorationShop;

/// <summary>
/// The furniture shop's screen over the street: the counter and its restocks, the clerk's lines, and the adapter through
/// which the purchase popup and the tutorials price and buy a stocked decoration.
/// </summary>
[Collection(ConfigurationCollection.Name)]
public sealed class DecorationShopMenuTests : System.IDisposable
{
    private readonly DecorationShopFixture _f = new();
    /// <summary>
    /// The time of the fixture's restock, kept because the tests move the clock; _restocked + 3600
    /// is the moment the stock falls due.
    /// </summary>
    private readonly int _restocked;

    public DecorationShopMenuTests() => _restocked = _f.Time.Time;

    public void Dispose() => _f.Dispose();

    private DecorationShopMenu Menu => _f.Menu;

    private bool RefreshShown => Menu._refreshButton!.gameObject.activeSelf;

    private bool CounterShown => Menu._refreshCounterGroup!.activeSelf;

    [Theory]
    // seconds since the last restock (of an hour's stock): the counter with the gem restock, or the free restock
    [InlineData(0, true)]
    [InlineData(1800, true)]
    [InlineData(3599, true)]
    [InlineData(3600, false)]
    [InlineData(90000, false)]
    public void OnOpening_TheCounterShowsWhileTheStockIsNotDue_AndTheFreeRestockOnceItIs(int elapsed, bool counter)
    {
        // The limit is the shop's duration of 3600 seconds: at 3599 one second is left and the
        // counter still shows, at 3600 nothing is left and the free restock takes its place.
        _f.Time.Time = _restocked + elapsed;
        _f.Open();
        _f.Frame.Step();

        // The menu's own flag, the counter group and the free button are compared together, so a
        // state showing both or neither fails.
        Assert.Equal((counter, counter, !counter), (Menu.CounterVisible, CounterShown, RefreshShown));
        if (counter)
        {
            Assert.StartsWith("New stock in ", Menu.CounterText);
            Assert.Equal(_f.Shop.GetPopulateGemCost(), (int)Menu._refreshWithGemsButton!.Price);
        }
    }

    [Fact]
    public void ThePresentation_FollowsTheTimeLeftEveryFrame_ARestockByEitherButtonBringsTheCounterBack_AndARefusalChangesNothing()
    {
        // The hour's restock costs at most 30 gems by the fixture's table, so 100 in the wallet
        // keeps the gem button pressable throughout.
        _f.Budget(0, gems: 100);
        _f.Open();
        _f.Frame.Step();
        Assert.True(CounterShown);

        // The stock falls due: the next frame shows the free restock.
        _f.Time.Time = _restocked + 3600;
        _f.Frame.Step();
        Assert.Equal((false, true), (CounterShown, RefreshShown));
        Menu._refreshButton!.onClick.Invoke();
        Assert.Equal(_f.Time.Time, _f.Shop.Model.populationTimestamp);
        _f.Frame.Step();
        Assert.Equal((true, false), (CounterShown, RefreshShown));
        // The free button must not have asked for gems; this also makes the later Single() calls
        // refer to the gem restock alone.
        Assert.Empty(_f.Payments.GemCalls);

        // Ten minutes on: a restock now costs the gems of the fifty minutes left, which the server takes.
        _f.Time.Time += 600;
        _f.Frame.Step();
        var cost = _f.Shop.GetPopulateGemCost();
        Assert.True(cost > 0 && Menu._refreshWithGemsButton!.interactable);
        Menu._refreshWithGemsButton.button!.onClick.Invoke();
        Assert.Equal((cost, ShopSystem.RestockGemContext), (_f.Payments.GemCalls.Single().Amount, _f.Payments.GemCalls.Single().Context));
        Assert.Equal(_f.Time.Time, _f.Shop.Model.populationTimestamp);

        // Refused: the stock and its timer stay, and the counter says so for a moment.
        _f.Time.Time += 600;
        // With ten more minutes gone, the stamp differs from the current time, so a restock that
        // ignored the refusal would show.
        _f.Frame.Step();
        var stock = _f.Shop.Model.decoration.Keys.ToArray();
        var stamp = _f.Shop.Model.populationTimestamp;
        _f.Payments.ServerAccepts = false;
        Menu._refreshWithGemsButton.button!.onClick.Invoke();
        _f.Frame.Step();
        Assert.Equal(stamp, _f.Shop.Model.populationTimestamp);
        Assert.Equal(stock, _f.Shop.Model.decoration.Keys.ToArray());
        Assert.Equal("No restock", Menu.CounterText);
        // Half a second past the time the failure text stays up, so the counter must be back.
        _f.Frame.Advance(DecorationShopMenu.FailureSeconds + 0.5f);
        Assert.StartsWith("New stock in ", Menu.CounterText);
    }

    [Fact]
    public void ADueStock_HasTheClerkSayItOncePerOpening_OnlyOnceNoPopupIsOpen_AndAgainAfterReopening()
    {
        _f.Time.Time = _restocked + 3600;
        // Below the gacha offers' level: the furniture line is the only one.
        _f.Economy.Statistics.SetInt(GachaOfferUIAdapter.MaxLevelStatistic, 3);
        // The popup lies over the street before the shop opens, which must hold the clerk's line
        // back even though the stock is due.
        var over = _f.Frame.Popup("Over");
        _f.Frame.Ui.ShowMenu(over, false);
        _f.Frame.Settle();
        _f.Open();
        _f.Frame.Step(5);
        Assert.DoesNotContain(DecorationShopMenu.NewFurnitureLine, _f.Dialog.Lines);

        _f.Frame.Ui.HideTopMostMenu();
        _f.Frame.Settle();
        // Several frames pass on purpose: a line repeated each frame would make Assert.Single
        // fail.
        _f.Frame.Step(5);
        var line = Assert.Single(_f.Dialog.Shown);
        Assert.Equal(new TextData("DIALOG", DecorationShopMenu.NewFurnitureLine, "", eTextSpeed.FAST), line.Text);
        Assert.Equal(new CharacterData("CLERK", eExpression.MOUTH_CLOSED), line.Character);
        Assert.Equal(new BackgroundData(true, true), line.Background);
        // The tap runs the callback the menu passed with the line, and that callback is what hides
        // the dialog.
        _f.Dialog.Continue();
        Assert.Equal(1, _f.Dialog.Hidden);

        _f.Close();
        _f.Open();
        _f.Frame.Step(3);
        // The count covers both openings, one line from each.
        Assert.Equal(2, _f.Dialog.Lines.Count(l => l == DecorationShopMenu.NewFurnitureLine));
    }

    [Fact]
    public void TheGemPrice_IsPrintedOnTheFirstFrame_AndReprintedOnlyWhenItChanges()
    {
        _f.Open();
        _f.Frame.Step(5);
        Assert.Equal(1, Menu.PricePrints);
        Assert.Equal(_f.Shop.GetPopulateGemCost(), Menu.RefreshPrice);

        var before = _f.Shop.GetPopulateGemCost();
        _f.Time.Time += 1;
        _f.Frame.Step(3);
        // One second may or may not move the whole-gem price, so the expected count depends on it:
        // still 1 print if the price is the same, 2 if it changed.
        Assert.Equal(before == _f.Shop.GetPopulateGemCost() ? 1 : 2, Menu.PricePrints);

        var prints = Menu.PricePrints;
        // Twenty minutes are enough to change the price for certain; three frames then have to add
        // one print, not three.
        _f.Time.Time += 1200;
        _f.Frame.Step(3);
        Assert.NotEqual(before, _f.Shop.GetPopulateGemCost());
        Assert.Equal(prints + 1, Menu.PricePrints);
        Assert.Equal(_f.Shop.GetPopulateGemCost(), (int)Menu._refreshWithGemsButton!.Price);
    }

    [Theory]
    // a tutorial running or due, the highest status level reached: the clerk's line on the newest gacha offer
    [InlineData(false, 4, true)]
    [InlineData(false, 9, true)]
    [InlineData(true, 4, false)]
    [InlineData(false, 3, false)]
    public void TheClerkAnnouncesTheNewestGachaOfferOnce_NeverDuringATutorial_NorBelowLevelFour(bool tutorial, int level, bool announced)
    {
        // Both conditions are set before opening, because the clerk may speak as soon as the menu
        // is up.
        _f.TutorialDue = tutorial;
        _f.Economy.Statistics.SetInt(GachaOfferUIAdapter.MaxLevelStatistic, level);
        _f.Open();
        _f.Frame.Step();

        Assert.Equal(announced ? 1 : 0, _f.Dialog.Lines.Count(l => l == DecorationShopMenu.NewGachaOfferLine));
        // The id of the announced offer is kept in the save slot, and stays null when nothing was
        // announced.
        Assert.Equal(announced ? "MONEY_OFFER" : null, _f.Economy.Slot.lastGachaOfferShown);
        _f.Close();
        _f.Open();
        // At most one, not exactly one, because the cases without an announcement have none here
        // either.
        Assert.True(_f.Dialog.Lines.Count(l => l == DecorationShopMenu.NewGachaOfferLine) <= 1, "the same offer was announced twice");
    }

    /// <summary>
    /// SOFA has both prices, 40 gems and 9000 money, so the premium flag alone decides which is
    /// read; an id that is not stocked reads as 0.
    /// </summary>
    [Theory]
    [InlineData("LAMP", false, 80d)]
    [InlineData("SOFA", true, 40d)]
    [InlineData("SOFA", false, 9000d)]
    [InlineData("NOT_STOCKED", false, 0d)]
    public void ThePriceOfAStand_IsItsGemPriceWhenPremium_AndItsMoneyPriceOtherwise(string id, bool premium, double price)
    {
        _f.ShopAdapter.GetDecorationPriceData(id, premium, out var read);
        Assert.Equal(price, read);
    }

    /// <summary>
    /// LAMP costs 80, so 100 buys it and 10 does not, while FREE fails with money to spare because
    /// its price is 0. SOFA is paid in gems: no money is needed, and the scripted server's answer
    /// decides.
    /// </summary>
    [Theory]
    // stand, premium, money, server accepts: bought (gift popup, then the success) or refused (the failure, nothing given)
    [InlineData("LAMP", false, 100.0, true, true)]
    [InlineData("LAMP", false, 10.0, true, false)]
    [InlineData("FREE", false, 100.0, true, false)]
    [InlineData("SOFA", true, 0.0, true, true)]
    [InlineData("SOFA", true, 0.0, false, false)]
    public void BuyingAStand_ShowsTheGiftAndSucceedsOnlyOnceTheGiftIsClosed_WhileARefusalOrAZeroPriceFailsAndGivesNothing(
        string id, bool premium, double money, bool accepts, bool bought)
    {
        _f.Budget(money);
        _f.Payments.ServerAccepts = accepts;
        // Counters instead of flags, so a callback that runs twice is noticed.
        var (success, fail) = (0, 0);

        _f.ShopAdapter.BuyDecoration(id, premium, () => success++, () => fail++);
        _f.Frame.Settle();

        Assert.Equal(bought, _f.Owns(id));
        Assert.Equal(bought ? 0 : 1, fail);
        // Holds for a completed purchase too: the decoration is already owned, but success waits
        // while the gift popup is open.
        Assert.Equal(0, success);
        Assert.Equal(bought ? new[] { "DECORATION " + id } : System.Array.Empty<string>(), _f.Gifts.Shown.ToArray());
        if (!bought)
            return;
        // Hiding the gift popup runs its close action, which is what finally reports the success.
        _f.Frame.Ui.HideTopMostMenu();
        _f.Frame.Settle();
        Assert.Equal(1, success);
    }
}
