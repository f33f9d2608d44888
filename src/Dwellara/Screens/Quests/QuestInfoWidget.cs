/*
 * Plays a short banner that announces a finished or a new quest. Create builds it hidden, and both
 * alert methods pass their sprite and text key to Show, which ends a running banner and starts a
 * new tween sequence from outside the right edge to the rest position and back. The sequence's
 * last callback hides the object again. The position at the first showing is kept as the rest
 * position, so the widget has to be placed before then.
 */
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Quests;

/// <summary>The main screen's quest banner: it slides in from the right edge, stays two seconds and slides out.</summary>
public sealed class QuestInfoWidget : Behaviour
{
    public const string CompletedKey = "UI_QUEST_DIALOG_COMPLETED";
    public const string NewQuestKey = "UI_QUEST_DIALOG_NEW";
    public const string CompletedIcon = "icon_quest_star_on";
    public const string NewQuestIcon = "icon_quest_new";
    public const float SlideSeconds = 0.5f;
    public const float StaySeconds = 2f;
    public static readonly Vector2 Size = new(620f, 130f);

    public Image? _alertIcon;
    public Text? _infoLabel;
    public Sprite? _newQuestSprite;
    public Sprite? _questCompletedSprite;
    public ILocalization? _localization;

    private Sequence? _sequence;
    private Vector2 _restPosition;
    private bool _hasRest;

    /// <summary>How many times the completed alert has slid in.</summary>
    public int CompletedAlerts { get; private set; }

    /// <summary>
    /// Stays true through the two-second stay as well, since the wait is part of the same sequence:
    /// 0.5 + 2 + 0.5 = 3 seconds in total.
    /// </summary>
    public bool IsSliding => _sequence is { IsActive: true, IsComplete: false };

    public static QuestInfoWidget Create(RectTransform parent, Vector2 position)
    {
        var rect = UiFactory.Anchored(parent, UiNames.MainMenuQuestAlert, new Vector2(1f, 1f), position, Size);
        UiFactory.Panel(rect, UiTheme.Ink);
        var widget = rect.gameObject.AddComponent<QuestInfoWidget>();
        var icon = UiFactory.Anchored(rect, UiNames.MainMenuQuestAlert + ".Icon", new Vector2(0f, 0.5f), new Vector2(75f, 0f), new Vector2(90f, 90f));
        widget._alertIcon = icon.gameObject.AddComponent<Image>();
        widget._alertIcon.raycastTarget = false;
        widget._infoLabel = UiFactory.Label(UiFactory.Anchored(rect, UiNames.MainMenuQuestAlert + ".Label", new Vector2(0.5f, 0.5f), new Vector2(55f, 0f),
            new Vector2(Size.X - 170f, Size.Y)), "", UiTheme.HeadingSize, UiTheme.OnAccent, TextAnchor.MiddleLeft);
        widget._questCompletedSprite = Sprites.Get(CompletedIcon);
        widget._newQuestSprite = Sprites.Get(NewQuestIcon);
        rect.gameObject.SetActive(false);
        return widget;
    }

    public void Initialize()
    {
        _sequence?.Kill(complete: true);
        gameObject.SetActive(false);
    }

    public void ShowQuestCompletedAlert()
    {
        CompletedAlerts++;
        Show(_questCompletedSprite, CompletedKey);
    }

    public void ShowNewMissionAlert() => Show(_newQuestSprite, NewQuestKey);

    private void Show(Sprite? sprite, string key)
    {
        if (_alertIcon is not null)
            _alertIcon.sprite = sprite;
        if (_infoLabel is not null)
            _infoLabel.text = FramePopups.Localize(_localization, key);
        // The old sequence is ended before the object is switched on, because its last callback
        // switches the object off and would otherwise hide the new alert part-way.
        _sequence?.Kill(complete: true);
        gameObject.SetActive(true);
        var rect = (RectTransform)transform;
        // Read once, on the first showing: a later alert may start while the banner is mid-slide,
        // when its anchored position is not where it rests.
        if (!_hasRest)
        {
            _restPosition = rect.anchoredPosition;
            _hasRest = true;
        }
        var rest = _restPosition;
        // One and a half widths to the right of rest: with a width of 620 and a rest X of -330,
        // that is -330 + 310 + 620 = 600.
        var outside = rest.X + rect.sizeDelta.X / 2f + rect.sizeDelta.X;
        rect.anchoredPosition = new Vector2(outside, rest.Y);
        _sequence = Tweens.Sequence().SetId(UIAnimations.TweenId)
            .Append(rect.DOAnchorPosX(rest.X, SlideSeconds).SetEase(Ease.OutBack))
            .AppendInterval(StaySeconds)
            .Append(rect.DOAnchorPosX(outside, SlideSeconds).SetEase(Ease.InBack))
            .AppendCallback(() =>
            {
                gameObject.SetActive(false);
                rect.anchoredPosition = rest;
            });
    }
}
