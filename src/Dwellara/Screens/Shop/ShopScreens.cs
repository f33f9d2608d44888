/*
 * Builds the shop popup's object tree in code and stores the pieces in the fields that the popup,
 * its pages and its cards work with. Create is the way in: it lays out the header and tab row,
 * then GemsPage and OffersPage fill the same page area, one over the other. Offer cards go through
 * Card for the frame, Fill for the shared content, and StoreCard or GemCard for the price button.
 * Many labels start empty and get their text later from the widgets. The installer binds the store
 * and the adapter that ShopPopup.InjectShop takes.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Dwellara.Screens.Customization;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Shop;

/// <summary>
/// The shop popup's layout in the UI theme: the gems readout and close button, the two tabs, and the page area with the
/// four gem packs or the offer groups (advantages, the stylish offer, the super offer).
/// </summary>
public static class ShopScreens
{
    public const int PackCount = 4;
    /// <summary>
    /// Two columns with a gap of 40 take 980 of the page's 1000 width, and two rows with a gap of
    /// 60 take 1140 of its 1240 height. A larger pack or a third row needs a larger page.
    /// </summary>
    public static readonly Vector2 PackSize = new(470f, 540f);
    public static readonly Vector2 PageSize = new(1000f, 1240f);
    public static readonly Color BestOfferColor = UiTheme.Danger;
    public static readonly Color MostPopularColor = UiTheme.Accent;

    public const string OffersTabIcon = "icon_tab_offers";

    /// <summary>
    /// The popup comes back with its parts assigned but without services. ShopPopup.InjectShop
    /// skips parts that are null, so a part assigned after injection would miss its services.
    /// </summary>
    public static ShopPopup Create(Transform uiRoot)
    {
        const string name = ShopPopup.ObjectName;
        // The offers tab's icon: a star (the gems tab's name already draws a gem).
        var library = AssetLibrary.Current.Sprites;
        // The registry is shared beyond this popup, so a second Create finds the name taken and
        // leaves it alone. If the star sprite can't be found, nothing is registered under the
        // name.
        if (!library.IsRegistered(OffersTabIcon) && library.Get(GeneratedIcon.NameFor(UiFactory.StarIcon, UiTheme.Warning)) is { } star)
            library.Register(OffersTabIcon, star);
        var popup = FramePopups.Create<ShopPopup>(uiRoot, name, ShopPopup.PopupSize);
        var body = FramePopups.Body(popup);
        var fit = popup.gameObject.AddComponent<CustomizationFit>();
        (fit._area, fit._target) = ((RectTransform)popup.transform, body);
        // An inactive parent for the tab template, so the template itself is never seen in the
        // popup.
        var templates = Holder(body, name + ".Templates");

        UiFactory.Label(UiFactory.Anchored(body, name + ".Title", new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(420f, 100f)),
            "Shop", UiTheme.TitleSize, UiTheme.Ink);
        var gems = UiFactory.Anchored(body, name + ".Gems", new Vector2(0f, 1f), new Vector2(190f, -80f), new Vector2(300f, 100f));
        UiFactory.Panel(gems, UiTheme.PaperShade);
        UiFactory.Icon(UiFactory.Anchored(gems, name + ".GemsIcon", new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(72f, 72f)),
            UiFactory.GemIcon, DwellaraHeader.GemsColor);
        // The label fills the 300 wide panel less 110 and sits 40 to the right, so it runs from 95
        // to 285. The gem icon ends at 86, which keeps long amounts, aligned right, clear of it.
        popup._gemsLabel = UiFactory.Label(UiFactory.Rect(gems, name + ".GemsLabel", Vector2.Zero, Vector2.One, new Vector2(40f, 0f), new Vector2(-110f, 0f)),
            "0", UiTheme.HeadingSize, UiTheme.Ink, TextAnchor.MiddleRight);
        var close = UiFactory.Anchored(body, name + ".Close", new Vector2(1f, 1f), new Vector2(-80f, -80f), new Vector2(110f, 110f));
        popup._closeButton = UiFactory.Button<DwellaraButtonBase>(close, "X", UiTheme.InkSoft, UiTheme.OnAccent, UiTheme.HeadingSize);

        // The tab row under the title; each tab rises when selected.
        var tabRow = UiFactory.Anchored(body, name + ".Tabs", new Vector2(0.5f, 1f), new Vector2(0f, -215f), new Vector2(1000f, CustomizationScreens.TabSize.Y));
        var tabs = tabRow.gameObject.AddComponent<TabController>();
        tabs._tabsContainer = tabRow;
        var tab = UiFactory.Anchored(templates, name + ".TabTemplate", new Vector2(0.5f, 0.5f), Vector2.Zero, CustomizationScreens.TabSize);
        var tabButton = tab.gameObject.AddComponent<CustomizationTabButton>();
        tabButton._background = UiFactory.Panel(tab, UiTheme.PaperShade);
        tabButton._button = tab.gameObject.AddComponent<DwellaraButtonBase>();
        // The button is given the same image the tab recolours on selection, so _background has to
        // be assigned before this call.
        tabButton._button.SetBackground(tabButton._background);
        tabButton._icon = Image(tab, name + ".TabIcon", new Vector2(0f, 18f), 64f, null);
        tabButton._label = UiFactory.Label(UiFactory.Anchored(tab, name + ".TabLabel", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(220f, 40f)),
            "", UiTheme.CaptionSize - 4, UiTheme.Ink);
        tabButton._selectedBackgroundColor = UiTheme.Accent;
        tabButton._deselectedBackgroundColor = UiTheme.PaperShade;
        tabButton._selectedIconColor = UiTheme.OnAccent;
        tabButton._deselectedIconColor = UiTheme.InkSoft;
        // The same template goes to the controller, which adds the tabs, and to the popup, which
        // sets its localization in InjectShop. Both fields must name one object.
        tabs._tabTemplate = tabButton;
        popup._tabTemplate = tabButton;
        popup._tabController = tabs;

        // The position is that of the page's centre, so half the height is taken off as well: -300
        // - 620 = -920 puts the top edge 300 below the body's top, under the tab row.
        var page = UiFactory.Anchored(body, name + ".Page", new Vector2(0.5f, 1f), new Vector2(0f, -300f - PageSize.Y / 2f), PageSize);
        // Both pages are children of this object, so one alpha value fades whichever page is
        // active.
        popup._tabContent = page.gameObject.AddComponent<CanvasGroup>();
        popup._gemsContent = GemsPage(page, name);
        popup._offersContent = OffersPage(page, name);
        return popup;
    }

    private static ShopGemsContent GemsPage(RectTransform page, string name)
    {
        var rect = UiFactory.Stretch(page, name + ".GemsPage");
        var content = rect.gameObject.AddComponent<ShopGemsContent>();
        var packs = new ShopPurchaseWidget[PackCount];
        for (var i = 0; i < PackCount; i++)
        {
            // The remainder picks the column and the whole-number division the row, from the top
            // left. Pack 0 lands at (-255, 300), pack 1 at (255, 300) and pack 3 at (255, -300).
            // Dividing as floats would give pack 1 a height of its own.
            var position = new Vector2((i % 2 - 0.5f) * (PackSize.X + 40f), (0.5f - i / 2) * (PackSize.Y + 60f));
            packs[i] = Pack(rect, name + ".Pack" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), position, i);
        }
        content._gemPacks = packs;
        return content;
    }

    private static ShopPurchaseWidget Pack(RectTransform parent, string name, Vector2 position, int index)
    {
        var rect = UiFactory.Anchored(parent, name, new Vector2(0.5f, 0.5f), position, PackSize);
        UiFactory.Panel(rect, UiTheme.PaperShade);
        var widget = rect.gameObject.AddComponent<ShopPurchaseWidget>();
        // A pile of gems that grows with the pack.
        var pile = UiFactory.Anchored(rect, name + ".Pile", new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), new Vector2(300f, 220f));
        for (var g = 0; g <= index; g++)
        {
            // Bigger packs have more but smaller gems: one of 150 for index 0, four of 96 for
            // index 3. The size falls by 18 per index and would be negative from index 9 on, so
            // many more packs need another formula.
            var size = 150f - 18f * index;
            // Centres the row around 0 with a step of 55% of the gem size, so neighbours overlap.
            // For index 3 the gems stand at -79.2, -26.4, 26.4 and 79.2.
            var x = (g - index / 2f) * size * 0.55f;
            // Odd gems are raised by 26 for a zigzag, and the whole pile sinks by 10 per index.
            // For index 3 the heights alternate between -30 and -4.
            var y = (g % 2 == 0 ? 0f : 26f) - 10f * index;
            UiFactory.Icon(UiFactory.Anchored(pile, name + ".Gem" + g.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f),
                new Vector2(x, y), new Vector2(size, size)), UiFactory.GemIcon, DwellaraHeader.GemsColor);
        }
        widget._quantityLabel = UiFactory.Label(UiFactory.Anchored(rect, name + ".Quantity", new Vector2(0.5f, 0f), new Vector2(0f, 190f),
            new Vector2(PackSize.X - 20f, 80f)), "", UiTheme.HeadingSize, UiTheme.Ink);
        var buy = UiFactory.Anchored(rect, name + ".Buy", new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(PackSize.X - 60f, UiTheme.ButtonHeight));
        widget._buyButton = UiFactory.Button<DwellaraButtonBase>(buy, "", UiTheme.Positive, UiTheme.OnAccent);
        // The button's own caption is empty; the price is a separate label stretched over it,
        // which ShopPurchaseWidget.Refresh writes.
        widget._priceLabel = UiFactory.Label(UiFactory.Stretch(buy, name + ".Price"), "", UiTheme.HeadingSize, UiTheme.OnAccent);
        var featured = UiFactory.Anchored(rect, name + ".Featured", new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(PackSize.X - 80f, 64f));
        widget._featuredTab = UiFactory.Panel(featured, UiTheme.Accent);
        widget._featuredLabel = UiFactory.Label(UiFactory.Stretch(featured, name + ".FeaturedLabel"), "", UiTheme.CaptionSize, UiTheme.OnAccent);
        // Starts hidden, so a pack that hasn't been refreshed shows no empty tag.
        // ShopPurchaseWidget.UpdateFeatured turns it on for a featured pack.
        featured.gameObject.SetActive(false);
        widget._bestOfferTabColor = BestOfferColor;
        widget._mostPopularTabColor = MostPopularColor;
        return widget;
    }

    private static ShopOffersContent OffersPage(RectTransform page, string name)
    {
        var rect = UiFactory.Stretch(page, name + ".OffersPage");
        var content = rect.gameObject.AddComponent<ShopOffersContent>();
        // The groups are anchored at the page's centre, so their positions count down from the top
        // edge at 620. Advantages run from 620 to 20, the stylish offer from 10 to -370 and the
        // super offer from -385 to -615, just above the lower edge at -620. A taller group means
        // moving those below it.
        var top = PageSize.Y / 2f;

        // Advantages: three cards and the combo under them.
        var advantagesRect = UiFactory.Anchored(rect, name + ".Advantages", new Vector2(0.5f, 0.5f), new Vector2(0f, top - 300f), new Vector2(1000f, 600f));
        var advantages = advantagesRect.gameObject.AddComponent<AdvantagesOfferGroup>();
        var cardSize = new Vector2(320f, 380f);
        // Three cards 320 wide at a step of 335 leave gaps of 15 and reach from -495 to 495 in a
        // group 1000 wide. Their lower edge is at -85, which leaves 15 above the combo card.
        advantages._robotWidget = StoreCard(advantagesRect, name + ".Robot", new Vector2(-335f, 105f), cardSize, "Robot", "robot", UiTheme.Warning);
        advantages._mentorWidget = StoreCard(advantagesRect, name + ".Mentor", new Vector2(0f, 105f), cardSize, "Mentor", "mentor", UiTheme.Accent);
        advantages._noAdsWidget = StoreCard(advantagesRect, name + ".NoAds", new Vector2(335f, 105f), cardSize, "No ads", "no_ads", UiTheme.Danger);
        // At 1000 by 200 this card takes the wide layout of StoreCard and Fill, with its icon on
        // the left and its button on the right. The two captions that follow sit under its title
        // and description.
        advantages._comboWidget = StoreCard(advantagesRect, name + ".Combo", new Vector2(0f, -200f), new Vector2(1000f, 200f), "All three", "combo", UiTheme.BarColor);
        advantages._comboMentorLabel = Caption(advantages._comboWidget.transform, name + ".ComboMentor", new Vector2(-40f, -40f), UiTheme.OnAccent);
        advantages._comboGemsLabel = Caption(advantages._comboWidget.transform, name + ".ComboGems", new Vector2(-40f, -78f), UiTheme.OnAccent);
        content._advantagesOfferGroup = advantages;

        // The stylish offer: set, outfit and both, for gems, with its time left.
        var stylishRect = UiFactory.Anchored(rect, name + ".Stylish", new Vector2(0.5f, 0.5f), new Vector2(0f, top - 800f), new Vector2(1000f, 380f));
        var stylish = stylishRect.gameObject.AddComponent<DecoClothesOfferGroup>();
        var gemCard = new Vector2(320f, 330f);
        stylish._decoWidget = GemCard(stylishRect, name + ".Deco", new Vector2(-335f, -20f), gemCard, UiTheme.Positive);
        stylish._outfitWidget = GemCard(stylishRect, name + ".Outfit", new Vector2(0f, -20f), gemCard, UiTheme.Secondary);
        stylish._comboWidget = GemCard(stylishRect, name + ".StyleCombo", new Vector2(335f, -20f), gemCard, UiTheme.Accent);
        // This title and description are set here because GemCard creates its cards with both
        // empty.
        stylish._comboWidget.SetTitleAndDescription("Set and outfit", "Both together");
        // The extra labels are parented to the cards, so the three widgets have to exist before
        // this point.
        stylish._decoStatusLabel = UiFactory.Label(UiFactory.Anchored((RectTransform)stylish._decoWidget.transform, name + ".DecoStatus",
            new Vector2(1f, 1f), new Vector2(-60f, -30f), new Vector2(110f, 40f)), "", UiTheme.CaptionSize - 6, UiTheme.OnAccent);
        stylish._outfitStyleLabel = UiFactory.Label(UiFactory.Anchored((RectTransform)stylish._outfitWidget.transform, name + ".OutfitStyle",
            new Vector2(1f, 1f), new Vector2(-50f, -30f), new Vector2(80f, 40f)), "", UiTheme.CaptionSize - 6, UiTheme.OnAccent);
        stylish._outfitStyleImage = Image((RectTransform)stylish._outfitWidget.transform, name + ".OutfitStyleIcon", new Vector2(70f, 135f), 40f, null);
        stylish._comboDecoLabel = Caption(stylish._comboWidget.transform, name + ".ComboDeco", new Vector2(0f, -10f), UiTheme.Ink);
        stylish._comboOutfitLabel = Caption(stylish._comboWidget.transform, name + ".ComboOutfit", new Vector2(0f, -40f), UiTheme.Ink);
        stylish._comboDecoImage = Image((RectTransform)stylish._comboWidget.transform, name + ".ComboDecoIcon", new Vector2(-100f, 70f), 70f, null);
        var timer = UiFactory.Anchored(stylishRect, name + ".StylishTimer", new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(400f, 40f));
        UiFactory.Panel(timer, UiTheme.Ink);
        // The field takes an array, so the group can hold several timer labels; this layout gives
        // it one.
        stylish._timerLabels = new[] { UiFactory.Label(UiFactory.Stretch(timer, name + ".StylishTimerLabel"), "", UiTheme.CaptionSize - 4, UiTheme.OnAccent) };
        content._decoClothesOfferGroup = stylish;

        // The super offer: everything together, with the same time left.
        var superRect = UiFactory.Anchored(rect, name + ".Super", new Vector2(0.5f, 0.5f), new Vector2(0f, top - 1120f), new Vector2(1000f, 230f));
        var super = superRect.gameObject.AddComponent<SuperOfferGroup>();
        // Its 1000 by 230 size also counts as wide, so the captions and icons below are placed
        // around a button at the right edge and a title in the middle.
        super._comboWidget = StoreCard(superRect, name + ".SuperCombo", Vector2.Zero, new Vector2(1000f, 230f), "Super offer", "super", UiTheme.Danger);
        var card = super._comboWidget.transform;
        super._comboMentorLabel = Caption(card, name + ".SuperMentor", new Vector2(-40f, -30f), UiTheme.OnAccent);
        super._comboDecoLabel = Caption(card, name + ".SuperDeco", new Vector2(-40f, -62f), UiTheme.OnAccent);
        super._comboOutfitLabel = Caption(card, name + ".SuperOutfit", new Vector2(-40f, -94f), UiTheme.OnAccent);
        super._comboGemsLabel = Caption(card, name + ".SuperGems", new Vector2(260f, 30f), UiTheme.OnAccent);
        // Created without a sprite, as the set and outfit on offer aren't known while the layout
        // is built.
        super._decoIconImage = Image((RectTransform)card, name + ".SuperDecoIcon", new Vector2(-300f, -40f), 80f, null);
        super._outfitIconImage = Image((RectTransform)card, name + ".SuperOutfitIcon", new Vector2(-200f, -40f), 80f, null);
        super._timerLabel = Caption(card, name + ".SuperTimer", new Vector2(260f, 70f), UiTheme.OnAccent);
        content._superOfferGroup = super;
        return content;
    }

    /// <summary>A store offer card: a coloured band with the icon, title and description, and a price button (with its glint).</summary>
    private static OfferPurchaseWidget StoreCard(RectTransform parent, string name, Vector2 position, Vector2 size, string title, string icon, Color color)
    {
        var (rect, main) = Card(parent, name, position, size);
        var widget = rect.gameObject.AddComponent<OfferPurchaseWidget>();
        Fill(widget, rect, main, name, size, title, "offer_" + icon, color);
        // More than twice as wide as high selects the horizontal layout: 1000 by 200 qualifies,
        // 320 by 380 doesn't. Fill repeats this test for the band, icon and texts, so the two must
        // change together.
        var wide = size.X > size.Y * 2f;
        // A wide card has its button at the right edge with a fixed width of 280; a narrow one has
        // it at the bottom, 20 in from either side.
        var buy = UiFactory.Anchored(main, name + ".Buy", wide ? new Vector2(1f, 0.5f) : new Vector2(0.5f, 0f),
            wide ? new Vector2(-170f, -40f) : new Vector2(0f, 60f), new Vector2(wide ? 280f : size.X - 40f, 90f));
        widget._buyButton = UiFactory.Button<DwellaraButtonBase>(buy, "", UiTheme.Positive, UiTheme.OnAccent);
        widget._priceLabel = UiFactory.Label(UiFactory.Stretch(buy, name + ".Price"), "", UiTheme.BodySize, UiTheme.OnAccent);
        var glow = UiFactory.Stretch(buy, name + ".Glow");
        // Clips the glint to the button, since its path below is longer than the button is wide.
        glow.gameObject.AddComponent<RectMask2D>();
        var effect = glow.gameObject.AddComponent<GlowBarParticleUIEffect>();
        // The path is measured by the card, not the button. On a 320 wide card the glint's centre
        // goes from -160 to 160 over a button from -140 to 140; being 40 wide, it starts and ends
        // just outside the visible part.
        var start = UiFactory.Anchored(glow, name + ".GlowStart", new Vector2(0.5f, 0.5f), new Vector2(-size.X / 2f, 0f), Vector2.One);
        var end = UiFactory.Anchored(glow, name + ".GlowEnd", new Vector2(0.5f, 0.5f), new Vector2(size.X / 2f, 0f), Vector2.One);
        var particle = UiFactory.Anchored(glow, name + ".GlowParticle", new Vector2(0.5f, 0.5f), start.anchoredPosition, new Vector2(40f, 120f));
        // Created with alpha 0, so no white bar stands on the button before the effect runs.
        effect._uiParticle = UiFactory.Panel(particle, new Color(1f, 1f, 1f, 0f));
        // The glint lies over the button, so it must not take the pointer or it would swallow
        // clicks meant for buying.
        effect._uiParticle.raycastTarget = false;
        (effect._startPosition, effect._targetPosition) = (start, end);
        widget._glowParticle = effect;
        return widget;
    }

    /// <summary>A gem offer card: like a store card, with a gem price button that checks the balance.</summary>
    private static OfferPremiumPurchaseWidget GemCard(RectTransform parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var (rect, main) = Card(parent, name, position, size);
        var widget = rect.gameObject.AddComponent<OfferPremiumPurchaseWidget>();
        // No title and no icon yet: they depend on the current stylish offer and not on the
        // layout.
        Fill(widget, rect, main, name, size, "", null, color);
        var buy = UiFactory.Anchored(main, name + ".Buy", new Vector2(0.5f, 0f), new Vector2(0f, 55f), new Vector2(size.X - 40f, 86f));
        var button = UiFactory.Button<DwellaraButtonBase>(buy, "", UiTheme.Secondary, UiTheme.OnAccent);
        // The price component stands between the widget and the plain button: it is given the
        // button and the price label, and the widget gets the component as its _buyButton. Hence
        // the field's type differs from that of a store card.
        var price = buy.gameObject.AddComponent<ButtonPriceReactive>();
        price.button = button;
        UiFactory.Icon(UiFactory.Anchored(buy, name + ".PriceGem", new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(54f, 54f)), UiFactory.GemIcon, UiTheme.OnAccent);
        price._textPrice = UiFactory.Label(UiFactory.Rect(buy, name + ".Price", Vector2.Zero, Vector2.One, new Vector2(30f, 0f), new Vector2(-70f, 0f)),
            "", UiTheme.BodySize, UiTheme.OnAccent);
        widget._buyButton = price;
        return widget;
    }

    /// <summary>
    /// Returns two layers: the outer rect, which carries the widget, and a stretched inner one for
    /// the visible content. Fill relies on the split to keep the bought mark apart from what it
    /// marks.
    /// </summary>
    private static (RectTransform Rect, RectTransform Main) Card(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        var rect = UiFactory.Anchored(parent, name, new Vector2(0.5f, 0.5f), position, size);
        var main = UiFactory.Stretch(rect, name + ".Main");
        UiFactory.Panel(main, UiTheme.PaperShade);
        return (rect, main);
    }

    private static void Fill(OfferWidgetBase widget, RectTransform rect, RectTransform main, string name, Vector2 size, string title, string? icon, Color color)
    {
        // This group covers the inner layer alone, so changing its alpha dims the card's content
        // without touching the bought mark.
        widget._mainGroup = main.gameObject.AddComponent<CanvasGroup>();
        var wide = size.X > size.Y * 2f;
        // A wide card is coloured all over; a narrow one gets a strip 160 high along its top edge.
        var band = wide
            ? UiFactory.Rect(main, name + ".Band", new Vector2(0f, 0f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero)
            : UiFactory.Rect(main, name + ".Band", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -80f), new Vector2(0f, 160f));
        widget._gradient = UiFactory.Panel(band, color);
        widget._gradient.raycastTarget = false;
        // On a narrow card the icon is centred in the strip, 80 below the top edge, which is a
        // height of 110 on a card 380 high.
        widget._icon = Image(main, name + ".Icon", wide ? new Vector2(-size.X / 2f + 90f, 20f) : new Vector2(0f, size.Y / 2f - 80f), wide ? 130f : 110f,
            icon is null ? null : OfferIcons.Get(icon));
        // On a wide card the text lies on the coloured band and takes the accent's text colour. On
        // a narrow one it starts below the strip, on the paper panel, and takes the ink colour.
        widget._title = UiFactory.Label(UiFactory.Anchored(main, name + ".Title", new Vector2(0.5f, 0.5f),
            wide ? new Vector2(-40f, 55f) : new Vector2(0f, size.Y / 2f - 190f), new Vector2(wide ? 560f : size.X - 20f, 56f)),
            title, UiTheme.CaptionSize + 4, wide ? UiTheme.OnAccent : UiTheme.Ink);
        widget._description = UiFactory.Label(UiFactory.Anchored(main, name + ".Description", new Vector2(0.5f, 0.5f),
            wide ? new Vector2(-40f, 10f) : new Vector2(0f, size.Y / 2f - 245f), new Vector2(wide ? 560f : size.X - 20f, 70f)),
            "", UiTheme.CaptionSize - 10, wide ? UiTheme.OnAccent : UiTheme.InkSoft);
        // Parented to the outer rect, so it stays outside _mainGroup. On a wide card it stands in
        // the middle; on a narrow one it is 60 above the bottom, the same height as a store card's
        // buy button.
        var tick = UiFactory.Anchored(rect, name + ".Bought", new Vector2(0.5f, 0f), new Vector2(0f, wide ? size.Y / 2f : 60f), new Vector2(90f, 90f));
        UiFactory.Panel(tick, UiTheme.Positive);
        UiFactory.Icon(UiFactory.Anchored(tick, name + ".BoughtMark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f)), "icon_check", UiTheme.OnAccent);
        // Hidden until the widget shows it through _boughtTick, so a fresh card never looks
        // bought.
        tick.gameObject.SetActive(false);
        widget._boughtTick = tick.gameObject;
    }

    private static Text Caption(Transform card, string name, Vector2 position, Color color) =>
        UiFactory.Label(UiFactory.Anchored((RectTransform)card, name, new Vector2(0.5f, 0.5f), position, new Vector2(520f, 34f)), "", UiTheme.CaptionSize - 8, color);

    /// <summary>
    /// An inactive holder keeps its children from being drawn whatever their own active flags say,
    /// so the template inside needn't be switched off itself.
    /// </summary>
    private static RectTransform Holder(RectTransform parent, string name)
    {
        var holder = UiFactory.Anchored(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One);
        holder.gameObject.SetActive(false);
        return holder;
    }

    /// <summary>
    /// A square image centred on the parent that keeps the sprite's proportions. It ignores the
    /// pointer, so an icon over a button or card doesn't block clicks. The sprite may be null and
    /// be set later.
    /// </summary>
    private static Image Image(RectTransform parent, string name, Vector2 position, float size, Sprite? sprite)
    {
        var image = UiFactory.Anchored(parent, name, new Vector2(0.5f, 0.5f), position, new Vector2(size, size)).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }
}

/// <summary>Binds the shop's store port and the offers adapter.</summary>
public sealed class ShopScreensInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        // ShopPopup.InjectShop asks for the store by its interface and for the adapter by its
        // class, so the two are bound differently. The adapter holds the listener and the current
        // offer, so its users need to share one instance.
        binder.Single<GameShopStore>().As<IShopStore>();
        binder.Single<ShopOffersUIAdapter>();
    }
}
