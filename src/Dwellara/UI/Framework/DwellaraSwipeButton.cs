using Dwellara.Engine.Tweening;

namespace Dwellara.UI.Framework;

/// <summary>
/// A button inside a swipeable area: it animates and clicks only on release, so a swipe that starts on it can swallow
/// the click. It clicks only when it is enabled and the press started on it.
/// </summary>
public class DwellaraSwipeButton : DwellaraButtonBase
{
    private Sequence? _clickSequence;

    protected override void StartClick() => IsPressedDown = true;

    protected override void ReleaseClick()
    {
        var pressedHere = IsPressedDown;
        IsPressedDown = false;
        if (_ignoreNextClick)
        {
            _ignoreNextClick = false;
        }
        else if (pressedHere && IsEnabled)
        {
            if (_animateOnClick)
                PlayClickSequence();
            else
                onClick.Invoke();
        }
        OnClickDetected();
    }

    /// <summary>Only stamps the click time, when enabled.</summary>
    protected override void OnClickDetected()
    {
        if (IsEnabled)
            TimeLastClick = Dwellara.Engine.Time.Time.time;
    }

    private void PlayClickSequence()
    {
        _clickSequence?.Kill();
        PlayClickFeedback();
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        sequence.Append(transform.DOScale(ButtonBase.PressedScale, SCALE_DURATION).SetEase(Ease.OutQuad));
        if (_background is not null)
            sequence.Join(_background.DOColor(ButtonBase.PressedColor(_originalColor), COLOR_FADE_DURATION).SetEase(Ease.OutQuad));
        sequence.AppendCallback(onClick.Invoke);
        sequence.Append(transform.DOScale(1f, SCALE_DURATION).SetEase(Ease.OutBack));
        if (_background is not null)
            sequence.Join(_background.DOColor(_originalColor, COLOR_FADE_DURATION).SetEase(Ease.OutQuad));
        _clickSequence = sequence;
    }
}
