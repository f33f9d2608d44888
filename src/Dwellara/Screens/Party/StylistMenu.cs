/*
 * Builds the stylist screen in code and keeps it current: the player's popularity, a card for the
 * current party and a card for raising the stylist's level. StylistMenu.Create lays out the
 * objects and assigns the widget fields, and InjectParty then passes one shared adapter and party
 * system down to the widgets, so it has to run once those fields are set. PreShow refreshes the
 * whole screen, while a tick only renews the timers and the upgrade button. Clicks travel the
 * other way, from the buttons through the widgets to the adapter or the party system. A widget
 * without its adapter or system leaves its display unchanged.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.Game.Parties;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Party;

/// <summary>A style: its icon and its name.</summary>
public sealed class StyleWidget : Behaviour
{
    public PartyUIAdapter? _partyAdapter;
    public Image? _styleIcon;
    public Text? _styleLabel;

    /// <summary>
    /// A null style is passed on to the adapter as it is; it arrives that way when there is no
    /// current party or the party has no style. The icon and the label are set independently, so
    /// either may be missing.
    /// </summary>
    public void SetStyleData(string? style)
    {
        if (_partyAdapter is not { } adapter)
            return;
        if (_styleIcon is not null)
            _styleIcon.sprite = adapter.GetStyleIcon(style);
        if (_styleLabel is not null)
            _styleLabel.text = adapter.GetStyleName(style);
    }
}

/// <summary>The current party: its name and style, the most it gives, its timers and the way to dress for it.</summary>
public sealed class PartyWidget : Behaviour
{
    /// <summary>
    /// Assigned by StylistMenu.InjectParty, together with the adapter of the nested style widget.
    /// </summary>
    public PartyUIAdapter? _partyAdapter;
    public Text? _partyName;
    public StyleWidget? _styleWidget;
    public Text? _maxPopularityLabel;
    public DwellaraButtonBase? _attendButton;
    /// <summary>
    /// Started and upcoming are the parents of the two timer labels. At most one of them should be
    /// visible, and switching the parent hides its label along with it.
    /// </summary>
    public GameObject? _startedPartyTimeObject;
    public Text? _timerLabel;
    public GameObject? _upcomingPartyTimeObject;
    public Text? _nextPartyTimerLabel;
    /// <summary>
    /// The value last printed, kept so that the label is rewritten only on a change. NaN differs
    /// from any number, so the first comparison succeeds even when the maximum is 0.
    /// </summary>
    public float _maxPopularityPrinted = float.NaN;

    /// <summary>How often the maximum popularity label was written.</summary>
    public int MaxPopularityWrites { get; private set; }

    /// <summary>
    /// The listener is a named method and not a lambda, so that UnsubscribeToEvents can pass the
    /// same one and remove it.
    /// </summary>
    public void SubscribeToEvents() => _attendButton?.onClick.AddListener(OnAttendClicked);

    public void UnsubscribeToEvents() => _attendButton?.onClick.RemoveListener(OnAttendClicked);

    /// <summary>
    /// The name and style are redrawn here unconditionally, because RefreshTimers touches them only
    /// when the card switches between its states.
    /// </summary>
    public void RefreshPartyData()
    {
        RefreshPartyNameAndStyle();
        RefreshTimers();
    }

    public void RefreshPartyNameAndStyle()
    {
        if (_partyAdapter is not { } adapter)
            return;
        if (_partyName is not null)
            _partyName.text = adapter.GetPartyName();
        // The style comes from the current party; without one, null is handed on and the adapter
        // chooses what to show.
        _styleWidget?.SetStyleData(adapter.GetCurrentParty()?.styleAttribute);
    }

    /// <summary>
    /// Runs on each menu tick, so it rewrites only the running countdown and guards the rest by
    /// comparing with what is already shown. Without a current party it stops at once and the card
    /// stays as it was.
    /// </summary>
    public void RefreshTimers()
    {
        if (_partyAdapter is not { } adapter || adapter.GetCurrentParty() is null)
            return;
        // The block below runs only when the attend button is hidden or the started timer is
        // visible. A missing button counts as shown and a missing timer object as hidden, so
        // neither causes a redraw on each tick. Once the block has run, the condition is false
        // until another state changes the objects.
        if (adapter.IsFirstParty())
        {
            // The first party waits for the player: no timer.
            if (!(_attendButton?.gameObject.activeSelf ?? true) || (_startedPartyTimeObject?.activeSelf ?? false))
            {
                RefreshPartyNameAndStyle();
                _attendButton?.gameObject.SetActive(true);
                _startedPartyTimeObject?.SetActive(false);
                _upcomingPartyTimeObject?.SetActive(false);
            }
        }
        else if (adapter.HasPartyStarted())
        {
            // The objects are switched before the text is written, and the time left is then
            // renewed on each call because it keeps running down.
            SetStartedPartyElements(true);
            if (_timerLabel is not null)
                _timerLabel.text = adapter.GetPartyTimeLeftFormatted();
        }
        else
        {
            // Until the party starts, the card shows the countdown to it and no attend button.
            SetStartedPartyElements(false);
            if (_nextPartyTimerLabel is not null)
                _nextPartyTimerLabel.text = adapter.GetTimeForNextPartyFormatted();
        }
        // Checked in all three states. For example, a first maximum of 250 differs from NaN and is
        // printed; on the next tick 250 equals 250 and the formatting is skipped; a rise to 300
        // prints again.
        var max = adapter.GetMaxPopularityToEarnInCurrentParty();
        if (max != _maxPopularityPrinted)
        {
            _maxPopularityPrinted = max;
            // Counts changes of the value, and does so before the label is looked at, so it also
            // rises when there is no label.
            MaxPopularityWrites++;
            if (_maxPopularityLabel is not null)
                _maxPopularityLabel.text = adapter.FormatPopularity(max);
        }
    }

    /// <summary>
    /// Leaves early when the objects already match the wanted state; a missing started object or
    /// attend button counts as matching. Right after Create both timers are hidden and the button
    /// is visible, so started = true still finds its timer hidden, started = false finds the
    /// upcoming one hidden, and both go on to apply their state.
    /// </summary>
    private void SetStartedPartyElements(bool started)
    {
        // Applied once per change: the upcoming timer shows exactly when the party has not started.
        if (_upcomingPartyTimeObject is { } upcoming && upcoming.activeSelf == !started
            && (_startedPartyTimeObject?.activeSelf ?? started) == started && (_attendButton?.gameObject.activeSelf ?? started) == started)
            return;
        // The current party may have changed along with the state, so its name and style are
        // redrawn at the switch instead of on each tick.
        RefreshPartyNameAndStyle();
        _attendButton?.gameObject.SetActive(started);
        _startedPartyTimeObject?.SetActive(started);
        _upcomingPartyTimeObject?.SetActive(!started);
    }

    /// <summary>
    /// Only forwards the click. Whatever it changes about the party reaches this card through the
    /// next refresh.
    /// </summary>
    private void OnAttendClicked() => _partyAdapter?.GetReadyForParty();
}

/// <summary>The stylist's bonus on every party and the price of her next level.</summary>
public sealed class UpgradeStylistWidget : Behaviour
{
    public PartySystem? _partySystem;
    public PartyUIAdapter? _partyAdapter;
    public Text? _multiplierLabel;
    /// <summary>
    /// Holds the button itself plus a normal area with the price and an area for the top level;
    /// RefreshData picks which of the two applies.
    /// </summary>
    public ButtonPriceReactive? _upgradeButton;

    /// <summary>
    /// Both the price component and its inner button may be missing, in which case nothing is
    /// subscribed.
    /// </summary>
    public void SubscribeToEvents() => _upgradeButton?.button?.onClick.AddListener(OnUpgradeButton);

    public void UnsubscribeToEvents() => _upgradeButton?.button?.onClick.RemoveListener(OnUpgradeButton);

    /// <summary>
    /// Drops the bool result of OnUpgradeClicked, so that the method fits a click listener and can
    /// be removed again by name.
    /// </summary>
    private void OnUpgradeButton() => OnUpgradeClicked();

    /// <summary>
    /// Needs the system, the adapter and an available stylist; otherwise the card keeps its last
    /// texts and button mode.
    /// </summary>
    public void RefreshData()
    {
        if (_partySystem is not { } party || _partyAdapter is not { } adapter || !party.IsStylistAvailable())
            return;
        if (_multiplierLabel is not null)
            _multiplierLabel.text = adapter.GetStylistMultiplierFormatted();
        if (_upgradeButton is not { } button)
            return;
        // At the top level no price is asked for, as there is no next level to pay for. Below it,
        // the price is set before the normal mode is shown.
        if (party.IsAtMaxLevel)
        {
            button.ShowAsMaxReached();
        }
        else
        {
            button.SetRequiredPrice(party.GetUpgradePrice());
            button.ShowAsNormal();
        }
        // Comes last so that the button is refreshed with the price and mode just set.
        RefreshButton();
    }

    /// <summary>
    /// Also called on each menu tick, so the button can follow changes between two full refreshes
    /// without reading the level and price again.
    /// </summary>
    public void RefreshButton() => _upgradeButton?.Refresh();

    /// <summary>Pays and levels the stylist up when the player can; the widget shows the new level.</summary>
    public bool OnUpgradeClicked()
    {
        // TryLevelUp decides whether the upgrade happens. When it refuses, the card is left alone
        // and the caller gets false.
        if (_partySystem is not { } party || !party.TryLevelUp())
            return false;
        // The multiplier and the price depend on the level, so without this the card would show
        // the old ones until the next full refresh.
        RefreshData();
        return true;
    }
}

/// <summary>The stylist: the player's popularity, the current party and the stylist's level.</summary>
public sealed class StylistMenu : DwellaraMenu, IRefreshableScreen
{
    /// <summary>
    /// Also the prefix for the names of many child objects, so a change here renames those as well.
    /// </summary>
    public const string ObjectName = UiNames.StylistMenu;
    /// <summary>
    /// Shared by the holder and the body inside it, so the two cover the same area.
    /// </summary>
    public static readonly Vector2 BodySize = new(960f, 1280f);

    public PartyUIAdapter? _partyAdapter;
    public Text? _currentPopularityLabel;
    public PartyWidget? _partyWidget;
    public UpgradeStylistWidget? _upgradeWidget;
    public DwellaraButtonBase? _closeButton;

    /// <summary>
    /// Hands the dependencies to the widgets that exist at the time of the call; a widget assigned
    /// later would stay without them. Both parameters may be null, which puts the widgets back into
    /// their idle state.
    /// </summary>
    [Inject]
    public void InjectParty(PartyUIAdapter? partyAdapter = null, PartySystem? partySystem = null)
    {
        _partyAdapter = partyAdapter;
        if (_partyWidget is not null)
        {
            _partyWidget._partyAdapter = partyAdapter;
            if (_partyWidget._styleWidget is not null)
                _partyWidget._styleWidget._partyAdapter = partyAdapter;
        }
        if (_upgradeWidget is not null)
        {
            _upgradeWidget._partySystem = partySystem;
            _upgradeWidget._partyAdapter = partyAdapter;
        }
    }

    protected override void SubscribeToEventsInternal()
    {
        base.SubscribeToEventsInternal();
        _upgradeWidget?.SubscribeToEvents();
        _partyWidget?.SubscribeToEvents();
        _closeButton?.onClick.AddListener(OnCloseButtonClicked);
    }

    /// <summary>
    /// Mirrors SubscribeToEventsInternal. A listener added there but not removed here would be
    /// added again at the next subscription, and one click would then run it twice.
    /// </summary>
    protected override void UnSubscribeToEventsInternal()
    {
        base.UnSubscribeToEventsInternal();
        _upgradeWidget?.UnsubscribeToEvents();
        _partyWidget?.UnsubscribeToEvents();
        _closeButton?.onClick.RemoveListener(OnCloseButtonClicked);
    }

    protected override void PreShow() => RefreshData();

    /// <summary>
    /// Keeps to what can change while the screen is open without a click. The popularity label and
    /// the upgrade price wait for RefreshData.
    /// </summary>
    protected override void TickInternal(float deltaTime)
    {
        base.TickInternal(deltaTime);
        _partyWidget?.RefreshTimers();
        _upgradeWidget?.RefreshButton();
    }

    /// <summary>
    /// Reads everything again from the adapter and the system. The popularity label needs the
    /// adapter here; the widgets check their own dependencies.
    /// </summary>
    public void RefreshData()
    {
        if (_currentPopularityLabel is not null && _partyAdapter is not null)
            _currentPopularityLabel.text = _partyAdapter.GetCurrentPopularityFormatted();
        _partyWidget?.RefreshPartyData();
        _upgradeWidget?.RefreshData();
    }

    /// <summary>
    /// Returns a menu with its layout and references in place but without data: the party adapter
    /// and system come through InjectParty, and the texts through RefreshData.
    /// </summary>
    public static StylistMenu Create(Transform uiRoot)
    {
        var menu = UiFactory.MenuRoot<StylistMenu>(uiRoot, ObjectName);
        var root = (RectTransform)menu.transform;
        var content = UiFactory.Stretch(root, ObjectName + ".Content");
        menu._content = content.gameObject.AddComponent<CanvasGroup>();
        // The content starts fully transparent, so the placeholder texts are not seen before
        // something raises the alpha.
        menu._content.alpha = 0f;
        var holder = UiFactory.Anchored(content, ObjectName + ".Place", new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), BodySize);
        // The fit works on the holder within the root's area. The body and all it contains sit
        // under the holder, so they follow whatever is done to it.
        var fit = menu.gameObject.AddComponent<Dwellara.Screens.Customization.CustomizationFit>();
        (fit._area, fit._target) = (root, holder);
        var body = UiFactory.Anchored(holder, ObjectName + ".Body", new Vector2(0.5f, 0.5f), Vector2.Zero, BodySize);
        UiFactory.Panel(body, UiTheme.Paper);
        UiFactory.Label(UiFactory.Anchored(body, ObjectName + ".Title", new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(700f, 100f)),
            "Stylist", UiTheme.TitleSize, UiTheme.Ink);
        var close = UiFactory.Anchored(body, UiNames.StylistMenuClose, new Vector2(1f, 1f), new Vector2(-80f, -80f), new Vector2(110f, 110f));
        menu._closeButton = UiFactory.Button<DwellaraButtonBase>(close, "X", UiTheme.InkSoft, UiTheme.OnAccent, UiTheme.HeadingSize);

        // The player's popularity.
        var popularity = UiFactory.Anchored(body, ObjectName + ".PopularityRow", new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(860f, 100f));
        UiFactory.Panel(popularity, UiTheme.PaperShade);
        UiFactory.Icon(UiFactory.Anchored(popularity, ObjectName + ".PopularityIcon", new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(72f, 72f)),
            "star", UiTheme.Warning);
        UiFactory.Label(UiFactory.Anchored(popularity, ObjectName + ".PopularityCaption", new Vector2(0f, 0.5f), new Vector2(300f, 0f), new Vector2(340f, 90f)),
            "Popularity", UiTheme.BodySize, UiTheme.InkSoft, TextAnchor.MiddleLeft);
        menu._currentPopularityLabel = UiFactory.Label(UiFactory.Anchored(popularity, UiNames.StylistMenuPopularity, new Vector2(1f, 0.5f),
            new Vector2(-180f, 0f), new Vector2(320f, 90f)), "0", UiTheme.HeadingSize, UiTheme.Ink, TextAnchor.MiddleRight);

        // Measured to its centre, the party card lies 550 below the top of the body and is 560
        // high, so it spans 270 to 830. The upgrade card hangs from the bottom edge and spans 970
        // to 1230 of the 1280.
        menu._partyWidget = CreatePartyWidget(body);
        menu._upgradeWidget = CreateUpgradeWidget(body);
        return menu;
    }

    private static PartyWidget CreatePartyWidget(RectTransform body)
    {
        var card = UiFactory.Anchored(body, ObjectName + ".Party", new Vector2(0.5f, 1f), new Vector2(0f, -550f), new Vector2(860f, 560f));
        UiFactory.Panel(card, UiTheme.PaperShade);
        var widget = card.gameObject.AddComponent<PartyWidget>();
        widget._partyName = UiFactory.Label(UiFactory.Anchored(card, UiNames.StylistMenuPartyName, new Vector2(0.5f, 1f), new Vector2(0f, -60f),
            new Vector2(800f, 90f)), "", UiTheme.HeadingSize, UiTheme.Ink);
        var style = UiFactory.Anchored(card, UiNames.StylistMenuStyle, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(600f, 100f));
        // The style widget sits on its own row object and is reached only through this field,
        // which is also how InjectParty finds it.
        widget._styleWidget = style.gameObject.AddComponent<StyleWidget>();
        widget._styleWidget._styleIcon = PartyScreens.Icon(style, UiNames.StylistMenuStyle + "Icon", new Vector2(-230f, 0f), 90f);
        widget._styleWidget._styleLabel = UiFactory.Label(UiFactory.Anchored(style, UiNames.StylistMenuStyle + "Label", new Vector2(0.5f, 0.5f),
            new Vector2(50f, 0f), new Vector2(460f, 90f)), "", UiTheme.BodySize, UiTheme.Accent);
        var max = UiFactory.Anchored(card, ObjectName + ".MaxRow", new Vector2(0.5f, 1f), new Vector2(0f, -275f), new Vector2(760f, 80f));
        UiFactory.Label(UiFactory.Anchored(max, ObjectName + ".MaxCaption", new Vector2(0f, 0.5f), new Vector2(220f, 0f), new Vector2(440f, 80f)),
            "Up to", UiTheme.BodySize, UiTheme.InkSoft, TextAnchor.MiddleLeft);
        UiFactory.Icon(UiFactory.Anchored(max, ObjectName + ".MaxIcon", new Vector2(1f, 0.5f), new Vector2(-300f, 0f), new Vector2(64f, 64f)), "star", UiTheme.Warning);
        widget._maxPopularityLabel = UiFactory.Label(UiFactory.Anchored(max, UiNames.StylistMenuMaxPopularity, new Vector2(1f, 0.5f),
            new Vector2(-130f, 0f), new Vector2(260f, 80f)), "", UiTheme.HeadingSize, UiTheme.Ink, TextAnchor.MiddleRight);
        var started = UiFactory.Anchored(card, ObjectName + ".Started", new Vector2(0.5f, 0f), new Vector2(0f, 210f), new Vector2(760f, 70f));
        widget._startedPartyTimeObject = started.gameObject;
        widget._timerLabel = UiFactory.Label(UiFactory.Stretch(started, UiNames.StylistMenuTimer), "", UiTheme.BodySize, UiTheme.Danger);
        // The two timers share the same part of the card: from its top, started spans 315 to 385
        // and upcoming 355 to 445. They overlap, which is why only one may be visible at a time.
        var upcoming = UiFactory.Anchored(card, ObjectName + ".Upcoming", new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(760f, 90f));
        widget._upcomingPartyTimeObject = upcoming.gameObject;
        widget._nextPartyTimerLabel = UiFactory.Label(UiFactory.Stretch(upcoming, UiNames.StylistMenuNextTimer), "", UiTheme.HeadingSize, UiTheme.InkSoft);
        var attend = UiFactory.Anchored(card, UiNames.StylistMenuAttend, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(420f, UiTheme.ButtonHeight));
        widget._attendButton = UiFactory.Button<DwellaraButtonBase>(attend, "Get ready", UiTheme.Accent, UiTheme.OnAccent, UiTheme.HeadingSize);
        // With both timers hidden and the attend button visible, the card already matches the
        // first-party state. The other two states see a difference and switch the objects on the
        // first refresh.
        started.gameObject.SetActive(false);
        upcoming.gameObject.SetActive(false);
        return widget;
    }

    private static UpgradeStylistWidget CreateUpgradeWidget(RectTransform body)
    {
        var card = UiFactory.Anchored(body, ObjectName + ".Stylist", new Vector2(0.5f, 0f), new Vector2(0f, 180f), new Vector2(860f, 260f));
        UiFactory.Panel(card, UiTheme.PaperShade);
        var widget = card.gameObject.AddComponent<UpgradeStylistWidget>();
        UiFactory.Label(UiFactory.Anchored(card, ObjectName + ".BonusCaption", new Vector2(0f, 1f), new Vector2(230f, -60f), new Vector2(420f, 80f)),
            "Party bonus", UiTheme.BodySize, UiTheme.InkSoft, TextAnchor.MiddleLeft);
        widget._multiplierLabel = UiFactory.Label(UiFactory.Anchored(card, UiNames.StylistMenuMultiplier, new Vector2(0f, 0.5f), new Vector2(230f, -30f),
            new Vector2(420f, 100f)), "", UiTheme.TitleSize, UiTheme.Positive, TextAnchor.MiddleLeft);
        var rect = UiFactory.Anchored(card, UiNames.StylistMenuUpgrade, new Vector2(1f, 0.5f), new Vector2(-200f, 0f), new Vector2(340f, UiTheme.ButtonHeight));
        // The button's own caption stays empty because the two areas created below supply its
        // content.
        var button = UiFactory.Button<DwellaraButtonBase>(rect, "", UiTheme.Positive, UiTheme.OnAccent);
        var price = rect.gameObject.AddComponent<ButtonPriceReactive>();
        price.button = button;
        // The coin and the price are children of this area, so hiding it for the top level removes
        // both together.
        var normal = UiFactory.Stretch(rect, UiNames.StylistMenuUpgrade + "Normal");
        UiFactory.Icon(UiFactory.Anchored(normal, UiNames.StylistMenuUpgrade + "Coin", new Vector2(0f, 0.5f), new Vector2(55f, 0f), new Vector2(64f, 64f)),
            "coin", UiTheme.Warning);
        price._textPrice = UiFactory.Label(UiFactory.Rect(normal, UiNames.StylistMenuUpgrade + "Price", Vector2.Zero, Vector2.One, new Vector2(34f, 0f),
            new Vector2(-88f, 0f)), "", UiTheme.BodySize, UiTheme.OnAccent);
        price._normalArea = normal.gameObject;
        var maxArea = UiFactory.Stretch(rect, UiNames.StylistMenuUpgrade + "Max");
        UiFactory.Label(UiFactory.Stretch(maxArea, UiNames.StylistMenuUpgrade + "MaxLabel"), "Top level", UiTheme.BodySize, UiTheme.OnAccent);
        price._maxArea = maxArea.gameObject;
        // Both areas fill the same button, so one has to be hidden. The normal one stays visible
        // until RefreshData chooses by level.
        maxArea.gameObject.SetActive(false);
        widget._upgradeButton = price;
        return widget;
    }
}
