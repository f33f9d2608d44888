/*
 * Turns floats into display text by two routes. The number methods pass the value to
 * HalfAwayFromZero, so 2.5 under "F0" gives "3"; the duration methods floor it to an int and call
 * the int extension of the same name, which splits it into units.
 */
using System;
using System.Globalization;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Localisation;

namespace Dwellara.Kernel.Utils;

/// <summary>Float forms of the number and duration texts; durations are rounded down to whole seconds.</summary>
public static class FloatExtensions
{
    /// <summary>
    /// Only the group separator differs from the invariant culture, so 1234.5 under "N1" gives "1
    /// 234.5".
    /// </summary>
    private static readonly NumberFormatInfo _nfi = IntExtensions.SpaceGrouped();

    public static string ToSpaceSeparated(this float value, string format)
    {
        return HalfAwayFromZero.Format(value, format, _nfi);
    }

    /// <summary>
    /// Separators come from the current culture, so a dot appears only where that culture uses one.
    /// </summary>
    public static string ToDotSeparated(this float value, string format, ICultureProvider cultures)
    {
        ArgumentNullException.ThrowIfNull(cultures);
        return HalfAwayFromZero.Format(value, format, cultures.CurrentCulture);
    }

    public static string ToShortReadableTime(this float value, int maxTimeUnits, TIME_UNIT lowestTimeUnit, TIME_UNIT highestTimeUnit, ICultureProvider cultures)
    {
        return WholeSeconds(value).ToShortReadableTime(maxTimeUnits, lowestTimeUnit, highestTimeUnit, cultures);
    }

    public static string ToLongReadableTime(
        this float value,
        int maxTimeUnits,
        TIME_UNIT lowestTimeUnit,
        TIME_UNIT highestTimeUnit,
        ICultureProvider cultures,
        ILocalization localization)
    {
        return WholeSeconds(value).ToLongReadableTime(maxTimeUnits, lowestTimeUnit, highestTimeUnit, cultures, localization);
    }

    public static string ToCronometer(this float value, TIME_UNIT lowestTimeUnit, TIME_UNIT highestTimeUnit, ICultureProvider cultures)
    {
        return WholeSeconds(value).ToCronometer(lowestTimeUnit, highestTimeUnit, cultures);
    }

    private static int WholeSeconds(float value)
    {
        // Floor differs from a bare cast below zero: -0.5 gives -1, not 0. The floored value must
        // fit an int.
        return (int)Math.Floor(value);
    }
}
