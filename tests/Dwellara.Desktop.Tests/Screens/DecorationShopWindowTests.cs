using System;
using System.IO;
using Dwellara.Data.Statistics;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Home.Decorations;
using Dwellara.Screens.DecorationShop;
using Dwellara.UI;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Desktop.Tests.Screens;

/// <summary>
/// The real game in a portrait and a landscape window, from a career at status level 4 whose stylish set is already
/// well furnished: the furniture button shows the shop's screen over the street, the clerk announces the timed gacha
/// offer, an offer card opens its set's gacha popup, and the way home leads back to the main screen.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class DecorationShopWindowTests : WindowRunFolder
{
    private const string FirstPrizeIcon = UiNames.DecorationGachaPrizePrefix + "0Icon";

    public DecorationShopWindowTests() : base("decoration-shop")
    {
    }

    private const string Card = UiNames.DecorationShopOfferPrefix + "KITCHEN_BOX_OFFER";

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheShopsScreen_StandsOverTheStreet_WithTheClerksOfferLine_AndAnOfferCardOpensItsGachaPopup(int width, int height)
    {
        CareerSave.Make(Data, "KITCHEN", c =>
        {
            c.Resolve<IStatisticsSystem>().SetInt(GachaOfferUIAdapter.MaxLevelStatistic, 4);
            // Three of the stylish offer's set owned: its card opens the box, not the set's offer.
            var decorations = c.Resolve<DecorationSystem>();
            foreach (var id in new[] { "KITCHEN_COZY_BED", "KITCHEN_COZY_RUG", "KITCHEN_COZY_TABLE" })
                decorations.AddDecoration(id);
            return 0;
        });
        DesktopProcess.WithoutBanner(Data);
        var size = width + "x" + height;
        Directory.CreateDirectory(ShotFolder);
        var script = Path.Combine(_folder, "shop.script");
        File.WriteAllLines(script, new[]
        {
            "wait-exists " + UiNames.UISystem + " 3000",
            "wait-interactable MainMenu.FurnitureShop 3000",
            "wait 1",
            "tap MainMenu.FurnitureShop",
            "wait-exists DialogBox.TextTab 600",
            "wait 2",
            "expect-text DialogBox.Text A deluxe box is on sale for a short time. Tap its card to try your luck!",
            "screenshot " + Shot("line-" + size) + " DialogBox.Content DialogBox.Speaker",
            "tap DialogBox.Background",
            "wait 1",
            "wait-interactable " + UiNames.DecorationShopTravelBack + " 300",
            "screenshot " + Shot("street-" + size) + " " + string.Join(' ', UiNames.DecorationShopBar, UiNames.DecorationShopTravelBack, UiNames.DecorationShopShop,
                UiNames.DecorationShopCounterGroup, UiNames.DecorationShopRefresh, Card, Card + "Discount"),
            "tap " + Card,
            "wait-interactable " + UiNames.DecorationGachaClose + " 300",
            "wait 1",
            "screenshot " + Shot("gacha-" + size) + " " + string.Join(' ', UiNames.DecorationGachaTitle, UiNames.DecorationGachaSet, UiNames.DecorationGachaPrizes,
                UiNames.DecorationGachaSingle, UiNames.DecorationGachaMulti, UiNames.DecorationGachaOfferTime, UiNames.DecorationGachaSingle + "OldPrice",
                FirstPrizeIcon),
            "expect-text " + UiNames.DecorationGachaTitle + " Limited offer",
            "expect-text " + UiNames.DecorationGachaSingle + "Price 21",
            "tap " + UiNames.DecorationGachaClose,
            "wait 1",
            "wait-interactable " + UiNames.DecorationShopTravelBack + " 300",
            "tap " + UiNames.DecorationShopTravelBack,
            "wait 3",
            "wait-interactable MainMenu.FurnitureShop 600",
        });

        var result = DesktopProcess.Run(new[]
        {
            "--dev", "--script", script, "--size", $"{width}x{height}", "--data", Data, "--culture", "en-US",
        }, TimeSpan.FromMinutes(3));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");

        // The street with the screen over it: its bar, the way home, the offers button and the offer's card with its tag.
        var street = PngImage.Read(Shot("street-" + size));
        var rects = ShotElements.Rects(Shot("street-" + size));
        foreach (var name in new[] { UiNames.DecorationShopBar, UiNames.DecorationShopTravelBack, UiNames.DecorationShopShop, Card })
        {
            var r = rects[name];
            Assert.True(r is { } rect && rect.X >= 0 && rect.Y >= 0 && rect.X + rect.W <= width + 1 && rect.Y + rect.H <= height + 1,
                $"{name} is not wholly in the {width}x{height} window: {r}");
        }
        ShotRegions.AssertMostly(street, ShotRegions.Inner(rects[UiNames.DecorationShopTravelBack]!.Value), UiTheme.Accent, 0.4, "the way home", 12);
        ShotRegions.AssertMostly(street, ShotRegions.Inner(rects[UiNames.DecorationShopShop]!.Value), UiTheme.Secondary, 0.4, "the offers button", 12);
        ShotRegions.AssertMostly(street, ShotRegions.Inner(rects[Card + "Discount"]!.Value), UiTheme.Danger, 0.3, "the card's discount tag", 16);
        Assert.True(ShotRegions.InkPixels(street, rects[Card]!.Value) > 40, "the card's name and time are written");
        // Either the counter or the free restock shows in the middle of the bar.
        Assert.True(rects[UiNames.DecorationShopCounterGroup] is not null ^ rects[UiNames.DecorationShopRefresh] is not null,
            "the counter and the free restock show one at a time");

        // The gacha popup from the card: the offer's title and time, the set, the prizes and both draws in the box's gem prices.
        var gacha = PngImage.Read(Shot("gacha-" + size));
        var popup = ShotElements.Rects(Shot("gacha-" + size));
        foreach (var name in new[] { UiNames.DecorationGachaSet, UiNames.DecorationGachaPrizes, UiNames.DecorationGachaSingle, UiNames.DecorationGachaMulti })
            Assert.True(popup[name] is { } rect && rect.Y + rect.H <= height + 1 && rect.X + rect.W <= width + 1, $"{name} is not in the window: {popup[name]}");
        // The server's 20 starting gems pay for neither draw (21 and 94 gems): both show disabled, with their gem prices.
        ShotRegions.AssertMostly(gacha, ShotRegions.Inner(popup[UiNames.DecorationGachaSingle]!.Value), UiTheme.Disabled, 0.3, "the single draw", 16);
        ShotRegions.AssertMostly(gacha, ShotRegions.Inner(popup[UiNames.DecorationGachaMulti]!.Value), UiTheme.Disabled, 0.3, "the multi draw", 16);
        ShotRegions.AssertMostly(gacha, ShotRegions.Inner(popup[UiNames.DecorationGachaOfferTime]!.Value), UiTheme.Danger, 0.3, "the offer's time tag", 16);
        Assert.True(ShotRegions.Count(gacha, popup[UiNames.DecorationGachaPrizes]!.Value, p => ShotRegions.Near(p, UiTheme.PaperShade, 10)) > 2000,
            "the prize tiles are drawn");
        // Each prize shows the piece's painted picture on its tile, where a flat swatch once covered the icon.
        var prize = popup[FirstPrizeIcon]!.Value;
        Assert.True(ShotRegions.Count(gacha, prize, p => ShotRegions.Near(p, UiTheme.PaperShade, 10)) > prize.W * prize.H / 6, "the first prize is a painted picture");
        Assert.True(ShotRegions.Count(gacha, popup[UiNames.DecorationGachaSingle + "OldPrice"]!.Value, p => ShotRegions.Near(p, UiTheme.Danger, 20)) > 20,
            "the undiscounted price is struck through");
    }
}
