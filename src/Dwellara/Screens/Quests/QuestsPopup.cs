/*
 * Shows the player's current quest on a small stack of cards and lets a finished one be claimed.
 * The order of the container's children is the stack order: the last child is in front, and
 * PreShow picks it before LoadCurrentQuest fills it. The card's claim callback is
 * OnClaimQuestClick, which asks the quest system, then pays the reward and calls ShowNextQuest.
 * The reward must be paid first, because ShowNextQuest replaces both the front card and the loaded
 * quest model that the payment reads.
 */
using System;
using System.Numerics;
using Dwellara.Data.Quests;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Game.Quests;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using GameDebug = Dwellara.Kernel.Utils.Debug;

namespace Dwellara.Screens.Quests;

/// <summary>
/// The current quest as the front card of a stack of three: its progress every frame, and once complete a claim through the
/// game server. After a claim the reward flies to its counter and the next quest slides to the front; the claimed card
/// goes to the back of the stack for a later quest.
/// </summary>
public sealed class QuestsPopup : DwellaraPopup
{
    public const string ObjectName = UiNames.QuestsPopup;
    public const string ClaimResultLine = "#Quest# Claim result = ";
    public const float ServerAnswerMinSeconds = 0.1f;
    public const float GemsDelay = 0.25f;
    public const float FadeSeconds = 0.15f;
    public const float MoveSeconds = 0.25f;
    public const int CardCount = 3;
    public static readonly Vector2 BodySize = new(900f, 1200f);

    /// <summary>Card tints by place in the stack: back, middle, front.</summary>
    public static readonly Color[] CardColors =
    {
        new(0.78f, 0.9f, 0.89f),
        new(1f, 0.91f, 0.72f),
        new(1f, 1f, 1f),
    };

    // Where each place of the stack stands in the container, back to front.
    private static readonly Vector2[] PlacePositions = { new(0f, 110f), new(0f, 55f), Vector2.Zero };
    /// <summary>
    /// Indexed by place like PlacePositions and CardColors, so the three arrays need equal lengths.
    /// ShowNextQuest tweens to 1, 0.95 and 0.9 as literals, so a change here has to be made there
    /// too.
    /// </summary>
    private static readonly float[] PlaceScales = { 0.9f, 0.95f, 1f };

    public RectTransform? _holder;
    public RectTransform? _questCardsContainer;
    public CanvasGroup? _containerGroup;
    public Text? _noMoreQuestLabel;
    public DwellaraButtonBase? _closeButton;
    /// <summary>
    /// Points to the same array as CardColors at first. Create tints from CardColors and
    /// ShowNextQuest from this field, so a different array set here takes effect with the first
    /// card change.
    /// </summary>
    public Color[] _cardsColors = CardColors;
    /// <summary>
    /// Gates the progress refresh in TickInternal; set by a successful load and cleared when
    /// ShowNextQuest finds no further quest.
    /// </summary>
    public bool questAvailable;
    public Sequence? sequence;

    private QuestCardWidget? _questCardWidget;
    private QuestStaticModel? _staticModel;
    private DwellaraQuestsSystem? _questsSystem;
    private DwellaraUISystem? _uiSystem;
    private ILocalization? _localization;
    private bool _claiming;

    [Inject]
    public void InjectQuests(DwellaraQuestsSystem? questsSystem = null, DwellaraUISystem? uiSystem = null, ILocalization? localization = null)
    {
        _questsSystem = questsSystem;
        _uiSystem = uiSystem;
        _localization = localization;
        // Create has already built the cards, so the localization is handed on to them here;
        // inactive ones are included because the container is switched off when there is no quest.
        if (_questCardsContainer is not null)
            foreach (var card in _questCardsContainer.GetComponentsInChildren<QuestCardWidget>(includeInactive: true))
                card._localization = localization;
    }

    /// <summary>The card in front now; none before the first showing.</summary>
    public QuestCardWidget? FrontCard => _questCardWidget;

    public bool IsClaiming => _claiming;

