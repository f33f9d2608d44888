/*
 * Shows the prize calendar, lets the postman comment on it and takes the claim. Create builds the
 * body, the day widgets and two buttons; InjectDailyPrizes then makes the adapter and hands it to
 * those widgets, so the widgets must exist by then. On each show PreShow fits the layout, repaints
 * the days, speaks the line and picks the button that fits. A claim passes through the adapter,
 * whose success callback repaints and closes, while a refusal brings the postman's line back.
 */
using System;
using System.Globalization;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.Screens.Dialog;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.DailyPrizes;

/// <summary>
/// The calendar of daily prizes, one widget per day, with the postman's line in the dialog box. While a prize waits the
/// claim button shows; otherwise the close button does.
/// </summary>
public sealed class DailyPrizesPopup : DwellaraPopup, IScreenGate
{
    public const string ObjectName = UiNames.DailyPrizesPopup;
    public const string FinishedKey = "POSTMAN_DAILY_PRIZE_FINISHED";
    public const string AvailableKey = "POSTMAN_DAILY_PRIZE_AVAILABLE";
    public const string TomorrowKey = "POSTMAN_DAILY_PRIZE_TOMORROW";
    /// <summary>
    /// The layout in Create assumes four days in the upper row and the rest below. Nine days would
    /// put five in the lower row, 1080 units wide against a body of 960.
    /// </summary>
    public const int DayCount = 7;
    public static readonly Vector2 BodySize = new(960f, 920f);
    public static readonly Vector2 BodyPosition = new(0f, 420f);

    public const string Title = "Daily prizes";
    public const string PostmanNameKey = "DIALOG_POSTMAN_NAME";

    public RectTransform? _holder;
    public Text? _titleLabel;

    /// <summary>
    /// A widget's index is the index of its entry in the adapter's list.
    /// </summary>
    public DailyPrizeWidget[] _prizeWidgets = Array.Empty<DailyPrizeWidget>();
    public DwellaraButtonBase? _claimButton;
    public DwellaraButtonBase? _closeButton;

    /// <summary>
    /// Null when a required system is missing; CanOpen is then false, and refreshing, speaking and
    /// claiming return without effect.
    /// </summary>
    private DailyPrizesUIAdapter? _dailyPrizesAdapter;
    private DialogController? _dialogController;
    private ILocalization? _localization;

    /// <summary>The adapter is made here from the scene's systems; a scene without the daily prizes leaves the popup shut.</summary>
    [Inject]
    public void InjectDailyPrizes(DialogController? dialogController = null, ILocalization? localization = null,
        Dwellara.Game.DailyPrizes.DwellaraDailyPrizeSystem? dailyPrizes = null, Dwellara.Game.Careers.CareerSystem? careerSystem = null,
        Dwellara.Game.GameData.DwellaraGameStaticModel? gameData = null, Dwellara.Engine.Logging.ILog? log = null, DwellaraUISystem? uiSystem = null,
        Dwellara.Home.Decorations.DecorationSystem? decorations = null, Dwellara.Game.Careers.ICustomPartGiftReceiver? parts = null,
        Dwellara.Game.Careers.IReceiveGiftPopup? giftPopup = null, Dwellara.Game.Ports.IGameSaver? saver = null,
        Dwellara.Engine.Globalization.ICultureProvider? cultures = null)
    {
        _dialogController = dialogController;
        _localization = localization;
        // The first four systems are required and one missing leaves no adapter at all; the others
        // are passed on even when null. The decoration system goes in twice, once for looking up
        // sets and once as the receiver of gifted decorations.
        _dailyPrizesAdapter = dailyPrizes is null || careerSystem is null || gameData is null || log is null
            ? null
            : new DailyPrizesUIAdapter(dailyPrizes, careerSystem, gameData, log, uiSystem, decorations, decorations, parts, giftPopup, saver, cultures, localization);
        // Only widgets already in the array get the adapter and the localization.
        foreach (var widget in _prizeWidgets)
        {
            widget._dailyPrizesAdapter = _dailyPrizesAdapter;
            widget._localization = localization;
        }
    }

