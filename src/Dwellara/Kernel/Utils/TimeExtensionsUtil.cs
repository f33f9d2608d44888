/*
 * Looks up a duration unit's length and names, and reads a TimeSpan in that unit. The lookups turn
 * the unit into an array position through Index, while the two TimeSpan readers switch on it
 * directly.
 */
using System;
using Dwellara.Engine.Localisation;

namespace Dwellara.Kernel.Utils;

/// <summary>Names and lengths of the duration units.</summary>
public static class TimeExtensionsUtil
{
    /// <summary>
    /// This array and the next two run in parallel, from second to day, so a new unit needs an
    /// entry in each.
    /// </summary>
    private static readonly string[] _timeUnitShortNames = { "s", "m", "h", "d" };
    private static readonly string[] _timeUnitLongNameKeys = { "CM_SECOND", "CM_MINUTE", "CM_HOUR", "CM_DAY" };
    private static readonly int[] _timeUnitDurations = { 1, 60, 3600, 86400 };

    public static int GetTimeUnitDuration(TIME_UNIT unit)
    {
        return _timeUnitDurations[Index(unit)];
    }

    public static string GetTimeUnitShortName(int timeLapsed, TIME_UNIT unit)
    {
        return _timeUnitShortNames[Index(unit)];
    }

    /// <summary>" " and the localised unit name; the plural key (with "S") unless the count is 1.</summary>
    public static string GetTimeUnitLongName(int timeLapsed, TIME_UNIT unit, ILocalization localization)
    {
        ArgumentNullException.ThrowIfNull(localization);
        var key = _timeUnitLongNameKeys[Index(unit)];
        if (timeLapsed != 1)
        {
            key += "S";
        }

        return " " + localization.Get(key, ExtensionsUtil.Sheet);
    }

    /// <summary>
    /// The whole span in the unit, fraction included: 90 seconds are 1.5 minutes. An undefined unit
    /// gives 0 instead of throwing.
    /// </summary>
    public static double GetTotalTimeLapsed(TimeSpan timeSpan, TIME_UNIT unit)
    {
        return unit switch
        {
            TIME_UNIT.SECOND => timeSpan.TotalSeconds,
            TIME_UNIT.MINUTE => timeSpan.TotalMinutes,
            TIME_UNIT.HOUR => timeSpan.TotalHours,
            TIME_UNIT.DAY => timeSpan.TotalDays,
            _ => 0d,
        };
    }

    /// <summary>
    /// Just the unit's own part of the span: 90 seconds give 1 for MINUTE and 30 for SECOND.
    /// </summary>
    public static int GetTimeLapsed(TimeSpan timeSpan, TIME_UNIT unit)
    {
        return unit switch
        {
            TIME_UNIT.SECOND => timeSpan.Seconds,
            TIME_UNIT.MINUTE => timeSpan.Minutes,
            TIME_UNIT.HOUR => timeSpan.Hours,
            TIME_UNIT.DAY => timeSpan.Days,
            _ => 0,
        };
    }

    /// <summary>
    /// The cast fits the arrays only while SECOND to DAY have the values 0 to 3.
    /// </summary>
    private static int Index(TIME_UNIT unit)
    {
        if (unit < TIME_UNIT.SECOND || unit > TIME_UNIT.DAY)
        {
            throw new ArgumentOutOfRangeException(nameof(unit), unit, "Not a duration unit.");
        }

        return (int)unit;
    }
}
