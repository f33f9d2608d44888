/*
 * Drives the room editor's menu and filter popup the way a player would, by invoking buttons and
 * feeding pointer input, and checks both the widgets and the house behind them. The nested Screen
 * class builds a test house, adds chairs to storage, opens the editor on a room and shows the
 * menu; the tests then work through its shortcuts for the grid and the placement panel. Page snaps
 * and list fades run on the host's steps, so a test has to call Settle, Click or Step before it
 * reads their result. The test house starts with three pieces of furniture: PLANT_0 in storage,
 * CHAIR_0 and BED_0 placed.
 */
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Mathematics;
using Dwellara.Game.GameData;
using Dwellara.Home.Decorations;
using Dwellara.Home.RoomEditor;
using Dwellara.Screens.RoomEditor;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Home.Editor;
using Dwellara.UI;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Tests.Screens;

/// <summary>
/// xUnit does not run the test classes of one collection in parallel with each other, so this class
/// never overlaps another in the same collection.
/// </summary>
[Collection(ConfigurationCollection.Name)]
public sealed class RoomEditorMenuTests
{
    /// <summary>The editor's screen over the test house's editor, shown at once (its opening steps run), buttons live.</summary>
    private sealed class Screen : System.IDisposable
    {
        public readonly RoomEditing Editing;
        public readonly RoomEditorMenu Menu;
        public readonly RoomEditorFilterPopup Popup;

        /// <summary>
        /// The order matters. The arrange callback and the extra chairs change the house before the
        /// list is first built, the menu gets its systems before the editor is enabled for the
        /// room, and the menu is initialized, shown and focused last. A failed AddDecoration stops
        /// the test here instead of leaving a list that is too short.
        /// </summary>
        public Screen(int extraStoredChairs = 0, string room = "LIVING_ROOM", System.Action<Dwellara.Tests.Home.HomeFixture>? arrange = null)
        {
            Editing = new RoomEditing(arrange);
            for (var i = 0; i < extraStoredChairs; i++)
                Assert.True(Editing.Home.DecorationSystem.AddDecoration("CHAIR"));
            var root = UiFactory.RootCanvas(UiNames.UiRoot);
            Menu = RoomEditorMenu.Create(root.transform);
            Popup = RoomEditorFilterPopup.Create(root.transform);
            Menu._filterPopup = Popup;
            Menu.InjectRoomEditorMenu(Editing.System, Editing.Home.Houses, Editing.Home.DecorationSystem, Editing.Home.Economy.Status, null,
                Editing.Home.Economy.Slots, Editing.Home.Economy.Container, Editing.Home.Economy.Bus);
            Editing.System.EnableEditor(room);
            Menu.gameObject.SetActive(true);
            Menu.Initialize();
            Menu.ShowInstantly();
            Menu.GainFocus();
        }

        public RoomEditorGridContent Grid => Menu._gridContent!;

        public RoomEditorPlacementContent Placement => Menu._placementContent!;

        /// <summary>
        /// The ids on the current page only, in display order; Grid.SortedList holds the whole
        /// list.
        /// </summary>
        public IEnumerable<string> Shown => Grid.CurrentPage.Select(d => d.DynamicId);

        /// <summary>
        /// Indexes the page's widgets, not its pieces. A page with fewer than eight pieces still
        /// has widgets beyond them, which are inactive.
        /// </summary>
        public DecorationEditorButtonWidget Item(int i) => Grid.CurrentPageWidget!._widgets[i];

        /// <summary>Lets a running page snap finish.</summary>
        public void Settle()
        {
            // The 24 steps have to outlast the 0.3 s of a page snap or a list fade; a shorter run
            // would leave the grid locked for the next page move.
            for (var i = 0; i < 24; i++)
                Editing.Home.Host.Step();
        }

        /// <summary>
        /// Settles after the click because page moves made during a snap are ignored, so clicks in
        /// a loop would otherwise be lost.
        /// </summary>
        public void Click(Dwellara.UI.Framework.DwellaraButtonBase button)
        {
            button.onClick.Invoke();
            Settle();
        }

        public void Dispose() => Editing.Dispose();
    }

