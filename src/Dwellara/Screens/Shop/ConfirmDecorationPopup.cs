/*
 * Builds the purchase popup for one decoration, fills it for a given piece and payment, and runs
 * the purchase. Create makes the whole layout once; SetDecoration then has to run before each
 * showing, since it sets the piece and payment that the click handlers read. OnBuyDecorationClick
 * sends the purchase to the shop adapter or straight to the shop, and the outcome returns through
 * OnBought, OnBoughtAndShown or OnFailed. The _waiting flag ties these together: it blocks further
 * clicks while a gem or video purchase is pending, and all three outcomes clear it through
 * SetWaiting.
 */
using System;
using System.Globalization;
using System.Numerics;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.Game.GameData;
using Dwellara.Game.Status;
using Dwellara.Home.Decorations;
using Dwellara.Home.Shop;
using Dwellara.Home.World;
using Dwellara.Screens.RoomEditor;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using Dwellara.UI.Widgets;
using Dwellara.UI;

namespace Dwellara.Screens.Shop;

/// <summary>How the popup's one buy button pays.</summary>
public enum eDecorationPayment
{
    /// <summary>
    /// The first member is also the default, so a popup that has not been filled yet reports MONEY.
    /// </summary>
    MONEY,
    GEMS,
    /// <summary>
    /// Handled by the default branch of OnBuyDecorationClick, so a new member added here would be
    /// paid by video until it gets a case of its own.
    /// </summary>
    VIDEO,
}

/// <summary>
/// The purchase of one stocked decoration: its name and swatch, the status it gives, its set with the player's
/// progress and the career-area bonus, and one button that pays with money, gems or a video. A purchase that goes
/// through closes the popup and says where the piece went; one that does not leaves everything as it was, keeps the
/// popup open and says so.
/// </summary>
public sealed class ConfirmDecorationPopup : DwellaraPopup
{
    public const string ObjectName = UiNames.ConfirmDecorationPopup;
    public const string TitleName = ObjectName + ".Title";
    public const string BuyName = UiNames.ConfirmDecorationBuy;
    public const string BuyPremiumName = ObjectName + ".BuyPremium";
    public const string VideoName = ObjectName + ".Video";
    public const string CloseName = UiNames.ConfirmDecorationClose;
    public const string MessageName = ObjectName + ".Message";
    public const string ShowSetName = ObjectName + ".ShowSet";
    public const string ShowSetKey = "UI_DECORATION_SHOW_SET";
    /// <summary>
    /// This text and the StatusKey text are format patterns with one argument, the set's name and
    /// the points. If a translation is missing, the key itself is used as the pattern; it has no
    /// placeholder, so the label shows just the key.
    /// </summary>
    public const string BelongKey = "UI_DECORATION_BELONG";
    public const string StatusKey = "UI_DECORATION_STATUS";
    public const string BonusKey = "UI_DECORATION_BONUS";
    public const string VideoKey = "UI_DECORATION_VIDEO";
    public const string FailedKey = "UI_DECORATION_BUY_FAILED";
    public const string VideoFailedKey = "UI_DECORATION_VIDEO_FAILED";
    public const string BoughtTitleKey = "UI_DECORATION_BOUGHT_TITLE";
    public const string BoughtDescriptionKey = "UI_DECORATION_BOUGHT_DESC";

    public Text? _titleLabel;
    public GameObject? _itemStatusTag;
    public Text? _decorationStatusIncrement;
    public Text? _decorationSetInfo;
    public Text? _decorationDescription;
    public Image? _decorationIcon;
    public ButtonPriceReactive? _buyButton;
    public ButtonPriceReactive? _buyPremiumButton;
    public DwellaraButtonBase? _videoButton;
    public DwellaraButtonBase? _closeButton;
    public DwellaraButtonBase? _showSetButton;
    public GameObject? _bonusTag;
    public Text? _progressAmount;
    public ProgressBarWidget? _progressBarWidget;
    public Text? _messageLabel;

    private ShopSystem? _shop;
    private Dwellara.Screens.DecorationShop.DecorationShopUIAdapter? _shopAdapter;
    private DecorationSystem? _decorations;
    private StatusSystem? _status;
    private ILocalization? _localization;
    private ICultureProvider? _cultures;
    private DwellaraUISystem? _uiSystem;
    /// <summary>
    /// The piece on sale, null until SetDecoration succeeds. The buy and set buttons do nothing
    /// while it is null.
    /// </summary>
    private DecorationStaticModel? _staticModel;
    private eDecorationPayment _payment;
    /// <summary>
    /// True from the start of a gem or video purchase until its callback. SetDecoration also clears
    /// it, so a newly filled popup accepts clicks.
    /// </summary>
    private bool _waiting;

