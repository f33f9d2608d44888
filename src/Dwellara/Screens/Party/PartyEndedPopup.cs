/*
 * Shows the outcome of a party: the walk plays first, the labels fade in when the figure arrives,
 * and the continue button follows when the walk ends. PreShow fills the labels and makes both
 * canvas groups invisible, then PostShow picks the walk from the style match and hands over
 * OnCharacterArrived and OnAnimationEnded as callbacks. Without an adapter or a catwalk those
 * callbacks are called directly, so the player still gets a way on. PreHide marks the party as
 * attended before it saves, and PostHide stops the walk and brings the main menu back. Create
 * builds the objects, while the catwalk controller is assigned from outside afterwards.
 */
using System;
using System.Globalization;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Game.Hub;
using Dwellara.Game.Parties;
using Dwellara.Game.Tutorials;
using Dwellara.Screens.Customization;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Party;

/// <summary>
/// The party's result over the catwalk: the figure walks in the outfit, the party's data fades in when it arrives,
/// and the way on once the walk ends. Hiding it credits the popularity and saves.
/// </summary>
public sealed class PartyEndedPopup : DwellaraPopup
{
    public const string ObjectName = UiNames.PartyEndedPopup;
    public const float GroupFadeTime = 0.5f;
    /// <summary>
    /// Used twice with BodyPosition: Create lays the holder out with the pair and PreShow fits it
    /// with the same pair, so a change here reaches both.
    /// </summary>
    public static readonly Vector2 BodySize = new(960f, 560f);
    /// <summary>Low on the screen, below the catwalk.</summary>
    public static readonly Vector2 BodyPosition = new(0f, -2000f);

    /// <summary>
    /// Set by Create. PreShow skips the fitting when it is missing.
    /// </summary>
    public RectTransform? _holder;

    public PartyUIAdapter? _partyAdapter;
    public Text? _titleLabel;
    public Text? _styleLabel;
    public Text? _styleMatchLabel;
    public Text? _popularityLabel;
    /// <summary>
    /// Assigned by PartyScreens.Build after Create. Null when there is no world root, and PostShow
    /// then goes straight to the result.
    /// </summary>
    public PartyAnimationController? _partyAnimationController;
    public CanvasGroup? _partyDataGroup;
    public CanvasGroup? _continueGroup;
    public DwellaraButtonBase? _continueButton;

    private TutorialSystem? _tutorialSystem;
    private GameplaySystem? _gameplaySystem;
    /// <summary>
    /// The running walk, kept so that PostHide can kill it if the popup closes first.
    /// </summary>
    private Sequence? _catwalk;
    private DwellaraUISystem? _uiSystem;

    /// <summary>
    /// Plain assignment: a later injection replaces the earlier services, also with null for one
    /// that is absent. Each use below tolerates null.
    /// </summary>
    [Inject]
    public void InjectParty(PartyUIAdapter? partyAdapter = null, TutorialSystem? tutorialSystem = null, GameplaySystem? gameplaySystem = null,
        DwellaraUISystem? uiSystem = null)
    {
        _uiSystem = uiSystem;
        _partyAdapter = partyAdapter;
        _tutorialSystem = tutorialSystem;
        _gameplaySystem = gameplaySystem;
    }

    /// <summary>Which catwalk played last: true for the perfect one.</summary>
    public bool? PlayedPerfect { get; private set; }

    /// <summary>
    /// Set as soon as the walk ends, before the continue button has faded in, and also when no walk
    /// was played. It doesn't mean the button can be pressed yet.
    /// </summary>
    public bool CatwalkEnded { get; private set; }

    /// <summary>The perfect catwalk from a match of 0.6 on.</summary>
    public static bool IsPerfect(float match) => match >= PartyUIAdapter.PERFECT_ANIMATION_MATCH;

    protected override void SubscribeToEventsInternal()
    {
        base.SubscribeToEventsInternal();
        _continueButton?.onClick.AddListener(OnCloseButtonClicked);
    }

    /// <summary>
    /// Mirrors the subscription. A delegate made from the same method on the same object compares
    /// equal, so this removes the listener added there.
    /// </summary>
    protected override void UnSubscribeToEventsInternal()
    {
        base.UnSubscribeToEventsInternal();
        _continueButton?.onClick.RemoveListener(OnCloseButtonClicked);
    }