    [Fact]
    public void TheStorageList_PutsStoredPiecesFirst_ATapTakesOneOutSelected_AndATapOnAPlacedOneStoresIt()
    {
        using var s = new Screen();
        Assert.Same(s.Menu, s.Editing.System.Screen);
        Assert.True(s.Menu.IsBaseContentActive);
        Assert.Equal(new[] { "PLANT_0", "CHAIR_0", "BED_0" }, s.Shown);
        // The two flags are opposites: a stored piece has no tick, a placed one has the tick and a
        // faded button.
        Assert.Equal((true, false), (s.Item(0).InStorage, s.Item(0)._tickImage!.activeSelf));
        Assert.Equal((false, true), (s.Item(1).InStorage, s.Item(1)._tickImage!.activeSelf));
        Assert.Equal(DecorationEditorButtonWidget.PlacedAlpha, s.Item(1)._button!._enabledColor.a);

        // The stored plant comes out into the room, selected: the screen turns to its panel.
        s.Item(0)._button!.onClick.Invoke();
        Assert.Equal("LIVING_ROOM", s.Editing.Home.DecorationSystem.GetDecorationDynamicModel("PLANT_0")!.roomId);
        Assert.Same(s.Editing.Element("PLANT_0"), s.Editing.System.Editor!.SelectedElement);
        Assert.True(s.Menu.IsPlacementContentActive);
        Assert.False(s.Menu.IsBaseContentActive);
        Assert.StartsWith("Office set ", s.Placement._ensembleLabel!.text);
        Assert.Equal("+7.00", s.Placement._status!.text);

        // Done: back to the list, where the plant is now in the placed group.
        s.Placement._okButton!.onClick.Invoke();
        Assert.Null(s.Editing.System.Editor.SelectedElement);
        Assert.True(s.Menu.IsBaseContentActive);
        // The plant moves from first to last: it has left the stored group and now follows the
        // chair and the bed among the placed pieces.
        Assert.Equal(new[] { "CHAIR_0", "BED_0", "PLANT_0" }, s.Shown);

        // A placed piece's button sends it back to storage, and the list regroups.
        s.Item(0)._button!.onClick.Invoke();
        Assert.True(s.Editing.Home.DecorationSystem.IsDecorationInStorage("CHAIR_0"));
        Assert.Equal(new[] { "CHAIR_0", "BED_0", "PLANT_0" }, s.Shown);
        Assert.True(s.Item(0).InStorage);
    }

    /// <summary>
    /// Each row holds the button, the expected yaw in degrees and whether the piece ends up in
    /// storage. A left turn is -90 degrees, written as 270 because the test brings angles into the
    /// range from 0 to 360. The yaw of "store" is not checked.
    /// </summary>
    public static IEnumerable<object[]> PanelButtons() => new[]
    {
        new object[] { "turn left", 270f, false },
        new object[] { "turn right", 90f, false },
        new object[] { "store", 0f, true },
        new object[] { "cancel", 0f, false },
        new object[] { "ok", 0f, false },
    };

    [Theory]
    [MemberData(nameof(PanelButtons))]
    public void ThePiecesPanel_TurnsStoresOrDropsThePiece(string button, float yaw, bool stored)
    {
        using var s = new Screen(room: "BATHROOM");
        // Item 0 is the stored plant. The tap takes it into the room and selects it, which opens
        // the panel whose buttons are tested.
        s.Item(0)._button!.onClick.Invoke();
        var plant = s.Editing.Element("PLANT_0");
        var p = s.Placement;
        Assert.True(p._rotateLeftButton!.gameObject.activeSelf);

        (button switch
        {
            "turn left" => p._rotateLeftButton,
            "turn right" => p._rotateRightButton!,
            "store" => p._removeButton!,
            "cancel" => p._closeButton!,
            _ => p._okButton!,
        }).onClick.Invoke();

        Assert.Equal(stored, s.Editing.Home.DecorationSystem.IsDecorationInStorage("PLANT_0"));
        // Adding 360 before the remainder makes a negative angle positive: -90 becomes 270, while
        // 90 becomes 450 and then 90 again.
        if (!stored)
            Assert.Equal(yaw, (Quat.EulerAngles(plant.GetRotation()).Y + 360f) % 360f, 1);
        // Only the two turns keep the piece selected and the panel open. Store, cancel and ok all
        // drop the selection and return to the list, and cancel leaves the plant in the room.
        var turned = button.StartsWith("turn", System.StringComparison.Ordinal);
        Assert.Equal(turned, s.Editing.System.Editor!.SelectedElement is not null);
        Assert.Equal(turned, s.Menu.IsPlacementContentActive);
        Assert.Equal(!turned, s.Menu.IsBaseContentActive);
    }

