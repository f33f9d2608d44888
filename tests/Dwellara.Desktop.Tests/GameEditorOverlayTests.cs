/*
 * Drives the development overlay of the game headless and in process, on a manual clock and a
 * temporary data directory. Each test creates a composition, starts it and steps frames until the
 * static GameEditor.instance exists with its menus, because Start alone does not bring the overlay
 * up. Two tests then work through pointer input; the others open a menu by name, call its methods
 * and step until its status or the account changes. Network replies and input take effect only
 * while frames are stepped, so each action is followed by steps before its result is read.
 */
using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Data.User;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Input;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Scenes;
using Dwellara.Engine.Time;
using Dwellara.Root.GameScene;
using Dwellara.Template.Editor;
using Xunit;

namespace Dwellara.Desktop.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. These need that, since
/// GameEditor.instance is static and HeadlessGame.Resolve is not told which composition to look in.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class GameEditorOverlayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the GUID gives each test its own
    /// directory and no account carries over from another one.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-editor-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test method has returned, and so after its "using" composition has been
    /// disposed. The check is needed because Delete throws on a directory that was not created.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void TheGameSceneOfADevelopmentRun_HasTheOverlay_WithItsMenus_AndALongPressOverTheMainScreenShowsIt()
    {
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        var console = new StringWriter();
        using var composition = DesktopComposition.Create(options, console, clock: new ManualClock());
        composition.Start();
        // The message is a lambda, so the console text is read when it is asked for and holds what
        // was logged during the wait.
        HeadlessGame.StepUntil(composition, () => GameEditor.instance is not null && GameEditor.instance.menuBarMenus.Count > 0,
            () => "the overlay did not start in the game scene:\n" + console);

        var editor = GameEditor.instance!;
        Assert.Equal(GameEditorPart.ObjectName, editor.gameObject.name);
        Assert.True(editor.developmentBuild);
        // Same compares references: the overlay must use the very settings object the container
        // hands out, not an equal one.
        Assert.Same(HeadlessGame.Resolve<GameEditorSettings>(), editor.settings);
        // The order counts too, as Equal compares the two sequences item by item.
        Assert.Equal(new[] { "TestUI", "CoreServer", "InApp", "Player" }, editor.menuBarMenus.Select(m => m.name));
        Assert.False(editor.isShown);

        var input = WorldFacilities.Of(composition.Engine).Input;
        var at = new Vector2(200, 600);
        input.PointerDown(InputSystem.MousePointerId, at);
        // The pointer stays down for 70 steps. At 60 steps a second that is about 1.17 s, which
        // has to outlast the overlay's long-press time.
        for (var i = 0; i < 70; i++)
            HeadlessGame.Step(composition);
        input.PointerUp(InputSystem.MousePointerId, at);
        HeadlessGame.Step(composition);

        Assert.True(editor.isShown, console.ToString());
    }

    [Fact]
    public void ATapOnTheOverlaysPane_NeverReachesTheGamesButtonUnderIt_WhichATapWithTheOverlayHiddenDoes()
    {
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        var console = new StringWriter();
        using var composition = DesktopComposition.Create(options, console, clock: new ManualClock());
        // Set before Start so that the scene comes up at this size; the flip with 960 further down
        // relies on the same height.
        WorldFacilities.Of(composition.Engine).Screen.SetSize(540, 960);
        composition.Start();
        // Besides the overlay this test needs the game's UI root to hang a button on, an event
        // system to deliver taps, and no request still in flight.
        HeadlessGame.StepUntil(composition, () => GameEditor.instance is { menuBarMenus.Count: > 0 } && GameObject.Find(Dwellara.UI.UiNames.UiRoot) is not null
                && Dwellara.Engine.UI.Events.EventSystem.current is not null && HeadlessGame.RequestsInFlight(composition) == 0,
            () => "the game scene did not start:\n" + console);
        for (var i = 0; i < 120; i++)
            HeadlessGame.Step(composition);
        // A button on the game's own canvas, on top of its screens, where the overlay's pane lies.
        var root = GameObject.Find(Dwellara.UI.UiNames.UiRoot)!.transform;
        var rect = Dwellara.UI.Look.UiFactory.Anchored(root, "UnderThePane", new Vector2(0f, 0.5f), new Vector2(200f, 0f), new Vector2(240f, 240f));
        // The button gets a canvas of its own with sorting order 5000 to lie above the game's
        // screens. If a screen covered it, the last tap of this test would not count as a click.
        rect.gameObject.AddComponent<Dwellara.Engine.UI.Canvas>().overrideSorting = true;
        rect.GetComponent<Dwellara.Engine.UI.Canvas>()!.sortingLayerName = Dwellara.UI.Framework.UISystem.SortingLayerName;
        rect.GetComponent<Dwellara.Engine.UI.Canvas>()!.sortingOrder = 5000;
        rect.gameObject.AddComponent<Dwellara.Engine.UI.Events.GraphicRaycaster>();
        Dwellara.UI.Look.UiFactory.Fill(rect, Dwellara.UI.Look.UiTheme.Accent);
        var button = rect.gameObject.AddComponent<Dwellara.Engine.UI.Button>();
        HeadlessGame.Step(composition);
        var at = Dwellara.Engine.UI.RectTransformUtility.ScreenCenter(rect);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var editor = GameEditor.instance!;
        // Showing the overlay and opening a menu are separate steps; the pane that must catch the
        // tap comes with the menu.
        editor.Toggle();
        editor.StartNewMenuStack("TestUI");
        HeadlessGame.Step(composition);
        Assert.True(editor.holdsInputBack);
        // InGameEditor measures y from the opposite edge to the tap, so a y of 600 is passed as
        // 360. The check proves that the tapped point lies on the pane, without which zero clicks
        // would say nothing.
        Assert.True(editor.InGameEditor(at.X, 960 - at.Y));

        var input = WorldFacilities.Of(composition.Engine).Input;
        input.Tap(at);
        for (var i = 0; i < 5; i++)
            HeadlessGame.Step(composition);
        Assert.Equal(0, clicks);

        // Undoes both steps from above; one more frame passes before holdsInputBack is read.
        editor.ClearMenu();
        editor.Toggle();
        HeadlessGame.Step(composition);
        Assert.False(editor.holdsInputBack);
        input.Tap(at);
        for (var i = 0; i < 5; i++)
            HeadlessGame.Step(composition);
        // The counterpart of the first tap: same button, same point, same five steps. The count
        // runs on from zero, so 1 also shows that the held-back tap was not delivered late.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheCoreServerMenusEcho_SucceedsAgainstTheLocalServer_AndFailsWhenItIsGone()
    {
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        var console = new StringWriter();
        using var composition = DesktopComposition.Create(options, console, clock: new ManualClock());
        composition.Start();
        HeadlessGame.StepUntil(composition, () => GameEditor.instance is { menuBarMenus.Count: > 0 }, () => "the overlay did not start:\n" + console);
        var editor = GameEditor.instance!;
        editor.StartNewMenuStack("CoreServer");
        var menu = (CoreServerGameEditorMenu)editor.GetCurrentMenu()!;
        Assert.Equal(CoreServerGameEditorMenu.NotSent, menu.status);

        // Status turns to Sent inside the call, before a frame is stepped. The wait below ends on
        // whatever replaces it, so a wrong outcome shows in the assertion after it and not as a
        // timeout.
        menu.SendEcho();
        Assert.Equal(CoreServerGameEditorMenu.Sent, menu.status);
        HeadlessGame.StepUntil(composition, () => menu.status != CoreServerGameEditorMenu.Sent, () => "no echo reply:\n" + console);
        Assert.Equal(CoreServerGameEditorMenu.Success, menu.status);

        // Wait returns false after 20 s, which fails the test here. The server has to be down
        // before the next echo, or that echo could still succeed.
        Assert.True(composition.Server!.StopAsync().Wait(TimeSpan.FromSeconds(20)));
        editor.ClearMenu();
        editor.StartNewMenuStack("CoreServer");
        // The variable was not assigned again, so this shows that reopening puts the same menu
        // object back to NotSent. Without that reset the old Success would end the next wait too
        // early.
        Assert.Equal(CoreServerGameEditorMenu.NotSent, menu.status);
        menu.SendEcho();
        HeadlessGame.StepUntil(composition, () => menu.status != CoreServerGameEditorMenu.Sent, () => "no echo outcome:\n" + console);
        Assert.Equal(CoreServerGameEditorMenu.Fail, menu.status);
    }

    [Fact]
    public void TheInAppMenusInGamePack_IsBoughtThroughTheInGamePurchaseSystem_AgainstTheLocalServer()
    {
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        var console = new StringWriter();
        using var composition = DesktopComposition.Create(options, console, clock: new ManualClock());
        composition.Start();
        // The purchase is made for the player's account, so the wait also covers a non-empty user
        // id.
        HeadlessGame.StepUntil(composition, () => GameEditor.instance is { menuBarMenus.Count: > 0 } && HeadlessGame.Resolve<UserModel>().id_user is { Length: > 0 },
            () => "the overlay or the account did not start:\n" + console);
        var editor = GameEditor.instance!;
        editor.StartNewMenuStack("InApp");
        var menu = (InAppGameEditorMenu)editor.GetCurrentMenu()!;
        Assert.False(menu.skusOpen || menu.inAppsOpen || menu.inGamesOpen);
        // The label is the prefix followed by the outcome, except for PURCHASING_UNAVAILABLE,
        // which gives an empty text.
        Assert.Equal(("InApp error", "InApp in process", "InApp success", "InApp canceled", ""),
            (InAppGameEditorMenu.ResultLabel("InApp", Dwellara.Services.InApp.PURCHASE_RESULT.ERROR),
                InAppGameEditorMenu.ResultLabel("InApp", Dwellara.Services.InApp.PURCHASE_RESULT.IN_PROCESS),
                InAppGameEditorMenu.ResultLabel("InApp", Dwellara.Services.InApp.PURCHASE_RESULT.SUCCESS),
                InAppGameEditorMenu.ResultLabel("InApp", Dwellara.Services.InApp.PURCHASE_RESULT.CANCEL),
                InAppGameEditorMenu.ResultLabel("InApp", Dwellara.Services.InApp.PURCHASE_RESULT.PURCHASING_UNAVAILABLE)));
        var pack = HeadlessGame.Resolve<Dwellara.Data.Models.IGameStaticModel>().GetInGame("money_small")!;

        menu.BuyInGame("money_small");
        Assert.Equal("InGame in process", menu.inGameStatus);
        HeadlessGame.StepUntil(composition, () => menu.inGameStatus != "InGame in process", () => "no in-game reply:\n" + console);

        // The local server's new account can pay the small pack; the menu bought it through the in-game purchase system.
        Assert.Equal("InGame success", menu.inGameStatus);
        // The purchase system must hold the same pack object that the static model returned, which
        // ties the success to this system and this pack.
        Assert.Same(pack, HeadlessGame.Resolve<Dwellara.Services.InApp.IInGameSystem>().InGame);
    }

    [Fact]
    public void ThePlayerMenusRegister_ForgetsTheAccount_AndTheRestartedGameRegistersANewOne()
    {
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        var console = new StringWriter();
        using var composition = DesktopComposition.Create(options, console, clock: new ManualClock());
        composition.Start();
        HeadlessGame.StepUntil(composition, () => GameEditor.instance is { menuBarMenus.Count: > 0 } && HeadlessGame.Resolve<UserModel>().id_user is { Length: > 0 },
            () => "the overlay or the account did not start:\n" + console);
        // Kept before Register, as the account it belongs to is about to be forgotten.
        var first = HeadlessGame.Resolve<UserModel>().id_user;
        var editor = GameEditor.instance!;
        editor.StartNewMenuStack("Player");
        var menu = (PlayerInfoGameEditorMenu)editor.GetCurrentMenu()!;
        Assert.Equal(first, menu.localUserId);

        menu.Register();

        // This wait is the test's final check. The order of the conditions matters: the restart
        // replaces the scene, so the user is resolved only once the active scene's context is
        // built. An empty id or the first id does not end the wait.
        HeadlessGame.StepUntil(composition,
            () => SceneManager.GetActiveScene() is { context: SceneContext { IsBuilt: true } } && GameEditor.instance is not null
                && HeadlessGame.Resolve<UserModel>().id_user is { Length: > 0 } id && id != first,
            () => "no new account after Register:\n" + console);
    }
}
