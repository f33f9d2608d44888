/*
 * Checks the popups around the game's frame in two runs that share one data folder. MakeSave first
 * plays without a window to leave a save with a career ready for promotion, and returns the status
 * level and whether the promotion is possible. The windowed run then loads that save and follows a
 * script through the character's stats, the help popup and the promotion, taking a shot at each.
 * After it exits, the shots are read for element places and pixel colours. The order matters: the
 * script's expected texts are built from what MakeSave returned.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Dwellara.Data.Currency;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Injection;
using Dwellara.Game.Careers;
using Dwellara.Game.Status;
using Dwellara.Screens.Settings;
using Dwellara.UI;
using Dwellara.UI.Development;
using Dwellara.UI.Frame;
using Dwellara.UI.Look;
using Xunit;
using static Dwellara.Desktop.Tests.Support.ShotElements;

namespace Dwellara.Desktop.Tests.Window;

/// <summary>
/// The real game in the window, from a save whose character has a career: the header's status opens the character's
/// stats, the settings' help button the support popup, and a promotion the new-job popup, each checked by pixels.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class FramePopupsWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    /// <summary>
    /// Holds the save, the script and the shots of one test instance; the random part keeps runs
    /// apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dwellara-popups-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Both runs must be given this same path, or the window would start without the prepared
    /// career.
    /// </summary>
    private string Data => Path.Combine(_folder, "data");

    private string Shot(string name) => Path.Combine(_folder, "shots", name + ".png");

    /// <summary>A first run without a window: an office career, money, and the skill upgrades the next job asks; the save keeps them.</summary>
    private (int Status, bool CanPromote) MakeSave() =>
        CareerSave.Make(Data, "OFFICE", container =>
        {
            // The money is in place before the upgrades are asked for below.
            container.Resolve<ICurrencyController>().SetMoney(250_000_000);
            var career = container.Resolve<CareerSystem>();
            foreach (var skill in new[] { "OFFICE_SK_0_0", "OFFICE_SK_0_1", "OFFICE_SK_0_2" })
                career.LevelUpResearch(skill);
            // Read after the upgrades, so both values describe the character as the window will
            // find it.
            return (container.Resolve<StatusSystem>().GetStatusLevel(), career.CanUnlockNextTier());
        });

    [WindowFact]
    public void TheFramesPopups_OpenFromTheHeaderTheSettingsAndAPromotion_OverTheGame()
    {
        // Has to come before the script is written: nothing in this method creates the folder,
        // which comes into being with the save inside it.
        var (status, canPromote) = MakeSave();
        var script = Path.Combine(_folder, "popups.script");
        // Each popup is awaited by its close or OK button becoming interactable before its shot,
        // and is closed again before the next is opened. The short waits after closing let the
        // screen settle. The status is formatted without culture so that it matches the header's
        // plain digits.
        var lines = new List<string>
        {
            "wait-interactable " + UiNames.HeaderStatus + " 3000",
            "wait 0.5",
            "expect-text " + UiNames.HeaderStatusLabel + " " + status.ToString(CultureInfo.InvariantCulture),
            "# The status in the header opens the character's stats over the game.",
            "tap " + UiNames.HeaderStatus,
            "wait-interactable " + CharacterStatsPopup.CloseName + " 120",
            "expect-text " + CharacterStatsPopup.LevelName + " " + status.ToString(CultureInfo.InvariantCulture),
            "expect-text " + CharacterStatsPopup.CareerStatusBonusTextName + " Business status bonus",
            $"screenshot {Shot("stats")} {CharacterStatsPopup.ObjectName}.Body {CharacterStatsPopup.ObjectName}.Badge {CharacterStatsPopup.LevelName} {CharacterStatsPopup.ProgressBarName} {CharacterStatsPopup.IncomeBonusName} {UiNames.HeaderMoney}",
            "key Escape",
            "wait 0.5",
            "# The settings' help button opens the support popup over the settings.",
            "tap MainMenu.Settings",
            "wait-interactable " + SettingsMenu.ObjectName + ".Faq 120",
            "tap " + SettingsMenu.ObjectName + ".Faq",
            "wait-interactable " + FAQPopup.CloseName + " 120",
            $"screenshot {Shot("faq")} {FAQPopup.ObjectName}.Body {FAQPopup.SupportName} {FAQPopup.CloseName} {FAQPopup.TitleName}",
            "tap " + FAQPopup.CloseName,
            "wait 0.5",
            "key Escape",
            "wait 0.6",
            "# A promotion asked for from the development menu opens the new-job popup.",
            "key F1",
            "wait-interactable " + DevelopmentMenu.PromoteName + " 120",
            "tap " + DevelopmentMenu.PromoteName,
            "wait-interactable " + NewJobPopup.OkName + " 180",
            "wait 0.3",
            "expect-text " + NewJobPopup.JobName + " Clerk",
            $"screenshot {Shot("job")} {NewJobPopup.BodyName} {NewJobPopup.JobName} {NewJobPopup.NewSalaryName} {NewJobPopup.OkName}",
            "tap " + NewJobPopup.OkName,
            "wait 0.6",
            $"screenshot {Shot("after")} {NewJobPopup.BodyName} {UiNames.DevelopmentMenuPanel}",
        };
        File.WriteAllLines(script, lines);
        // Checked before the window starts, so a save that falls short of the promotion is
        // reported as that, with its status, and not as a popup that never came.
        Assert.True(canPromote, $"the save should meet the next job's terms (status {status})");

        var result = DesktopProcess.Run(new[] { "--dev", "--script", script, "--data", Data, "--culture", "en-US" }, Timeout);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");

        // The stats: the paper body over the shaded game, the level in its accent badge, the header darkened under the shade.
        var stats = Rects(Shot("stats"));
        // Points below are offsets from an element's own recorded rectangle, so they follow the
        // layout if the popup moves.
        var statsImage = PngImage.Read(Shot("stats"));
        var body = stats[CharacterStatsPopup.ObjectName + ".Body"]!.Value;
        var badge = stats[CharacterStatsPopup.ObjectName + ".Badge"]!.Value;
        // Near the top edge at mid width, where the body should show bare paper.
        AssertNear(statsImage[(int)(body.X + body.W / 2), (int)(body.Y + 20)], UiTheme.Paper, "stats body");
        // 14 pixels in from the left edge, clear of the level number whose pixels are counted
        // next.
        AssertNear(statsImage[(int)(badge.X + 14), (int)(badge.Y + badge.H / 2)], UiTheme.Accent, "level badge");
        Assert.True(Pixels(statsImage, stats[CharacterStatsPopup.LevelName]!.Value, UiTheme.OnAccent) > 20, "the level is written in the badge");
        Assert.True(Pixels(statsImage, stats[CharacterStatsPopup.IncomeBonusName]!.Value, UiTheme.Ink) > 20, "the income bonus is written");
        var bar = stats[CharacterStatsPopup.ProgressBarName]!.Value;
        // Ten pixels before the right end: a bar at X 100 with W 200 is read at 290. The save's
        // progress must therefore stop short of the end, or the fill colour would be found here.
        AssertNear(statsImage[(int)(bar.X + bar.W - 10), (int)(bar.Y + bar.H / 2)], UiTheme.PaperShade, "the bar's empty end");
        var money = stats[UiNames.HeaderMoney]!.Value;
        // A loose bound on the red channel alone: the header's light box has to be clearly
        // darkened, by whatever amount the shade gives.
        Assert.True(statsImage[(int)(money.X + money.W - 12), (int)(money.Y + 8)].R < 200, "the shade covers the header");

        // The help popup: its body, the secondary support button and the accent close button.
        var faq = Rects(Shot("faq"));
        var faqImage = PngImage.Read(Shot("faq"));
        var support = faq[FAQPopup.SupportName]!.Value;
        var close = faq[FAQPopup.CloseName]!.Value;
        // The support button's bottom edge may touch the close button's top edge but not pass it,
        // so the two cannot overlap.
        Assert.True(support.Y + support.H <= close.Y, $"support {support} above close {close}");
        // Read near the left edge, away from the caption. The different fill colours tell the two
        // buttons apart.
        AssertNear(faqImage[(int)(support.X + 14), (int)(support.Y + support.H / 2)], UiTheme.Secondary, "support button");
        AssertNear(faqImage[(int)(close.X + 14), (int)(close.Y + close.H / 2)], UiTheme.Accent, "close button");
        Assert.True(Pixels(faqImage, faq[FAQPopup.TitleName]!.Value, UiTheme.Ink) > 40, "the title is written");

        // The promotion: a paper card over its own background, the new pay in green, the close button in accent.
        var job = Rects(Shot("job"));
        var jobImage = PngImage.Read(Shot("job"));
        var card = job[NewJobPopup.BodyName]!.Value;
        AssertNear(jobImage[(int)(card.X + card.W / 2), (int)(card.Y + 20)], UiTheme.Paper, "promotion card");
        // Counting the positive colour inside the salary's own rectangle checks the text's colour
        // as well as its presence.
        Assert.True(Pixels(jobImage, job[NewJobPopup.NewSalaryName]!.Value, UiTheme.Positive) > 20, "the new pay is written in green");
        var ok = job[NewJobPopup.OkName]!.Value;
        AssertNear(jobImage[(int)(ok.X + 14), (int)(ok.Y + ok.H / 2)], UiTheme.Accent, "the close button");
        // Its background hides the world: the top-left corner, far from the card, is the background's own shade.
        AssertNear(jobImage[8, (int)(card.Y / 2)], UiTheme.PaperShade, "the promotion's own background", 40);
        var after = Rects(Shot("after"));
        // The name was asked for in this shot, so null means the popup is gone; a name not asked
        // for would not give null here.
        Assert.Null(after[NewJobPopup.BodyName]);
        // The promotion was started from the development menu, and closing the popup must leave
        // that menu open.
        Assert.NotNull(after[UiNames.DevelopmentMenuPanel]);
    }
}
