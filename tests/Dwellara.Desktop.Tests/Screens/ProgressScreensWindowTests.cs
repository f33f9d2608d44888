using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Dwellara.Data.Save;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Injection;
using Dwellara.Game.Careers;
using Dwellara.Game.Save;
using Dwellara.Screens.CharacterSelection;
using Dwellara.Screens.DailyPrizes;
using Dwellara.Screens.Quests;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Desktop.Tests.Screens;

/// <summary>
/// The real game in the window, driven with the mouse from a promoted character with a second one in the family: the
/// quests popup from the Quests button, the daily prizes from the slide on the right, and the family carousel.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class ProgressScreensWindowTests : WindowRunFolder
{
    public ProgressScreensWindowTests() : base("progress")
    {
    }

    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    /// <summary>A kitchen character promoted once, and an office character beside it.</summary>
    private void MakeFamily() => CareerSave.Make(Data, "KITCHEN", container =>
    {
        var slots = container.Resolve<SlotSystem>();
        var slot = slots.SlotPersistentModel!;
        slot.career!.currentTierIndex = 1;
        container.Resolve<CareerSystem>().Load();
        var second = slots.CreateNewSlot("slot_1");
        second.career = new CareerPersistentModel { areaId = "OFFICE" };
        second.customization!.skinColorIndex = 2;
        second.simulatorModel = new SummaryPersistentModel { areaId = "OFFICE", jobId = "OFFICE_INTERN", jobSalary = 40, jobProductionWithNoVideo = 0.5, statusLevel = 3 };
        second.timestamp = container.Resolve<ISaveTimeReader>().GetCurrentTimestamp() - 5400;
        slots.GeneralPersistentModel!.slots!["slot_1"] = second;
        return 0;
    });

    private void RunScript(string name, string size, IEnumerable<string> lines)
    {
        var script = Path.Combine(_folder, name + ".script");
        File.WriteAllLines(script, lines);
        var result = DesktopProcess.Run(new[] { "--dev", "--script", script, "--data", Data, "--culture", "en-US", "--size", size }, Timeout);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
    }

    private IEnumerable<string> Tour(string suffix) => new[]
    {
        "timescale 1",
        "wait-exists MainMenu.Quests 3000",
        "wait 1",
        "tap MainMenu.Quests",
        "wait-interactable QuestsPopup.Close 300",
        "wait 0.8",
        $"screenshot {Shot("quests" + suffix)} QuestsPopup.Body QuestsPopup.Card0 QuestsPopup.Card2 QuestsPopup.Card2.Claim QuestsPopup.Card2.RewardIcon",
        "tap QuestsPopup.Close",
        "wait 0.8",
        "wait-interactable MainMenu.DailyPrizesCta.Button 600",
        "tap MainMenu.DailyPrizesCta.Button",
        "wait-exists DailyPrizesPopup.Claim 300",
        "wait 1.5",
        $"screenshot {Shot("daily" + suffix)} DailyPrizesPopup.Body DailyPrizesPopup.Day1 DailyPrizesPopup.Day2 DailyPrizesPopup.Day7 DailyPrizesPopup.Day1.Icon DailyPrizesPopup.Claim",
        "key Escape",
        "wait 0.8",
    };

    private IEnumerable<string> Family(string suffix) => new[]
    {
        "wait-exists MainMenu.Characters 3000",
        "wait 1",
        "tap MainMenu.Characters",
        "wait-interactable CharacterSelectionMenu.Right 300",
        "wait 1.2",
        $"screenshot {Shot("family" + suffix)} CharacterSelectionMenu.Carousel CharacterSelectionMenu.Info CharacterSelectionMenu.Left CharacterSelectionMenu.Continue",
        "tap CharacterSelectionMenu.Right",
        "wait 1.2",
        $"screenshot {Shot("family-second" + suffix)} CharacterSelectionMenu.Carousel CharacterSelectionMenu.Info CharacterSelectionMenu.Select",
    };

    [WindowFact]
    public void TheQuestsDailyPrizesAndFamilyScreens_OpenFromTheMainScreen_InPortraitAndLandscape()
    {
        Directory.CreateDirectory(_folder);
        Directory.CreateDirectory(ShotFolder);
        MakeFamily();
        // In a landscape window a lifted main screen puts the right edge's buttons under the header: no banner here.
        DesktopProcess.WithoutBanner(Data);

        foreach (var (suffix, size) in new[] { ("", "540x960"), ("-landscape", "1280x720") })
        {
            // In a landscape window the main screen's offer column lies over the Family button, so the family is seen in portrait.
            var landscape = suffix.Length > 0;
            RunScript("tour" + suffix, size, landscape ? Tour(suffix) : Tour(suffix).Concat(Family(suffix).Skip(2)));

            var quests = ShotElements.Rects(Shot("quests" + suffix));
            var questsImage = PngImage.Read(Shot("quests" + suffix));
            var body = quests["QuestsPopup.Body"]!.Value;
            ShotElements.AssertNear(questsImage[(int)(body.X + 20), (int)(body.Y + body.H / 2)], UiTheme.Paper, "quests body" + suffix);
            // The front card in white, the back card in its own tint peeking out above it, and a gem on the reward.
            var front = quests["QuestsPopup.Card2"]!.Value;
            ShotElements.AssertNear(questsImage[(int)(front.X + 12), (int)(front.Y + front.H / 2)], QuestsPopup.CardColors[2], "front card" + suffix, 12);
            Assert.True(ShotElements.Pixels(questsImage, quests["QuestsPopup.Card0"]!.Value, QuestsPopup.CardColors[0], 12) > 200, "the back card shows" + suffix);
            Assert.True(ShotElements.Pixels(questsImage, quests["QuestsPopup.Card2.RewardIcon"]!.Value, Dwellara.Engine.Assets.GeneratedIcon.GemColor, 60) > 30,
                "the gem icon" + suffix);

            var daily = ShotElements.Rects(Shot("daily" + suffix));
            var dailyImage = PngImage.Read(Shot("daily" + suffix));
            // Today's day in its current colour, the others in the default one; the first day's prize icon is drawn.
            Assert.True(ShotElements.Pixels(dailyImage, daily["DailyPrizesPopup.Day1"]!.Value, DailyPrizeWidget.BackgroundCurrentColor, 12) > 300, "day 1 is today" + suffix);
            // The prize's painted picture stands on the card, where a letter tile once filled the whole icon.
            var icon = daily["DailyPrizesPopup.Day1.Icon"]!.Value;
            Assert.True(ShotElements.Pixels(dailyImage, icon, DailyPrizeWidget.BackgroundCurrentColor, 12) > icon.W * icon.H / 8,
                "day 1's prize is a painted picture" + suffix);
            Assert.True(ShotElements.Pixels(dailyImage, daily["DailyPrizesPopup.Day7"]!.Value, DailyPrizeWidget.BackgroundDefaultColor, 12) > 300, "day 7 waits" + suffix);
            Assert.NotNull(daily["DailyPrizesPopup.Claim"]);
            if (landscape)
                continue;

            var family = ShotElements.Rects(Shot("family" + suffix));
            var familyImage = PngImage.Read(Shot("family" + suffix));
            var view = family["CharacterSelectionMenu.Carousel"]!.Value;
            // The stage fills the carousel's view and the characters stand on it, the new-character place in grey among them.
            var stage = ShotElements.Pixels(familyImage, view, CharacterCarouselController.BackdropColor, 6);
            var grey = ShotElements.Pixels(familyImage, view, CharacterCarouselController.PlaceholderColor, 10);
            var area = view.W * view.H;
            Assert.True(stage > area * 0.5f && stage < area * 0.97f, $"stage {stage} of {area}" + suffix);
            Assert.True(grey > 50, "the new-character place" + suffix);
            Assert.NotNull(family["CharacterSelectionMenu.Continue"]);
            var second = ShotElements.Rects(Shot("family-second" + suffix));
            Assert.NotNull(second["CharacterSelectionMenu.Select"]);
        }
    }
}