    public static QuestsPopup Create(Transform uiRoot)
    {
        var popup = FramePopups.Create<QuestsPopup>(uiRoot, ObjectName, BodySize);
        var body = FramePopups.Body(popup);
        popup._holder = ScreenFit.Hold(popup.transform, body, ObjectName + ".Place", Vector2.Zero, BodySize);
        UiFactory.Label(UiFactory.Anchored(body, UiNames.QuestsPopupTitle, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(BodySize.X - 60f, 100f)),
            "Quests", UiTheme.TitleSize, UiTheme.Ink);
        var container = UiFactory.Anchored(body, UiNames.QuestsPopupCards, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), QuestCardWidget.Size);
        popup._questCardsContainer = container;
        popup._containerGroup = container.gameObject.AddComponent<CanvasGroup>();
        // Cards are created back to front, so a card's child index equals its place and the last
        // one created, place 2, is the front card.
        for (var i = 0; i < CardCount; i++)
        {
            var card = QuestCardWidget.Create(container, UiNames.QuestsPopupCard + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Place(card, i);
        }
        popup._noMoreQuestLabel = UiFactory.Label(UiFactory.Anchored(body, UiNames.QuestsPopupNoMore, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(BodySize.X - 100f, 300f)), "Every quest is done for now. New ones come with your next career!", UiTheme.HeadingSize, UiTheme.InkSoft);
        popup._noMoreQuestLabel.gameObject.SetActive(false);
        var close = UiFactory.Anchored(body, UiNames.QuestsPopupClose, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(380f, UiTheme.ButtonHeight));
        popup._closeButton = UiFactory.Button<DwellaraButtonBase>(close, "Close", UiTheme.InkSoft, UiTheme.OnAccent, UiTheme.HeadingSize);
        return popup;
    }

    // A card at its place in the stack (0 back .. 2 front), tinted and scaled for it.
    private static void Place(QuestCardWidget card, int place)
    {
        var rect = (RectTransform)card.transform;
        rect.anchoredPosition = PlacePositions[place];
        rect.localScale = new Vector3(PlaceScales[place]);
        if (card._background is not null)
            card._background.color = CardColors[place];
    }

