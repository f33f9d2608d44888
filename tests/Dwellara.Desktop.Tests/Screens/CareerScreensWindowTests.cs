using System.IO;
using System.Linq;
using System;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Mathematics;
using Dwellara.Game.Status;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Desktop.Tests.Screens;

/// <summary>The career screens in the real game's window, upright and sideways: the selector, the menu after a purchase, the new job.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class CareerScreensWindowTests : WindowRunFolder
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    public CareerScreensWindowTests() : base("career-screens")
    {
    }

    private (int Exit, string Output) Run(string name, string size, params string[] lines)
    {
        Directory.CreateDirectory(ShotFolder);
        Directory.CreateDirectory(_folder);
        var script = Path.Combine(_folder, name + ".script");
        File.WriteAllLines(script, lines);
        var result = DesktopProcess.Run(new[] { "--dev", "--script", script, "--size", size, "--data", Data, "--culture", "en-US" }, Timeout);
        return (result.ExitCode, result.Output + "\n" + result.Errors);
    }

    private static (float X, float Y, float W, float H) Rect(string shot, string name) =>
        ShotElements.Rects(shot)[name] ?? throw new Xunit.Sdk.XunitException(name + " is not on the screenshot " + shot);

    [WindowTheory]
    [InlineData("540x960")]
    [InlineData("1280x720")]
    public void TheSelector_ShowsEachAreasCard_AndTheChosenAreasPanelWithAcceptAndBack(string size)
    {
        var grid = Shot("selector-grid-" + size);
        var panel = Shot("selector-panel-" + size);

        var (exit, output) = Run("selector", size, FirstLookScript.Steps.Concat(new[]
        {
            "wait-interactable " + UiNames.CareerSelectorArea("KITCHEN") + " 3000",
            "wait 1",
            $"screenshot {grid} {UiNames.CareerSelectorArea("KITCHEN")} {UiNames.CareerSelectorArea("OFFICE")} {UiNames.CareerSelectorArea("STUDIO")}",
            "tap " + UiNames.CareerSelectorArea("OFFICE"),
            "wait-interactable " + UiNames.CareerSelectorAccept + " 600",
            "wait 1",
            $"screenshot {panel} {UiNames.CareerSelectorPanel} {UiNames.CareerSelectorAccept} {UiNames.CareerSelectorCancel}",
            "tap " + UiNames.CareerSelectorAccept,
        }).ToArray());

        Assert.True(exit == 0, $"exit {exit}\n{output}");
        var gridImage = PngImage.Read(grid);
        foreach (var area in new[] { "KITCHEN", "OFFICE", "STUDIO" })
        {
            var card = Rect(grid, UiNames.CareerSelectorArea(area));
            Assert.True(ShotElements.Pixels(gridImage, card, UiTheme.Paper) > card.W * card.H / 4, area + "'s card is drawn on paper");
            // Big enough to read in either window: a landscape one shrank it once to a fifth of the window's height.
            Assert.True(card.H >= 120, $"{area}'s card is {card.H} pixels tall in {size}");
        }
        var panelImage = PngImage.Read(panel);
        var box = Rect(panel, UiNames.CareerSelectorPanel);
        Assert.True(ShotElements.Pixels(panelImage, box, UiTheme.Paper) > box.W * box.H / 4, "the panel is drawn on paper");
        var accept = Rect(panel, UiNames.CareerSelectorAccept);
        Assert.True(ShotElements.Pixels(panelImage, accept, UiTheme.Positive) > accept.W * accept.H / 3, "accept is green");
        var back = Rect(panel, UiNames.CareerSelectorCancel);
        Assert.True(ShotElements.Pixels(panelImage, back, UiTheme.InkSoft) > back.W * back.H / 3, "back is grey");
    }

    [WindowTheory]
    [InlineData("540x960")]
    [InlineData("1280x720")]
    public void TheCareerMenu_AfterASkillIsBought_AndThePromotion_ShowTheirCards_AndTheNewJobsPicture(string size)
    {
        CareerSave.Make(Data, "KITCHEN", scene =>
        {
            scene.Resolve<StatusSystem>().AddStatusPoints("KITCHEN", 100000);
            return 0;
        });
        var menu = Shot("career-menu-" + size);
        var job = Shot("new-job-" + size);
        var skill = UiNames.CareerMenuSkill("KITCHEN_SK_0_0");

        var (exit, output) = Run("menu", size,
            "wait-interactable " + UiNames.MainMenuCareer + " 3000",
            "tap " + UiNames.MainMenuCareer,
            "wait-interactable " + UiNames.CareerMenuFirstSkillBuy + " 600",
            "tap " + UiNames.CareerMenuFirstSkillBuy,
            "wait 0.3",
            "tap " + UiNames.CareerMenuFirstSkillBuy,
            "wait 0.3",
            "tap " + UiNames.CareerMenuSkillBuy("KITCHEN_SK_0_1"),
            "wait 1",
            "expect-text " + skill + ".Level 2/5",
            $"screenshot {menu} {skill} {UiNames.CareerMenuFirstSkillBuy} {UiNames.CareerMenuJob} {UiNames.CareerMenuClose}",
            "wheel -20 " + UiNames.CareerMenuViewport,
            "wait 0.5",
            "wait-interactable " + UiNames.CareerMenuPromote + " 300",
            "tap " + UiNames.CareerMenuPromote,
            "wait-interactable " + NewJobPopup.OkName + " 600",
            "wait 1.5",
            $"screenshot {job} {NewJobPopup.BodyName} {UiNames.NewJobRender} {NewJobPopup.JobName}",
            "expect-text " + NewJobPopup.JobName + " Line cook",
            "tap " + NewJobPopup.OkName);

        Assert.True(exit == 0, $"exit {exit}\n{output}");
        var menuImage = PngImage.Read(menu);
        var card = Rect(menu, skill);
        Assert.True(ShotElements.Pixels(menuImage, card, UiTheme.Paper) > card.W * card.H / 4, "the skill's card is drawn on paper");
        // Its lines readable in either window: a landscape one once drew the card 37 pixels tall.
        Assert.True(card.H >= 55, $"the skill's card is {card.H} pixels tall in {size}");
        var buy = Rect(menu, UiNames.CareerMenuFirstSkillBuy);
        Assert.True(ShotElements.Pixels(menuImage, buy, UiTheme.Positive) > buy.W * buy.H / 4, "the price button is green");
        var close = Rect(menu, UiNames.CareerMenuClose);
        Assert.True(ShotElements.Pixels(menuImage, close, UiTheme.InkSoft) > close.W * close.H / 3, "close is grey");

        var jobImage = PngImage.Read(job);
        var body = Rect(job, NewJobPopup.BodyName);
        Assert.True(ShotElements.Pixels(jobImage, body, UiTheme.Paper) > body.W * body.H / 5, "the popup's body is paper");
        var picture = Rect(job, UiNames.NewJobRender);
        var drawn = picture.W * picture.H - ShotElements.Pixels(jobImage, picture, UiTheme.Paper, 12);
        Assert.True(drawn > picture.W * picture.H / 10, "the picture shows the character, not an empty frame");
    }
}
