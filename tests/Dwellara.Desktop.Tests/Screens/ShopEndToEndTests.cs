using System;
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
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-shop-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _console = new();

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private static T Find<T>(string name) where T : class =>
        GameObject.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException(name + " is not in the game scene.");

    private DesktopComposition Start()
    {
        CareerSave.Make(_data, "KITCHEN", new ManualClock());
        var game = InProcessScript.Start(_data, _console);
        HeadlessGame.StepUntil(game, () => HeadlessGame.Resolve<DwellaraUISystem>().IsOnMainMenu, () => "no main screen:\n" + _console);
        return game;
    }

    [Fact]
    public void Shop_OpensTheOffers_TheHeadersGemsOpenThePacks_AndABoughtPackRaisesTheGemsOnce()
    {
        using var game = Start();
        var ui = HeadlessGame.Resolve<DwellaraUISystem>();
        var gems = HeadlessGame.Resolve<ICurrencyPremiumResourceProvider>();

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
        var before = gems.GetActualAmount();
        var header = ui.DwellaraHeader!;

        InProcessScript.Run(game, new[] { "tap " + ShopGemsContent.PackName("gems_small") + ".Buy" });
        HeadlessGame.StepUntil(game, () => gems.GetActualAmount() == before + 100 && ui.TopMostMenu is ShopPopup { IsTransitioning: false },
            () => "the pack was not delivered:\n" + _console);
        InProcessScript.Run(game, new[] { "wait 2" });
        Assert.Equal((before + 100).ToString("N0", System.Globalization.CultureInfo.GetCultureInfo("en-US")), header.GemsText);

        // The same receipt sent again: the server answers as before and credits nothing.
        var store = HeadlessGame.Resolve<INativeInAppSystem>();
        Assert.False(string.IsNullOrEmpty(store.receipt));
        var call = HeadlessGame.Resolve<CallFactory>().Create<CallInApp>()!;
        call.inApp = "gems_small";
        call.receipt = store.receipt;
        call.key = store.signature;
        var answered = false;
        call.Call(_ => answered = true, _ => answered = true);
        HeadlessGame.StepUntil(game, () => answered, () => "the replay was not answered:\n" + _console);
        InProcessScript.Run(game, new[] { "wait 1" });
        Assert.Equal(before + 100, gems.GetActualAmount());
    }
}
