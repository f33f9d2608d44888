/*
 * Builds and runs the popup that sells draws from one decoration box. Create assembles the object
 * tree, InjectPopup hands the services down to the three contents, and SetGacha binds a box and
 * optional offer, so injection has to come before SetGacha. A click travels from a
 * DecorationGachaButton through DecorationGachaButtonContent to the adapter; after a successful
 * draw the adapter calls back and RefreshPopupData re-reads set, prizes and prices. Ticks only
 * recheck the buttons and the offer's time. Box id and offer are held by the popup and copied into
 * the button parts, which SetGacha keeps in step.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.Game.Careers;
using Dwellara.Game.GameData;
using Dwellara.Game.Status;
using Dwellara.Home.Decorations;
using Dwellara.Screens.Customization;
using Dwellara.Screens.RoomEditor;
using Dwellara.Screens.Shop;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using Dwellara.UI.Widgets;

namespace Dwellara.Screens.DecorationShop;

/// <summary>
/// One box gacha of a decoration set: the set it completes with the player's progress, every prize with a tick on
/// those owned, and a single and a multi draw with their prices; sold through a timed offer it shows the undiscounted
/// prices struck through and the offer's time left. The draws end in the gift popup above it, while this popup
/// already shows the new state.
/// </summary>
public sealed class DecorationGachaPopup : DwellaraPopup, IDecorationGachaScreen
{
    public const string TitleKey = "UI_DECO_GACHA_TITLE";
    public const string OfferTitleKey = "UI_DECO_GACHA_OFFER_TITLE";
    public static readonly Vector2 PopupSize = new(1000f, 1500f);

    public Text? _titleLabel;
    public GameObject? _offerTimeTag;
    public Text? _offerTimeLabel;
    public DecorationGachaSetContent? _setContent;
    public DecorationGachaPaginatedContent? _paginatedContent;
    public DecorationGachaButtonContent? _buttonContent;
    public DwellaraButtonBase? _closeButton;

    private DecorationGachaUIAdapter? _adapter;
    private GachaOfferUIAdapter? _offerAdapter;
    private ILocalization? _localization;
    private GachaOfferStaticModel? _offer;
    private string? _gachaId;
    private BackgroundController.eBackgroundType _backgroundType;

    /// <summary>
    /// Runs at most once per assignment: PreHide clears it before calling it. The two-argument
    /// SetGacha leaves it as it is.
    /// </summary>
    public Action? OnGachaPopupClose { get; set; }

    public string? GachaId => _gachaId;
    public GachaOfferStaticModel? Offer => _offer;
    public BackgroundController.eBackgroundType BackgroundType => _backgroundType;

    /// <summary>
    /// The contents are reached through the fields that Create fills, so injecting before those are
    /// set would skip them silently. Each service may be null; the contents then fall back to ids,
    /// default texts or disabled buttons.
    /// </summary>
    [Inject]
    public void InjectPopup(DecorationGachaUIAdapter? adapter = null, GachaOfferUIAdapter? offerAdapter = null, ILocalization? localization = null,
        ICultureProvider? cultures = null, StatusSystem? status = null, CareerSystem? careers = null)
    {
        _adapter = adapter;
        _offerAdapter = offerAdapter;
        _localization = localization;
        _setContent?.Inject(localization, careers);
        _paginatedContent?.Inject(adapter, localization, cultures, status);
        _buttonContent?.Inject(adapter, localization);
    }

    /// <summary>
    /// Returns the popup with empty labels and no services. Texts, prizes and prices appear only
    /// after InjectPopup and SetGacha have run, in that order.
    /// </summary>
    public static DecorationGachaPopup Create(Transform uiRoot)
    {
        const string name = UiNames.DecorationGachaPopup;
        var popup = FramePopups.Create<DecorationGachaPopup>(uiRoot, name, PopupSize);
        var body = FramePopups.Body(popup);
        var fit = popup.gameObject.AddComponent<CustomizationFit>();
        (fit._area, fit._target) = ((RectTransform)popup.transform, body);
        popup._titleLabel = UiFactory.Label(UiFactory.Anchored(body, UiNames.DecorationGachaTitle, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(700f, 100f)),
            "", UiTheme.TitleSize, UiTheme.Ink);
        var close = UiFactory.Anchored(body, UiNames.DecorationGachaClose, new Vector2(1f, 1f), new Vector2(-80f, -80f), new Vector2(110f, 110f));
        popup._closeButton = UiFactory.Button<DwellaraButtonBase>(close, "X", UiTheme.InkSoft, UiTheme.OnAccent, UiTheme.HeadingSize);

        var time = UiFactory.Anchored(body, UiNames.DecorationGachaOfferTime, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(360f, 60f));
        UiFactory.Panel(time, UiTheme.Danger);
        popup._offerTimeLabel = UiFactory.Label(UiFactory.Stretch(time, UiNames.DecorationGachaOfferTime + "Label"), "", UiTheme.CaptionSize, UiTheme.OnAccent);
        // The tag's object is kept as well as its label, because the label is a child of the tag
        // and one SetActive then hides both when there is no offer.
        popup._offerTimeTag = time.gameObject;

        popup._setContent = DecorationGachaSetContent.Create(body);
        popup._paginatedContent = DecorationGachaPaginatedContent.Create(body);
        popup._buttonContent = DecorationGachaButtonContent.Create(body);
        return popup;
    }

    /// <summary>
    /// The buttons look up their localised title format here and not again on a refresh, so the
    /// localisation must be injected by now. The page list is still empty on a first run, so
    /// showing page 0 hides every prize tile until a box is set.
    /// </summary>
    protected override void InitializeInternal()
    {
        base.InitializeInternal();
        _buttonContent?.Initialize();
        _paginatedContent?.Initialize();
    }

    /// <summary>
    /// Only the close button and the page arrows are hooked here. The draw buttons get their
    /// listeners in DecorationGachaButton.Initialize and stay connected through an unsubscribe.
    /// </summary>
    protected override void SubscribeToEventsInternal()
    {
        base.SubscribeToEventsInternal();
        _closeButton?.onClick.AddListener(OnCloseButtonClicked);
        _paginatedContent?.Subscribe();
    }

    /// <summary>
    /// Mirrors the subscription with the same methods; a listener added in one place and not
    /// removed in the other would fire twice after the next subscribe.
    /// </summary>
    protected override void UnSubscribeToEventsInternal()
    {
        base.UnSubscribeToEventsInternal();
        _closeButton?.onClick.RemoveListener(OnCloseButtonClicked);
        _paginatedContent?.UnSubscribe();
    }

    public void SetGacha(string gachaId, GachaOfferStaticModel? offer, Action? onPopupClose)
    {
        // The box is bound before the callback is stored, so an invalid id throws and leaves the
        // former callback in place.
        SetGacha(gachaId, offer);
        OnGachaPopupClose = onPopupClose;
    }

    /// <summary>Fills the popup for a box, sold through the offer or (without one) at its own price.</summary>
    public void SetGacha(string gachaId, GachaOfferStaticModel? offer)
    {
        // Checked before anything is assigned, so a null or empty id leaves the popup showing its
        // former box.
        ArgumentException.ThrowIfNullOrEmpty(gachaId);
        // Has to precede the refresh at the end of this method, which formats the button titles
        // with the text that initialisation looks up.
        Initialize();
        _gachaId = gachaId;
        _offer = offer;
        if (offer is not null)
        {
            SetText(_titleLabel, Text(OfferTitleKey));
            _backgroundType = BackgroundController.eBackgroundType.GACHA_OFFER;
            _offerTimeTag?.SetActive(true);
            // Filled at once so that the tag doesn't show an empty or former time until the first
            // tick.
            SetText(_offerTimeLabel, _offerAdapter?.GetOfferTimeLeftFormatted(offer) ?? "");
        }
        else
        {
            SetText(_titleLabel, Text(TitleKey));
            _backgroundType = BackgroundController.eBackgroundType.DEFAULT;
            _offerTimeTag?.SetActive(false);
        }
        // The order matters: the tiles and both buttons must know the new box before
        // RefreshPopupData, since SetData stores the id and offer but writes no prices.
        _paginatedContent?.SetPaginatedContent(gachaId);
        _buttonContent?.SetData(gachaId, offer, OnGachaSuccess);
        RefreshPopupData();
    }

    /// <summary>
    /// Handed to the adapter as the success callback. The adapter opens the gift popup first and
    /// then calls this, so ticks, progress and prices change underneath it; a failed draw doesn't
    /// reach it.
    /// </summary>
    private void OnGachaSuccess() => RefreshPopupData();

    /// <summary>The set's progress, the ticks of the owned prizes and both buttons' prices and availability.</summary>
    public void RefreshPopupData()
    {
        // Before the first SetGacha there is no box to ask about, so a refresh does nothing.
        if (_gachaId is null)
            return;
        // When no set belongs to the box the adapter gives null, which hides the whole set panel.
        _setContent?.RefreshSetData(_adapter?.GetSetWithGachaAssociated(_gachaId));
        _paginatedContent?.RefreshData();
        _buttonContent?.RefreshData();
    }

    protected override void TickInternal(float deltaTime)
    {
        base.TickInternal(deltaTime);
        // Rechecks the buttons against the price and availability stored by the last full refresh.
        // Prices and remaining prizes aren't recomputed each tick; that takes RefreshPopupData.
        _buttonContent?.Tick();
        if (_offer is not null)
            SetText(_offerTimeLabel, _offerAdapter?.GetOfferTimeLeftFormatted(_offer) ?? "");
    }

    protected override void PreHide()
    {
        base.PreHide();
        // The callback is copied and the property cleared before the call, so hiding again can't
        // run it twice and a new callback assigned during the call isn't wiped out.
        var close = OnGachaPopupClose;
        OnGachaPopupClose = null;
        close?.Invoke();
    }

    private string Text(string key) => FramePopups.Localize(_localization, key);

    private static void SetText(Text? label, string text)
    {
        if (label is not null)
            label.text = text;
    }
}

/// <summary>The set a box completes: its name and swatch, the player's progress in it, its description and the career bonus.</summary>
public sealed class DecorationGachaSetContent : Behaviour
{
    public Text? _setName;
    public Image? _setIcon;
    public Text? _setDescription;
    public GameObject? _bonusTag;
    public Text? _progressAmount;
    public ProgressBarWidget? _progressBarWidget;

    private ILocalization? _localization;
    private CareerSystem? _careers;

    public void Inject(ILocalization? localization, CareerSystem? careers)
    {
        _localization = localization;
        _careers = careers;
    }

    /// <summary>
    /// Builds the panel with placeholder texts and returns it without services; every value shown
    /// is written later by RefreshSetData.
    /// </summary>
    public static DecorationGachaSetContent Create(RectTransform body)
    {
        const string name = UiNames.DecorationGachaSet;
        var area = UiFactory.Anchored(body, name, new Vector2(0.5f, 1f), new Vector2(0f, -360f), new Vector2(920f, 260f));
        UiFactory.Panel(area, UiTheme.PaperShade);
        var set = area.gameObject.AddComponent<DecorationGachaSetContent>();
        var icon = UiFactory.Anchored(area, name + ".Icon", new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(200f, 200f));
        set._setIcon = UiFactory.Panel(icon, UiTheme.Warning);
        UiFactory.Icon(UiFactory.Anchored(icon, name + ".IconStar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f)), UiFactory.StarIcon, UiTheme.OnAccent);
        set._setName = UiFactory.Label(UiFactory.Anchored(area, name + ".Name", new Vector2(0.5f, 1f), new Vector2(120f, -45f), new Vector2(640f, 70f)),
            "", UiTheme.HeadingSize, UiTheme.Ink, TextAnchor.MiddleLeft);
        set._setDescription = UiFactory.Label(UiFactory.Anchored(area, name + ".Description", new Vector2(0.5f, 0.5f), new Vector2(120f, 10f), new Vector2(640f, 70f)),
            "", UiTheme.CaptionSize - 4, UiTheme.InkSoft, TextAnchor.MiddleLeft);
        var bar = UiFactory.Anchored(area, name + ".Progress", new Vector2(0.5f, 0f), new Vector2(60f, 50f), new Vector2(520f, 36f));
        var background = UiFactory.Panel(bar, UiTheme.Paper);
        // The 520 width repeats the bar's own width two lines up, so the two must be changed
        // together.
        var fill = UiFactory.Rect(bar, name + ".ProgressFill", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, new Vector2(520f, 0f));
        // With the pivot on the left edge, a change of width moves only the right end; a centred
        // pivot would make the fill grow both ways.
        fill.pivot = new Vector2(0f, 0.5f);
        var fillImage = UiFactory.Panel(fill, UiTheme.Positive);
        var widget = bar.gameObject.AddComponent<ProgressBarWidget>();
        (widget._barContainer, widget._barFill, widget._minSize, widget._backgroundImage, widget._fillImage) = (bar, fill, 0f, background, fillImage);
        set._progressBarWidget = widget;
        set._progressAmount = UiFactory.Label(UiFactory.Anchored(area, name + ".ProgressAmount", new Vector2(1f, 0f), new Vector2(-70f, 50f), new Vector2(110f, 50f)),
            "", UiTheme.CaptionSize, UiTheme.Ink);
        var bonus = UiFactory.Anchored(area, name + ".Bonus", new Vector2(1f, 1f), new Vector2(-90f, -40f), new Vector2(150f, 50f));
        UiFactory.Panel(bonus, UiTheme.Positive);
        UiFactory.Label(UiFactory.Stretch(bonus, name + ".BonusLabel"), "Bonus", UiTheme.CaptionSize - 6, UiTheme.OnAccent);
        set._bonusTag = bonus.gameObject;
        return set;
    }

    public void RefreshSetData(DecorationSetDynamicModel? set)
    {
        // Also switches the panel back on, since the same panel may have been hidden for an
        // earlier box without a set.
        gameObject.SetActive(set is not null);
        if (set is null)
            return;
        if (_setName is not null)
            _setName.text = Text(set.Id, DecorationStaticModel.TextSheet);
        // A missing description becomes an empty string, and the quotes are added only around real
        // text: Warm wood gives "Warm wood", while no text leaves the label blank instead of
        // showing two bare quotes.
        var description = _localization?.Get(GameTextKeys.DecorationSetDescription(set.Id), DecorationStaticModel.TextSheet) ?? "";
        if (_setDescription is not null)
            _setDescription.text = description.Length > 0 ? "\"" + description + "\"" : "";
        if (_progressAmount is not null)
            _progressAmount.text = set.ProgressInText;
        _progressBarWidget?.UpdateProgress(set.Progress, false, 0f);
        if (_setIcon is not null)
            _setIcon.color = GachaOfferWidget.IconColour(set.AreaId);
        // The bonus shows only while the set's area is that of the player's current career. The
        // null check is needed because a set without an area and a player without a career would
        // otherwise compare null with null and count as a match.
        _bonusTag?.SetActive(set.AreaId is not null && set.AreaId == _careers?.CurrentAreaStaticModel?.id);
    }

    /// <summary>
    /// A null or empty translation falls back to the key, so a set without a localised name shows
    /// its id.
    /// </summary>
    private string Text(string key, string sheet) => _localization?.Get(key, sheet) is { Length: > 0 } text ? text : key;
}

/// <summary>One prize of the box: its name, swatch and status, and a tick once owned (its swatch faded).</summary>
public sealed class DecorationGachaWidget : Behaviour
{
    public static readonly Vector2 Size = new(176f, 230f);
    /// <summary>
    /// These two act as alpha factors on the swatch; RefreshData reads only their alpha, so
    /// changing their red, green or blue would have no effect.
    /// </summary>
    public static readonly Color IconEnabledColor = new(1f, 1f, 1f, 1f);
    public static readonly Color IconDisabledColor = new(1f, 1f, 1f, 0.4f);

    public Text? _decorationName;
    public Image? _decorationIcon;
    public GameObject? _statusTag;
    public Text? _statusAmountLabel;
    public GameObject? _tick;

    private DecorationStaticModel? _decoration;
    private DecorationSystem? _decorations;
    /// <summary>
    /// The unfaded base colour. It is kept apart from the image's colour so that each refresh fades
    /// from the same start and repeated refreshes don't make an owned prize ever fainter.
    /// </summary>
    private Color _swatch = UiTheme.InkSoft;

    public DecorationStaticModel? Decoration => _decoration;
    /// <summary>
    /// Read back from the tick's own active flag, so it is only as fresh as the last RefreshData,
    /// and it is false when there is no tick object.
    /// </summary>
    public bool Owned => _tick?.activeSelf == true;

    /// <summary>
    /// The index only gives the tile a first name and the caller places it; Initialize renames it
    /// after the prize it shows.
    /// </summary>
    public static DecorationGachaWidget Create(RectTransform page, int index)
    {
        var tile = UiFactory.Anchored(page, UiNames.DecorationGachaPrizePrefix + index, new Vector2(0.5f, 0.5f), Vector2.Zero, Size);
        UiFactory.Panel(tile, UiTheme.PaperShade);
        var widget = tile.gameObject.AddComponent<DecorationGachaWidget>();
        var icon = UiFactory.Anchored(tile, tile.name + "Icon", new Vector2(0.5f, 1f), new Vector2(0f, -75f), new Vector2(120f, 120f));
        widget._decorationIcon = UiFactory.Panel(icon, UiTheme.InkSoft);
        widget._decorationName = UiFactory.Label(UiFactory.Anchored(tile, tile.name + "Name", new Vector2(0.5f, 0f), new Vector2(0f, 48f), new Vector2(Size.X - 12f, 60f)),
            "", UiTheme.CaptionSize - 10, UiTheme.Ink);
        var status = UiFactory.Anchored(tile, tile.name + "Status", new Vector2(0f, 1f), new Vector2(46f, -22f), new Vector2(84f, 36f));
        UiFactory.Panel(status, UiTheme.Warning);
        widget._statusAmountLabel = UiFactory.Label(UiFactory.Stretch(status, tile.name + "StatusLabel"), "", UiTheme.CaptionSize - 12, UiTheme.Ink);
        widget._statusTag = status.gameObject;
        var tick = UiFactory.Anchored(tile, tile.name + "Tick", new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(52f, 52f));
        UiFactory.Icon(tick, UiFactory.CheckIcon, UiTheme.Positive);
        widget._tick = tick.gameObject;
        return widget;
    }

    /// <summary>
    /// Called again for the same tile on each page turn, so it has to overwrite what the former
    /// prize left in name, colour, status and tick.
    /// </summary>
    public void Initialize(DecorationStaticModel decoration, DecorationSystem? decorations, ILocalization? localization, ICultureProvider? cultures,
        StatusSystem? status)
    {
        _decoration = decoration ?? throw new ArgumentNullException(nameof(decoration));
        _decorations = decorations;
        var id = decoration.id ?? "";
        gameObject.name = UiNames.DecorationGachaPrize(id);
        // Shows the id when there is no localisation, or its text is null or empty.
        if (_decorationName is not null)
            _decorationName.text = localization?.Get(id, DecorationStaticModel.TextSheet) is { Length: > 0 } text ? text : id;
        _swatch = ConfirmDecorationPopup.SwatchOf(decoration);
        // The piece's painted picture, as the room editor shows it; its own swatch where it has none.
        if (_decorationIcon is not null && RoomEditorIcons.DecorationIcon(decoration) is { } picture)
        {
            _decorationIcon.sprite = picture;
            _decorationIcon.type = Image.Type.Simple;
            // White leaves the picture's colours untinted, so RefreshData changes only its
            // opacity.
            _swatch = Color.white;
        }
        // The status system's value wins; the row's own points are used when there is no system or
        // it returns null. The tag is hidden for zero or less.
        var points = status?.GetDecorationStatus(decoration) ?? decoration.statusPoints;
        _statusTag?.SetActive(points > 0);
        // Always two decimals in the player's culture, with US English as the fallback: 1.5 points
        // read +1.50 there.
        if (_statusAmountLabel is not null)
            _statusAmountLabel.text = "+" + points.ToString("N2", (cultures ?? CultureProvider.EnUs).CurrentCulture);
        // Must come last, as it needs the decoration, the decoration system and the final swatch
        // set above.
        RefreshData();
    }

    public void RefreshData()
    {
        // A prize without an id, or a missing decoration system, counts as not owned.
        var owned = _decoration?.id is { } id && _decorations?.HasDecoration(id) == true;
        _tick?.SetActive(owned);
        if (_decorationIcon is not null)
        {
            var tint = owned ? IconDisabledColor : IconEnabledColor;
            // The alphas are multiplied, so an opaque swatch ends at 1 × 0.4 = 0.4 once owned and
            // returns to 1 if it isn't.
            _decorationIcon.color = new Color(_swatch.r, _swatch.g, _swatch.b, _swatch.a * tint.a);
        }
    }
}

/// <summary>
/// The prizes in fixed-size pages (the page size is the page's widget count), one page shown at a time; the arrows
/// turn the pages when there is more than one.
/// </summary>
public sealed class DecorationGachaPaginatedContent : Behaviour
{
    public const int Columns = 5;
    /// <summary>
    /// Both the tile count and the page size. It fits two rows of five, and Create sizes the page
    /// for exactly two rows, so a larger number also needs a taller page.
    /// </summary>
    public const int MaxWidgets = 10;

    public RectTransform? _page;
    public DecorationGachaWidget[] _widgets = Array.Empty<DecorationGachaWidget>();
    public DwellaraButtonBase? _previous;
    public DwellaraButtonBase? _next;
    public Text? _pageLabel;

    /// <summary>
    /// Holds at least one page after SetPaginatedContent, and none before it; ShowPage handles
    /// both.
    /// </summary>
    private readonly List<List<DecorationStaticModel>> _pages = new();
    private DecorationGachaUIAdapter? _adapter;
    private ILocalization? _localization;
    private ICultureProvider? _cultures;
    private StatusSystem? _status;
    private int _current;

    public IReadOnlyList<IReadOnlyList<DecorationStaticModel>> Pages => _pages;
    public int CurrentPage => _current;
    public IReadOnlyList<DecorationGachaWidget> Widgets => _widgets;

    public void Inject(DecorationGachaUIAdapter? adapter, ILocalization? localization, ICultureProvider? cultures, StatusSystem? status)
    {
        _adapter = adapter;
        _localization = localization;
        _cultures = cultures;
        _status = status;
    }

    public static DecorationGachaPaginatedContent Create(RectTransform body)
    {
        const string name = UiNames.DecorationGachaPrizes;
        // With tiles of 176 by 230 and a gap of 12 this is 5 × 188 = 940 wide and 2 × 242 = 484
        // high.
        var page = UiFactory.Anchored(body, name, new Vector2(0.5f, 1f), new Vector2(0f, -760f), new Vector2(Columns * (DecorationGachaWidget.Size.X + 12f), 2 * (DecorationGachaWidget.Size.Y + 12f)));
        var content = page.gameObject.AddComponent<DecorationGachaPaginatedContent>();
        content._page = page;
        content._widgets = new DecorationGachaWidget[MaxWidgets];
        for (var i = 0; i < MaxWidgets; i++)
        {
            var widget = DecorationGachaWidget.Create(page, i);
            // Tiles fill row by row and are centred on the page. Tile 7 has column 2 and row 1, so
            // x is (2 − 2) × 188 = 0 and y is (0.5 − 1) × 242 = −121, the middle of the lower row;
            // column 0 lies at x −376.
            var (column, row) = (i % Columns, i / Columns);
            ((RectTransform)widget.transform).anchoredPosition = new Vector2((column - (Columns - 1) / 2f) * (DecorationGachaWidget.Size.X + 12f),
                (0.5f - row) * (DecorationGachaWidget.Size.Y + 12f));
            content._widgets[i] = widget;
        }
        var previous = UiFactory.Anchored(body, name + ".Previous", new Vector2(0.5f, 1f), new Vector2(-120f, -1045f), new Vector2(90f, 60f));
        content._previous = UiFactory.Button<DwellaraButtonBase>(previous, "", UiTheme.InkSoft, UiTheme.OnAccent);
        UiFactory.Icon(UiFactory.Anchored(previous, name + ".PreviousIcon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44f, 44f)), "arrow_left", UiTheme.OnAccent);
        var next = UiFactory.Anchored(body, name + ".Next", new Vector2(0.5f, 1f), new Vector2(120f, -1045f), new Vector2(90f, 60f));
        content._next = UiFactory.Button<DwellaraButtonBase>(next, "", UiTheme.InkSoft, UiTheme.OnAccent);
        UiFactory.Icon(UiFactory.Anchored(next, name + ".NextIcon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44f, 44f)), "arrow_right", UiTheme.OnAccent);
        content._pageLabel = UiFactory.Label(UiFactory.Anchored(body, name + ".PageLabel", new Vector2(0.5f, 1f), new Vector2(0f, -1045f), new Vector2(140f, 60f)),
            "", UiTheme.CaptionSize, UiTheme.Ink);
        return content;
    }

    public void Initialize() => ShowPage(0);

    public void Subscribe()
    {
        _previous?.onClick.AddListener(PreviousPage);
        _next?.onClick.AddListener(NextPage);
    }

    public void UnSubscribe()
    {
        _previous?.onClick.RemoveListener(PreviousPage);
        _next?.onClick.RemoveListener(NextPage);
    }

    /// <summary>Pages the box's decorations: each page takes the next page-size of them; no prize gives one empty page.</summary>
    public void SetPaginatedContent(string gachaId)
    {
        _pages.Clear();
        // The loop below empties this list. The adapter builds a new one for each call, which
        // keeps that harmless; a shared or cached list would lose its prizes here.
        var left = _adapter?.GetPrizesAsStaticModels(gachaId) ?? new List<DecorationStaticModel>();
        // The body runs once even for an empty list, which yields the single empty page. With 23
        // prizes the pages hold 10, 10 and 3.
        do
        {
            var take = Math.Min(MaxWidgets, left.Count);
            _pages.Add(left.GetRange(0, take));
            left.RemoveRange(0, take);
        }
        while (left.Count > 0);
        // A new box starts on its first page, whatever page the former one was on.
        ShowPage(0);
    }

    public void NextPage() => ShowPage(_current + 1);

    public void PreviousPage() => ShowPage(_current - 1);

    /// <summary>
    /// The one place that changes the current page: it binds the tiles to the page's prizes and
    /// then brings arrows and label in line.
    /// </summary>
    private void ShowPage(int index)
    {
        // An index past either end is clamped, so with three pages asking for index 3 stays on 2.
        // The separate case for no pages avoids a clamp whose upper bound is −1, which would
        // throw.
        _current = _pages.Count == 0 ? 0 : Math.Clamp(index, 0, _pages.Count - 1);
        var page = _pages.Count == 0 ? new List<DecorationStaticModel>() : _pages[_current];
        for (var i = 0; i < _widgets.Length; i++)
        {
            // Tiles beyond the page's prizes are hidden and keep their former prize; RefreshData
            // skips them for that reason.
            var shown = i < page.Count;
            _widgets[i].gameObject.SetActive(shown);
            if (shown)
                _widgets[i].Initialize(page[i], _adapter?.Decorations, _localization, _cultures, _status);
        }
        var paged = _pages.Count > 1;
        _previous?.gameObject.SetActive(paged);
        _next?.gameObject.SetActive(paged);
        _pageLabel?.gameObject.SetActive(paged);
        // Counts from one for the player, so index 0 of three pages reads 1/3.
        if (_pageLabel is not null)
            _pageLabel.text = (_current + 1).ToString(CultureInfo.InvariantCulture) + "/" + _pages.Count.ToString(CultureInfo.InvariantCulture);
        // The arrows are disabled at the ends instead of wrapping round.
        if (_previous is not null)
            _previous.interactable = _current > 0;
        if (_next is not null)
            _next.interactable = _current < _pages.Count - 1;
    }

    /// <summary>
    /// Updates ownership only, on the tiles now visible, so the player stays on the same page after
    /// a draw. Other pages catch up when ShowPage initialises their tiles.
    /// </summary>
    public void RefreshData()
    {
        foreach (var widget in _widgets)
        {
            if (widget.gameObject.activeSelf)
                widget.RefreshData();
        }
    }
}

/// <summary>The single and the multi draw.</summary>
public sealed class DecorationGachaButtonContent : Behaviour
{
    public DecorationGachaButton? _singleButton;
    public DecorationGachaButton? _multiButton;

    private DecorationGachaUIAdapter? _adapter;
    private Action? _onGachaSuccess;
    private GachaOfferStaticModel? _offer;
    private string? _gachaId;

    public void Inject(DecorationGachaUIAdapter? adapter, ILocalization? localization)
    {
        _adapter = adapter;
        _singleButton?.Inject(adapter, localization);
        _multiButton?.Inject(adapter, localization);
    }

    public static DecorationGachaButtonContent Create(RectTransform body)
    {
        var area = UiFactory.Rect(body, UiNames.DecorationGachaPopup + ".Buttons", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 150f), new Vector2(0f, 260f));
        var content = area.gameObject.AddComponent<DecorationGachaButtonContent>();
        // The centres lie 470 apart and each button is 430 wide, which leaves a gap of 40.
        content._singleButton = DecorationGachaButton.Create(area, UiNames.DecorationGachaSingle, -235f);
        content._multiButton = DecorationGachaButton.Create(area, UiNames.DecorationGachaMulti, 235f);
        return content;
    }

    public void Initialize()
    {
        _singleButton?.Initialize(OnSingleButtonClick);
        _multiButton?.Initialize(OnMultiButtonClick);
    }

    /// <summary>
    /// Stores what a click will need and sets each button's currency and offer look. The prices and
    /// titles follow only with RefreshData.
    /// </summary>
    public void SetData(string gachaId, GachaOfferStaticModel? offer, Action? onGachaSuccess)
    {
        _gachaId = gachaId;
        _offer = offer;
        _onGachaSuccess = onGachaSuccess;
        _singleButton?.SetData(gachaId, offer);
        _multiButton?.SetData(gachaId, offer);
    }

    public void Tick()
    {
        _singleButton?.Refresh();
        _multiButton?.Refresh();
    }

    public void RefreshData()
    {
        _singleButton?.RefreshAsSingle();
        _multiButton?.RefreshAsMulti();
    }

    /// <summary>
    /// A fraction taken off the price, since the adapter multiplies by 1 − discount: 0.25 leaves 75
    /// percent. Without an offer it is 0, the full price.
    /// </summary>
    private double Discount => _offer?.discount ?? 0d;

    public void OnSingleButtonClick()
    {
        // The draw is sent with the same offer discount that RefreshAsSingle uses for the
        // displayed price; changing one without the other would show a price that isn't the one
        // requested.
        if (_gachaId is not null)
            _adapter?.TryUseBoxGacha(_gachaId, Discount, _onGachaSuccess);
    }

    public void OnMultiButtonClick()
    {
        if (_gachaId is not null)
            _adapter?.TryUseMultiBoxGacha(_gachaId, Discount, _onGachaSuccess);
    }
}

/// <summary>
/// A draw button: "Draw N", the price it charges in the box's currency (enabled by that balance, and only while the box
/// holds N prizes not owned) and, for an offer, the undiscounted price struck through above it.
/// </summary>
public sealed class DecorationGachaButton : Behaviour
{
    public const string OrderKey = "UI_DECO_GACHA_ORDER_LABEL";
    public static readonly Color OfferLabelColor = UiTheme.Warning;
    public static readonly Color DefaultLabelColor = UiTheme.OnAccent;
    public static readonly Color NormalCurrencyColor = UiTheme.Accent;
    public static readonly Color PremiumCurrencyColor = UiTheme.Secondary;

    public ButtonPriceReactive? _buttonPriceReactive;
    public DwellaraButtonBase? _buttonBase;
    public Text? _textLabel;
    public Text? _priceLabel;
    public Text? _oldPriceLabel;
    /// <summary>
    /// Switched on and off together; ShowsOldPrice looks only at the first entry.
    /// </summary>
    public List<GameObject> _oldPriceObjects = new();
    public List<Image> _currencyIcons = new();

    private DecorationGachaUIAdapter? _adapter;
    private ILocalization? _localization;
    private string? _gachaId;
    private GachaOfferStaticModel? _offer;
    /// <summary>
    /// Needs the {0} placeholder, which receives the number of prizes.
    /// </summary>
    private string _titleFormat = "Draw {0}";
    private Action? _onClick;

    public string OldPrice => _oldPriceLabel?.text ?? "";
    public bool ShowsOldPrice => _oldPriceObjects.Count > 0 && _oldPriceObjects[0].activeSelf;
    public ButtonPriceReactive? PriceButton => _buttonPriceReactive;

    public void Inject(DecorationGachaUIAdapter? adapter, ILocalization? localization)
    {
        _adapter = adapter;
        _localization = localization;
    }

    public static DecorationGachaButton Create(RectTransform area, string name, float x)
    {
        var rect = UiFactory.Anchored(area, name, new Vector2(0.5f, 0.5f), new Vector2(x, -40f), new Vector2(430f, 150f));
        var buttonBase = UiFactory.Button<DwellaraButtonBase>(rect, "", NormalCurrencyColor, UiTheme.OnAccent);
        var button = rect.gameObject.AddComponent<DecorationGachaButton>();
        button._buttonBase = buttonBase;
        button._textLabel = UiFactory.Label(UiFactory.Anchored(rect, name + "Label", new Vector2(0.5f, 1f), new Vector2(0f, -38f), new Vector2(400f, 56f)),
            "", UiTheme.CaptionSize, UiTheme.OnAccent);
        var icon = UiFactory.Anchored(rect, name + "Currency", new Vector2(0.5f, 0f), new Vector2(-120f, 45f), new Vector2(56f, 56f));
        // The coin is only a start value; SetGachaCurrency swaps in the gem for a box paid in
        // gems.
        button._currencyIcons.Add(UiFactory.Icon(icon, UiFactory.CoinIcon, UiTheme.OnAccent));
        button._priceLabel = UiFactory.Label(UiFactory.Anchored(rect, name + "Price", new Vector2(0.5f, 0f), new Vector2(30f, 45f), new Vector2(240f, 60f)),
            "", UiTheme.HeadingSize, DefaultLabelColor);
        var price = rect.gameObject.AddComponent<ButtonPriceReactive>();
        price.button = buttonBase;
        price._textPrice = button._priceLabel;
        button._buttonPriceReactive = price;
        // The undiscounted price above the button, struck through.
        var old = UiFactory.Anchored(area, name + "OldPrice", new Vector2(0.5f, 0.5f), new Vector2(x, 75f), new Vector2(220f, 50f));
        button._oldPriceLabel = UiFactory.Label(old, "", UiTheme.CaptionSize, UiTheme.InkSoft);
        // The strike is a child of the old price, so hiding that one object hides both and the
        // line needs no entry in the list.
        var strike = UiFactory.Anchored(old, name + "OldPriceStrike", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 5f));
        UiFactory.Fill(strike, UiTheme.Danger);
        button._oldPriceObjects.Add(old.gameObject);
        return button;
    }

    public void Initialize(Action onClick)
    {
        // A lookup that returns the key itself counts as untranslated, and the English format is
        // used so the player doesn't see a raw key.
        _titleFormat = FramePopups.Localize(_localization, OrderKey) is { } format && format != OrderKey ? format : "Draw {0}";
        _onClick = onClick;
        // Clears earlier listeners first, so initialising twice can't make one click draw twice.
        // It also drops any listener added to this button elsewhere.
        _buttonBase?.onClick.RemoveAllListeners();
        _buttonBase?.onClick.AddListener(() => _onClick?.Invoke());
    }

    public void SetData(string gachaId, GachaOfferStaticModel? offer)
    {
        _gachaId = gachaId;
        _offer = offer;
        // The id and offer must be stored before these two calls, as SetGachaCurrency asks the
        // adapter about the stored box.
        SetAsOfferButton(offer is not null);
        SetGachaCurrency();
    }

    public void SetAsOfferButton(bool isOffer)
    {
        foreach (var item in _oldPriceObjects)
            item.SetActive(isOffer);
        if (_priceLabel is not null)
            _priceLabel.color = isOffer ? OfferLabelColor : DefaultLabelColor;
    }

    public void SetGachaCurrency()
    {
        // Without a box or an adapter the button counts as a normal-currency one.
        var premium = _gachaId is not null && _adapter?.IsPremium(_gachaId) == true;
        _buttonBase?.SetEnabledColor(premium ? PremiumCurrencyColor : NormalCurrencyColor);
        SetCurrencyIcons(premium ? UiFactory.GemIcon : UiFactory.CoinIcon);
        // Colour and icon are only looks; this tells the price component which currency the button
        // uses, so the three must change together.
        _buttonPriceReactive?.SetCurrency(premium ? ButtonPriceReactive.Currency.Premium : ButtonPriceReactive.Currency.Normal);
    }

    private void SetCurrencyIcons(string shape)
    {
        // The sprite name combines shape and colour, and the colour is the one Create used for the
        // icon, so the swap changes only the shape.
        var sprite = Dwellara.Engine.Assets.AssetLibrary.Current.Sprites.Get(Dwellara.Engine.Assets.GeneratedIcon.NameFor(shape, UiTheme.OnAccent));
        foreach (var image in _currencyIcons)
            image.sprite = sprite;
    }

    public void RefreshAsSingle()
    {
        if (_gachaId is not { } id || _adapter is null)
            return;
        // The old price is computed with discount 0 and the charged one with the offer's. A box
        // costing 100 at a discount of 0.2 gives the text 100 struck through and a price of 80.
        Refresh(_adapter.FormatGachaCost(id, _adapter.GetGachaCost(id, 0)), _adapter.GetGachaCost(id, _offer?.discount ?? 0), 1);
    }

    public void RefreshAsMulti()
    {
        if (_gachaId is not { } id || _adapter is null)
            return;
        // The number of prizes comes from the box. If the box isn't found it is 0, which Refresh
        // turns into a disabled button.
        var count = _adapter.GetBoxGacha(id)?.MultiPrizeCount ?? 0;
        Refresh(_adapter.FormatGachaCost(id, _adapter.GetMultiGachaCost(id, 0)), _adapter.GetMultiGachaCost(id, _offer?.discount ?? 0), count);
    }

    /// <summary>
    /// Shared by both draws: it writes the texts, then gives the price component its price and its
    /// block, and finally has it re-evaluate. The old price is written without an offer too, but
    /// its object is then hidden.
    /// </summary>
    public void Refresh(string oldPriceString, double price, int prizeCount)
    {
        if (_oldPriceLabel is not null)
            _oldPriceLabel.text = oldPriceString;
        if (_textLabel is not null)
            _textLabel.text = string.Format(CultureInfo.InvariantCulture, _titleFormat, prizeCount);
        if (_buttonPriceReactive is not { } button)
            return;
        // Blocks the button whatever the balance when there is no box, no adapter or too few
        // prizes available. With three left, a draw of ten is blocked while a single draw isn't.
        button.forceDisabled = prizeCount <= 0 || _gachaId is null || _adapter?.AreBoxGachaPrizesAvailable(_gachaId, prizeCount) != true;
        // A gem box is afforded by the whole gems it charges.
        button.SetRequiredPrice(_gachaId is not null && _adapter?.IsPremium(_gachaId) == true ? Dwellara.Game.Gacha.BoxGachaCostController.WholeGems(price) : price);
        // The unrounded price is passed on because FormatGachaCost does its own rounding, to whole
        // gems or whole money, depending on the box's currency.
        if (_priceLabel is not null && _gachaId is not null && _adapter is not null)
            _priceLabel.text = _adapter.FormatGachaCost(_gachaId, price);
        // Comes last so that it works with the block and the price just set.
        button.Refresh();
    }

    /// <summary>
    /// Re-evaluates with the last stored price and block, which makes it fit for every tick; it
    /// doesn't ask the adapter for anything.
    /// </summary>
    public void Refresh() => _buttonPriceReactive?.Refresh();
}
