/*
 * Plays the example game headless and checks its menus, scene change, installers, level list, city
 * menu, gacha menu and inventory dragging. Each test calls Start first, which composes the game on
 * a manual clock and steps it until gameplay runs and a top menu is ready; the other helpers work
 * on the composition stored there. A test then invokes button events or feeds key and pointer
 * input, and steps frames until the expected state is reached, because transitions and requests
 * end in later frames. Console output is captured and serves both for assertions and as detail in
 * timeout messages.
 */
using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Dwellara.Data.Models;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Input;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Time;
using Dwellara.Engine.UI;
using Dwellara.Template.Editor;
using Dwellara.Template.Examples;
using Xunit;
using GameKernel = Dwellara.Kernel.Tasks.Kernel;

namespace Dwellara.Desktop.Tests;

/// <summary>The template's example game and its sample menus, headless against the embedded server serving the template document.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class ExampleGameTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the GUID gives each test its own
    /// directory and no saved state passes from one to the next.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-example-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Receives what the game prints. InventoryCalls counts service calls in it, so its text adds
    /// up over the whole test.
    /// </summary>
    private readonly StringWriter _console = new();
    /// <summary>
    /// Null until Start has composed the game, which is why Dispose tests for null and the Game
    /// property throws.
    /// </summary>
    private DesktopComposition? _game;

    public void Dispose()
    {
        // The game goes before its directory, since files it still held open could make the delete
        // fail.
        _game?.Dispose();
        // A test that failed early may have no directory yet, and Directory.Delete throws on a
        // missing path.
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private DesktopComposition Game => _game ?? throw new InvalidOperationException("not started");

    /// <summary>
    /// The switches are appended to the common ones and choose what opens: "--example-game" leads
    /// to the navigation menu, "--sample" with a name leads straight to that menu. The returned UI
    /// system is in the scene and its top menu has ended its transition, so a test can assert at
    /// once.
    /// </summary>
    private ExampleUISystem Start(params string[] switches)
    {
        var options = DesktopOptions.Parse(new[] { "--headless", "--dev", "--data", _data, "--culture", "en-US" }.Concat(switches).ToArray());
        // Stored before Game.Start runs, so Dispose still reaches the composition if starting
        // throws.
        _game = DesktopComposition.Create(options, _console, clock: new ManualClock());
        _game.Start();
        // Both patterns are false for null, so the condition can be polled from the first frame,
        // before the scene's objects exist. Once it holds, Ui() has returned an instance, which
        // the return below relies on.
        HeadlessGame.StepUntil(_game, () => EngineObject.FindObjectOfType<ExampleGameplaySystem>() is { IsPlaying: true } && Ui()?.TopMostMenu is { IsTransitioning: false },
            () => "the example did not start:\n" + _console);
        return Ui()!;
    }

    /// <summary>
    /// Searches anew on each call, so a condition polled across a scene change does not keep hold
    /// of the UI system from before it. Gives null while there is none.
    /// </summary>
    private static ExampleUISystem? Ui() => EngineObject.FindObjectOfType<ExampleUISystem>();

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            HeadlessGame.Step(Game);
    }

    /// <summary>
    /// The key goes down now and its release is queued one frame later, so the game gets a frame
    /// with the key held. The three steps cover press and release and leave a frame for the
    /// reaction.
    /// </summary>
    private void Press(KeyCode key)
    {
        var input = WorldFacilities.Of(Game.Engine).Input;
        input.KeyDown(key);
        input.KeyUp(key, afterFrames: 1);
        Step(3);
    }

    /// <summary>
    /// Waits for two things at once: the top menu has ended its transition and no request is in
    /// flight. Waiting for the transition alone could let a test read state that a pending answer
    /// still changes. With no top menu the wait goes on.
    /// </summary>
    private void Settle(ExampleUISystem ui) =>
        HeadlessGame.StepUntil(Game, () => ui.TopMostMenu is { IsTransitioning: false } && HeadlessGame.RequestsInFlight(Game) == 0, () => "the menus did not settle:\n" + _console);

    [Fact]
    public void TheExample_ShowsItsNavigationOverItsMainMenu_TicksOnlyWhilePlaying_AndKeyOneChangesNothingWhileTheMenuIsShown()
    {
        var ui = Start("--example-game");
        var gameplay = EngineObject.FindObjectOfType<ExampleGameplaySystem>()!;
        Assert.True(gameplay.IsInitialized);
        Assert.Same(ui._navigationMenu, ui.TopMostMenu);
        Assert.Same(ui, ui._navigationMenu!.uiSystem);
        Assert.True(ui._exampleMainMenu!.IsVisible);
        // The main menu is visible as well, yet the count is 1: it lies under the navigation menu
        // without being on the stack.
        Assert.Equal(1, ui.StackCount);

        Press(KeyCode.Alpha1);
        Assert.Equal(1, ui.StackCount);
        Assert.Same(ui._navigationMenu, ui.TopMostMenu);

        ui._navigationMenu._levelButton!.onClick.Invoke();
        Settle(ui);
        Assert.Same(ui._levelMenu, ui.TopMostMenu);
        // Paused, the UI is not ticked: Escape closes nothing.
        gameplay.Pause();
        // Press steps its three frames while paused too, so the unchanged top menu shows that
        // running frames alone do not bring Escape to the UI. The press is over by then, and
        // closing the menu after Resume takes a second one.
        Press(KeyCode.Escape);
        Assert.Same(ui._levelMenu, ui.TopMostMenu);
        gameplay.Resume();
        Press(KeyCode.Escape);
        Settle(ui);
        Assert.Same(ui._navigationMenu, ui.TopMostMenu);

        // Its test reminders are handed to the push system.
        Assert.Contains(HeadlessGame.Resolve<Dwellara.Services.Notifications.LocalPushNotificationApi>().Generators, g => g is TestNotificationGenerator);
        // The overlay of the development build is over the example too, with every menu.
        Assert.Equal(new[] { "TestUI", "CoreServer", "InApp", "Player" }, GameEditor.instance!.menuBarMenus.Select(m => m.name));
    }

    [Fact]
    public void TheTemplatesMainAndSettingsMenus_OpenFromTheNavigation_AndBackOrEscapeClosesThem()
    {
        var ui = Start("--example-game");
        var navigation = ui._navigationMenu!;

        navigation._templateMainMenuButton!.onClick.Invoke();
        Settle(ui);
        Assert.Same(ui._templateMainMenu, ui.TopMostMenu);
        // The navigation menu stays on the stack beneath the opened one, so the count goes from 1
        // to 2 and the close brings it back on top.
        Assert.Equal(2, ui.StackCount);
        // The example scene has no ad front: the Video button says so instead of doing nothing.
        ui._templateMainMenu!._videoButton!.onClick.Invoke();
        Assert.Contains("#Video# This scene has no video-ad system: no rewarded video for MAIN_MENU.", _console.ToString());
        Press(KeyCode.Escape);
        Settle(ui);
        Assert.Same(navigation, ui.TopMostMenu);
        // Leaving the stack is not enough: the closed menu must be hidden too.
        Assert.False(ui._templateMainMenu.IsVisible);

        navigation._settingsButton!.onClick.Invoke();
        Settle(ui);
        Assert.Same(ui._settingsMenu, ui.TopMostMenu);
        ui._settingsMenu!.closeButton!.onClick.Invoke();
        Settle(ui);
        Assert.Same(navigation, ui.TopMostMenu);
        Assert.Equal(1, ui.StackCount);
    }

    [Fact]
    public void TheExampleScene_BindsItsColourLibraryAsOneInstance_AndHoldsTheTemplatesSceneBehaviours()
    {
        Start("--example-game");

        var library = HeadlessGame.Resolve<Dwellara.Kernel.Utils.IColorLibrary>();
        // Resolving twice must give the same object; a binding that made a new library per request
        // would fail here.
        Assert.Same(library, HeadlessGame.Resolve<Dwellara.Kernel.Utils.IColorLibrary>());
        Assert.Equal(Dwellara.UI.Look.UiTheme.Accent, library.GetAssociatedColor("accent"));
        // An unknown name falls back to the ink colour instead of throwing or giving null.
        Assert.Equal(Dwellara.UI.Look.UiTheme.Ink, library.GetAssociatedColor("no such colour"));
        Assert.NotNull(EngineObject.FindObjectOfType<GameTemplateMenu>());
        var notifications = EngineObject.FindObjectOfType<UINotificationController>()!;
        // No assertion follows these two calls: an exception from an unknown or an empty event
        // name is what would fail the test.
        notifications.OnGameEvent("anything");
        notifications.OnGameEvent("");
    }

    [Fact]
    public void TheLoadingScreen_CoversASceneChange_AndTellsTheKernelWhenShown_SoTheChangeEnds()
    {
        var ui = Start("--example-game");
        var screen = ui._loadingScreen!;
        Assert.False(screen.IsVisible);
        Assert.False(screen.gameObject.activeSelf);
        var kernel = EngineObject.FindObjectOfType<GameKernel>()!;
        // The screen needs the kernel to report that it is shown, and the level menu needs this
        // same screen to hand on to its cells, so both references are checked before the change is
        // tried.
        Assert.Same(kernel, screen.kernel);
        Assert.Same(screen, ui._levelMenu!.loadingScreen);
        // The bar follows the progress, clamped to 0..1.
        foreach (var (progress, fill) in new[] { (-1f, 0f), (0.4f, 0.4f), (3f, 1f), (float.NaN, 0f) })
        {
            // The property and the right anchor of the bar must both take the clamped value: 3
            // gives 1, -1 gives 0, and NaN gives 0 instead of reaching the layout.
            screen.Progress = progress;
            Assert.Equal((fill, fill), (screen.Progress, screen.barFill!.anchorMax.X));
        }

        screen.Show(false);
        Assert.True(screen.IsVisible);
        Assert.Equal(0f, screen.Progress);
        // The change waits for the screen's fade-in; a screen that never told the kernel would hold it for good.
        kernel.EnterScene(LevelCellView.LevelSceneId, screen);
        // Three conditions make up the end: the kernel names the new scene, its changing flag is
        // down, and a UI system with a top menu exists. The scene id alone could match while the
        // change is still under way.
        HeadlessGame.StepUntil(Game, () => kernel.currentScene?.id == LevelCellView.LevelSceneId && !kernel.changingMainScene && Ui() is { TopMostMenu: not null },
            () => "the change did not end:\n" + _console);
    }

    /// <summary>Template installers the example scene does not install, each with the reason.</summary>
    private static readonly System.Collections.Generic.Dictionary<string, string> TemplateNotInstalled = new()
    {
        ["Dwellara.Template.DIWarehousesInstaller"] =
            "the project context's Dwellara.Data.Registries.DIWarehousesInstaller (installed by the root) binds the same registries and more",
        ["Dwellara.Template.Achievements.DwellaraAchievementSystemInstaller"] =
            "the game scene's achievements with the game's profile ids (the root's game scene installers); the example installs the template's own sample one",
    };

    /// <summary>
    /// Compares two sets of type names: the installers the example scene is composed of and those
    /// found by reflection in the template's assembly. A new template installer fails the test
    /// until it is installed or given an entry with a reason in TemplateNotInstalled.
    /// </summary>
    [Fact]
    public void EveryTemplateInstaller_IsInstalledByTheExampleScene_OrNamedWithItsReason()
    {
        Start("--example-game");
        // Full names are compared, not types, because the exceptions are keyed by name.
        var installed = Dwellara.Root.GameScene.ExampleSceneComposition.Installers(Game.Content!.Path, developmentBuild: true)
            .Select(i => i.GetType().FullName!)
            .ToHashSet();
        // Takes concrete classes in Dwellara.Template or a namespace below it. The dot in the
        // prefix matters: without it a namespace such as Dwellara.TemplateTools would match too.
        var all = typeof(ExampleUISystem).Assembly.GetTypes()
            .Where(t => typeof(Dwellara.Engine.Injection.IInstaller).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false })
            .Where(t => t.Namespace == "Dwellara.Template" || t.Namespace?.StartsWith("Dwellara.Template.", StringComparison.Ordinal) == true)
            .Select(t => t.FullName!)
            .ToHashSet();

        // Sorted so that a failure lists the missing installers in a stable order.
        Assert.Empty(all.Except(installed).Except(TemplateNotInstalled.Keys).OrderBy(n => n, StringComparer.Ordinal));
        // Keeps the exceptions current: an entry fails once its installer is installed after all,
        // or no longer exists under that name.
        Assert.DoesNotContain(TemplateNotInstalled.Keys, n => installed.Contains(n) || !all.Contains(n));
        // What the left-out warehouses installer binds is there in the example scene, from the project context.
        Assert.NotNull(HeadlessGame.Resolve<Dwellara.Data.Registries.IWarehouse<Dwellara.Data.Entities.Character>>());
        Assert.NotNull(HeadlessGame.Resolve<Dwellara.Data.Registries.IWarehouse<Dwellara.Data.Entities.Building>>());
        Assert.NotNull(HeadlessGame.Resolve<Dwellara.Data.Registries.IWarehouse<Dwellara.Data.Entities.Inventory>>());
        Assert.NotNull(HeadlessGame.Resolve<Dwellara.Data.Registries.IWarehouse<Dwellara.Data.Entities.Item>>());
        Assert.NotNull(HeadlessGame.Resolve<Dwellara.Data.Registries.IWarehouse<Dwellara.Data.Entities.Player>>());
        Assert.NotNull(HeadlessGame.Resolve<Dwellara.Data.Registries.IWarehouse<Dwellara.Template.Progress.Progress>>());
    }

    [Fact]
    public void TheLevelList_Has1000Entries_FromLevel0ToLevel999_AndALevelEntersSceneTwo()
    {
        var ui = Start("--sample", "level");
        var menu = ui._levelMenu!;
        Assert.Same(menu, ui.TopMostMenu);
        Assert.Equal(1000, menu.dataList.Count);
        Assert.Equal(("Level 0", "Level 999"), (menu.dataList[0].text, menu.dataList[^1].text));
        var scroller = menu.scroller!;
        // The scroller counts all the entries, while VisibleCells, keyed by cell index, holds just
        // the cells in view.
        Assert.Equal(1000, scroller.NumberOfCells);
        Assert.Equal("Level 0", ((LevelCellView)scroller.VisibleCells[0])._label!.text);
        // Only the cells in view exist; at the end the last one is among them.
        Assert.InRange(scroller.VisibleCells.Count, 5, 40);
        // A position far beyond the end must act as the end itself, so cell 999 appears and cell 0
        // leaves the dictionary.
        scroller.ScrollPosition = float.MaxValue;
        // The furthest scroll is the height of all the cells less the height of the viewport,
        // compared to one decimal place.
        Assert.Equal(1000 * LevelMenu.CellSize - ((RectTransform)scroller.transform).rect.height, scroller.MaxScroll, 1);
        var last = (LevelCellView)scroller.VisibleCells[999];
        Assert.Equal(("Level 999", "Cell 999"), (last._label!.text, last.name));
        Assert.False(scroller.VisibleCells.ContainsKey(0));

        // The cell starts the scene change itself, so it must hold the UI's own loading screen,
        // the one checked for visibility after the click.
        Assert.Same(ui._loadingScreen, last._loadingScreen);
        last.OnCellViewClick();
        Assert.True(ui._loadingScreen!.IsVisible);
        HeadlessGame.StepUntil(Game, () => EngineObject.FindObjectOfType<GameKernel>()?.currentScene?.id == LevelCellView.LevelSceneId && Ui() is { TopMostMenu: not null },
            () => "the level did not enter scene 2:\n" + _console);
    }

    [Fact]
    public void TheCityMenu_PrintsEachCode_AndFinishesAConstructionTheFrameAfterItsTimeIsUp()
    {
        var ui = Start("--sample", "city");
        var menu = ui._cityMenu!;
        Assert.Equal(new[] { "MAIN_BUILDING", "sawmill" }, menu.templateIds);
        Assert.Equal(("", CityBuildingMenu.NoSelection, "gems: 20, gold: 100, wood: 0, time: 0"), (menu.result, menu.stats, menu.resources));

        // Nothing is selected yet, so the build must end in an error text and not in an exception.
        menu.OnBuildButtonClick();
        Assert.Equal("ERROR: " + CityBuildingMenu.NoSelection, menu.result);

        menu.SelectTemplate("MAIN_BUILDING");
        menu.OnCreateButtonClick();
        Assert.Equal("SUCCESS", menu.result);
        Settle(ui);
        // A second main building under the same id is refused with the engine's code, and nothing changes.
        menu.OnCreateButtonClick();
        Assert.Equal("ERROR: " + Dwellara.Shared.Protocol.ErrorCodes.BuildingUsedId, menu.result);
        Assert.Single(menu.buildingsScroller!.VisibleCells);
        var building = EngineObject.FindObjectOfType<CityBuildingMenu>()!.selectedBuilding;
        // Creating a building does not select it. The click on its cell below does, and the stats
        // line then describes it.
        Assert.Null(building);
        var cell = (BuildingCellView)menu.buildingsScroller!.VisibleCells.Values.Single();
        Assert.Equal("Building MAIN_BUILDING", cell._label!.text);
        cell.OnPointerClick(new Dwellara.Engine.UI.Events.PointerEventData(Dwellara.Engine.UI.Events.EventSystem.current!));
        Assert.Equal("MAIN_BUILDING, template: MAIN_BUILDING, level: 0", menu.stats);

        menu.OnBuildButtonClick();
        Assert.Equal("SUCCESS", menu.result);
        // The build takes 50 gold, from 100 to 50, and leaves gems and wood as they were.
        Assert.Equal("gems: 20, gold: 50, wood: 0, time: 0", menu.resources);
        Settle(ui);
        Assert.True(menu.selectedBuilding!.IsBuilding);
        Step();
        // The seconds are matched by pattern, since the exact number depends on how many frames
        // the settling took.
        Assert.Matches("^BUILD TIME LEFT: [0-9]+s, BOOST TIME LEFT: 0s$", menu.timeLeft);
        // Building again while it builds is refused.
        menu.OnBuildButtonClick();
        Assert.StartsWith("ERROR: ", menu.result);

        // The minute runs out in one long frame; the menu finishes the construction in that frame's tick.
        ((ManualClock)Game.Clock).AdvanceFrame(61f);
        Game.Step();
        // The refused build left an ERROR text in result, so SUCCESS here can only come from the
        // finish made in that one frame.
        Assert.Equal("SUCCESS", menu.result);
        Settle(ui);
        Step();
        Assert.False(menu.selectedBuilding!.IsBuilding);
        Assert.Equal("BUILD TIME LEFT: 0s, BOOST TIME LEFT: 0s", menu.timeLeft);
        Assert.DoesNotContain("BUILDING_FINISH_FAILED", _console.ToString());
    }

    [Fact]
    public void TheGachaMenu_MakesAViewPerPrizeKind_AndItsSpinShowsTheServersDraw()
    {
        var ui = Start("--example-game");
        ui._navigationMenu!._gachaButton!.onClick.Invoke();
        Settle(ui);
        var menu = ui._gachaMenu!;
        Assert.Same(menu, ui.TopMostMenu);

        // The prizes are handed over directly, so each kind is covered whatever the server would
        // draw. RESOURCES makes an icon view, CHARACTERS a character view, and ITEMS, SKINS and
        // NONE labelled ones, in the order given.
        menu.AssociatePrizes(new[]
        {
            new GachaPrizesModel("RESOURCES", "gems", 5, true, Array.Empty<string>(), Array.Empty<string>()),
            new GachaPrizesModel("ITEMS", "sword", 1, false, Array.Empty<string>(), Array.Empty<string>()),
            new GachaPrizesModel("SKINS", "red", 1, false, Array.Empty<string>(), Array.Empty<string>()),
            new GachaPrizesModel("NONE", "", 0, false, Array.Empty<string>(), Array.Empty<string>()),
            new GachaPrizesModel("CHARACTERS", "knight", 1, false, Array.Empty<string>(), Array.Empty<string>()),
        });

        var views = menu.views;
        Assert.Equal(new[] { typeof(IconGachaView), typeof(LabelledGachaView), typeof(LabelledGachaView), typeof(LabelledGachaView), typeof(CharacterGachaView) },
            views.Select(v => v.GetType()));
        var icon = (IconGachaView)views[0];
        // The icon name is the resource id with "Icon" added, so "gems" gives "gemsIcon", and the
        // amount 5 becomes the text "5".
        Assert.Equal(("gemsIcon", "5", icon.highlightColor), (icon.icon, icon.valueText!.text, icon.imgHolder!.color));
        // The label joins kind and id, as in "ITEMS sword". With an empty id the kind stands
        // alone, with no trailing space.
        Assert.Equal(new[] { "ITEMS sword", "SKINS red", "NONE" }, views.Skip(1).Take(3).Select(v => ((LabelledGachaView)v).label!.text));
        Assert.Equal(new[] { UiFactoryShapes.Star, UiFactoryShapes.Gem, UiFactoryShapes.Check },
            new[] { Dwellara.Data.Models.GachaType.ITEMS, Dwellara.Data.Models.GachaType.SKINS, Dwellara.Data.Models.GachaType.NONE }.Select(LabelledGachaView.ShapeForType));
        Assert.True(((CharacterGachaView)views[4]).created.IsAlive());

        menu.Spin();
        // An error ends the wait as well, so a failed spin shows its own text in the next
        // assertion instead of running into the timeout.
        HeadlessGame.StepUntil(Game, () => menu.status.StartsWith("Prizes", StringComparison.Ordinal) || menu.status.StartsWith("ERROR", StringComparison.Ordinal),
            () => "no spin outcome:\n" + _console);
        Assert.StartsWith("Prizes: ", menu.status);
        Assert.NotEmpty(menu.views);
        // The drawn prizes must replace the views made by hand above, not add to them.
        Assert.DoesNotContain(menu.views, v => ReferenceEquals(v, icon));

        Press(KeyCode.Escape);
        // Waits for this menu itself to be hidden and at rest, because its views are expected to
        // be gone once it has closed.
        HeadlessGame.StepUntil(Game, () => !menu.IsVisible && !menu.IsTransitioning, () => "the gacha menu did not close:\n" + _console);
        Assert.Same(ui._navigationMenu, ui.TopMostMenu);
        Assert.Empty(menu.views);
    }

    /// <summary>
    /// The total covers the whole run, start-up included, so it means something only against an
    /// earlier reading.
    /// </summary>
    private int InventoryCalls() => CountOf(_console.ToString(), "InventoryService/");

    /// <summary>
    /// Counts matches that do not overlap by searching on from the end of each one: "X" in "aXbX"
    /// is found at 1 and 3, which gives 2. The part must not be empty, or the search would not
    /// advance.
    /// </summary>
    private static int CountOf(string text, string part)
    {
        var count = 0;
        for (var i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal))
            count++;
        return count;
    }

    /// <summary>Presses the mouse at one point, moves it to the other over a few frames and releases it there.</summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        var input = WorldFacilities.Of(Game.Engine).Input;
        input.PointerDown(InputSystem.MousePointerId, from);
        // Each pointer event gets a frame of its own, so the UI sees press, movement and release
        // one after the other.
        Step();
        for (var i = 1; i <= 6; i++)
        {
            // Moves by sixths of the way. At i = 6 the factor is 1, so the pointer already rests
            // on the target when it is released.
            input.PointerMove(InputSystem.MousePointerId, Vector2.Lerp(from, to, i / 6f));
            Step();
        }
        input.PointerUp(InputSystem.MousePointerId, to);
        Step(2);
    }

    /// <summary>
    /// The widget must sit on a RectTransform, or the cast throws.
    /// </summary>
    private static Vector2 At(Behaviour widget) => RectTransformUtility.ScreenCenter((RectTransform)widget.transform);

    [Fact]
    public void InventoryDragAndDrop_PutsBackWhatLandsOnNothingOrItsOwnSlot_AndSendsASwapAndAMoveToTheServer()
    {
        var ui = Start("--sample", "inventory");
        var bag = ui._inventoryMenu!.inventoryWidget!;
        Assert.Equal(6, bag.slotWidgets.Count);
        Assert.Equal(2, ui._inventoryMenu.equipmentWidget!.slotWidgets.Count);
        // Reads the widgets afresh on each call; an empty slot gives null.
        string?[] Slots() => bag.slotWidgets.Select(s => s.itemWidget?.item?.TemplateId).ToArray();
        Assert.Equal(new[] { "ore", "plank", "sword", null, null, null }, Slots());
        var ore = bag.slotWidgets[0].itemWidget!;
        // Start-up may have called the service already, so later counts are measured from here.
        var calls = InventoryCalls();

        // Released over the empty middle of the screen: back in its slot, nothing sent.
        Drag(At(ore), At(ui._inventoryMenu) + new Vector2(0f, -10f));
        // Being back takes three things: the slot reference, the parent transform and a zero
        // offset from the slot.
        Assert.Same(bag.slotWidgets[0], ore.slot);
        Assert.Same(bag.slotWidgets[0].transform, ore.transform.parent);
        Assert.Equal(Vector2.Zero, ((RectTransform)ore.transform).anchoredPosition);
        // Dropped on its own slot: nothing changes and nothing is sent.
        Drag(At(ore), At(bag.slotWidgets[0]) + new Vector2(3f, 3f));
        Assert.Same(ore, bag.slotWidgets[0].itemWidget);
        // Settling first gives a request sent by mistake the time to show up in the count.
        Settle(ui);
        Assert.Equal(calls, InventoryCalls());

        // Onto the plank: the two swap, through the server.
        Drag(At(ore), At(bag.slotWidgets[1]));
        // Checked before settling, so the widgets must have swapped within the drag's own frames.
        // The count after settling then shows exactly one call for the swap.
        Assert.Equal(new[] { "plank", "ore", "sword", null, null, null }, Slots());
        Settle(ui);
        Assert.Equal(calls + 1, InventoryCalls());
        // The sword onto an empty slot: a move, through the server.
        Drag(At(bag.slotWidgets[2].itemWidget!), At(bag.slotWidgets[4]));
        Assert.Equal(new[] { "plank", "ore", null, null, "sword", null }, Slots());
        Settle(ui);
        Assert.Equal(calls + 2, InventoryCalls());
        var inventory = bag.inventory!;
        // The inventory behind the widgets must agree with them slot by slot, empty slots
        // included.
        Assert.Equal(new[] { "plank", "ore", null, null, "sword", null },
            Enumerable.Range(0, 6).Select(i => inventory.GetItemBySlotPosition(i)?.TemplateId).ToArray());
        Assert.DoesNotContain("SyncError", _console.ToString());
    }

    private static class UiFactoryShapes
    {
        public const string Star = Dwellara.UI.Look.UiFactory.StarIcon;
        public const string Gem = Dwellara.UI.Look.UiFactory.GemIcon;
        public const string Check = Dwellara.UI.Look.UiFactory.CheckIcon;
    }
}
