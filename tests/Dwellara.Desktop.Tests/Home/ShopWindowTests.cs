using System;
using System.Collections.Generic;
using System.IO;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Mathematics;
using Dwellara.Home.Decorations;
using Dwellara.Home.Shop;
using Dwellara.Home.World;
using Dwellara.Screens.Gifts;
using Dwellara.Screens.Shop;
using Dwellara.UI;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Desktop.Tests.Home;

/// <summary>
/// The real game in the window, from a save with a career: the furniture button travels to the shop street, whose
/// stands show their stock; a tap on a stand opens its purchase; the back key closes it and takes the player home.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class ShopWindowTests : WindowRunFolder
{
    public ShopWindowTests() : base("shop")
    {
    }

    private const int Width = 540;
    private const int Height = 960;

    /// <summary>What the street shows: the square, the stands (plain and premium), the shop front and its awning.</summary>
    private static IEnumerable<(string What, Color Colour, int AtLeast)> Street() => new[]
    {
        ("square", ShopStreetBuilder.Square, 20000),
        ("plinths", ShopStreetBuilder.Plinth, 3000),
        ("premium plinths", ShopStreetBuilder.PremiumPlinth, 1500),
        ("shop front", ShopStreetBuilder.Front, 1500),
        ("awning", ShopStreetBuilder.Awning, 400),
        // Furniture stands on the stands as the house draws it: dark wood of legs, frames and headboards.
        ("dark wood", FurnitureShapes.DarkWood, 150),
    };

    [WindowFact]
    public void TheFurnitureButton_ShowsTheShopStreet_AStandOpensItsPurchase_AndEscapeGoesHome()
    {
        CareerSave.Make(Data);
        // The main screen keeps its place at the bottom, so the house's street shows below the house as the camera frames it.
        DesktopProcess.WithoutBanner(Data);
        Directory.CreateDirectory(ShotFolder);
        foreach (var name in new[] { "house", "shop", "popup", "bought", "sold", "home" })
        {
            if (File.Exists(Shot(name)))
                File.Delete(Shot(name));
        }
        var script = Path.Combine(_folder, "shop.script");
        File.WriteAllLines(script, new[]
        {
            "wait-exists " + UiNames.UISystem + " 3000",
            "wait-interactable MainMenu.FurnitureShop 3000",
            "wait 1",
            "screenshot " + Shot("house"),
            "tap MainMenu.FurnitureShop",
            "wait-interactable " + UiNames.DecorationShopTravelBack + " 600",
            "wait 2.5",
            "screenshot " + Shot("shop"),
            "drag @" + StandX + "," + StandY + " 0 0 1",
            "wait-interactable " + ConfirmDecorationPopup.CloseName + " 300",
            "wait 0.5",
            "screenshot " + Shot("popup"),
            // The starting money pays for the stand's plant: the purchase goes through and the gift popup shows it.
            "tap " + ConfirmDecorationPopup.BuyName,
            "wait-interactable " + ReceiveGiftPopup.ObjectName + ".Continue 300",
            "wait 0.5",
            "screenshot " + Shot("bought"),
            "tap " + ReceiveGiftPopup.ObjectName + ".Continue",
            "wait 1",
            "expect-absent " + ConfirmDecorationPopup.CloseName,
            "wait 1",
            "screenshot " + Shot("sold"),
            "key Escape",
            "wait 3",
            "wait-interactable MainMenu.FurnitureShop 600",
            "screenshot " + Shot("home"),
        });

        var result = DesktopProcess.Run(new[]
        {
            "--dev", "--script", script, "--size", $"{Width}x{Height}", "--data", Data, "--culture", "en-US",
        }, TimeSpan.FromMinutes(3));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var shop = PngImage.Read(Shot("shop"));
        var missing = new List<string>();
        var counts = new List<string>();
        foreach (var (what, colour, atLeast) in Street())
        {
            var n = Count(shop, colour);
            counts.Add($"{what}: {n}");
            if (n < atLeast)
                missing.Add($"{what}: {n} pixels, expected at least {atLeast}");
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing) + "\nall: " + string.Join(", ", counts));

        // The house street is not in the shop's picture, and is back once the player went home.
        var home = PngImage.Read(Shot("home"));
        Assert.True(Count(shop, HomePalette.Road) < 200, $"road in the shop: {Count(shop, HomePalette.Road)}");
        Assert.True(Count(home, HomePalette.Road) > 2000, $"road at home: {Count(home, HomePalette.Road)}");
        Assert.True(Count(home, ShopStreetBuilder.Square) < 2000, $"shop square at home: {Count(home, ShopStreetBuilder.Square)}");

        // The popup's paper body covers the middle of the picture.
        var popup = PngImage.Read(Shot("popup"));
        Assert.True(Count(popup, UiTheme.Paper) > 40000, $"popup paper: {Count(popup, UiTheme.Paper)}");
    }

    // The front row's second stand, in window pixels (y down).
    private const int StandX = 210;
    private const int StandY = 640;

    private static int Count(PngImage image, Color colour) => image.Count(colour);
}
