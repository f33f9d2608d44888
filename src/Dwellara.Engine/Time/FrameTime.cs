using System;

namespace Dwellara.Engine.Time;

/// <summary>The frame's time values, fixed at step 1 for the rest of the frame.</summary>
public sealed class FrameTime
{
    private double _time;
    private double _unscaledTime;
    private double _realtime;
    private float _deltaTime;
    private float _unscaledDeltaTime;
    private float _timeScale = 1f;

    internal FrameTime(double realtimeAtStart) => _realtime = realtimeAtStart;

    /// <summary>Scaled seconds since the first frame began.</summary>
    public float time => (float)_time;

    public double timeAsDouble => _time;

    /// <summary>dt × timeScale.</summary>
    public float deltaTime => _deltaTime;

    public float unscaledTime => (float)_unscaledTime;

    public double unscaledTimeAsDouble => _unscaledTime;

    public float unscaledDeltaTime => _unscaledDeltaTime;

    /// <summary>Real seconds since the engine started, as read at the start of the frame.</summary>
    public float realtimeSinceStartup => (float)_realtime;

    public double realtimeSinceStartupAsDouble => _realtime;

    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public int frameCount { get; private set; }

    /// <summary>Multiplies dt into deltaTime and time; 0 pauses scaled time.</summary>
    public float timeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is zero or more.");
            _timeScale = value;
        }
    }

    internal void BeginFrame(float dt, double realtime)
    {
        frameCount++;
        _unscaledDeltaTime = dt;
        _deltaTime = dt * _timeScale;
        _time += _deltaTime;
        _unscaledTime += dt;
        _realtime = realtime;
    }
}
