/*
 * Builds and fills the panel that describes one character at a time. Create lays out the labels,
 * icons and badges once and keeps them in the widget's fields; SetData then writes a
 * CharacterDisplayModel into them each time the selection menu shows another character. The away
 * texts come from AwayTexts, which SetData calls near its end and which can also be called alone,
 * since it sets no field. Services arrive through InjectInfo and may be absent, in which case the
 * texts fall back to ids, plain numbers or nothing. No text is recomputed between calls, so the
 * time away stands still until the next SetData.
 */
using System.Numerics;
using Dwellara.Data.Save;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.Game.Economy;
using Dwellara.Game.GameData;
using Dwellara.Game.Hub;
using Dwellara.Game.Save;
using Dwellara.Game.Utils;
using Dwellara.Kernel.Utils;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Look;

namespace Dwellara.Screens.CharacterSelection;

/// <summary>The panel under the carousel: the shown character's career, job, level, pay, house, helpers and time away.</summary>
public sealed class CharacterInfoWidget : Behaviour
{
    public const string LevelKey = "UI_LEVEL_X";
    public const string MaxKey = "UI_MAX";
    public const string HouseSheet = "HOUSES";
    public const string HousePrefix = "HO_";
    public static readonly Color MaxTimeAccumulatedColor = new(0.94f, 0.28f, 0.44f);

    public Image? _careerIcon;
    public Text? _careerLabel;
    public Text? _jobLabel;
    public Text? _monerPerHourLabel;
    public Text? _houseLabel;
    public Text? _statusLabel;
    public Text? _accumulatedMoney;
    public Text? _accumnulatedTime;
    public GameObject? _robotIndicator;
    public GameObject? _mentorIndicator;
    public Image? _mentorIcon;
    /// <summary>
    /// An instance copy of the shared default, so one widget can be given its own colour; SetData
    /// reads this one.
    /// </summary>
    public Color _maxTimeAccumulatedColor = MaxTimeAccumulatedColor;

    private SlotSystem? _slotSystem;
    private CareerUIAdapter? _careerAdapter;
    private ISaveTimeReader? _serverTime;
    private GameplaySystem? _gameplaySystem;
    private DwellaraGameStaticModel? _gameData;
    private ILocalization? _localization;
    private ICultureProvider _cultures = CultureProvider.EnUs;

    /// <summary>
    /// Each field takes whatever is passed, null included. Only the cultures get a fallback, so
    /// _cultures is never null and the number formatting below uses it unchecked.
    /// </summary>
    [Inject]
    public void InjectInfo(SlotSystem? slotSystem = null, CareerUIAdapter? careerAdapter = null, ISaveTimeReader? serverTime = null,
        GameplaySystem? gameplaySystem = null, DwellaraGameStaticModel? gameData = null, ILocalization? localization = null, ICultureProvider? cultures = null)
    {
        _slotSystem = slotSystem;
        _careerAdapter = careerAdapter;
        _serverTime = serverTime;
        _gameplaySystem = gameplaySystem;
        _gameData = gameData;
        _localization = localization;
        _cultures = cultures ?? CultureProvider.EnUs;
    }

