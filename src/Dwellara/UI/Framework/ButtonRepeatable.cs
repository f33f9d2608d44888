using Dwellara.Engine.Tweening;

namespace Dwellara.UI.Framework;

/// <summary>A button that keeps clicking, ever faster, while it is held with the pointer inside.</summary>
public class ButtonRepeatable : ButtonBase
{
    public const float RepeatScale = 0.95f;

    public float _clickFxMinDelay = 0.07f;
    public readonly ClickRepeater repeater = new();

    protected float _timeLastClickFx;

    public int ClicksCount => repeater.ClicksCount;

    protected override void StartClick()
    {
        base.StartClick();
        if (!interactable)
            return;
        repeater.Reset();
        _timeLastClickFx = 0f;
    }

    protected override void ReleaseClick()
    {
        transform.DOKill();
        IsPressedDown = false;
        PlayReleaseAnimation(AnimationDuration);
        if (ParentScroll is not null)
            ParentScroll.enabled = true;
    }

    protected override void ShowClickAnimation()
    {
        transform.DOKill();
        transform.DOScale(RepeatScale, repeater.ClickDelay).SetEase(Ease.Flash, 2f);
        var now = Dwellara.Engine.Time.Time.time;
        if (now - _timeLastClickFx < _clickFxMinDelay)
            return;
        _timeLastClickFx = now;
        PlayClickFeedback();
    }

    protected override void Update()
    {
        if (!interactable)
        {
            if (IsPressedDown)
                ReleaseClick();
            return;
        }
        if (IsPressedDown && IsPointerInside && repeater.IsClickDue(Dwellara.Engine.Time.Time.time, TimeLastClick))
            OnClickDetected();
    }
}