    // The way on is the continue button only.
    protected override void OnAndroidBackButtonClickedInternal() { }

    protected override void PreShow()
    {
        if (_holder is not null)
            Dwellara.Screens.ScreenFit.Fit((RectTransform)transform, _holder, BodySize, BodyPosition);
        // The catwalk is the scene: the main screen steps aside while it plays.
        _uiSystem?.HideMainMenuInstantly(null);
        // The same popup object can be shown again, so the results of the last walk are cleared
        // before PostShow sets new ones.
        CatwalkEnded = false;
        PlayedPerfect = null;
        // The labels are filled while their group is still transparent, so the fade-in reveals
        // finished text.
        SetPartyData();
        if (_partyDataGroup is not null)
            _partyDataGroup.alpha = 0f;
        // The way on is transparent, not interactable and inactive during the walk.
        // OnAnimationEnded undoes the three in steps.
        if (_continueGroup is not null)
        {
            _continueGroup.alpha = 0f;
            _continueGroup.interactable = false;
            _continueGroup.gameObject.SetActive(false);
        }
    }

    protected override void PostShow()
    {
        // Without an adapter there is no match to judge: PlayedPerfect stays null, the data group
        // stays transparent and the continue button comes at once.
        if (_partyAdapter is not { } adapter)
        {
            OnAnimationEnded();
            return;
        }
        var perfect = IsPerfect(adapter.GetCurrentPartyStyleMatch());
        PlayedPerfect = perfect;
        // With data but no stage, both callbacks run in the order the walk would call them, so the
        // labels and the button fade in together.
        if (_partyAnimationController is not { } catwalk)
        {
            OnCharacterArrived();
            OnAnimationEnded();
            return;
        }
        var appearance = adapter.GetPartyAppearance();
        _catwalk = perfect
            ? catwalk.PlayPerfectAnimation(appearance, OnCharacterArrived, OnAnimationEnded)
            : catwalk.PlayRegularAnimation(appearance, OnCharacterArrived, OnAnimationEnded);
    }

    /// <summary>
    /// The party is marked as attended before the save, so the saved game contains the outcome.
    /// Swapping the two would leave it out of this save.
    /// </summary>
    protected override void PreHide()
    {
        _partyAdapter?.SetPartyAsAttended();
        _partyAnimationController?.StopSound();
        _gameplaySystem?.SaveGameData();
    }

    /// <summary>
    /// The sequence is killed before its controller is disposed, so it can't go on driving it.
    /// ShowMainMenu answers the HideMainMenuInstantly of PreShow.
    /// </summary>
    protected override void PostHide()
    {
        _catwalk?.Kill();
        _catwalk = null;
        _partyAnimationController?.Dispose();
        _uiSystem?.ShowMainMenu(null);
    }

    /// <summary>
    /// Copies the adapter's current values into the labels. Without an adapter the labels keep the
    /// text they had, which is empty after Create.
    /// </summary>
    public void SetPartyData()
    {
        if (_partyAdapter is not { } adapter)
            return;
        var earn = adapter.GetPopularityToEarn();
        if (_popularityLabel is not null)
            _popularityLabel.text = "+" + adapter.FormatPopularity(earn);
        if (_titleLabel is not null)
            _titleLabel.text = adapter.GetPartyName();
        // With no current party the style passed on is null, and the adapter's GetStyleName
        // decides what to show.
        if (_styleLabel is not null)
            _styleLabel.text = adapter.GetStyleName(adapter.GetCurrentParty()?.styleAttribute);
        if (_styleMatchLabel is not null)
            _styleMatchLabel.text = PartyUIAdapter.FormatMatch(adapter.GetCurrentPartyStyleMatch());
    }

    private void OnCharacterArrived()
    {
        // Runs from the group's present alpha to 1, so it starts at 0 after PreShow.
        if (_partyDataGroup is not null)
            Tweens.To(() => _partyDataGroup.alpha, a => _partyDataGroup.alpha = a, 1f, GroupFadeTime);
    }

