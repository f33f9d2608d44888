using System;
using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

/// <summary>One currency's effects: a trail that flies from a screen point to its counter, and the counter's flash.</summary>
[Serializable]
public sealed class CurrencyEffectGroup
{
    public const float FlightTime = 1f;
    public const float FlashTime = 0.2f;

    public RectTransform? trail;
    public RectTransform? target;
    public Transform? transform;

    public void Init(Transform root)
    {
        transform = root;
        trail?.gameObject.SetActive(false);
    }

    /// <summary>
    /// Flies the trail: <paramref name="onStart"/> at once, then after the delay the trail appears at the point and flies
    /// to the counter in a second; there <paramref name="onReachTarget"/> runs; <paramref name="onComplete"/> at the end.
    /// </summary>
    public Sequence AddCurrencyAnimated(Vector2 uiPosition, float delay, Action? onStart, Action? onReachTarget, Action? onComplete)
    {
        onStart?.Invoke();
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        sequence.AppendInterval(delay);
        sequence.AppendCallback(() =>
        {
            if (trail is null)
                return;
            trail.anchoredPosition = uiPosition;
            trail.gameObject.SetActive(true);
        });
        if (trail is not null && target is not null)
        {
            var t = trail;
            var goal = target;
            var from = Vector3.Zero;
            var progress = 0f;
            // The flight reads where it starts when it starts and follows the counter, keeping the effects root's depth.
            sequence.AppendCallback(() => from = t.position);
            sequence.Append(Tweens.To(() => progress, p =>
            {
                progress = p;
                var end = new Vector3(goal.position.X, goal.position.Y, transform?.position.Z ?? from.Z);
                t.position = Vector3.Lerp(from, end, p);
            }, 1f, FlightTime).SetEase(Ease.InOutQuad));
        }
        else
        {
            sequence.AppendInterval(FlightTime);
        }
        sequence.AppendCallback(() =>
        {
            onReachTarget?.Invoke();
            PlayTargetFX();
            trail?.gameObject.SetActive(false);
        });
        sequence.OnComplete(onComplete);
        return sequence;
    }

    public void ShowCurrencyExplosion() => PlayTargetFX();

    /// <summary>The counter flashes: a short grow and back.</summary>
    public void PlayTargetFX()
    {
        if (target is null)
            return;
        Tweens.Kill(target, complete: true);
        target.localScale = Vector3.One;
        target.DOScale(1.25f, FlashTime / 2f).SetLoops(2, LoopType.Yoyo).SetTarget(target);
    }
}
