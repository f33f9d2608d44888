using System;
using System.Diagnostics;

#pragma warning disable RS0030 // The real clock is where the machine's time is read.

namespace Dwellara.Engine.Time;

/// <summary>The machine's clocks: a monotonic stopwatch for frames (deltas capped at 1/3 s) and the system calendar.</summary>
public sealed class RealClock : IEngineClock
{
    /// <summary>The longest frame the engine accepts from the real clock.</summary>
    public const float MaxDelta = 1f / 3f;

    private readonly Stopwatch _stopwatch = Stopwatch.StartNew();
    private double _lastTake;

    public double RealtimeSinceStartup => _stopwatch.Elapsed.TotalSeconds;

    public float MaxFrameDelta => MaxDelta;

    public float TakeFrameDelta()
    {
        var now = _stopwatch.Elapsed.TotalSeconds;
        var delta = now - _lastTake;
        _lastTake = now;
        return (float)Math.Min(delta, MaxDelta);
    }

    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime Now => DateTime.Now;
    public DateTime Today => DateTime.Today;
    public TimeZoneInfo LocalTimeZone => TimeZoneInfo.Local;
}
