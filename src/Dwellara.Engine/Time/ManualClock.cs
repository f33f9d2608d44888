using System;

namespace Dwellara.Engine.Time;

/// <summary>
/// The test clock. Frames move frame, real and wall time together; real and wall time can also move without frames,
/// and the wall clock can jump either way on its own.
/// </summary>
public sealed class ManualClock : IEngineClock
{
    /// <summary>The wall time a manual clock starts at unless told otherwise.</summary>
    public static readonly DateTime DefaultStartUtc = new(2025, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly DateTime _startUtc;
    private double _realtime;
    private double _wallElapsed;
    private TimeSpan _wallJumps;
    private float _pendingDelta;

    public ManualClock(DateTime? startUtc = null, TimeZoneInfo? timeZone = null)
    {
        var start = startUtc ?? DefaultStartUtc;
        if (start.Kind != DateTimeKind.Utc)
            throw new ArgumentException("The start time must be UTC.", nameof(startUtc));
        _startUtc = start;
        LocalTimeZone = timeZone ?? TimeZoneInfo.Utc;
    }

    public double RealtimeSinceStartup => _realtime;

    public float MaxFrameDelta => float.PositiveInfinity;

    public float TakeFrameDelta()
    {
        var delta = _pendingDelta;
        _pendingDelta = 0f;
        return delta;
    }

    /// <summary>Moves real and wall time by dt and queues dt for the next frame.</summary>
    public void AdvanceFrame(float dt)
    {
        if (!(dt >= 0f) || float.IsInfinity(dt))
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "A frame lasts zero or more seconds.");
        _realtime += dt;
        _wallElapsed += dt;
        _pendingDelta += dt;
    }

    /// <summary>Moves real and wall time without frames (the application in the background).</summary>
    public void AdvanceWithoutFrames(double seconds)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Time only moves forward.");
        _realtime += seconds;
        _wallElapsed += seconds;
    }

    /// <summary>Moves only the wall clock, forward or backward (the user changed the device clock).</summary>
    public void JumpWallClock(TimeSpan offset) => _wallJumps += offset;

    /// <summary>Sets the wall clock to the given UTC time, leaving real time alone.</summary>
    public void SetUtcNow(DateTime utc)
    {
        if (utc.Kind != DateTimeKind.Utc)
            throw new ArgumentException("The time must be UTC.", nameof(utc));
        _wallJumps += utc - UtcNow;
    }

    public DateTime UtcNow => _startUtc + _wallJumps + TimeSpan.FromTicks((long)Math.Round(_wallElapsed * TimeSpan.TicksPerSecond));

    public DateTime Now => TimeZoneInfo.ConvertTimeFromUtc(UtcNow, LocalTimeZone);

    public DateTime Today => Now.Date;

    public TimeZoneInfo LocalTimeZone { get; set; }
}
