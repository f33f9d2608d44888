using System;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;

namespace Dwellara.UI.Framework;

/// <summary>
/// The hold-to-repeat behaviour of the repeating buttons: the click timing, the pulse of each repeated click and the
/// throttled click feedback. The framework's and the game's repeating buttons differ only in what counts as enabled
/// and how they animate a press; each hands its own parts to this one routine.
/// </summary>
public sealed class HeldClickRepeat
{
    public const float RepeatScale = 0.95f;

    public float clickFxMinDelay = 0.07f;
    public readonly ClickRepeater repeater = new();

    public float TimeLastClickFx { get; private set; }

    public int ClicksCount => repeater.ClicksCount;

    /// <summary>A new hold: no click yet, no feedback yet.</summary>
    public void Start()
    {
        repeater.Reset();
        TimeLastClickFx = 0f;
    }

    /// <summary>One repeated click: a short pulse, and the feedback unless the last one is too recent.</summary>
    public void ShowClick(Transform transform, Action playFeedback)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.DOKill();
        transform.DOScale(RepeatScale, repeater.ClickDelay).SetEase(Ease.Flash, 2f);
        var now = Dwellara.Engine.Time.Time.time;
        if (now - TimeLastClickFx < clickFxMinDelay)
            return;
        TimeLastClickFx = now;
        playFeedback();
    }

    /// <summary>
    /// The per-frame step: a held button that is no longer enabled is released; one held with the pointer inside
    /// clicks when its next click is due.
    /// </summary>
    public void Tick(PressableButton button, bool enabled, Action release, Action click)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!enabled)
        {
            if (button.IsPressedDown)
                release();
            return;
        }
        if (button.IsPressedDown && button.IsPointerInside && repeater.IsClickDue(Dwellara.Engine.Time.Time.time, button.TimeLastClick))
            click();
    }
}
