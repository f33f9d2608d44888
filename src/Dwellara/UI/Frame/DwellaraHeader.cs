/*
 * Builds and drives the bar along the top of the game screen. Create makes the object tree,
 * transparent and inactive; the inject methods then supply the services, and InjectHeader has to
 * run before a show, because subscribing and printing throw without the bus, cultures and
 * localisation. Show and ShowInstantly subscribe, activate the object and print the balances; Hide
 * and HideInstantly unsubscribe and deactivate it. In between, Tick polls gems and popularity
 * while bus handlers push money and status. The gems and popularity slots share one place on the
 * bar and are swapped by a cross fade.
 */
using System;
using System.Numerics;
using Dwellara.Data.Currency;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;
using Dwellara.Game.Status;
using Dwellara.Kernel.Messaging;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using GameUnits = Dwellara.Game.Utils.ExtensionsUtil;
using KernelInts = Dwellara.Kernel.Utils.IntExtensions;

namespace Dwellara.UI.Frame;

/// <summary>
/// The top bar of the game screen: the money balance in short units, the gems balance and, between them, the status
/// level, whose tap opens the character's stats. It follows money and status through the bus events while shown and
/// re-reads the gems every frame; a label is rewritten only when its text changes.
/// </summary>
public sealed class DwellaraHeader : Behaviour
{
    /// <summary>
    /// Lower than the 500 of the effects canvas on the same sorting layer, so flying coins and gems
    /// draw over the bar.
    /// </summary>
    public const int SortOrder = 200;
    public const float FadeTime = 0.25f;
    public const float BarHeight = 170f;
    public const float BopJumpHeight = 7.5f;
    public const float BopTime = 0.15f;
    /// <summary>
    /// Half of BopTime: the tint runs there and back in two loops, 2 x 0.075 = 0.15 seconds, so
    /// colour and jump end together.
    /// </summary>
    public const float BopTintTime = 0.075f;
    public static readonly Vector2 TabSize = new(420f, 110f);
    public static readonly Color BopTint = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color MoneyColor = UiTheme.Warning;
    public static readonly Color GemsColor = UiTheme.Secondary;
    public static readonly Color StatusColor = UiTheme.Accent;
    public static readonly Color StarColor = UiTheme.Warning;
    public const float StatusSize = 140f;
    public const float StatusStarSize = 56f;
    public const float StatusInset = 8f;

    public CanvasGroup? _canvasGround;
    public CanvasGroup? _moneyTab;
    public Text? _moneyLabel;
    public CanvasGroup? _gemsTab;
    public Text? _gemsLabel;
    public DwellaraButtonBase? _gemsButton;
    public CanvasGroup? _playerStatus;
    public Text? _playerStatusLabel;
    public DwellaraButtonBase? _playerStatusButton;
    public CanvasGroup? _popularityTab;
    public Text? _popularityLabel;

    private IMessageBus? _messageBus;
    private ICurrencyController? _currencyController;
    private ICurrencyPremiumResourceProvider? _gemsProvider;
    private ICultureProvider? _cultures;
    private ILocalization? _localization;
    private DwellaraUISystem? _uiSystem;
    private StatusSystem? _statusSystem;
    /// <summary>
    /// Null until the first print, so the first text differs from it and reaches the label.
    /// </summary>
    private string? _lastAmountPrinted;
    private string? _lastGemAmountPrinted;
    private int _lastGemAmount;
    private System.Globalization.CultureInfo? _lastGemCulture;
    private bool _isSubscribed;
    private string? _lastPopularityPrinted;
    private Dwellara.UI.Frame.PartyUIAdapter? _partyAdapter;
    private Sequence? _popularitySequence;
    /// <summary>
    /// The resting colour a tinted bop starts from and returns to. It matches the ink that Tab
    /// gives the label; changing one alone would make the label change colour at its first bop.
    /// </summary>
    private Color _moneyLabelColor = UiTheme.Ink;

    public bool IsSubscribed => _isSubscribed;

    /// <summary>
    /// A header that is fading out still counts as shown until its alpha reaches 0 or its object is
    /// switched off.
    /// </summary>
    public bool IsShown => gameObject.activeSelf && (_canvasGround?.alpha ?? 0f) > 0f;

    public int SortingOrder => GetComponent<Canvas>()?.sortingOrder ?? SortOrder;

