/*
 * Runs the dialog box as a small state machine over tween sequences. Create builds the objects
 * hidden, InjectDialog and then Initialize wire sounds, texts and the tap, and Show,
 * ShowWithNoText and Hide each kill the running _showSequence and start their own. Show ends in
 * ShowLine, which types the text in a second sequence, _lineSequence. A tap reaches
 * OnContinueButtonClicked, which reads _isChangingVisibility and _isPlayingLine to ignore it,
 * finish the line or call the caller back. Those flags and IsVisible change inside sequence
 * callbacks, so the order of the steps there matters.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using Dwellara.UI;

namespace Dwellara.Screens.Dialog;

/// <summary>
/// The game's one dialog box: a speaker's portrait, the speaker's name and a line typed out character by character
/// (with an optional second line), over an optional dimmed background that takes the player's taps. The first tap
/// while a line types shows it whole; the next calls the caller back, who gives the next line or hides the box.
/// </summary>
public sealed class DialogController : Behaviour, IDialogBox
{
    public const string ObjectName = "DialogBox";
    public const string DialogSheet = "DIALOG";
    public const string AppearSound = "dialog_appear";
    public const string DisappearSound = "dialog_disappear";
    public const int SortOrder = 450;
    public const float HiddenY = -500f;
    public const float BoxHeight = 560f;

    /// <summary>The box's width in a landscape window (standing up it takes the whole width).</summary>
    public const float BoxWidth = UiTheme.ReferenceWidth;
    public const float TextFadeSeconds = 0.2f;
    /// <summary>
    /// Longer than the move and the text fade, so the last callback of an appearance or
    /// disappearance can be waiting for this fade.
    /// </summary>
    public const float BackgroundFadeSeconds = 0.4f;
    public const float MoveSeconds = 0.2f;
    public const float AlphaSeconds = 0.1f;

    public CanvasGroup? _background;
    public DwellaraButtonBase? _backgroundButton;
    public CanvasGroup? _content;
    public List<CanvasGroup> _textContainers = new();
    public Text? _nameLabel;
    public Text? _textLabel;
    public Text? _subTextLabel;
    public GameObject? _textTab;
    public CharacterDialogRender? _characterRender;
    /// <summary>The slowly moving pattern behind the text.</summary>
    public BackgroundParallax? _textBackground;
    public CanvasScaler? _canvasScaler;
    public int _textSlowSpeed = 20;
    public int _textNormalSpeed = 45;
    public int _textFastSpeed = 90;

    private ISoundService? _soundService;
    private ILocalization? _localization;
    /// <summary>
    /// True from the start of an appearance, text change or disappearance to its end; taps are
    /// dropped meanwhile.
    /// </summary>
    private bool _isChangingVisibility;
    private bool _isPlayingLine;
    private bool _isSubscribedToEvents;
    private Sequence? _lineSequence;
    private Sequence? _showSequence;
    private string _currentCharacter = "";
    /// <summary>
    /// Whether the background goes on taking taps once the line is out; ShowLine's last step
    /// applies it.
    /// </summary>
    private bool _blockUI;

    /// <summary>The continue callback of the line shown; cleared when it is called.</summary>
    public Action? OnContinue { get; private set; }

    /// <summary>
    /// Turns true only at the end of an appearance and false at the end of a disappearance, so a
    /// box still sliding in counts as not visible.
    /// </summary>
    public bool IsVisible { get; private set; }

    public bool IsChangingVisibility => _isChangingVisibility;

    public bool IsPlayingLine => _isPlayingLine;

    public string CurrentCharacter => _currentCharacter;

    [Inject]
    public void InjectDialog(ISoundService? soundService = null, ILocalization? localization = null)
    {
        _soundService = soundService;
        _localization = localization;
    }

    public static DialogController Create(Transform uiRoot)
    {
        var root = UiFactory.Stretch(uiRoot, ObjectName);
        var canvas = root.gameObject.AddComponent<Canvas>();
        // A nested canvas needs overrideSorting for its own sorting order to count, and its own
        // raycaster for its buttons to get taps.
        canvas.overrideSorting = true;
        canvas.sortingLayerName = UISystem.SortingLayerName;
        canvas.sortingOrder = SortOrder;
        root.gameObject.AddComponent<GraphicRaycaster>();
        var dialog = root.gameObject.AddComponent<DialogController>();

        // Made before the box, so it lies behind it. The button covers the whole root, and its
        // CanvasGroup carries both the fade and the tap switch of SetCatching.
        var shade = UiFactory.Stretch(root, UiNames.DialogBackground);
        dialog._backgroundButton = UiFactory.Button<DwellaraButtonBase>(shade, "", UiTheme.Shade, UiTheme.Ink);
        dialog._backgroundButton._animateOnClick = false;
        shade.GetComponent<Image>()!.sprite = null;
        dialog._background = shade.gameObject.AddComponent<CanvasGroup>();

        // Standing on the bottom edge: anchored y 0 is the box at rest, y -500 below the screen.
        var box = UiFactory.Rect(root, ObjectName + ".Content", Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, BoxHeight));
        box.pivot = new Vector2(0.5f, 0f);
        box.anchoredPosition = Vector2.Zero;
        dialog._content = box.gameObject.AddComponent<CanvasGroup>();
        var portrait = UiFactory.Anchored(box, ObjectName + ".Speaker", new Vector2(0f, 1f), new Vector2(230f, 60f), new Vector2(380f, 480f));
        dialog._characterRender = new CharacterDialogRender(portrait);
        var tab = UiFactory.Anchored(box, ObjectName + ".TextTab", new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(1020f, 420f));
        UiFactory.Panel(tab, UiTheme.Paper);
        dialog._textTab = tab.gameObject;
        dialog._canvasScaler = uiRoot.GetComponent<CanvasScaler>();
        var pattern = GameFrame.DotsLayer(tab, ObjectName + ".TextPattern", new Color(UiTheme.Accent.r, UiTheme.Accent.g, UiTheme.Accent.b, 0.18f));
        // The box keeps its size on any screen: the pattern keeps its own tiling.
        pattern._blockX = true;
        pattern._blockY = true;
        // 1020 by 420 is the tab's size, so one tile spans DotsTile units in both directions;
        // change these numbers together with the tab's.
        pattern._image!.uvRect = new Rect(0f, 0f, 1020f / GameFrame.DotsTile, 420f / GameFrame.DotsTile);
        dialog._textBackground = pattern;
        var texts = UiFactory.Stretch(tab, ObjectName + ".Texts");
        dialog._textContainers.Add(texts.gameObject.AddComponent<CanvasGroup>());
        dialog._nameLabel = UiFactory.Label(UiFactory.Anchored(texts, ObjectName + ".Name", new Vector2(0f, 1f), new Vector2(490f, -50f),
            new Vector2(920f, 70f)), "", UiTheme.HeadingSize, UiTheme.Accent, TextAnchor.MiddleLeft);
        dialog._textLabel = UiFactory.Label(UiFactory.Anchored(texts, ObjectName + ".Text", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f),
            new Vector2(940f, 200f)), "", UiTheme.BodySize, UiTheme.Ink, TextAnchor.UpperLeft);
        dialog._subTextLabel = UiFactory.Label(UiFactory.Anchored(texts, ObjectName + ".SubText", new Vector2(0.5f, 0f), new Vector2(0f, 60f),
            new Vector2(940f, 80f)), "", UiTheme.CaptionSize, UiTheme.InkSoft, TextAnchor.UpperLeft);
        dialog.HideAtOnce();
        return dialog;
    }

    // Sideways the box keeps the width it has standing up, in the bottom left corner, leaving the rest of the window to
    // the screen; the portrait stays on the text's corner and the text its size.
    private void FitToScreen()
    {
        // A root height of zero or less means there is no layout to judge by yet, so the box keeps
        // its shape.
        if (_content?.transform is not RectTransform box || transform is not RectTransform root || root.rect.height <= 0f)
            return;
        var landscape = UiTheme.IsLandscape(root.rect);
        box.anchorMin = Vector2.Zero;
        // Upright, the anchors span 0 to 1 and a sizeDelta.x of 0 adds nothing, giving the root's
        // full width. In landscape both anchors sit at 0, so sizeDelta.x is the width itself,
        // BoxWidth, growing right from the left pivot.
        box.anchorMax = new Vector2(landscape ? 0f : 1f, 0f);
        box.pivot = new Vector2(landscape ? 0f : 0.5f, 0f);
        box.sizeDelta = new Vector2(landscape ? BoxWidth : 0f, BoxHeight);
        box.localScale = Vector3.One;
    }

    private void HideAtOnce()
    {
        if (_background is not null)
        {
            _background.alpha = 0f;
            SetCatching(false);
        }
        if (_content is not null)
        {
            _content.alpha = 0f;
            // Hide takes an inactive content object as its sign that the box is already away.
            _content.gameObject.SetActive(false);
        }
    }

    public void Initialize()
    {
        // Passes on the sound service as it is now, so InjectDialog has to come first or the
        // portraits stay silent.
        _characterRender?.Initialize(_soundService);
        _textBackground?.Initialize(_canvasScaler);
        ShowCharacters(_textLabel, 0);
        ShowCharacters(_subTextLabel, 0);
        SubscribeToEvents();
    }

    private void SubscribeToEvents()
    {
        // Removing the listener first keeps a repeated Initialize from adding it twice; with two,
        // a single tap would finish the line and call the caller back at once.
        if (_isSubscribedToEvents)
            _backgroundButton?.onClick.RemoveListener(OnContinueButtonClicked);
        _backgroundButton?.onClick.AddListener(OnContinueButtonClicked);
        _isSubscribedToEvents = true;
    }

    public void Dispose()
    {
        _characterRender?.Dispose();
        if (_isSubscribedToEvents)
            _backgroundButton?.onClick.RemoveListener(OnContinueButtonClicked);
        _isSubscribedToEvents = false;
    }

    /// <summary>
    /// Shows a line. Another speaker than the one on screen closes the box and reopens it for the new one; the same
    /// speaker fades the old text out and types the new one.
    /// </summary>
    public void Show(TextData textData, CharacterData characterData, BackgroundData backgroundData, Action? onContinue)
    {
        FitToScreen();
        ArgumentNullException.ThrowIfNull(textData);
        ArgumentNullException.ThrowIfNull(characterData);
        ArgumentNullException.ThrowIfNull(backgroundData);
        // Checked here so a bad id throws to the caller; otherwise ShowCharacter would throw only
        // later, inside a sequence callback.
        CheckSpeaker(characterData.characterId);
        if (characterData.characterId != _currentCharacter && IsVisible)
        {
            // Hide clears IsVisible before it calls back, so this second Show passes the check and
            // takes the appearing branch. Until then OnContinue is still the old line's.
            Hide(() => Show(textData, characterData, backgroundData, onContinue));
            return;
        }
        OnContinue = onContinue;
        // Stops whatever appearance, text change or hiding is still running; the steps it has
        // left, a pending onFinished included, are dropped.
        _showSequence?.Kill();
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        _currentCharacter = characterData.characterId;
        _blockUI = backgroundData.blockUI;
        // A typing line always takes the tap that finishes it; an instant one is at once what it will stay.
        SetCatching(textData.textSpeed == eTextSpeed.INSTANT ? backgroundData.blockUI : true);
        var backgroundAlpha = backgroundData.backgroundVisible ? 1f : 0f;
        if (IsVisible)
        {
            _isChangingVisibility = true;
            foreach (var container in _textContainers)
            {
                container.alpha = 1f;
                sequence.Insert(0f, container.DOFade(0f, TextFadeSeconds));
            }
            if (_background is not null)
                sequence.Insert(0f, _background.DOFade(backgroundAlpha, BackgroundFadeSeconds));
            // Runs when the old text has faded out, so speaker and text change unseen. The
            // background may still be fading for another 0.2 seconds (0.4 less 0.2) while the new
            // line types.
            sequence.InsertCallback(TextFadeSeconds, () =>
            {
                SetCharacterData(characterData);
                // The text has to be in the labels before ShowLine, which takes the typing time
                // from its length.
                PrepareLines(textData);
                _characterRender?.PlayCharacterAudio(characterData.expression);
                _isChangingVisibility = false;
                ShowLine(textData);
                foreach (var container in _textContainers)
                {
                    // Stops the fade before the alpha goes back to 1, so that its last update
                    // cannot hide the new line.
                    container.DOKill();
                    container.alpha = 1f;
                }
            });
        }
        else
        {
            sequence.AppendCallback(() =>
            {
                _isChangingVisibility = true;
                _textTab?.SetActive(true);
                SetCharacterData(characterData);
                PrepareLines(textData);
                _content?.gameObject.SetActive(true);
                _soundService?.PlaySound(AppearSound);
            });
            AppendAppearance(sequence, backgroundAlpha);
            sequence.AppendCallback(() =>
            {
                _characterRender?.PlayCharacterAudio(characterData.expression);
                _isChangingVisibility = false;
                IsVisible = true;
                ShowLine(textData);
            });
        }
        _showSequence = sequence;
    }

    /// <summary>Shows the speaker alone: no text, no background and no tap. The continue callback is left as it was.</summary>
    public void ShowWithNoText(CharacterData characterData)
    {
        ArgumentNullException.ThrowIfNull(characterData);
        CheckSpeaker(characterData.characterId);
        _showSequence?.Kill();
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        // A line still typing ends by applying _blockUI, so clearing it too keeps that step from
        // turning taps on again.
        _blockUI = false;
        SetCatching(false);
        sequence.AppendCallback(() =>
        {
            _isChangingVisibility = true;
            _textTab?.SetActive(false);
            SetCharacterData(characterData);
            _content?.gameObject.SetActive(true);
            _soundService?.PlaySound(AppearSound);
        });
        AppendAppearance(sequence, 0f);
        sequence.AppendCallback(() =>
        {
            _characterRender?.PlayCharacterAudio(characterData.expression);
            _isChangingVisibility = false;
            IsVisible = true;
        });
        _showSequence = sequence;
    }

    /// <summary>Puts the box away; <paramref name="onFinished"/> runs once it is hidden (at once when it already is).</summary>
    public void Hide(Action? onFinished)
    {
        if (_content is null || !_content.gameObject.activeSelf)
        {
            onFinished?.Invoke();
            return;
        }
        _showSequence?.Kill();
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        sequence.AppendCallback(() =>
        {
            _soundService?.PlaySound(DisappearSound);
            _isChangingVisibility = true;
        });
        sequence.Append(UIAnimations.DisappearVertical(_content, 0f, HiddenY, false, MoveSeconds, AlphaSeconds, Ease.Linear));
        if (_background is not null)
            sequence.Join(_background.DOFade(0f, BackgroundFadeSeconds));
        if (_textBackground is not null)
            sequence.Join(_textBackground.HideParallax());
        sequence.AppendCallback(() =>
        {
            _isChangingVisibility = false;
            // Killed, not completed, so the line's own last step does not run; its flag and the
            // visible characters are reset by hand here.
            _lineSequence?.Kill();
            _isPlayingLine = false;
            ShowCharacters(_textLabel, 0);
            ShowCharacters(_subTextLabel, 0);
            IsVisible = false;
            SetCatching(false);
            _content.gameObject.SetActive(false);
            _characterRender?.Hide();
            // Must stay last: the callback may be Show for the next speaker, which reads
            // IsVisible, switches taps on and needs the old state gone. Run earlier, the lines
            // above would undo what it set up.
            onFinished?.Invoke();
        });
        _showSequence = sequence;
    }

    /// <summary>The background's tap: finishes a typing line, else hands the continue callback over once.</summary>
    public void OnContinueButtonClicked()
    {
        if (_isChangingVisibility)
            return;
        if (_isPlayingLine && _lineSequence is { IsActive: true, IsComplete: false })
        {
            // Jumps to the end of the line: all characters are shown and the last step clears
            // _isPlayingLine, so the next tap goes to the caller.
            _lineSequence.Complete();
            return;
        }
        // Taken and cleared before the call, because the caller may run Show inside it and set the
        // next OnContinue; clearing afterwards would wipe that one.
        var onContinue = OnContinue;
        OnContinue = null;
        onContinue?.Invoke();
    }

    private void AppendAppearance(Sequence sequence, float backgroundAlpha)
    {
        if (_content is null)
            return;
        sequence.Append(UIAnimations.AppearVertical(_content, HiddenY, 0f, false, MoveSeconds, AlphaSeconds, Ease.Linear));
        if (_textBackground is not null)
            sequence.Join(_textBackground.ShowParallax(true));
        if (_background is not null)
            sequence.Join(_background.DOFade(backgroundAlpha, BackgroundFadeSeconds));
    }

    /// <summary>While the box shows, the pattern behind the text moves on.</summary>
    public void Tick(float deltaTime)
    {
        if (IsVisible)
            _textBackground?.Tick(deltaTime);
    }

    private void ShowLine(TextData textData)
    {
        // Finished before the flag is raised, since the old line's last step sets it to false.
        if (_isPlayingLine && _lineSequence is { IsActive: true, IsComplete: false })
            _lineSequence.Complete();
        _isPlayingLine = true;
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        if (_textLabel is not null)
            AppendTyping(sequence, _textLabel, textData.textSpeed);
        if (!string.IsNullOrEmpty(textData.subText) && _subTextLabel is not null)
            AppendTyping(sequence, _subTextLabel, textData.textSpeed);
        sequence.AppendCallback(() =>
        {
            // Replaces the tap catching that Show turned on for the typing with what the caller
            // asked for.
            SetCatching(_blockUI);
            _isPlayingLine = false;
        });
        _lineSequence = sequence;
    }

    private void AppendTyping(Sequence sequence, Text label, eTextSpeed speed)
    {
        var length = label.text.Length;
        // An empty text would give a tween of zero length; like an instant one it is settled in a
        // single callback.
        if (speed == eTextSpeed.INSTANT || length == 0)
        {
            sequence.AppendCallback(() => ShowCharacters(label, length));
            return;
        }
        // Ninety characters take 90 / 45 = 2 seconds at the default normal speed, 4.5 at slow and
        // 1 at fast.
        var duration = length / (float)CharactersPerSecond(speed);
        sequence.AppendCallback(() => ShowCharacters(label, 0));
        sequence.Append(Tweens.To(() => 0, v => ShowCharacters(label, v), length, duration).SetEase(Ease.Linear));
    }

    /// <summary>
    /// The floor of 1 keeps the division in AppendTyping away from zero when a speed field is 0 or
    /// negative. INSTANT would get the normal speed, but AppendTyping returns before asking.
    /// </summary>
    public int CharactersPerSecond(eTextSpeed speed) => Math.Max(1, speed switch
    {
        eTextSpeed.SLOW => _textSlowSpeed,
        eTextSpeed.FAST => _textFastSpeed,
        _ => _textNormalSpeed,
    });

    private void SetCharacterData(CharacterData characterData)
    {
        _characterRender?.ShowCharacter(characterData.characterId);
        _characterRender?.SetExpression(characterData.expression);
        // For CLERK the key is DIALOG_CLERK_NAME in the DIALOG sheet; with no text there, the
        // label reads "DIALOG_CLERK_NAME:".
        if (_nameLabel is not null)
            _nameLabel.text = Localize("DIALOG_" + characterData.characterId + "_NAME", DialogSheet) + ":";
    }

    private void PrepareLines(TextData textData)
    {
        if (_textLabel is not null)
        {
            _textLabel.text = Localize(textData.text, textData.sheet);
            // Sets the count to 0 with the text, so the full line does not flash up before typing
            // starts.
            ShowCharacters(_textLabel, 0);
        }
        if (_subTextLabel is null)
            return;
        var hasSubText = !string.IsNullOrEmpty(textData.subText);
        // Switched off without a sub text; the label then keeps its old text, which ShowLine skips
        // by the same test.
        _subTextLabel.gameObject.SetActive(hasSubText);
        if (!hasSubText)
            return;
        _subTextLabel.text = Localize(textData.subText, textData.sheet);
        ShowCharacters(_subTextLabel, 0);
    }

    // A key without a text shows as itself, so a missing text is seen rather than blank.
    private string Localize(string? key, string sheet)
    {
        if (string.IsNullOrEmpty(key))
            return "";
        var text = _localization?.Get(key, sheet) ?? "";
        return text.Length > 0 ? text : key;
    }

    private static void ShowCharacters(Text? label, int count)
    {
        // The label holds its whole text throughout; typing only raises how much of it is drawn.
        if (label is not null)
            label.maxVisibleCharacters = count;
    }

    private void SetCatching(bool catches)
    {
        if (_background is null)
            return;
        // Independent of the alpha: a fully transparent background can still take the tap that
        // finishes a line. When off, taps pass through to what lies beneath.
        _background.interactable = catches;
        _background.blocksRaycasts = catches;
    }

    private static void CheckSpeaker(string id)
    {
        if (!DialogSpeakers.Has(id))
            throw new ArgumentException($"No dialog speaker '{id}'.", nameof(id));
    }
}
