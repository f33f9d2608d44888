/*
 * Runs the family screen: one carousel place per saved character plus a place for a new one, with
 * a panel below that follows the shown place. Create builds the hierarchy; PreShow rebuilds the
 * display models from the save and turns the carousel to the current character. Arrows, swipes and
 * keys all end in SelectNextCharacter, which moves _selectedChar, picks a panel through
 * ChangeInfoPanel, sets the buttons and turns the carousel. Browsing waits while the panel
 * sequence or a selection reaction plays. Creating or switching characters is handed to
 * GameplaySystem, and PostHide ends the panel change and restores the info panel for the next
 * opening.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;
using Dwellara.Game.Economy;
using Dwellara.Game.Hub;
using Dwellara.Game.Save;
using Dwellara.Game.Utils;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.CharacterSelection;

/// <summary>
/// The family: every character on a turning carousel, the current one first in front, and one more place to make a new
/// one. Arrows, swipes and the arrow keys turn it one place; the panel below tells the shown character's career, pay and
/// time away. Select plays the character's reaction and switches the game to it; create starts a new character.
/// </summary>
public sealed class CharacterSelectionMenu : DwellaraMenu, HorizontalSwipeHelper.IEventsListener
{
    /// <summary>
    /// INFO belongs to a character's place, the other three to the new place. LOCKED and
    /// LOCKED_LAST share one panel and differ only in its text.
    /// </summary>
    public enum PanelType
    {
        INFO = 0,
        LOCKED = 1,
        LOCKED_LAST = 2,
        NEW = 3,
    }

    public const string ObjectName = UiNames.CharacterSelectionMenu;
    public const string LockedKey = "UI_CHAR_SELECTION_LOCKED_INFO";
    public const string LastLockedKey = "UI_CHAR_SELECTION_LAST_LOCKED_INFO";
    /// <summary>
    /// The three durations run one after another in ChangeInfoPanel, 0.15 + 0.25 + 0.25 = 0.65
    /// seconds in all, and browsing is blocked for that long.
    /// </summary>
    public const float PanelFadeOutSeconds = 0.15f;
    public const float PanelWaitSeconds = 0.25f;
    public const float PanelFadeInSeconds = 0.25f;
    public const float WaveSeconds = 0.15f;
    /// <summary>
    /// Shared by the info, locked and new panels, which also share one position, so that they
    /// replace each other in place.
    /// </summary>
    public static readonly Vector2 InfoSize = new(980f, 440f);
    public static readonly Vector2 LayoutSize = new(UiTheme.ReferenceWidth, UiTheme.ReferenceHeight);

    public DwellaraButtonBase? _leftCharacterButton;
    public DwellaraButtonBase? _rightCharacterButton;
    public DwellaraButtonBase? _selectCharButton;
    public DwellaraButtonBase? _createCharButton;
    public DwellaraButtonBase? _continueButton;
    public Text? _globalBonuseLabel;
    public CharacterInfoWidget? _characterInfoWidget;
    public CanvasGroup? _characterLockedPanel;
    public Text? _characterLockedLabel;
    public CanvasGroup? _characterNewPanel;
    public CanvasGroup? _createIcon;
    public CharacterCarouselController? _characterCarousel;
    public RawImage? _carouselView;

    private SlotSystem? _slotSystem;
    private CareerUIAdapter? _careerAdapter;
    private GameplaySystem? _gameplaySystem;
    private BonusSystem? _bonusSystem;
    private ILocalization? _localization;
    private ICultureProvider _cultures = CultureProvider.EnUs;
    /// <summary>
    /// In the order of the save's slots; an index in this list is also the character's place on the
    /// carousel.
    /// </summary>
    private readonly List<CharacterDisplayModel> _characterDisplayModels = new();
    private CanvasGroup? _characterInfoPanel;
    /// <summary>
    /// Runs from -1 to the number of models, both ends included. Both ends mean the new place, so
    /// check for them before using it as an index.
    /// </summary>
    private int _selectedChar;
    /// <summary>
    /// Empty on the new place, which makes OnSelectCharacterClick do nothing there.
    /// </summary>
    private string _selectedSlot = "";
    /// <summary>
    /// The panel on show. During a change it still holds the old panel and moves to the new one
    /// only in the last callback.
    /// </summary>
    private CanvasGroup? _actualPanel;
    private HorizontalSwipeHelper? _swipeHelper;
    private Sequence? sequence;
    /// <summary>
    /// True from the click on Select until the character's reaction completes.
    /// </summary>
    private bool _blockCarousel;

    private Dwellara.Kernel.Tasks.ITutorialState? _tutorial;

    [Inject]
    public void InjectSelection(SlotSystem? slotSystem = null, CareerUIAdapter? careerAdapter = null, GameplaySystem? gameplaySystem = null,
        BonusSystem? bonusSystem = null, ILocalization? localization = null, ICultureProvider? cultures = null,
        Dwellara.Kernel.Tasks.ITutorialState? tutorial = null)
    {
        _tutorial = tutorial;
        _slotSystem = slotSystem;
        _careerAdapter = careerAdapter;
        _gameplaySystem = gameplaySystem;
        _bonusSystem = bonusSystem;
        _localization = localization;
        _cultures = cultures ?? CultureProvider.EnUs;
    }

    public IReadOnlyList<CharacterDisplayModel> DisplayModels => _characterDisplayModels;

    public int SelectedChar => _selectedChar;

    public string SelectedSlot => _selectedSlot;

    public PanelType ActualPanelType { get; private set; }

    public bool IsBrowsingBlocked => _blockCarousel || sequence is { IsActive: true, IsComplete: false };

    public static CharacterSelectionMenu Create(Transform uiRoot)
    {
        var menu = UiFactory.MenuRoot<CharacterSelectionMenu>(uiRoot, ObjectName);
        var root = (RectTransform)menu.transform;
        // The layout is drawn for a portrait screen of the reference size; a shorter window shrinks it to fit.
        var content = UiFactory.Anchored(root, ObjectName + ".Content", new Vector2(0.5f, 0.5f), Vector2.Zero, LayoutSize);
        // Starts fully transparent, and this class does not raise the alpha itself. PreShow scales
        // this same object to fit the window.
        menu._content = content.gameObject.AddComponent<CanvasGroup>();
        menu._content.alpha = 0f;

        // One texture links the two halves: the carousel is created with it as its target, and the
        // RawImage below displays it in the menu.
        var texture = new RenderTexture(CharacterCarouselController.TextureSize, CharacterCarouselController.TextureSize) { name = "character_carousel" };
        menu._characterCarousel = CharacterCarouselController.Create(texture);
        var view = UiFactory.Anchored(content, UiNames.CharacterSelectionView, new Vector2(0.5f, 1f), new Vector2(0f, -700f), new Vector2(980f, 980f));
        menu._carouselView = view.gameObject.AddComponent<RawImage>();
        menu._carouselView.texture = texture;
        menu._carouselView.raycastTarget = false;

        UiFactory.Label(UiFactory.Anchored(content, ObjectName + ".Title", new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(900f, 100f)),
            "Your family", UiTheme.TitleSize, UiTheme.Ink);
        var bonus = UiFactory.Anchored(content, ObjectName + ".Bonus", new Vector2(0.5f, 1f), new Vector2(0f, -210f), new Vector2(620f, 70f));
        UiFactory.Panel(bonus, UiTheme.Positive);
        menu._globalBonuseLabel = UiFactory.Label(UiFactory.Stretch(bonus, UiNames.CharacterSelectionBonus), "", UiTheme.BodySize, UiTheme.OnAccent);

        menu._leftCharacterButton = Arrow(content, UiNames.CharacterSelectionLeft, "icon_arrow_left", -1);
        menu._rightCharacterButton = Arrow(content, UiNames.CharacterSelectionRight, "icon_arrow_right", 1);

        menu._characterInfoWidget = CharacterInfoWidget.Create(content, UiNames.CharacterSelectionInfo, new Vector2(0f, 440f), InfoSize);
        // The group sits on the widget's own object, so fading or hiding it acts on the whole info
        // panel.
        menu._characterInfoPanel = menu._characterInfoWidget.gameObject.AddComponent<CanvasGroup>();

        var locked = UiFactory.Anchored(content, UiNames.CharacterSelectionLocked, new Vector2(0.5f, 0f), new Vector2(0f, 440f), InfoSize);
        UiFactory.Panel(locked, UiTheme.Paper);
        menu._characterLockedPanel = locked.gameObject.AddComponent<CanvasGroup>();
        menu._characterLockedLabel = UiFactory.Label(UiFactory.Anchored(locked, UiNames.CharacterSelectionLocked + ".Label", new Vector2(0.5f, 0.5f),
            Vector2.Zero, InfoSize - new Vector2(80f, 80f)), "", UiTheme.HeadingSize, UiTheme.InkSoft);
        // The locked and new panels start hidden and the info panel stays active, which is the
        // state PreShow expects.
        locked.gameObject.SetActive(false);

        var created = UiFactory.Anchored(content, UiNames.CharacterSelectionNew, new Vector2(0.5f, 0f), new Vector2(0f, 440f), InfoSize);
        UiFactory.Panel(created, UiTheme.Paper);
        menu._characterNewPanel = created.gameObject.AddComponent<CanvasGroup>();
        UiFactory.Label(UiFactory.Anchored(created, UiNames.CharacterSelectionNew + ".Label", new Vector2(0.5f, 1f), new Vector2(0f, -110f),
            new Vector2(InfoSize.X - 80f, 160f)), "A new character, a new career: every career you add raises the family's income.", UiTheme.BodySize, UiTheme.InkSoft);
        var create = UiFactory.Anchored(created, UiNames.CharacterSelectionCreate, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(460f, UiTheme.ButtonHeight));
        menu._createCharButton = UiFactory.Button<DwellaraButtonBase>(create, "Create", UiTheme.Accent, UiTheme.OnAccent, UiTheme.HeadingSize);
        created.gameObject.SetActive(false);

        // Centred on the same point as the carousel view, so the plus stands where a character
        // would be.
        var icon = UiFactory.Anchored(content, ObjectName + ".CreateIcon", new Vector2(0.5f, 1f), new Vector2(0f, -700f), new Vector2(220f, 220f));
        UiFactory.Panel(icon, UiTheme.Accent);
        UiFactory.Label(UiFactory.Stretch(icon, ObjectName + ".CreateIconLabel"), "+", 160, UiTheme.OnAccent);
        menu._createIcon = icon.gameObject.AddComponent<CanvasGroup>();
        icon.gameObject.SetActive(false);

        // Select and Continue occupy the same spot. PreShow and SelectNextCharacter therefore show
        // at most one of them, and neither on the new place.
        var select = UiFactory.Anchored(content, UiNames.CharacterSelectionSelect, new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(460f, UiTheme.ButtonHeight));
        menu._selectCharButton = UiFactory.Button<DwellaraButtonBase>(select, "Play", UiTheme.Accent, UiTheme.OnAccent, UiTheme.HeadingSize);
        var proceed = UiFactory.Anchored(content, UiNames.CharacterSelectionContinue, new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(460f, UiTheme.ButtonHeight));
        menu._continueButton = UiFactory.Button<DwellaraButtonBase>(proceed, "Continue", UiTheme.InkSoft, UiTheme.OnAccent, UiTheme.HeadingSize);
        return menu;
    }

    private static DwellaraButtonBase Arrow(RectTransform content, string name, string sprite, int side)
    {
        // The side is -1 or 1 and mirrors the arrow about the centre line, giving X of -430 or
        // 430.
        var rect = UiFactory.Anchored(content, name, new Vector2(0.5f, 1f), new Vector2(side * 430f, -700f), new Vector2(150f, 150f));
        var button = UiFactory.Button<DwellaraButtonBase>(rect, "", UiTheme.Secondary, UiTheme.OnAccent);
        var arrow = UiFactory.Anchored(rect, name + ".Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f));
        var image = arrow.gameObject.AddComponent<Image>();
        image.sprite = Sprites.Get(sprite);
        image.raycastTarget = false;
        return button;
    }

    protected override void InitializeInternal()
    {
        // The carousel gets height over width, for example 1920 / 1080 = 1.78. A width of 0 would
        // make the ratio meaningless, so 16:9 in portrait is used then.
        _characterCarousel?.Initialize(Screen.width > 0 ? Screen.height / (float)Screen.width : 16f / 9f);
        var raycaster = GetComponent<BaseRaycaster>();
        // The helper is kept when this runs again, and only its listener is set anew; swipes come
        // back through the OnSwipe methods at the end of the class.
        _swipeHelper ??= new HorizontalSwipeHelper(raycaster, null, (RectTransform)transform);
        _swipeHelper.Initialize(this);
    }

    /// <summary>
    /// InitializeInternal has to come first: while there is no swipe helper, the last call here
    /// does nothing and swipes stay unheard.
    /// </summary>
    protected override void SubscribeToEventsInternal()
    {
        _leftCharacterButton?.onClick.AddListener(OnLeft);
        _rightCharacterButton?.onClick.AddListener(OnRight);
        _selectCharButton?.onClick.AddListener(OnSelectCharacterClick);
        _createCharButton?.onClick.AddListener(OnCreateCharacterClick);
        _continueButton?.onClick.AddListener(OnCloseButtonClicked);
        _swipeHelper?.SubscribeToEvents();
    }

    protected override void UnSubscribeToEventsInternal()
    {
        // The arrows lose every listener, including any added from elsewhere, while the other
        // buttons lose only the handlers added here.
        _leftCharacterButton?.onClick.RemoveAllListeners();
        _rightCharacterButton?.onClick.RemoveAllListeners();
        _selectCharButton?.onClick.RemoveListener(OnSelectCharacterClick);
        _createCharButton?.onClick.RemoveListener(OnCreateCharacterClick);
        _continueButton?.onClick.RemoveListener(OnCloseButtonClicked);
        _swipeHelper?.UnsubscribeToEvents();
    }

    private void OnLeft() => SelectNextCharacter(-1);

    private void OnRight() => SelectNextCharacter(1);

    /// <summary>
    /// Resets state before anything reads it: _blockCarousel is cleared and the models and carousel
    /// are rebuilt before the tutorial step at the end, which goes through SelectNextCharacter and
    /// would otherwise be refused or count from old places. With a single character that step takes
    /// the index from 0 to -1, the new place.
    /// </summary>
    protected override void PreShow()
    {
        if (_content is not null)
            ScreenFit.Fit((RectTransform)transform, (RectTransform)_content.transform, LayoutSize, Vector2.Zero);
        _uiSystem?.HideHeader();
        _characterCarousel?.gameObject.SetActive(true);
        _createIcon?.gameObject.SetActive(false);
        // The menu opens on the character being played, so Continue is shown instead of Select.
        // Select is also made clickable again, because OnSelectCharacterClick switches it off and
        // does not switch it back.
        _selectCharButton?.gameObject.SetActive(false);
        _continueButton?.gameObject.SetActive(true);
        if (_selectCharButton is not null)
            _selectCharButton.interactable = true;
        _actualPanel = _characterInfoPanel;
        ActualPanelType = PanelType.INFO;
        _blockCarousel = false;
        if (_globalBonuseLabel is not null)
        {
            // Without a bonus system the label reads +0%. Without localization at most two
            // decimals are shown, so 12.5 gives "+12.5% income, whole family".
            var bonus = _bonusSystem?.GetGlobalWorkBonusPerc() ?? 0d;
            _globalBonuseLabel.text = "+" + (_localization is null ? bonus.ToString("0.##", _cultures.CurrentCulture) : bonus.ToShortUnitWithUnits(_cultures, _localization))
                + "% income, whole family";
        }
        // Cleared first, since the menu can open many times. If no slot matches the current one,
        // the index stays 0 and the slot id stays empty.
        _characterDisplayModels.Clear();
        _selectedChar = 0;
        _selectedSlot = "";
        var document = _slotSystem?.GeneralPersistentModel;
        if (document?.slots is { } slots)
        {
            foreach (var slot in slots.Values)
            {
                var model = new CharacterDisplayModel(slot);
                if (slot.id == document.currentSlot)
                {
                    // Read before the model is added, so the count is the index the model is about
                    // to get: with two models in the list, it is 2.
                    _selectedChar = _characterDisplayModels.Count;
                    _selectedSlot = model.characterId;
                    _characterInfoWidget?.SetData(model);
                }
                _characterDisplayModels.Add(model);
            }
        }
        if (_characterCarousel is { } carousel)
        {
            // The models must be in place before the turn. The turn here takes the index of a
            // place, with true; SelectNextCharacter passes a step of -1 or 1, with false.
            carousel.Refresh(_characterDisplayModels);
            carousel.RotateCarousel(_selectedChar, true);
        }
        if (_slotSystem?.SlotPersistentModel is { } current)
            current.characterCTA = false;
        // The second-character tutorial opens on the free place, where its Create button is.
        if (_tutorial?.CurrentTutorialId == nameof(Dwellara.Game.Tutorials.ETutorial.ShowCharactersMenu) && _slotSystem?.CanCreateNewSlot() == true)
            SelectNextCharacter(-1);
    }

    protected override void PostHide()
    {
        _uiSystem?.ShowHeader();
        _characterCarousel?.Dispose();
        _characterCarousel?.gameObject.SetActive(false);
        // Ended before the panels are reset, so that a half-played change does not go on fading
        // them afterwards.
        sequence?.Complete();
        sequence?.Kill();
        // The order matters: the panel on show may be the info panel itself, and hiding it after
        // the lines below would leave it off. PreShow only points _actualPanel at the info panel
        // and does not activate it, so it has to be left active and opaque here.
        _actualPanel?.gameObject.SetActive(false);
        if (_characterInfoPanel is not null)
        {
            _characterInfoPanel.gameObject.SetActive(true);
            _characterInfoPanel.alpha = 1f;
        }
    }

    protected override void TickInternal(float deltaTime)
    {
        // The arrow keys turn the carousel as the arrows do.
        if (Dwellara.Engine.Input.Input.GetKeyDown(Dwellara.Engine.Input.KeyCode.LeftArrow))
            SelectNextCharacter(-1);
        else if (Dwellara.Engine.Input.Input.GetKeyDown(Dwellara.Engine.Input.KeyCode.RightArrow))
            SelectNextCharacter(1);
    }

    /// <summary>The place after <paramref name="selected"/> in <paramref name="direction"/>; -1 and <paramref name="count"/> both stand for the new place.</summary>
    public static int NextPlace(int selected, int direction, int count)
    {
        // With 3 characters, going left from 0 gives -1 (new place), then -2, which wraps to 2;
        // going right from 2 gives 3 (new place), then 4, which wraps to 0. The new place thus
        // comes up once per round in either direction. With no characters the results are -1 and
        // 0, both read as the new place, so the empty list is not indexed.
        var next = selected + direction;
        if (next < -1)
            next = count - 1;
        else if (next > count)
            next = 0;
        return next;
    }

    /// <summary>The new-character place: create while a slot may be made, locked while careers remain, else the last-locked text.</summary>
    public static PanelType NewPlacePanel(bool canCreateSlot, bool careerAreasLeft) =>
        canCreateSlot ? PanelType.NEW : careerAreasLeft ? PanelType.LOCKED : PanelType.LOCKED_LAST;

    /// <summary>Turns one place; ignored while a panel change or a selection plays.</summary>
    public void SelectNextCharacter(int direction)
    {
        // A turn during a change is dropped, not queued; it would otherwise start a second
        // sequence on panels that are still fading.
        if (IsBrowsingBlocked)
            return;
        _selectedChar = NextPlace(_selectedChar, direction, _characterDisplayModels.Count);
        if (_selectedChar == -1 || _selectedChar == _characterDisplayModels.Count)
        {
            // Comparing with true makes a missing slot system count as no, which ends in the
            // LOCKED_LAST panel.
            ChangeInfoPanel(NewPlacePanel(_slotSystem?.CanCreateNewSlot() == true, _slotSystem?.AreCareerAreasLeft() == true));
            _background?.ChangeBottomWaveColor(Color.white, true);
            _selectedSlot = "";
            _selectCharButton?.gameObject.SetActive(false);
            _continueButton?.gameObject.SetActive(false);
        }
        else
        {
            var model = _characterDisplayModels[_selectedChar];
            // Called even when the info panel is already up. It sets the alpha to 0 at once, so
            // the new data written just below is not seen until the panel fades back in.
            ChangeInfoPanel(PanelType.INFO);
            _selectedSlot = model.characterId;
            _characterInfoWidget?.SetData(model);
            if (_careerAdapter?.GetAreaColor(model.AreaId) is { } color)
                _background?.ChangeBottomWaveColor(color, true);
            // The character being played gets Continue, which closes the menu; any other gets
            // Select, which switches to it.
            var isCurrent = model.characterId == _slotSystem?.GeneralPersistentModel?.currentSlot;
            _continueButton?.gameObject.SetActive(isCurrent);
            _selectCharButton?.gameObject.SetActive(!isCurrent);
        }
        _characterCarousel?.RotateCarousel(direction, false);
    }

    /// <summary>The shown panel fades out, and after a short wait the picked one fades in.</summary>
    public void ChangeInfoPanel(PanelType type)
    {
        _createIcon?.gameObject.SetActive(false);
        var picked = type switch
        {
            PanelType.INFO => _characterInfoPanel,
            PanelType.NEW => _characterNewPanel,
            _ => _characterLockedPanel,
        };
        if (_characterLockedLabel is not null && type is PanelType.LOCKED or PanelType.LOCKED_LAST)
            _characterLockedLabel.text = FramePopups.Localize(_localization, type == PanelType.LOCKED ? LockedKey : LastLockedKey);
        // Changes at once, while _actualPanel waits for the end of the sequence. If the picked
        // panel is missing, the type still changes but no sequence starts, so browsing is not held
        // up.
        ActualPanelType = type;
        if (picked is null)
            return;
        // Captured now because the callbacks run later and need the panel that was showing when
        // this change began.
        var previous = _actualPanel;
        picked.gameObject.SetActive(true);
        picked.alpha = 0f;
        var seq = Tweens.Sequence().SetId(UIAnimations.TweenId);
        // When a panel replaces itself there is nothing to fade out, as its alpha is already 0; an
        // equal interval keeps the timing the same.
        if (previous is not null && !ReferenceEquals(previous, picked))
            seq.Append(previous.DOFade(0f, PanelFadeOutSeconds));
        else
            seq.AppendInterval(PanelFadeOutSeconds);
        seq.AppendInterval(PanelWaitSeconds);
        // Runs 0.4 seconds in, just as the fade-in starts, so the plus does not appear while the
        // carousel has only begun to turn.
        seq.AppendCallback(() =>
        {
            if (type == PanelType.NEW)
                _createIcon?.gameObject.SetActive(true);
        });
        seq.Append(picked.DOFade(1f, PanelFadeInSeconds));
        seq.AppendCallback(() =>
        {
            // Skipped when both are the same panel, which would otherwise be switched off right
            // after fading in.
            if (previous is not null && !ReferenceEquals(previous, picked))
                previous.gameObject.SetActive(false);
            _actualPanel = picked;
        });
        // Kept so that IsBrowsingBlocked can watch it and PostHide can end it.
        sequence = seq;
    }

    public void OnCreateCharacterClick()
    {
        // Checked again at the click, since the panel was chosen earlier, when the place was
        // turned to; a missing slot system counts as no.
        if (_slotSystem?.CanCreateNewSlot() != true)
            return;
        _gameplaySystem?.CreateNewCharacter();
    }

    /// <summary>The shown character reacts, the camera pushes in, then the game plays that character.</summary>
    public void OnSelectCharacterClick()
    {
        // A running panel change does not stop a selection: index and slot id are already those of
        // the new place, so the click takes the character being turned to.
        if (_blockCarousel || _selectedSlot.Length == 0)
            return;
        if (_selectCharButton is not null)
            _selectCharButton.interactable = false;
        _blockCarousel = true;
        // Copied because _selectedSlot can change before the reaction ends, for instance when the
        // menu is shown again; the callback must switch to the character that was clicked.
        var slot = _selectedSlot;
        // With no carousel or no reaction an empty sequence takes its place, so the switch hangs
        // on the same completion callback either way.
        var reaction = _characterCarousel?.AnimateCharacter(_selectedChar) ?? Tweens.Sequence();
        reaction.OnComplete(() =>
        {
            _blockCarousel = false;
            _gameplaySystem?.ChangeCharacter(slot);
        });
    }

    /// <summary>
    /// Nothing happens at the start of or during a swipe, so the carousel does not follow the
    /// finger; the turn comes only from the two end events.
    /// </summary>
    public void OnSwipeStart() { }

    public void OnSwipe(float deltaX) { }

    /// <summary>
    /// A swipe to the right does the same as the left arrow, and a swipe to the left the same as
    /// the right arrow.
    /// </summary>
    public void OnSwipeRightEnd() => SelectNextCharacter(-1);

    public void OnSwipeLeftEnd() => SelectNextCharacter(1);
}
