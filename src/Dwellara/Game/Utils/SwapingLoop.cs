using System;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;

namespace Dwellara.Game.Utils;

/// <summary>
/// Cross-fades two images back and forth, pausing at each end. The alphas step by <see cref="_speed"/> every frame,
/// so the fade's length follows the frame rate.
/// </summary>
public class SwapingLoop : Behaviour
{
    public Image? _target;
    public Image? _alter;

    /// <summary>Alpha change per frame.</summary>
    public float _speed = 0.1f;

    /// <summary>Seconds of pause at each end.</summary>
    public float _delay = 0.5f;

    private Color _targetColor;
    private Color _alterColor;
    private float _delayTime;
    private bool _delaying;

    // True while the target fades out and the alternative in.
    private bool _direction = true;

    // At start rather than on wake, so images set after the component was added are the ones made opaque and clear.
    protected override void Start()
    {
        if (_target is not null)
        {
            _targetColor = _target.color with { a = 1f };
            _target.color = _targetColor;
        }

        if (_alter is not null)
        {
            _alterColor = _alter.color with { a = 0f };
            _alter.color = _alterColor;
        }
    }

    protected override void Update() => Step(Dwellara.Engine.Time.Time.deltaTime);

    /// <summary>One frame of the loop.</summary>
    public void Step(float deltaTime)
    {
        if (_delaying)
        {
            _delayTime += deltaTime;
            if (_delayTime <= _delay)
            {
                return;
            }

            _delaying = false;
        }

        var step = _direction ? -_speed : _speed;
        _targetColor.a += step;
        _alterColor.a -= step;
        var leftRange = _direction
            ? _targetColor.a < 0f || _alterColor.a > 1f
            : _targetColor.a > 1f || _alterColor.a < 0f;
        if (leftRange)
        {
            _delayTime = 0f;
            _direction = !_direction;
            _delaying = true;
        }

        // The loop's own alphas may overshoot by a step; what is drawn stays within 0..1.
        if (_target is not null)
        {
            _target.color = _targetColor with { a = Math.Clamp(_targetColor.a, 0f, 1f) };
        }

        if (_alter is not null)
        {
            _alter.color = _alterColor with { a = Math.Clamp(_alterColor.a, 0f, 1f) };
        }
    }
}
