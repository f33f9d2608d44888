/*
 * Runs the headless game inside the test process and checks the room editor through live objects,
 * not pictures. StartWithCareer builds the game over a fresh save folder, steps it until the hub
 * is ready and picks a career. Only then can Resolve fetch systems from the active scene's
 * container. The tests open and close the editor through the hub or by invoking button handlers
 * directly. No frame runs unless a test steps the game, so StepFor comes between an action and the
 * checks on its outcome.
 */
using System;
using System.IO;
using System.Linq;
using System.Threading;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Scenes;
using Dwellara.Game.Hub;
using Dwellara.Game.Ports;
using Dwellara.Home.RoomEditor;
using Dwellara.Kernel.Scenes;
using Dwellara.Screens.RoomEditor;
using Dwellara.UI.Frame;
using Xunit;

namespace Dwellara.Desktop.Tests.Home;

/// <summary>The headless game with a career: the hub opens and closes the room editor together with its screen and camera.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class RoomEditorHubTests : IDisposable
{
    /// <summary>
    /// Real-time limit for the hub to start; past it StartWithCareer fails with the console text
    /// instead of looping forever.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    /// <summary>
    /// xUnit builds a new instance per test, so the new Guid gives each test its own save and
    /// neither sees the other's pieces.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-editor-hub-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test method, whose using declaration has by then disposed the game that works
    /// in this folder. The existence check matters because Directory.Delete throws on a missing
    /// folder.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Looks in whichever scene is active at the moment of the call, so it is only meaningful once
    /// StartWithCareer has returned.
    /// </summary>
    private static T Resolve<T>() where T : class =>
        (SceneManager.GetActiveScene().context as SceneContext)!.Container.Resolve<T>();

    /// <summary>Runs frames for a while of real time (the headless run follows the clock).</summary>
    private static void StepFor(DesktopComposition composition, float seconds)
    {
        // The time is fixed, not the number of frames: with the 5 ms sleep, one second gives about
        // 200 steps at most, and fewer on a slow machine.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            composition.Step();
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// The caller owns the returned composition and must dispose it; hub is the instance found once
    /// initialisation was done.
    /// </summary>
    private DesktopComposition StartWithCareer(out GameplaySystem hub)
    {
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        var console = new StringWriter();
        var composition = DesktopComposition.Create(options, console);
        composition.Start();
        var deadline = DateTime.UtcNow + Patience;
        // The pattern is true both for a null hub and for one that exists but is not yet
        // initialised, so either keeps the loop stepping.
        while (DateTime.UtcNow < deadline && CareerSave.Hub() is not { IsInitialized: true })
        {
            composition.Step();
            Thread.Sleep(1);
        }
        // The loop also ends on timeout, so the state is tested again. The caller has no
        // composition to dispose yet, hence the disposal here before Assert.Fail throws.
        if (CareerSave.Hub() is not { IsInitialized: true })
        {
            composition.Dispose();
            Assert.Fail("The hub did not start:\n" + console);
        }
        hub = CareerSave.Hub()!;
        HeadlessGame.PassFirstLook(composition, console);
        CareerSave.ChooseOnSelector(() => HeadlessGame.Step(composition), "KITCHEN", () => console.ToString());
        StepFor(composition, 1f);
        return composition;
    }

    [Fact]
    public void OpeningTheEditor_ShowsItsScreenInsteadOfTheMainOne_LocksTheZoom_AndClosingItBringsAllBack()
    {
        using var composition = StartWithCareer(out var hub);
        var ui = Resolve<DwellaraUISystem>();
        var editor = Resolve<RoomEditorSystem>();
        var camera = Resolve<Dwellara.Characters.Cameras.CameraController>();
        var menu = Assert.IsType<RoomEditorMenu>(editor.Screen);
        Assert.True(ui.IsOnMainMenu);
        // The starting state is pinned down first, so the opposite values after opening prove a
        // change.
        Assert.True(camera.Zoom!.ListeningEvents);

        Assert.True(hub.OpenRoomEditor());
        StepFor(composition, 1f);
        Assert.Equal(eGameMode.ROOM_EDITOR, hub.CurrentMode);
        Assert.True(editor.EditorActive);
        Assert.Same(menu, ui.TopMostMenu);
        Assert.True(menu.IsVisible);
        Assert.True(menu.IsBaseContentActive);
        Assert.False(ui.MainMenu!.gameObject.activeSelf);
        Assert.False(camera.Zoom.ListeningEvents);
        // A second opening changes nothing.
        Assert.False(hub.OpenRoomEditor());
        // The main screen is not counted in the stack: the open editor makes 1, and back on the
        // main screen it is 0.
        Assert.Equal(1, ui.StackCount);
        // The first stored piece is taken out with the list and done with.
        var room = editor.CurrentRoomId!;
        // The reference is kept across the commit and the closing, to compare its room and look up
        // its piece afterwards.
        var stored = menu._gridContent!.CurrentPageWidget!._widgets[0].Decoration!;
        Assert.True(stored.InStorage);
        menu._gridContent.CurrentPageWidget!._widgets[0]._button!.onClick.Invoke();
        Assert.True(menu.IsPlacementContentActive);
        menu._placementContent!._okButton!.onClick.Invoke();

        hub.CloseRoomEditor();
        StepFor(composition, 1f);
        Assert.Equal(eGameMode.HOUSE, hub.CurrentMode);
        Assert.False(editor.EditorActive);
        Assert.False(menu.IsVisible);
        Assert.Equal(0, ui.StackCount);
        Assert.True(ui.IsOnMainMenu);
        Assert.True(ui.MainMenu.gameObject.activeSelf);
        Assert.True(camera.Zoom.ListeningEvents);
        // The piece is committed to the room, and stands there in the house view.
        Assert.Equal(room, stored.roomId);
        var piece = (Dwellara.Home.Rooms.FurniturePiece)editor.PieceOf(stored.DynamicId)!;
        Assert.True(piece.Object.activeInHierarchy);
        var roomView = Resolve<Dwellara.Home.Houses.HouseSystem>().GetRoomViewData(room)!;
        Assert.True(System.Numerics.Vector3.Distance(roomView.transform.position, piece.Object.transform.position) < 4f,
            $"room at {roomView.transform.position}, piece at {piece.Object.transform.position}");

        // Closing the screen with its own button leaves the editor too.
        Assert.True(hub.OpenRoomEditor());
        StepFor(composition, 1f);
        menu._closeButton!.onClick.Invoke();
        StepFor(composition, 1f);
        Assert.Equal(eGameMode.HOUSE, hub.CurrentMode);
        Assert.False(editor.EditorActive);
        Assert.True(ui.IsOnMainMenu);
    }

    [Fact]
    public void WithMoreThanSixteenPieces_TheFilterButtonOpensThePopupOverTheEditor_AndItsCloseFiltersTheList()
    {
        using var composition = StartWithCareer(out var hub);
        var decorations = Resolve<Dwellara.Home.Decorations.DecorationSystem>();
        var furniture = Dwellara.Game.GameData.DecorationStaticModel.eDecorationType.FURNITURE;
        var owned = decorations.GetOwnedDecorationsOfType(furniture);
        // The copies below are made from this same piece, so filtering by its first type must keep
        // them all.
        var kind = owned[0].FilterTypes[0];
        // Stops at one above the threshold: a threshold of 16 ends the loop at 17 pieces. A
        // refused addition fails the test rather than looping endlessly.
        while (decorations.GetOwnedDecorationsOfType(furniture).Count <= RoomEditorMenu.FilterThreshold)
            Assert.True(decorations.AddDecoration(owned[0].StaticId));
        var ui = Resolve<DwellaraUISystem>();
        var menu = (RoomEditorMenu)Resolve<RoomEditorSystem>().Screen!;

        Assert.True(hub.OpenRoomEditor());
        StepFor(composition, 1f);
        Assert.True(menu._filterElementsButton!.gameObject.activeSelf);
        menu._filterElementsButton.onClick.Invoke();
        StepFor(composition, 1f);
        var popup = menu._filterPopup!;
        Assert.Same(popup, ui.TopMostMenu);
        Assert.True(popup.SortingOrder > menu.SortingOrder);

        // Single throws unless exactly one button carries the TYPE mode.
        popup._filterButtons.Single(b => b.filterMode == RoomEditorFilterController.eFilterMode.TYPE).button.onClick.Invoke();
        // The mode change fades the list out, swaps it and fades it back in.
        StepFor(composition, 0.5f);
        var widget = popup.Widgets.First(w => w.gameObject.activeSelf && w.FilterId == kind.ToString());
        widget._button!.onClick.Invoke();
        popup._closeButton!.onClick.Invoke();
        StepFor(composition, 1f);
        Assert.Same(menu, ui.TopMostMenu);
        Assert.Equal(Dwellara.Game.Ports.eGameMode.ROOM_EDITOR, hub.CurrentMode);
        // Assert.All passes on an empty list, so the range check below is what proves that pieces
        // are left.
        Assert.All(menu._gridContent!.SortedList, d => Assert.Contains(kind, d.FilterTypes));
        // Every copy added shows, and the pieces of other kinds are filtered out.
        var total = decorations.GetOwnedDecorationsOfType(furniture).Count;
        var added = total - owned.Count;
        // The lower bound is the copies plus the piece they were made from; the upper demands that
        // at least one piece was dropped. With 10 owned and 7 added, the total is 17 and the list
        // must hold 8 to 16.
        Assert.InRange(menu._gridContent.SortedList.Count, added + 1, total - 1);
        hub.CloseRoomEditor();
        StepFor(composition, 1f);
    }
}