    public DailyPrizesUIAdapter? Adapter => _dailyPrizesAdapter;

    /// <summary>The calendar opens once the career gives access to it.</summary>
    public bool CanOpen => _dailyPrizesAdapter?.CanAccessToDailyPrizes() ?? false;

    /// <summary>The key of the postman's last line.</summary>
    public string? PostmanLine { get; private set; }

    public static DailyPrizesPopup Create(Transform uiRoot)
    {
        var popup = FramePopups.Create<DailyPrizesPopup>(uiRoot, ObjectName, BodySize);
        var body = FramePopups.Body(popup);
        // Above the dialog box, where the postman speaks: the body pops up inside a holder raised clear of it.
        popup._holder = ScreenFit.Hold(popup.transform, body, ObjectName + ".Place", BodyPosition, BodySize);
        popup._titleLabel = UiFactory.Label(UiFactory.Anchored(body, UiNames.DailyPrizesPopupTitle, new Vector2(0.5f, 1f), new Vector2(0f, -90f),
            new Vector2(BodySize.X - 60f, 110f)), Title, UiTheme.TitleSize, UiTheme.Ink);
        var widgets = new DailyPrizeWidget[DayCount];
        const float gap = 20f;
        // Widget width plus gap gives a step of 220 between the centres of neighbouring days.
        var step = DailyPrizeWidget.Size.X + gap;
        for (var i = 0; i < DayCount; i++)
        {
            var row = i < 4 ? 0 : 1;
            var inRow = row == 0 ? 4 : DayCount - 4;
            var column = row == 0 ? i : i - 4;
            // Centres each row on the body: the four upper days land at -330, -110, 110 and 330,
            // the three lower ones at -220, 0 and 220.
            var x = (column - (inRow - 1) / 2f) * step;
            // The second row sits one widget height plus gap lower: 165 for the first, 165 - 290 =
            // -125 for the second.
            var y = 165f - row * (DailyPrizeWidget.Size.Y + gap);
            // Object names count from one, so index 0 ends in 1.
            widgets[i] = DailyPrizeWidget.Create(body, UiNames.DailyPrizesPopupDay + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(x, y));
        }
        popup._prizeWidgets = widgets;
        // Claim and close are given the same offset; PreShow keeps just one of them active, so
        // they do not compete for the spot.
        popup._claimButton = FramePopups.Button(popup, UiNames.DailyPrizesPopupClaim, "Claim", 0f, UiTheme.Positive);
        popup._closeButton = FramePopups.Button(popup, UiNames.DailyPrizesPopupClose, "Close", 0f, UiTheme.InkSoft);
        return popup;
    }

    protected override void SubscribeToEventsInternal()
    {
        base.SubscribeToEventsInternal();
        _claimButton?.onClick.AddListener(OnClaimButtonClicked);
        _closeButton?.onClick.AddListener(OnCloseButtonClicked);
    }

    protected override void UnSubscribeToEventsInternal()
    {
        base.UnSubscribeToEventsInternal();
        _claimButton?.onClick.RemoveListener(OnClaimButtonClicked);
        _closeButton?.onClick.RemoveListener(OnCloseButtonClicked);
    }

    protected override void DisposeInternal()
    {
        // Stops the glow tween of today's widget, which would otherwise loop without end.
        foreach (var widget in _prizeWidgets)
            widget.Dispose();
    }

    protected override void PreShow()
    {
        // Fitted again on each show, since the window may have changed size since the last one.
        if (_holder is not null)
            ScreenFit.Fit((RectTransform)transform, _holder, BodySize, BodyPosition);
        RefreshPrizes();
        ShowPostmanLine();
        // Without an adapter this is false, so the close button shows and the player can still
        // leave.
        var canClaim = _dailyPrizesAdapter?.CanClaimDailyPrize() ?? false;
        _claimButton?.gameObject.SetActive(canClaim);
        _closeButton?.gameObject.SetActive(!canClaim);
        _dailyPrizesAdapter?.StopWalk();
    }

