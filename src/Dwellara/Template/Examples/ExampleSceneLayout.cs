/*
 * Builds the example's UI hierarchy in code and wires the created widgets into the menu components
 * that use them. Build checks its arguments, then runs one builder per menu and stores each result
 * on the UI system; LoadingScreen is a separate entry point that returns its own hidden screen.
 * Most menus start from Frame, which supplies the title band, Back button and content area that
 * the builder then fills. Reusable cells, slots and prizes are built once under an inactive holder
 * and handed to their menu as templates. The container is passed as a function, so it need not
 * exist while the layout is being built.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.Template.Systems;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Template.Examples;

/// <summary>
/// The example's screens built from the theme's primitives under the UI root: its main menu, the navigation menu
/// and the sample menus, each with a Back button (Escape too).
/// </summary>
public static class ExampleSceneLayout
{
    public const string MainMenuName = "ExampleMainMenu";
    public const string NavigationMenuName = "ExampleNavigationMenu";
    public const string GachaMenuName = "ExampleGachaMenu";
    public const string SalesMenuName = "ExampleSalesMenu";
    public const string CityMenuName = "CityBuildingMenu";
    public const string InventoryMenuName = "InventoryMenu";
    public const string LevelMenuName = "LevelMenu";
    public const string TemplateMainMenuName = "TemplateMainMenu";
    public const string SettingsMenuName = "TemplateSettingsMenu";
    public const string LoadingScreenName = "DefaultLoadingScreen";

    /// <summary>
    /// Anchors to the middle of the parent's top edge, so a negative y offset measures downward
    /// from that edge.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>Builds every menu under the root and hands them to the UI system.</summary>
    public static void Build(ExampleUISystem ui, Transform root, Func<IContainer?> container)
    {
        // All three checks come before the first object is created, so a null argument leaves no
        // half-built hierarchy under the root.
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(container);
        ui._exampleMainMenu = ExampleMain(root);
        ui._navigationMenu = Navigation(root);
        ui._gachaMenu = Gacha(root);
        ui._salesMenu = Sales(root, container);
        ui._cityMenu = City(root);
        ui._inventoryMenu = Inventory(root);
        ui._levelMenu = Levels(root);
        ui._templateMainMenu = TemplateMain(root, container);
        ui._settingsMenu = Settings(root);
    }

    private static MainMenu TemplateMain(Transform root, Func<IContainer?> container)
    {
        var (menu, content) = Frame<MainMenu>(root, TemplateMainMenuName, "Main menu");
        // Stores the function rather than its result, so nothing is resolved from the container
        // while the layout is built.
        menu.containerSource = container;
        Line(content, "Hint", -30f, "A rewarded video from the main menu");
        var video = UiFactory.Rect(content, "VideoButton", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(520f, UiTheme.ButtonHeight));
        menu._videoButton = UiFactory.Button<DwellaraButtonBase>(video, "Video", UiTheme.Accent, UiTheme.OnAccent);
        UiFactory.Icon(UiFactory.Anchored(video, "VideoIcon", new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(72f, 72f)), UiFactory.PlayIcon, UiTheme.OnAccent);
        // This button is wired here by the layout, unlike the navigation buttons, whose menu adds
        // its own listeners when it subscribes to events.
        menu._videoButton.onClick.AddListener(menu.OnVideoAdsButtonClick);
        return menu;
    }

    private static SettingsMenu Settings(Transform root)
    {
        var (menu, content) = Frame<SettingsMenu>(root, SettingsMenuName, "Settings");
        Line(content, "Empty", -30f, "The example has no settings");
        return menu;
    }

    /// <summary>The template's loading screen under the root, hidden: a dark cover with a caption and a progress bar.</summary>
    public static DefaultLoadingScreen LoadingScreen(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var rect = UiFactory.Stretch(root, LoadingScreenName);
        // Over every menu while it is shown.
        var canvas = rect.gameObject.AddComponent<Canvas>();
        // Without the override, a nested canvas takes its order from its parent canvas, and the
        // sorting layer and order set next would have no effect.
        canvas.overrideSorting = true;
        canvas.sortingLayerName = UISystem.SortingLayerName;
        canvas.sortingOrder = LoadingSortOrder;
        var screen = rect.gameObject.AddComponent<DefaultLoadingScreen>();
        screen.group = rect.gameObject.AddComponent<CanvasGroup>();
        UiFactory.Fill(UiFactory.Stretch(rect, "Cover"), UiTheme.Ink);
        UiFactory.Label(UiFactory.Anchored(rect, "Caption", new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(800f, 90f)), "Loading", UiTheme.HeadingSize, UiTheme.OnAccent);
        var bar = UiFactory.Anchored(rect, "Bar", new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(800f, 50f));
        UiFactory.Fill(bar, UiTheme.PaperShade);
        // Both horizontal anchors lie on the left edge and the size is zero, so the fill starts
        // with full height and no width. Moving the right anchor to 0.4, for instance, would cover
        // 320 of the bar's 800 units.
        var fill = UiFactory.Rect(bar, "Fill", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        UiFactory.Fill(fill, UiTheme.Accent);
        screen.barFill = fill;
        // Hidden last, once its group and bar are assigned, so whoever activates the returned
        // screen gets it fully wired.
        rect.gameObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Doesn't use Frame, so this menu has no Back button and its closeButton is not assigned here.
    /// </summary>
    private static ExampleMainMenu ExampleMain(Transform root)
    {
        var menu = UiFactory.MenuRoot<ExampleMainMenu>(root, MainMenuName);
        var rect = (RectTransform)menu.transform;
        UiFactory.Fill(UiFactory.Stretch(rect, "Background"), UiTheme.PaperShade);
        // The band is stretched across the top edge. Its centre is 110 units down and its height
        // 220, so it sits flush with the top; change the two numbers together. The band in Frame
        // follows the same rule with 75 and 150.
        var band = UiFactory.Rect(rect, "TitleBand", new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -110f), new Vector2(0f, 220f));
        UiFactory.Fill(band, UiTheme.BarColor);
        UiFactory.Label(UiFactory.Stretch(band, "Title"), "Example game", UiTheme.TitleSize, UiTheme.OnAccent);
        var star = UiFactory.Anchored(band, "TitleIcon", new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(110f, 110f));
        UiFactory.Icon(star, UiFactory.StarIcon, UiTheme.Warning);
        UiFactory.Label(UiFactory.Rect(rect, "Hint", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 80f), new Vector2(0f, 80f)),
            "Press 1 for the menu", UiTheme.CaptionSize, UiTheme.InkSoft);
        // Activates the menu explicitly; the other menu builders here make no such call.
        menu.gameObject.SetActive(true);
        return menu;
    }

    private static ExampleNavigationMenu Navigation(Transform root)
    {
        var menu = UiFactory.MenuRoot<ExampleNavigationMenu>(root, NavigationMenuName);
        var rect = (RectTransform)menu.transform;
        var panel = UiFactory.Anchored(rect, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(640f, 1120f));
        UiFactory.Panel(panel, UiTheme.Paper);
        UiFactory.Label(UiFactory.Anchored(panel, "Heading", Top, new Vector2(0f, -70f), new Vector2(600f, 90f)), "Samples", UiTheme.HeadingSize, UiTheme.Ink);
        // The last argument is the row, counted from zero, and it alone decides the vertical
        // position. Two buttons given the same row would overlap. The buttons get no listener here
        // because the menu subscribes its own handlers to these fields.
        menu._gachaButton = NavButton(panel, "GachaButton", "Gacha", UiFactory.StarIcon, 0);
        menu._salesButton = NavButton(panel, "SalesButton", "Sales", UiFactory.GemIcon, 1);
        menu._cityButton = NavButton(panel, "CityButton", "City", UiFactory.CoinIcon, 2);
        menu._inventoryButton = NavButton(panel, "InventoryButton", "Inventory", UiFactory.CheckIcon, 3);
        menu._levelButton = NavButton(panel, "LevelButton", "Levels", UiFactory.PlayIcon, 4);
        menu._templateMainMenuButton = NavButton(panel, "TemplateMainMenuButton", "Main menu", UiFactory.StarIcon, 5);
        menu._settingsButton = NavButton(panel, "SettingsButton", "Settings", UiFactory.CheckIcon, 6);
        return menu;
    }

    /// <summary>
    /// Compared only with other canvases in the same sorting layer. A menu canvas in that layer
    /// with an order above 1000 would cover the loading screen.
    /// </summary>
    private const int LoadingSortOrder = 1000;

    /// <summary>The navigation's row pitch: seven buttons fit its panel.</summary>
    private const float RowStep = 135f;

    /// <summary>
    /// Places a button by row, with its centre 190 units below the panel's top for row 0 and one
    /// RowStep lower for each further row. Row 6 lands at 190 + 6 * 135 = 1000, which leaves 120
    /// units to the bottom of the 1120-unit panel. An eighth row would be centred at 1135, outside
    /// it.
    /// </summary>
    private static DwellaraButtonBase NavButton(RectTransform panel, string name, string caption, string icon, int row)
    {
        var rect = UiFactory.Anchored(panel, name, Top, new Vector2(0f, -190f - row * RowStep), new Vector2(520f, UiTheme.ButtonHeight));
        var button = UiFactory.Button<DwellaraButtonBase>(rect, caption, UiTheme.Accent, UiTheme.OnAccent);
        UiFactory.Icon(UiFactory.Anchored(rect, name + "Icon", new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(72f, 72f)), icon, UiTheme.OnAccent);
        return button;
    }

    /// <summary>A sample menu's frame: background, title and Back button; returns its content rect under the title.</summary>
    private static (T Menu, RectTransform Content) Frame<T>(Transform root, string name, string title) where T : Menu, new()
    {
        // The menu component is created together with its root, so callers can bind its methods as
        // click handlers while they fill the content.
        var menu = UiFactory.MenuRoot<T>(root, name);
        var rect = (RectTransform)menu.transform;
        UiFactory.Fill(UiFactory.Stretch(rect, "Background"), UiTheme.Paper);
        var band = UiFactory.Rect(rect, "TitleBand", new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -75f), new Vector2(0f, 150f));
        UiFactory.Fill(band, UiTheme.BarColor);
        UiFactory.Label(UiFactory.Stretch(band, "Title"), title, UiTheme.HeadingSize, UiTheme.OnAccent);
        var back = UiFactory.Anchored(band, "BackButton", new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(200f, 100f));
        UiFactory.Panel(back, UiTheme.Accent);
        UiFactory.Icon(UiFactory.Anchored(back, "BackIcon", new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(50f, 50f)), "arrow_left", UiTheme.OnAccent);
        // Shifting the label by 25 while narrowing it by 50 keeps its right edge in place and
        // moves its left edge 50 units in, towards the far side of the arrow.
        UiFactory.Label(UiFactory.Rect(back, "BackLabel", Vector2.Zero, Vector2.One, new Vector2(25f, 0f), new Vector2(-50f, 0f)), "Back", UiTheme.CaptionSize, UiTheme.OnAccent);
        // Only the reference is handed over. No click listener is added here, so what the button
        // does is decided by Menu through closeButton.
        menu.closeButton = back.gameObject.AddComponent<ButtonBase>();
        // The offset and the reduced size work together: the content starts 170 units below the
        // menu's top, 20 below the 150-unit band, and keeps a 20-unit margin on the other three
        // sides. A taller band needs both numbers changed.
        var content = UiFactory.Rect(rect, "Content", Vector2.Zero, Vector2.One, new Vector2(0f, -75f), new Vector2(-40f, -190f));
        return (menu, content);
    }

    /// <summary>
    /// Adds a left-aligned line across the parent's full width. y is the centre of a 56-unit line
    /// measured from the top, so -30 covers 2 to 58 units down, and callers that step by 60 leave 4
    /// units between lines.
    /// </summary>
    private static Text Line(RectTransform parent, string name, float y, string text = "")
    {
        var rect = UiFactory.Rect(parent, name, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, y), new Vector2(0f, 56f));
        return UiFactory.Label(rect, text, UiTheme.CaptionSize, UiTheme.Ink, TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// The one anchor serves as both minimum and maximum, so size is the button's real size and
    /// doesn't change with the parent. The click handler is attached at once and is not removed by
    /// this class.
    /// </summary>
    private static DwellaraButtonBase SmallButton(RectTransform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Action onClick)
    {
        var rect = UiFactory.Rect(parent, name, anchor, anchor, position, size);
        var button = UiFactory.Button<DwellaraButtonBase>(rect, caption, UiTheme.Secondary, UiTheme.Ink, UiTheme.CaptionSize);
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// One rect is background, clipping mask and viewport at once, so cells scrolled past its edges
    /// are cut off exactly where the visible area ends.
    /// </summary>
    private static ExampleScroller Scroller(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rect = UiFactory.Rect(parent, name, anchorMin, anchorMax, position, size);
        UiFactory.Fill(rect, UiTheme.PaperShade);
        rect.gameObject.AddComponent<RectMask2D>();
        var scroller = rect.gameObject.AddComponent<ExampleScroller>();
        scroller._viewport = rect;
        return scroller;
    }

    /// <summary>
    /// Builds an inactive cell that takes its width from its parent and its height from the caller.
    /// The label is returned separately because each caller must store it in the _label field of
    /// its own cell type.
    /// </summary>
    private static T CellTemplate<T>(RectTransform holder, string name, float height, Color colour, out Text label) where T : ExampleCellView, new()
    {
        var rect = UiFactory.Rect(holder, name, new Vector2(0f, 1f), Vector2.One, Vector2.Zero, new Vector2(0f, height));
        // Shrinking a centred, stretched rect by 16 and 12 leaves margins of 8 units at the sides
        // and 6 above and below. A cell 100 units high gets a face of 88, and adjacent cells show
        // a 12-unit gap.
        var face = UiFactory.Rect(rect, "Face", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16f, -12f));
        UiFactory.Panel(face, colour);
        UiFactory.Icon(UiFactory.Anchored(face, "Icon", new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(56f, 56f)), UiFactory.StarIcon, UiTheme.Warning);
        // The label's left edge is 100 units into the face, clear of the icon, which covers 32 to
        // 88. Its right edge stays at the face's edge.
        label = UiFactory.Label(UiFactory.Rect(face, "Label", Vector2.Zero, Vector2.One, new Vector2(50f, 0f), new Vector2(-100f, 0f)), "", UiTheme.BodySize, UiTheme.Ink);
        // The face takes the hits that select the cell.
        var cell = rect.gameObject.AddComponent<T>();
        // The identifier equals the object's name, so cells of different templates can be told
        // apart.
        cell.cellIdentifier = name;
        rect.gameObject.SetActive(false);
        return cell;
    }

    private static CityBuildingMenu City(Transform root)
    {
        var (menu, content) = Frame<CityBuildingMenu>(root, CityMenuName, "City");
        var template = Line(content, "TemplateLabel", -30f);
        menu.templateIdLabel = template;
        ((RectTransform)template.transform).offsetMax = new Vector2(-260f, ((RectTransform)template.transform).offsetMax.Y);
        // The button covers the strip from 235 to 5 units off the right edge. The template label
        // on the same line was cut back to 260 units from that edge, so 25 units remain between
        // them.
        SmallButton(content, "NextTemplateButton", "Template", new Vector2(1f, 1f), new Vector2(-120f, -30f), new Vector2(230f, 56f), menu.OnNextTemplateClick);
        menu.resourcesLabel = Line(content, "ResourcesLabel", -90f);
        menu.statsLabel = Line(content, "StatsLabel", -150f);
        menu.timeLeftLabel = Line(content, "TimeLeftLabel", -210f);
        menu.resultLabel = Line(content, "ResultLabel", -270f);
        // Array order is screen order, filled left to right and then down. The handlers are bound
        // to this menu instance, so the menu has to exist before the table is built.
        var buttons = new (string Name, string Caption, Action Click)[]
        {
            ("CreateButton", "Create", menu.OnCreateButtonClick),
            ("CreateInstantlyButton", "Create now", menu.OnCreateInstantlyButtonClick),
            ("BuildButton", "Build", menu.OnBuildButtonClick),
            ("BuildInstantlyButton", "Build now", menu.OnBuildInstantlyButtonClick),
            ("CancelButton", "Cancel", menu.OnCancelButtonClick),
            ("FinishInstantlyButton", "Finish now", menu.OnFinishBuildInstantlyButtonClick),
            ("CollectButton", "Collect", menu.OnCollectResourcesButtonClick),
            ("BoostButton", "Boost", menu.OnBoostProductionButtonClick),
        };
        for (var i = 0; i < buttons.Length; i++)
        {
            // Four buttons go in a row, centred at 0.125, 0.375, 0.625 and 0.875 of the width.
            // Index 5, "Finish now", gets column 1 and row 1: anchor x 0.375 and 440 units down.
            var column = i % 4;
            var row = i / 4;
            SmallButton(content, buttons[i].Name, buttons[i].Caption, new Vector2(0.125f + column * 0.25f, 1f),
                new Vector2(0f, -350f - row * 90f), new Vector2(240f, 76f), buttons[i].Click);
        }
        // The list begins 500 units below the content's top and reaches its bottom. The second
        // button row ends at 440 + 38 = 478, so 22 units separate them. A ninth button would open
        // a third row covering 492 to 568 and overlap the list.
        var scroller = Scroller(content, "BuildingsList", Vector2.Zero, Vector2.One, new Vector2(0f, -250f), new Vector2(0f, -500f));
        menu.buildingsScroller = scroller;
        // The template's height is the menu's own CellSize constant, so the size is defined in one
        // place for both.
        menu._cellTemplate = CellTemplate<BuildingCellView>(Holder(content), "BuildingCell", CityBuildingMenu.CellSize, UiTheme.Paper, out var label);
        menu._cellTemplate._label = label;
        return menu;
    }

    /// <summary>
    /// Creates the inactive parent that keeps templates out of sight. Slots, items and prizes stay
    /// active themselves and are hidden only by this parent, so a copy placed under an active
    /// container shows without being switched on. Cell templates are also inactive in their own
    /// right.
    /// </summary>
    private static RectTransform Holder(RectTransform content)
    {
        var holder = UiFactory.Stretch(content, "Templates");
        holder.gameObject.SetActive(false);
        return holder;
    }

    private static LevelMenu Levels(Transform root)
    {
        var (menu, content) = Frame<LevelMenu>(root, LevelMenuName, "Levels");
        // Full-stretch anchors with zero offset and size make the list fill the whole content
        // area.
        menu.scroller = Scroller(content, "LevelList", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        menu._cellTemplate = CellTemplate<LevelCellView>(Holder(content), "LevelCell", LevelMenu.CellSize, UiTheme.Paper, out var label);
        menu._cellTemplate._label = label;
        return menu;
    }

    /// <summary>
    /// Divides the content by height: the bag takes 0.42 to 1, the equipment 0.16 to 0.40, and the
    /// remove slot a fixed strip 20 to 160 units above the bottom. The first two scale with the
    /// content and the strip does not.
    /// </summary>
    private static InventoryMenu Inventory(Transform root)
    {
        var (menu, content) = Frame<InventoryMenu>(root, InventoryMenuName, "Inventory");
        var holder = Holder(content);
        // One slot and one item template serve both grids, as do the info box and the dragging
        // layer created below, so a change to any of them affects the bag and the equipment alike.
        var slotTemplate = Slot(holder);
        var itemTemplate = Item(holder);
        var info = Info(content);
        var dragging = UiFactory.Stretch(content, "DraggingLayer");
        menu.inventoryWidget = Grid(content, "BaseInventory", "Bag", new Vector2(0f, 0.42f), Vector2.One, slotTemplate, itemTemplate, info, dragging);
        menu.equipmentWidget = Grid(content, "Equipment", "Equipment", new Vector2(0f, 0.16f), new Vector2(1f, 0.40f), slotTemplate, itemTemplate, info, dragging);
        var remove = UiFactory.Rect(content, "RemoveSlot", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(420f, 140f));
        UiFactory.Panel(remove, UiTheme.Danger);
        UiFactory.Icon(UiFactory.Anchored(remove, "RemoveIcon", new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(70f, 70f)), "arrow_down", UiTheme.OnAccent);
        UiFactory.Label(UiFactory.Rect(remove, "RemoveLabel", Vector2.Zero, Vector2.One, new Vector2(40f, 0f), new Vector2(-80f, 0f)), "Drop to remove", UiTheme.CaptionSize, UiTheme.OnAccent);
        remove.gameObject.AddComponent<RemoveItemSlotWidget>();
        // The dragged item and the info box stay over the grids.
        dragging.SetAsLastSibling();
        // Moved after the dragging layer, so the info box becomes the last sibling and draws above
        // a dragged item as well. Swapping the two calls would reverse that.
        info.transform.SetAsLastSibling();
        return menu;
    }

    private static InventoryWidget Grid(RectTransform content, string name, string heading, Vector2 anchorMin, Vector2 anchorMax,
        InventorySlotWidget slotTemplate, InventoryItemWidget itemTemplate, ItemInfoWidget info, RectTransform dragging)
    {
        // With zero offset and size, the anchors alone define the area. In content 1000 units
        // high, the bag covers 420 to 1000 and the equipment 160 to 400, leaving 20 between them.
        var rect = UiFactory.Rect(content, name, anchorMin, anchorMax, Vector2.Zero, Vector2.Zero);
        UiFactory.Label(UiFactory.Rect(rect, "Heading", new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -30f), new Vector2(0f, 60f)),
            heading, UiTheme.BodySize, UiTheme.Ink, TextAnchor.MiddleLeft);
        // The slots start 70 units below the grid's top, 10 below the 60-unit heading, and reach
        // the other three edges.
        var slots = UiFactory.Rect(rect, "Slots", Vector2.Zero, Vector2.One, new Vector2(0f, -35f), new Vector2(0f, -70f));
        var grid = slots.gameObject.AddComponent<GridLayoutGroup>();
        // Each slot takes 180 units plus a gap of 16, so five columns need 5 * 196 - 16 = 964
        // units. The layout group sets the size of its children, so changing the slot template's
        // size alone has no effect inside the grid.
        grid.cellSize = new Vector2(180f, 180f);
        grid.spacing = new Vector2(16f, 16f);
        var widget = rect.gameObject.AddComponent<InventoryWidget>();
        widget.slotsContainer = slots;
        widget.slotTemplate = slotTemplate;
        widget.itemTemplate = itemTemplate;
        widget.itemInfoWidget = info;
        widget.draggingItemTransform = dragging;
        return widget;
    }

    private static InventorySlotWidget Slot(RectTransform holder)
    {
        var rect = UiFactory.Anchored(holder, "SlotTemplate", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 180f));
        UiFactory.Panel(rect, UiTheme.PaperShade);
        var slot = rect.gameObject.AddComponent<InventorySlotWidget>();
        return slot;
    }

    private static InventoryItemWidget Item(RectTransform holder)
    {
        // At 150 units, an item centred in a 180-unit slot leaves a 15-unit border of the slot
        // visible around it.
        var rect = UiFactory.Anchored(holder, "ItemTemplate", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        UiFactory.Panel(rect, UiTheme.Paper);
        var item = rect.gameObject.AddComponent<InventoryItemWidget>();
        // Anchored slightly above the middle, with its centre 87 units up the 150-unit face, to
        // make room for the quantity along the bottom edge.
        item.icon = UiFactory.Icon(UiFactory.Anchored(rect, "Icon", new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(96f, 96f)), UiFactory.StarIcon, UiTheme.Accent);
        item.quantityLabel = UiFactory.Label(UiFactory.Rect(rect, "Quantity", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 24f), new Vector2(-10f, 44f)),
            "", UiTheme.CaptionSize, UiTheme.Ink, TextAnchor.MiddleRight);
        rect.gameObject.AddComponent<CanvasGroup>();
        return item;
    }

    private static ItemInfoWidget Info(RectTransform content)
    {
        var rect = UiFactory.Anchored(content, "ItemInfo", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 340f));
        UiFactory.Panel(rect, UiTheme.Ink);
        var info = rect.gameObject.AddComponent<ItemInfoWidget>();
        // Rows are 60 units high at a pitch of 70. Index 3 is centred 260 units down and ends at
        // 290, inside the 340-unit box, while a fifth row would end at 360 and stick out. The
        // reduced width leaves 30 units on each side.
        Text Row(string name, int index) => UiFactory.Label(
            UiFactory.Rect(rect, name, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -50f - index * 70f), new Vector2(-60f, 60f)),
            "", UiTheme.CaptionSize, UiTheme.OnAccent, TextAnchor.MiddleLeft);
        info.nameLabel = Row("Name", 0);
        info.typeLabel = Row("Type", 1);
        info.categoriesLabel = Row("Categories", 2);
        info.descriptionLabel = Row("Description", 3);
        // Starts hidden. Both inventory grids hold a reference to this one box, so it shows a
        // single item's details at a time.
        rect.gameObject.SetActive(false);
        return info;
    }

    private static ExampleGachaMenu Gacha(Transform root)
    {
        var (menu, content) = Frame<ExampleGachaMenu>(root, GachaMenuName, "Gacha");
        var holder = Holder(content);
        // The grid runs from 45% of the content's height up to 120 units below its top, which
        // leaves the status line free. The character placeholder ends at the same 45% line, so
        // move the two together.
        var grid = UiFactory.Rect(content, "IconsGrid", new Vector2(0f, 0.45f), Vector2.One, new Vector2(0f, -60f), new Vector2(0f, -120f));
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        // Matches the 220 by 240 size of the icon and labelled prize templates, whose inner
        // positions are laid out for those dimensions.
        layout.cellSize = new Vector2(220f, 240f);
        layout.spacing = new Vector2(20f, 20f);
        menu._iconsGrid = grid;
        menu._characterPlaceHolder = UiFactory.Rect(content, "CharacterPlaceHolder", new Vector2(0.3f, 0.12f), new Vector2(0.7f, 0.45f), Vector2.Zero, Vector2.Zero);
        menu._statusLabel = Line(content, "Status", -30f);
        var spin = UiFactory.Rect(content, "SpinButton", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(420f, UiTheme.ButtonHeight));
        // No listener is attached here; the button is only handed to the menu through its field.
        menu._spinButton = UiFactory.Button<DwellaraButtonBase>(spin, "Spin", UiTheme.Accent, UiTheme.OnAccent);

        var icon = UiFactory.Anchored(holder, "IconPrize", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, 240f));
        UiFactory.Panel(icon, UiTheme.PaperShade);
        var iconView = icon.gameObject.AddComponent<IconGachaView>();
        iconView.imgHolder = UiFactory.Icon(UiFactory.Anchored(icon, "Image", new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(130f, 130f)), UiFactory.StarIcon, UiTheme.Accent);
        // A white tint multiplies the sprite's colours by one, so a prize picture appears in its
        // own colours.
        iconView.imgHolder.color = Color.white;
        iconView.valueText = UiFactory.Label(UiFactory.Rect(icon, "Value", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 35f), new Vector2(0f, 60f)), "", UiTheme.BodySize, UiTheme.Ink);
        menu._iconTemplate = iconView;

        var labelled = UiFactory.Anchored(holder, "LabelledPrize", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, 240f));
        UiFactory.Panel(labelled, UiTheme.PaperShade);
        var labelledView = labelled.gameObject.AddComponent<LabelledGachaView>();
        labelledView.iconImage = UiFactory.Icon(UiFactory.Anchored(labelled, "Image", new Vector2(0.5f, 0.64f), Vector2.Zero, new Vector2(110f, 110f)), UiFactory.StarIcon, UiTheme.Secondary);
        // Two text rows share the bottom of the card: the kind covers 58 to 102 units up and the
        // value 8 to 52, leaving 6 between them.
        labelledView.label = UiFactory.Label(UiFactory.Rect(labelled, "Kind", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 80f), new Vector2(-10f, 44f)), "", UiTheme.CaptionSize, UiTheme.Ink);
        labelledView.valueText = UiFactory.Label(UiFactory.Rect(labelled, "Value", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 30f), new Vector2(0f, 44f)), "", UiTheme.CaptionSize, UiTheme.InkSoft);
        menu._labelledTemplate = labelledView;

        // This template is just a stretched rect with its view component, without panel or
        // picture, so a copy fills whatever parent it is given.
        var character = UiFactory.Stretch(holder, "CharacterPrize");
        menu._characterTemplate = character.gameObject.AddComponent<CharacterGachaView>();
        return menu;
    }

    private static ExampleSalesMenu Sales(Transform root, Func<IContainer?> container)
    {
        var (menu, content) = Frame<ExampleSalesMenu>(root, SalesMenuName, "Sales");
        var list = UiFactory.Rect(content, "SaleButtons", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = UiTheme.Spacing;
        // Height control and expansion are both off, so each sale button keeps the height its
        // factory gave it and spare room stays empty below the last one instead of being shared
        // out.
        layout.childControlHeight = false;
        layout.childForceExpandHeight = false;
        menu._container = list;
        // Each call builds one new button under the list and returns it. The menu decides when and
        // how often to call it, and nothing here reuses or removes earlier buttons.
        menu._buttonFactory = () =>
        {
            var rect = UiFactory.Rect(list, "SaleButton", new Vector2(0f, 1f), Vector2.One, Vector2.Zero, new Vector2(0f, UiTheme.ButtonHeight));
            var background = UiFactory.Panel(rect, UiTheme.Secondary);
            var button = rect.gameObject.AddComponent<ButtonBase>();
            var sale = rect.gameObject.AddComponent<SaleButton>();
            sale._background = background;
            sale._button = button;
            sale._normalSprite = UiTheme.RoundedSprite;
            // The sprite is looked up by a name composed from the icon and its colour, so the
            // success and error marks differ in both shape and tint.
            sale._successSprite = Sprites.Get(GeneratedIcon.NameFor(UiFactory.CheckIcon, UiTheme.Positive));
            sale._errorSprite = Sprites.Get(GeneratedIcon.NameFor("arrow_down", UiTheme.Danger));
            sale._label = UiFactory.Label(UiFactory.Stretch(rect, "SaleLabel"), "", UiTheme.BodySize, UiTheme.Ink);
            button.onClick.AddListener(sale.OnClick);
            // The container is fetched anew on each call, after the button's own fields are set.
            // While the function still returns null, injection is skipped and the button is
            // returned without its injected dependencies.
            container()?.Inject(sale);
            return sale;
        };
        return menu;
    }
}
