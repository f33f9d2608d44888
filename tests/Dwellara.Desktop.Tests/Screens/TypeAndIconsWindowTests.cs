using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.UI;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Look;
using Xunit;
using static Dwellara.Desktop.Tests.Support.ShotElements;

namespace Dwellara.Desktop.Tests.Screens;

/// <summary>
/// The real game in the window, portrait and landscape: captions are drawn as wide as the shipped font lays them out
/// (not at a fixed advance), and the header shows a coin, a gem and a star rather than tiles.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class TypeAndIconsWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dwellara-type-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    // Captions the main screen always shows, drawn in white on their buttons.
    private static readonly (string Name, string Text)[] Captions =
    {
        ("MainMenu.FurnitureShopLabel", "Furniture"),
        ("MainMenu.SettingsLabel", "Settings"),
        ("MainMenu.RoomEditorLabel", "Decorate"),
    };

    [WindowTheory]
    [InlineData(540, 1170)]
    [InlineData(1280, 720)]
    public void Captions_AreAsWideAsTheFontLaysThemOut_AndTheHeaderShowsIcons(int width, int height)
    {
        var data = Path.Combine(_folder, "data");
        CareerSave.Make(data, "OFFICE");
        var shot = Path.Combine(_folder, "shots", "main.png");
        var script = Path.Combine(_folder, "main.script");
        var names = new[] { UiNames.HeaderMoney, UiNames.HeaderMoneyIcon, UiNames.HeaderGemsIcon, UiNames.HeaderStatusIcon }
            .Concat(Captions.Select(c => c.Name));
        File.WriteAllLines(script, new[]
        {
            "wait-exists " + UiNames.HeaderMoneyLabel + " 3000",
            "wait-interactable MainMenu.FurnitureShop 3000",
            "wait 1",
        }.Concat(Captions.Select(c => $"expect-text {c.Name} {c.Text}")).Append($"screenshot {shot} {string.Join(' ', names)}"));

        var result = DesktopProcess.Run(new[]
        {
            "--dev", "--script", script, "--size", $"{width}x{height}", "--data", data, "--culture", "en-US",
        }, Timeout);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var rects = Rects(shot);
        var image = PngImage.Read(shot);
        var metric = FontTextMetric.FromContent(ContentRoot.TryLocate()!);
        var scale = rects[UiNames.HeaderMoney]!.Value.W / DwellaraHeader.TabSize.X;
        var misses = new List<string>();
        foreach (var (name, text) in Captions)
        {
            var rect = rects[name]!.Value;
            var (left, right) = InkColumns(image, rect, UiTheme.OnAccent);
            var laidOut = text.Sum(c => metric.CharacterWidth(c, UiTheme.CaptionSize)) * scale;
            var fixedWidth = text.Length * FixedTextMetric.GlyphFactor * UiTheme.CaptionSize * scale;
            var ink = right - left + 1;
            // The ink is the laid-out width less the first and last glyphs' side bearings (under a tenth of the size each).
            var bearings = 0.2f * UiTheme.CaptionSize * scale;
            if (ink > laidOut + 1f || ink < laidOut - bearings || MathF.Abs(ink - laidOut) >= MathF.Abs(ink - fixedWidth))
                misses.Add($"{text}: ink {ink}px, laid out {laidOut:0.0}px, fixed advance {fixedWidth:0.0}px");
            // Centred in its button as laid out.
            var middle = rect.X + rect.W / 2f;
            if (MathF.Abs((left + right) / 2f - middle) > 3f)
                misses.Add($"{text}: ink centred at {(left + right) / 2f}, the button at {middle}");
        }
        Assert.True(misses.Count == 0, string.Join("\n", misses));

        // A coin is round: its body in the middle, the slot's paper in the corners of its box.
        var coin = rects[UiNames.HeaderMoneyIcon]!.Value;
        AssertNear(Centre(image, coin), DwellaraHeader.MoneyColor, "coin body");
        AssertNear(image[(int)coin.X + 2, (int)coin.Y + 2], UiTheme.Paper, "beside the coin");
        // A gem: wide at the top, a point at the bottom.
        var gem = rects[UiNames.HeaderGemsIcon]!.Value;
        AssertNear(Centre(image, gem), DwellaraHeader.GemsColor, "gem body");
        AssertNear(image[(int)gem.X + 3, (int)(gem.Y + gem.H - 3)], UiTheme.Paper, "below the gem's side");
        // The status star in white on the accent button, the button's colour between its points.
        var star = rects[UiNames.HeaderStatusIcon]!.Value;
        AssertNear(Centre(image, star), UiTheme.OnAccent, "star");
        AssertNear(image[(int)(star.X + 1), (int)(star.Y + star.H / 2 + star.W * 0.3f)], DwellaraHeader.StatusColor, "between the star's points");
    }

    /// <summary>The first and last columns of the rectangle holding a pixel near the colour.</summary>
    private static (int Left, int Right) InkColumns(PngImage image, (float X, float Y, float W, float H) rect, Color colour)
    {
        int left = int.MaxValue, right = int.MinValue;
        for (var y = (int)rect.Y; y < (int)(rect.Y + rect.H); y++)
        {
            for (var x = (int)rect.X; x < (int)(rect.X + rect.W); x++)
            {
                if (!Close(image[x, y], colour, 60))
                    continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
            }
        }
        Assert.True(left <= right, $"no ink in {rect}");
        return (left, right);
    }
}
