using System;
using System.Collections.Generic;
using System.IO;
using Dwellara.Data.Currency;
using Dwellara.Data.Statistics;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Injection;
using Dwellara.Home.Houses;
using Dwellara.Home.Moving;
using Dwellara.Screens.Houses;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Desktop.Tests.Screens;

/// <summary>
/// The real game in the window, driven with the mouse from a kitchen character with the money and the status for its
/// second house: the house menu from the Houses button, the buy, the move (the van on the road, the clouds, the
/// welcome text) and the new house with the popup of the decorations it brings.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class HouseScreensWindowTests : WindowRunFolder
{
    public HouseScreensWindowTests() : base("houses")
    {
    }

    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    private void MakeSave() => CareerSave.Make(Data, "KITCHEN", container =>
    {
        container.Resolve<ICurrencyController>().AddMoney(20000);
        container.Resolve<IStatisticsSystem>().SetInt(HouseSystem.MaxLevelStatistic, 4);
        return 0;
    });

    private void RunScript(string name, string size, IEnumerable<string> lines)
    {
        var script = Path.Combine(_folder, name + ".script");
        File.WriteAllLines(script, lines);
        var result = DesktopProcess.Run(new[] { "--dev", "--script", script, "--data", Data, "--culture", "en-US", "--size", size }, Timeout);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
    }

    private IEnumerable<string> Move(string suffix) => new[]
    {
        "timescale 1",
        "wait-exists MainMenu.Houses 3000",
        "wait 1",
        "tap MainMenu.Houses",
        "wait-interactable HouseMenu.Close 300",
        "wait 1",
        $"screenshot {Shot("menu" + suffix)} HouseMenu.House.KITCHEN_HOUSE_0 HouseMenu.House.KITCHEN_HOUSE_1 HouseMenu.House.HIDE HouseMenu.Buy "
            + "HouseMenu.House.KITCHEN_HOUSE_0.Icon HouseMenu.House.KITCHEN_HOUSE_1.Icon HouseMenu.Close",
        "tap HouseMenu.Buy",
        "wait 3.5",
        $"screenshot {Shot("move" + suffix)}",
        "wait 4.5",
        $"screenshot {Shot("clouds" + suffix)} MovingPanel.Clouds",
        "wait 6.5",
        $"screenshot {Shot("text" + suffix)} MovingPanel.Text",
        "wait 7",
        // The first move asks for a review; declined, the new house's decorations follow.
        "wait-interactable BinaryChoicePopup.Cancel 600",
        "tap BinaryChoicePopup.Cancel",
        "wait-exists NewDecorationPopup.Close 600",
        "wait 3",
        $"screenshot {Shot("clerk" + suffix)} DialogBox.TextTab",
        // The first tap may only finish the clerk's line; the next moves on.
        "tap DialogBox.Background",
        "wait 1",
        "tap-if DialogBox.Background 60",
        "wait 1",
        "wait-interactable NewDecorationPopup.Close 300",
        $"screenshot {Shot("popup" + suffix)} NewDecorationPopup.Body NewDecorationPopup.GoToShop NewDecorationPopup.Pages",
        "tap NewDecorationPopup.Close",
        "wait 1",
        $"screenshot {Shot("house" + suffix)} MainMenu.Houses",
    };

    private static Dwellara.Engine.Mathematics.Color Grey(Dwellara.Engine.Mathematics.Color c)
    {
        var l = c.r * 0.3f + c.g * 0.59f + c.b * 0.11f;
        return new Dwellara.Engine.Mathematics.Color(l, l, l);
    }

    [WindowFact]
    public void TheHouseMenu_BuysTheNextHouse_AndTheMovePlays_InPortraitAndLandscape()
    {
        Directory.CreateDirectory(_folder);
        Directory.CreateDirectory(ShotFolder);
        foreach (var (suffix, size) in new[] { ("", "540x960"), ("-landscape", "1280x720") })
        {
            if (Directory.Exists(Data))
                Directory.Delete(Data, recursive: true);
            MakeSave();
            DesktopProcess.WithoutBanner(Data);
            RunScript("move" + suffix, size, Move(suffix));

            // The menu: the owned house in its own colours, the one for sale drained of them, the hidden one dark, the buy button green.
            var menu = ShotElements.Rects(Shot("menu" + suffix));
            var menuImage = PngImage.Read(Shot("menu" + suffix));
            var owned = HouseIcons.ShapeOf(0);
            var forSale = HouseIcons.ShapeOf(1);
            var ownedIcon = menu["HouseMenu.House.KITCHEN_HOUSE_0.Icon"]!.Value;
            var saleIcon = menu["HouseMenu.House.KITCHEN_HOUSE_1.Icon"]!.Value;
            Assert.True(ShotElements.Pixels(menuImage, ownedIcon, owned.Wall, 14) > 60, "the owned house's walls" + suffix);
            Assert.True(ShotElements.Pixels(menuImage, ownedIcon, owned.RoofColor, 14) > 30, "the owned house's roof" + suffix);
            Assert.True(ShotElements.Pixels(menuImage, saleIcon, Grey(forSale.Wall), 10) > 100, "the house for sale in grey" + suffix);
            Assert.True(ShotElements.Pixels(menuImage, saleIcon, forSale.Wall, 14) < 10, "no colour on the house for sale" + suffix);
            Assert.True(ShotElements.Pixels(menuImage, menu["HouseMenu.Buy"]!.Value, UiTheme.Positive, 16) > 300, "the buy button" + suffix);
            Assert.True(ShotElements.Pixels(menuImage, menu["HouseMenu.House.HIDE"]!.Value, UiTheme.Paper, 10) > 1000, "the hidden house's row" + suffix);

            // The move: the van on the road under the first clouds; then the welcome text over the new street.
            var moveImage = PngImage.Read(Shot("move" + suffix));
            var whole = (0f, 0f, (float)moveImage.Width, (float)moveImage.Height);
            Assert.True(ShotElements.Pixels(moveImage, whole, Dwellara.Home.World.HomePalette.Van, 40) > 400, "the van" + suffix);
            var clouds = ShotElements.Rects(Shot("clouds" + suffix));
            var cloudsImage = PngImage.Read(Shot("clouds" + suffix));
            var sky = clouds["MovingPanel.Clouds"]!.Value;
            var pale = ShotRegions.Count(cloudsImage, sky, p => p.R > 170 && p.G > 200 && p.B > 220);
            Assert.True(pale > sky.W * sky.H * 0.8f, $"the clouds cover the street{suffix}: {pale} of {sky.W * sky.H}");
            var text = ShotElements.Rects(Shot("text" + suffix));
            var textImage = PngImage.Read(Shot("text" + suffix));
            ShotRegions.AssertMostly(textImage, text["MovingPanel.Text"]!.Value, UiTheme.Paper, 0.6, "the welcome text" + suffix, 10);

            // The clerk's line, then the popup with its pages and the way to the shop; the new house after it.
            Assert.NotNull(ShotElements.Rects(Shot("clerk" + suffix))["DialogBox.TextTab"]);
            var popup = ShotElements.Rects(Shot("popup" + suffix));
            var popupImage = PngImage.Read(Shot("popup" + suffix));
            Assert.True(ShotElements.Pixels(popupImage, popup["NewDecorationPopup.GoToShop"]!.Value, UiTheme.Positive, 16) > 300, "go to the shop" + suffix);
            Assert.True(ShotRegions.Distinct(popupImage, popup["NewDecorationPopup.Pages"]!.Value) > 8, "the decorations' icons" + suffix);
            Assert.NotNull(ShotElements.Rects(Shot("house" + suffix))["MainMenu.Houses"]);
        }
    }
}