    [Fact]
    public void AWallPiece_IsOfferedNoQuarterTurns()
    {
        using var s = new Screen(room: "BATHROOM");
        s.Editing.Home.Economy.GameData.decorations["PAINTING"] = new DecorationStaticModel
        {
            id = "PAINTING", filterTypes = new() { DecorationStaticModel.eFilterType.WALL_DECO },
        };
        Assert.True(s.Editing.Home.DecorationSystem.AddDecoration("PAINTING"));
        // The list was built before the painting existed, so the menu is shown again to pick it
        // up.
        s.Menu.ShowInstantly();
        // The position is searched for, so the test does not depend on where the painting is
        // sorted. Widgets without a decoration are passed over by the null check.
        var painting = System.Array.FindIndex(s.Grid.CurrentPageWidget!._widgets, w => w.Decoration?.StaticId == "PAINTING");

        s.Item(painting)._button!.onClick.Invoke();
        Assert.True(s.Menu.IsPlacementContentActive);
        Assert.Equal(eFurniturePlacement.WALL, ((FurnitureEditorElement)s.Editing.System.Editor!.SelectedElement!).Placement);
        Assert.False(s.Placement._rotateLeftButton!.gameObject.activeSelf);
        Assert.False(s.Placement._rotateRightButton!.gameObject.activeSelf);
    }

    [Fact]
    public void TheBackKey_DropsTheHeldPieceFirst_ThenAsksToCloseTheScreen()
    {
        using var s = new Screen();
        var closes = 0;
        // The listener only counts, so the menu stays usable and both ways of asking for a close
        // can be tried on it.
        s.Menu.onCloseButtonClicked.AddListener(_ => closes++);
        s.Item(0)._button!.onClick.Invoke();

        s.Menu.OnAndroidBackButtonClicked();
        // The first press is spent on the selected piece: it is dropped, the list comes back and
        // no close is asked for.
        Assert.Null(s.Editing.System.Editor!.SelectedElement);
        Assert.True(s.Menu.IsBaseContentActive);
        Assert.Equal(0, closes);

        s.Menu.OnAndroidBackButtonClicked();
        Assert.Equal(1, closes);
        s.Menu._closeButton!.onClick.Invoke();
        Assert.Equal(2, closes);
    }

    /// <summary>
    /// Worked example: 14 extra chairs and the 3 own pieces make 17, cut into 8 + 8 + 1, which is
    /// three pages with one piece on the last. 17 is above 16, so the filter button shows; 13 extra
    /// make exactly 16 and it does not.
    /// </summary>
    [Theory]
    // Owned furniture (3 in the test house plus the extra chairs) → pages, the last page's size, the filter button.
    [InlineData(0, 1, 3, false)]
    [InlineData(5, 1, 8, false)]
    [InlineData(13, 2, 8, false)]
    [InlineData(14, 3, 1, true)]
    [InlineData(21, 3, 8, true)]
    public void TheList_IsCutIntoPagesOfEight_AndOffersTheFilterAboveSixteenPieces(int extra, int pages, int lastPage, bool filter)
    {
        using var s = new Screen(extra);
        Assert.Equal(pages, s.Grid.PageCount);
        Assert.Equal(filter, s.Menu._filterElementsButton!.gameObject.activeSelf);
        Assert.Equal(0, s.Grid.PageIndex);
        Assert.Equal(pages > 1, s.Grid._nextPageButton!.gameObject.activeSelf);

        // Past the last page the list stays on it; before the first it stays on the first.
        for (var i = 0; i < pages + 2; i++)
            s.Click(s.Grid._nextPageButton);
        // From page 0 it takes pages - 1 clicks to reach the last page, so three of the pages + 2
        // clicks went past the end and must have changed nothing.
        Assert.Equal(pages - 1, s.Grid.PageIndex);
        Assert.Equal(lastPage, s.Grid.CurrentPage.Count);
        // Widgets are reused between pages, so the ones beyond a short last page have to be
        // switched off; both the count and the active flags are checked.
        Assert.Equal(lastPage, s.Grid.CurrentPageWidget!.ActiveCount);
        Assert.Equal(lastPage, s.Grid.CurrentPageWidget._widgets.Count(w => w.gameObject.activeSelf));
        // A refresh (a piece stored or placed) rebuilds the pages from the first.
        s.Menu.RefreshContent();
        Assert.Equal(0, s.Grid.PageIndex);
        // Walks to the end again and back with the same number of clicks, so the first page is
        // overrun as well.
        for (var i = 0; i < pages + 2; i++)
            s.Click(s.Grid._nextPageButton);
        for (var i = 0; i < pages + 2; i++)
            s.Click(s.Grid._previousPageButton!);
        Assert.Equal(0, s.Grid.PageIndex);
        // Stored pieces come first on every page count.
        var sorted = s.Grid.SortedList;
        // OrderBy is a stable sort, so the two lists are equal only if no placed piece stands
        // before a stored one; the order within each group is left open.
        Assert.Equal(sorted.OrderBy(d => d.InStorage ? 0 : 1).ToList(), sorted);
    }

