using System;

namespace Dwellara.Kernel.Utils;

/// <summary>Unix timestamps in 32-bit whole seconds, and the start of a week.</summary>
public static class DateTimeExtensions
{
    /// <summary>1970-01-01 00:00, with no time-zone kind.</summary>
    public static readonly DateTime startDate = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Whole seconds since 1970-01-01, truncated towards zero (valid until 2038).</summary>
    public static int ToTimestamp(this DateTime date)
    {
        return (int)(date - startDate).TotalSeconds;
    }

    public static DateTime ToDateTime(int value)
    {
        return startDate.AddSeconds(value);
    }

    /// <summary>Midnight of the latest day on or before <paramref name="dateTime"/> that falls on the given day.</summary>
    public static DateTime StartOfWeek(this DateTime dateTime, DayOfWeek startofWeek)
    {
        var diff = ((dateTime.DayOfWeek - startofWeek) + 7) % 7;
        return dateTime.AddDays(-diff).Date;
    }
}
