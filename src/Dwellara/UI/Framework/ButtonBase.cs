using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;
using Dwellara.Kernel.Utils;

namespace Dwellara.UI.Framework;

/// <summary>
/// The framework's pressable image: a press-down and release animation, a click sound and effect, and the enclosing
/// scroll view held still while it is pressed. A click is accepted on release, wherever the pointer is.
/// </summary>
public class ButtonBase : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public const string DefaultSound = "ui_button_click";
    public const float AnimationDuration = 0.2f;
    public const float PressedScale = 0.9f;

    public Image? _background;
    public Sprite? _enabledSprite;
    public Sprite? _disabledSprite;
    public ParticleBehaviour? _onClickedFx;
    public bool _useCustomSound;
    public string _soundName = "";
    public UIEvent onClick = new();
    public UIEvent onClickReleased = new();
    public ISoundService? soundService;

    private bool _isInteractable = true;
    protected Color _originalColor = Color.white;

    public float TimeLastClick { get; protected set; }
    public bool IsPressedDown { get; protected set; }
    public bool IsPointerInside { get; protected set; }
    public CanvasGroup? ParentCanvas { get; private set; }
    public ScrollRect? ParentScroll { get; private set; }
    public bool IsHorizontalScroll { get; private set; }
    public bool IsVerticalScroll { get; private set; }

    /// <summary>Without a bound sound service the button stays silent.</summary>
    [Inject]
    public void InjectSound(ISoundService? sound = null)
    {
        if (sound is not null)
            soundService = sound;
    }

    public bool interactable
    {
        get => _isInteractable;
        set
        {
            _isInteractable = value;
            if (_background is not null)
                _background.sprite = value ? _enabledSprite : _disabledSprite;
        }
    }

    public bool IsParentCanvasInteractable => ParentCanvas?.interactable ?? true;

    protected override void Start()
    {
        if (_background is not null)
            _originalColor = _background.color;
        ParentCanvas = GetComponentInParent<CanvasGroup>();
        ParentScroll = GetComponentInParent<ScrollRect>();
        if (ParentScroll is not null)
        {
            IsHorizontalScroll = ParentScroll.horizontal;
            IsVerticalScroll = ParentScroll.vertical;
        }
        interactable = true;
    }

    protected override void OnDisable()
    {
        if (IsPressedDown)
            ReleaseClick();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        eventData.Use();
        if (interactable && !IsPressedDown)
            StartClick();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        eventData?.Use();
        ReleaseClick();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        eventData.Use();
        IsPointerInside = true;
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        eventData.Use();
        IsPointerInside = false;
    }

    /// <summary>Nothing: the click is taken on release. Being a click handler lets the input filter report the tap.</summary>
    public void OnPointerClick(PointerEventData eventData) { }

    protected virtual void StartClick()
    {
        IsPressedDown = true;
        if (ParentScroll is not null)
            ParentScroll.enabled = false;
        PlayPressAnimation(AnimationDuration);
    }

    protected virtual void ReleaseClick()
    {
        IsPressedDown = false;
        PlayReleaseAnimation(AnimationDuration);
        OnClickDetected();
        if (ParentScroll is not null)
            ParentScroll.enabled = true;
    }

    protected virtual void ShowClickAnimation() => PlayClickFeedback();

    protected virtual void OnClickDetected()
    {
        if (!interactable)
            return;
        ShowClickAnimation();
        onClick.Invoke();
        TimeLastClick = Dwellara.Engine.Time.Time.time;
    }

    /// <summary>The particle effect when set, then the click sound.</summary>
    protected void PlayClickFeedback()
    {
        _onClickedFx?.Play();
        var sound = _useCustomSound ? _soundName : DefaultSound;
        if (!string.IsNullOrEmpty(sound))
            soundService?.PlaySound(sound);
    }

    protected void PlayPressAnimation(float duration)
    {
        transform.DOKill();
        transform.DOScale(PressedScale, duration).SetEase(Ease.OutQuad);
        if (_background is not null)
            _background.DOColor(PressedColor(_originalColor), duration).SetEase(Ease.OutQuad);
    }

    protected void PlayReleaseAnimation(float duration)
    {
        transform.DOKill();
        var scale = transform.DOScale(1f, duration).SetEase(Ease.OutBack);
        if (_background is not null)
            _background.DOColor(_originalColor, duration).SetEase(Ease.OutQuad).OnComplete(onClickReleased.Invoke);
        else
            scale.OnComplete(onClickReleased.Invoke);
    }

    /// <summary>The resting colour blended a quarter of the way towards opaque black.</summary>
    public static Color PressedColor(Color resting) =>
        new(resting.r * 0.75f, resting.g * 0.75f, resting.b * 0.75f, resting.a + (1f - resting.a) * 0.25f);
}
