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

[Collection(ConfigurationCollection.Name)]
public sealed class RoomEditorMenuTests
{
    /// <summary>The editor's screen over the test house's editor, shown at once (its opening steps run), buttons live.</summary>
    private sealed class Screen : System.IDisposable
    {
        public readonly RoomEditing Editing = new();
        public readonly RoomEditorMenu Menu;
        public readonly RoomEditorFilterPopup Popup;

        public Screen(int extraStoredChairs = 0, string room = "LIVING_ROOM")
        {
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

        public IEnumerable<string> Shown => Grid.CurrentPage.Select(d => d.DynamicId);

        public DecorationEditorButtonWidget Item(int i) => Grid.CurrentPageWidget!._widgets[i];

        /// <summary>Lets a running page snap finish.</summary>
        public void Settle()
        {
            for (var i = 0; i < 24; i++)
                Editing.Home.Host.Step();
        }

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
        Assert.Equal(new[] { "CHAIR_0", "BED_0", "PLANT_0" }, s.Shown);

        // A placed piece's button sends it back to storage, and the list regroups.
        s.Item(0)._button!.onClick.Invoke();
        Assert.True(s.Editing.Home.DecorationSystem.IsDecorationInStorage("CHAIR_0"));
        Assert.Equal(new[] { "CHAIR_0", "BED_0", "PLANT_0" }, s.Shown);
        Assert.True(s.Item(0).InStorage);
    }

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
        if (!stored)
            Assert.Equal(yaw, (Quat.EulerAngles(plant.GetRotation()).Y + 360f) % 360f, 1);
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
        s.Menu.ShowInstantly();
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
        s.Menu.onCloseButtonClicked.AddListener(_ => closes++);
        s.Item(0)._button!.onClick.Invoke();

        s.Menu.OnAndroidBackButtonClicked();
        Assert.Null(s.Editing.System.Editor!.SelectedElement);
        Assert.True(s.Menu.IsBaseContentActive);
        Assert.Equal(0, closes);

        s.Menu.OnAndroidBackButtonClicked();
        Assert.Equal(1, closes);
        s.Menu._closeButton!.onClick.Invoke();
        Assert.Equal(2, closes);
    }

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
        Assert.Equal(pages - 1, s.Grid.PageIndex);
        Assert.Equal(lastPage, s.Grid.CurrentPage.Count);
        Assert.Equal(lastPage, s.Grid.CurrentPageWidget!.ActiveCount);
        Assert.Equal(lastPage, s.Grid.CurrentPageWidget._widgets.Count(w => w.gameObject.activeSelf));
        // A refresh (a piece stored or placed) rebuilds the pages from the first.
        s.Menu.RefreshContent();
        Assert.Equal(0, s.Grid.PageIndex);
        for (var i = 0; i < pages + 2; i++)
            s.Click(s.Grid._nextPageButton);
        for (var i = 0; i < pages + 2; i++)
            s.Click(s.Grid._previousPageButton!);
        Assert.Equal(0, s.Grid.PageIndex);
        // Stored pieces come first on every page count.
        var sorted = s.Grid.SortedList;
        Assert.Equal(sorted.OrderBy(d => d.InStorage ? 0 : 1).ToList(), sorted);
    }

    [Fact]
    public void TheRoomArrows_ShowForAHouseOfSeveralRooms_AndEditTheNextAndPreviousRoom()
    {
        using var s = new Screen();
        Assert.True(s.Menu._nextRoomButton!.gameObject.activeSelf);
        Assert.Equal("Living room", s.Menu._roomLabel!.text);

        s.Menu._nextRoomButton.onClick.Invoke();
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
        data.decorations["BED"].set = "BED_SET";
        s.Menu.ShowInstantly();
        var popup = s.Popup;
        popup.Inject(s.Editing.System, s.Editing.Home.Economy.Container);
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
        sets.button.onClick.Invoke();
        Assert.Equal(RoomEditorFilterController.eFilterMode.SET, popup.CurrentFilterMode);
        // A mode change fades the list out, swaps it and fades it back in 0.3 s.
        kinds.button.onClick.Invoke();
        s.Settle();
        Assert.Equal(RoomEditorFilterController.eFilterMode.TYPE, popup.CurrentFilterMode);
        Assert.DoesNotContain("FLOOR", popup.CurrentPage);
        var seat = System.Linq.Enumerable.ToList(popup.Widgets).FindIndex(w => w.gameObject.activeSelf && w.FilterId == "SEAT");
        popup.Widgets[seat]._button!.onClick.Invoke();
        popup._closeButton!.onClick.Invoke();
        Assert.Equal(new[] { "PLANT_0", "CHAIR_0" }, s.Shown);

        // All then none on the kinds leaves only the set filter; none on the sets too shows everything.
        popup._filterAllButton!.onClick.Invoke();
        Assert.All(popup.Widgets.Where(w => w.gameObject.activeSelf), w => Assert.True(w.Selected));
        popup._filterNoneButton!.onClick.Invoke();
        Assert.All(popup.Widgets.Where(w => w.gameObject.activeSelf), w => Assert.False(w.Selected));
        sets.button.onClick.Invoke();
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
        filters.RefreshFilters(RoomEditorFilterController.eFilterMode.TYPE, "BED");
        s.Menu.OnFiltersChanged();
        Assert.Equal(new[] { "BED_0" }, s.Shown);
        s.Editing.Home.Economy.Slots.SlotPersistentModel!.decorationCTA = true;

        s.Menu.HideInstantly();
        s.Menu.ShowInstantly();
        Assert.True(filters.AreFiltersEmpty());
        Assert.Equal(3, s.Grid.SortedList.Count);
        Assert.False(s.Editing.Home.Economy.Slots.SlotPersistentModel.decorationCTA);
    }

    [Fact]
    public void ASwipeAcrossTheList_TurnsItsPage_BothWays()
    {
        using var s = new Screen(extraStoredChairs: 6);
        var engine = s.Editing.Home.Host;
        Dwellara.Engine.Hosting.WorldFacilities.Of(engine.Engine).Screen.SetSize(1080, 1920);
        var input = Dwellara.Engine.Hosting.WorldFacilities.Of(engine.Engine).Input;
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
        Swipe(900f, 200f);
        Assert.Equal(1, s.Grid.PageIndex);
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
}