    [Fact]
    public void TheRoomArrows_ShowForAHouseOfSeveralRooms_AndEditTheNextAndPreviousRoom()
    {
        using var s = new Screen();
        Assert.True(s.Menu._nextRoomButton!.gameObject.activeSelf);
        Assert.Equal("Living room", s.Menu._roomLabel!.text);

        s.Menu._nextRoomButton.onClick.Invoke();
        // The expected room is asked of the house, not written down, so the test holds whatever
        // order the rooms have. One step back must then lead to the living room again.
        var next = s.Editing.Home.Houses.GetNextRoomId("LIVING_ROOM");
        Assert.Equal(next, s.Editing.System.CurrentRoomId);
        Assert.Equal(RoomEditorMenu.RoomName(next), s.Menu._roomLabel.text);
        s.Menu._previousRoomButton!.onClick.Invoke();
        Assert.Equal("LIVING_ROOM", s.Editing.System.CurrentRoomId);
    }

    [Fact]
    public void TheFilterPopup_OpensOnTheSets_TogglesFilters_AndOnCloseTheListShowsOnlyWhatPasses()
    {
        using var s = new Screen();
        var data = s.Editing.Home.Economy.GameData;
        // Gives the bed a set of its own, so the popup has two sets to list and a set filter can
        // separate the bed from the plant and the chair.
        data.decorations["BED"].set = "BED_SET";
        s.Menu.ShowInstantly();
        var popup = s.Popup;
        popup.Inject(s.Editing.System, s.Editing.Home.Economy.Container);
        // Closing the popup reaches the menu through this callback, which rebuilds the list with
        // the chosen filters.
        popup.onClose = s.Menu.OnFiltersChanged;
        popup.gameObject.SetActive(true);
        popup.Initialize();
        popup.ShowInstantly();
        popup.GainFocus();

        // It opens on the sets: the set button bright on dark, the kind button the other way round.
        Assert.Equal(RoomEditorFilterController.eFilterMode.SET, popup.CurrentFilterMode);
        var sets = popup._filterButtons.Single(b => b.filterMode == RoomEditorFilterController.eFilterMode.SET);
        var kinds = popup._filterButtons.Single(b => b.filterMode == RoomEditorFilterController.eFilterMode.TYPE);
        Assert.Equal((RoomEditorFilterPopup.ButtonBrightColor, RoomEditorFilterPopup.ButtonDarkColor), (sets.label.color, sets.button._enabledColor));
        Assert.Equal((RoomEditorFilterPopup.ButtonDarkColor, RoomEditorFilterPopup.ButtonBrightColor), (kinds.label.color, kinds.button._enabledColor));
        Assert.Equal(new[] { RoomEditing.Set, "BED_SET" }, popup.CurrentPage);

        // A set on, then the kinds: the seat kind on as well; only pieces of both show once it closes.
        popup.Widgets[0]._button!.onClick.Invoke();
        Assert.True(popup.Widgets[0].Selected);
        Assert.Equal(RoomEditorFilterPopup.SelectedColor, popup.Widgets[0]._button!._enabledColor);
        // Pressing the button of the mode already active must not toggle it away.
        sets.button.onClick.Invoke();
        Assert.Equal(RoomEditorFilterController.eFilterMode.SET, popup.CurrentFilterMode);
        // A mode change fades the list out, swaps it and fades it back in 0.3 s.
        kinds.button.onClick.Invoke();
        s.Settle();
        Assert.Equal(RoomEditorFilterController.eFilterMode.TYPE, popup.CurrentFilterMode);
        Assert.DoesNotContain("FLOOR", popup.CurrentPage);
        // The popup's widgets are reused too, so the search looks only at active ones, whose
        // filter ids belong to the page on show.
        var seat = System.Linq.Enumerable.ToList(popup.Widgets).FindIndex(w => w.gameObject.activeSelf && w.FilterId == "SEAT");
        popup.Widgets[seat]._button!.onClick.Invoke();
        popup._closeButton!.onClick.Invoke();
        // A piece must pass the set filter and the kind filter together. The bed is in BED_SET, so
        // it fails the set filter whatever its kind.
        Assert.Equal(new[] { "PLANT_0", "CHAIR_0" }, s.Shown);

        // All then none on the kinds leaves only the set filter; none on the sets too shows everything.
        popup._filterAllButton!.onClick.Invoke();
        Assert.All(popup.Widgets.Where(w => w.gameObject.activeSelf), w => Assert.True(w.Selected));
        popup._filterNoneButton!.onClick.Invoke();
        Assert.All(popup.Widgets.Where(w => w.gameObject.activeSelf), w => Assert.False(w.Selected));
        sets.button.onClick.Invoke();
        // The fade has to finish first, so that the sets are the list on show when None is
        // pressed.
        s.Settle();
        popup._filterNoneButton.onClick.Invoke();
        popup.OnCloseButtonClicked();
        Assert.Equal(new[] { "PLANT_0", "CHAIR_0", "BED_0" }, s.Shown);
        Assert.True(s.Editing.System.FilterController!.AreFiltersEmpty());
    }

