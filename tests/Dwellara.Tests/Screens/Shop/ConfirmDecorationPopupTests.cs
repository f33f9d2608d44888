/*
 * Drives the decoration purchase popup from the tap on a shop entry to the finished or refused
 * payment. The constructor fills the static data and the save slot, starts the decoration and shop
 * systems on them, and wires the popup to those systems and to the frame. Tests set the balance
 * with Budget, open the popup through ShopSelectActions, and then read the popup, the shop model,
 * the decorations and the money. Scripted payments stand in for the ad and server answers, so each
 * outcome can be chosen per row.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Globalization;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;
using Dwellara.Home.Decorations;
using Dwellara.Home.Shop;
using Dwellara.Screens.Shop;
using Dwellara.Tests.Game.Economy;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Home.Shop;
using Dwellara.Tests.Kernel.Tasks;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.UI.Frame;
using Xunit;

namespace Dwellara.Tests.Screens.Shop;

/// <summary>
/// The purchase popup over the game frame, opened as a tap on a stand opens it: each way of paying buys the piece
/// and closes with the bought message, and each refusal leaves money, stock and storage as they were and says so.
/// </summary>
[Collection(ConfigurationCollection.Name)]
public sealed class ConfirmDecorationPopupTests : IDisposable
{
    private readonly FrameFixture _frame = new();
    private readonly EconomyFixture _economy = new();
    /// <summary>
    /// Holds the answers a test wants: whether ads are disabled, whether the server accepts gems,
    /// and whether the video was watched. They are set before the tap, because the payment offered
    /// depends on them.
    /// </summary>
    private readonly ScriptedPayments _payments = new();
    private readonly DecorationSystem _decorations;
    private readonly ShopSystem _shop;
    private readonly ConfirmDecorationPopup _popup;
    private readonly ShopSelectActions _taps;
    private readonly DictionaryLocalization _texts = new();

    /// <summary>
    /// The order matters: static data and the slot are filled first, then the decoration system is
    /// initialized, then the shop that uses it, and last the popup once its dependencies are
    /// injected. xUnit builds a new instance for each test row, so a sale in one row never reaches
    /// another.
    /// </summary>
    public ConfirmDecorationPopupTests()
    {
        var data = _economy.GameData;
        data.decorationSets["AWAY_SET"] = new DecorationSetStaticModel { id = "AWAY_SET", area = "KITCHEN" };
        // Leaves just the two pieces added below, so the set progress and the stock have known
        // sizes.
        data.decorations.Clear();
        data.decorations["LAMP"] = new DecorationStaticModel
        {
            id = "LAMP", set = "AWAY_SET", price = 80, specialPrice = 80, visibleInShop = true, statusPoints = 2,
            filterTypes = new() { DecorationStaticModel.eFilterType.LIGHTING },
        };
        // The sofa costs 40 gems and stands in the premium stock, which makes its tap ask for
        // gems. The lamp has no gem price and stands in the ordinary stock.
        data.decorations["SOFA"] = new DecorationStaticModel
        {
            id = "SOFA", set = "AWAY_SET", price = 9000, specialPrice = 9000, gemPrice = 40, visibleInShop = true,
            filterTypes = new() { DecorationStaticModel.eFilterType.SEAT },
        };
        var time = new SettableServerTime();
        // The stock below is stamped with the current time of the settable clock, so it is zero
        // seconds old against a duration of 3600.
        data.shops[ShopPersistentModel.FirstShopId] = new ShopStaticModel { id = ShopPersistentModel.FirstShopId, size = 4, premiumSize = 2, duration = 3600 };
        _economy.Slot.decoration = null;
        // The dictionary values are the sold flags: false means the piece is still for sale. The
        // lamp is in the ordinary stock and the sofa in the premium one.
        _economy.Slot.shopPersistentModel = new ShopPersistentModel
        {
            staticId = ShopPersistentModel.FirstShopId, populationTimestamp = time.Time,
            decoration = new() { ["LAMP"] = false }, premiumDecoration = new() { ["SOFA"] = false },
        };
        _decorations = new DecorationSystem(data, _economy.Slots, _economy.Log);
        _decorations.Initialize();
        _shop = new ShopSystem(data, _economy.Slots, time, _economy.Money, _decorations, _economy.Statistics, _economy.Bus, _economy.Bonus,
            new ShopContext(), new FirstPick(), _payments, _economy.Log);
        _shop.Initialize();
        _texts.Add("UI", ConfirmDecorationPopup.BelongKey, "Part of the {0}").Add("DECORATIONS", "AWAY_SET", "Bistro collection")
            .Add("DECORATIONS", "LAMP", "Bistro lamp")
            .Add("UI", ConfirmDecorationPopup.StatusKey, "+{0} status");

        _popup = ConfirmDecorationPopup.Create(_frame.Root.transform);
        _frame.Ui._confirmDecorationPopup = _popup;
        _popup.InjectPopup(_shop, _decorations, null, _texts, FixedCultureProvider.EnUs, _frame.Ui);
        // The two price buttons have an injection of their own, separate from the popup's, and
        // need the money system to follow the balance.
        _popup._buyButton!.InjectDependencies(_economy.Money, FixedCultureProvider.EnUs, _texts);
        _popup._buyPremiumButton!.InjectDependencies(_economy.Money, FixedCultureProvider.EnUs, _texts);
        _popup.Initialize();
        // The frame opens the popup (a tap goes through its Show operation).
        _frame.Ui._confirmDecorationPopup = _popup;
        _taps = new ShopSelectActions(_shop, _popup, _frame.Ui, _economy.Log);
    }

    public void Dispose()
    {
        _frame.Dispose();
        _economy.Dispose();
    }

    // Gems are the server's: the scripted payments accept or refuse them.
    private void Budget(double money)
    {
        // Spending the whole balance first makes the result exactly the given amount, whatever the
        // economy fixture started with.
        _economy.Money.SpendMoney(_economy.Money.GetMoney());
        _economy.Money.AddMoney(money);
    }

    /// <summary>
    /// Looks in the ordinary stock first and falls back to the premium one. An id in neither
    /// throws, so a mistyped id fails the test instead of reading as unsold.
    /// </summary>
    private bool Sold(string id) => _shop.Model.decoration.TryGetValue(id, out var sold) ? sold : _shop.Model.premiumDecoration[id];

    [Fact]
    public void ATap_FillsThePopupWithTheNameTheStatusAndTheSet_AndShowsOnlyTheButtonOfItsPayment()
    {
        // 100 covers the lamp's price of 80, so the popup offers payment with money.
        Budget(100);
        _taps.ShowShopDecorationPurchase("LAMP");
        _frame.Settle();

        Assert.True(_popup.IsVisible);
        Assert.Equal("Bistro lamp", _popup._titleLabel!.text);
        Assert.Equal("Part of the Bistro collection", _popup._decorationSetInfo!.text);
        // The set holds the lamp and the sofa and the player owns neither, hence 0 of 2.
        Assert.Equal("0/2", _popup._progressAmount!.text);
        Assert.True(_popup._itemStatusTag!.activeSelf);
        Assert.Equal("+2.00 status", _popup._decorationStatusIncrement!.text);
        // The set belongs to another career area: no bonus tag.
        Assert.False(_popup._bonusTag!.activeSelf);
        // Compared as one tuple, so a failure shows the state of the three buttons together.
        Assert.Equal((true, false, false),
            (_popup._buyButton!.gameObject.activeSelf, _popup._buyPremiumButton!.gameObject.activeSelf, _popup._videoButton!.gameObject.activeSelf));
        Assert.Equal(80d, _popup._buyButton.Price);
        // The lamp's painted picture, whole (not sliced as a panel), not a flat swatch.
        Assert.NotSame(Dwellara.UI.Look.UiTheme.RoundedSprite, _popup._decorationIcon!.sprite);
        Assert.Equal(Dwellara.Engine.UI.Image.Type.Simple, _popup._decorationIcon.type);
        Assert.Equal(Dwellara.Engine.Mathematics.Color.white, _popup._decorationIcon.color);
        Assert.Equal(Dwellara.Screens.RoomEditor.RoomEditorIcons.Size, _popup._decorationIcon.sprite!.texture!.width);
    }

    // id, money, no ads bought, server accepts, video watched: the payment offered, whether it is bought, the message otherwise
    [Theory]
    [InlineData("LAMP", 100.0, false, true, true, eDecorationPayment.MONEY, true, "")]
    [InlineData("LAMP", 10.0, true, true, true, eDecorationPayment.MONEY, false, ConfirmDecorationPopup.FailedKey)]
    [InlineData("SOFA", 0.0, false, true, true, eDecorationPayment.GEMS, true, "")]
    [InlineData("SOFA", 0.0, false, false, true, eDecorationPayment.GEMS, false, ConfirmDecorationPopup.FailedKey)]
    // A premium piece is never given for a video, whatever the balance: its tap always asks for gems.
    [InlineData("SOFA", 0.0, false, true, false, eDecorationPayment.GEMS, true, "")]
    [InlineData("LAMP", 10.0, false, true, true, eDecorationPayment.VIDEO, true, "")]
    [InlineData("LAMP", 10.0, false, true, false, eDecorationPayment.VIDEO, false, ConfirmDecorationPopup.VideoFailedKey)]
    public void ConfirmingPays_AndASuccessClosesWithTheBoughtMessage_WhileAFailureChangesNothingAndSaysSo(
        string id, double money, bool adsDisabled, bool accepts, bool watched, eDecorationPayment payment, bool bought, string message)
    {
        Budget(money);
        _payments.AdsDisabled = adsDisabled;
        _payments.ServerAccepts = accepts;
        _payments.Watched = watched;
        _taps.ShowShopDecorationPurchase(id);
        _frame.Settle();
        // The sofa gives GEMS. The lamp gives MONEY when the balance covers 80 and VIDEO when it
        // does not, but with ads disabled it stays on MONEY even at a balance of 10, and that
        // purchase then fails.
        Assert.Equal(payment, _popup.Payment);
        // The money button follows the balance.
        _frame.Step();
        // 80 is the price of the lamp, the only piece the rows pay for with money. At a balance of
        // 10 the button must be greyed out.
        if (payment == eDecorationPayment.MONEY)
            Assert.Equal(money >= 80, _popup._buyButton!.interactable);

        var button = payment switch
        {
            eDecorationPayment.MONEY => _popup._buyButton!.button!,
            eDecorationPayment.GEMS => _popup._buyPremiumButton!.button!,
            _ => _popup._videoButton!,
        };
        // Invoke reaches the handler even when the button is not interactable. The row with 10
        // money relies on this to get the failure message from a greyed-out button.
        button.onClick.Invoke();
        // The popup closes over a few frames before the bought message opens.
        if (bought)
            _frame.Host.RunUntil(() => _frame.Ui._labelPopup!.IsVisible, 120);
        else
            _frame.Step(60);
        // A refusal has no event to wait for, so that branch lets 60 steps pass. This gives a
        // popup that wrongly closes the time to do so before the checks.
        _frame.Settle();

        Assert.Equal(bought, _decorations.HasDecoration(id));
        Assert.Equal(bought, Sold(id));
        // Only a completed money purchase changes the balance: 100 becomes 20. Payments by gems or
        // video leave it as it was, and so does a refusal.
        Assert.Equal(payment == eDecorationPayment.MONEY && bought ? money - 80 : money, _economy.Money.GetMoney());
        Assert.Equal(!bought, _popup.IsVisible);
        // The rows expect an empty message after a success, because the bought text appears in the
        // separate label popup.
        Assert.Equal(message, _popup.Message);
        Assert.Equal(bought, _frame.Ui._labelPopup!.IsVisible);
        if (bought)
            Assert.Equal(ConfirmDecorationPopup.BoughtTitleKey, _frame.Ui._labelPopup.TitleKey);
    }

    [Fact]
    public void ASoldEntry_OpensNothing()
    {
        Budget(100);
        // Buys directly through the shop, which sets the sold flag without opening the popup. The
        // balance left is 20, but the tap must be ignored because of the flag.
        Assert.True(_shop.BuyDecoration("LAMP"));

        _taps.ShowShopDecorationPurchase("LAMP");
        _frame.Settle();

        Assert.False(_popup.IsVisible);
    }
}
