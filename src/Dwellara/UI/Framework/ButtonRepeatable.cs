using System;
using Dwellara.Engine.Tweening;

namespace Dwellara.UI.Framework;

/// <summary>A button that keeps clicking, ever faster, while it is held with the pointer inside.</summary>
public class ButtonRepeatable : ButtonBase
{
    public const float RepeatScale = HeldClickRepeat.RepeatScale;

    public readonly HeldClickRepeat hold = new();

    public int ClicksCount => hold.ClicksCount;

    protected override void StartClick()
    {
        base.StartClick();
        if (interactable)
            hold.Start();
    }

    protected override void ReleaseClick()
    {
        transform.DOKill();
        IsPressedDown = false;
        PlayReleaseAnimation(AnimationDuration);
        if (ParentScroll is not null)
            ParentScroll.enabled = true;
    }

    protected override void ShowClickAnimation() => hold.ShowClick(transform, PlayClickFeedback);

    // Made once: a method group passed each frame would be a new delegate each frame.
    private Action? _release;
    private Action? _click;

    protected override void Update() => hold.Tick(this, interactable, _release ??= ReleaseClick, _click ??= OnClickDetected);
}
