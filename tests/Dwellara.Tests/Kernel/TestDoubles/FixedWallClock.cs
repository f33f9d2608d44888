/*
 * Gives tests a clock that moves only when UtcNow is set; local time equals UTC, so no result
 * depends on the machine's zone.
 */
using System;
using Dwellara.Engine.Time;

namespace Dwellara.Tests.Kernel.TestDoubles;

/// <summary>A calendar clock that reads a set time.</summary>
public sealed class FixedWallClock : IWallClock
{
    public FixedWallClock(DateTime utcNow)
    {
        UtcNow = utcNow;
    }

    public DateTime UtcNow { get; set; }
    public DateTime Now => UtcNow;
    public DateTime Today => UtcNow.Date;
    public TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
