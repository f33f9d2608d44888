using System;
using System.IO;
using Dwellara.Data.Currency;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Time;
using Dwellara.Home.Decorations;
using Dwellara.Home.Shop;
using Dwellara.Screens.DecorationShop;
using Dwellara.Screens.Gifts;
using Dwellara.Screens.Shop;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Xunit;

namespace Dwellara.Desktop.Tests.Screens;

/// <summary>
/// A scripted trip in the real game headless, on the manual clock: the furniture button, the shop's screen over the
/// street (outside the menu stack) with the clerk at her point, a stand bought through its purchase, and home again.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class DecorationShopScriptTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-decoshop-script-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _console = new();

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void TheFurnitureButton_ShowsTheShopsScreenOverTheStreetWithTheClerk_AStandIsBought_AndTheWayHomeEndsIt()
    {
        CareerSave.Make(_data, clock: new ManualClock());
        using var game = InProcessScript.Start(_data, _console, clock: new ManualClock(ManualClock.DefaultStartUtc + TimeSpan.FromMinutes(1)));
        InProcessScript.Run(game, string.Join('\n',
            "wait-exists " + UiNames.UISystem + " 3000",
            "wait-interactable MainMenu.FurnitureShop 3000")).AssertFinished(_console.ToString());
        var ui = HeadlessGame.Resolve<DwellaraUISystem>();
        var clerk = HeadlessGame.Resolve<ShopClerk>();
        Assert.False(clerk.IsShown);

        InProcessScript.Run(game, string.Join('\n',
            "wait 1",
            "tap MainMenu.FurnitureShop",
            "wait-interactable " + UiNames.DecorationShopTravelBack + " 600",
            "wait 2.5")).AssertFinished(_console.ToString());
        // The screen stands over the street outside the stack, in the main screen's place, with the clerk in the street.
        Assert.True(ui.IsDecorationShopMenuVisible);
        Assert.False(ui.HasMenuVisible);
        Assert.False(ui.MainMenu!.IsVisible);
        Assert.True(clerk.IsShown, "the clerk is not in the street");
        Assert.False(ui.ShouldBlockSelectSystem());

        var shop = HeadlessGame.Resolve<ShopSystem>();
        var money = HeadlessGame.Resolve<ICurrencyController>().GetMoney();
        InProcessScript.Run(game, string.Join('\n',
            // The front row's second stand, in window pixels (y down).
            "drag @210,640 0 0 1",
            "wait-interactable " + ConfirmDecorationPopup.BuyName + " 300",
            "tap " + ConfirmDecorationPopup.BuyName,
            "wait-interactable " + ReceiveGiftPopup.ObjectName + ".Continue 300",
            "tap " + ReceiveGiftPopup.ObjectName + ".Continue",
            "wait 1",
            "expect-absent " + ConfirmDecorationPopup.CloseName)).AssertFinished(_console.ToString());
        var bought = HeadlessGame.Resolve<ConfirmDecorationPopup>().StaticModel!.id!;
        Assert.True(HeadlessGame.Resolve<DecorationSystem>().HasDecoration(bought), bought + " was not bought");
        Assert.True(shop.GetDecorationController(bought)!.IsSoldOut());
        // The gift popup named the piece's set and described it in the player's words, not by their keys.
        var gift = (ReceiveGiftPopup)ui._receiveGiftPopup!;
        var localization = HeadlessGame.Resolve<Dwellara.Engine.Localisation.ILocalization>();
        var set = HeadlessGame.Resolve<DecorationSystem>().GetSetFromDecoration(bought)!;
        Assert.Equal("Part of the " + localization.Get(set.Id, "DECORATIONS"), gift._decorationContent!._setNameLabel!.text);
        Assert.StartsWith("\"", gift._decorationContent._setDescriptionLabel!.text);
        Assert.DoesNotContain("_DESCRIPTION", gift._decorationContent._setDescriptionLabel.text);
        Assert.True(HeadlessGame.Resolve<ICurrencyController>().GetMoney() < money, "nothing was paid");
        // Back over the street: the shop's screen is in front again, the main screen still away.
        Assert.True(ui.IsDecorationShopMenuVisible);
        Assert.False(ui.MainMenu!.IsVisible);

        InProcessScript.Run(game, string.Join('\n',
            "wait-interactable " + UiNames.DecorationShopTravelBack + " 300",
            "tap " + UiNames.DecorationShopTravelBack,
            "wait 3",
            "wait-interactable MainMenu.FurnitureShop 600")).AssertFinished(_console.ToString());
        Assert.False(ui.IsDecorationShopMenuVisible);
        Assert.False(clerk.IsShown, "the clerk stayed after the street");
        Assert.True(ui.IsOnMainMenu);
    }
}