    /// <summary>
    /// Rows are placed from the panel's top-left corner, with negative Y going down, and their
    /// widths derive from size. At the menu's width of 980 the career line starts at 160 and is 980
    /// - 200 = 780 wide, which leaves a margin of 40 on the right.
    /// </summary>
    public static CharacterInfoWidget Create(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        var rect = UiFactory.Anchored(parent, name, new Vector2(0.5f, 0f), position, size);
        UiFactory.Panel(rect, UiTheme.Paper);
        var widget = rect.gameObject.AddComponent<CharacterInfoWidget>();
        var icon = UiFactory.Anchored(rect, name + ".CareerIcon", new Vector2(0f, 1f), new Vector2(90f, -80f), new Vector2(100f, 100f));
        widget._careerIcon = icon.gameObject.AddComponent<Image>();
        widget._careerIcon.raycastTarget = false;
        widget._careerLabel = Line(rect, name + ".Career", new Vector2(160f, -55f), size.X - 200f, UiTheme.HeadingSize, UiTheme.Ink);
        widget._jobLabel = Line(rect, name + ".Job", new Vector2(160f, -110f), size.X - 200f, UiTheme.BodySize, UiTheme.InkSoft);
        widget._statusLabel = Line(rect, name + ".Level", new Vector2(40f, -190f), size.X / 2f - 40f, UiTheme.BodySize, UiTheme.Ink);
        widget._monerPerHourLabel = Line(rect, name + ".Pay", new Vector2(size.X / 2f, -190f), size.X / 2f - 40f, UiTheme.BodySize, UiTheme.Ink);
        widget._houseLabel = Line(rect, name + ".House", new Vector2(40f, -250f), size.X - 80f, UiTheme.BodySize, UiTheme.InkSoft);
        // Placed by its centre instead of through Line: 40 + 140 is the left margin plus half the
        // width of 280, so the caption lines up with the rows.
        UiFactory.Label(UiFactory.Anchored(rect, name + ".AwayCaption", new Vector2(0f, 1f), new Vector2(40f + 140f, -320f), new Vector2(280f, 50f)),
            "Away", UiTheme.CaptionSize, UiTheme.InkSoft, TextAnchor.MiddleLeft);
        widget._accumnulatedTime = Line(rect, name + ".AwayTime", new Vector2(40f, -370f), size.X / 2f - 40f, UiTheme.HeadingSize, UiTheme.Ink);
        var coin = UiFactory.Anchored(rect, name + ".AwayMoneyIcon", new Vector2(0f, 1f), new Vector2(size.X / 2f + 30f, -370f), new Vector2(56f, 56f));
        var coinImage = coin.gameObject.AddComponent<Image>();
        coinImage.sprite = Sprites.Get("icon_money");
        coinImage.raycastTarget = false;
        widget._accumulatedMoney = Line(rect, name + ".AwayMoney", new Vector2(size.X / 2f + 70f, -370f), size.X / 2f - 110f, UiTheme.HeadingSize, UiTheme.Ink);
        // Both badges are measured from the bottom-right corner. Their centres lie 170 apart and
        // each is 150 wide, which leaves a gap of 20.
        widget._robotIndicator = Badge(rect, name + ".Robot", "Robot", new Vector2(-260f, 60f), UiTheme.Warning);
        widget._mentorIndicator = Badge(rect, name + ".Mentor", "Mentor", new Vector2(-90f, 60f), UiTheme.Accent);
        // A child of the mentor badge, so switching the badge off in SetData takes the icon with
        // it.
        var mentorIcon = UiFactory.Anchored(widget._mentorIndicator.transform, name + ".MentorIcon", new Vector2(0f, 0.5f), new Vector2(-30f, 0f), new Vector2(48f, 48f));
        widget._mentorIcon = mentorIcon.gameObject.AddComponent<Image>();
        widget._mentorIcon.raycastTarget = false;
        return widget;
    }

    private static Text Line(RectTransform parent, string name, Vector2 topLeft, float width, int size, Color color)
    {
        // Callers give the left edge, but the rect is placed by its centre, so half the width is
        // added to X: left 40 with width 900 gives 490. Y is passed on unchanged.
        var rect = UiFactory.Anchored(parent, name, new Vector2(0f, 1f), new Vector2(topLeft.X + width / 2f, topLeft.Y), new Vector2(width, 60f));
        return UiFactory.Label(rect, "", size, color, TextAnchor.MiddleLeft);
    }

    private static GameObject Badge(RectTransform parent, string name, string caption, Vector2 position, Color color)
    {
        var rect = UiFactory.Anchored(parent, name, new Vector2(1f, 0f), position, new Vector2(150f, 56f));
        UiFactory.Panel(rect, color);
        UiFactory.Label(UiFactory.Stretch(rect, name + ".Label"), caption, UiTheme.CaptionSize, UiTheme.OnAccent);
        return rect.gameObject;
    }