    [Fact]
    public void OpeningTheScreen_ClearsTheFiltersAndTheRoomEditorCallToAction()
    {
        using var s = new Screen();
        var filters = s.Editing.System.FilterController!;
        // The filter is set on the controller directly, so the menu has to be told before its list
        // shrinks to the bed.
        filters.RefreshFilters(RoomEditorFilterController.eFilterMode.TYPE, "BED");
        s.Menu.OnFiltersChanged();
        Assert.Equal(new[] { "BED_0" }, s.Shown);
        s.Editing.Home.Economy.Slots.SlotPersistentModel!.decorationCTA = true;

        // The constructor has already shown the menu once, so it is hidden and shown again to run
        // the opening steps on the state set up above.
        s.Menu.HideInstantly();
        s.Menu.ShowInstantly();
        Assert.True(filters.AreFiltersEmpty());
        Assert.Equal(3, s.Grid.SortedList.Count);
        Assert.False(s.Editing.Home.Economy.Slots.SlotPersistentModel.decorationCTA);
    }

    [Fact]
    public void ASwipeAcrossTheList_TurnsItsPage_BothWays()
    {
        // Six chairs and the three own pieces make nine, just enough for a second page.
        using var s = new Screen(extraStoredChairs: 6);
        var engine = s.Editing.Home.Host;
        Dwellara.Engine.Hosting.WorldFacilities.Of(engine.Engine).Screen.SetSize(1080, 1920);
        var input = Dwellara.Engine.Hosting.WorldFacilities.Of(engine.Engine).Input;
        // Drags the mouse pointer at height 300, over the list, in ten equal moves with a host
        // step after each, so the input is seen as a movement over several frames. From 900 to 200
        // each move is 70 to the left, which turns to the next page.
        void Swipe(float fromX, float toX)
        {
            const int id = Dwellara.Engine.Input.InputSystem.MousePointerId;
            input.PointerDown(id, new System.Numerics.Vector2(fromX, 300f));
            engine.Step();
            for (var i = 1; i <= 10; i++)
            {
                input.PointerMove(id, new System.Numerics.Vector2(fromX + (toX - fromX) * i / 10f, 300f));
                engine.Step();
            }
            input.PointerUp(id, new System.Numerics.Vector2(toX, 300f));
            engine.Step();
            // The page snaps in 0.3 s; the next swipe comes after it.
            s.Settle();
        }
        Assert.Equal(2, s.Grid.PageCount);

        Swipe(900f, 200f);
        Assert.Equal(1, s.Grid.PageIndex);
        Swipe(200f, 900f);
        Assert.Equal(0, s.Grid.PageIndex);
        // A swipe over the room above the list turns nothing.
        Swipe(900f, 200f);
        // The second swipe finds the list on its last page and must leave it there.
        Swipe(900f, 200f);
        Assert.Equal(1, s.Grid.PageIndex);
        // Goes back to page 0 first. From there a leftward drag could turn the page, so an index
        // still at 0 shows that the drag at height 1200 was ignored.
        s.Grid.MoveLeft();
        s.Settle();
        input.PointerDown(Dwellara.Engine.Input.InputSystem.MousePointerId, new System.Numerics.Vector2(900f, 1200f));
        engine.Step();
        input.PointerMove(Dwellara.Engine.Input.InputSystem.MousePointerId, new System.Numerics.Vector2(200f, 1200f));
        engine.Step();
        input.PointerUp(Dwellara.Engine.Input.InputSystem.MousePointerId, new System.Numerics.Vector2(200f, 1200f));
        engine.Step();
        Assert.Equal(0, s.Grid.PageIndex);
    }