    public DecorationStaticModel? StaticModel => _staticModel;

    public eDecorationPayment Payment => _payment;

    public string Message => _messageLabel?.text ?? "";

    [Inject]
    public void InjectPopup(ShopSystem? shop = null, DecorationSystem? decorations = null, StatusSystem? status = null,
        ILocalization? localization = null, ICultureProvider? cultures = null, DwellaraUISystem? uiSystem = null,
        Dwellara.Screens.DecorationShop.DecorationShopUIAdapter? shopAdapter = null)
    {
        // Every service may be missing at this point. Only the shop and the decorations are
        // demanded later, through Required; without the others the popup falls back to keys for
        // texts, the row's own points, invariant number formats or direct shop calls.
        _shop = shop;
        _shopAdapter = shopAdapter;
        _decorations = decorations;
        _status = status;
        _localization = localization;
        _cultures = cultures;
        _uiSystem = uiSystem;
    }

    /// <summary>
    /// Most labels are created empty because their text depends on the piece; SetDecoration fills
    /// them.
    /// </summary>
    public static ConfirmDecorationPopup Create(Transform uiRoot)
    {
        var popup = FramePopups.Create<ConfirmDecorationPopup>(uiRoot, ObjectName);
        var body = FramePopups.Body(popup);
        popup._titleLabel = FramePopups.Title(popup, TitleName);
        var icon = UiFactory.Anchored(body, ObjectName + ".Icon", new Vector2(0.5f, 0.5f), new Vector2(-250f, 60f), new Vector2(240f, 240f));
        popup._decorationIcon = UiFactory.Panel(icon, UiTheme.InkSoft);

        var status = UiFactory.Anchored(body, ObjectName + ".Status", new Vector2(0.5f, 0.5f), new Vector2(130f, 150f), new Vector2(460f, 70f));
        UiFactory.Panel(status, UiTheme.Warning);
        popup._itemStatusTag = status.gameObject;
        popup._decorationStatusIncrement = UiFactory.Label(UiFactory.Stretch(status, ObjectName + ".StatusLabel"), "", UiTheme.CaptionSize, UiTheme.Ink);

        popup._decorationSetInfo = UiFactory.Label(
            UiFactory.Anchored(body, ObjectName + ".SetInfo", new Vector2(0.5f, 0.5f), new Vector2(150f, 75f), new Vector2(540f, 70f)),
            "", UiTheme.CaptionSize, UiTheme.Ink);
        var bar = UiFactory.Anchored(body, ObjectName + ".Progress", new Vector2(0.5f, 0.5f), new Vector2(60f, 10f), new Vector2(320f, 36f));
        var background = UiFactory.Panel(bar, UiTheme.PaperShade);
        // The fill is anchored to the bar's left edge with a fixed width of 320, the same as the
        // bar's, so the two numbers have to change together.
        var fill = UiFactory.Rect(bar, ObjectName + ".ProgressFill", Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(320f, 0f));
        // With the pivot on the left edge, a change of width moves only the right end, and the bar
        // fills from left to right.
        fill.pivot = new Vector2(0f, 0.5f);
        var fillImage = UiFactory.Panel(fill, UiTheme.Positive);
        var widget = bar.gameObject.AddComponent<ProgressBarWidget>();
        widget._barContainer = bar;
        widget._barFill = fill;
        widget._minSize = 0f;
        widget._backgroundImage = background;
        widget._fillImage = fillImage;
        popup._progressBarWidget = widget;
        popup._progressAmount = UiFactory.Label(
            UiFactory.Anchored(body, ObjectName + ".ProgressAmount", new Vector2(0.5f, 0.5f), new Vector2(300f, 10f), new Vector2(140f, 60f)),
            "", UiTheme.CaptionSize, UiTheme.Ink);

        var bonus = UiFactory.Anchored(body, ObjectName + ".Bonus", new Vector2(0.5f, 0.5f), new Vector2(-250f, -110f), new Vector2(240f, 60f));
        UiFactory.Panel(bonus, UiTheme.Positive);
        UiFactory.Label(UiFactory.Stretch(bonus, ObjectName + ".BonusLabel"), "", UiTheme.CaptionSize, UiTheme.OnAccent);
        popup._bonusTag = bonus.gameObject;

        popup._decorationDescription = UiFactory.Label(
            UiFactory.Anchored(body, ObjectName + ".Description", new Vector2(0.5f, 0.5f), new Vector2(130f, -70f), new Vector2(460f, 90f)),
            "", UiTheme.CaptionSize, UiTheme.InkSoft);
        popup._messageLabel = UiFactory.Label(
            UiFactory.Anchored(body, MessageName, new Vector2(0.5f, 0f), new Vector2(0f, 215f), new Vector2(FramePopups.BodySize.X - 2 * UiTheme.Spacing, 70f)),
            "", UiTheme.CaptionSize, UiTheme.Danger);

        // The set's box gacha, beside the set's progress.
        var showSet = UiFactory.Anchored(body, ShowSetName, new Vector2(0.5f, 0.5f), new Vector2(130f, -155f), new Vector2(300f, 60f));
        popup._showSetButton = UiFactory.Button<DwellaraButtonBase>(showSet, "", UiTheme.Secondary, UiTheme.OnAccent);
        UiFactory.Icon(UiFactory.Anchored(showSet, ShowSetName + "Icon", new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(44f, 44f)), UiFactory.StarIcon, UiTheme.Warning);
        // Added after the button's own parts, so that it is the last text under the button.
        // SetDecoration relies on that order when it replaces the caption.
        UiFactory.Label(UiFactory.Rect(showSet, ShowSetName + "Label", Vector2.Zero, Vector2.One, new Vector2(24f, 0f), new Vector2(-56f, 0f)),
            "See set", UiTheme.CaptionSize - 4, UiTheme.OnAccent);

        popup._closeButton = FramePopups.Button(popup, CloseName, "Close", -210f, UiTheme.InkSoft);
        // The money, gem and video buttons are all built at the same offset, 210, opposite the
        // close button at -210. They would cover each other if SetDecoration did not leave just
        // one of them active.
        popup._buyButton = PriceButton(popup, BuyName, UiTheme.Warning, ButtonPriceReactive.Currency.Normal);
        popup._buyPremiumButton = PriceButton(popup, BuyPremiumName, UiTheme.Secondary, ButtonPriceReactive.Currency.Premium);
        popup._videoButton = FramePopups.Button(popup, VideoName, "", 210f, UiTheme.Danger);
        UiFactory.Label(UiFactory.Stretch((RectTransform)popup._videoButton.transform, VideoName + "Label"), "", UiTheme.HeadingSize, UiTheme.OnAccent);
        return popup;
    }

