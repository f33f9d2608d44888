using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;

namespace Dwellara.UI.Framework;

/// <summary>
/// The game's button: sprite and colour states for enabled and disabled, a press animation, a click sound and effect,
/// a pulsing notification colour, and a way to swallow the next click. It counts as enabled when it is interactable
/// and its enclosing canvas group is too.
/// </summary>
public class DwellaraButtonBase : PressableButton, ISwipeHelperButtonHandler
{
    public const float COLOR_FADE_DURATION = 0.1f;
    public const float SCALE_DURATION = 0.15f;
    public const float NotificationPulse = 0.5f;

    public Image? _background;
    public bool _interactable = true;
    public bool _changeSprite;
    public Sprite? _enabledSprite;
    public Sprite? _disabledSprite;
    public bool _changeColor;
    public Color _enabledColor = Color.white;
    public Color _disabledColor = Color.white;
    public bool _animateOnClick = true;
    public Color _notificationColor = Color.white;
    public UIEvent onClick = new();
    public UIEvent onClickReleased = new();

    protected Color _originalColor = Color.white;
    protected Sequence? _colorSequence;
    protected bool _ignoreNextClick;


    /// <summary>The resting colour: the one the animations return to.</summary>
    public Color RestingColor => _originalColor;


    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            OnInteractableSet();
        }
    }

    public bool IsParentCanvasInteractable => (ParentCanvas ?? GetComponentInParent<CanvasGroup>())?.interactable ?? true;

    /// <summary>Interactable, inside an interactable canvas group.</summary>
    public bool IsEnabled => _interactable && IsParentCanvasInteractable;

    protected override void Awake()
    {
        if (_background is not null)
            _originalColor = _background.color;
    }

    protected override void Start() => FindParents();

    protected override bool CanStartPress => IsEnabled;


    /// <summary>Sets the background after a build in code, taking its colour as the resting one.</summary>
    public void SetBackground(Image background)
    {
        _background = background;
        _originalColor = background.color;
    }

    // The enabled state the colours last showed; none until the state is first set.
    private bool? _shownEnabled;

    /// <summary>
    /// A change of the enclosing group's interactability (the main screen standing aside for a trip or a video) shows
    /// in the colours just as a change of the button's own does.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_shownEnabled is { } shown && shown != IsEnabled)
            OnInteractableSet();
    }

    public virtual void OnInteractableSet()
    {
        _shownEnabled = IsEnabled;
        if (_background is null)
            return;
        var enabled = IsEnabled;
        if (_changeSprite)
            _background.sprite = enabled ? _enabledSprite : _disabledSprite;
        if (_changeColor)
        {
            _originalColor = enabled ? _enabledColor : _disabledColor;
            ChangeBackgroundColor(_originalColor);
        }
    }

    public void ChangeBackgroundColor(Color color)
    {
        _colorSequence?.Kill();
        if (_background is null)
            return;
        _colorSequence = Tweens.Sequence().Append(_background.DOColor(color, COLOR_FADE_DURATION).SetEase(Ease.OutQuad));
    }

    public void SetColorBackground(Color color)
    {
        _originalColor = color;
        ChangeBackgroundColor(color);
    }

    public void SetEnabledColor(Color color)
    {
        _enabledColor = color;
        ChangeBackgroundColor(color);
    }

    public virtual void IgnoreNextClick() => _ignoreNextClick = true;

    public void SetNotificationOn()
    {
        if (_background is null)
            return;
        _background.DOKill(complete: true);
        _background.DOColor(_notificationColor, NotificationPulse).SetEase(Ease.InQuad).SetLoops(-1, LoopType.Yoyo);
    }

    public void SetNotificationOff()
    {
        if (_background is null)
            return;
        _background.DOKill(complete: false);
        _background.color = _originalColor;
    }

    protected override void StartClick()
    {
        IsPressedDown = true;
        if (_animateOnClick)
            PlayPressAnimation();
    }

    protected override void ReleaseClick()
    {
        IsPressedDown = false;
        if (_animateOnClick)
            PlayReleaseAnimation();
        OnClickDetected();
    }

    protected virtual void ShowClickAnimation() => PlayClickFeedback();

    protected virtual void OnClickDetected()
    {
        if (!IsEnabled)
            return;
        ShowClickAnimation();
        if (_ignoreNextClick)
            _ignoreNextClick = false;
        else
            onClick.Invoke();
        TimeLastClick = Dwellara.Engine.Time.Time.time;
    }

    protected void PlayPressAnimation()
    {
        transform.DOKill();
        transform.DOScale(ButtonBase.PressedScale, SCALE_DURATION).SetEase(Ease.OutQuad);
        if (_background is null)
            return;
        _colorSequence?.Kill();
        _colorSequence = Tweens.Sequence().Append(_background.DOColor(ButtonBase.PressedColor(_originalColor), COLOR_FADE_DURATION).SetEase(Ease.OutQuad));
    }

    protected void PlayReleaseAnimation()
    {
        transform.DOKill();
        transform.DOScale(1f, SCALE_DURATION).SetEase(Ease.OutBack);
        if (_background is null)
            return;
        _colorSequence?.Kill();
        _colorSequence = Tweens.Sequence().Append(_background.DOColor(_originalColor, COLOR_FADE_DURATION).SetEase(Ease.OutQuad)
            .OnComplete(() =>
            {
                if (_ignoreNextClick)
                    _ignoreNextClick = false;
                else
                    onClickReleased.Invoke();
            }));
    }
}