    /// <summary>The card at <paramref name="finalIndex"/> from the front (0 is the last child); none when the stack is shorter.</summary>
    public QuestCardWidget? GetWidgetStackFromFinal(int finalIndex)
    {
        // Counts back from the last child: with three cards, 0 gives child 2, 1 gives child 1, and
        // 3 gives none. A negative index or a missing container also gives none.
        if (_questCardsContainer is not { } container || finalIndex < 0 || container.childCount <= finalIndex)
            return null;
        return container.GetChild(container.childCount - 1 - finalIndex).GetComponent<QuestCardWidget>();
    }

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
        if (_holder is not null)
            ScreenFit.Fit((RectTransform)transform, _holder, BodySize, Vector2.Zero);
        // Looked up anew at each showing, since claims reorder the children. It has to come before
        // the load, which fills whatever card this field holds and fails without one.
        _questCardWidget = GetWidgetStackFromFinal(0);
        LoadCurrentQuest();
    }

    protected override void PostHide() => sequence?.Complete();

    protected override void TickInternal(float deltaTime)
    {
        if (questAvailable)
            _questCardWidget?.RefreshProgress();
    }

    /// <summary>Fills the front card with the current quest; false (the no-more-quests label) when there is none.</summary>
    public bool LoadCurrentQuest()
    {
        QuestDynamicModel? dynamicModel = null;
        QuestStaticModel? staticModel = null;
        // Without a quest system both models stay null, which leads to the no-more-quests branch.
        // The static model is stored for AddQuestReward, which reads the reward from it after the
        // claim.
        _questsSystem?.GetCurrentQuestData(out dynamicModel, out staticModel);
        _staticModel = staticModel;
        if (dynamicModel is not null && staticModel is not null && _questCardWidget is not null)
        {
            _questCardWidget.Initialize(staticModel, dynamicModel, OnClaimQuestClick);
            questAvailable = true;
            _questCardsContainer?.gameObject.SetActive(true);
            _noMoreQuestLabel?.gameObject.SetActive(false);
            return true;
        }
        _questCardsContainer?.gameObject.SetActive(false);
        _noMoreQuestLabel?.gameObject.SetActive(true);
        return false;
    }

    /// <summary>Claims the current quest through the server behind the waiting popup.</summary>
    public void OnClaimQuestClick()
    {
        if (_claiming || _questsSystem is not { } quests || _uiSystem is not { } ui || quests.GetCurrentQuestDynamicModel() is not { is_completed: true })
            return;
        _claiming = true;
        ui.ShowServerResponsePopup(null);
        quests.ClaimCurrentQuest(result =>
        {
            GameDebug.Log(ClaimResultLine + (result ? "True" : "False"));
            ui.HideServerResponsePopup(ServerAnswerMinSeconds, () =>
            {
                // Reset before the result is looked at, so a refused claim can be tried again from
                // the same card.
                _claiming = false;
                if (!result)
                {
                    ui.ShowErrorPopup(null);
                    return;
                }
                AddQuestReward();
                // This call needs the claimed card too, so it also runs before ShowNextQuest moves
                // _questCardWidget on.
                _questCardWidget?.ClaimQuestSucces();
                ShowNextQuest();
            });
        });
    }

    /// <summary>
    /// Gems are already in the balance from the server's answer: their trail only counts them in. Money is credited by its
    /// trail when it lands.
    /// </summary>
    public void AddQuestReward()
    {
        if (_staticModel is not { } quest || _uiSystem?.Effects is not { } effects)
            return;
        // Pays the first entry of the reward list; a null or empty list gives 0, and the effects
        // still play.
        var amount = quest.reward_amount is { Count: > 0 } amounts ? amounts[0] : 0;
        var from = FrontCardPosition();
        if (QuestCardWidget.IsGemsReward(quest))
        {
            effects.ShowGemsExplosion();
            effects.AddGemsAnimated(amount, from, GemsDelay);
        }
        else
        {
            effects.ShowMoneyExplosion(0f);
            effects.AddMoneyAnimated(amount, from, 0f);
        }
    }

    /// <summary>
    /// Adds up the anchored offsets of card, container and holder as a start point for the reward
    /// trail. A missing one adds nothing; with card and holder at zero, the container's offset
    /// gives (0, -20).
    /// </summary>
    private Vector2 FrontCardPosition()
    {
        var position = Vector2.Zero;
        if (_questCardWidget is not null)
            position += ((RectTransform)_questCardWidget.transform).anchoredPosition;
        if (_questCardsContainer is not null)
            position += _questCardsContainer.anchoredPosition;
        if (_holder is not null)
            position += _holder.anchoredPosition;
        return position;
    }

    /// <summary>The next quest slides to the front and the claimed card to the back; without one the stack fades out.</summary>
    public void ShowNextQuest()
    {
        // A change still running is finished first, so that the positions read below are resting
        // places and not points along a tween.
        sequence?.Complete();
        var oldFront = _questCardWidget;
        var seq = Tweens.Sequence().SetId(UIAnimations.TweenId);
        sequence = seq;
        // The second card becomes the front one before the load, so LoadCurrentQuest writes the
        // next quest onto it while the claimed card keeps its own content for the fade.
        _questCardWidget = GetWidgetStackFromFinal(1);
        if (LoadCurrentQuest() && oldFront is not null && _questCardWidget is { } newFront && _questCardsContainer is { } container)
        {
            var back = container.GetChild(0).GetComponent<QuestCardWidget>()!;
            var oldRect = (RectTransform)oldFront.transform;
            var newRect = (RectTransform)newFront.transform;
            var backRect = (RectTransform)back.transform;
            // Targets are taken before the tweens start. With cards at Y 0, 55 and 110 from front
            // to back, the second goes to 0, the back one to 55 and the claimed one to 110.
            var frontPosition = oldRect.anchoredPosition;
            var newPosition = newRect.anchoredPosition;
            var backPosition = backRect.anchoredPosition;
            var oldGroup = oldFront._group!;
            seq.Append(oldGroup.DOFade(0f, FadeSeconds));
            // Runs while the claimed card is invisible: it shrinks and becomes the first child, so
            // it is drawn behind the others and grows back there. The child order back, middle,
            // front turns into front, back, middle.
            seq.AppendCallback(() =>
            {
                oldRect.localScale = new Vector3(0.5f);
                oldRect.SetAsFirstSibling();
            });
            seq.Append(newRect.DOScale(1f, MoveSeconds));
            seq.Join(newRect.DOAnchorPos(frontPosition, MoveSeconds));
            seq.Join(newFront._background!.DOColor(_cardsColors[2], MoveSeconds));
            // In a stack of two the back card is also the new front; it already has its tweens to
            // the front, so the move to the middle is left out.
            if (!ReferenceEquals(back, oldFront) && !ReferenceEquals(back, newFront))
            {
                seq.Join(backRect.DOScale(0.95f, MoveSeconds));
                seq.Join(back._background!.DOColor(_cardsColors[1], MoveSeconds));
                seq.Join(backRect.DOAnchorPos(newPosition, MoveSeconds));
            }
            seq.Join(oldRect.DOScale(0.9f, MoveSeconds));
            seq.Join(oldGroup.DOFade(1f, MoveSeconds));
            seq.Join(oldFront._background!.DOColor(_cardsColors[0], MoveSeconds));
            seq.Join(oldRect.DOAnchorPos(backPosition, MoveSeconds));
            return;
        }
        // No quest left: the stack fades out and the no-more-quests label stays.
        if (_questCardsContainer is { } stack && _containerGroup is { } group)
        {
            // LoadCurrentQuest has just switched the container off, so it is switched on again for
            // the length of the fade.
            stack.gameObject.SetActive(true);
            seq.Append(group.DOFade(0f, FadeSeconds));
            seq.AppendCallback(() =>
            {
                // The group is made opaque again and the container hidden instead, so a later load
                // only has to switch the container on.
                group.alpha = 1f;
                stack.gameObject.SetActive(false);
            });
        }
        questAvailable = false;
    }
}
