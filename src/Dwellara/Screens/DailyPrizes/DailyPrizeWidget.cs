/*
 * Builds and paints one day cell of the daily prize calendar. Create assembles the whole object
 * tree in code and leaves the texts empty; the owner then supplies the adapter and localization
 * that the prize lookups rely on. SetPrizeModel paints an entry from scratch and clears the mark
 * of the current day, so SetAsCurrent has to come after it. The endless glow tween is the one
 * running resource, and both repainting and Dispose stop it through StopGlow.
 */
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Game.DailyPrizes;
using Dwellara.Game.GameData;
using Dwellara.Screens.Customization;
using Dwellara.Screens.RoomEditor;
using Dwellara.Screens;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.DailyPrizes;

/// <summary>One day of the calendar: its day tag, the prize's icon and name, a tick once claimed and a glow on today's.</summary>
public sealed class DailyPrizeWidget : Behaviour
{
    public const string DECORATION_TYPE = DwellaraDailyStaticPrizeModel.DecorationType;
    public const string CUSTOM_PART_TYPE = DwellaraDailyStaticPrizeModel.CustomPartType;
    public const string DayFormatKey = "UI_DAILY_POPUP_DAY_FORMAT";
    public const string CashKey = "UI_DAILY_POPUP_CASH";
    public const string MoneyIcon = "icon_money4";
    public const string TickIcon = "icon_star";
    public const string DecorationSheet = "DECORATIONS";
    /// <summary>
    /// Applied to the canvas group on the root, so it dims tag, icon, texts and tick of a claimed
    /// day together.
    /// </summary>
    public const float ClaimedAlpha = 0.6f;
    public const float GlowScale = 1.1f;
    public const float GlowSeconds = 0.7f;
    /// <summary>
    /// The popup derives its grid spacing from this size, so a change here moves the neighbouring
    /// days as well.
    /// </summary>
    public static readonly Vector2 Size = new(200f, 270f);

    public static readonly Color DayTagClaimedColor = new(0.42f, 0.8f, 0.47f);
    public static readonly Color DayTagCurrentColor = new(1f, 0.48f, 0.35f);
    public static readonly Color DayTagDefaultColor = new(0.36f, 0.38f, 0.47f);
    public static readonly Color BackgroundCurrentColor = new(1f, 0.91f, 0.72f);
    public static readonly Color BackgroundDefaultColor = new(0.93f, 0.89f, 0.83f);

    /// <summary>
    /// May be null: cash amounts then come out empty, and decorations and parts fall back to their
    /// ids for lookup of a picture.
    /// </summary>
    public DailyPrizesUIAdapter? _dailyPrizesAdapter;
    public ILocalization? _localization;
    public CanvasGroup? _mainGroup;
    public GameObject? _tickObject;
    public Image? _dayTag;
    /// <summary>
    /// The instance colours start as copies of the static defaults and can be changed per widget;
    /// SetPrizeModel and SetAsCurrent read these, not the static ones.
    /// </summary>
    public Color _dayTagClaimedColor = DayTagClaimedColor;
    public Color _dayTagCurrentColor = DayTagCurrentColor;
    public Color _dayTagDefaultColor = DayTagDefaultColor;
    public Image? _backgroundImage;
    public Color _backgroundCurrentColor = BackgroundCurrentColor;
    public Color _backgroundDefaultColor = BackgroundDefaultColor;
    public Image? _icon;
    public Image? _glow;
    public Text? _dayLabel;
    public Text? _nameLabel;
    public Text? _extraLabel;
    public GameObject? _ensembleLabelObject;
    public GameObject? _bonusTag;

    /// <summary>
    /// Null until the first SetPrizeModel and again after Dispose.
    /// </summary>
    private DwellaraDailyPrizeModel? _prizeModel;
    /// <summary>
    /// Holds the running pulse so that StopGlow can kill it; null while nothing pulses.
    /// </summary>
    private Tween? _glowTween;

    public DwellaraDailyPrizeModel? PrizeModel => _prizeModel;

    public bool IsCurrent { get; private set; }

