/*
 * Plays one party from the house to the catwalk in the game's window, once for each window size,
 * and judges the pictures afterwards. MakeSave prepares a save with the parties unlocked, then one
 * script drives a separate process through all the screens and takes a shot of each. Only when the
 * process has ended with exit code 0 are the shots read, each with the element rectangles recorded
 * for it. The pixel checks go through ShotRegions, with Near and AssertMostly here fixing the
 * colour tolerance at 12.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using Dwellara.Data.Currency;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Mathematics;
using Dwellara.Game.Careers;
using Dwellara.Game.Parties;
using Dwellara.Game.Save;
using Dwellara.UI;
using Dwellara.UI.Look;
using Xunit;
using static Dwellara.Desktop.Tests.Support.ShotRegions;

namespace Dwellara.Desktop.Tests.Screens;

/// <summary>
/// The party screens in the real game's window from a save past the parties' unlock, portrait and landscape: the
/// stylist in the house, her menu from the party slide, the outfit screen with its style panel, the stylist's view of
/// the look and the catwalk's popup; each checked by its pixels where the script reports the elements.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class PartyScreensWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dwellara-party-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>The run's own shots; copied to the folder DWELLARA_KEEP_SHOTS names, to be looked at.</summary>
    private string ShotsFolder => Path.Combine(_folder, "shots");

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Lies under the run's folder, so Dispose removes the save together with the shots.
    /// </summary>
    private string Data => Path.Combine(_folder, "data");

    private string Shot(string size, string name) => Path.Combine(ShotsFolder, size, name + ".png");

    /// <summary>
    /// The callback works on the container that CareerSave.Make passes in. The tier is set before
    /// Load and the money is added before the unlock, as each step builds on the one before.
    /// </summary>
    private void MakeSave() => CareerSave.Make(Data, "KITCHEN", c =>
    {
        c.Resolve<SlotSystem>().SlotPersistentModel!.career!.currentTierIndex = 2;
        c.Resolve<CareerSystem>().Load();
        c.Resolve<ICurrencyController>().AddMoney(5_000);
        Assert.True(c.Resolve<PartySystem>().TryUnlockParties());
        // The window run is another process and sees only what was stored, so the unlock has to be
        // saved here.
        c.Resolve<PartySystem>().Save();
        return 0;
    });

    [WindowTheory]
    [InlineData("540x1170")]
    [InlineData("1280x720")]
    public void FromATier2Save_TheStylistStandsInTheHouse_HerMenuLeadsToTheOutfitAndTheCatwalk(string size)
    {
        MakeSave();
        var folder = Path.Combine(ShotsFolder, size);
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        // Also creates the parent folders, among them the one the script file is written to below.
        Directory.CreateDirectory(folder);
        const string Stylist = UiNames.StylistMenu;
        const string Outfit = UiNames.PartyCustomizationMenu;
        const string Ended = UiNames.PartyEndedPopup;
        const string Look = UiNames.CurrentLookPopup;
        var script = Path.Combine(_folder, "party.script");
        // Each tap opens the screen that the next wait expects, so the steps cannot be reordered.
        // The look popup is closed again before the party goes on, because the continue button
        // belongs to the outfit screen beneath it.
        File.WriteAllLines(script, new[]
        {
            "wait-exists " + UiNames.HeaderMoneyLabel + " 3000",
            "wait 2",
            "screenshot " + Shot(size, "house"),
            "wait-interactable MainMenu.PartyCta.Button 1200",
            "tap MainMenu.PartyCta.Button",
            "wait-interactable " + UiNames.StylistMenuAttend + " 600",
            "wait 1",
            $"screenshot {Shot(size, "stylist")} {Stylist}.Body {UiNames.StylistMenuAttend} {UiNames.StylistMenuUpgrade} {UiNames.StylistMenuPartyName} {UiNames.StylistMenuStyle}Icon",
            "expect-text " + UiNames.StylistMenuPartyName + " Welcome party",
            "tap " + UiNames.StylistMenuAttend,
            "wait-interactable " + UiNames.PartyCustomizationContinue + " 600",
            "wait 1",
            $"screenshot {Shot(size, "outfit")} {Outfit}.Preview {Outfit}.StylePanel {Outfit}{UiNames.StyleButtonSuffix} {UiNames.PartyCustomizationContinue} {UiNames.PartyCustomizationRequiredStyle}",
            "tap " + Outfit + UiNames.StyleButtonSuffix,
            "wait-interactable " + UiNames.CurrentLookClose + " 600",
            "wait 1",
            $"screenshot {Shot(size, "look")} {Look}.Body {UiNames.CurrentLookOpinion} {Look}.Style.CASUAL",
            "tap " + UiNames.CurrentLookClose,
            "wait-interactable " + UiNames.PartyCustomizationContinue + " 600",
            "tap " + UiNames.PartyCustomizationContinue,
            "wait-interactable " + UiNames.PartyEndedContinue + " 1200",
            "wait 1",
            $"screenshot {Shot(size, "ended")} {Ended}.Body {UiNames.PartyEndedContinue} {UiNames.PartyEndedMatch} {UiNames.PartyEndedPopularity}",
            "tap " + UiNames.PartyEndedContinue,
            "wait 1",
        });
        var result = DesktopProcess.Run(new[] { "--dev", "--script", script, "--size", size, "--data", Data, "--culture", "en-US" }, TimeSpan.FromMinutes(3));
        // Checked before any picture is opened, so a failed run reports the process's output and
        // not a missing file.
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        // The copy is made before the pixel checks, so the shots are kept even when one of those
        // fails and Dispose deletes the originals. Files of the same name from an earlier run are
        // overwritten.
        if (Environment.GetEnvironmentVariable("DWELLARA_KEEP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(Path.Combine(keep, size));
            foreach (var file in Directory.GetFiles(folder, "*.png"))
                File.Copy(file, Path.Combine(keep, size, Path.GetFileName(file)), true);
        }

        var stylist = PngImage.Read(Shot(size, "stylist"));
        var rects = ShotElements.Rects(Shot(size, "stylist"));
        AssertMostly(stylist, rects[Stylist + ".Body"]!.Value, UiTheme.Paper, 0.3, "the stylist menu's panel");
        AssertMostly(stylist, Inner(rects[UiNames.StylistMenuAttend]!.Value), UiTheme.Accent, 0.4, "the attend button");
        // Her next level costs more than the save holds: the price button shows as not affordable.
        AssertMostly(stylist, Inner(rects[UiNames.StylistMenuUpgrade]!.Value), UiTheme.Disabled, 0.4, "the upgrade button");
        // Counting ink shows only that something is written there; the wording itself is checked
        // by the script's expect-text.
        Assert.True(InkPixels(stylist, rects[UiNames.StylistMenuPartyName]!.Value) > 50, "the party's name is written");
        // More than three different colours are asked for, so an empty or evenly filled rectangle
        // does not pass as an icon.
        Assert.True(Distinct(stylist, rects[UiNames.StylistMenuStyle + "Icon"]!.Value) > 3, "no style icon");

        var outfit = PngImage.Read(Shot(size, "outfit"));
        var outfitRects = ShotElements.Rects(Shot(size, "outfit"));
        AssertMostly(outfit, Inner(outfitRects[UiNames.PartyCustomizationContinue]!.Value), UiTheme.Positive, 0.4, "the attend button of the outfit");
        AssertMostly(outfit, Inner(outfitRects[Outfit + UiNames.StyleButtonSuffix]!.Value), UiTheme.Accent, 0.4, "the style panel's button");
        Assert.True(InkPixels(outfit, outfitRects[UiNames.PartyCustomizationRequiredStyle]!.Value) > 30, "the dress code is written");

        var look = PngImage.Read(Shot(size, "look"));
        var lookRects = ShotElements.Rects(Shot(size, "look"));
        AssertMostly(look, lookRects[Look + ".Body"]!.Value, UiTheme.Paper, 0.3, "the look popup's panel");
        AssertMostly(look, lookRects[Look + ".Style.CASUAL"]!.Value, UiTheme.PaperShade, 0.3, "a style row");
        // A pixel counts as writing when red and green are both below 140; blue is left free, so
        // bluish text counts as well.
        Assert.True(Count(look, lookRects[UiNames.CurrentLookOpinion]!.Value, p => p.R < 140 && p.G < 140) > 50, "the stylist's opinion is written");

        var ended = PngImage.Read(Shot(size, "ended"));
        var endedRects = ShotElements.Rects(Shot(size, "ended"));
        AssertMostly(ended, Inner(endedRects[UiNames.PartyEndedContinue]!.Value), UiTheme.Positive, 0.4, "the continue button");
        Assert.True(InkPixels(ended, endedRects[UiNames.PartyEndedMatch]!.Value) > 30, "the match is written");
        // Above the card the catwalk plays: the stage's colours, not the menus' paper.
        var body = endedRects[Ended + ".Body"]!.Value;
        // The full width from the top down to 20 pixels above the card, but at least 10 high: a
        // card at Y 300 gives a height of 280, one at Y 15 gives 10.
        var stage = (0f, 0f, (float)ended.Width, Math.Max(10f, body.Y - 20f));
        // Either of the two stage colours counts. At a width of 540, 2000 pixels are less than
        // four full rows, so the figures on the stage may cover most of it.
        Assert.True(Count(ended, stage, p => Near(p, new Color(0.16f, 0.12f, 0.26f)) || Near(p, new Color(0.3f, 0.24f, 0.46f))) > 2000, "no catwalk stage");
    }

    /// <summary>
    /// Hides the statically imported method of the same name, so unqualified calls in this class
    /// get the tolerance of 12 on the 0 to 255 scale.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) p, Color c) => ShotRegions.Near(p, c, 12);

    /// <summary>
    /// The call has to name ShotRegions, because inside this class the bare name finds this method
    /// first.
    /// </summary>
    private static void AssertMostly(PngImage image, (float X, float Y, float W, float H) r, Color colour, double share, string what) =>
        ShotRegions.AssertMostly(image, r, colour, share, what, 12);
}