    /// <summary>
    /// An arrange step that adds one floor and one wall covering to the game data and makes the
    /// house own them. Each is owned under its own id, which is why the tests find "ROSE_WALL" and
    /// not "ROSE_WALL_0" in the list.
    /// </summary>
    private static void Coverings(Dwellara.Tests.Home.HomeFixture home)
    {
        var data = home.Economy.GameData;
        foreach (var (id, type) in new[] { ("OAK_FLOOR", DecorationStaticModel.eDecorationType.FLOOR), ("ROSE_WALL", DecorationStaticModel.eDecorationType.WALL) })
        {
            data.decorations[id] = new DecorationStaticModel
            {
                id = id, set = RoomEditing.Set, decorationType = type, prefabPath = "patterns/" + id.ToLowerInvariant(),
                filterTypes = new() { type == DecorationStaticModel.eDecorationType.FLOOR ? DecorationStaticModel.eFilterType.FLOOR : DecorationStaticModel.eFilterType.WALL },
            };
            RoomEditing.Own(home, id, id);
        }
    }

    [Fact]
    public void TheTabs_AreFurnitureWallsAndFloors_ASwitchFadesTheListOutAndIn_OnPageZeroOfTheNewType_AndATileAppliesItsCovering()
    {
        // Nine chairs and the three own pieces make twelve, so there is a page 1 to leave and the
        // switch of tab can be seen to return to page 0.
        using var s = new Screen(extraStoredChairs: 9, arrange: Coverings);
        var tabs = s.Menu._tabController!;
        Assert.Equal(new[] { "FURNITURE", "WALL", "FLOOR" }, tabs.Tabs.Keys);
        Assert.All(tabs.Tabs.Values, t => Assert.IsType<Dwellara.Screens.Customization.CustomizationTabButton>(t));
        Assert.Equal("FURNITURE", tabs.SelectedTab);
        Assert.NotNull(((Dwellara.Screens.Customization.CustomizationTabButton)tabs.Tabs["WALL"])._icon!.sprite);
        s.Click(s.Grid._nextPageButton!);
        Assert.Equal(1, s.Grid.PageIndex);

        tabs.Tabs["WALL"].OnClick.Invoke();
        // The list fades out first: the walls come in only once it is faded.
        Assert.Equal(DecorationStaticModel.eDecorationType.WALL, s.Menu.SelectedDecorationType);
        Assert.Contains("CHAIR_0", s.Grid.SortedList.Select(d => d.DynamicId));
        s.Editing.Home.Host.Step(0.1f);
        s.Editing.Home.Host.Step(0.1f);
        // Two steps of 0.1 s are taken in the middle of the fade. The range is wide, so the test
        // does not depend on the exact curve.
        Assert.InRange(s.Menu._tabContent!.alpha, 0f, 0.6f);
        s.Settle();
        Assert.Equal(1f, s.Menu._tabContent.alpha, 3);
        Assert.Equal(new[] { "ROSE_WALL" }, s.Shown);
        Assert.Equal(0, s.Grid.PageIndex);
        Assert.Equal(DecorationEditorButtonWidget.NamePrefix + "ROSE_WALL", s.Item(0).gameObject.name);
        Assert.NotNull(s.Item(0)._decorationIcon!.sprite);
        Assert.False(s.Menu._filterElementsButton!.gameObject.activeSelf);

        // A wall tile goes on the room's walls, and stays tappable once placed.
        s.Item(0)._button!.onClick.Invoke();
        Assert.Equal("ROSE_WALL", s.Editing.Home.Houses.GetCurrentHouse()!.GetRoom("LIVING_ROOM")!.Model.wallsId);
        // The tile now counts as placed, yet it stays at the same position in the list.
        Assert.False(s.Item(0).InStorage);

        tabs.Tabs["FLOOR"].OnClick.Invoke();
        s.Settle();
        Assert.Equal(new[] { "OAK_FLOOR" }, s.Shown);
        s.Item(0)._button!.onClick.Invoke();
        Assert.Equal("OAK_FLOOR", s.Editing.Home.Houses.GetCurrentHouse()!.GetRoom("LIVING_ROOM")!.Model.floorId);

        // Reopening starts on the furniture again.
        s.Menu.HideInstantly();
        s.Menu.ShowInstantly();
        Assert.Equal("FURNITURE", tabs.SelectedTab);
        Assert.Contains("PLANT_0", s.Shown);
    }