    public static DailyPrizeWidget Create(RectTransform parent, string name, Vector2 position)
    {
        var rect = UiFactory.Anchored(parent, name, new Vector2(0.5f, 0.5f), position, Size);
        var widget = rect.gameObject.AddComponent<DailyPrizeWidget>();
        widget._mainGroup = rect.gameObject.AddComponent<CanvasGroup>();
        // The glow is 24 units larger than the cell in both directions and shares its centre, so
        // 12 units stand out on each side: 224 by 294 around 200 by 270.
        var glow = UiFactory.Anchored(rect, name + ".Glow", new Vector2(0.5f, 0.5f), Vector2.Zero, Size + new Vector2(24f, 24f));
        widget._glow = UiFactory.Panel(glow, new Color(1f, 0.82f, 0.4f, 0.85f));
        // The pictures of the cell give up raycasts, so they do not catch pointer input meant for
        // something else.
        widget._glow.raycastTarget = false;
        var background = UiFactory.Anchored(rect, name + ".Background", new Vector2(0.5f, 0.5f), Vector2.Zero, Size);
        widget._backgroundImage = UiFactory.Panel(background, BackgroundDefaultColor);
        widget._backgroundImage.raycastTarget = false;
        var tag = UiFactory.Anchored(rect, name + ".DayTag", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(Size.X - 20f, 54f));
        widget._dayTag = UiFactory.Panel(tag, DayTagDefaultColor);
        widget._dayTag.raycastTarget = false;
        widget._dayLabel = UiFactory.Label(UiFactory.Stretch(tag, name + ".Day"), "", UiTheme.CaptionSize, UiTheme.OnAccent);
        var icon = UiFactory.Anchored(rect, name + ".Icon", new Vector2(0.5f, 0.5f), new Vector2(0f, 25f), new Vector2(96f, 96f));
        widget._icon = icon.gameObject.AddComponent<Image>();
        widget._icon.raycastTarget = false;
        widget._nameLabel = UiFactory.Label(UiFactory.Anchored(rect, name + ".Name", new Vector2(0.5f, 0f), new Vector2(0f, 66f), new Vector2(Size.X - 12f, 40f)),
            "", 24, UiTheme.Ink);
        widget._extraLabel = UiFactory.Label(UiFactory.Anchored(rect, name + ".Extra", new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(Size.X - 12f, 40f)),
            "", 24, UiTheme.InkSoft);
        // The set badge and the bonus badge mirror each other at the left and right edges;
        // SetPrizeModel decides which of them shows.
        var ensemble = UiFactory.Anchored(rect, name + ".Set", new Vector2(0f, 0.5f), new Vector2(34f, 72f), new Vector2(52f, 34f));
        UiFactory.Panel(ensemble, UiTheme.Secondary);
        UiFactory.Label(UiFactory.Stretch(ensemble, name + ".SetLabel"), "Set", 20, UiTheme.OnAccent);
        widget._ensembleLabelObject = ensemble.gameObject;
        var bonus = UiFactory.Anchored(rect, name + ".Bonus", new Vector2(1f, 0.5f), new Vector2(-34f, 72f), new Vector2(52f, 34f));
        UiFactory.Panel(bonus, UiTheme.Accent);
        UiFactory.Label(UiFactory.Stretch(bonus, name + ".BonusLabel"), "+%", 20, UiTheme.OnAccent);
        widget._bonusTag = bonus.gameObject;
        var tick = UiFactory.Anchored(rect, name + ".Tick", new Vector2(1f, 1f), new Vector2(-26f, -80f), new Vector2(64f, 64f));
        var tickImage = tick.gameObject.AddComponent<Image>();
        tickImage.sprite = Sprites.Get(TickIcon);
        tickImage.raycastTarget = false;
        widget._tickObject = tick.gameObject;
        return widget;
    }

