/*
 * Runs the desktop program as a separate process and judges the shop by the pixels it draws. Each
 * test makes a career save, writes a script of taps, waits and screenshots, and hands both to
 * DesktopProcess.Run at the window size under test. When the process has ended with exit code 0,
 * the test reads the screenshots back, looks up the rectangles of the named elements and counts
 * the pixels of an expected colour inside them. Most thresholds are a share of the element's area,
 * so the same checks hold for portrait and landscape.
 */
using System;
using System.IO;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Screens.Shop;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Desktop.Tests.Screens;

/// <summary>The shop in the real game's window, portrait and landscape: the offers page from the main screen's Shop, and the gems tab from the header's gems.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class ShopWindowTests : IDisposable
{
    /// <summary>
    /// The limit for one run of the game process, not for the whole class.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    /// <summary>
    /// Holds the save, the script and the screenshots of a single test, since xUnit makes a new
    /// instance for every data row.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dwellara-shop-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Takes the screenshots away with everything else; to look at them afterwards, set
    /// DWELLARA_KEEP_SHOTS.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private string Data => Path.Combine(_folder, "data");

    /// <summary>
    /// Only builds the path; the "shots" folder has to be created before the game writes to it.
    /// </summary>
    private string Shot(string name) => Path.Combine(_folder, "shots", name + ".png");

    /// <summary>
    /// Gives an element's place in screenshot pixels and fails the test by name if the element was
    /// not on screen. The names asked for are those listed on that screenshot's line in the script.
    /// </summary>
    private static (float X, float Y, float W, float H) Rect(string shot, string name) =>
        ShotElements.Rects(shot)[name] ?? throw new Xunit.Sdk.XunitException(name + " is not on the screenshot " + shot);

    /// <summary>
    /// The shop's element names all start with its object name, so the script lines and the lookups
    /// share this prefix.
    /// </summary>
    private const string Shop = ShopPopup.ObjectName;

    [WindowTheory]
    [InlineData("540x960", "MainMenu.Shop")]
    [InlineData("1280x720", "MainMenu.Mentor")]
    public void TheOffersPage_AndTheGemsTab_ShowTheirCardsAndPacks(string size, string opener)
    {
        CareerSave.Make(Data);
        // The size is part of the file name, so kept copies from the two window shapes do not
        // overwrite each other.
        var offers = Shot("offers-" + size);
        var packs = Shot("gems-" + size);
        var gemsTab = ShopPopup.TabName(eShopType.GEMS);
        var offersTab = ShopPopup.TabName(eShopType.OFFERS);
        var large = ShopGemsContent.PackName("gems_large");
        // Also creates the parent folder if needed, which File.WriteAllLines would not do for the
        // script.
        Directory.CreateDirectory(Path.Combine(_folder, "shots"));
        var script = Path.Combine(_folder, "shop.script");
        File.WriteAllLines(script, new[]
        {
            // The mentor's button opens the offers as the Shop button does (in a landscape window it lies over the Shop button).
            $"wait-interactable {opener} 3000",
            "tap " + opener,
            $"wait-interactable {gemsTab} 600",
            "wait 1.5",
            $"screenshot {offers} {Shop}.Body {offersTab} {gemsTab} {Shop}.Robot.Buy {Shop}.Mentor.Band {Shop}.Combo.Band {Shop}.Outfit.Buy {Shop}.Close " +
                $"{Shop}.Robot.Icon {Shop}.Mentor.Icon {Shop}.NoAds.Icon",
            "key Escape",
            "wait 1",
            "tap " + UiNames.HeaderGems,
            $"wait-interactable {large}.Buy 600",
            "wait 1.5",
            $"expect-text {large}.Quantity 1,200 gems",
            $"screenshot {packs} {Shop}.Body {gemsTab} {large} {large}.Buy {large}.Featured {ShopGemsContent.PackName("gems_medium")}.Featured {Shop}.Gems",
        });
        // The culture is fixed because the script expects "1,200 gems" with a comma, which another
        // culture would write differently.
        var result = DesktopProcess.Run(new[] { "--dev", "--script", script, "--size", size, "--data", Data, "--culture", "en-US" }, Timeout);
        // Checked before any image is opened, so a failed run is reported with its own output and
        // not as a missing screenshot.
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");

        // An empty variable counts as unset. The copies are made before the pixel checks, so the
        // pictures are there to look at when one of those fails.
        if (Environment.GetEnvironmentVariable("DWELLARA_KEEP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(offers, Path.Combine(keep, Path.GetFileName(offers)), true);
            File.Copy(packs, Path.Combine(keep, Path.GetFileName(packs)), true);
        }
        var page = PngImage.Read(offers);
        var body = Rect(offers, Shop + ".Body");
        // A tenth is enough because cards cover much of the paper: a body of 500 by 800 has
        // 400,000 pixels and needs more than 40,000 in the paper colour.
        Assert.True(ShotElements.Pixels(page, body, UiTheme.Paper) > body.W * body.H / 10, "the shop is drawn on paper");
        var selected = Rect(offers, offersTab);
        // A third of the area leaves room for the label and the rounded or shaded edges that are
        // not in the plain colour.
        Assert.True(ShotElements.Pixels(page, selected, UiTheme.Accent) > selected.W * selected.H / 3, "the offers tab is selected");
        var other = Rect(offers, gemsTab);
        // The counterpart of the check above: without it, a page that paints both tabs as selected
        // would pass.
        Assert.True(ShotElements.Pixels(page, other, UiTheme.PaperShade) > other.W * other.H / 3, "the gems tab is not");
        var robot = Rect(offers, Shop + ".Robot.Buy");
        Assert.True(ShotElements.Pixels(page, robot, UiTheme.Positive) > robot.W * robot.H / 3, "the robot's price button");
        var combo = Rect(offers, Shop + ".Combo.Band");
        Assert.True(ShotElements.Pixels(page, combo, UiTheme.BarColor) > combo.W * combo.H / 3, "the combo's card");
        var outfit = Rect(offers, Shop + ".Outfit.Buy");
        // Adds up both colours, so the button passes whether it is drawn as available or as
        // disabled.
        Assert.True(ShotElements.Pixels(page, outfit, UiTheme.Secondary) + ShotElements.Pixels(page, outfit, UiTheme.Disabled) > outfit.W * outfit.H / 3,
            "the outfit's gem button");
        // The cards' pictures are painted: the robot in steel, the mentor in a dark suit, no ads crossed out in red.
        foreach (var (icon, colour, what) in new[] { ("Robot", OfferIcons.Steel, "the robot"), ("Mentor", OfferIcons.Suit, "the mentor"), ("NoAds", OfferIcons.Red, "the crossed-out screen") })
        {
            var r = Rect(offers, Shop + "." + icon + ".Icon");
            // An icon of 60 by 60 pixels needs more than 300 in its colour, enough to tell the
            // painted picture from a few stray pixels.
            Assert.True(ShotElements.Pixels(page, r, colour, 30) > r.W * r.H / 12, what + " is painted on its card");
        }
        // Landscape scales the popup down to fit; portrait keeps it under the header.
        Assert.True(body.Y + body.H <= float.Parse(size.Split('x')[1], System.Globalization.CultureInfo.InvariantCulture) + 1, "the shop fits the window");

        // From here on the second screenshot is read, taken after the shop was closed and opened
        // again from the header.
        var gems = PngImage.Read(packs);
        var buy = Rect(packs, large + ".Buy");
        Assert.True(ShotElements.Pixels(gems, buy, UiTheme.Positive) > buy.W * buy.H / 3, "the pack's price button");
        var best = Rect(packs, large + ".Featured");
        Assert.True(ShotElements.Pixels(gems, best, ShopScreens.BestOfferColor) > best.W * best.H / 3, "the best offer's tag");
        var popular = Rect(packs, ShopGemsContent.PackName("gems_medium") + ".Featured");
        Assert.True(ShotElements.Pixels(gems, popular, ShopScreens.MostPopularColor) > popular.W * popular.H / 3, "the most popular tag");
        var pack = Rect(packs, large);
        // A fixed count, not a share, because the gems are small drawings on a large card.
        Assert.True(ShotElements.Pixels(gems, pack, DwellaraHeader.GemsColor, 60) > 200, "the pack's gems are drawn");
        var tab = Rect(packs, gemsTab);
        // The same tab that had to be in the unselected colour on the first screenshot must now be
        // in the accent colour.
        Assert.True(ShotElements.Pixels(gems, tab, UiTheme.Accent) > tab.W * tab.H / 3, "the gems tab is selected");
    }

    /// <summary>
    /// Both sizes use the same route, since the header's gems open the shop in either shape.
    /// </summary>
    [WindowTheory]
    [InlineData("540x960")]
    [InlineData("1280x720")]
    public void AnOutfitBoughtWithGems_ShowsItsPartsInTheGiftPopup(string size)
    {
        CareerSave.Make(Data);
        var gift = Shot("gift-" + size);
        const string popup = Dwellara.Screens.Gifts.ReceiveGiftPopup.ObjectName;
        var large = ShopGemsContent.PackName("gems_large");
        Directory.CreateDirectory(Path.Combine(_folder, "shots"));
        var script = Path.Combine(_folder, "gift.script");
        // Gems are bought before the outfit so that it can be paid. The purchase sheet has to be
        // answered before the script goes on to the offers tab, and the screenshot waits until
        // Continue takes taps.
        File.WriteAllLines(script, new[]
        {
            "wait-interactable MainMenu.Shop 3000",
            "tap " + UiNames.HeaderGems,
            $"wait-interactable {large}.Buy 600",
            "wait 1",
            $"tap {large}.Buy",
            // The desktop purchase sheet: its default answer buys.
            "answer-standin",
            "wait 3",
            "tap " + ShopPopup.TabName(eShopType.OFFERS),
            $"wait-interactable {Shop}.Outfit.Buy 600",
            "wait 1",
            $"tap {Shop}.Outfit.Buy",
            $"wait-interactable {popup}.Continue 900",
            "wait 1.5",
            $"screenshot {gift} {popup}.Body {popup}.Render {popup}.Continue {popup}.PartName {popup}.Title",
        });
        var result = DesktopProcess.Run(new[] { "--dev", "--script", script, "--size", size, "--data", Data, "--culture", "en-US" }, Timeout);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        // As in the offers test, the picture is copied before it is judged.
        if (Environment.GetEnvironmentVariable("DWELLARA_KEEP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(gift, Path.Combine(keep, Path.GetFileName(gift)), true);
        }

        var image = PngImage.Read(gift);
        var body = Rect(gift, popup + ".Body");
        Assert.True(ShotElements.Pixels(image, body, UiTheme.Paper) > body.W * body.H / 10, "the gift popup is drawn on paper");
        var go = Rect(gift, popup + ".Continue");
        // The colour matters as well as the place: the button must be drawn in the positive colour
        // for the gift to be dismissible in the player's eyes.
        Assert.True(ShotElements.Pixels(image, go, UiTheme.Positive) > go.W * go.H / 3, "continue is shown and unlocked");
        // Only asks that something is written, not which words, so a different part or title text
        // does not break it.
        Assert.True(ShotRegions.InkPixels(image, Rect(gift, popup + ".PartName")) > 20, "the part's name is written");
        Assert.True(ShotRegions.InkPixels(image, Rect(gift, popup + ".Title")) > 50, "the title is written");
        // The render shows the part on a figure: many colours over the frame, not an empty panel.
        var render = ShotRegions.Inner(Rect(gift, popup + ".Render"));
        // Uses the inner part of the rectangle so that the frame's own edge does not add colours
        // to the count.
        Assert.True(ShotRegions.Distinct(image, render) > 5, "the part is rendered in its colours");
        // Counts the pixels that differ from the panel's background: a render of 200 by 200 needs
        // more than 2,000 of them.
        Assert.True(ShotRegions.Count(image, render, p => !ShotRegions.Near(p, UiTheme.PaperShade, 20)) > render.W * render.H / 20, "the render is not empty");
        Assert.True(body.Y + body.H <= float.Parse(size.Split('x')[1], System.Globalization.CultureInfo.InvariantCulture) + 1, "the popup fits the window");
    }
}
