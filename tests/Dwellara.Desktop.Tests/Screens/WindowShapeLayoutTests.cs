/*
 * Plays a saved game headless at several window sizes and measures where its interface and the
 * house land. Each test starts one composition over a fresh save, drives it with short script
 * steps through Run, and calls LayoutProbe after each screen has settled. The probes read whatever
 * is on screen at that moment, so each must follow the steps that open its screen and come before
 * those that close it. Layout faults are gathered in a list and asserted at the end, so one run
 * reports them for all the screens it visited.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Time;
using Dwellara.Root.GameScene;
using Dwellara.Screens.RoomEditor;
using Dwellara.Screens.Settings;
using Dwellara.Screens.Shop;
using Dwellara.Screens.WelcomeBack;
using Dwellara.UI;
using Dwellara.UI.Widgets;
using Xunit;

namespace Dwellara.Desktop.Tests.Screens;

/// <summary>
/// The real game from a played save, headless at the window shapes a desktop gives it (tall and short portrait
/// windows, landscape and full-screen ones): the header, the main screen and the screens it opens fit the window.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class WindowShapeLayoutTests : IDisposable
{
    public static readonly string[] HeaderElements = { UiNames.HeaderMoney, UiNames.HeaderGems, UiNames.HeaderStatus };

    public static readonly string[] BarButtons =
    {
        "MainMenu.Career", "MainMenu.Houses", "MainMenu.Customization", "MainMenu.Characters",
        "MainMenu.RoomEditor", "MainMenu.FurnitureShop", "MainMenu.Quests", "MainMenu.Shop",
    };

    public static readonly string[] TopButtons =
    {
        "MainMenu.Settings", "MainMenu.Social", "MainMenu.VideoPowerUp", "MainMenu.Robot", "MainMenu.Mentor", "MainMenu.NoAds",
    };

    public static readonly string[] Slides = { "MainMenu.DailyPrizesCta", "MainMenu.PartyCta", "MainMenu.VipCta" };

    /// <summary>
    /// Builds a new array on each read, in the order header, top buttons, slides, bar buttons, then
    /// the bar itself. HouseFaults uses only the header and top buttons from these lists, so a name
    /// moved between them also changes what counts as above the house.
    /// </summary>
    public static IReadOnlyList<string> MainScreenElements =>
        HeaderElements.Concat(TopButtons).Concat(Slides).Concat(BarButtons).Append("MainMenu.BottomBar").ToArray();

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// folder and console, and no save carries over from one window size to the next.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-shape-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _console = new();

    /// <summary>
    /// Runs after the test method has returned, when its using declaration has already disposed the
    /// game, so the folder is deleted only once the composition is done with it. Directory.Delete
    /// throws on a missing folder, hence the check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// The save is written with a clock at its default start and the game then runs on a second
    /// clock set ten minutes later. That gap is what brings up the welcome-back screen, which both
    /// tests wait for as their first step.
    /// </summary>
    private DesktopComposition StartAwhileLater()
    {
        CareerSave.Make(_data, clock: new ManualClock());
        // Ten minutes away: the welcome-back screen greets the player.
        return InProcessScript.Start(_data, _console, clock: new ManualClock(ManualClock.DefaultStartUtc + TimeSpan.FromMinutes(10)));
    }

    /// <summary>
    /// Joins the steps into one script and runs it against the already started game, so state
    /// carries over from call to call. A script that does not finish fails the test at once, with
    /// the console output so far, unlike layout faults, which are collected.
    /// </summary>
    private void Run(DesktopComposition game, int width, int height, params string[] steps) =>
        InProcessScript.Run(game, string.Join('\n', steps), width, height).AssertFinished(_console.ToString());

    [Theory]
    [InlineData(540, 1170)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    // A squarer window, a very wide one and a very narrow one.
    [InlineData(800, 1000)]
    [InlineData(2560, 720)]
    [InlineData(300, 1000)]
    public void EveryScreen_FitsTheWindowWhole_AndTheHouseShowsBetweenTheTopButtonsAndTheBar(int width, int height)
    {
        using var game = StartAwhileLater();
        var faults = new List<string>();

        Run(game, width, height, "wait-interactable WelcomeBackMenu.Continue 3000", "wait 1");
        faults.AddRange(LayoutProbe.Faults("welcome back", new[]
        {
            "WelcomeBackMenu.Body", "WelcomeBackMenu.Title", "WelcomeBackMenu.Money", "WelcomeBackMenu.Continue",
            "WelcomeBackMenu.Video", "WelcomeBackMenu.NoAds", "WelcomeBackMenu.Gems",
        }, new[] { "WelcomeBackMenu.Body", "WelcomeBackMenu.Continue" }));

        Run(game, width, height, "tap WelcomeBackMenu.Continue", "wait-interactable MainMenu.FurnitureShop 600", "wait 2");
        // The probed names include the slides and all top buttons, while the second list is
        // narrower: the header, the bar buttons and Settings alone.
        faults.AddRange(LayoutProbe.Faults("main screen", MainScreenElements,
            HeaderElements.Concat(BarButtons).Append("MainMenu.Settings").ToArray()));
        // Measured here because the main screen is open with nothing over it; the next step opens
        // the settings.
        faults.AddRange(HouseFaults());

        Run(game, width, height, "tap MainMenu.Settings", "wait-interactable SettingsMenu.Close 300", "wait 0.5");
        faults.AddRange(LayoutProbe.Faults("settings", new[]
        {
            "SettingsMenu.Body", "SettingsMenu.Title", "SettingsMenu.Music", "SettingsMenu.Sound", "SettingsMenu.Connect",
            "SettingsMenu.Restore", "SettingsMenu.Contact", "SettingsMenu.Close",
        }, new[] { "SettingsMenu.Body", "SettingsMenu.Close" }));
        Run(game, width, height, "tap SettingsMenu.Close", "wait-interactable MainMenu.RoomEditor 300", "wait 0.5");

        Run(game, width, height, "tap MainMenu.RoomEditor", "wait-interactable RoomEditorMenu.Close 600", "wait 1");
        faults.AddRange(LayoutProbe.Faults("room editor", new[]
        {
            RoomEditorMenu.PanelName, "RoomEditorMenu.PreviousRoom", "RoomEditorMenu.NextRoom", "RoomEditorMenu.Room",
        }, new[] { RoomEditorMenu.PanelName, "RoomEditorMenu.Room" }));
        faults.AddRange(LayoutProbe.Faults("room editor panel", new[] { "RoomEditorMenu.Status", "RoomEditorMenu.Filter", "RoomEditorMenu.Close" },
            new[] { "RoomEditorMenu.Close" }));
        Run(game, width, height, "tap RoomEditorMenu.Close", "wait-interactable MainMenu.FurnitureShop 600", "wait 1");

        Run(game, width, height, "tap MainMenu.FurnitureShop", "wait-interactable " + UiNames.DecorationShopTravelBack + " 600", "wait 2.5");
        faults.AddRange(LayoutProbe.Faults("shop street", new[]
        {
            UiNames.DecorationShopBar, UiNames.DecorationShopTravelBack, UiNames.DecorationShopCounterGroup, UiNames.DecorationShopRefresh,
            UiNames.DecorationShopShop,
        }.Concat(HeaderElements).ToArray(), new[] { UiNames.DecorationShopBar, UiNames.DecorationShopTravelBack, UiNames.DecorationShopShop }));
        // Nothing is probed after this step; it proves that the way back from the shop street ends
        // on a usable main screen.
        Run(game, width, height, "tap " + UiNames.DecorationShopTravelBack, "wait-interactable MainMenu.FurnitureShop 900");

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void AResizeAcrossTheTabletRatio_RelaysTheCanvasesInTheRunningGame_AndBack()
    {
        using var game = StartAwhileLater();
        Run(game, 540, 1170, "wait-interactable WelcomeBackMenu.Continue 3000", "tap WelcomeBackMenu.Continue",
            "wait-interactable MainMenu.FurnitureShop 600", "wait 1");
        var root = GameObject.Find(UiNames.UiRoot)!.GetComponent<iPadCanvasScaler>()!;
        var canvas = root.GetComponent<Dwellara.Engine.UI.Canvas>()!;
        Assert.Equal(0f, root.ChosenMatch);
        // At match 0 the scale follows the width: 540 / 1080 = 0.5.
        Assert.Equal(0.5f, canvas.scaleFactor, 4);

        // Each row: the window's new shape, the match the canvases take, and their scale.
        var faults = new List<string>();
        // The rows run in order in the same game. The two landscape shapes take match 1 and scale
        // by height, 720 / 1920 = 0.375 and 1080 / 1920 = 0.5625; the last returns to portrait,
        // where match 0 scales by width again, 360 / 1080 = 0.333.
        foreach (var (width, height, match, scale) in new[] { (1280, 720, 1f, 720f / 1920f), (1920, 1080, 1f, 1080f / 1920f), (360, 640, 0f, 360f / 1080f) })
        {
            // The pause lets the new shape settle before the tap, and opening the settings shows
            // that buttons still respond where the new layout puts them.
            Run(game, width, height, $"resize {width}x{height}", "wait 0.5", "tap MainMenu.Settings", "wait-interactable SettingsMenu.Close 300");
            Assert.Equal(match, root.ChosenMatch);
            Assert.Equal(scale, canvas.scaleFactor, 4);
            faults.AddRange(LayoutProbe.Faults("settings after a resize", new[] { "SettingsMenu.Body", "SettingsMenu.Close" }, new[] { "SettingsMenu.Body" }));
            Run(game, width, height, "tap SettingsMenu.Close", "wait-interactable MainMenu.FurnitureShop 300", "wait 0.5");
            faults.AddRange(LayoutProbe.Faults("main screen after a resize", MainScreenElements, BarButtons));
            faults.AddRange(HouseFaults());
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// The house lies below the header and below every top button above it (one beside it, off to a side of a wide
    /// window, is no matter), above the bar, and inside the window's sides.
    /// </summary>
    private static List<string> HouseFaults()
    {
        var faults = new List<string>();
        var camera = GameObject.Find(GameHubPart.CameraObjectName)!.GetComponent<Camera>()!;
        // Without a house there is nothing to compare, so this is reported as the only fault.
        if (LayoutProbe.House(camera) is not { } house)
            return new List<string> { "no house is shown" };
        // Keeps the shown elements whose horizontal span overlaps the house and takes the lowest
        // bottom edge among them. With a house from 100 to 500, a button from 480 to 560 counts,
        // while one starting at 500 does not. Max throws on an empty sequence of plain numbers, so
        // at least one element has to overlap.
        var above = HeaderElements.Concat(TopButtons).Select(LayoutProbe.Rect)
            .Where(r => r is { } rect && rect.X < house.Right && rect.Right > house.X)
            .Max(r => r!.Value.Bottom);
        var bar = LayoutProbe.Rect("MainMenu.BottomBar")!.Value;
        var where = $"at {Screen.width}x{Screen.height}: house {house}, the buttons above it end at {above:F0}, bar {bar}";
        // Y grows downwards. Half a unit of overlap is allowed at both edges: with the buttons
        // ending at 200, a house starting at 199.6 passes and one at 199.4 is a fault.
        if (house.Y < above - 0.5f || house.Bottom > bar.Y + 0.5f)
            faults.Add("the house is not between the top buttons and the bar " + where);
        if (house.X < 0f || house.Right > Screen.width)
            faults.Add("the house runs off the window's sides " + where);
        return faults;
    }
}
