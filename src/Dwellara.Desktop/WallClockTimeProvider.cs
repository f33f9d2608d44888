using System;
using Dwellara.Engine.Time;

namespace Dwellara.Desktop;

/// <summary>The run's wall clock as the embedded game server's time, so that client and server agree on the date.</summary>
internal sealed class WallClockTimeProvider : TimeProvider
{
    private readonly IWallClock _clock;

    public WallClockTimeProvider(IWallClock clock) => _clock = clock ?? throw new ArgumentNullException(nameof(clock));

    public override DateTimeOffset GetUtcNow() => new(_clock.UtcNow, TimeSpan.Zero);

    public override TimeZoneInfo LocalTimeZone => _clock.LocalTimeZone;
}
