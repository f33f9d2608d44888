/*
 * Builds and runs the screen on which a new character chooses a career area. Create assembles the
 * object tree, injection supplies data and services, and initialization spawns one pooled button
 * for each selectable area, so injection has to come before initialization. A tap goes to
 * SelectCareer, which fills the panel and plays a sequence that grows the tapped button into it;
 * cancelling plays that same sequence backwards, and confirming hands the area's id to the
 * callback set by the opener, then closes. The chosen area and the kept sequence are the state
 * these steps share: the first decides whether a confirm counts, the second blocks taps while it
 * plays. CareerSelectorButton draws a single area and decides whether it can be tapped.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Game.GameData;
using Dwellara.Kernel.Tasks;
using Dwellara.Kernel.Utils;
using Dwellara.Screens.Dialog;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Career;

/// <summary>
/// A new character picks its career area: a row of one button per area, and over the chosen one a panel with the
/// area's name, line, icon and still life, with accept and cancel, while the grandma talks the player through it. The
/// chosen area goes to whoever opened the menu; the menu itself changes nothing.
/// </summary>
public sealed class CareerSelectorMenu : DwellaraMenu, ICareerSelectorMenu
{
    /// <summary>
    /// LoadCareerButtons compares area ids with this value and makes no button for a match.
    /// </summary>
    public const string GENERAL_JOB = "GENERAL";
    public const int PoolSize = 4;
    /// <summary>
    /// Used for three moves of the opening: the slide and the shrinking of the other buttons run
    /// together, then the growth takes as long again. With the fade, a full opening lasts 0.25 +
    /// 0.25 + 0.5 = 1 second.
    /// </summary>
    public const float MoveSeconds = 0.25f;
    public const float FadeSeconds = 0.5f;
    /// <summary>
    /// Share of the panel's size that the tapped button grows to: 1000 by 760 becomes 980 by 744.8,
    /// so the button stays just inside the panel that fades in over it.
    /// </summary>
    public const float PanelFill = 0.98f;
    public static readonly Vector2 ButtonSize = new(320f, 400f);
    public const float ButtonGap = 30f;
    public static readonly Vector2 PanelSize = new(1000f, 760f);
    /// <summary>
    /// GridY and PanelY are both measured from the top of the frame, and PanelPositionInGrid relies
    /// on that shared origin when it subtracts one from the other.
    /// </summary>
    public const float GridY = -640f;
    public const float PanelY = -800f;
    public const string TitleText = "Choose a career";
    public const string AcceptText = "Accept";
    public const string CancelText = "Back";

    public const string StartLine = "GRANDMA_CHOOSE_CAREER";
    public const string CancelLine = "GRANDMA_CAREER_CANCEL";
    public const string EndLine = "GRANDMA_CAREER_CHOSEN";
    /// <summary>
    /// The area's id is appended to form the dialog key, so an area added to the game data needs a
    /// line under this prefix and a second one with the subtext suffix.
    /// </summary>
    public const string ChosenLinePrefix = "GRANDMA_CHOOSE_";
    public const string SubTextSuffix = "_SUBTEXT";

    /// <summary>
    /// The column's design size, which FitLayout scales as a whole. The parts inside are placed for
    /// it: the panel's centre lies 800 below the top and its lower edge at 800 + 380 = 1180, within
    /// the 1360.
    /// </summary>
    public static readonly Vector2 FrameSize = new(1080f, 1360f);

    /// <summary>
    /// Create fills these parts. Code that cannot go on without one reads it through Required,
    /// which throws; the rest tests for null and skips the step.
    /// </summary>
    public RectTransform? _frame;
    public RectTransform? _careerButtonsContainer;
    public CanvasGroup? _careerButtonsGroup;
    public CareerSelectorButton? _buttonTemplate;
    public CanvasGroup? _selectedCareerContent;
    public Image? _careerIcon;
    public Image? _careerStillLifeIcon;
    public Text? _careerTitle;
    public Text? _careerDescription;
    public DwellaraButtonBase? _cancelButton;
    public DwellaraButtonBase? _aceptButton;

    private DwellaraGameStaticModel? _gameStaticModel;
    private IContainer? _container;
    private DialogController? _dialogController;
    private CareerUIAdapter? _careerUIAdapter;
    private ITutorialState? _tutorialSystem;
    private InternalPool<CareerSelectorButton>? _careerSelectorPool;
    private readonly List<CareerSelectorButton> _buttons = new();
    private CareerAreaStaticModel? _selectedCareer;
    private Action<string>? _onCareerSelected;
    /// <summary>
    /// Holds the last panel opening even after it has ended, because cancelling plays it backwards.
    /// It does not kill itself, so SelectCareer, PreShow and DisposeInternal each kill it before
    /// letting go of it.
    /// </summary>
    private Sequence? _sequence;
    private bool _gridLayoutEnabled = true;

    /// <summary>
    /// Optional parameters differ in weight: LoadCareerButtons throws without the game data or the
    /// container, while a missing dialog controller only leaves the grandma silent and a missing
    /// tutorial state counts as no tutorial.
    /// </summary>
    [Inject]
    public void InjectSelector(CareerUIAdapter careerUIAdapter, DwellaraGameStaticModel? gameStaticModel = null, IContainer? container = null,
        DialogController? dialogController = null, ITutorialState? tutorialSystem = null)
    {
        _gameStaticModel = gameStaticModel;
        _container = container;
        _careerUIAdapter = careerUIAdapter;
        _dialogController = dialogController;
        _tutorialSystem = tutorialSystem;
    }

    /// <summary>
    /// Whether a tutorial is about to start or runs: then the menu leaves the end line to it and keeps the background
    /// as it hides. Until the tutorial system answers it, a running tutorial counts.
    /// </summary>
    public Func<bool>? ShouldTutorialAppear { get; set; }

    /// <summary>
    /// An assigned ShouldTutorialAppear has the last word, even when it answers false; the tutorial
    /// system is asked only when no delegate is set, and with neither the answer is false.
    /// </summary>
    private bool TutorialAppears() => ShouldTutorialAppear?.Invoke() ?? _tutorialSystem?.IsTutorialRunning ?? false;

    public CareerAreaStaticModel? SelectedCareer => _selectedCareer;

    public IReadOnlyList<CareerSelectorButton> Buttons => _buttons;

    public bool IsGridLayoutEnabled => _gridLayoutEnabled;

    /// <summary>
    /// The panel is active from the start of the opening but stays at alpha 0 while the button
    /// moves and grows, so both are tested; this turns true only once the fade has begun.
    /// </summary>
    public bool IsPanelShown => _selectedCareerContent is { } panel && panel.gameObject.activeSelf && panel.alpha > 0f;

    /// <summary>
    /// A finished sequence is still held, so a null test would not do. Playing backwards after a
    /// cancel counts as well, which keeps SelectCareer from starting a new opening halfway through
    /// a closing.
    /// </summary>
    public bool IsPanelAnimating => _sequence is { IsPlaying: true };

    public static CareerSelectorMenu Create(Transform uiRoot)
    {
        var menu = UiFactory.MenuRoot<CareerSelectorMenu>(uiRoot, UiNames.CareerSelector);
        var root = (RectTransform)menu.transform;
        var content = UiFactory.Stretch(root, UiNames.CareerSelectorContent);
        menu._content = content.gameObject.AddComponent<CanvasGroup>();
        menu._content.alpha = 0f;

        // The selector's own column: the whole window's width when upright; sideways, a smaller one beside the dialog.
        var frame = UiFactory.Anchored(content, UiNames.CareerSelector + ".Frame", new Vector2(0.5f, 1f), Vector2.Zero, FrameSize);
        frame.pivot = new Vector2(0.5f, 1f);
        menu._frame = frame;
        // From here on content means the frame, so the title, grid and panel become its children
        // and are moved and scaled with it by FitLayout.
        content = frame;
        var title = UiFactory.Rect(content, UiNames.CareerSelectorTitle, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -300f), new Vector2(0f, 110f));
        UiFactory.Label(title, TitleText, UiTheme.TitleSize, UiTheme.Ink);

        var grid = UiFactory.Rect(content, UiNames.CareerSelectorGrid, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, GridY), new Vector2(0f, ButtonSize.Y));
        menu._careerButtonsContainer = grid;
        menu._careerButtonsGroup = grid.gameObject.AddComponent<CanvasGroup>();

        var panel = UiFactory.Anchored(content, UiNames.CareerSelectorPanel, new Vector2(0.5f, 1f), new Vector2(0f, PanelY), PanelSize);
        UiFactory.Panel(panel, UiTheme.Paper);
        menu._selectedCareerContent = panel.gameObject.AddComponent<CanvasGroup>();
        var icon = UiFactory.Anchored(panel, UiNames.CareerSelectorPanelIcon, new Vector2(0f, 1f), new Vector2(150f, -150f), new Vector2(200f, 200f));
        menu._careerIcon = icon.gameObject.AddComponent<Image>();
        var stillLife = UiFactory.Anchored(panel, UiNames.CareerSelectorPanelStillLife, new Vector2(1f, 1f), new Vector2(-150f, -150f), new Vector2(200f, 200f));
        menu._careerStillLifeIcon = stillLife.gameObject.AddComponent<Image>();
        menu._careerTitle = UiFactory.Label(UiFactory.Anchored(panel, UiNames.CareerSelectorPanelTitle, new Vector2(0.5f, 1f), new Vector2(0f, -150f),
            new Vector2(520f, 120f)), "", UiTheme.TitleSize, UiTheme.Ink);
        menu._careerDescription = UiFactory.Label(UiFactory.Anchored(panel, UiNames.CareerSelectorPanelDescription, new Vector2(0.5f, 0.5f),
            new Vector2(0f, 20f), new Vector2(PanelSize.X - 2 * UiTheme.Spacing - 40f, 220f)), "", UiTheme.BodySize, UiTheme.InkSoft);
        var cancel = UiFactory.Anchored(panel, UiNames.CareerSelectorCancel, new Vector2(0.5f, 0f), new Vector2(-240f, 110f), new Vector2(400f, UiTheme.ButtonHeight));
        menu._cancelButton = UiFactory.Button<DwellaraButtonBase>(cancel, CancelText, UiTheme.InkSoft, UiTheme.OnAccent, UiTheme.HeadingSize);
        var accept = UiFactory.Anchored(panel, UiNames.CareerSelectorAccept, new Vector2(0.5f, 0f), new Vector2(240f, 110f), new Vector2(400f, UiTheme.ButtonHeight));
        menu._aceptButton = UiFactory.Button<DwellaraButtonBase>(accept, AcceptText, UiTheme.Positive, UiTheme.OnAccent, UiTheme.HeadingSize);
        // The panel stays inactive until an opening sequence activates it;
        // ForceShowCareerSelection also sets its alpha to 0 so that the first fade starts from
        // nothing.
        panel.gameObject.SetActive(false);

        // The template hangs under its own inactive holder, outside the frame, so it is not seen
        // itself and serves only as the pool's model.
        var templates = UiFactory.Stretch(root, UiNames.CareerSelector + ".Templates");
        menu._buttonTemplate = CareerSelectorButton.CreateTemplate(templates, ButtonSize);
        templates.gameObject.SetActive(false);
        return menu;
    }

    /// <summary>
    /// The callback serves for one confirmed choice: ConfirmCareer clears it, so it has to be set
    /// again for each opening that expects an answer.
    /// </summary>
    public void SetOnCareerSelected(Action<string>? onCareerSelected) => _onCareerSelected = onCareerSelected;

    protected override void InitializeInternal()
    {
        base.InitializeInternal();
        LoadCareerButtons();
    }

    // Every area of the game data in its order but the general one; availability is read now, once.
    private void LoadCareerButtons()
    {
        // On a repeated load the old buttons go back to the pool before the list is emptied;
        // clearing first would lose the references needed to return them.
        foreach (var button in _buttons)
            _careerSelectorPool?.Despawn(button);
        _buttons.Clear();
        // The pool is made once and kept. It receives the container because each button needs its
        // CareerUIAdapter injected before Initialize can run.
        _careerSelectorPool ??= new InternalPool<CareerSelectorButton>(Required(_buttonTemplate), Required(_careerButtonsContainer), PoolSize,
            _container ?? throw new InvalidOperationException($"The career selector '{name}' was not injected."));
        var areas = _gameStaticModel?.carrerAreas ?? throw new InvalidOperationException($"The career selector '{name}' has no game data to offer areas from.");
        foreach (var area in areas.Values)
        {
            // Drops null areas and areas with a null or empty id along with the general one, so
            // every button made here carries an id that ConfirmCareer will accept.
            if (area?.id is not { Length: > 0 } id || id == GENERAL_JOB)
                continue;
            var button = _careerSelectorPool.Spawn();
            button.name = UiNames.CareerSelectorArea(id);
            // A pooled button may come back at any place among its siblings; moving each to the
            // end in turn makes the sibling order follow the data order.
            button.transform.SetAsLastSibling();
            button.Initialize(area);
            var chosen = area;
            var pressed = button;
            // A reused button may still hold the listener of an earlier load, and one tap would
            // then select two areas.
            button.Button.onClick.RemoveAllListeners();
            button.Button.onClick.AddListener(() => SelectCareer(pressed, chosen));
            _buttons.Add(button);
        }
        // Runs after the loop because the row's width and centring depend on the final number of
        // buttons.
        ForceShowCareerSelection();
    }

    protected override void DisposeInternal()
    {
        // The kept sequence holds references to the panel, the grid and the buttons, and it would
        // not end its own life after playing.
        _sequence?.Kill();
        _sequence = null;
        foreach (var button in _buttons)
            button.Button.onClick.RemoveAllListeners();
    }

    protected override void SubscribeToEventsInternal()
    {
        // Both listeners are added as method groups, so UnSubscribeToEventsInternal can remove
        // exactly these two and leave others in place.
        _aceptButton?.onClick.AddListener(ConfirmCareer);
        _cancelButton?.onClick.AddListener(CancelCareerSelection);
    }

    protected override void UnSubscribeToEventsInternal()
    {
        _aceptButton?.onClick.RemoveListener(ConfirmCareer);
        _cancelButton?.onClick.RemoveListener(CancelCareerSelection);
    }

    /// <summary>Every showing starts from the grid: a kept panel opening is dropped.</summary>
    protected override void PreShow()
    {
        // Fitted before the menu appears, so the first visible frame already has the right place
        // and scale.
        FitLayout();
        // With no sequence, no panel was opened since the last reset, so the grid still stands as
        // ForceShowCareerSelection left it.
        if (_sequence is null)
            return;
        _sequence.Kill();
        _sequence = null;
        ForceShowCareerSelection();
    }

    protected override void PostShow() =>
        Speak(StartLine, eExpression.MOUTH_CLOSED, new BackgroundData(false, false), null);

    /// <summary>
    /// Repeated on each tick so that a window that is resized or turned while the menu is open gets
    /// the matching layout.
    /// </summary>
    protected override void TickInternal(float deltaTime) => FitLayout();

    // Sideways the column stands right of the dialog's corner at full size (as wide a window allows), its top at the
    // window's top; the dialog keeps the bottom left.
    private void FitLayout()
    {
        // Before the window has a height its shape cannot be judged and the scale would come out
        // as nothing useful, so the frame is left as it is until a later call.
        if (_frame is not { } frame || transform is not RectTransform root || root.rect.height <= 0f)
            return;
        var landscape = UiTheme.IsLandscape(root.rect);
        if (landscape)
        {
            // Width left beside the dialog box, less 40 for margins. Half of that margin returns
            // in the anchored position below, which centres the frame in the room and leaves 20 at
            // the window's right edge.
            var room = root.rect.width - DialogController.BoxWidth - 40f;
            // The tighter of the two directions decides. With a height of 1080 and ample room the
            // scale is 1080 / 1360, about 0.79; it does not grow past 1, and a narrow or even
            // negative room stops at 0.3.
            var scale = Math.Clamp(MathF.Min(room / FrameSize.X, root.rect.height / FrameSize.Y), 0.3f, 1f);
            frame.anchorMin = frame.anchorMax = new Vector2(1f, 1f);
            frame.pivot = new Vector2(0.5f, 1f);
            frame.anchoredPosition = new Vector2(-room / 2f - 20f, 0f);
            frame.localScale = new Vector3(scale, scale, 1f);
        }
        else
        {
            // Each value the landscape branch changes is set back here, since the same frame may
            // have been laid out sideways one tick earlier.
            frame.anchorMin = frame.anchorMax = new Vector2(0.5f, 1f);
            frame.pivot = new Vector2(0.5f, 1f);
            frame.anchoredPosition = Vector2.Zero;
            frame.localScale = Vector3.One;
        }
    }

    /// <summary>While a tutorial leads, the background stays for it.</summary>
    protected override Sequence HideInternal(bool wasTransitioning) =>
        DwellaraUIAnimations.HideMenu(_content, TutorialAppears() ? null : _background, wasTransitioning);

    /// <summary>The back key cannot leave the selector.</summary>
    protected override void OnAndroidBackButtonClickedInternal() { }

    /// <summary>The panel hidden, the grid laid out and opaque, every button at full size.</summary>
    public void ForceShowCareerSelection()
    {
        // Undoes what an opening sequence changes, without animation. A running sequence would
        // write over these values, which is why PreShow kills it first.
        if (_selectedCareerContent is { } panel)
        {
            panel.gameObject.SetActive(false);
            panel.alpha = 0f;
        }
        EnableGridLayout(true);
        if (_careerButtonsGroup is not null)
            _careerButtonsGroup.alpha = 1f;
        foreach (var button in _buttons)
            button.transform.localScale = Vector3.One;
    }

    // The grid's layout: buttons in one centred row (two rows past four), at their own size.
    private void EnableGridLayout(bool enabled)
    {
        // Switching off only records the state and leaves the buttons where they are, so the
        // sequence can move them; switching on places and sizes all of them again.
        _gridLayoutEnabled = enabled;
        if (!enabled)
            return;
        // At least 1, so an empty list gives no division by zero. Five buttons give 4 per row: the
        // first row sits at x = -525, -175, 175 and 525, and the fifth has inRow = 1, so it is
        // centred at x = 0 and y = -430.
        var perRow = Math.Min(Math.Max(_buttons.Count, 1), 4);
        for (var i = 0; i < _buttons.Count; i++)
        {
            var rect = (RectTransform)_buttons[i].transform;
            var row = i / perRow;
            var inRow = Math.Min(perRow, _buttons.Count - row * perRow);
            var column = i % perRow;
            rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
            rect.sizeDelta = ButtonSize;
            rect.anchoredPosition = new Vector2((column - (inRow - 1) / 2f) * (ButtonSize.X + ButtonGap), -row * (ButtonSize.Y + ButtonGap));
        }
    }

    /// <summary>A tap on an area's button: ignored while the panel opens or closes; else the panel opens over that button.</summary>
    public void SelectCareer(CareerSelectorButton button, CareerAreaStaticModel area)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(area);
        // Checked before anything is stored, so an ignored tap changes neither the chosen area nor
        // the texts of the panel in motion.
        if (IsPanelAnimating)
            return;
        var adapter = Required(_careerUIAdapter);
        var id = area.id ?? "";
        _selectedCareer = area;
        SetText(_careerTitle, adapter.GetCareerName(id));
        SetText(_careerDescription, adapter.GetCareerDescription(id));
        SetSprite(_careerIcon, adapter.GetCareerIconSprite(id));
        // An area without a still life shows its icon a second time instead of leaving the
        // right-hand place empty.
        SetSprite(_careerStillLifeIcon, adapter.GetCareerStillLifeSprite(area) ?? adapter.GetCareerIconSprite(id));
        Speak(ChosenLinePrefix + id, eExpression.SMILE, new BackgroundData(false, false), null);

        // Only a sequence at rest can get here, but it was kept alive for playing backwards and
        // has to be killed before the new one replaces it.
        _sequence?.Kill();
        var panel = Required(_selectedCareerContent);
        var grid = Required(_careerButtonsGroup);
        var chosen = (RectTransform)button.transform;
        // Kept after it ends (to be played back), so it carries no UI id: waiting for the UI's tweens must not wait for it.
        var sequence = Tweens.Sequence().SetAutoKill(false);
        // The order of these two callbacks serves both directions. Forwards, the second has the
        // last word and the panel is active; backwards, this one comes last, so a cancel ends with
        // the panel inactive and the buttons laid out again.
        sequence.AppendCallback(() =>
        {
            panel.gameObject.SetActive(false);
            EnableGridLayout(true);
            panel.alpha = 0f;
        });
        sequence.AppendCallback(() =>
        {
            panel.gameObject.SetActive(true);
            EnableGridLayout(false);
        });
        // Read while the sequence is being built, so the tween gets a fixed target in the grid's
        // own space.
        var target = PanelPositionInGrid();
        sequence.Append(chosen.DOAnchorPos(target, MoveSeconds));
        foreach (var other in _buttons)
        {
            // Joined to the slide, so the other buttons vanish while the tapped one moves; it is
            // left out because it must stay visible to grow into the panel.
            if (!ReferenceEquals(other, button))
                sequence.Join(other.transform.DOScale(Vector3.Zero, MoveSeconds));
        }
        sequence.Append(chosen.DOSizeDelta(PanelSize * PanelFill, MoveSeconds));
        sequence.Append(grid.DOFade(0f, FadeSeconds));
        // Joined to the grid's fade, so the grown button dissolves while the panel appears in the
        // same place.
        sequence.Join(panel.DOFade(1f, FadeSeconds));
        _sequence = sequence;
    }

    // Where the panel's centre sits in the grid's own space.
    private Vector2 PanelPositionInGrid()
    {
        var grid = Required(_careerButtonsContainer);
        var panel = (RectTransform)Required(_selectedCareerContent).transform;
        // Grid and panel hang from the top of the same frame, so the difference of their positions
        // is enough: (0, -800) less (0, -640) gives (0, -160), that is 160 below the grid's
        // centre.
        return new Vector2(panel.anchoredPosition.X - grid.anchoredPosition.X, panel.anchoredPosition.Y - grid.anchoredPosition.Y);
    }

    /// <summary>Back to the grid: the panel's opening plays backwards.</summary>
    public void CancelCareerSelection()
    {
        // Cleared before the closing starts, because the accept button can still be tapped while
        // the panel fades and ConfirmCareer tests this field.
        _selectedCareer = null;
        _sequence?.PlayBackwards();
        Speak(CancelLine, eExpression.MOUTH_CLOSED, new BackgroundData(false, false), null);
    }

    /// <summary>
    /// Hands the chosen area to the opener and closes. With none chosen (a tap while the panel still closes after a
    /// cancel) it does nothing: the opener is never given a career the player took back.
    /// </summary>
    public void ConfirmCareer()
    {
        if (_selectedCareer?.id is not { Length: > 0 } id)
            return;
        var onSelected = _onCareerSelected;
        // Cleared before the call, so a second tap on accept cannot report the choice twice, and a
        // callback that sets a new one through SetOnCareerSelected does not have it wiped
        // afterwards.
        _onCareerSelected = null;
        onSelected?.Invoke(id);
        // Asked after the callback has run, so a tutorial state changed by the callback is taken
        // into account. Without a tutorial, continuing past the end line hides the dialog.
        if (!TutorialAppears())
            Speak(EndLine, eExpression.MOUTH_OPEN, new BackgroundData(true, true), () => _dialogController?.Hide(null));
        OnCloseButtonClicked();
    }

    /// <summary>
    /// Text and subtext share one key: GRANDMA_CHOOSE_CAREER goes with
    /// GRANDMA_CHOOSE_CAREER_SUBTEXT. Without a dialog controller nothing is said and onContinue is
    /// not called.
    /// </summary>
    private void Speak(string key, eExpression expression, BackgroundData background, Action? onContinue) =>
        _dialogController?.Show(new TextData(DialogController.DialogSheet, key, key + SubTextSuffix, eTextSpeed.NORMAL),
            new CharacterData(DialogSpeakers.Grandma, expression), background, onContinue);

    private static void SetText(Text? label, string text)
    {
        if (label is not null)
            label.text = text;
    }

    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image is null)
            return;
        image.sprite = sprite;
        // The image is switched off when there is no sprite and on again when the next area has
        // one, so no area shows the picture of the one before.
        image.enabled = sprite is not null;
    }

    private T Required<T>(T? part) where T : class =>
        part ?? throw new InvalidOperationException($"The career selector '{name}' was not made by Create or not injected.");
}

/// <summary>One career area on the selector: its icon and name in the area's colour; it takes taps only while the area is free.</summary>
public sealed class CareerSelectorButton : Behaviour
{
    public Text? _label;
    public Image? _icon;
    public Image? _background;
    public DwellaraButtonBase? _button;

    private ColorLibrary? _colorLibrary;
    private CareerUIAdapter? _careerUIAdapter;

    /// <summary>
    /// Must have run before Initialize, which throws without the adapter. The colour library may be
    /// missing; the name is then drawn in the theme's ink.
    /// </summary>
    [Inject]
    public void InjectButton(CareerUIAdapter careerUIAdapter, ColorLibrary? colorLibrary = null)
    {
        _careerUIAdapter = careerUIAdapter;
        _colorLibrary = colorLibrary;
    }

    public DwellaraButtonBase Button => _button ?? throw new InvalidOperationException($"The career button '{name}' has no button.");

    /// <summary>
    /// Null until Initialize has run, and an empty string for an area without an id.
    /// </summary>
    public string? AreaId { get; private set; }

    public string? LabelText => _label?.text;

    public static CareerSelectorButton CreateTemplate(RectTransform parent, Vector2 size)
    {
        var rect = UiFactory.Anchored(parent, UiNames.CareerSelectorAreaPrefix + "Template", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var button = rect.gameObject.AddComponent<CareerSelectorButton>();
        // Made with an empty caption because the name gets its own label lower down. The
        // background is looked up on the same object only after this call.
        button._button = UiFactory.Button<DwellaraButtonBase>(rect, "", UiTheme.Paper, UiTheme.Ink);
        button._background = rect.gameObject.GetComponent<Image>();
        var icon = UiFactory.Anchored(rect, rect.name + ".Icon", new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(220f, 220f));
        button._icon = icon.gameObject.AddComponent<Image>();
        button._label = UiFactory.Label(UiFactory.Rect(rect, rect.name + ".Label", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 70f), new Vector2(-20f, 110f)),
            "", UiTheme.HeadingSize, UiTheme.Ink);
        return button;
    }

    /// <summary>The area's name, colour and icon; interactable only while no character of the save works in it.</summary>
    public void Initialize(CareerAreaStaticModel area)
    {
        ArgumentNullException.ThrowIfNull(area);
        var adapter = _careerUIAdapter ?? throw new InvalidOperationException($"The career button '{name}' was not injected.");
        var id = area.id ?? "";
        AreaId = id;
        if (_label is not null)
        {
            _label.text = adapter.GetCareerName(id);
            // Only the name takes the area's colour; the background keeps the paper colour given
            // by CreateTemplate.
            _label.color = _colorLibrary?.GetAssociatedColor(GameColors.CareerKey(id)) ?? UiTheme.Ink;
        }
        if (_icon is not null)
            _icon.sprite = adapter.GetCareerIconSprite(id);
        // Read once for each call and not watched afterwards, so a change in who works where shows
        // only after the button is initialized again. It is set either way, so a reused button
        // does not keep its former state.
        Button.interactable = adapter.IsCareerAvailable(id);
    }
}
