/*
 * Shows the player's status, play time, bonuses and popularity in a popup whose widgets are built
 * in code. Create lays out the tree and stores the labels in fields, InjectPopup supplies the
 * services, and PreShow reads those services into the labels, so injection must come before
 * showing. Only the culture and the localization are required; a missing optional service leaves
 * its labels as they were, or hides the popularity row. The values are read in PreShow alone, so
 * nothing here refreshes them while the popup is open.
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
using Dwellara.Game.Careers;
using Dwellara.Game.DayCycle;
using Dwellara.Game.Economy;
using Dwellara.Game.GameData;
using Dwellara.Game.Status;
using Dwellara.Kernel.Utils;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using Dwellara.UI.Widgets;

namespace Dwellara.UI.Frame;

/// <summary>
/// The character's standing at a glance: the status level and its progress, the time played in the game's days, the
/// status and income bonuses of the career and of the whole game, and the popularity once the stylist works for the player.
/// </summary>
public sealed class CharacterStatsPopup : DwellaraPopup
{
    /// <summary>
    /// Prefix of the other object names, so renaming the class renames the objects too.
    /// </summary>
    public const string ObjectName = nameof(CharacterStatsPopup);
    public const string TitleName = ObjectName + ".Title";
    public const string LevelName = ObjectName + ".Level";
    public const string ProgressBarName = ObjectName + ".ProgressBar";
    public const string LevelProgressName = ObjectName + ".LevelProgress";
    /// <summary>
    /// Must equal the caption name that Row composes, which is the row's name plus "Caption".
    /// </summary>
    public const string CareerStatusBonusTextName = CareerStatusBonusName + "Caption";
    public const string GameTimeName = ObjectName + ".GameTime";
    public const string CareerStatusBonusName = ObjectName + ".CareerStatusBonus";
    public const string GlobalStatusBonusName = ObjectName + ".GlobalStatusBonus";
    public const string IncomeBonusName = ObjectName + ".IncomeBonus";
    public const string GlobalIncomeBonusName = ObjectName + ".GlobalIncomeBonus";
    public const string PopularityTabName = ObjectName + ".PopularityTab";
    public const string PopularityName = ObjectName + ".Popularity";
    public const string CloseName = ObjectName + ".Close";
    /// <summary>
    /// Text with a place for the career's name, used as the caption of the career status row.
    /// </summary>
    public const string StatusBonusKey = "UI_STATS_POPUP_STATUS_BONUS";
    /// <summary>
    /// Rows repeat every 108 units: this height plus the gap of 12 that Row adds.
    /// </summary>
    public const float RowHeight = 96f;

    /// <summary>Width of a row's value column.</summary>
    public const float ValueWidth = 400f;
    public static readonly Vector2 BodySize = new(940f, 1320f);

    /// <summary>
    /// Create fills these widget fields; the code that uses them later accepts null and skips the
    /// missing widget.
    /// </summary>
    public Text? _levelLabel;
    public ProgressBarWidget? _progressBar;
    public Text? _levelProgressLabel;
    public Text? _careerStatusBonusTextLabel;
    public Text? _gameTimeLabel;
    public Text? _careerStatusBonusLabel;
    public Text? _globalStatusBonusLabel;
    public Text? _incomeBonusLabel;
    public Text? _globalIncomeBonusLabel;
    public GameObject? _popularityTab;
    public Text? _popularityLabel;
    public DwellaraButtonBase? _closeButton;

    /// <summary>
    /// Null when the scene has no such service; PreShow checks each one before reading it.
    /// </summary>
    private BonusSystem? _bonusSystem;
    private DayCycleController? _dayCycle;
    private CareerSystem? _careerSystem;
    private CareerUIAdapter? _careerAdapter;
    private StatusSystem? _statusSystem;
    private PartyUIAdapter? _partyAdapter;
    private ICultureProvider? _cultures;
    private ILocalization? _localization;

    /// <summary>
    /// The two required services come first; the others default to null, so the popup also works in
    /// a scene with only part of the game.
    /// </summary>
    [Inject]
    public void InjectPopup(ICultureProvider cultures, ILocalization localization, BonusSystem? bonusSystem = null, DayCycleController? dayCycle = null,
        CareerSystem? careerSystem = null, CareerUIAdapter? careerAdapter = null, StatusSystem? statusSystem = null, PartyUIAdapter? partyAdapter = null)
    {
        _cultures = cultures;
        _localization = localization;
        _bonusSystem = bonusSystem;
        _dayCycle = dayCycle;
        _careerSystem = careerSystem;
        _careerAdapter = careerAdapter;
        _statusSystem = statusSystem;
        _partyAdapter = partyAdapter;
    }

    /// <summary>
    /// Builds the popup with empty values. The services are not needed yet, since PreShow writes
    /// the values.
    /// </summary>
    public static CharacterStatsPopup Create(Transform uiRoot)
    {
        var popup = FramePopups.Create<CharacterStatsPopup>(uiRoot, ObjectName, BodySize);
        var body = FramePopups.Body(popup);
        var title = UiFactory.Anchored(body, TitleName, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(BodySize.X - 2 * UiTheme.Spacing, 100f));
        UiFactory.Label(title, "Your standing", UiTheme.TitleSize, UiTheme.Ink);

        // The level in a round badge beside its bar and the points still to go.
        var badge = UiFactory.Anchored(body, ObjectName + ".Badge", new Vector2(0f, 1f), new Vector2(UiTheme.Spacing * 2 + 70f, -250f), new Vector2(140f, 140f));
        UiFactory.Panel(badge, UiTheme.Accent);
        popup._levelLabel = UiFactory.Label(UiFactory.Stretch(badge, LevelName), "", UiTheme.TitleSize, UiTheme.OnAccent);
        // The badge covers the span from two spacings to two spacings plus 140. The bar starts one
        // spacing after it and, with this width, ends one spacing before the body's right edge.
        var barWidth = BodySize.X - 4 * UiTheme.Spacing - 140f;
        var bar = UiFactory.Anchored(body, ProgressBarName, new Vector2(0f, 1f), new Vector2(3 * UiTheme.Spacing + 140f + barWidth / 2f, -225f), new Vector2(barWidth, 48f));
        var barBack = UiFactory.Panel(bar, UiTheme.PaperShade);
        var fill = UiFactory.Rect(bar, ProgressBarName + ".Fill", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, new Vector2(50f, 0f));
        // With the pivot on the left edge, a change of width moves only the right end, so the bar
        // fills from left to right.
        fill.pivot = new Vector2(0f, 0.5f);
        var fillImage = UiFactory.Panel(fill, UiTheme.Positive);
        var widget = bar.gameObject.AddComponent<ProgressBarWidget>();
        widget._direction = ProgressBarWidget.eDirection.HORIZONTAL;
        widget._barContainer = bar;
        widget._barFill = fill;
        widget._backgroundImage = barBack;
        widget._fillImage = fillImage;
        widget._backgroundColor = UiTheme.PaperShade;
        widget._fillColor = UiTheme.Positive;
        popup._progressBar = widget;
        var progress = UiFactory.Anchored(body, LevelProgressName, new Vector2(0f, 1f), new Vector2(3 * UiTheme.Spacing + 140f + barWidth / 2f, -290f), new Vector2(barWidth, 60f));
        popup._levelProgressLabel = UiFactory.Label(progress, "", UiTheme.CaptionSize, UiTheme.InkSoft);

        // The list is 700 high (1320 - 620) and starts 420 below the body's top, under the level
        // bar. Six rows take 6 * 96 + 5 * 12 = 636; a seventh would need 744 and run out of the
        // list.
        var rows = UiFactory.Rect(body, ObjectName + ".Rows", new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0f, -110f), new Vector2(-2 * UiTheme.Spacing, -620f));
        var y = 0;
        popup._gameTimeLabel = Row(rows, GameTimeName, y++, "Time in the game", out _);
        // The caption stays empty here because it contains the career's name, which PreShow looks
        // up; that is why this row alone keeps its caption label.
        popup._careerStatusBonusLabel = Row(rows, CareerStatusBonusName, y++, "", out popup._careerStatusBonusTextLabel);
        popup._globalStatusBonusLabel = Row(rows, GlobalStatusBonusName, y++, "Status bonus, every career", out _);
        popup._incomeBonusLabel = Row(rows, IncomeBonusName, y++, "Income bonus", out _);
        popup._globalIncomeBonusLabel = Row(rows, GlobalIncomeBonusName, y++, "Income bonus, every career", out _);
        // Popularity is the last row, so hiding it leaves no gap between the others.
        popup._popularityLabel = Row(rows, PopularityName, y, "Popularity", out _);
        // The value label sits directly in its row, so its parent is the whole strip, caption
        // included; that strip is what PreShow shows or hides.
        popup._popularityTab = popup._popularityLabel.transform.parent!.gameObject;
        popup._popularityTab.name = PopularityTabName;

        var close = UiFactory.Anchored(body, CloseName, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(420f, UiTheme.ButtonHeight));
        popup._closeButton = UiFactory.Button<DwellaraButtonBase>(close, "Close", UiTheme.Accent, UiTheme.OnAccent, UiTheme.HeadingSize);
        return popup;
    }

    /// <summary>One row from the top of the list: a caption on the left, the value on the right, on a soft strip.</summary>
    private static Text Row(RectTransform rows, string name, int index, string caption, out Text captionLabel)
    {
        // Places the row's centre below the top of the list: index 0 at -48, index 1 at -156,
        // index 5 at -588.
        var row = UiFactory.Rect(rows, name + "Row", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -RowHeight / 2f - index * (RowHeight + 12f)), new Vector2(0f, RowHeight));
        UiFactory.Panel(row, UiTheme.PaperShade);
        // The value's column holds the longest value, a time of two units ("12 days 23 hours").
        var captionRect = UiFactory.Rect(row, name + "Caption", Vector2.Zero, Vector2.One, new Vector2(-ValueWidth / 2f + UiTheme.Spacing, 0f),
            new Vector2(-ValueWidth - 2 * UiTheme.Spacing, 0f));
        captionLabel = UiFactory.Label(captionRect, caption, UiTheme.CaptionSize, UiTheme.InkSoft, TextAnchor.MiddleLeft);
        // The column's centre lies half its width plus one spacing in from the right, so the value
        // ends one spacing inside the strip.
        var valueRect = UiFactory.Rect(row, name, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-ValueWidth / 2f - UiTheme.Spacing, 0f),
            new Vector2(ValueWidth, 0f));
        return UiFactory.Label(valueRect, "", UiTheme.BodySize, UiTheme.Ink, TextAnchor.MiddleRight);
    }

    protected override void SubscribeToEventsInternal()
    {
        base.SubscribeToEventsInternal();
        // A named method rather than a lambda, so that unsubscribing can remove the same listener.
        _closeButton?.onClick.AddListener(OnCloseButtonClicked);
    }

    protected override void UnSubscribeToEventsInternal()
    {
        base.UnSubscribeToEventsInternal();
        _closeButton?.onClick.RemoveListener(OnCloseButtonClicked);
    }

    protected override void PreShow()
    {
        // Both are checked before any label is written; Percent later relies on them being set.
        var cultures = _cultures ?? throw NotInjected();
        var localization = _localization ?? throw NotInjected();
        // The status system can exist before its model does; until then the level, bar and
        // progress text are left alone.
        if (_statusSystem is { Model: not null } status)
        {
            SetText(_levelLabel, status.GetStatusLevel().ToString(CultureInfo.InvariantCulture));
            _progressBar?.UpdateProgress(status.GetStatusNextLevelProgress(), false, 0f);
            SetText(_levelProgressLabel, status.GetNextLevelProgressFormatted());
        }
        // Without a career the area is empty; without the adapter the area's id stands in for its
        // name.
        var area = _careerSystem?.AreaId ?? "";
        var careerName = _careerAdapter?.GetCareerName(area) ?? area;
        var format = localization.Get(StatusBonusKey, GameTextKeys.UISheet);
        // If the sheet has no such text, the career's name alone becomes the caption.
        SetText(_careerStatusBonusTextLabel, format.Length > 0 ? string.Format(cultures.CurrentCulture, format, careerName) : careerName);
        if (_dayCycle is not null)
        {
            // Clamped while still a 64-bit number: 2147483648 seconds would not fit an int and
            // could turn negative in the cast, but here it becomes 2147483647. Negative time
            // becomes 0.
            var seconds = (int)Math.Clamp(_dayCycle.GetElapsedGameTimeInSeconds(), 0L, int.MaxValue);
            SetText(_gameTimeLabel, seconds.ToLongReadableTime(2, TIME_UNIT.HOUR, TIME_UNIT.DAY, cultures, localization));
        }
        if (_bonusSystem is { } bonus)
        {
            // The status bonus is asked for by area, while the career's income bonus below takes
            // no area.
            SetText(_careerStatusBonusLabel, Percent(bonus.GetWorkBonusStatus(area)));
            SetText(_globalStatusBonusLabel, Percent(bonus.GetGlobalBonusStatus()));
            SetText(_incomeBonusLabel, Percent(bonus.GetWorkBonusPerc()));
            SetText(_globalIncomeBonusLabel, Percent(bonus.GetGlobalWorkBonusPerc()));
        }
        // No party adapter counts as no stylist, which hides the popularity row.
        var stylist = _partyAdapter?.IsStylistAvailable ?? false;
        if (_popularityTab is not null)
        {
            // Runs on each showing, so the row appears once the stylist becomes available. Moving
            // it to the last sibling does not shift it, as its position was fixed by its index.
            _popularityTab.SetActive(stylist);
            if (stylist)
                _popularityTab.transform.SetAsLastSibling();
        }
        // A true value here proves that the adapter exists, hence the unchecked access.
        if (stylist)
            SetText(_popularityLabel, _partyAdapter!.GetCurrentPopularityFormatted());
    }

    /// <summary>"+" and the bonus in short units, then "%".</summary>
    private string Percent(float value) => "+" + ((double)value).ToShortUnitWithUnits(_cultures!, _localization!) + "%";

    private static void SetText(Text? label, string text)
    {
        if (label is not null)
            label.text = text;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that PreShow can use it in its "?? throw"
    /// expressions.
    /// </summary>
    private InvalidOperationException NotInjected() => new($"The popup '{name}' was not injected.");
}