    private static ButtonPriceReactive PriceButton(ConfirmDecorationPopup popup, string name, Color colour, ButtonPriceReactive.Currency currency)
    {
        // The button is made without a caption, since the price label added below takes its place.
        var button = FramePopups.Button(popup, name, "", 210f, colour);
        var rect = (RectTransform)button.transform;
        var mark = UiFactory.Anchored(rect, name + "Mark", new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(56f, 56f));
        // Here the currency only picks the icon. The price component gets its currency later, from
        // SetDecoration.
        if (currency == ButtonPriceReactive.Currency.Premium)
            UiFactory.Icon(mark, UiFactory.GemIcon, UiTheme.OnAccent);
        else
            UiFactory.Icon(mark, UiFactory.CoinIcon, UiTheme.Paper);
        var price = button.gameObject.AddComponent<ButtonPriceReactive>();
        price.button = button;
        // The label is narrowed by 80 and moved right by 40, which leaves room for the mark on the
        // left and lets the price run to the right edge.
        price._textPrice = UiFactory.Label(UiFactory.Rect(rect, name + "Price", Vector2.Zero, Vector2.One, new Vector2(40f, 0f), new Vector2(-80f, 0f)),
            "", UiTheme.HeadingSize, UiTheme.Ink);
        return price;
    }