    /// <summary>
    /// Coverings adds a wall and a floor that must not count. With 13 extra chairs the house owns
    /// 16 pieces of furniture and 18 decorations in all, and the button stays hidden; with 14 there
    /// are 17 pieces of furniture and it shows.
    /// </summary>
    [Theory]
    [InlineData(13, DecorationStaticModel.eDecorationType.FURNITURE, false)]
    [InlineData(14, DecorationStaticModel.eDecorationType.FURNITURE, true)]
    [InlineData(14, DecorationStaticModel.eDecorationType.WALL, false)]
    [InlineData(14, DecorationStaticModel.eDecorationType.FLOOR, false)]
    public void TheFilterButton_ShowsAboveSixteenOwnedFurniture_OnlyOnTheFurnitureTab(int extra, DecorationStaticModel.eDecorationType tab, bool shown)
    {
        using var s = new Screen(extra, arrange: Coverings);
        Assert.Equal(extra + 3, s.Editing.Home.DecorationSystem.GetOwnedDecorationsOfType(DecorationStaticModel.eDecorationType.FURNITURE).Count);
        // The type is switched by a direct call and the button is read without settling, so it has
        // to follow the tab at once.
        s.Menu.ShowDecorationsOfType(tab);
        Assert.Equal(shown, s.Menu._filterElementsButton!.gameObject.activeSelf);
    }

    [Fact]
    public void TheGrid_ShowsStoredPiecesFirst_ThenPlacedOnes_EachInTheListsOrder()
    {
        using var s = new Screen(extraStoredChairs: 2);
        var d = s.Editing.Home.DecorationSystem;
        // [P1, S1, P2, S2] in the shown list's order.
        var p1 = d.GetDecorationDynamicModel("CHAIR_0")!;
        var p2 = d.GetDecorationDynamicModel("BED_0")!;
        // Storage holds the plant and the two extra chairs, so there are at least two entries to
        // pick.
        var stored = d.GetDecorationsInStorageOfType(DecorationStaticModel.eDecorationType.FURNITURE);
        var (s1, s2) = (stored[0], stored[1]);
        // Hands the grid a mixed list directly, past the menu. The expected result [S1, S2, P1,
        // P2] shows that grouping keeps the order inside both groups.
        s.Grid.ShowParts(new List<DecorationDynamicModel> { p1, s1, p2, s2 });
        Assert.Equal(new[] { s1, s2, p1, p2 }, s.Grid.SortedList);
        Assert.Equal(new[] { s1.DynamicId, s2.DynamicId, p1.DynamicId, p2.DynamicId }, s.Shown);
    }