    /// <summary>
    /// The optional services may be null: without a currency controller PrintBalances does nothing,
    /// without a UI system the taps do nothing, and without a status system the level label waits
    /// for a status event.
    /// </summary>
    [Inject]
    public void InjectHeader(IMessageBus messageBus, ICultureProvider cultures, ILocalization localization,
        ICurrencyController? currencyController = null, ICurrencyPremiumResourceProvider? gemsProvider = null, DwellaraUISystem? uiSystem = null,
        StatusSystem? statusSystem = null)
    {
        _uiSystem = uiSystem;
        _statusSystem = statusSystem;
        _messageBus = messageBus;
        _currencyController = currencyController;
        _cultures = cultures;
        _localization = localization;
        _gemsProvider = gemsProvider;
    }

    /// <summary>The parties' adapter: the popularity slot reads it while the stylist works for the player.</summary>
    [Inject]
    public void InjectPopularity(Dwellara.UI.Frame.PartyUIAdapter? partyAdapter = null) => _partyAdapter = partyAdapter;

    public const string PopularityIconName = "icon_popularity_star";

    /// <summary>The bar on its own canvas along the top of the screen: the money slot left, the gems slot right. It starts hidden.</summary>
    public static DwellaraHeader Create(Transform uiRoot)
    {
        // Anchored across the full top edge: a height of 170 with its centre 85 below the edge
        // makes the bar's top meet the top of the screen.
        var root = UiFactory.Rect(uiRoot, UiNames.Header, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -BarHeight / 2f), new Vector2(0f, BarHeight));
        var canvas = root.gameObject.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingLayerName = UISystem.SortingLayerName;
        canvas.sortingOrder = SortOrder;
        // The bar has its own canvas, so it needs its own raycaster for its buttons to receive
        // taps.
        root.gameObject.AddComponent<GraphicRaycaster>();
        var header = root.gameObject.AddComponent<DwellaraHeader>();
        header._canvasGround = root.gameObject.AddComponent<CanvasGroup>();
        header._canvasGround.alpha = 0f;

        var bar = UiFactory.Stretch(root, UiNames.HeaderBar);
        UiFactory.Fill(bar, new Color(UiTheme.Ink.r, UiTheme.Ink.g, UiTheme.Ink.b, 0.35f));

        (header._moneyTab, header._moneyLabel) = Tab(root, UiNames.HeaderMoney, UiNames.HeaderMoneyIcon, UiNames.HeaderMoneyLabel,
            new Vector2(0f, 0.5f), new Vector2(UiTheme.Spacing + TabSize.X / 2f, 0f), UiFactory.CoinIcon, MoneyColor);
        (header._gemsTab, header._gemsLabel) = Tab(root, UiNames.HeaderGems, UiNames.HeaderGemsIcon, UiNames.HeaderGemsLabel,
            new Vector2(1f, 0.5f), new Vector2(-UiTheme.Spacing - TabSize.X / 2f, 0f), UiFactory.GemIcon, GemsColor);
        // Shop: the gems slot is a button to the shop's gems page.
        header._gemsButton = header._gemsTab.gameObject.AddComponent<DwellaraButtonBase>();
        // The slot's own panel image, put there by Tab, becomes the button's background, so the
        // whole slot is the button.
        header._gemsButton.SetBackground(header._gemsTab.GetComponent<Image>()!);
        header._gemsButton._changeColor = false;

        // The popularity in the place of the gems, shown only while the career menu asks for it.
        (header._popularityTab, header._popularityLabel) = Tab(root, UiNames.HeaderPopularity, UiNames.HeaderPopularityIcon, UiNames.HeaderPopularityLabel,
            new Vector2(1f, 0.5f), new Vector2(-UiTheme.Spacing - TabSize.X / 2f, 0f), UiFactory.StarIcon, StarColor);
        // This slot has the same anchor and offset as the gems slot and would cover it, so it
        // starts both transparent and inactive; CrossFadePopularity switches it on.
        header._popularityTab.alpha = 0f;
        header._popularityTab.gameObject.SetActive(false);