    /// <summary>Fills the popup for a stocked decoration and the way it is paid; called before it is shown.</summary>
    public void SetDecoration(string decorationId, eDecorationPayment payment)
    {
        // All the checks come before any label is touched. An empty or unknown id, or a missing
        // shop or decoration system, throws, and the popup keeps the piece it had, because the
        // throw happens before the assignment to _staticModel.
        ArgumentException.ThrowIfNullOrEmpty(decorationId);
        var shop = Required(_shop);
        var decorations = Required(_decorations);
        _staticModel = decorations.GetStaticModel(decorationId) ?? throw new ArgumentException($"\"{decorationId}\" is not a decoration.", nameof(decorationId));
        _payment = payment;
        _waiting = false;
        SetText(_messageLabel, "");
        SetText(_titleLabel, Text(decorationId, DecorationStaticModel.TextSheet));
        if (_decorationIcon is not null)
        {
            // The piece's painted picture, as the room editor shows it; its swatch where it has none.
            var picture = RoomEditorIcons.DecorationIcon(_staticModel);
            // The three values belong together. A picture is drawn unstretched and tinted white,
            // which leaves its colours alone; without one, the rounded sprite is sliced so its
            // corners keep their shape, and the tint supplies the swatch colour.
            _decorationIcon.sprite = picture ?? UiTheme.RoundedSprite;
            _decorationIcon.type = picture is null ? Image.Type.Sliced : Image.Type.Simple;
            _decorationIcon.color = picture is null ? SwatchOf(_staticModel) : Color.white;
        }

        if (decorations.GetSetFromDecoration(decorationId) is { } set)
        {
            SetText(_decorationSetInfo, string.Format(CultureInfo.InvariantCulture, Text(BelongKey), Text(set.Id, DecorationStaticModel.TextSheet)));
            // A set without a written description shows none rather than its key.
            var description = _localization?.Get(Dwellara.Game.GameData.GameTextKeys.DecorationSetDescription(set.Id), DecorationStaticModel.TextSheet) ?? "";
            // The quotation marks are added only around real text, so an empty description does
            // not show up as a pair of quotes.
            SetText(_decorationDescription, description.Length > 0 ? "\"" + description + "\"" : "");
            SetText(_progressAmount, set.ProgressInText);
            _progressBarWidget?.UpdateProgress(set.Progress, false, 0f);
        }
        else
        {
            SetText(_decorationSetInfo, "");
            SetText(_decorationDescription, "");
            SetText(_progressAmount, "");
        }
        _bonusTag?.SetActive(shop.IsDecorationFromCharacterArea(decorationId));
        // Needs both a set with a box gacha and a UI system that has the gacha popup; otherwise
        // the button would lead nowhere.
        _showSetButton?.gameObject.SetActive(SetGachaId() is not null && _uiSystem is { HasDecorationGachaPopup: true });
        // The last text under the button is the caption that Create added. It is replaced only by
        // a translation that is not empty, so "See set" stays as the fallback here, where the Text
        // helper would show the key.
        if (_showSetButton?.GetComponentsInChildren<Text>() is { Length: > 0 } setCaptions && _localization?.Get(ShowSetKey) is { Length: > 0 } seeSet)
            setCaptions[^1].text = seeSet;
        if (_bonusTag?.GetComponentInChildren<Text>() is { } bonus)
            bonus.text = Text(BonusKey);

        // The status system's figure wins over the row's own points when that system is present.
        // The tag is hidden for zero or less.
        var points = _status?.GetDecorationStatus(_staticModel) ?? _staticModel.statusPoints;
        _itemStatusTag?.SetActive(points > 0);
        // Two decimals either way: 12 points read "12.00" under the invariant culture. The culture
        // provider, when present, decides the separators instead.
        SetText(_decorationStatusIncrement, string.Format(CultureInfo.InvariantCulture, Text(StatusKey),
            _cultures is null ? points.ToString("N2", CultureInfo.InvariantCulture) : Dwellara.Kernel.Utils.DoubleExtensions.ToDotSeparated(points, "N2", _cultures)));

        // May be null when the shop has no controller for this id; the price shown is then 0.
        var entry = shop.GetDecorationController(decorationId);
        _buyButton?.gameObject.SetActive(payment == eDecorationPayment.MONEY);
        _buyPremiumButton?.gameObject.SetActive(payment == eDecorationPayment.GEMS);
        _videoButton?.gameObject.SetActive(payment == eDecorationPayment.VIDEO);
        // Only the button for the chosen payment is prepared. Its forced lock is cleared first,
        // since a purchase made at an earlier showing may have left it set.
        if (payment == eDecorationPayment.MONEY && _buyButton is not null)
        {
            _buyButton.forceDisabled = false;
            _buyButton.SetCurrency(ButtonPriceReactive.Currency.Normal);
            _buyButton.SetRequiredPrice(entry?.GetMoneyPrice() ?? 0d);
        }
        else if (payment == eDecorationPayment.GEMS && _buyPremiumButton is not null)
        {
            _buyPremiumButton.forceDisabled = false;
            _buyPremiumButton.SetCurrency(ButtonPriceReactive.Currency.Premium);
            _buyPremiumButton.SetRequiredPrice(entry?.GetPremiumPrice() ?? 0);
        }
        else if (_videoButton?.GetComponentsInChildren<Text>() is { Length: > 0 } captions)
            captions[^1].text = Text(VideoKey);
    }

