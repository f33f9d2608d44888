using System;
using System.IO;
using Dwellara.Data.Currency;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Time;
using Dwellara.Screens.Settings;
using Dwellara.Screens.Shop;
using Dwellara.UI;
using Xunit;
using Xunit.Abstractions;

namespace Dwellara.Desktop.Tests.Window;

/// <summary>
/// Window scripts against the real game headless in the test process, on the manual clock: the same named steps as
/// the window runs, on game time and with no display. The pixels stay with the window runs.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class InProcessScriptTests : IDisposable
{
    // Generous beside the tens of milliseconds the scripts take, so that a loaded machine does not fail them.
    private static readonly TimeSpan WallBound = TimeSpan.FromSeconds(5);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-inprocess-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _console = new();
    private readonly ITestOutputHelper _output;

    public InProcessScriptTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void TheDevelopmentMenu_OpensByItsKey_ShowsItsTitle_AndItsCloseButtonClosesIt()
    {
        using var game = InProcessScript.Start(_data, _console, development: true);
        InProcessScript.Run(game, "wait-exists " + UiNames.UISystem + " 3000").AssertFinished(_console.ToString());

        var run = InProcessScript.Run(game, string.Join('\n',
            "wait 1",
            "key F1",
            "wait-interactable " + UiNames.DevelopmentMenuClose + " 120",
            "expect-text " + UiNames.DevelopmentMenuTitle + " " + Dwellara.UI.Development.DevelopmentMenu.TitleText,
            "tap " + UiNames.DevelopmentMenuClose,
            "wait 0.5"));

        run.AssertFinished(_console.ToString());
        Report("development menu", run);
        Assert.Contains("#INPUT# hiding menu DevelopmentMenu", _console.ToString());
        Assert.False(GameObject.Find(UiNames.DevelopmentMenuPanel) is { activeInHierarchy: true }, "the menu's panel is still up");
        // A second of game time and the menu's tweens: about a hundred frames, not real time.
        Assert.InRange(run.Frames, 90, 300);
        Assert.True(run.Wall < WallBound, $"the script took {run.Wall.TotalMilliseconds:F0} ms");
    }

    [Fact]
    public void TheShopStreet_OpensFromTheFurnitureButton_AStandOpensItsPurchase_CloseLeavesIt_AndHomeGoesHome()
    {
        // The save of a played game (a career chosen), loaded by the next start a minute later, as the window run does.
        CareerSave.Make(_data, clock: new ManualClock());
        using var game = InProcessScript.Start(_data, _console,
            clock: new ManualClock(ManualClock.DefaultStartUtc + TimeSpan.FromMinutes(1)));
        InProcessScript.Run(game, string.Join('\n',
            "wait-exists " + UiNames.UISystem + " 3000",
            "wait-interactable MainMenu.FurnitureShop 3000")).AssertFinished(_console.ToString());
        var money = HeadlessGame.Resolve<ICurrencyController>().GetMoney();

        var run = InProcessScript.Run(game, string.Join('\n',
            "wait 1",
            "tap MainMenu.FurnitureShop",
            "wait-interactable " + UiNames.DecorationShopTravelBack + " 600",
            "wait 2.5",
            // The front row's second stand, in window pixels (y down).
            "drag @210,640 0 0 1",
            "wait-interactable " + ConfirmDecorationPopup.CloseName + " 300",
            "tap " + ConfirmDecorationPopup.CloseName,
            "wait 0.5",
            "wait-interactable " + UiNames.DecorationShopTravelBack + " 300",
            "tap " + UiNames.DecorationShopTravelBack,
            "wait 3",
            "wait-interactable MainMenu.FurnitureShop 600"));

        run.AssertFinished(_console.ToString());
        Report("shop street", run);
        Assert.False(GameObject.Find(ConfirmDecorationPopup.CloseName) is { activeInHierarchy: true }, "the purchase is still open");
        Assert.False(GameObject.Find(UiNames.DecorationShopTravelBack) is { activeInHierarchy: true }, "the shop street's menu is still up");
        // Closed, not bought: nothing was paid.
        Assert.True(HeadlessGame.Resolve<ICurrencyController>().GetMoney() >= money, "the closed purchase took money");
        Assert.True(run.Wall < WallBound, $"the script took {run.Wall.TotalMilliseconds:F0} ms");
    }

    [Fact]
    public void ATap_WaitsForItsButtonToComeOutFromUnderTheSplash_AndFailsWithWhatCoversIt_WhenItsFramesRunOut()
    {
        CareerSave.Make(_data, clock: new ManualClock());
        using var game = InProcessScript.Start(_data, _console,
            clock: new ManualClock(ManualClock.DefaultStartUtc + TimeSpan.FromMinutes(1)));

        // The main screen's buttons exist under the splash before they can be pressed.
        var covered = InProcessScript.Run(game, string.Join('\n',
            "wait-exists " + UiNames.MainMenuSettings + " 3000",
            "tap " + UiNames.MainMenuSettings + " 1"));
        var pressed = InProcessScript.Run(game, string.Join('\n',
            "tap " + UiNames.MainMenuSettings,
            "wait-interactable " + SettingsMenu.ObjectName + ".Close 300"));

        Assert.NotNull(covered.Failure);
        Assert.Contains("\"" + UiNames.MainMenuSettings + "\" is covered by", covered.Failure, StringComparison.Ordinal);
        pressed.AssertFinished(_console.ToString());
    }

    [Theory]
    [InlineData("wait-interactable " + UiNames.DevelopmentMenuClose + " 5",
        "#Script# Step failed at line 2: wait-interactable DevelopmentMenu.Close 5: not interactable within 5 frames")]
    [InlineData("tap Nowhere.AtAll", "#Script# Step failed at line 2: tap Nowhere.AtAll: no active element \"Nowhere.AtAll\"")]
    [InlineData("screenshot /tmp/never.png", "#Script# Step failed at line 2: screenshot /tmp/never.png: a screenshot needs the window")]
    public void AFailingStep_EndsTheRun_AndIsReportedWithItsLineAndWhy(string step, string failure)
    {
        using var game = InProcessScript.Start(_data, _console, development: true);

        var run = InProcessScript.Run(game, "wait-exists " + UiNames.UISystem + " 3000\n" + step + "\nwait 1");

        Assert.False(run.Finished);
        Assert.NotNull(run.Failure);
        Assert.StartsWith(failure, run.Failure, StringComparison.Ordinal);
        Assert.Contains(failure, _console.ToString());
    }

    private void Report(string what, ScriptRun run) =>
        _output.WriteLine($"{what}: {run.Frames} frames in {run.Wall.TotalMilliseconds:F0} ms, {run.WaitedForReplies.TotalMilliseconds:F0} ms of it waiting for the server");
}