    protected override void OnCloseButtonClickedInternal() => _dialogController?.Hide(null);

    /// <summary>Every widget shows its day of the calendar; today's prize is marked.</summary>
    public void RefreshPrizes()
    {
        if (_dailyPrizesAdapter is not { } adapter)
            return;
        // The list is fetched before the current prize because fetching it refreshes the claimed
        // and cash flags.
        var prizes = adapter.GetPrizesList();
        var current = adapter.GetCurrentPrizeToClaim();
        for (var i = 0; i < _prizeWidgets.Length; i++)
        {
            // With fewer entries than widgets, the surplus widgets are hidden; entries beyond the
            // last widget are not shown.
            if (i >= prizes.Count)
            {
                _prizeWidgets[i].gameObject.SetActive(false);
                continue;
            }
            // Switches back on a widget that an earlier, shorter list had hidden.
            _prizeWidgets[i].gameObject.SetActive(true);
            _prizeWidgets[i].SetPrizeModel(prizes[i]);
            // Compared by row id, not by reference, and after SetPrizeModel, which would wipe the
            // mark. With no prize to claim, no day is marked.
            if (current is not null && current.staticModel.id == prizes[i].staticModel.id)
                _prizeWidgets[i].SetAsCurrent();
        }
    }

    /// <summary>The postman's line: the calendar done, a prize waiting, or come back tomorrow.</summary>
    public static string PostmanLineFor(bool anyLeft, bool canClaim) => !anyLeft ? FinishedKey : canClaim ? AvailableKey : TomorrowKey;

    /// <summary>The window leaves no room for the dialog box under the calendar (a landscape window).</summary>
    public bool SpeaksInTitle => ((RectTransform)transform).rect.height < BodySize.Y + DialogController.BoxHeight;

    private void ShowPostmanLine()
    {
        if (_dailyPrizesAdapter is not { } adapter)
            return;
        // "Finished" wins over the other lines: with nothing left to claim, the claim flag is not
        // considered.
        PostmanLine = PostmanLineFor(adapter.AreThereAnyPrizesLeftToClaim(), adapter.CanClaimDailyPrize());
        if (_titleLabel is not null)
        {
            // Without room for the dialog box the postman's line takes the title's place.
            var inTitle = SpeaksInTitle && _dialogController is not null;
            // Size and text are set for both cases, because a window that was too low on the last
            // show may now have room, and the plain title must then return.
            _titleLabel.fontSize = inTitle ? UiTheme.CaptionSize : UiTheme.TitleSize;
            _titleLabel.text = inTitle
                ? Text(PostmanNameKey) + ": " + Text(PostmanLine)
                : Title;
            // The line already stands in the title, so the dialog box stays closed rather than
            // cover the calendar.
            if (inTitle)
                return;
        }
        _dialogController?.Show(new TextData(DialogController.DialogSheet, PostmanLine, null, eTextSpeed.NORMAL),
            new CharacterData(DialogSpeakers.Postman, eExpression.MOUTH_CLOSED), new BackgroundData(false), null);
    }

    /// <summary>
    /// Falls back to the key itself when the localization is absent or its text is empty.
    /// </summary>
    private string Text(string key) => _localization?.Get(key, DialogController.DialogSheet) is { Length: > 0 } text ? text : key;

    /// <summary>Claims today's prize; once it is paid the calendar refreshes and the popup closes. A refusal leaves it open.</summary>
    public void OnClaimButtonClicked()
    {
        if (_dailyPrizesAdapter is not { } adapter)
            return;
        // The line is taken away before the claim, so it does not stand beside a gift popup; a
        // refusal shows it again below.
        _dialogController?.Hide(null);
        // On success the callback runs inside the claim, before the adapter saves the game and
        // sends the postman off, so the popup has already been told to close when true comes back.
        if (!adapter.ClaimCurrentPrize(() =>
            {
                // Repainted before closing, so the claimed day shows its tick while the popup goes
                // away.
                RefreshPrizes();
                OnCloseButtonClicked();
            }))
            ShowPostmanLine();
    }
}