    /// <summary>
    /// Floors and walls take their colour from the pattern chosen by id, other kinds from their
    /// first filter type. Only that first entry counts: a list that starts with OTHER gives the
    /// leaf colour whatever follows it, as does an empty or missing list.
    /// </summary>
    public static Color SwatchOf(DecorationStaticModel row) => row.decorationType switch
    {
        DecorationStaticModel.eDecorationType.FLOOR => HomePalette.FloorPatternOf(row.id ?? "").Bright,
        DecorationStaticModel.eDecorationType.WALL => HomePalette.WallPatternOf(row.id ?? "").Wall,
        // The plants the other kinds are drawn as show their leaves.
        _ => row.filterTypes is { Count: > 0 } filters && filters[0] != DecorationStaticModel.eFilterType.OTHER
            ? HomePalette.FurnitureOf(filters[0].ToString())
            : FurnitureShapes.Leaf,
    };

    protected override void SubscribeToEventsInternal()
    {
        base.SubscribeToEventsInternal();
        // All three pay buttons share one handler, which goes by _payment and not by which button
        // was pressed.
        _buyButton?.button?.onClick.AddListener(OnBuyDecorationClick);
        _buyPremiumButton?.button?.onClick.AddListener(OnBuyDecorationClick);
        _videoButton?.onClick.AddListener(OnBuyDecorationClick);
        _closeButton?.onClick.AddListener(OnCloseButtonClicked);
        _showSetButton?.onClick.AddListener(OnShowSetButtonClick);
    }

    protected override void UnSubscribeToEventsInternal()
    {
        // Mirrors SubscribeToEventsInternal entry for entry. A listener left behind would make one
        // click run the handler twice after the next subscription.
        base.UnSubscribeToEventsInternal();
        _buyButton?.button?.onClick.RemoveListener(OnBuyDecorationClick);
        _buyPremiumButton?.button?.onClick.RemoveListener(OnBuyDecorationClick);
        _videoButton?.onClick.RemoveListener(OnBuyDecorationClick);
        _closeButton?.onClick.RemoveListener(OnCloseButtonClicked);
        _showSetButton?.onClick.RemoveListener(OnShowSetButtonClick);
    }

    /// <summary>
    /// Gives null when no piece is set, when there is no decoration system, when the piece belongs
    /// to no known set, or when that set has no gacha id. The set is looked up by the row's set
    /// value; the piece's id only has to be present.
    /// </summary>
    private string? SetGachaId() =>
        _staticModel?.id is { } id && _decorations is { } decorations && decorations.TryGetSet(_staticModel.set, out var set)
            && set.GachaId is { Length: > 0 } gacha ? gacha : null;

    /// <summary>
    /// The set's box gacha, at its own price; once it closes with this very piece won, this popup closes too.
    /// </summary>
    public void OnShowSetButtonClick()
    {
        // Blocked while a purchase is pending, so the gacha cannot open over an unfinished
        // payment.
        if (SetGachaId() is not { } gacha || _uiSystem is not { } ui || _staticModel?.id is not { } id || _waiting)
            return;
        ui.ShowDecorationGachaPopup(gacha, null, () =>
        {
            // Runs when the gacha closes, with the id captured at the click. The test is whether
            // the player has the piece by then, not what the gacha gave, and IsVisible skips the
            // hiding if this popup has gone in the meantime.
            if (_decorations?.HasDecoration(id) == true && IsVisible)
                ui.HidePopup(this, null);
        });
    }

