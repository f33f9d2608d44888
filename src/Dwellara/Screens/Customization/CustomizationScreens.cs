/*
 * Builds the full menu, the first-look menu and the cart popup in code and hands the widgets to
 * the fields of their components. Both menus go through Frame, which lays out the shared columns,
 * preview, tabs, list and colours, and then add their own title and buttons. Frame keeps its
 * templates under an inactive holder; the menu's injection fills them with services, so a menu has
 * to be built before it is injected. Page and Widget also serve the popup, which shows its page
 * directly instead of using it as a template. No click listeners are added here.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using Dwellara.UI.Widgets;

namespace Dwellara.Screens.Customization;

/// <summary>
/// The layouts of the customization screens, in the UI theme: a title bar, the preview, and a paper panel with the
/// tabs, the pages of part buttons (the page template's button count is the page size), the colours and the actions.
/// </summary>
public static class CustomizationScreens
{
    /// <summary>
    /// Fills two rows of the four columns Frame asks for. A count above 8 starts a third row: the
    /// step shrinks to 420 / 3 = 140, less than a button's height of 190, and the rows overlap.
    /// </summary>
    public const int ButtonsPerPage = 8;
    public static readonly Vector2 PanelSize = new(1032f, 940f);
    /// <summary>
    /// Four buttons of 190 take 760 of the 880, leaving 30 per column; two rows take 380 of the
    /// 420, leaving 20 per row. A button's highlight, 206 wide and high, still fits the step of 220
    /// by 210.
    /// </summary>
    public static readonly Vector2 PageSize = new(880f, 420f);
    public static readonly Vector2 PartSize = new(190f, 190f);
    /// <summary>
    /// Four tabs with the menu's gap of 14 take 4 * 230 + 3 * 14 = 962 of the tab holder's 1000
    /// units.
    /// </summary>
    public static readonly Vector2 TabSize = new(230f, 130f);
    public const float ColorSize = 96f;

    public static CustomizationMenu CreateMenu(Transform uiRoot, int buttonsPerPage = ButtonsPerPage) =>
        CreateMenu<CustomizationMenu>(uiRoot, CustomizationMenu.ObjectName, buttonsPerPage);

    /// <summary>A customization menu of that kind and name; <paramref name="partWidget"/> makes its part buttons (the plain ones when none).</summary>
    public static T CreateMenu<T>(Transform uiRoot, string name, int buttonsPerPage = ButtonsPerPage,
        Func<RectTransform, string, Vector2, CustomPartWidget>? partWidget = null) where T : CustomizationMenu, new()
    {
        var menu = UiFactory.MenuRoot<T>(uiRoot, name);
        // Frame has to come first: it makes the preview the style panel is attached to and the
        // columns the other widgets are anchored in. The content it returns is the upper column,
        // not the whole menu.
        var (content, panel) = Frame(menu, buttonsPerPage, first: false, partWidget);
        // The title starts empty and the switch icon without a sprite; the menu's PreShow sets
        // both through ChangeTitle and ChangeSwitchButtonIcon.
        menu._titleLabel = UiFactory.Label(UiFactory.Anchored(content, name + ".Title", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(620f, 100f)),
            "", UiTheme.TitleSize, UiTheme.Ink);
        var close = UiFactory.Anchored(content, name + ".Close", new Vector2(0f, 1f), new Vector2(130f, -70f), new Vector2(200f, UiTheme.ButtonHeight));
        menu._closeButton = UiFactory.Button<DwellaraButtonBase>(close, "Close", UiTheme.InkSoft, UiTheme.OnAccent, UiTheme.CaptionSize);
        var switchRect = UiFactory.Anchored(content, name + ".Switch", new Vector2(1f, 1f), new Vector2(-130f, -70f), new Vector2(200f, UiTheme.ButtonHeight));
        menu._switchContentButton = UiFactory.Button<DwellaraButtonBase>(switchRect, "", UiTheme.Secondary, UiTheme.OnAccent);
        menu._switchContentIcon = Icon(switchRect, name + ".SwitchIcon", Vector2.Zero, 90f, null);

        var cartRect = UiFactory.Anchored(panel, name + ".Cart", new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(420f, UiTheme.ButtonHeight));
        var cart = cartRect.gameObject.AddComponent<ShoppingCartContent>();
        cart._shoppingCartButton = UiFactory.Button<DwellaraButtonBase>(cartRect, "", UiTheme.Accent, UiTheme.OnAccent);
        cart._shoppingCartIcon = Icon(cartRect, name + ".CartIcon", new Vector2(-90f, 0f), 80f, CustomizationIcons.Mark(CustomizationIcons.CartIcon));
        cart._shoppingCartCountLabel = UiFactory.Label(UiFactory.Anchored(cartRect, name + ".CartCount", new Vector2(0.5f, 0.5f), new Vector2(50f, 0f),
            new Vector2(200f, 100f)), "x0", UiTheme.HeadingSize, UiTheme.OnAccent);
        cart._enabledColor = UiTheme.OnAccent;
        cart._disabledColor = new Color(1f, 1f, 1f, 0.5f);
        menu._shoppingCartContent = cart;
        // The style panel over the preview's corner (party screens).
        menu._customizationStyleContent = Dwellara.Screens.Party.CustomizationStyleContent.Create(
            (RectTransform)(menu._preview ?? throw new InvalidOperationException("The menu has no preview.")).transform, name);
        return menu;
    }

    public static FirstCustomizationMenu CreateFirstMenu(Transform uiRoot, int buttonsPerPage = ButtonsPerPage)
    {
        var menu = UiFactory.MenuRoot<FirstCustomizationMenu>(uiRoot, FirstCustomizationMenu.ObjectName);
        // The flag makes the part buttons FirstCustomPartWidgets. The foot of the panel, where the
        // full menu has its cart, is free for the two buttons below.
        var (content, panel) = Frame(menu, buttonsPerPage, first: true);
        var name = FirstCustomizationMenu.ObjectName;
        UiFactory.Label(UiFactory.Anchored(content, name + ".Title", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(900f, 100f)),
            "Choose your look", UiTheme.TitleSize, UiTheme.Ink);
        var random = UiFactory.Anchored(panel, name + ".Random", new Vector2(0.5f, 0f), new Vector2(-230f, 90f), new Vector2(400f, UiTheme.ButtonHeight));
        menu._randomButton = UiFactory.Button<DwellaraButtonBase>(random, "", UiTheme.Secondary, UiTheme.OnAccent);
        Icon(random, name + ".RandomIcon", new Vector2(-130f, 0f), 72f, CustomizationIcons.Mark(CustomizationIcons.RandomIcon));
        UiFactory.Label(UiFactory.Anchored(random, name + ".RandomLabel", new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(280f, 100f)),
            "Random", UiTheme.HeadingSize, UiTheme.OnAccent);
        var go = UiFactory.Anchored(panel, name + ".Continue", new Vector2(0.5f, 0f), new Vector2(230f, 90f), new Vector2(400f, UiTheme.ButtonHeight));
        menu._continueButton = UiFactory.Button<DwellaraButtonBase>(go, "Continue", UiTheme.Positive, UiTheme.OnAccent, UiTheme.HeadingSize);
        return menu;
    }

    public static ShoppingCartPopup CreateCartPopup(Transform uiRoot)
    {
        var name = ShoppingCartPopup.ObjectName;
        var popup = FramePopups.Create<ShoppingCartPopup>(uiRoot, name, new Vector2(960f, 980f));
        var body = FramePopups.Body(popup);
        // The popup has no two-column layout, so this component shrinks the body as one piece,
        // measured against the popup's own rect.
        var fit = popup.gameObject.AddComponent<CustomizationFit>();
        (fit._area, fit._target) = ((RectTransform)popup.transform, body);
        UiFactory.Label(UiFactory.Anchored(body, name + ".Title", new Vector2(0.5f, 1f), new Vector2(-60f, -90f), new Vector2(600f, 100f)),
            "Your basket", UiTheme.TitleSize, UiTheme.Ink);
        popup._cartCountLabel = UiFactory.Label(UiFactory.Anchored(body, name + ".Count", new Vector2(0.5f, 1f), new Vector2(260f, -90f), new Vector2(120f, 100f)),
            "x0", UiTheme.HeadingSize, UiTheme.InkSoft);
        // A slot per placement, so a full cart always fits.
        var templates = Holder(body, name + ".Templates");
        // Ten slots in five columns make two rows. The step given to the popup, 900 / 5 = 180, has
        // to equal the one Page lays out, 170 plus a gap of (900 - 850) / 5 = 10, so both widths
        // of 900 must change together. Page centres the block, which is why it is lifted by 40
        // afterwards.
        var block = Page(body, name + ".Parts", CartSlots, CartColumns, new Vector2(900f, 460f), new Vector2(170f, 200f),
            Widget<CustomPartWidget>(templates, name + ".Part", new Vector2(170f, 200f)));
        (popup._columns, popup._slotStep) = (CartColumns, 900f / CartColumns);
        ((RectTransform)block.transform).anchoredPosition = new Vector2(0f, 40f);
        popup._blockWidget = block;
        popup._moneyGroup = Total(body, name + ".Money", new Vector2(-200f, -270f), CustomizationIcons.MoneyIcon, out popup._totalPrice);
        popup._gemGroup = Total(body, name + ".Gems", new Vector2(200f, -270f), CustomizationIcons.GemIcon, out popup._totalGemPrice);
        var buy = UiFactory.Anchored(body, name + ".Purchase", new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(420f, UiTheme.ButtonHeight));
        popup._purchaseButton = UiFactory.Button<DwellaraButtonBase>(buy, "Buy", UiTheme.Positive, UiTheme.OnAccent, UiTheme.HeadingSize);
        var close = UiFactory.Anchored(body, name + ".Close", new Vector2(1f, 1f), new Vector2(-80f, -80f), new Vector2(110f, 110f));
        popup._closeButton = UiFactory.Button<DwellaraButtonBase>(close, "X", UiTheme.InkSoft, UiTheme.OnAccent, UiTheme.HeadingSize);
        return popup;
    }

    /// <summary>The slots of the cart popup: one per placement a part can take.</summary>
    public const int CartSlots = 10;

    public const int CartColumns = 5;

    /// <summary>
    /// Returns the group's object, so that panel, icon and label can be switched together, and the
    /// label separately for its text.
    /// </summary>
    private static GameObject Total(RectTransform body, string name, Vector2 position, string icon, out Text label)
    {
        var group = UiFactory.Anchored(body, name, new Vector2(0.5f, 0.5f), position, new Vector2(360f, 100f));
        UiFactory.Panel(group, UiTheme.PaperShade);
        Icon(group, name + "Icon", new Vector2(-120f, 0f), 72f, Sprites.Get(icon));
        label = UiFactory.Label(UiFactory.Anchored(group, name + "Label", new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(240f, 90f)),
            "", UiTheme.HeadingSize, UiTheme.Ink);
        return group.gameObject;
    }

    /// <summary>The parts both menus share: title space, preview, panel with tabs, pages, dots, arrows and colours.</summary>
    private static (RectTransform Content, RectTransform Panel) Frame(CustomizationMenuBase menu, int buttonsPerPage, bool first,
        Func<RectTransform, string, Vector2, CustomPartWidget>? partWidget = null)
    {
        var root = (RectTransform)menu.transform;
        var name = root.name;
        var content = UiFactory.Stretch(root, name + ".Content");
        // The menu starts transparent and nothing in this class raises the alpha, so showing the
        // menu has to.
        menu._content = content.gameObject.AddComponent<CanvasGroup>();
        menu._content.alpha = 0f;
        // The title and preview above the panel in a portrait window, beside it in a landscape one.
        // Below the header, which stays over every menu.
        var area = UiFactory.Rect(content, name + ".Area", Vector2.Zero, Vector2.One, new Vector2(0f, -DwellaraHeader.BarHeight / 2f),
            new Vector2(0f, -DwellaraHeader.BarHeight));
        // These are starting values for a portrait window. CustomizationLayout rewrites the
        // design's size and scale and both columns' anchors once the area has a size, so a lasting
        // change to the arrangement belongs there.
        var design = UiFactory.Anchored(area, name + ".Design", new Vector2(0.5f, 0.5f), Vector2.Zero, CustomizationLayout.PortraitSize);
        var top = UiFactory.Anchored(design, name + ".Top", new Vector2(0.5f, 0.75f), Vector2.Zero, CustomizationLayout.ColumnSize);
        var bottom = UiFactory.Anchored(design, name + ".Bottom", new Vector2(0.5f, 0.25f), Vector2.Zero, CustomizationLayout.ColumnSize);
        var layout = root.gameObject.AddComponent<CustomizationLayout>();
        (layout._area, layout._design, layout._top, layout._bottom) = (area, design, top, bottom);
        var templates = Holder(content, name + ".Templates");

        // At 520 by 780 the preview has the same 2 to 3 shape as the 512 by 768 render texture, so
        // the figure is not stretched. Change the two together.
        var preview = UiFactory.Anchored(top, name + ".Preview", new Vector2(0.5f, 0.5f), new Vector2(0f, -50f), new Vector2(520f, 780f));
        var image = preview.gameObject.AddComponent<RawImage>();
        image.color = Color.white;
        menu._preview = image;
        var rotation = preview.gameObject.AddComponent<RenderRotationWidget>();
        rotation._swipeArea = preview;
        menu._renderRotationWidget = rotation;

        // The height of 940 is spent from the top: tabs from 15 to 145, the list from 170 to 630,
        // the colours from 650 to 770, and the action buttons centred at 850. Moving one of them
        // means checking its neighbours.
        var panel = UiFactory.Anchored(bottom, name + ".Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);
        UiFactory.Panel(panel, UiTheme.Paper);

        // Tabs: a row the menu moves as a whole; each tab rises when selected.
        var tabHolder = UiFactory.Anchored(panel, name + ".TabHolder", new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(1000f, TabSize.Y));
        // The holder stays put and the row moves inside it, so the row's shown position is 0, the
        // value the menu's tween returns to, wherever the holder sits on the panel.
        var tabRow = UiFactory.Stretch(tabHolder, name + ".Tabs");
        menu._tabRow = tabRow;
        var tabs = tabRow.gameObject.AddComponent<TabController>();
        tabs._tabsContainer = tabRow;
        var tab = UiFactory.Anchored(templates, name + ".TabTemplate", new Vector2(0.5f, 0.5f), Vector2.Zero, TabSize);
        var tabButton = tab.gameObject.AddComponent<CustomizationTabButton>();
        tabButton._background = UiFactory.Panel(tab, UiTheme.PaperShade);
        tabButton._button = tab.gameObject.AddComponent<DwellaraButtonBase>();
        tabButton._button.SetBackground(tabButton._background);
        tabButton._icon = Icon(tab, name + ".TabIcon", new Vector2(0f, 18f), 64f, null);
        tabButton._label = UiFactory.Label(UiFactory.Anchored(tab, name + ".TabLabel", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(220f, 40f)),
            "", UiTheme.CaptionSize - 4, UiTheme.Ink);
        tabButton._selectedBackgroundColor = UiTheme.Accent;
        tabButton._deselectedBackgroundColor = UiTheme.PaperShade;
        tabButton._selectedIconColor = UiTheme.OnAccent;
        tabButton._deselectedIconColor = UiTheme.InkSoft;
        // Controller and menu share one template: the controller makes the tabs from it, and the
        // menu puts the localization into it on injection.
        tabs._tabTemplate = tabButton;
        menu._tabTemplate = tabButton;
        menu._tabController = tabs;

        // The list area: pages behind a mask, arrows either side, dots under them, colours below.
        var list = UiFactory.Anchored(panel, name + ".List", new Vector2(0.5f, 1f), new Vector2(0f, -400f), new Vector2(1000f, 460f));
        // The group sits on the list, so a fade takes pages, arrows and dots with it; the colours
        // hang on the panel and stay visible.
        menu._tabContent = list.gameObject.AddComponent<CanvasGroup>();
        // Lifted by 20, the viewport covers the upper 420 of the list's 460 units and leaves 40
        // below for the dots. The mask clips pages that stand outside it.
        var viewport = UiFactory.Anchored(list, name + ".Pages", new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), PageSize);
        viewport.gameObject.AddComponent<RectMask2D>();
        var row = UiFactory.Anchored(viewport, name + ".PageRow", new Vector2(0.5f, 0.5f), Vector2.Zero, PageSize);
        var parts = list.gameObject.AddComponent<CustomPartsContent>();
        parts._scrollRect = viewport;
        parts._partBlockContent = row;
        var widgetTemplates = new List<CustomPartWidget>();
        // Chooses the kind of part button. The first menu's own kind goes before partWidget;
        // otherwise partWidget is asked, and the plain widget is built if there is no delegate or
        // it returns null.
        CustomPartWidget PartTemplate()
        {
            var widget = first
                ? (CustomPartWidget)Widget<FirstCustomPartWidget>(templates, name + ".Part", PartSize)
                : partWidget?.Invoke(templates, name + ".Part", PartSize) ?? Widget<CustomPartWidget>(templates, name + ".Part", PartSize);
            widgetTemplates.Add(widget);
            return widget;
        }
        var page = Page(templates, name + ".Page", buttonsPerPage, 4, PageSize, PartSize, PartTemplate());
        // The whole set of buttons goes to the menu, not just the first, because they are separate
        // objects and injection has to reach them all.
        menu._partTemplates = page._widgets;
        parts._pageTemplate = page;
        // At 470 from the middle and 60 wide, an arrow spans 440 to 500: it begins where the 880
        // wide page ends and stops at the edge of the list.
        parts._leftButton = Arrow(list, name + ".Left", -470f, "icon_arrow_left");
        parts._rightButton = Arrow(list, name + ".Right", 470f, "icon_arrow_right");
        parts._pagination = Dots(list, name + ".Dots", templates);
        menu._customPartsContent = parts;

        var colorsRect = UiFactory.Anchored(panel, name + ".Colors", new Vector2(0.5f, 1f), new Vector2(0f, -710f), new Vector2(1000f, 120f));
        // Expanding is switched off so that the swatches keep the preferred size of their
        // LayoutElement and stand together in the middle; otherwise a few colours would spread
        // over all 1000 units.
        var colorsLayout = colorsRect.gameObject.AddComponent<HorizontalLayoutGroup>();
        colorsLayout.spacing = 18f;
        colorsLayout.childAlignment = TextAnchor.MiddleCenter;
        colorsLayout.childForceExpandWidth = false;
        colorsLayout.childForceExpandHeight = false;
        var colors = colorsRect.gameObject.AddComponent<CustomColorsContent>();
        colors._widgetContainer = colorsRect;
        colors._scrollRectTransform = colorsRect;
        colors._template = ColorWidget(templates, name + ".Color");
        menu._colorTemplate = colors._template;
        menu._customColorsContent = colors;
        // The upper column is returned as Content, so the titles and corner buttons added by the
        // callers move with the preview between portrait and landscape.
        return (top, panel);
    }

    private static RectTransform Holder(RectTransform parent, string name)
    {
        var holder = UiFactory.Anchored(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One);
        // Being inactive, the holder keeps the templates beneath it from being drawn or updated; a
        // copy can show once it stands under an active parent.
        holder.gameObject.SetActive(false);
        return holder;
    }

    /// <summary>A page: <paramref name="count"/> copies of the button in rows of <paramref name="columns"/>, centred.</summary>
    private static CustomPartsBlockWidget Page(RectTransform parent, string name, int count, int columns, Vector2 size, Vector2 cell, CustomPartWidget template)
    {
        var rect = UiFactory.Anchored(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var page = rect.gameObject.AddComponent<CustomPartsBlockWidget>();
        // Rounds up: 8 buttons in 4 columns give 2 rows, 9 give 3. The column count must be at
        // least 1.
        var rows = (count + columns - 1) / columns;
        var widgets = new CustomPartWidget[count];
        for (var i = 0; i < count; i++)
        {
            // The template itself takes the first slot and the others are copies of it, so a
            // caller must not use the same template for a second page.
            var copy = i == 0 ? template : EngineObject.Instantiate(template);
            copy.transform.SetParent(rect, false);
            var column = i % columns;
            var line = i / columns;
            // Free space is shared out evenly, which makes the step size.X / columns. On the menu
            // page it is 190 + 30 = 220, with columns at -330, -110, 110 and 330 and rows at 105
            // and -105; the first row is on top because y grows upwards.
            var gapX = (size.X - columns * cell.X) / columns;
            var gapY = (size.Y - rows * cell.Y) / Math.Max(1, rows);
            ((RectTransform)copy.transform).anchoredPosition = new Vector2(
                (column - (columns - 1) / 2f) * (cell.X + gapX), ((rows - 1) / 2f - line) * (cell.Y + gapY));
            widgets[i] = copy;
        }
        page._widgets = widgets;
        return page;
    }

    /// <summary>
    /// Builds from back to front, since later children are drawn over earlier ones: the highlight,
    /// then the face with its icon, tick, price strip and video tag. Most offsets are fixed, so a
    /// much smaller size would make the marks collide.
    /// </summary>
    internal static T Widget<T>(RectTransform parent, string name, Vector2 size) where T : CustomPartWidget, new()
    {
        var rect = UiFactory.Anchored(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var widget = rect.gameObject.AddComponent<T>();
        widget._namePrefix = name;
        // It is 16 larger than the button, so 8 units can show on every side of the face. Its
        // alpha of 0 keeps it unseen until the widget gives it another colour.
        var highlight = UiFactory.Anchored(rect, name + "Highlight", new Vector2(0.5f, 0.5f), Vector2.Zero, size + new Vector2(16f, 16f));
        widget._background = UiFactory.Panel(highlight, new Color(UiTheme.Accent.r, UiTheme.Accent.g, UiTheme.Accent.b, 0f));
        var face = UiFactory.Stretch(rect, name + "Face");
        widget._button = UiFactory.Button<DwellaraButtonBase>(face, "", UiTheme.PaperShade, UiTheme.Ink);
        // Matches the normal face colour, so disabling the button does not change its look.
        widget._button._disabledColor = UiTheme.PaperShade;
        widget._partIcon = Icon(face, name + "Icon", new Vector2(0f, 18f), size.X * 0.62f, null);
        var tick = UiFactory.Anchored(face, name + "Tick", new Vector2(1f, 1f), new Vector2(-28f, -28f), new Vector2(48f, 48f));
        UiFactory.Panel(tick, UiTheme.Positive);
        Icon(tick, name + "TickMark", Vector2.Zero, 36f, CustomizationIcons.Mark(CustomizationIcons.TickIcon));
        widget._tickObject = tick.gameObject;
        // The strip follows the button's width. For 190 it is 174 wide, the icon spans -77 to -41,
        // and the label, 120 wide around 18, starts at -42, right beside the icon.
        var price = UiFactory.Anchored(face, name + "Price", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(size.X - 16f, 48f));
        widget._backgroundPrice = UiFactory.Panel(price, UiTheme.Positive);
        widget._priceIcon = Icon(price, name + "PriceIcon", new Vector2(-size.X / 2f + 36f, 0f), 36f, null);
        widget._priceLabel = UiFactory.Label(UiFactory.Anchored(price, name + "PriceLabel", new Vector2(0.5f, 0.5f), new Vector2(18f, 0f),
            new Vector2(size.X - 70f, 44f)), "", UiTheme.CaptionSize - 4, UiTheme.OnAccent);
        widget._priceTabObject = price.gameObject;
        widget._availableSoftCurrencyColor = UiTheme.Positive;
        widget._availableVideoColor = UiTheme.Warning;
        var video = UiFactory.Anchored(face, name + "Video", new Vector2(0f, 1f), new Vector2(34f, -26f), new Vector2(56f, 40f));
        UiFactory.Panel(video, UiTheme.Danger);
        Icon(video, name + "VideoIcon", Vector2.Zero, 30f, CustomizationIcons.Mark(CustomizationIcons.VideoIcon));
        widget._videoTabObject = video.gameObject;
        return widget;
    }

    private static CustomColorWidget ColorWidget(RectTransform parent, string name)
    {
        var rect = UiFactory.Anchored(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ColorSize + 16f, ColorSize + 16f));
        // The colour row's layout group reads its sizes from here: 96 for the swatch plus 8 on
        // either side, the rim in which the selection mark behind it can be seen.
        var element = rect.gameObject.AddComponent<LayoutElement>();
        element.preferredWidth = ColorSize + 16f;
        element.preferredHeight = ColorSize + 16f;
        var widget = rect.gameObject.AddComponent<CustomColorWidget>();
        widget._namePrefix = name;
        var mark = UiFactory.Stretch(rect, name + "Selected");
        UiFactory.Panel(mark, UiTheme.Ink);
        widget._selectedMark = mark.gameObject;
        var swatch = UiFactory.Anchored(rect, name + "Swatch", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ColorSize, ColorSize));
        widget._button = UiFactory.Button<DwellaraButtonBase>(swatch, "", UiTheme.PaperShade, UiTheme.Ink);
        // The swatch's own image carries the colour on offer, so the button must not recolour it.
        // That image is looked up after the Button call, which puts it on the rect.
        widget._button._changeColor = false;
        widget._colorImage = swatch.GetComponent<Image>();
        return widget;
    }

    private static DwellaraButtonBase Arrow(RectTransform list, string name, float x, string icon)
    {
        // The offset of 20 repeats the lift of the viewport, which keeps the arrows level with the
        // middle of the pages.
        var rect = UiFactory.Anchored(list, name, new Vector2(0.5f, 0.5f), new Vector2(x, 20f), new Vector2(60f, 200f));
        var button = UiFactory.Button<DwellaraButtonBase>(rect, "", UiTheme.Secondary, UiTheme.OnAccent);
        Icon(rect, name + "Icon", Vector2.Zero, 48f, Sprites.Get(icon));
        return button;
    }

    private static PaginationWidget Dots(RectTransform parent, string name, RectTransform templates) =>
        UiFactory.PageDots(parent, name, templates, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(600f, 32f), 28f, showIfSinglePage: true);

    private static Image Icon(RectTransform parent, string name, Vector2 position, float size, Sprite? sprite)
    {
        var image = UiFactory.Anchored(parent, name, new Vector2(0.5f, 0.5f), position, new Vector2(size, size)).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.preserveAspect = true;
        // Icons lie over buttons, so they are kept out of hit testing and a tap lands on what is
        // beneath.
        image.raycastTarget = false;
        return image;
    }
}
