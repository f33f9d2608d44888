using System;

namespace Dwellara.Engine.Time;

/// <summary>The calendar clock port. The manual clock can jump it either way.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
    DateTime Now { get; }
    DateTime Today { get; }
    TimeZoneInfo LocalTimeZone { get; }
}
