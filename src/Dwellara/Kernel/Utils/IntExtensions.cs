using System;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Localisation;

namespace Dwellara.Kernel.Utils;

/// <summary>Integers as grouped numbers, durations (1h 2m, 1 hour 2 minutes, 1:02:05) and dates.</summary>
public static class IntExtensions
{
    /// <summary>Writes one unit of a duration; true when it wrote something.</summary>
    public delegate bool OnProcessTimeUnit(StringBuilder builder, int time, TIME_UNIT unit);

    private static readonly NumberFormatInfo _nfi = SpaceGrouped();

    // Keyed by the system language's name; a name no culture carries is not cached (it falls back to the
    // provider's current culture, which may change).
    private static readonly ConcurrentDictionary<string, CultureInfo> deviceCultures = new();

    public static string ToSpaceSeparated(this int value, string format)
    {
        return value.ToString(format, _nfi);
    }

    public static string ToDotSeparated(this int value, string format, ICultureProvider cultures)
    {
        ArgumentNullException.ThrowIfNull(cultures);
        return value.ToString(format, cultures.CurrentCulture);
    }

    /// <summary>
    /// The specific culture of the device's language: the first culture whose English name is the system
    /// language's name, made specific from its two-letter code; else the current culture.
    /// </summary>
    public static CultureInfo GetCurrentCultureInfo(ICultureProvider cultures)
    {
        ArgumentNullException.ThrowIfNull(cultures);
        var language = cultures.SystemLanguage;
        if (string.IsNullOrEmpty(language))
        {
            return cultures.CurrentCulture;
        }

        if (deviceCultures.TryGetValue(language, out var cached))
        {
            return cached;
        }

        foreach (var culture in CultureInfo.GetCultures(CultureTypes.AllCultures))
        {
            if (culture.EnglishName == language)
            {
                var specific = CultureInfo.ReadOnly(CultureInfo.CreateSpecificCulture(culture.TwoLetterISOLanguageName));
                return deviceCultures.GetOrAdd(language, specific);
            }
        }

        return cultures.CurrentCulture;
    }

    public static string ToShortReadableTime(this int value, int maxTimeUnits, TIME_UNIT lowestTimeUnit, TIME_UNIT highestTimeUnit, ICultureProvider cultures)
    {
        ArgumentNullException.ThrowIfNull(cultures);
        var culture = cultures.CurrentCulture;
        return ProcessTime(value, maxTimeUnits, lowestTimeUnit, highestTimeUnit, (builder, time, unit) =>
        {
            if (!ShouldWrite(builder, time, unit, lowestTimeUnit))
            {
                return false;
            }

            if (builder.Length > 0)
            {
                builder.Append(' ');
            }

            builder.Append(time.ToString(culture)).Append(TimeExtensionsUtil.GetTimeUnitShortName(time, unit));
            return true;
        });
    }

    public static string ToLongReadableTime(
        this int value,
        int maxTimeUnits,
        TIME_UNIT lowestTimeUnit,
        TIME_UNIT highestTimeUnit,
        ICultureProvider cultures,
        ILocalization localization)
    {
        ArgumentNullException.ThrowIfNull(cultures);
        ArgumentNullException.ThrowIfNull(localization);
        var culture = cultures.CurrentCulture;
        return ProcessTime(value, maxTimeUnits, lowestTimeUnit, highestTimeUnit, (builder, time, unit) =>
        {
            if (!ShouldWrite(builder, time, unit, lowestTimeUnit))
            {
                return false;
            }

            if (builder.Length > 0)
            {
                builder.Append(' ');
            }

            builder.Append(time.ToString(culture)).Append(TimeExtensionsUtil.GetTimeUnitLongName(time, unit, localization));
            return true;
        });
    }

    /// <summary>Stopwatch text: every unit from the highest to the lowest, "1:02:05".</summary>
    public static string ToCronometer(this int value, TIME_UNIT lowestTimeUnit, TIME_UNIT highestTimeUnit, ICultureProvider cultures)
    {
        ArgumentNullException.ThrowIfNull(cultures);
        var culture = cultures.CurrentCulture;
        return ProcessTime(value, -1, lowestTimeUnit, highestTimeUnit, (builder, time, unit) =>
        {
            if (builder.Length == 0)
            {
                builder.Append(time.ToString("#0", culture));
            }
            else
            {
                builder.Append(':').Append(time.ToString("00", culture));
            }

            return true;
        });
    }

    /// <summary>
    /// Splits <paramref name="value"/> seconds into units from the highest to the lowest and lets the callback
    /// write each; stops after <paramref name="maxTimeUnits"/> written units (negative: no cap).
    /// </summary>
    public static string ProcessTime(int value, int maxTimeUnits, TIME_UNIT lowestTimeUnit, TIME_UNIT highestTimeUnit, OnProcessTimeUnit callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (highestTimeUnit < lowestTimeUnit)
        {
            throw new ArgumentException("The highest unit is below the lowest unit.", nameof(highestTimeUnit));
        }

        var builder = new StringBuilder(((int)highestTimeUnit - (int)lowestTimeUnit) * 3 + 3);
        var count = 0;
        for (var unit = highestTimeUnit; unit >= lowestTimeUnit; unit--)
        {
            var duration = TimeExtensionsUtil.GetTimeUnitDuration(unit);
            var q = value / duration;
            if (callback(builder, q, unit))
            {
                count++;
                if (maxTimeUnits >= 0 && count >= maxTimeUnits)
                {
                    break;
                }
            }

            value -= q * duration;
        }

        return builder.ToString();
    }

    /// <summary>1970-01-01 00:00 plus the given seconds.</summary>
    public static DateTime ToDate(this int timestamp)
    {
        return DateTimeExtensions.ToDateTime(timestamp);
    }

    internal static NumberFormatInfo SpaceGrouped()
    {
        var nfi = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        nfi.NumberGroupSeparator = " ";
        return NumberFormatInfo.ReadOnly(nfi);
    }

    // A zero unit is skipped, except that the lowest unit is written when nothing else was, so 0 shows "0s".
    private static bool ShouldWrite(StringBuilder builder, int time, TIME_UNIT unit, TIME_UNIT lowestTimeUnit)
    {
        return time > 0 || (unit == lowestTimeUnit && builder.Length == 0);
    }
}
