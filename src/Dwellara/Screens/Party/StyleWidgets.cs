/*
 * Turns the parts being tried on into style points, in two views. CustomizationStyleContent sums
 * the points per style and shows one pooled StyleAmountWidget line for each; its button opens the
 * look popup. CurrentLookPopup has a fixed StyleLookWidget row per style, each with a few
 * LookPopupCustomPartWidget cells, and refreshes them from the party adapter on every show. The
 * panel needs its injection before Initialize, because the line pool is made there with the
 * container. Most of the data, such as names, icons, formatted points and the match, comes from
 * the shared party adapter.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.Game.GameData;
using Dwellara.Kernel.Utils;
using Dwellara.Screens.Customization;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Party;

/// <summary>One style line of the style panel: the style's icon and its summed points.</summary>
public sealed class StyleAmountWidget : Behaviour
{
    public PartyUIAdapter? _partyAdapter;
    public Image? _styleIcon;
    public Text? _amountLabel;

    /// <summary>
    /// The style set last, or null for a line that has not been used.
    /// </summary>
    public string? Style { get; private set; }

    /// <summary>
    /// Keeps an adapter that is already there, because the panel may have handed one to the
    /// template or to the spawned line.
    /// </summary>
    [Inject]
    public void InjectStyle(PartyUIAdapter? partyAdapter = null) => _partyAdapter ??= partyAdapter;

    /// <summary>
    /// Without an adapter there is no icon, and the amount is rounded down and grouped in the
    /// invariant culture: 1234.7 becomes "+1,234".
    /// </summary>
    public void SetStyleData(string style, float amount)
    {
        Style = style;
        if (_styleIcon is not null)
            _styleIcon.sprite = _partyAdapter?.GetStyleIcon(style);
        if (_amountLabel is not null)
            _amountLabel.text = "+" + (_partyAdapter?.GetStylePointsFormatted(style, amount) ?? Math.Floor(amount).ToString("N0", System.Globalization.CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// The style panel of a customization menu: every style the tried-on parts carry, with its summed points; its button
/// opens the stylist's view of the look. Nothing shows while the stylist has not been hired.
/// </summary>
public sealed class CustomizationStyleContent : Behaviour
{
    public const int PoolSize = 4;
    /// <summary>
    /// Marks an entry without a style. RefreshStyleAmounts skips it just like an empty one.
    /// </summary>
    public const string NoStyle = "none";

    public CustomizationUIAdapter? _customizationAdapter;
    public DwellaraUISystem? _uiSystem;
    public PartyUIAdapter? _partyAdapter;
    /// <summary>
    /// The line the pool copies. It lies under an inactive parent, outside the container, so it is
    /// neither shown nor laid out among the lines.
    /// </summary>
    public StyleAmountWidget? _lineTemplate;
    public RectTransform? _widgetContainer;
    public GameObject? _contentVisuals;
    public DwellaraButtonBase? _button;
    /// <summary>
    /// Handed on when the look popup is opened. PartyScreens sets it for the outfit menu.
    /// </summary>
    public bool _canEvaluateOutfit;
    public Dwellara.Game.GameData.DwellaraGameStaticModel? _gameData;

    private IContainer? _container;
    private InternalPool<StyleAmountWidget>? _widgetPool;
    private List<StyleAmountWidget> _widgetList = new();
    /// <summary>
    /// Ordinal keys: two spellings that differ in case are summed as two styles.
    /// </summary>
    private Dictionary<string, float> _appearanceAttributes = new(StringComparer.Ordinal);
    /// <summary>
    /// The keys of the sums in the order they were first met. A dictionary promises no order of its
    /// own, so the lines are built from this list.
    /// </summary>
    private readonly List<string> _order = new();

    /// <summary>
    /// Services set beforehand win over injected ones, but the container is replaced each time.
    /// Initialize needs that container to make the pool.
    /// </summary>
    [Inject]
    public void InjectStyles(IContainer container, CustomizationUIAdapter? customizationAdapter = null, DwellaraUISystem? uiSystem = null,
        PartyUIAdapter? partyAdapter = null, Dwellara.Game.GameData.DwellaraGameStaticModel? gameData = null)
    {
        _container = container;
        _customizationAdapter ??= customizationAdapter;
        _uiSystem ??= uiSystem;
        _partyAdapter ??= partyAdapter;
        _gameData ??= gameData;
        if (_lineTemplate is not null)
            _lineTemplate._partyAdapter ??= partyAdapter;
    }

    /// <summary>
    /// Looks at the visuals' own active flag, so it can be true while a parent object is inactive.
    /// </summary>
    public bool IsShown => _contentVisuals is { activeSelf: true };

    /// <summary>The lines in use, in the order their styles were first met.</summary>
    public IReadOnlyList<StyleAmountWidget> Lines => _widgetList;

    /// <summary>
    /// The live dictionary, not a copy: a refresh changes it in place and Initialize replaces it
    /// with a new one. Copy it if you need to keep the values.
    /// </summary>
    public IReadOnlyDictionary<string, float> Amounts => _appearanceAttributes;

    /// <summary>
    /// Without an adapter the stylist counts as not available.
    /// </summary>
    private bool Available => _partyAdapter?.IsStylistAvailable ?? false;

    /// <summary>
    /// Starts the panel empty and hidden. The pool is made once and kept on later calls; if the
    /// template, container or injection is missing, the sums still work but no lines appear.
    /// </summary>
    public void Initialize()
    {
        _appearanceAttributes = new Dictionary<string, float>(StringComparer.Ordinal);
        _widgetList = new List<StyleAmountWidget>();
        if (_lineTemplate is not null && _widgetContainer is not null && _container is not null && _widgetPool is null)
            _widgetPool = new InternalPool<StyleAmountWidget>(_lineTemplate, _widgetContainer, PoolSize, _container);
        Hide();
    }

    public void SubscribeToEvents() => _button?.onClick.AddListener(OnButtonClicked);

    public void UnsubscribeToEvents() => _button?.onClick.RemoveListener(OnButtonClicked);

    /// <summary>
    /// Returns the lines to the pool and blocks the button. The sums in Amounts stay until the next
    /// refresh.
    /// </summary>
    public void Hide()
    {
        ClearWidgetList();
        if (_button is not null)
            _button.interactable = false;
        _contentVisuals?.SetActive(false);
    }

    /// <summary>
    /// While the stylist is not available this changes nothing, so a hidden panel stays hidden.
    /// Otherwise the lines are rebuilt before the visuals appear, so old ones are not seen.
    /// </summary>
    public void Show()
    {
        if (!Available)
            return;
        RefreshStyleAmounts();
        if (_button is not null)
            _button.interactable = true;
        _contentVisuals?.SetActive(true);
    }

    /// <summary>
    /// Sums first, then rebuilds the lines. With one part of CASUAL 10 and another of CASUAL 5 and
    /// ELEGANT 3, the sums are CASUAL 15 and ELEGANT 3, shown in that order. When the stylist is
    /// not available, the old sums and lines stay.
    /// </summary>
    public void RefreshStyleAmounts()
    {
        if (!Available)
            return;
        _appearanceAttributes.Clear();
        _order.Clear();
        foreach (var part in TempParts())
        {
            // A part that lacks either list adds nothing.
            if (part.styleAttributes is not { } attributes || part.styleValues is not { } values)
                continue;
            // The two lists belong together by index: values[i] is the amount for attributes[i].
            // If their lengths differ, the surplus entries of the longer one are ignored.
            for (var i = 0; i < attributes.Count && i < values.Count; i++)
            {
                var style = attributes[i];
                if (string.IsNullOrEmpty(style) || style == NoStyle)
                    continue;
                // A known style only grows its sum. A new one also joins the order list, so that
                // list holds each key exactly once.
                if (_appearanceAttributes.TryGetValue(style, out var sum))
                {
                    _appearanceAttributes[style] = sum + values[i];
                }
                else
                {
                    _appearanceAttributes[style] = values[i];
                    _order.Add(style);
                }
            }
        }
        // The old lines go back before new ones are spawned, so the pool can hand them out again.
        ClearWidgetList();
        if (_widgetPool is null)
            return;
        foreach (var style in _order)
        {
            var line = _widgetPool.Spawn();
            // Fills the adapter if the spawned line has none. It must be there before
            // SetStyleData, which takes the icon and the number format from it.
            line._partyAdapter ??= _partyAdapter;
            line.SetStyleData(style, _appearanceAttributes[style]);
            // A reused line may still have its old place among the children. The layout group
            // follows the sibling order, so moving each line to the end gives the order of the
            // styles.
            line.transform.SetAsLastSibling();
            _widgetList.Add(line);
        }
    }

    /// <summary>Opens the stylist's view of the look, only while the panel shows.</summary>
    public void OnButtonClicked()
    {
        // Availability is asked again at the tap, as it may have changed since the panel was
        // shown.
        if (Available && IsShown)
            _uiSystem?.ShowCurrentLookPopup(_canEvaluateOutfit);
    }

    /// <summary>
    /// Looks up the tried-on ids in the game data as the caller's loop runs. Unknown ids are left
    /// out, and without an adapter or game data there are no parts.
    /// </summary>
    private IEnumerable<CustomPartStaticModel> TempParts()
    {
        var parts = _gameData?.GetCustomParts();
        foreach (var id in _partyAdapter?.GetTempParts() ?? new List<string>())
        {
            if (parts is not null && parts.TryGetValue(id, out var part))
                yield return part;
        }
    }

    /// <summary>
    /// Each line is returned to the pool before the list forgets it. A line dropped without that
    /// would stay on screen.
    /// </summary>
    private void ClearWidgetList()
    {
        foreach (var line in _widgetList)
            _widgetPool?.Despawn(line);
        _widgetList.Clear();
    }

    /// <summary>The panel beside the preview's top-left corner, clear of the figure: a column of style lines and the button to the stylist's view.</summary>
    public static CustomizationStyleContent Create(RectTransform preview, string menuName)
    {
        var name = menuName + ".StylePanel";
        var root = UiFactory.Anchored(preview, name, new Vector2(0f, 1f), new Vector2(-125f, -210f), new Vector2(200f, 380f));
        var content = root.gameObject.AddComponent<CustomizationStyleContent>();
        var visuals = UiFactory.Stretch(root, name + ".Visuals");
        content._contentVisuals = visuals.gameObject;
        UiFactory.Panel(visuals, new Dwellara.Engine.Mathematics.Color(UiTheme.Paper.r, UiTheme.Paper.g, UiTheme.Paper.b, 0.9f));
        var button = UiFactory.Anchored(visuals, menuName + UiNames.StyleButtonSuffix, new Vector2(0.5f, 1f), new Vector2(0f, -55f), new Vector2(180f, 90f));
        content._button = UiFactory.Button<DwellaraButtonBase>(button, "Style", UiTheme.Accent, UiTheme.OnAccent, UiTheme.CaptionSize);
        var list = UiFactory.Rect(visuals, name + ".Lines", new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0f, -55f), new Vector2(-10f, -120f));
        // Lines are 56 high with a gap of 6, so four of them take 4 × 56 + 3 × 6 = 242. With the
        // forced expansion off, spare room is not shared out and a few lines stay together at the
        // top.
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 6f;
        layout.childAlignment = TextAnchor.UpperCenter;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        content._widgetContainer = list;
        var templates = UiFactory.Anchored(root, name + ".Templates", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1f, 1f));
        // An inactive parent hides the template while the template's own active flag stays on.
        templates.gameObject.SetActive(false);
        var line = UiFactory.Anchored(templates, name + ".Line", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 56f));
        var widget = line.gameObject.AddComponent<StyleAmountWidget>();
        widget._styleIcon = PartyScreens.Icon(line, name + ".LineIcon", new Vector2(-55f, 0f), 50f);
        widget._amountLabel = UiFactory.Label(UiFactory.Anchored(line, name + ".LineAmount", new Vector2(0.5f, 0.5f), new Vector2(30f, 0f),
            new Vector2(110f, 56f)), "", UiTheme.CaptionSize, UiTheme.Ink);
        content._lineTemplate = widget;
        // Starts hidden, so IsShown is false until Show finds the stylist available.
        visuals.gameObject.SetActive(false);
        return content;
    }
}

/// <summary>A part of the look in the stylist's view: its icon and its points in the style.</summary>
public sealed class LookPopupCustomPartWidget : Behaviour
{
    public PartyUIAdapter? _partyAdapter;
    public Image? _partIcon;
    public Text? _stylePointsLabel;
    /// <summary>
    /// The part on show, or null while the cell is hidden.
    /// </summary>
    public CustomPartStaticModel? _customPart;

    /// <summary>
    /// Fills the cell before activating it, so it doesn't appear with the previous part. Without an
    /// adapter the label is a bare "+".
    /// </summary>
    public void Show(CustomPartStaticModel part, string style)
    {
        _customPart = part;
        if (_partIcon is not null)
            _partIcon.sprite = CustomizationIcons.PartIcon(part);
        if (_stylePointsLabel is not null)
            _stylePointsLabel.text = "+" + (_partyAdapter?.GetStylePointsFormatted(style, part.GetStyleValueOf(style)) ?? "");
        gameObject.SetActive(true);
    }

    public void Hide()
    {
        _customPart = null;
        gameObject.SetActive(false);
    }
}

/// <summary>One style of the stylist's view: the tried-on parts that carry it and their total.</summary>
public sealed class StyleLookWidget : Behaviour
{
    public PartyUIAdapter? _partyAdapter;
    public string _style = "";
    /// <summary>
    /// Its length limits how many parts the row can show. It is empty until the popup's Create
    /// fills it.
    /// </summary>
    public LookPopupCustomPartWidget[] _customPartWidgets = Array.Empty<LookPopupCustomPartWidget>();
    public GameObject? _customPartsGroup;
    public Text? _styleName;
    public Text? _styleAmount;
    public Image? _styleIcon;

    public void RefreshData()
    {
        // Hides the cells first, so those beyond the new count don't keep parts from the last
        // look.
        foreach (var widget in _customPartWidgets)
            widget.Hide();
        var parts = _partyAdapter?.GetTempPartsOfStyle(_style) ?? new List<CustomPartStaticModel>();
        // With six parts and four cells, four are shown. The total below still counts six, so it
        // can exceed the sum of the visible points.
        var shown = Math.Min(parts.Count, _customPartWidgets.Length);
        for (var i = 0; i < shown; i++)
        {
            _customPartWidgets[i]._partyAdapter ??= _partyAdapter;
            _customPartWidgets[i].Show(parts[i], _style);
        }
        // A style that no tried-on part carries keeps its row, but without the group of cells.
        _customPartsGroup?.SetActive(shown > 0);
        var total = parts.Sum(p => p.GetStyleValueOf(_style));
        if (_styleAmount is not null)
            _styleAmount.text = _partyAdapter?.GetStylePointsFormatted(_style, total) ?? "";
        // Falls back to the style's key when there is no adapter to give a name.
        if (_styleName is not null)
            _styleName.text = _partyAdapter?.GetStyleName(_style) ?? _style;
        if (_styleIcon is not null)
            _styleIcon.sprite = _partyAdapter?.GetStyleIcon(_style);
    }
}

/// <summary>The stylist's view of the look being tried on: the parts of each style and her opinion for the current party.</summary>
public sealed class CurrentLookPopup : DwellaraPopup, IEvaluatingPopup
{
    public const string ObjectName = UiNames.CurrentLookPopup;
    public const string PerfectKey = "UI_CURRENT_LOOK_DIALOG_PERFECT";
    public const string NormalKey = "UI_CURRENT_LOOK_DIALOG_NORMAL";
    public const string PoorKey = "UI_CURRENT_LOOK_DIALOG_POOR";
    public const string PointsKey = "UI_CURRENT_LOOK_POINTS";
    /// <summary>
    /// The number of cells built in each row. Parts beyond it count in the row's total but get no
    /// cell.
    /// </summary>
    public const int PartsPerStyle = 4;

    /// <summary>The styles the view shows, one row each.</summary>
    public static readonly string[] Styles = { "CASUAL", "ELEGANT", "FESTIVE", "SPORTY" };

    public static readonly Vector2 BodySize = new(960f, 1240f);

    public PartyUIAdapter? _partyAdapter;
    /// <summary>
    /// Create adds the rows here. InjectLook passes the adapter to the rows it finds, so they must
    /// exist before the injection.
    /// </summary>
    public List<StyleLookWidget> _styleWidgets = new();
    public Text? _stylistOpinionLabel;
    public DwellaraButtonBase? _closeButton;
    /// <summary>
    /// Must be set before the popup is shown, because PreShow reads it once to choose the opinion.
    /// </summary>
    public bool evaluateOutfit;

    private ILocalization? _localization;

    public bool EvaluateOutfit
    {
        get => evaluateOutfit;
        set => evaluateOutfit = value;
    }

    /// <summary>
    /// The key chosen at the last show, and the perfect one before the first.
    /// </summary>
    public string OpinionKey { get; private set; } = PerfectKey;

    /// <summary>
    /// Passes the adapter down to the rows and their cells, replacing what they had, also with
    /// null.
    /// </summary>
    [Inject]
    public void InjectLook(PartyUIAdapter? partyAdapter = null, ILocalization? localization = null)
    {
        _partyAdapter = partyAdapter;
        _localization = localization;
        foreach (var widget in _styleWidgets)
        {
            widget._partyAdapter = partyAdapter;
            foreach (var part in widget._customPartWidgets)
                part._partyAdapter = partyAdapter;
        }
    }

    /// <summary>The stylist's line: perfect without judging, else by the match against the party.</summary>
    public static string OpinionFor(bool evaluate, float match) =>
        !evaluate || match >= PartyUIAdapter.PERFECT_ANIMATION_MATCH ? PerfectKey
        : match >= PartyUIAdapter.REGULAR_ANIMATION_MATCH ? NormalKey
        : PoorKey;

    /// <summary>
    /// Paired with the method below, which removes the same listener, so one tap doesn't close the
    /// popup several times after repeated shows.
    /// </summary>
    protected override void SubscribeToEventsInternal()
    {
        base.SubscribeToEventsInternal();
        _closeButton?.onClick.AddListener(OnCloseButtonClicked);
    }

    protected override void UnSubscribeToEventsInternal()
    {
        base.UnSubscribeToEventsInternal();
        _closeButton?.onClick.RemoveListener(OnCloseButtonClicked);
    }

    protected override void PreShow()
    {
        // The look may have changed since the last show, so the rows are read anew each time.
        foreach (var widget in _styleWidgets)
            widget.RefreshData();
        // When judging, a missing adapter counts as a match of 0. When not judging, the match is
        // not asked for, and the 1 has no influence because OpinionFor then returns the perfect
        // key.
        OpinionKey = OpinionFor(evaluateOutfit, evaluateOutfit ? _partyAdapter?.GetCurrentPartyStyleMatch() ?? 0f : 1f);
        if (_stylistOpinionLabel is not null)
            _stylistOpinionLabel.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}\n{1}",
                FramePopups.Localize(_localization, OpinionKey), FramePopups.Localize(_localization, PointsKey));
    }

    /// <summary>
    /// Builds the rows from Styles, so a new style there gets a row, but the body's height and the
    /// opinion label don't adapt to it.
    /// </summary>
    public static CurrentLookPopup Create(Transform uiRoot)
    {
        var popup = FramePopups.Create<CurrentLookPopup>(uiRoot, ObjectName, BodySize);
        var body = FramePopups.Body(popup);
        // Gets the whole popup as its area and the body as the target to fit.
        var fit = popup.gameObject.AddComponent<CustomizationFit>();
        (fit._area, fit._target) = ((RectTransform)popup.transform, body);
        UiFactory.Label(UiFactory.Anchored(body, ObjectName + ".Title", new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(700f, 100f)),
            "Your look", UiTheme.TitleSize, UiTheme.Ink);
        var close = UiFactory.Anchored(body, UiNames.CurrentLookClose, new Vector2(1f, 1f), new Vector2(-80f, -80f), new Vector2(110f, 110f));
        popup._closeButton = UiFactory.Button<DwellaraButtonBase>(close, "X", UiTheme.InkSoft, UiTheme.OnAccent, UiTheme.HeadingSize);
        // The rows start at -230, -430, -630 and -830. They are 180 high, so 20 stays free between
        // them.
        for (var s = 0; s < Styles.Length; s++)
        {
            var style = Styles[s];
            var rowName = ObjectName + ".Style." + style;
            var row = UiFactory.Anchored(body, rowName, new Vector2(0.5f, 1f), new Vector2(0f, -230f - s * 200f), new Vector2(880f, 180f));
            UiFactory.Panel(row, UiTheme.PaperShade);
            var widget = row.gameObject.AddComponent<StyleLookWidget>();
            // This key decides which parts the row asks the adapter for. Name and icon follow from
            // it at refresh.
            widget._style = style;
            widget._styleIcon = PartyScreens.Icon(row, rowName + "Icon", new Vector2(-370f, 20f), 80f);
            widget._styleName = UiFactory.Label(UiFactory.Anchored(row, rowName + "Name", new Vector2(0f, 0.5f), new Vector2(70f, -55f), new Vector2(140f, 50f)),
                "", UiTheme.CaptionSize, UiTheme.Ink);
            widget._styleAmount = UiFactory.Label(UiFactory.Anchored(row, rowName + "Amount", new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(120f, 90f)),
                "0", UiTheme.HeadingSize, UiTheme.Accent);
            var group = UiFactory.Anchored(row, rowName + "Parts", new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(600f, 170f));
            widget._customPartsGroup = group.gameObject;
            var parts = new LookPopupCustomPartWidget[PartsPerStyle];
            for (var i = 0; i < PartsPerStyle; i++)
            {
                // Centres the cells on the group: with four, the offsets are -1.5, -0.5, 0.5 and
                // 1.5 times 150, so -225, -75, 75 and 225. The division by 2f matters, since
                // whole-number division would give 1 instead of 1.5 and shift the row. The names
                // count from 1.
                var cell = UiFactory.Anchored(group, rowName + "Part" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                    new Vector2(0.5f, 0.5f), new Vector2((i - (PartsPerStyle - 1) / 2f) * 150f, 0f), new Vector2(140f, 160f));
                UiFactory.Panel(cell, UiTheme.Paper);
                var part = cell.gameObject.AddComponent<LookPopupCustomPartWidget>();
                part._partIcon = PartyScreens.Icon(cell, cell.name + "Icon", new Vector2(0f, 18f), 96f);
                part._stylePointsLabel = UiFactory.Label(UiFactory.Anchored(cell, cell.name + "Points", new Vector2(0.5f, 0f), new Vector2(0f, 26f),
                    new Vector2(130f, 44f)), "", UiTheme.CaptionSize, UiTheme.Positive);
                // Cells and their group start hidden. RefreshData activates those that have a part
                // to show.
                cell.gameObject.SetActive(false);
                parts[i] = part;
            }
            widget._customPartWidgets = parts;
            group.gameObject.SetActive(false);
            // Joining this list is what makes the row receive the adapter and its refresh.
            popup._styleWidgets.Add(widget);
        }
        popup._stylistOpinionLabel = UiFactory.Label(UiFactory.Anchored(body, UiNames.CurrentLookOpinion, new Vector2(0.5f, 0f), new Vector2(0f, 130f),
            new Vector2(860f, 180f)), "", UiTheme.BodySize, UiTheme.InkSoft);
        return popup;
    }
}

/// <summary>
/// Gives the widgets above one short call for a part's points in a style, so the points in a cell
/// and the row's total come from the same lookup.
/// </summary>
internal static class StyleValues
{
    /// <summary>
    /// Passes the style on unchanged, null included; GetStyleValue decides what that yields.
    /// </summary>
    public static float GetStyleValueOf(this CustomPartStaticModel part, string? style) =>
        Dwellara.Game.Parties.CustomPartStyleExtensions.GetStyleValue(part, style);
}