    /// <summary>The money button follows the balance while the popup shows.</summary>
    protected override void TickInternal(float deltaTime)
    {
        base.TickInternal(deltaTime);
        if (_payment == eDecorationPayment.MONEY && _buyButton?.gameObject.activeSelf == true)
        {
            // Set before Refresh so that the refresh takes the lock into account. The gem button
            // is not handled here; SetWaiting refreshes it when the waiting state changes.
            _buyButton.forceDisabled = _waiting;
            _buyButton.Refresh();
        }
    }

    /// <summary>Pays the way the popup was opened for; exactly one of success (closing) and failure (a message) follows.</summary>
    public void OnBuyDecorationClick()
    {
        // A second click during a pending purchase ends here, so one opening cannot start two
        // payments at the same time.
        if (_staticModel?.id is not { } id || _waiting)
            return;
        var shop = Required(_shop);
        // Removes the message of an earlier failed try before the new one starts.
        SetText(_messageLabel, "");
        // Money and gems go through the shop's adapter: the gift popup shows the piece, and this popup closes after it.
        if (_shopAdapter is { } adapter && _payment is eDecorationPayment.MONEY or eDecorationPayment.GEMS)
        {
            var premium = _payment == eDecorationPayment.GEMS;
            // Only gems lock the popup here; for money this call passes false and leaves the
            // buttons free.
            SetWaiting(premium);
            adapter.BuyDecoration(id, premium, OnBoughtAndShown, () => OnFailed(FailedKey));
            return;
        }
        switch (_payment)
        {
            case eDecorationPayment.MONEY:
                // The direct money purchase answers at once with true or false, so it needs no
                // waiting state.
                if (shop.BuyDecoration(id))
                    OnBought();
                else
                    OnFailed(FailedKey);
                break;
            case eDecorationPayment.GEMS:
                // The lock has to come before the call. If the shop ran a callback immediately,
                // locking afterwards would undo the unlock and leave the popup stuck.
                SetWaiting(true);
                shop.BuyPremiumDecoration(id, OnBought, () => OnFailed(FailedKey));
                break;
            default:
                SetWaiting(true);
                shop.BuyDecorationWithVideo(id, OnBought, () => OnFailed(VideoFailedKey));
                break;
        }
    }

    private void OnBought()
    {
        // Unlocks first, so this happens even when there is no UI system to hide the popup.
        SetWaiting(false);
        if (_uiSystem is null)
            return;
        var ui = _uiSystem;
        // The notice opens from the hide callback, after this popup has gone. The local copy of
        // the UI system is what that callback uses.
        ui.HidePopup(this, () => ui.ShowLabelPopup(BoughtTitleKey, BoughtDescriptionKey, null));
    }

    // The gift popup has shown the piece and closed: this popup goes as its close button would take it.
    private void OnBoughtAndShown()
    {
        // Unlike OnBought, no notice follows, because the player has already seen the piece.
        SetWaiting(false);
        if (_uiSystem is { } ui)
            ui.HidePopup(this, null);
    }

    private void OnFailed(string key)
    {
        // Unlocks before showing the message, so the player can try again from the same popup.
        SetWaiting(false);
        SetText(_messageLabel, Text(key));
    }

    /// <summary>
    /// Locks or unlocks the gem and video buttons directly; the money button picks up _waiting at
    /// the next tick. The close button is left alone, so the popup can still be closed during a
    /// purchase.
    /// </summary>
    private void SetWaiting(bool waiting)
    {
        _waiting = waiting;
        if (_buyPremiumButton is not null)
        {
            _buyPremiumButton.forceDisabled = waiting;
            // Setting forceDisabled is followed by a refresh here because, unlike the money
            // button, this one is not refreshed every tick.
            _buyPremiumButton.Refresh();
        }
        if (_videoButton is not null)
            _videoButton.interactable = !waiting;
    }

    /// <summary>
    /// Falls back to the key when there is no localization or the translation is empty, so a
    /// missing BonusKey text shows as "UI_DECORATION_BONUS" instead of a blank tag.
    /// </summary>
    private string Text(string key, string sheet = "") => _localization?.Get(key, sheet) is { Length: > 0 } text ? text : key;

    private static void SetText(Text? label, string text)
    {
        if (label is not null)
            label.text = text;
    }

    /// <summary>
    /// Turns a missing service into an error that names the popup and the type, such as ShopSystem,
    /// at the point of use rather than a null reference further on.
    /// </summary>
    private T Required<T>(T? service) where T : class =>
        service ?? throw new InvalidOperationException($"The popup '{name}' was not injected ({typeof(T).Name}).");
}
