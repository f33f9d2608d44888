/*
 * Turns a progress value into a size for the fill rectangle and applies it at once or by tween.
 * UpdateProgress is the main path: it takes the size from TargetSize, decides whether the end
 * marker shows, and optionally plays particles. An animated change also flashes the fill from
 * white back to its own colour. The running sequence is kept so that the next animated change can
 * finish it first.
 */
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Kernel.Utils;
using Dwellara.UI.Framework;

namespace Dwellara.UI.Widgets;

/// <summary>A bar whose fill grows with a 0-to-1 value, horizontally or vertically, filling or emptying.</summary>
public class ProgressBarWidget : Behaviour
{
    public enum eDirection
    {
        HORIZONTAL = 0,
        VERTICAL = 1,
    }

    public enum eProgressType
    {
        FILL = 0,
        EMPTY = 1,
    }

    public const float FlashDuration = 0.15f;

    public eDirection _direction;
    public eProgressType _progressType;
    public RectTransform? _barContainer;
    public RectTransform? _barFill;
    /// <summary>
    /// The fill's length at zero progress; the value spreads over what remains of the container.
    /// </summary>
    public float _minSize = 50f;
    public Image? _backgroundImage;
    public Image? _fillImage;
    public Color _backgroundColor = Color.white;
    public Color _fillColor = Color.white;
    public GameObject? _progressIndicator;
    public ParticleBehaviour? _progressParticles;

    private Sequence? _sequence;

    /// <summary>The fill's size for a value, relative to its anchors (the other axis 0).</summary>
    public Vector2 TargetSize(float value)
    {
        // For an emptying bar 0.25 counts as 0.75. In a container 250 wide with a minimum of 50
        // the fill is then 50 + 0.75 * 200 = 200. The value is not clamped, so callers keep it
        // within 0 to 1.
        if (_progressType == eProgressType.EMPTY)
            value = 1f - value;
        var container = _barContainer!.rect;
        return _direction == eDirection.HORIZONTAL
            ? new Vector2(_minSize + value * (container.width - _minSize), 0f)
            : new Vector2(0f, _minSize + value * (container.height - _minSize));
    }

    public void UpdateProgress(float value, bool playFX, float duration)
    {
        if (_barContainer is null || _barFill is null)
            return;
        var size = TargetSize(value);
        var shown = _progressType == eProgressType.EMPTY ? 1f - value : value;
        // The marker is hidden at both ends, where the bar is completely full or empty.
        var indicator = shown > 0f && shown < 1f;
        if (duration <= 0f)
        {
            _barFill.sizeDelta = size;
            ShowProgressIndicator(indicator);
        }
        else
        {
            // Completing, not just stopping, brings the fill back to its own colour before that
            // colour is read below. Otherwise a half-finished flash would be taken as the colour
            // to return to.
            _sequence?.Kill(complete: true);
            var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
            if (_fillImage is not null)
            {
                var own = _fillImage.color;
                _fillImage.color = Color.white;
                sequence.Append(_fillImage.DOColor(own, FlashDuration));
            }
            // Joined, so the resize runs alongside the flash. The marker changes only when the
            // resize is done.
            sequence.Join(_barFill.DOSizeDelta(size, duration).OnComplete(() => ShowProgressIndicator(indicator)));
            _sequence = sequence;
        }
        if (playFX)
            PlayFX();
    }

    public void ShowProgressIndicator(bool show) => _progressIndicator?.SetActive(show);

    /// <summary>
    /// Stops without completing, so the fill keeps the size it has reached.
    /// </summary>
    public void ResetSequence() => _sequence?.Kill();

    public void PlayFX() => _progressParticles?.Play();

    public void SetFillColor(Color color)
    {
        _fillColor = color;
        // The flash reads the image's colour, not _fillColor, so the image has to be updated too.
        if (_fillImage is not null)
            _fillImage.color = color;
    }

    public void SetBackgroundColor(Color color)
    {
        _backgroundColor = color;
        if (_backgroundImage is not null)
            _backgroundImage.color = color;
    }
}
