/*
 * Swings an object's scale back and forth between two limits around the scale it had at Start.
 * Each sweep is a timed interpolation from one limit to the other, and reaching a limit flips the
 * direction and restarts the clock. Direction and speed are drawn at random, so that several
 * objects need not pulse in step.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Randomness;

namespace Dwellara.UI.Widgets;

/// <summary>Makes an object pulse in size between (1 − p) and (1 + p) of its scale, p being the growing percent.</summary>
public class GrowLoop : Behaviour
{
    public float _growingPercent = 10f;

    private Vector3 _initialScale;
    private Vector3 _upper;
    private Vector3 _lower;
    private IRandom? _random;
    private float _startTime;
    private float _speed;
    private bool _growing;

    public bool IsGrowing => _growing;

    protected override void Start()
    {
        _initialScale = transform.localScale;
        _random = new SeededRandom(GetHashCode());
        _growing = _random.Value < 0.5f;
        // Scale units per second: a draw of 0.2 gives 0.7, and draws of 0.5 or more are capped at
        // 1.
        _speed = Math.Min(1f, _random.Value + 0.5f);
        _startTime = Dwellara.Engine.Time.Time.time;
    }

    protected override void Update()
    {
        // Worked out each frame, so the percent can change while running. The lower bound of 1
        // keeps the limits apart, as their difference is a divisor below.
        var f = Math.Clamp(_growingPercent, 1f, 100f) / 100f;
        _upper = _initialScale * (1f + f);
        _lower = _initialScale * (1f - f);
        var now = Dwellara.Engine.Time.Time.time;
        // With scale 1 and 10 percent the limits are 1.1 and 0.9, so at speed 0.5 a sweep takes
        // 0.2 / 0.5 = 0.4 seconds.
        var t = Math.Clamp((now - _startTime) * _speed / (_upper.X - _lower.X), 0f, 1f);
        var x = transform.localScale.X;
        if (_growing)
        {
            if (x >= _upper.X)
            {
                _growing = false;
                _startTime = now;
            }
            else
            {
                transform.localScale = Vector3.Lerp(_lower, _upper, t);
            }
        }
        else if (x <= _lower.X)
        {
            _growing = true;
            _startTime = now;
        }
        else
        {
            transform.localScale = Vector3.Lerp(_upper, _lower, t);
        }
    }
}
