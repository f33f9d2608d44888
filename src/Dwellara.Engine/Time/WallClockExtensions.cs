using System;

namespace Dwellara.Engine.Time;

/// <summary>Whole-second and time-zone helpers over the wall clock.</summary>
public static class WallClockExtensions
{
    /// <summary>Whole Unix seconds of UtcNow, rounded down.</summary>
    /// <exception cref="OverflowException">The time lies outside the 32-bit range (after January 2038).</exception>
    public static int UnixSeconds(this IWallClock clock) => ToUnixSeconds(clock.UtcNow);

    /// <summary>Whole Unix seconds of a UTC time, rounded down.</summary>
    /// <exception cref="OverflowException">The time lies outside the 32-bit range.</exception>
    public static int ToUnixSeconds(DateTime utc)
    {
        if (utc.Kind == DateTimeKind.Local)
            utc = utc.ToUniversalTime();
        var ticks = utc.Ticks - DateTime.UnixEpoch.Ticks;
        var seconds = ticks / TimeSpan.TicksPerSecond;
        if (ticks % TimeSpan.TicksPerSecond < 0)
            seconds--;
        return checked((int)seconds);
    }

    /// <summary>The local zone's offset from UTC now, in whole hours truncated toward zero (−3:30 gives −3).</summary>
    public static int UtcOffsetHours(this IWallClock clock) => (int)clock.LocalTimeZone.GetUtcOffset(clock.UtcNow).TotalHours;
}
