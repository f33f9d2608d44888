using Dwellara.Engine.Tweening;

namespace Dwellara.UI.Framework;

/// <summary>The game's button that repeats its click, ever faster, while it is held with the pointer inside.</summary>
public class DwellaraButtonRepeatable : DwellaraButtonBase
{
    public float _clickFxMinDelay = 0.07f;
    public readonly ClickRepeater repeater = new();

    protected float _timeLastClickFx;

    public int ClicksCount => repeater.ClicksCount;

    protected override void StartClick()
    {
        IsPressedDown = true;
        if (_animateOnClick)
            PlayPressAnimation();
        if (!IsEnabled)
            return;
        repeater.Reset();
        _timeLastClickFx = 0f;
    }

    protected override void ReleaseClick()
    {
        transform.DOKill();
        PlayReleaseAnimation();
        if (ParentScroll is not null)
            ParentScroll.enabled = true;
        IsPressedDown = false;
    }

    protected override void ShowClickAnimation()
    {
        transform.DOKill();
        transform.DOScale(ButtonRepeatable.RepeatScale, repeater.ClickDelay).SetEase(Ease.Flash, 2f);
        var now = Dwellara.Engine.Time.Time.time;
        if (now - _timeLastClickFx < _clickFxMinDelay)
            return;
        _timeLastClickFx = now;
        PlayClickFeedback();
    }

    protected override void Update()
    {
        if (!IsEnabled)
        {
            if (IsPressedDown)
                ReleaseClick();
            return;
        }
        if (IsPressedDown && IsPointerInside && repeater.IsClickDue(Dwellara.Engine.Time.Time.time, TimeLastClick))
            OnClickDetected();
    }
}
