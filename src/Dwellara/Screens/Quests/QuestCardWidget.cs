/*
 * Builds a quest card in code and fills it from two models: the static one gives the texts, the
 * goal and the reward, the dynamic one the progress. Create makes the objects, Initialize binds a
 * quest and its claim action, and RefreshProgress can then be called again whenever the dynamic
 * model has changed. A tap on the claim button only runs the given action; the card turns to its
 * claimed look when ClaimQuestSucces is called. The localization has to be assigned before
 * Initialize, or the card shows the text keys themselves.
 */
using System;
using System.Globalization;
using System.Numerics;
using Dwellara.Data.Quests;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using Dwellara.UI.Widgets;

namespace Dwellara.Screens.Quests;

/// <summary>One card of the quest stack: the quest's title, task, progress and reward, with its claim button.</summary>
public sealed class QuestCardWidget : Behaviour
{
    public const string QuestSheet = "QUEST";
    /// <summary>
    /// The title and the description share one key: the title uses it as it is, the description
    /// with this suffix added.
    /// </summary>
    public const string DescriptionSuffix = "_DESC";
    /// <summary>
    /// The one resource name that selects the gem icon; any other value gets the money icon.
    /// </summary>
    public const string GemsResource = "gems";
    public const string GemIcon = "icon_gem";
    public const string MoneyIcon = "icon_money";
    public const string InProgressIcon = "icon_quest_star_off";
    public const string CompletedIcon = "icon_quest_star_on";
    /// <summary>
    /// Inner widths derive from this: with 780 the title is 520 wide, the description 700 and the
    /// progress bar 660.
    /// </summary>
    public static readonly Vector2 Size = new(780f, 620f);

    public Text? _title;
    public Text? _desciption;
    public Text? _rewardAmount;
    public Image? _icon;
    public Image? _rewardIcon;
    public Image? _background;
    public Text? _progresLabel;
    public ProgressBarWidget? _progressBar;
    public QuestClaimButton? _questClaimButton;
    public Sprite? _offQuest;
    public Sprite? _onQuest;
    public CanvasGroup? _group;
    public ILocalization? _localization;

    private QuestStaticModel? _staticModel;
    /// <summary>
    /// Kept by reference and read again in RefreshProgress, so changes made to this model show up
    /// without another Initialize.
    /// </summary>
    private QuestDynamicModel? _dynamicModel;
    private Action? _onClaimQuest;

    public QuestStaticModel? StaticModel => _staticModel;

    public QuestDynamicModel? DynamicModel => _dynamicModel;

    /// <summary>The claim button takes a tap now.</summary>
    public bool CanClaim => _questClaimButton?.button is { interactable: true };

