using System;

namespace Dwellara.Kernel.Utils;

/// <summary>Helpers for test scenarios.</summary>
public static class TestUtil
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Whole seconds from 1970-01-01 00:00 to the date, truncated towards zero.</summary>
    public static long UnixTimestampFromDateTime(DateTime date)
    {
        return (date - Epoch).Ticks / TimeSpan.TicksPerSecond;
    }
}