    public void SetData(CharacterDisplayModel model)
    {
        var summary = model.summaryPersistentModel;
        var area = model.AreaId;
        // The area's own icon comes first; when there is none, the sprite is looked up by the name
        // the area maps to.
        if (_careerIcon is not null)
            _careerIcon.sprite = Dwellara.UI.Look.CareerAreaIcons.Get(area) ?? Sprites.Get(Dwellara.UI.Look.CareerAreaIcons.NameOf(area));
        Set(_careerLabel, _careerAdapter?.GetCareerName(area) ?? area);
        // The job stays null when the summary has no job id, the game data is absent or its table
        // lacks the id; the job line is then left empty.
        var job = summary.jobId is { } jobId && _gameData is not null && _gameData.jobs.TryGetValue(jobId, out var row) ? row : null;
        Set(_jobLabel, job is null ? "" : _careerAdapter?.GetJobName(job) ?? job.id ?? "");
        Set(_statusLabel, ScreenTexts.Format(_localization, LevelKey, summary.statusLevel));
        Set(_monerPerHourLabel, _careerAdapter?.GetSalaryFormatted(summary.jobSalary) ?? summary.jobSalary.ToString("N0", _cultures.CurrentCulture));
        // The prefixed id is both the lookup key and the fallback text: without a non-empty
        // translation, a house id of 7 shows as HO_7. No house id gives an empty line.
        var house = HousePrefix + model.houseId;
        Set(_houseLabel, model.houseId.Length == 0 ? "" : _localization?.Get(house, HouseSheet) is { Length: > 0 } houseName ? houseName : house);
        _robotIndicator?.SetActive(model.robotAvailable);
        _mentorIndicator?.SetActive(model.mentorAvailable);
        if (_mentorIcon is not null)
            _mentorIcon.sprite = Sprites.Get("icon_mentor_" + area.ToLowerInvariant());
        var (time, money, atMax) = AwayTexts(model);
        Set(_accumnulatedTime, time);
        Set(_accumulatedMoney, money);
        // Set on every call, in both directions, so the max colour of one character does not stay
        // on for the next.
        if (_accumnulatedTime is not null)
            _accumnulatedTime.color = atMax ? _maxTimeAccumulatedColor : UiTheme.Ink;
    }

    /// <summary>
    /// Time away and money earned meanwhile: "0" and "0" for the character playing now; past the playing character's cap
    /// the time shows the max text; the money counts up to the shown character's own cap.
    /// </summary>
    public (string Time, string Money, bool AtMax) AwayTexts(CharacterDisplayModel model)
    {
        // Without a slot system the left side is null while characterId is at least an empty
        // string, so the test fails and the texts are worked out below.
        if (_slotSystem?.SlotModel.id == model.characterId)
            return ("0", "0", false);
        // With no time source, now equals the saved stamp, so the elapsed time is 0.
        var now = _serverTime?.GetCurrentTimestamp() ?? model.timeStamp;
        var elapsed = now - model.timeStamp;
        var cap = _gameplaySystem?.RobotTime ?? GameplaySystem.GetMaxRobotTime(false);
        // Strictly greater: with a cap of 7200, an elapsed 7200 still shows as a time and 7201
        // shows the max text. A stamp later than now gives a negative value, which the text below
        // raises to 0.
        var atMax = elapsed > cap;
        var time = atMax
            ? FramePopups.Localize(_localization, MaxKey).ToUpperInvariant()
            : System.Math.Max(0, elapsed).ToShortReadableTime(2, TIME_UNIT.SECOND, TIME_UNIT.DAY, _cultures);
        // The limit passed here follows the shown character's robot and not the cap above, so the
        // max text and the money may obey different limits.
        var earned = SimulatorController.CalculateRealProduction(model.timeStamp, now, GameplaySystem.GetMaxRobotTime(model.robotAvailable), model.summaryPersistentModel);
        var money = _localization is null ? earned.ToString("N0", _cultures.CurrentCulture) : earned.ToLongUnit(_cultures, _localization);
        return (time, money, atMax);
    }

    private static void Set(Text? label, string text)
    {
        if (label is not null)
            label.text = text;
    }
}
