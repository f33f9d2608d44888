/*
 * Turns the server timestamp, in seconds, into the day number that the prize calendar compares
 * between claims.
 */
using System;
using Dwellara.Server;

namespace Dwellara.Data.DailyPrizes;

/// <summary>Day numbers from the server clock: whole days since 1970-01-01 UTC.</summary>
public sealed class DailyPrizeServerTimeService : IDailyPrizeTimeService
{
    public const int SecondsPerDay = 86400;

    private readonly ServerTimeController _serverTime;

    public DailyPrizeServerTimeService(ServerTimeController serverTime)
    {
        _serverTime = serverTime ?? throw new ArgumentNullException(nameof(serverTime));
    }

    /// <summary>
    /// Integer division drops the part day: 86399 gives 0, 86400 gives 1.
    /// </summary>
    public int GetCurrentDayTimestamp() => _serverTime.GetServerTimestamp() / SecondsPerDay;
}
