using System;
using Dwellara.Engine.Tweening;

namespace Dwellara.UI.Framework;

/// <summary>
/// The game's button that repeats its click, ever faster, while it is held with the pointer inside: the framework's
/// repeating button's routine, with enabled (its own and its group's interactable) in place of interactable.
/// </summary>
public class DwellaraButtonRepeatable : DwellaraButtonBase
{
    public readonly HeldClickRepeat hold = new();

    public int ClicksCount => hold.ClicksCount;

    protected override void StartClick()
    {
        IsPressedDown = true;
        if (_animateOnClick)
            PlayPressAnimation();
        if (IsEnabled)
            hold.Start();
    }

    protected override void ReleaseClick()
    {
        transform.DOKill();
        PlayReleaseAnimation();
        if (ParentScroll is not null)
            ParentScroll.enabled = true;
        IsPressedDown = false;
    }

    protected override void ShowClickAnimation() => hold.ShowClick(transform, PlayClickFeedback);

    // Made once: a method group passed each frame would be a new delegate each frame.
    private Action? _release;
    private Action? _click;

    protected override void Update() => hold.Tick(this, IsEnabled, _release ??= ReleaseClick, _click ??= OnClickDetected);
}