    /// <summary>
    /// The card starts in the look of an unfinished quest with empty texts. Nothing is bound to the
    /// claim button until Initialize.
    /// </summary>
    public static QuestCardWidget Create(RectTransform container, string name)
    {
        var rect = UiFactory.Anchored(container, name, new Vector2(0.5f, 0.5f), Vector2.Zero, Size);
        var card = rect.gameObject.AddComponent<QuestCardWidget>();
        card._background = UiFactory.Panel(rect, UiTheme.OnAccent);
        card._group = rect.gameObject.AddComponent<CanvasGroup>();
        card._offQuest = Sprites.Get(InProgressIcon);
        card._onQuest = Sprites.Get(CompletedIcon);

        var icon = UiFactory.Anchored(rect, name + ".State", new Vector2(0f, 1f), new Vector2(90f, -90f), new Vector2(110f, 110f));
        card._icon = icon.gameObject.AddComponent<Image>();
        card._icon.raycastTarget = false;
        card._icon.sprite = card._offQuest;
        card._icon.color = UiTheme.Disabled;
        card._title = UiFactory.Label(UiFactory.Anchored(rect, name + ".Title", new Vector2(0.5f, 1f), new Vector2(60f, -90f), new Vector2(Size.X - 260f, 100f)),
            "", UiTheme.HeadingSize, UiTheme.Ink, TextAnchor.MiddleLeft);
        card._desciption = UiFactory.Label(UiFactory.Anchored(rect, name + ".Description", new Vector2(0.5f, 1f), new Vector2(0f, -220f), new Vector2(Size.X - 80f, 110f)),
            "", UiTheme.BodySize, UiTheme.InkSoft);

        // The progress bar with its text under it.
        var barWidth = Size.X - 120f;
        var bar = UiFactory.Anchored(rect, name + ".Progress", new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(barWidth, 44f));
        var barBack = UiFactory.Panel(bar, UiTheme.PaperShade);
        // Anchored to the left edge over the full height of the bar, with a starting width of 50
        // that the progress bar widget takes over.
        var fill = UiFactory.Rect(bar, name + ".ProgressFill", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, new Vector2(50f, 0f));
        // With the pivot on the left edge, a change of width extends the fill to the right only; a
        // centred pivot would spread it both ways.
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
        card._progressBar = widget;
        card._progresLabel = UiFactory.Label(UiFactory.Anchored(rect, name + ".ProgressLabel", new Vector2(0.5f, 0.5f), new Vector2(0f, -100f), new Vector2(barWidth, 60f)),
            "", UiTheme.CaptionSize, UiTheme.InkSoft);

        // The reward on the left of the claim button.
        var reward = UiFactory.Anchored(rect, name + ".RewardIcon", new Vector2(0f, 0f), new Vector2(110f, 110f), new Vector2(90f, 90f));
        card._rewardIcon = reward.gameObject.AddComponent<Image>();
        card._rewardIcon.raycastTarget = false;
        card._rewardIcon.sprite = Sprites.Get(GemIcon);
        card._rewardAmount = UiFactory.Label(UiFactory.Anchored(rect, name + ".Reward", new Vector2(0f, 0f), new Vector2(250f, 110f), new Vector2(170f, 90f)),
            "", UiTheme.HeadingSize, UiTheme.Ink, TextAnchor.MiddleLeft);

        var claim = UiFactory.Anchored(rect, name + ".Claim", new Vector2(1f, 0f), new Vector2(-210f, 110f), new Vector2(340f, UiTheme.ButtonHeight));
        // Has no caption of its own, because the claim and claimed areas below bring their labels.
        var button = UiFactory.Button<DwellaraButtonBase>(claim, "", UiTheme.Accent, UiTheme.OnAccent);
        var claimButton = claim.gameObject.AddComponent<QuestClaimButton>();
        claimButton.button = button;
        var normal = UiFactory.Stretch(claim, name + ".ClaimNormal");
        UiFactory.Label(normal, "Claim", UiTheme.HeadingSize, UiTheme.OnAccent);
        claimButton._normalArea = normal.gameObject;
        var done = UiFactory.Stretch(claim, name + ".ClaimDone");
        UiFactory.Label(done, "Claimed!", UiTheme.HeadingSize, UiTheme.OnAccent);
        claimButton._maxArea = done.gameObject;
        // Both areas cover the whole button, so the claimed one is hidden until the claim has gone
        // through.
        done.gameObject.SetActive(false);
        card._questClaimButton = claimButton;
        return card;
    }

    /// <summary>Shows a quest; a tap on the claim button runs <paramref name="onClaimQuest"/>.</summary>
    public void Initialize(QuestStaticModel staticModel, QuestDynamicModel dynamicModel, Action onClaimQuest)
    {
        // All three arguments are required, and a null one throws before any text or button on the
        // card is touched.
        _staticModel = staticModel ?? throw new ArgumentNullException(nameof(staticModel));
        _dynamicModel = dynamicModel ?? throw new ArgumentNullException(nameof(dynamicModel));
        _onClaimQuest = onClaimQuest ?? throw new ArgumentNullException(nameof(onClaimQuest));
        var key = staticModel.description ?? "";
        if (_title is not null)
            _title.text = Localize(key);
        // The first goal value fills the {0} of the description: with a goal of 1500, "Earn {0}
        // coins" becomes "Earn 1,500 coins". A missing goal counts as 0.
        if (_desciption is not null)
            _desciption.text = Format(Localize(key + DescriptionSuffix), First(staticModel.goal_value));
        // Written without group separators, unlike the goal: 1500 stays "1500".
        if (_rewardAmount is not null)
            _rewardAmount.text = First(staticModel.reward_amount).ToString(CultureInfo.InvariantCulture);
        if (_questClaimButton is { } claim)
        {
            // A card that showed a claimed quest has to leave that mode first, since
            // RefreshProgress skips a button in max mode. The button is then locked, and the
            // RefreshProgress call at the end unlocks it if the quest is completed.
            claim.ShowAsNormal();
            claim.Refresh(false);
            if (claim.button is { } button)
            {
                // The card can be initialized again for another quest. Without this the earlier
                // listener would remain, and as the lambda reads the field at the time of the tap,
                // one tap would run the new action twice.
                button.onClick.RemoveAllListeners();
                button.onClick.AddListener(() => _onClaimQuest?.Invoke());
            }
        }
        if (_rewardIcon is not null)
            _rewardIcon.sprite = Sprites.Get(IsGemsReward(staticModel) ? GemIcon : MoneyIcon);
        RefreshProgress();
    }

