/*
 * Switches a page dot on or off by scaling its indicator to 1 or 0, and returns the tween sequence
 * so that the caller can follow it. Both directions go through one helper, and subclasses can
 * replace either animation without touching the recorded state.
 */
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.UI.Framework;

namespace Dwellara.UI.Widgets;

/// <summary>One page dot: its indicator grows in when active and shrinks away when not.</summary>
public class PaginationNodeWidget : Behaviour
{
    public Transform? _activeIndicator;

    public bool IsActive { get; private set; }

    public Sequence SetActive(float duration)
    {
        // Changes at once, before the animation has played.
        IsActive = true;
        return SetActiveInternal(duration);
    }

    public Sequence SetInactive(float duration)
    {
        IsActive = false;
        return SetInactiveInternal(duration);
    }

    protected virtual Sequence SetActiveInternal(float duration) => ScaleIndicator(1f, duration, Ease.InBack);

    protected virtual Sequence SetInactiveInternal(float duration) => ScaleIndicator(0f, duration, Ease.OutBack);

    private Sequence ScaleIndicator(float scale, float duration, Ease ease)
    {
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        var indicator = _activeIndicator;
        // An empty sequence instead of null lets callers use the result without a check.
        if (indicator is null)
            return sequence;
        // Stops a tween still scaling this indicator, so that quick on and off changes do not pull
        // it two ways.
        indicator.DOKill();
        // No tween is made for a zero or negative duration; the scale is set by the sequence's
        // callback.
        if (duration <= 0f)
            sequence.AppendCallback(() => indicator.localScale = new System.Numerics.Vector3(scale, scale, scale));
        else
            sequence.Append(indicator.DOScale(scale, duration).SetEase(ease));
        return sequence;
    }
}