        // The status level between them, its number beside a star: a tap opens the character's stats. It stands at
        // first; a faded show hides it.
        var status = UiFactory.Anchored(root, UiNames.HeaderStatus, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(StatusSize, TabSize.Y));
        header._playerStatusButton = UiFactory.Button<DwellaraButtonBase>(status, "", StatusColor, UiTheme.OnAccent);
        header._playerStatus = status.gameObject.AddComponent<CanvasGroup>();
        // Anchored to the slot's right edge: the centre lies 56 / 2 + 8 = 36 in from that edge,
        // and the height is 110 - 2 x 8 = 94.
        var star = UiFactory.Rect(status, UiNames.HeaderStatusIcon, new Vector2(1f, 0f), Vector2.One,
            new Vector2(-StatusStarSize / 2f - StatusInset, 0f), new Vector2(StatusStarSize, -2f * StatusInset));
        UiFactory.Icon(star, UiFactory.StarIcon, UiTheme.OnAccent);
        // The label stretches over the slot less the star's width: 140 - 56 = 84 wide, moved left
        // by 28 so that it begins at the slot's left edge.
        header._playerStatusLabel = UiFactory.Label(
            UiFactory.Rect(status, UiNames.HeaderStatusLabel, Vector2.Zero, new Vector2(1f, 1f), new Vector2(-StatusStarSize / 2f, 0f), new Vector2(-StatusStarSize, 0f)),
            "", UiTheme.HeadingSize, UiTheme.OnAccent);
        // Switched off last, once the tree is complete; the show methods switch it on again.
        root.gameObject.SetActive(false);
        return header;
    }

    /// <summary>
    /// Makes one currency slot: a panel with an icon at the left and a right-aligned label in the
    /// rest. The caller's anchor and offset decide the side of the bar, and the label starts empty
    /// until a print method fills it.
    /// </summary>
    private static (CanvasGroup, Text) Tab(RectTransform root, string name, string iconName, string labelName, Vector2 anchor, Vector2 position,
        string iconShape, Color iconColor)
    {
        var tab = UiFactory.Anchored(root, name, anchor, position, TabSize);
        UiFactory.Panel(tab, UiTheme.Paper);
        var group = tab.gameObject.AddComponent<CanvasGroup>();
        // A square of 110 - 24 = 86 centred 55 from the left edge, which leaves 12 free around it
        // on the left, top and bottom.
        var icon = UiFactory.Anchored(tab, iconName, new Vector2(0f, 0.5f), new Vector2(TabSize.Y / 2f, 0f), new Vector2(TabSize.Y - 24f, TabSize.Y - 24f));
        UiFactory.Icon(icon, iconShape, iconColor);
        // The offset and the reduced width together make the label run from 110, just past the
        // icon's square, to one Spacing before the right edge. Change both together, or the text
        // moves under the icon or out of the panel.
        var labelRect = UiFactory.Rect(tab, labelName, Vector2.Zero, Vector2.One, new Vector2(TabSize.Y / 2f - UiTheme.Spacing / 2f, 0f), new Vector2(-TabSize.Y - UiTheme.Spacing, 0f));
        var label = UiFactory.Label(labelRect, "", UiTheme.HeadingSize, UiTheme.Ink, TextAnchor.MiddleRight);
        return (group, label);
    }

    public string? MoneyText => _moneyLabel?.text;

    public string? GemsText => _gemsLabel?.text;

    public void Show()
    {
        Subscribe();
        var group = Group();
        // Finishes a fade still running on the group. This has to come before SetActive(true):
        // completing a pending hide deactivates the object, and in the other order the header
        // would vanish again.
        Tweens.Kill(group, complete: true);
        gameObject.SetActive(true);
        group.DOFade(1f, FadeTime).SetTarget(group);
        PrintBalances();
        SetStatusShown(false);
    }

    /// <summary>
    /// Shows without a fade and also prints the status level, which Show does not. The visibility
    /// of the status slot is left as SetStatusShown last set it.
    /// </summary>
    public void ShowInstantly()
    {
        var group = Group();
        Tweens.Kill(group, complete: true);
        Subscribe();
        gameObject.SetActive(true);
        group.alpha = 1f;
        PrintBalances();
        PrintStatus();
    }

    public void Hide()
    {
        // Unsubscribed at once, so money changes during the fade are not printed; the next show
        // reads the balance afresh.
        UnSubscribe();
        var group = Group();
        Tweens.Kill(group, complete: true);
        // The object stays active for the 0.25 seconds of the fade and is switched off at its end.
        group.DOFade(0f, FadeTime).SetTarget(group).OnComplete(() => gameObject.SetActive(false));
    }

    public void HideInstantly()
    {
        UnSubscribe();
        // Completing the fade leaves no tween that could act on the group after the object is off.
        Tweens.Kill(Group(), complete: true);
        gameObject.SetActive(false);
    }

    public void Tick(float deltaTime)
    {
        // With neither source Gems would give 0, so the label is left alone instead of showing a
        // made-up balance.
        if (_currencyController is not null || _gemsProvider is not null)
            PrintGemsAmount(Gems());
        PrintPopularity();
    }

    public string? PopularityText => _popularityLabel?.text;

    public bool IsPopularityShown => _popularityTab is { } tab && tab.gameObject.activeSelf && tab.alpha > 0f;

    /// <summary>Only while the stylist works for the player; written only on a change.</summary>
    public void PrintPopularity()
    {
        // Without an adapter, or while the stylist is not available, the label keeps its last
        // text.
        if (_partyAdapter is not { IsStylistAvailable: true } party)
            return;
        var text = party.GetCurrentPopularityFormatted();
        if (text == _lastPopularityPrinted)
            return;
        _lastPopularityPrinted = text;
        if (_popularityLabel is not null)
            _popularityLabel.text = text;
    }

    public void ShowPopularity()
    {
        // Printed before the fade, so that the slot comes in with the current value when there is
        // one.
        PrintPopularity();
        CrossFadePopularity(true);
    }

    public void HidePopularity() => CrossFadePopularity(false);

    // Both slots stand during the fade; at its end only the target one does.
    private void CrossFadePopularity(bool enabled)
    {
        // The swap needs both slots; with one missing nothing changes.
        if (_popularityTab is null || _gemsTab is null)
            return;
        // Stops an earlier swap so that its closing callback cannot switch off the slot this one
        // brings in. The new fades start from the alphas reached so far, so a quick change of
        // direction does not jump.
        _popularitySequence?.Kill();
        var popularity = _popularityTab;
        var gems = _gemsTab;
        popularity.gameObject.SetActive(true);
        gems.gameObject.SetActive(true);
        var sequence = Tweens.Sequence();
        sequence.Join(popularity.DOFade(enabled ? 1f : 0f, FadeTime));
        sequence.Join(gems.DOFade(enabled ? 0f : 1f, FadeTime));
        // Runs after both joined fades. With enabled true, popularity has gone to 1 and gems to 0
        // in 0.25 seconds, and the gems object is then switched off, which also takes its button
        // away.
        sequence.AppendCallback(() =>
        {
            popularity.gameObject.SetActive(enabled);
            gems.gameObject.SetActive(!enabled);
        });
        _popularitySequence = sequence;
    }

    /// <summary>A scene without money (a bare test scene) has a header that shows nothing to count.</summary>
    private void PrintBalances()
    {
        // Gems are skipped here too, even when a gems provider exists; in that case Tick prints
        // them.
        if (_currencyController is null)
            return;
        PrintMoneyAmount(_currencyController.GetMoney());
        PrintGemsAmount(Gems());
    }

    public void PrintMoneyAmount(double amount)
    {
        // The text is compared, not the amount, because different amounts can shorten to the same
        // text.
        var text = GameUnits.ToShortUnit(amount, Cultures(), _localization ?? throw NotInjected());
        if (text == _lastAmountPrinted)
            return;
        _lastAmountPrinted = text;
        if (_moneyLabel is not null)
            _moneyLabel.text = text;
    }

    public void PrintGemsAmount(int amount)
    {
        // Asked every frame: the same count in the same culture is not formatted again.
        var culture = Cultures().CurrentCulture;
        // The null check marks that nothing was printed yet, so a first balance of 0 is still
        // written. The culture is compared by reference: another culture object leads to a new
        // format even when the count is the same.
        if (_lastGemAmountPrinted is not null && amount == _lastGemAmount && ReferenceEquals(culture, _lastGemCulture))
            return;
        _lastGemAmount = amount;
        _lastGemCulture = culture;
        var text = KernelInts.ToDotSeparated(amount, "N0", Cultures());
        // A new count or culture can still give the same text; then the label is not touched.
        if (text == _lastGemAmountPrinted)
            return;
        _lastGemAmountPrinted = text;
        if (_gemsLabel is not null)
            _gemsLabel.text = text;
    }

    /// <summary>
    /// The delta is not used: the label takes the new total at once instead of counting up to it.
    /// </summary>
    public void OnMoneyChange(double total, double delta) => PrintMoneyAmount(total);

    public void AnimateMoney(double total, double delta) => PrintMoneyAmount(total);

    public void AnimateMoneyBop() => AnimateCurrencyBop(_moneyLabel, tint: true);

    /// <summary>The gems counter jumps without the tint.</summary>
    public void AnimateGemsBop() => AnimateCurrencyBop(_gemsLabel, tint: false);

    private void AnimateCurrencyBop(Text? label, bool tint)
    {
        if (label is null)
            return;
        var t = label.transform;
        // The running jump is finished before localPosition is read below, because that position
        // is where the new jump lands. Read in mid-jump, it would leave the label a little higher
        // after repeated bops.
        Tweens.Kill(t, complete: true);
        Tweens.Kill(label, complete: true);
        t.localScale = Vector3.One;
        t.DOLocalJump(t.localPosition, BopJumpHeight, 1, BopTime).SetTarget(t);
        if (tint)
        {
            // Set back to the resting colour first, because the yoyo returns to the colour it
            // started from.
            label.color = _moneyLabelColor;
            label.DOColor(BopTint, BopTintTime).SetLoops(2, LoopType.Yoyo).SetTarget(label);
        }
    }

    public bool IsStatusShown => (_playerStatus?.alpha ?? 0f) > 0f;

    public string? StatusText => _playerStatusLabel?.text;

    /// <summary>The status slot shows or hides, and takes taps only while it shows.</summary>
    public void SetStatusShown(bool shown)
    {
        if (_playerStatus is null)
            return;
        _playerStatus.alpha = shown ? 1f : 0f;
        _playerStatus.interactable = shown;
        _playerStatus.blocksRaycasts = shown;
    }

    /// <summary>The level of a status that is set up; before that the label stays as it is.</summary>
    private void PrintStatus()
    {
        // A status system without a model has no level to ask for, so the model is checked before
        // GetStatusLevel is called.
        if (_statusSystem is { Model: not null } status && _playerStatusLabel is not null)
            _playerStatusLabel.text = status.GetStatusLevel().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnPlayerStatusClicked() => _uiSystem?.ShowCharacterStatsPopup();

    /// <summary>The shop on its gems page, in a scene that has the shop.</summary>
    public void OnGemsButtonClicked()
    {
        if (_uiSystem is { HasShopPopup: true } ui)
            ui.ShowShopPopup(eShopType.GEMS);
    }

    private void Subscribe()
    {
        // A second show while subscribed must not add the listeners again, or one tap or event
        // would be handled twice.
        if (_isSubscribed)
            return;
        _playerStatusButton?.onClick.AddListener(OnPlayerStatusClicked);
        _gemsButton?.onClick.AddListener(OnGemsButtonClicked);
        var bus = Bus();
        bus.Subscribe<CurrencyAddEvent>(OnMoneyAdded);
        bus.Subscribe<CurrencySpendEvent>(OnMoneySpent);
        bus.Subscribe<StatusChangedEvent>(OnStatusChange);
        _isSubscribed = true;
    }

    private void UnSubscribe()
    {
        if (!_isSubscribed)
            return;
        // Mirrors Subscribe line by line: a handler added there has to be removed here, or it
        // would go on running while the header is hidden.
        _playerStatusButton?.onClick.RemoveListener(OnPlayerStatusClicked);
        _gemsButton?.onClick.RemoveListener(OnGemsButtonClicked);
        var bus = Bus();
        bus.UnSubscribe<CurrencyAddEvent>(OnMoneyAdded);
        bus.UnSubscribe<CurrencySpendEvent>(OnMoneySpent);
        bus.UnSubscribe<StatusChangedEvent>(OnStatusChange);
        _isSubscribed = false;
    }

    /// <summary>
    /// Prints the total the event carries instead of adding a difference, so an event missed while
    /// hidden leaves no lasting error.
    /// </summary>
    private void OnMoneyAdded(IMessageBusEvent e) => PrintMoneyAmount(((CurrencyEvent)e).TotalAmount);

    private void OnMoneySpent(IMessageBusEvent e) => PrintMoneyAmount(((CurrencyEvent)e).TotalAmount);

    /// <summary>
    /// Takes the level from the event, so it works without a status system.
    /// </summary>
    private void OnStatusChange(IMessageBusEvent e)
    {
        if (_playerStatusLabel is not null)
            _playerStatusLabel.text = ((StatusChangedEvent)e).StatusLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Covers a header destroyed while still shown, which would otherwise stay referenced by the
    /// bus. If it never subscribed, the guard returns before the bus is asked for, so a missing
    /// injection does not throw here.
    /// </summary>
    protected override void OnDestroy() => UnSubscribe();

    /// <summary>
    /// The gems provider goes first, then the currency controller, then 0. The fallback depends on
    /// a source being absent, not on its amount: a provider that reports 0 gives 0.
    /// </summary>
    private int Gems() => _gemsProvider?.GetActualAmount() ?? _currencyController?.GetPremiumAmount() ?? 0;

    private CanvasGroup Group() => _canvasGround ?? throw new InvalidOperationException("The header was not made by Create.");

    private IMessageBus Bus() => _messageBus ?? throw NotInjected();

    private ICultureProvider Cultures() => _cultures ?? throw NotInjected();

    private InvalidOperationException NotInjected() => new($"The header '{name}' was not injected.");
}