    /// <summary>
    /// Looks at the first resource only. A missing or empty list gives an empty text, which is not
    /// the gems name, so it counts as money.
    /// </summary>
    public static bool IsGemsReward(QuestStaticModel quest) => FirstText(quest.reward_resource) == GemsResource;

    /// <summary>Progress text and bar at once; a completed quest shows its star and may be claimed.</summary>
    public void RefreshProgress()
    {
        // Before Initialize there is nothing to show, so the call has no effect.
        if (_dynamicModel is null)
            return;
        if (_progresLabel is not null)
            _progresLabel.text = FirstText(_dynamicModel.visual_progress);
        // Missing progress counts as 0, and the value is held between 0 and 1 for the bar: 1.4
        // fills it completely and -0.2 leaves it empty.
        var progress = _dynamicModel.progress is { Count: > 0 } values ? values[0] : 0f;
        _progressBar?.UpdateProgress(Math.Clamp(progress, 0f, 1f), false, 0f);
        // Completion is read from its own flag and not worked out from the progress, so a full bar
        // alone does not unlock the claim.
        var completed = _dynamicModel.is_completed;
        if (_icon is not null)
        {
            _icon.sprite = completed ? _onQuest : _offQuest;
            _icon.color = completed ? Color.white : UiTheme.Disabled;
        }
        // A claimed button is left as it is, even though its quest is still completed. Otherwise
        // the button is refreshed only when its state differs from the completion flag.
        if (_questClaimButton is { IsMaxMode: false } claim && claim.interactable != completed)
            claim.Refresh(completed);
    }

    /// <summary>The claim went through: the button shows it is done.</summary>
    public void ClaimQuestSucces() => _questClaimButton?.ShowAsMaxReached();

    /// <summary>Presses the claim button as a tap would; false when it takes no tap.</summary>
    public bool TapClaim()
    {
        if (!CanClaim)
            return false;
        // CanClaim has just matched a non-null button, which is what makes the two null-forgiving
        // operators valid here.
        _questClaimButton!.button!.onClick.Invoke();
        return true;
    }

    /// <summary>
    /// Falls back to the key when there is no localization or it has no text for it, so a missing
    /// translation is visible on the card instead of leaving a gap.
    /// </summary>
    private string Localize(string key)
    {
        if (key.Length == 0)
            return "";
        var text = _localization?.Get(key, QuestSheet) ?? "";
        return text.Length > 0 ? text : key;
    }

    private static string Format(string text, int value)
    {
        try
        {
            // The number is turned into text first, so the translation controls only its place and
            // not its format.
            return string.Format(CultureInfo.InvariantCulture, text, value.ToString("N0", CultureInfo.InvariantCulture));
        }
        catch (FormatException)
        {
            // Reached when the text has a stray brace or asks for an argument such as {1} that is
            // not supplied; the raw text is shown instead of failing the whole card.
            return text;
        }
    }

    private static int First(System.Collections.Generic.IReadOnlyList<int>? values) => values is { Count: > 0 } ? values[0] : 0;

    /// <summary>
    /// Covers a null list, an empty one and a null first entry; all three give an empty text.
    /// </summary>
    private static string FirstText(System.Collections.Generic.IReadOnlyList<string>? values) => values is { Count: > 0 } ? values[0] ?? "" : "";
}
