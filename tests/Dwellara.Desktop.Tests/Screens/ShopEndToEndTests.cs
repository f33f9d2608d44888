/*
 * Plays the shop through in-process with a scripted user, checking both the screens and the
 * balances behind them. Start writes a kitchen career into the test's own folder and boots the
 * game on it; each test then mixes script lines for taps and waits with direct reads of the
 * popup's widgets and the resolved services. Answers from the server arrive over later frames, so
 * a purchase is followed by HeadlessGame.StepUntil before its result is asserted. One test follows
 * a gem pack from tap to replayed receipt, the other an outfit from refusal to the gift popup.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Dwellara.Data.Currency;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Time;
using Dwellara.Screens.Main;
using Dwellara.Screens.Shop;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Dwellara.Services.InApp;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Xunit;

namespace Dwellara.Desktop.Tests.Screens;

/// <summary>
/// The shop in the real game on the manual clock, against the embedded game server and the stand-in store: the main
/// screen's Shop opens the offers, the header's gems the gem packs; a pack bought through the purchase sheet is credited
/// by the server once, and its receipt sent again grants nothing.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class ShopEndToEndTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the Guid gives every test its own
    /// save folder and no purchase leaks into the next one.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-shop-e2e-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Collects what the game prints; the StepUntil messages append it, so a timeout shows what the
    /// game was doing.
    /// </summary>
    private readonly StringWriter _console = new();

    /// <summary>
    /// Runs after the test method has returned, when its "using var game" has already closed the
    /// game, so the save folder is deleted only after the game is disposed.
    /// </summary>
    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, which would hide the real failure of a test
        // that stopped before the save was made.
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Throws with the object's name when the object or its component is missing, instead of
    /// letting a null surface further on.
    /// </summary>
    private static T Find<T>(string name) where T : class =>
        GameObject.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException(name + " is not in the game scene.");

    /// <summary>A day in the shipped stylish offers' window (the manual clock's default day is before it).</summary>
    private static readonly DateTime OfferDay = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Boots the game and returns it once the main menu is up; the caller owns it and must dispose
    /// it. With no day given, both clocks fall back to ManualClock's default day.
    /// </summary>
    private DesktopComposition Start(DateTime? day = null)
    {
        // The save has to exist before the game starts on the folder, and both get the same day so
        // that the save is neither older nor newer than the game's clock.
        CareerSave.Make(_data, "KITCHEN", new ManualClock(day));
        var game = InProcessScript.Start(_data, _console, clock: new ManualClock(day));
        HeadlessGame.StepUntil(game, () => HeadlessGame.Resolve<DwellaraUISystem>().IsOnMainMenu, () => "no main screen:\n" + _console);
        return game;
    }

    [Fact]
    public void Shop_OpensTheOffers_TheHeadersGemsOpenThePacks_AndABoughtPackRaisesTheGemsOnce()
    {
        using var game = Start();
        var ui = HeadlessGame.Resolve<DwellaraUISystem>();
        var gems = HeadlessGame.Resolve<ICurrencyPremiumResourceProvider>();

        // Waiting for the gems tab to take taps, not just for the popup to exist, means the shop
        // is ready before its state is read.
        InProcessScript.Run(game, new[]
        {
            "wait-interactable MainMenu.Shop 3000",
            "tap MainMenu.Shop",
            "wait-interactable " + ShopPopup.TabName(eShopType.GEMS) + " 600",
        });
        var shop = Find<ShopPopup>(ShopPopup.ObjectName);
        Assert.Same(shop, ui.TopMostMenu);
        Assert.Equal(eShopType.OFFERS, shop.SelectedShop);
        Assert.True(shop._offersContent!.gameObject.activeSelf);
        Assert.False(shop._gemsContent!.gameObject.activeSelf);
        // The career's offers: the mentor of the kitchen, the store's prices.
        var advantages = shop._offersContent._advantagesOfferGroup!;
        Assert.Equal("Chef Marguerite", advantages._mentorWidget!._title!.text);
        Assert.Equal("$3.99", advantages._robotWidget!._priceLabel!.text);
        Assert.True(advantages._comboWidget!.gameObject.activeSelf);

        // The shop must be closed first: the next step shows that the header opens it on the gems
        // tab by itself, not that a tab was switched in an open shop.
        InProcessScript.Run(game, new[] { "key Escape", "wait 1" });
        Assert.Null(ui.TopMostMenu);

        InProcessScript.Run(game, new[]
        {
            "tap " + UiNames.HeaderGems,
            "wait-interactable " + ShopGemsContent.PackName("gems_small") + " 600",
            "expect-text " + ShopGemsContent.PackName("gems_small") + ".Quantity 100 gems",
        });
        Assert.Equal(eShopType.GEMS, shop.SelectedShop);
        Assert.True(shop._gemsContent.gameObject.activeSelf);
        // Read just before the buy, so the expected total does not depend on how many gems a new
        // career starts with.
        var before = gems.GetActualAmount();
        var header = ui.DwellaraHeader!;

        InProcessScript.Run(game, new[] { "tap " + ShopGemsContent.PackName("gems_small") + ".Buy" });
        // Both conditions are needed: the balance alone may be right while another popup still
        // lies over the shop or the shop is still moving.
        HeadlessGame.StepUntil(game, () => gems.GetActualAmount() == before + 100 && ui.TopMostMenu is ShopPopup { IsTransitioning: false },
            () => "the pack was not delivered:\n" + _console);
        // The balance and the header's text are separate things, so the header gets two more
        // seconds to catch up. The text carries thousands separators: 1,050 gems before would have
        // to read "1,150" after.
        InProcessScript.Run(game, new[] { "wait 2" });
        Assert.Equal((before + 100).ToString("N0", System.Globalization.CultureInfo.GetCultureInfo("en-US")), header.GemsText);

        // The same receipt sent again: the server answers as before and credits nothing.
        var store = HeadlessGame.Resolve<INativeInAppSystem>();
        Assert.False(string.IsNullOrEmpty(store.receipt));
        // Builds the purchase call by hand from the receipt and signature the store still holds,
        // going round the shop's own buying path.
        var call = HeadlessGame.Resolve<CallFactory>().Create<CallInApp>()!;
        call.inApp = "gems_small";
        call.receipt = store.receipt;
        call.key = store.signature;
        var answered = false;
        // Either callback counts as an answer, since the proof is the balance below and not the
        // kind of reply.
        call.Call(_ => answered = true, _ => answered = true);
        HeadlessGame.StepUntil(game, () => answered, () => "the replay was not answered:\n" + _console);
        // A second credit might arrive a little after the answer, so time passes before the
        // balance is compared.
        InProcessScript.Run(game, new[] { "wait 1" });
        Assert.Equal(before + 100, gems.GetActualAmount());
    }

    [Fact]
    public void TheStylishOutfit_IsRefusedWhileTheServersGemsAreShort_ThenBoughtItsPartsShowInTheGiftPopup()
    {
        // The stylish offers depend on the date, so this test cannot run on the default day.
        using var game = Start(OfferDay);
        var ui = HeadlessGame.Resolve<DwellaraUISystem>();
        var gems = HeadlessGame.Resolve<ICurrencyPremiumResourceProvider>();
        var decorations = HeadlessGame.Resolve<Dwellara.Home.Decorations.DecorationSystem>();
        var inventory = HeadlessGame.Resolve<Dwellara.Characters.Customization.CustomizationInventorySystem>();
        InProcessScript.Run(game, new[] { "wait-interactable MainMenu.Shop 3000", "tap MainMenu.Shop", "wait 1" });
        var shop = Find<ShopPopup>(ShopPopup.ObjectName);
        var stylish = shop._offersContent!._decoClothesOfferGroup!;
        var adapter = shop._offersContent.Adapter!;
        Assert.Equal("KITCHEN_SET_COZY", adapter.CurrentSet!.Id);
        // The starting house holds half the cozy kitchen set: the set, the style combo and the super offer are not offered.
        Assert.True(adapter.CurrentSet.AvailableDecorationsCount >= ShopOffersUIAdapter.MAX_BOUGHT_DECORATIONS_TO_SHOW);
        Assert.False(stylish._decoWidget!.gameObject.activeSelf);
        Assert.False(stylish._comboWidget!.gameObject.activeSelf);
        Assert.False(shop._offersContent._superOfferGroup!.gameObject.activeSelf);
        Assert.True(stylish._outfitWidget!.gameObject.activeSelf);
        var outfit = stylish._outfitWidget;
        // The two baselines, decorations owned and gems held, are compared again after the refusal
        // and after the purchase.
        var owned = decorations.Decorations.Count;
        var before = gems.GetActualAmount();
        // Guards the set-up: if a new player could afford the outfit, the refusal below would not
        // be tested at all.
        Assert.True(before < outfit.Cost, "the new player can pay the outfit");

        // Short of gems: the server refuses; the error popup shows and nothing is given.
        outfit.MakePurchase();
        // Waits until the error popup has finished opening, so that it can be hidden cleanly in
        // the next step.
        HeadlessGame.StepUntil(game, () => ui.TopMostMenu is LabelPopup { IsTransitioning: false }, () => "no error popup:\n" + _console);
        Assert.Equal(before, gems.GetActualAmount());
        Assert.Equal(owned, decorations.Decorations.Count);
        // Checks each part of the outfit: not one may be in the inventory after a refused
        // purchase.
        Assert.DoesNotContain(adapter.CurrentOutfit!.parts!, inventory.IsPartInInventory);
        ui.HideTopMostMenu();
        HeadlessGame.StepUntil(game, () => ui.TopMostMenu is ShopPopup { IsTransitioning: false }, () => "the shop is not back:\n" + _console);

        // With gems bought first, the combo goes through: decorations, then parts, in the gift popup.
        InProcessScript.Run(game, new[] { "wait-interactable " + ShopPopup.TabName(eShopType.GEMS) + " 600", "tap " + ShopPopup.TabName(eShopType.GEMS), "wait 1", "tap " + ShopGemsContent.PackName("gems_large") + ".Buy" });
        // The large pack brings 1,200 gems; waiting for the exact sum makes the later price check
        // start from a known balance.
        HeadlessGame.StepUntil(game, () => gems.GetActualAmount() == before + 1200 && ui.TopMostMenu is ShopPopup { IsTransitioning: false },
            () => "the gems did not come:\n" + _console);
        // Copied before the purchase, because afterwards the adapter may no longer offer this
        // outfit, and the list is still needed for the inventory and the gift order.
        var parts = adapter.CurrentOutfit.parts!.ToList();
        outfit.MakePurchase();
        HeadlessGame.StepUntil(game, () => ui.TopMostMenu is Dwellara.Screens.Gifts.ReceiveGiftPopup { IsTransitioning: false },
            () => "no gift popup:\n" + _console);
        var gift = (Dwellara.Screens.Gifts.ReceiveGiftPopup)ui.TopMostMenu!;
        // The price is taken once: a cost of 500 with 100 gems at the start would leave 100 +
        // 1,200 - 500 = 800.
        Assert.Equal(before + 1200 - outfit.Cost, gems.GetActualAmount());
        // An outfit consists of clothing parts only, so the number of decorations must stay as it
        // was.
        Assert.Equal(owned, decorations.Decorations.Count);
        Assert.All(parts, id => Assert.True(inventory.IsPartInInventory(id)));
        var shown = new List<string>();
        // Clicks through the gifts one at a time, noting each id, until the popup is no longer on
        // top. For two parts it records the first, continues, records the second, continues and
        // leaves.
        while (ui.TopMostMenu == gift)
        {
            // The button is locked for a while on each gift; the second condition ends the wait if
            // the popup closes in the meantime.
            HeadlessGame.StepUntil(game, () => gift._continueButton!.interactable || ui.TopMostMenu != gift, () => "continue stays locked");
            // The wait may have ended because the popup closed, and then there is no gift left to
            // record.
            if (ui.TopMostMenu != gift)
                break;
            shown.Add(gift.CurrentGift!.giftId);
            gift._continueButton!.onClick.Invoke();
            // Gives the popup time to move on, so the next pass does not read the gift just
            // dismissed.
            InProcessScript.Run(game, new[] { "wait 0.4" });
        }
        // Compares order as well as content, so a gift that is skipped, repeated or out of turn
        // fails here.
        Assert.Equal(parts, shown);
        HeadlessGame.StepUntil(game, () => ui.TopMostMenu is ShopPopup { IsTransitioning: false }, () => "the shop is not back:\n" + _console);
        // Bought: nothing of the stylish offer is left to sell, and the group leaves the page.
        Assert.False(stylish.gameObject.activeSelf);
    }
}