    /// <summary>Shows a calendar entry: claimed days dimmed with their tick; cash for an item the player already owns.</summary>
    public void SetPrizeModel(DwellaraDailyPrizeModel entry)
    {
        _prizeModel = entry;
        // Each repaint drops the current mark, colours and glow, so a widget that was today's in
        // an earlier refresh does not stay marked; the caller marks the right one again.
        IsCurrent = false;
        // Days are stored from zero and shown from one: entry 0 is formatted with 1.
        if (_dayLabel is not null)
            _dayLabel.text = ScreenTexts.Format(_localization, DayFormatKey, entry.Day + 1);
        if (_mainGroup is not null)
            _mainGroup.alpha = entry.Claimed ? ClaimedAlpha : 1f;
        _tickObject?.SetActive(entry.Claimed);
        if (_dayTag is not null)
            _dayTag.color = entry.Claimed ? _dayTagClaimedColor : _dayTagDefaultColor;
        if (_backgroundImage is not null)
            _backgroundImage.color = _backgroundDefaultColor;
        StopGlow();

        var row = entry.staticModel;
        // The cash flag is tested before the prize type, so a row typed as a decoration or part
        // still shows as cash when the flag is set. The adapter's claim uses the same flag to
        // choose the payment, which keeps picture and payout in step.
        if (entry.IsPremiumCurrency)
        {
            _ensembleLabelObject?.SetActive(false);
            _bonusTag?.SetActive(false);
            // The row's amount is a number of seconds of job production, not money: 600 at a
            // production of 5 per second shows 3000.
            SetTexts(FramePopups.Localize(_localization, CashKey), Sprites.Get(MoneyIcon), _dailyPrizesAdapter?.GetMoneyPrizeFormatted(row.premiumAmount) ?? "");
        }
        else if (row.prizeType == DECORATION_TYPE && row.prizeId is { } decorationId)
        {
            var decoration = _dailyPrizesAdapter?.GetDecorationStaticModel(decorationId);
            // A set is found only when the decoration's row exists, names a set and the decoration
            // system knows it; otherwise the bonus badge stays hidden and the extra line empty.
            var set = _dailyPrizesAdapter?.GetSetFromDecoration(decorationId);
            _ensembleLabelObject?.SetActive(true);
            // The bonus badge needs both a known set and a set area equal to the area of the
            // player's current career.
            _bonusTag?.SetActive(set is not null && (_dailyPrizesAdapter?.IsCharacterArea(set.AreaId) ?? false));
            // A missing or empty translation falls back to the raw id, so the title is not blank;
            // the set name falls back to the set's own name in the same way.
            var title = _localization?.Get(decorationId, DecorationSheet) is { Length: > 0 } text ? text : decorationId;
            var setName = set is null ? "" : _localization?.Get(set.Id, DecorationSheet) is { Length: > 0 } name ? name : set.Name;
            // The piece's own painted picture, as the room editor shows it.
            var icon = decoration is not null ? RoomEditorIcons.DecorationIcon(decoration) : Sprites.Get(decorationId);
            SetTexts(title, icon, setName);
        }
        else if (row.prizeType == CUSTOM_PART_TYPE && row.prizeId is { } partId)
        {
            var part = _dailyPrizesAdapter?.GetCustomPartStaticModel(partId);
            _ensembleLabelObject?.SetActive(false);
            _bonusTag?.SetActive(false);
            // Parts have no title of their own here: the name line is left blank and the extra
            // line carries the customization tab, looked up by a key built around the part's type.
            var tab = part is null ? "" : FramePopups.Localize(_localization, "UI_CUSTOMIZATION_" + part.type + "_TAB");
            SetTexts("", part is not null ? CustomizationIcons.PartIcon(part) : Sprites.Get(partId), tab);
        }
    }

    /// <summary>Today's prize: the day tag and background take the current colours and the glow pulses.</summary>
    public void SetAsCurrent()
    {
        // Call this once after each SetPrizeModel, which kills the previous pulse; the new tween
        // below replaces the stored reference without stopping an older one.
        IsCurrent = true;
        if (_dayTag is not null)
            _dayTag.color = _dayTagCurrentColor;
        if (_backgroundImage is not null)
            _backgroundImage.color = _backgroundCurrentColor;
        if (_glow is null)
            return;
        _glow.gameObject.SetActive(true);
        // The pulse starts from the scale it finds, so it is set to 1 first.
        _glow.transform.localScale = Vector3.One;
        // Minus one loops without end, and yoyo runs each leg back again: 1 to 1.1 in 0.7 seconds,
        // then back, so a full beat takes 1.4 seconds until StopGlow kills it.
        _glowTween = _glow.transform.DOScale(GlowScale, GlowSeconds).SetLoops(-1, LoopType.Yoyo).SetId(UIAnimations.TweenId);
    }

    /// <summary>
    /// Releases the entry and the endless tween only; the game objects stay, and a later
    /// SetPrizeModel can fill the widget again.
    /// </summary>
    public void Dispose()
    {
        _prizeModel = null;
        StopGlow();
    }

    private void StopGlow()
    {
        _glowTween?.Kill();
        _glowTween = null;
        if (_glow is null)
            return;
        // Killing a tween leaves the scale wherever the pulse had got to, for instance 1.06, so it
        // is put back before the glow is hidden.
        _glow.transform.localScale = Vector3.One;
        _glow.gameObject.SetActive(false);
    }

    private void SetTexts(string title, Sprite? icon, string extra)
    {
        if (_nameLabel is not null)
            _nameLabel.text = title;
        // The sprite is assigned even when null, so the picture of an earlier entry does not
        // linger beside new texts.
        if (_icon is not null)
            _icon.sprite = icon;
        if (_extraLabel is not null)
            _extraLabel.text = extra;
    }
}
