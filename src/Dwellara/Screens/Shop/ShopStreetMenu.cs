/*
 * Runs the bar laid over the shop street, with a home button, a restock countdown and a restock
 * button. Create builds the parts and InjectStreet ties the menu to the shop, whose StreetShown
 * and StreetHidden events then bring the menu up and take it away. Home and the back key only ask
 * the gameplay system to travel; the menu itself leaves when the shop reports the street hidden.
 * Refresh derives the texts and the button state from the shop, the failure timer and the pending
 * flag, before a show, on ticks and after a restock answer.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Game.Hub;
using Dwellara.Game.Ports;
using Dwellara.Game.Selection;
using Dwellara.Home.Shop;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Shop;

/// <summary>
/// The screen over the shop street: the way home (its button or the back key) and the time until the next restock,
/// with a restock button once it is due. It leaves the street visible and tappable, and stands in for the main screen
/// while the street shows.
/// </summary>
public sealed class ShopStreetMenu : DwellaraMenu
{
    public const string ObjectName = "ShopStreetMenu";
    public const string BarName = ObjectName + ".Bar";
    public const string HomeName = ObjectName + ".Home";
    public const string TimerName = ObjectName + ".Timer";
    public const string RestockName = ObjectName + ".Restock";
    public const string RestockInKey = "UI_SHOP_RESTOCK_IN";
    public const string RestockReadyKey = "UI_SHOP_RESTOCK_READY";
    public const string RestockKey = "UI_SHOP_RESTOCK";
    public const string RestockGemsKey = "UI_SHOP_RESTOCK_GEMS";
    public const string RestockFailedKey = "UI_SHOP_RESTOCK_FAILED";
    /// <summary>
    /// How long a refused restock replaces the countdown text; TickInternal counts it down.
    /// </summary>
    public const float FailureSeconds = 3f;
    public const float BarHeight = 200f;
    public const int SortOrder = 50;

    public DwellaraButtonBase? _homeButton;
    public DwellaraButtonBase? _restockButton;
    public Text? _timerLabel;
    public Text? _restockCaption;

    private GameplaySystem? _gameplaySystem;
    private ShopSystem? _shop;
    private ILocalization? _localization;

    public string TimerText => _timerLabel?.text ?? "";

    /// <summary>
    /// May run again: the handlers move only when the shop instance changes, because subscribing
    /// twice to one shop would run them twice per event. A null shop just detaches the menu.
    /// </summary>
    [Inject]
    private void InjectStreet(GameplaySystem? gameplaySystem = null, ShopSystem? shop = null, ILocalization? localization = null)
    {
        _gameplaySystem = gameplaySystem;
        _localization = localization;
        if (ReferenceEquals(_shop, shop))
            return;
        if (_shop is not null)
        {
            // The former shop must let go first, or its events would still open and close this
            // menu.
            _shop.StreetShown -= OnStreetShown;
            _shop.StreetHidden -= OnStreetHidden;
        }
        _shop = shop;
        if (_shop is not null)
        {
            _shop.StreetShown += OnStreetShown;
            _shop.StreetHidden += OnStreetHidden;
        }
    }

    public static ShopStreetMenu Create(Transform uiRoot)
    {
        var menu = UiFactory.SortedMenuRoot<ShopStreetMenu>(uiRoot, ObjectName, SortOrder);
        menu._transparent = true;
        var root = (RectTransform)menu.transform;
        menu._content = menu.gameObject.GetComponent<CanvasGroup>();
        var bar = UiFactory.BottomBar(root, BarName, BarHeight, UiTheme.BarColor);
        // 130 is half of the button's 260 width; the restock button mirrors this from the right
        // edge with 160 of 320.
        var home = UiFactory.Anchored(bar, HomeName, new Vector2(0f, 0.5f), new Vector2(UiTheme.Spacing + 130f, 0f), new Vector2(260f, UiTheme.ButtonHeight));
        menu._homeButton = UiFactory.Button<DwellaraButtonBase>(home, "Home", UiTheme.Accent, UiTheme.OnAccent, UiTheme.HeadingSize);
        menu._timerLabel = UiFactory.Label(
            UiFactory.Anchored(bar, TimerName, new Vector2(0.5f, 0.5f), new Vector2(-20f, 0f), new Vector2(420f, UiTheme.ButtonHeight)),
            "", UiTheme.CaptionSize, UiTheme.OnAccent);
        var restock = UiFactory.Anchored(bar, RestockName, new Vector2(1f, 0.5f), new Vector2(-UiTheme.Spacing - 160f, 0f), new Vector2(320f, UiTheme.ButtonHeight));
        menu._restockButton = UiFactory.Button<DwellaraButtonBase>(restock, "", UiTheme.Positive, UiTheme.OnAccent);
        // The button's own caption stays empty; this label over it is the one Refresh rewrites.
        menu._restockCaption = UiFactory.Label(UiFactory.Stretch(restock, RestockName + "Label"), "Restock", UiTheme.CaptionSize, UiTheme.OnAccent);
        return menu;
    }

    protected override void SubscribeToEventsInternal()
    {
        _homeButton?.onClick.AddListener(GoHome);
        _restockButton?.onClick.AddListener(OnRestockClicked);
    }

    protected override void UnSubscribeToEventsInternal()
    {
        _homeButton?.onClick.RemoveListener(GoHome);
        _restockButton?.onClick.RemoveListener(OnRestockClicked);
    }

    private void OnStreetShown()
    {
        // A repeated event while the menu is already visible must not show it a second time.
        if (_uiSystem is null || IsVisible)
            return;
        // The street's screen takes the main screen's place until the way home.
        _uiSystem.HideMainMenuInstantly(null);
        _uiSystem.ShowShopStreetMenu();
    }

    /// <summary>
    /// The way home (the button, the back key): the screen stays until the travel has faded out and the street is
    /// hidden, so a press while a travel is under way leaves the player in the street with the way home still there.
    /// </summary>
    public void GoHome()
    {
        // Acts only in shop mode with no travel under way, so repeated presses start one travel;
        // without a gameplay system a press does nothing.
        if (_gameplaySystem is { IsTraveling: false, CurrentMode: eGameMode.SHOP } hub)
            hub.TravelFromShopToHouse();
    }

    protected override void OnAndroidBackButtonClickedInternal() => GoHome();

    private void OnStreetHidden()
    {
        // The event can arrive when this menu was never put on the stack, and then there is
        // nothing to hide.
        if (_uiSystem is not null && _uiSystem.StackContains(this))
            _uiSystem.HideMenu(this);
    }

    /// <summary>
    /// Seconds the refusal text still has to run; zero means the normal countdown shows.
    /// </summary>
    private float _failureLeft;
    /// <summary>
    /// True from a restock request until one of its two callbacks runs; it blocks further clicks
    /// and greys the button.
    /// </summary>
    private bool _restocking;

    public string RestockCaption => _restockCaption?.text ?? "";

    /// <summary>Restocks: free once due, otherwise for the gems of the time left; a refusal says so for a moment.</summary>
    public void OnRestockClicked()
    {
        if (_shop is not { } shop || _restocking)
            return;
        // Raised before the call: if a callback ran inside it, raising the flag afterwards would
        // leave the button locked.
        _restocking = true;
        shop.RestockForGems(() =>
        {
            _restocking = false;
            Refresh();
        }, () =>
        {
            _restocking = false;
            _failureLeft = FailureSeconds;
            Refresh();
        });
    }

    protected override void PreShow() => Refresh();

    protected override void TickInternal(float deltaTime)
    {
        // Counted down before Refresh, so the countdown text returns in the same tick the refusal
        // runs out.
        _failureLeft = MathF.Max(0f, _failureLeft - deltaTime);
        Refresh();
    }

    /// <summary>"New stock in 9:41" with the gems for restocking now, or a free restock once the time has run out.</summary>
    public void Refresh()
    {
        if (_shop is null)
            return;
        // Read once, so that button, caption and timer agree within one refresh.
        var left = _shop.GetPopulateTimeLeft();
        var gems = left == 0 ? 0 : _shop.GetPopulateGemCost();
        // Pressable when the restock is due, or when a gem price above zero exists: 581 seconds
        // left at 5 gems enables it, 581 seconds at 0 gems does not.
        if (_restockButton is not null)
            _restockButton.interactable = !_restocking && (left == 0 || gems > 0);
        if (_restockCaption is not null)
            _restockCaption.text = left == 0 ? Text(RestockKey) : string.Format(System.Globalization.CultureInfo.InvariantCulture, Text(RestockGemsKey), gems);
        if (_timerLabel is null)
            return;
        // A refusal outranks both other texts, even when the restock has become due meanwhile.
        _timerLabel.text = _failureLeft > 0f
            ? Text(RestockFailedKey)
            : left == 0
                ? Text(RestockReadyKey)
                : string.Format(System.Globalization.CultureInfo.InvariantCulture, Text(RestockInKey), Clock(left));
    }

    public static string Clock(int seconds)
    {
        // Negative input counts as zero. Whole hours come from TotalHours because the Hours part
        // wraps at 24: 90061 seconds gives "25:01:01", 581 gives "9:41" and 59 gives "0:59".
        var time = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return time.TotalHours >= 1
            ? $"{(int)time.TotalHours}:{time.Minutes:00}:{time.Seconds:00}"
            : $"{time.Minutes}:{time.Seconds:00}";
    }

    /// <summary>
    /// A missing service or an empty translation shows the key itself, so a label is not left
    /// blank.
    /// </summary>
    private string Text(string key) => _localization?.Get(key) is { Length: > 0 } text ? text : key;

    protected override Sequence ShowInternal(bool wasTransitioning)
    {
        // Without a canvas group the sequence is returned empty rather than null.
        var sequence = Tweens.Sequence();
        if (_content is not null)
            sequence.Append(_content.DOFade(1f, 0.25f));
        return sequence;
    }

    protected override Sequence HideInternal(bool wasTransitioning)
    {
        var sequence = Tweens.Sequence();
        if (_content is not null)
            sequence.Append(_content.DOFade(0f, 0.25f));
        return sequence;
    }

    protected override Sequence ShowFromStackInternal(bool wasTransitioning, bool isTop) => ShowInternal(wasTransitioning);

    protected override Sequence HideFromStackInternal(bool wasTransitioning, bool isTop) => HideInternal(wasTransitioning);

    protected override void OnDestroy()
    {
        if (_shop is null)
            return;
        // The shop may outlive this menu, and its events would otherwise reach a destroyed object.
        _shop.StreetShown -= OnStreetShown;
        _shop.StreetHidden -= OnStreetHidden;
    }
}