    private void OnAnimationEnded()
    {
        CatwalkEnded = true;
        if (_continueGroup is { } group)
        {
            // PreShow left the object inactive, so it has to be active for the fade to be seen.
            // Interaction waits for the fade to complete, so a tap on a half-visible button does
            // not close the popup.
            group.gameObject.SetActive(true);
            group.interactable = false;
            Tweens.To(() => group.alpha, a => group.alpha = a, 1f, GroupFadeTime).OnComplete(() => group.interactable = true);
        }
        _tutorialSystem?.TryToStartTutorial(ETutorial.EndFirstParty, false);
    }

    /// <summary>
    /// Builds the card with empty labels, which SetPartyData fills on each show.
    /// </summary>
    public static PartyEndedPopup Create(Transform uiRoot)
    {
        var popup = FramePopups.Create<PartyEndedPopup>(uiRoot, ObjectName, BodySize);
        popup.CanBeClosedManually = false;
        // The catwalk shows through: no shade, the card low on the screen.
        if (popup._background?.GetComponent<Image>() is { } shade)
            shade.color = new Dwellara.Engine.Mathematics.Color(0f, 0f, 0f, 0.05f);
        var body = FramePopups.Body(popup);
        popup._holder = Dwellara.Screens.ScreenFit.Hold(popup.transform, body, ObjectName + ".Place", BodyPosition, BodySize);
        // Title, style and both rows hang under this group, while the continue group hangs from
        // the body. That is why the two can fade at different moments.
        var data = UiFactory.Stretch(body, ObjectName + ".Data");
        popup._partyDataGroup = data.gameObject.AddComponent<CanvasGroup>();
        popup._titleLabel = UiFactory.Label(UiFactory.Anchored(data, ObjectName + ".Title", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(880f, 90f)),
            "", UiTheme.TitleSize, UiTheme.Ink);
        popup._styleLabel = UiFactory.Label(UiFactory.Anchored(data, ObjectName + ".Style", new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(880f, 60f)),
            "", UiTheme.BodySize, UiTheme.Accent);
        // The two rows are 400 wide with 440 between their positions (-220 and 220), which leaves
        // a gap of 40.
        var match = UiFactory.Anchored(data, ObjectName + ".MatchRow", new Vector2(0.5f, 1f), new Vector2(-220f, -260f), new Vector2(400f, 110f));
        UiFactory.Panel(match, UiTheme.PaperShade);
        UiFactory.Label(UiFactory.Anchored(match, ObjectName + ".MatchCaption", new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(380f, 40f)),
            "Style match", UiTheme.CaptionSize, UiTheme.InkSoft);
        popup._styleMatchLabel = UiFactory.Label(UiFactory.Anchored(match, UiNames.PartyEndedMatch, new Vector2(0.5f, 0f), new Vector2(0f, 36f),
            new Vector2(380f, 60f)), "", UiTheme.HeadingSize, UiTheme.Ink);
        var gain = UiFactory.Anchored(data, ObjectName + ".PopularityRow", new Vector2(0.5f, 1f), new Vector2(220f, -260f), new Vector2(400f, 110f));
        UiFactory.Panel(gain, UiTheme.PaperShade);
        UiFactory.Icon(UiFactory.Anchored(gain, ObjectName + ".PopularityIcon", new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(70f, 70f)),
            "star", UiTheme.Warning);
        popup._popularityLabel = UiFactory.Label(UiFactory.Anchored(gain, UiNames.PartyEndedPopularity, new Vector2(0.5f, 0.5f), new Vector2(40f, 0f),
            new Vector2(300f, 90f)), "", UiTheme.HeadingSize, UiTheme.Positive);
        var next = UiFactory.Anchored(body, ObjectName + ".ContinueGroup", new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(420f, UiTheme.ButtonHeight));
        popup._continueGroup = next.gameObject.AddComponent<CanvasGroup>();
        var button = UiFactory.Anchored(next, UiNames.PartyEndedContinue, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, UiTheme.ButtonHeight));
        popup._continueButton = UiFactory.Button<DwellaraButtonBase>(button, "Continue", UiTheme.Positive, UiTheme.OnAccent, UiTheme.HeadingSize);
        return popup;
    }
}
