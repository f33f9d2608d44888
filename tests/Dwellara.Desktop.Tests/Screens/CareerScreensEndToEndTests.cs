using System;
using System.IO;
using System.Linq;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Time;
using Dwellara.Game.Careers;
using Dwellara.Game.Status;
using Dwellara.Screens.Career;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Xunit;

namespace Dwellara.Desktop.Tests.Screens;

/// <summary>The real game headless in this process on the manual clock, its career screens driven by their named elements.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class CareerScreensEndToEndTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-career-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _console = new();

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private DesktopComposition Start()
    {
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        var composition = DesktopComposition.Create(options, _console, clock: new ManualClock());
        composition.Start();
        ScreenState.Of(composition.Engine).SetSize(1080, 1920);
        return composition;
    }

    // The first look comes first; the selector then answers the new character's wait for a career.
    [Fact]
    public void AFreshCharacter_PicksItsAreaOnTheSelector_AndReachesTheMainScreenWithTheAreasHouse()
    {
        using var composition = Start();
        HeadlessGame.PassFirstLook(composition, _console);
        HeadlessGame.StepUntil(composition, () => CareerSave.Selector() is { IsVisible: true, IsTransitioning: false }, () => "no selector:\n" + _console);
        var selector = CareerSave.Selector()!;
        Assert.Equal(new[] { "KITCHEN", "OFFICE", "STUDIO" }, selector.Buttons.Select(b => b.AreaId));

        InProcessScript.Run(composition, new[]
        {
            "wait-interactable " + UiNames.CareerSelectorArea("STUDIO") + " 600",
            "tap " + UiNames.CareerSelectorArea("STUDIO"),
            "wait 1.5",
            "expect-text " + UiNames.CareerSelectorPanelTitle + " Fashion",
            "wait-interactable " + UiNames.CareerSelectorCancel + " 600",
            "tap " + UiNames.CareerSelectorCancel,
            "wait-interactable " + UiNames.CareerSelectorArea("OFFICE") + " 600",
            "tap " + UiNames.CareerSelectorArea("OFFICE"),
            "wait 1.5",
            "expect-text " + UiNames.CareerSelectorPanelTitle + " Business",
            "wait-interactable " + UiNames.CareerSelectorAccept + " 600",
            "tap " + UiNames.CareerSelectorAccept,
            "wait 1",
        });

        var hub = CareerSave.Hub()!;
        Assert.True(hub.IsCareerInitialized);
        Assert.Equal("OFFICE", HeadlessGame.Resolve<CareerSystem>().AreaId);
        Assert.False(selector.IsVisible);
        var ui = HeadlessGame.Resolve<DwellaraUISystem>();
        HeadlessGame.StepUntil(composition, () => ui.IsOnMainMenu, () => "not on the main screen:\n" + _console);
        Assert.Equal("OFFICE_HOUSE_0", HeadlessGame.Resolve<Dwellara.Home.Houses.HouseSystem>().GetCurrentHouse()?.Id);
    }

    // The grandma's lines after the choice and the first visit's greeting: each tapped through until none comes for a while.
    private static void AnswerDialogs(DesktopComposition composition)
    {
        var dialog = HeadlessGame.Resolve<Dwellara.Screens.Dialog.DialogController>();
        for (var quiet = 0; quiet < 90;)
        {
            if (dialog.IsVisible && !dialog.IsChangingVisibility)
            {
                dialog._backgroundButton!.onClick.Invoke();
                InProcessScript.Run(composition, new[] { "wait 0.3" });
                quiet = 0;
                continue;
            }
            HeadlessGame.Step(composition);
            quiet++;
        }
    }

    [Fact]
    public void FromACareerSave_TheCareerButtonOpensTheMenu_ASkillIsBought_AndThePromotionShowsTheNewJobInItsUniform()
    {
        using var composition = HeadlessGame.StartWithCareer(_data, _console, "KITCHEN", new ManualClock());
        // A phone held upright, as the game is laid out for.
        ScreenState.Of(composition.Engine).SetSize(1080, 1920);
        var ui = HeadlessGame.Resolve<DwellaraUISystem>();
        HeadlessGame.StepUntil(composition, () => ui.IsOnMainMenu && !ui.MainMenu!.IsTransitioning, () => "not on the main screen:\n" + _console);
        AnswerDialogs(composition);
        var career = HeadlessGame.Resolve<CareerSystem>();
        var status = HeadlessGame.Resolve<StatusSystem>();
        // The first promotion asks for status level 2: the house is furnished that far.
        status.AddStatusPoints("KITCHEN", 100000);

        InProcessScript.Run(composition, new[]
        {
            "tap " + UiNames.MainMenuCareer,
            "wait-interactable " + UiNames.CareerMenuFirstSkillBuy + " 600",
            "tap " + UiNames.CareerMenuFirstSkillBuy,
            "wait 0.5",
            "expect-text " + UiNames.CareerMenuSkill("KITCHEN_SK_0_0") + ".Level 1/5",
            "tap " + UiNames.CareerMenuFirstSkillBuy,
            "wait 0.5",
            "tap " + UiNames.CareerMenuSkillBuy("KITCHEN_SK_0_1"),
            "wait-interactable " + UiNames.CareerMenuPromote + " 120",
        });
        Assert.Equal(2, career.GetResearch("KITCHEN_SK_0_0")!.Level);
        Assert.Equal(1, career.GetResearch("KITCHEN_SK_0_1")!.Level);

        // The promote button may sit below the fold of the page: the player scrolls to it; here it is pressed where it is.
        var promote = GameObject.Find(UiNames.CareerMenuPromote)!.GetComponent<Dwellara.UI.Framework.DwellaraButtonBase>()!;
        promote.onClick.Invoke();
        InProcessScript.Run(composition, new[] { "wait-interactable " + NewJobPopup.OkName + " 600", "expect-text " + NewJobPopup.JobName + " Line cook" });

        Assert.Equal(1, career.CurrentTierIndex);
        var render = (NewJobRenderController)ui._newJobPopup!._render!;
        Assert.True(render.IsShown);
        Assert.Equal(1, render.Builds);
        Assert.NotEmpty(render.WornUniform);
        Assert.Equal(NewJobRenderController.FieldOfView, render.RenderCamera!.fieldOfView, 3);

        InProcessScript.Run(composition, new[] { "tap " + NewJobPopup.OkName, "wait 1", "wait-interactable " + UiNames.CareerMenuClose + " 300" });
        Assert.False(render.IsShown);
        var menu = (CareerMenu)ui._careerMenu!;
        Assert.Contains("KITCHEN_SK_1_0", menu.PageOrder());
        Assert.Contains("SEPARATOR_0", menu.PageOrder());
    }
}
