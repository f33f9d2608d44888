/*
 * Reduces a TimeSpan to whole seconds and passes it, with the other arguments unchanged, to the
 * integer extension method of the same name, which builds the text.
 */
using System;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Localisation;

namespace Dwellara.Kernel.Utils;

/// <summary>Duration texts of a time span's total seconds, rounded down.</summary>
public static class TimeSpanExtensions
{
    public static string ToShortReadableTime(this TimeSpan value, int maxTimeUnits, TIME_UNIT lowestTimeUnit, TIME_UNIT highestTimeUnit, ICultureProvider cultures)
    {
        return WholeSeconds(value).ToShortReadableTime(maxTimeUnits, lowestTimeUnit, highestTimeUnit, cultures);
    }

    public static string ToLongReadableTime(
        this TimeSpan value,
        int maxTimeUnits,
        TIME_UNIT lowestTimeUnit,
        TIME_UNIT highestTimeUnit,
        ICultureProvider cultures,
        ILocalization localization)
    {
        return WholeSeconds(value).ToLongReadableTime(maxTimeUnits, lowestTimeUnit, highestTimeUnit, cultures, localization);
    }

    public static string ToCronometer(this TimeSpan value, TIME_UNIT lowestTimeUnit, TIME_UNIT highestTimeUnit, ICultureProvider cultures)
    {
        return WholeSeconds(value).ToCronometer(lowestTimeUnit, highestTimeUnit, cultures);
    }

    /// <summary>
    /// Floor rounds towards negative infinity, so 59.9 seconds give 59 but -0.5 gives -1, where the
    /// cast alone would give 0. The total must fit an int, which is about 68 years.
    /// </summary>
    private static int WholeSeconds(TimeSpan value)
    {
        return (int)Math.Floor(value.TotalSeconds);
    }
}