    [Fact]
    public void PageMoves_DuringTheSnap_AreIgnored_AndTheDotsFollowThePage()
    {
        // 21 extra chairs and the three own pieces fill three pages of eight, which leaves a page
        // beyond the first move that an unlocked second move could reach.
        using var s = new Screen(extraStoredChairs: 21);
        Assert.Equal(3, s.Grid.PageCount);
        Assert.Equal(3, s.Grid._pagination!.Length);
        Assert.Equal(0, s.Grid._pagination.CurrentActiveIndex);

        s.Grid.MoveRight();
        Assert.True(s.Grid.IsMoveLocked);
        // Three further moves, by button method, by swipe and again 0.1 s later, all fall inside
        // the snap. If one got through, the index would be 2, not 1.
        s.Grid.MoveRight();
        s.Grid.OnSwipeLeftEnd();
        s.Editing.Home.Host.Step(0.1f);
        s.Grid.MoveRight();
        Assert.Equal(1, s.Grid.PageIndex);
        s.Settle();
        Assert.False(s.Grid.IsMoveLocked);
        Assert.Equal(1, s.Grid._pagination.CurrentActiveIndex);
        var row = s.Grid._blockContent!;
        // The pages lie side by side in one row, so showing page 1 means the row has moved left by
        // one page width.
        Assert.Equal(-RoomEditorGridContent.PageSize.X, row.anchoredPosition.X, 1);

        // A move past the last page stays there and unlocks at once.
        s.Grid.MoveRight();
        s.Settle();
        s.Grid.MoveRight();
        Assert.Equal(2, s.Grid.PageIndex);
        // No step is run between the move and this check, so a move that goes nowhere must not
        // leave the lock on.
        Assert.False(s.Grid.IsMoveLocked);
    }

    [Fact]
    public void TheFilterPopup_PagesItsFilters_WithDots_AndEachPageShowsOnlyItsOwn()
    {
        // Ten new sets with one owned chair each join the set of the test house, which makes
        // eleven filters: eight on the first page and three on the second.
        using var s = new Screen(arrange: home =>
        {
            // Eleven sets: two pages of eight filters.
            for (var i = 0; i < 10; i++)
            {
                var id = "SET_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                home.Economy.GameData.decorationSets[id] = new DecorationSetStaticModel { id = id, area = Dwellara.Tests.Game.Economy.EconomyFixture.Area };
                home.Economy.GameData.decorations["CHAIR" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new DecorationStaticModel
                {
                    id = "CHAIR" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), set = id,
                    filterTypes = new() { DecorationStaticModel.eFilterType.SEAT },
                };
                RoomEditing.Own(home, "CHAIR" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_0", "CHAIR" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        });
        s.Menu.ShowInstantly();
        var popup = s.Popup;
        popup.onClose = s.Menu.OnFiltersChanged;
        popup.gameObject.SetActive(true);
        popup.Initialize();
        popup.ShowInstantly();
        popup.GainFocus();

        Assert.Equal(2, popup.PageCount);
        Assert.Equal(2, popup._paginatedContent!._pagination!.Length);
        Assert.Equal(8, popup.CurrentPage.Count);
        Assert.True(popup._nextPageButton!.gameObject.activeSelf);
        // Copied into a list of its own, so it still holds the first page's filters after the
        // popup has turned the page.
        var first = popup.CurrentPage.ToList();

        popup._nextPageButton.onClick.Invoke();
        s.Settle();
        Assert.Equal(1, popup.PageIndex);
        Assert.Equal(3, popup.CurrentPage.Count);
        Assert.Empty(first.Intersect(popup.CurrentPage));
        Assert.Equal(3, popup.Widgets.Count(w => w.gameObject.activeSelf));

        // A filter on the second page lights there, and the list reads it on close.
        var last = popup.Widgets[2];
        last._button!.onClick.Invoke();
        Assert.True(last.Selected);
        popup._closeButton!.onClick.Invoke();
        // Each added set has a single owned chair, so one lit set must leave exactly one piece in
        // the whole list.
        Assert.Single(s.Grid.SortedList);
    }
}
