using System;
using System.Collections.Generic;
using System.IO;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Time;
using Xunit;

namespace Dwellara.Desktop.Tests.Window;

/// <summary>
/// A trip to the shop street and back in the real game's window: the street's stands read apart, and the main screen's
/// buttons come back in the colours they had before.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class ShopTripWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>The pictures stay here to be looked at.</summary>
    public static readonly string Shots = Path.Combine(Path.GetTempPath(), "dwellara-shop-trip");

    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-shop-trip-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private static string Shot(string name) => Path.Combine(Shots, name + ".png");

    [WindowFact]
    public void AfterTheShopStreet_TheMainScreensButtons_HaveTheirColoursBack()
    {
        CareerSave.Make(_data, clock: new ManualClock());
        // No banner lifts the main screen between the two pictures: the colours are compared at the same places.
        DesktopProcess.WithoutBanner(_data);
        var buttons = new[] { "MainMenu.FurnitureShop", "MainMenu.Career", "MainMenu.Settings", "MainMenu.RoomEditor" };
        var names = string.Join(' ', buttons);
        var script = new List<string>
        {
            "wait-interactable MainMenu.FurnitureShop 3000",
            "wait 1",
            "screenshot " + Shot("before") + " " + names,
            "tap MainMenu.FurnitureShop",
            "wait-interactable DecorationShopMenu.TravelBack 600",
            "wait 1",
            "screenshot " + Shot("street") + " DecorationShopMenu.TravelBack",
            "tap DecorationShopMenu.TravelBack",
            "wait-interactable MainMenu.FurnitureShop 600",
            "wait 1",
            "screenshot " + Shot("after") + " " + names,
        };

        var result = InProcessWindow.Run(new[] { "--dev", "--size", $"{Width}x{Height}", "--data", _data, "--culture", "en-US" }, script,
            new ManualClock(ManualClock.DefaultStartUtc + TimeSpan.FromMinutes(1)));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var before = PngImage.Read(Shot("before"));
        var after = PngImage.Read(Shot("after"));
        var rects = ShotElements.Rects(Shot("before"));
        foreach (var button in buttons)
        {
            var r = rects[button]!.Value;
            var (x, y) = ((int)(r.X + r.W * 0.15f), (int)(r.Y + r.H / 2f));
            var (b, a) = (before[x, y], after[x, y]);
            Assert.True(Math.Abs(b.R - a.R) + Math.Abs(b.G - a.G) + Math.Abs(b.B - a.B) <= 12,
                $"{button} was {b} before the trip and is {a} after it");
        }
    }
}
