/*
 * Steps the player through a queue of gifts, one animated page each, and runs a close action at
 * the end. The caller fills the queue with SetGiftList before showing the popup, since PreShow
 * takes the first gift at once. ShowGift fills the matching info panel and plays the fade-in; the
 * continue button or back plays HideGift, which goes on to the next gift or closes. Both
 * animations share one sequence field, and each kills the other's before it starts. The button is
 * disabled while they play, which keeps a second tap from skipping a gift.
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
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Game.Careers;
using Dwellara.Game.GameData;
using Dwellara.Game.Status;
using Dwellara.Home.Decorations;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using Dwellara.UI;

namespace Dwellara.Screens.Gifts;

/// <summary>One of the gift popup's two info panels.</summary>
public interface IReceiveGiftContent
{
    /// <summary>
    /// Called before SetGift: enabling turns on the whole panel, and SetGift then hides what the
    /// gift does not have.
    /// </summary>
    void EnableCustomContent(bool enable);

    void SetGift(string giftId);
}

/// <summary>
/// Shows received gifts one after another, each turning in its render with its name (and a decoration's set and
/// status). Continue (or back) moves to the next gift and closes after the last; the close action runs once the popup
/// has hidden. It grants nothing: the callers have given the items already.
/// </summary>
public sealed class ReceiveGiftPopup : DwellaraPopup, IReceiveGiftScreen
{
    public const string ObjectName = UiNames.ReceiveGiftPopup;
    public const string GiftSound = "ui_gift";
    public const float FadeTime = 0.25f;
    public static readonly Vector2 PopupSize = new(900f, 1300f);

    public GiftRenderController? _renderController;
    public ReceiveGiftDecorationContent? _decorationContent;
    public ReceiveGiftCustomPartContent? _customPartContent;
    public GameObject? _render;
    public CanvasGroup? _renderCanvasGroup;
    public CanvasGroup? _topContent;
    public CanvasGroup? _bottomContent;
    public DwellaraButtonBase? _continueButton;
    public StarsParticleUIEffect? _particles;

    private readonly List<GiftData> _giftList = new();
    private Sequence? _giftSequence;
    private ISoundService? _soundService;

    /// <summary>
    /// Runs once: PostHide clears it, so it must be set again for each showing.
    /// </summary>
    public Action? OnPopupClose { get; set; }

    public GiftData? CurrentGift { get; private set; }

    /// <summary>
    /// Gifts still waiting, without the one on screen: with three given, it is 2 while the first
    /// shows.
    /// </summary>
    public int GiftsLeft => _giftList.Count;

    [Inject]
    public void InjectGifts(ISoundService? soundService = null, ILocalization? localization = null, ICultureProvider? cultures = null,
        DwellaraGameStaticModel? gameData = null, DecorationSystem? decorations = null, StatusSystem? status = null, CareerSystem? careers = null,
        CareerUIAdapter? careerAdapter = null)
    {
        _soundService = soundService;
        // The panels are plain components that get their services from here, so this has to run
        // before a gift is shown or they display bare ids.
        _decorationContent?.Inject(localization, cultures ?? CultureProvider.EnUs, gameData, decorations, status, careers, careerAdapter);
        _customPartContent?.Inject(localization, gameData);
    }

    public void SetGiftList(IReadOnlyList<GiftData> gifts)
    {
        ArgumentNullException.ThrowIfNull(gifts);
        // Replaces whatever was still waiting. The entries are copied into the popup's own list,
        // so taking gifts off it leaves the caller's list alone.
        _giftList.Clear();
        _giftList.AddRange(gifts);
    }

    protected override void InitializeInternal()
    {
        base.InitializeInternal();
        // Set after the base call, so the base cannot overwrite it.
        CanBeClosedManually = false;
    }

    protected override void SubscribeToEventsInternal() => _continueButton?.onClick.AddListener(OnContinueButtonClick);

    protected override void UnSubscribeToEventsInternal() => _continueButton?.onClick.RemoveListener(OnContinueButtonClick);

    /// <summary>
    /// Back takes the same path as the button, including its check for a disabled button.
    /// </summary>
    protected override void OnAndroidBackButtonClickedInternal() => OnContinueButtonClick();

    protected override void PreShow()
    {
        base.PreShow();
        ShowNextGift();
    }

    protected override void TickInternal(float deltaTime)
    {
        base.TickInternal(deltaTime);
        // The sparkles advance only through this call from the popup's tick.
        _particles?.Tick(deltaTime);
    }

    protected override void PostHide()
    {
        base.PostHide();
        // The action is taken out and cleared before it runs, so one that sets a new close action
        // for another showing does not have it wiped afterwards.
        var close = OnPopupClose;
        OnPopupClose = null;
        close?.Invoke();
    }

    public void ShowNextGift()
    {
        // With nothing queued the popup keeps what it last showed.
        if (_giftList.Count == 0)
            return;
        var gift = _giftList[0];
        _giftList.RemoveAt(0);
        ShowGift(gift);
    }

    public void ShowGift(GiftData gift)
    {
        ArgumentNullException.ThrowIfNull(gift);
        CurrentGift = gift;
        // Everything is made invisible at once, before the panels are filled, so the new texts are
        // not seen until they fade in.
        _render?.SetActive(false);
        SetAlpha(_renderCanvasGroup, 0f);
        SetAlpha(_topContent, 0f);
        SetAlpha(_bottomContent, 0f);
        if (gift.giftType == GiftData.eGiftType.DECORATION)
        {
            // Enable first, then fill: enabling switches the set and status groups on, and SetGift
            // turns off those that do not apply. The other way round, empty groups would reappear.
            _decorationContent?.EnableCustomContent(true);
            _decorationContent?.SetGift(gift.giftId);
            _customPartContent?.EnableCustomContent(false);
        }
        else if (gift.giftType == GiftData.eGiftType.CUSTOM_PART)
        {
            _customPartContent?.EnableCustomContent(true);
            _customPartContent?.SetGift(gift.giftId);
            _decorationContent?.EnableCustomContent(false);
        }
        // Killing the previous sequence keeps its pending callbacks from touching the new gift.
        _giftSequence?.Kill();
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        sequence.AppendCallback(() =>
        {
            // The gift is drawn on the stage before its picture is switched on, so the previous
            // gift does not flash up.
            _renderController?.ShowGift(gift.giftType, gift.giftId);
            _render?.SetActive(true);
            SetAlpha(_renderCanvasGroup, 1f);
            _particles?.Play();
            _soundService?.PlaySound(GiftSound);
            // Disabled until both fades are done. They are appended, so they run in turn: 0.25 +
            // 0.25 = 0.5 seconds.
            SetContinue(false);
        });
        if (_topContent is not null)
            sequence.Append(_topContent.DOFade(1f, FadeTime));
        if (_bottomContent is not null)
            sequence.Append(_bottomContent.DOFade(1f, FadeTime));
        sequence.AppendCallback(() => SetContinue(true));
        _giftSequence = sequence;
    }

    public void OnContinueButtonClick()
    {
        // Only an existing, disabled button blocks the step; without a button, back still works.
        if (_continueButton is { interactable: false })
            return;
        // The next step is chosen at the tap. An empty queue means the gift on screen was the
        // last, so the popup closes.
        HideGift(_giftList.Count == 0 ? OnCloseButtonClicked : ShowNextGift);
    }

    public void HideGift(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        _giftSequence?.Kill();
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        sequence.AppendCallback(() => SetContinue(false));
        if (_renderCanvasGroup is not null)
            sequence.Append(_renderCanvasGroup.DOFade(0f, FadeTime));
        // Join runs this fade alongside the render's, so the whole page goes in 0.25 seconds,
        // where showing it takes twice that.
        if (_topContent is not null)
            sequence.Join(_topContent.DOFade(0f, FadeTime));
        if (_bottomContent is not null)
            sequence.Join(_bottomContent.DOFade(0f, FadeTime));
        sequence.AppendCallback(() =>
        {
            // The stage is cleared before the next step runs, because that step may already start
            // showing another gift.
            _renderController?.Hide();
            _particles?.Dispose();
            onComplete();
        });
        _giftSequence = sequence;
    }

    private void SetContinue(bool interactable)
    {
        if (_continueButton is not null)
            _continueButton.interactable = interactable;
    }

    private static void SetAlpha(CanvasGroup? group, float alpha)
    {
        if (group is not null)
            group.alpha = alpha;
    }
}

/// <summary>A decoration's name, its set with the owned count, the career's bonus tag and its status points.</summary>
public sealed class ReceiveGiftDecorationContent : Behaviour, IReceiveGiftContent
{
    public Text? _nameLabel;
    public GameObject? _setData;
    public Text? _setNameLabel;
    public Text? _setDescriptionLabel;
    public Text? _setProgressLabel;
    public RectTransform? _setProgressFill;
    public Image? _setProgressFillImage;
    public GameObject? _bonusTag;
    public GameObject? _statusData;
    public Text? _statusAmountLabel;

    private ILocalization? _localization;
    private ICultureProvider _cultures = CultureProvider.EnUs;
    private DwellaraGameStaticModel? _gameData;
    private DecorationSystem? _decorations;
    private StatusSystem? _status;
    private CareerSystem? _careers;
    private CareerUIAdapter? _careerAdapter;

    public void Inject(ILocalization? localization, ICultureProvider cultures, DwellaraGameStaticModel? gameData, DecorationSystem? decorations,
        StatusSystem? status, CareerSystem? careers, CareerUIAdapter? careerAdapter)
    {
        (_localization, _cultures, _gameData, _decorations, _status, _careers, _careerAdapter) =
            (localization, cultures, gameData, decorations, status, careers, careerAdapter);
    }

    public void EnableCustomContent(bool enable)
    {
        // Both groups lie inside this panel but are switched separately, since SetGift may have
        // turned them off for an earlier gift.
        _setData?.SetActive(enable);
        _statusData?.SetActive(enable);
        gameObject.SetActive(enable);
    }

    public void SetGift(string giftId)
    {
        if (_nameLabel is not null)
            _nameLabel.text = Text(giftId, DecorationStaticModel.TextSheet);
        var row = _gameData?.decorations.TryGetValue(giftId, out var found) == true ? found : null;
        // The set block needs the decoration's row, the decoration system and a set found for it;
        // if one is missing the block is hidden.
        if (row is not null && _decorations is not null && _decorations.TryGetSet(row.set, out var set))
        {
            _setData?.SetActive(true);
            // The set's name goes in through the translated text's placeholder. Without a
            // translation the pattern is the key itself, which has none, so only the key shows.
            if (_setNameLabel is not null)
                _setNameLabel.text = string.Format(CultureInfo.InvariantCulture, Text("UI_DECORATION_BELONG", "UI"), Text(set.Id, DecorationStaticModel.TextSheet));
            if (_setDescriptionLabel is not null)
            {
                // A set without a written description shows none rather than its key.
                var description = _localization?.Get(Dwellara.Game.GameData.GameTextKeys.DecorationSetDescription(set.Id), DecorationStaticModel.TextSheet) ?? "";
                // Read directly rather than through Text, which would fall back to the key.
                _setDescriptionLabel.text = description.Length > 0 ? "\"" + description + "\"" : "";
            }
            if (_setProgressLabel is not null)
                _setProgressLabel.text = set.ProgressInText;
            // The fill's right anchor is the owned share of the bar. The clamp keeps a progress
            // above 1 from running past its end.
            if (_setProgressFill is not null)
                _setProgressFill.anchorMax = new Vector2(Math.Clamp(set.Progress, 0f, 1f), 1f);
            // Shown only when a career is running and its area is the set's area.
            _bonusTag?.SetActive(_careers is { IsInitialized: true } c && c.AreaId == set.AreaId);
        }
        else
        {
            _setData?.SetActive(false);
        }
        // An unknown decoration or a missing status system counts as 0 points, which hides the
        // status badge.
        var points = row is not null && _status is not null ? _status.GetDecorationStatus(row) : 0d;
        _statusData?.SetActive(points > 0d);
        if (points > 0d && _statusAmountLabel is not null)
            _statusAmountLabel.text = "+" + points.ToString("N2", _cultures.CurrentCulture);
        // Without a running career or an area colour the bar keeps the colour it had.
        if (_setProgressFillImage is not null && _careers is { IsInitialized: true } && _careerAdapter?.GetCurrentAreaColor() is { } colour)
            _setProgressFillImage.color = colour;
    }

    private string Text(string key, string sheet)
    {
        var text = _localization?.Get(key, sheet) ?? "";
        // A missing or empty translation shows the key, so the label is not blank.
        return text.Length > 0 ? text : key;
    }
}

/// <summary>A custom part's name.</summary>
public sealed class ReceiveGiftCustomPartContent : Behaviour, IReceiveGiftContent
{
    public Text? _nameLabel;
    public Text? _descriptionLabel;

    private ILocalization? _localization;
    private DwellaraGameStaticModel? _gameData;

    public void Inject(ILocalization? localization, DwellaraGameStaticModel? gameData) => (_localization, _gameData) = (localization, gameData);

    public void EnableCustomContent(bool enable) => gameObject.SetActive(enable);

    public void SetGift(string giftId)
    {
        var part = _gameData?.customParts.TryGetValue(giftId, out var row) == true ? row : null;
        // An unknown part shows its id instead of a name.
        if (_nameLabel is not null)
            _nameLabel.text = part?.PartName(_localization) ?? giftId;
        if (_descriptionLabel is not null)
            _descriptionLabel.text = "";
    }
}
