/*
 * Carries a press from StartClick to ReleaseClick, animating scale and colour on the way.
 * StartClick disables the enclosing scroll view and ReleaseClick enables it again, after
 * OnClickDetected has run the click. onClick fires during the release itself, onClickReleased only
 * once the release animation completes. Both animations work from _originalColor, which Start
 * reads from the background.
 */
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;

namespace Dwellara.UI.Framework;

/// <summary>
/// The framework's pressable image: a press-down and release animation, a click sound and effect, and the enclosing
/// scroll view held still while it is pressed. A click is accepted on release, wherever the pointer is.
/// </summary>
public class ButtonBase : PressableButton
{
    public const float AnimationDuration = 0.2f;
    /// <summary>
    /// DwellaraButtonBase and DwellaraSwipeButton scale to this value too, so a change here reaches
    /// them.
    /// </summary>
    public const float PressedScale = 0.9f;

    public Image? _background;
    public Sprite? _enabledSprite;
    public Sprite? _disabledSprite;
    public UIEvent onClick = new();
    public UIEvent onClickReleased = new();

    private bool _isInteractable = true;
    protected Color _originalColor = Color.white;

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

    protected override bool CanStartPress => interactable;

    protected override void Start()
    {
        if (_background is not null)
            _originalColor = _background.color;
        FindParents();
        // Goes through the setter, so the enabled sprite is applied; a value set before Start is
        // replaced.
        interactable = true;
    }

    protected override void StartClick()
    {
        IsPressedDown = true;
        if (ParentScroll is not null)
            ParentScroll.enabled = false;
        PlayPressAnimation(AnimationDuration);
    }

    protected override void ReleaseClick()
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
        // Tested again on release, because the button may have been disabled since the press
        // began.
        if (!interactable)
            return;
        ShowClickAnimation();
        onClick.Invoke();
        TimeLastClick = Dwellara.Engine.Time.Time.time;
    }

    protected void PlayPressAnimation(float duration)
    {
        // Stops a release animation still running on the transform, which would otherwise compete
        // with this one for the scale.
        transform.DOKill();
        transform.DOScale(PressedScale, duration).SetEase(Ease.OutQuad);
        if (_background is not null)
            _background.DOColor(PressedColor(_originalColor), duration).SetEase(Ease.OutQuad);
    }

    protected void PlayReleaseAnimation(float duration)
    {
        transform.DOKill();
        var scale = transform.DOScale(1f, duration).SetEase(Ease.OutBack);
        // Only one of the two tweens carries the callback, so a release raises onClickReleased at
        // most once; without a background the scale tween has to do it.
        if (_background is not null)
            _background.DOColor(_originalColor, duration).SetEase(Ease.OutQuad).OnComplete(onClickReleased.Invoke);
        else
            scale.OnComplete(onClickReleased.Invoke);
    }

    /// <summary>The resting colour blended a quarter of the way towards opaque black.</summary>
    public static Color PressedColor(Color resting) =>
        new(resting.r * 0.75f, resting.g * 0.75f, resting.b * 0.75f, resting.a + (1f - resting.a) * 0.25f);
}
