/*
 * Turns a double into a number text and a separate unit text, so that a caller can place the two
 * apart. The extension methods choose a precision, a kind of unit name and a suffix, and pass them
 * to Format. Format gives ProcessUnit a callback; ProcessUnit finds the unit and either runs the
 * callback to write the number or returns the localised "a lot" without it. UNIT numbers double as
 * indexes into the short names and the long-name keys, so all three must stay aligned. Nothing is
 * kept between calls: culture and localisation are passed in each time.
 */
using System;
using System.Globalization;
using System.Text;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Logging;

namespace Dwellara.Kernel.Utils;

/// <summary>
/// Big numbers as digits plus a unit text: below 100,000,000 the number is shown whole, above it in millions,
/// billions, ... (unit u stands for 10^(6 + 3u)), and from 10^123 on as the localised "a lot".
/// </summary>
public static class ExtensionsUtil
{
    /// <summary>Writes one big number into the builder; <paramref name="unitValue"/> is already in the unit.</summary>
    public delegate void OnProcessUnit(StringBuilder builder, double unitValue, UNIT unit);

    /// <summary>
    /// From MILLION on, the number fixes both the scale and the table position: BILLION is 1, so
    /// 10^(6 + 3) and short name "B". Inserting or reordering a member shifts the later ones
    /// against _unitShortNames.
    /// </summary>
    public enum UNIT
    {
        /// <summary>
        /// The number is shown whole; -1 lies outside the name tables, so test for it before
        /// looking up a name.
        /// </summary>
        NONE = -1,
        MILLION = 0,
        BILLION,
        TRILLION,
        QUADRILLION,
        QUINTILLION,
        SEXTILLION,
        SEPTILLION,
        OCTILLION,
        NONILLION,
        DECILLION,
        UNDECILLION,
        DUODECILLION,
        TREDECILLION,
        QUATTORDECILLION,
        QUINDECILLION,
        SEXDECILLION,
        SEPTENDECILLION,
        OCTODECILLION,
        NOVEMDECILLION,
        VIGINTILLION,
        UNVIGINTILLION,
        DUOVIGINTILLION,
        TRESVIGINTILLION,
        QUATTUORVIGINTILLION,
        QUINQUAVIGINTILLION,
        SESVIGINTILLION,
        SEPTEMVIGINTILLION,
        OCTOVIGINTILLION,
        NOVEMVIGINTILLION,
        TRIGINTILLION,
        UNTRIGINTILLION,
        DUOTRIGINTILLION,
        TRESTRIGINTILLION,
        QUATTUORTRIGINTILLION,
        QUINQUATRIGINTILLION,
        SESTRIGINTILLION,
        SEPTENTRIGINTILLION,
        OCTOTRIGINTILLION,
        NOVENTRIGINTILLION,
        /// <summary>
        /// First scale without a number: 6 + 3 × 39 = 123, hence the 10^123 limit.
        /// </summary>
        A_LOT = 39,
        /// <summary>
        /// Count of the units from MILLION to A_LOT, used to size the long-name keys; not a unit
        /// itself.
        /// </summary>
        MAX_UNIT = 40,
    }

    public const string Sheet = "COMMON";

    /// <summary>
    /// Indexed by UNIT, 40 entries. Case matters: "q" is QUADRILLION and "Q" QUINTILLION, so these
    /// texts must not be upper- or lower-cased for display.
    /// </summary>
    private static readonly string[] _unitShortNames =
    {
        "M", "B", "T", "q", "Q", "s", "S", "o", "N", "d",
        "U", "D", "Td", "qd", "Qd", "sd", "Sd", "Od", "Nd", "V",
        "Uv", "Dv", "Tv", "qv", "Qv", "sv", "Sv", "Ov", "Nv", "Tg",
        "Ut", "Dt", "Tt", "qt", "Qt", "st", "St", "Ot", "Nt", "[X]",
    };

    private static readonly string[] _unitLongNameKeys = UnitScale.LongNameKeys<UNIT>((int)UNIT.MAX_UNIT);

    public static string ToShortUnit(this double value, ICultureProvider cultures, ILocalization localization, out string unitStr)
    {
        return Format(value, cultures, localization, "N3", twoDecimalsUnder100: true, UnitText.Short, string.Empty, out unitStr);
    }

    public static string ToShortNoDecimalsUnit(this double value, ICultureProvider cultures, ILocalization localization, out string unitStr)
    {
        return Format(value, cultures, localization, "N0", twoDecimalsUnder100: false, UnitText.Short, string.Empty, out unitStr);
    }

    /// <summary>
    /// Unlike ToShortNoDecimalsUnit, keeps two decimals below 100: 5.4 gives 5.40 here and 5 there.
    /// In a unit both drop the decimals.
    /// </summary>
    public static string ToShortNoDecimalsInUnit(this double value, ICultureProvider cultures, ILocalization localization, out string unitStr)
    {
        return Format(value, cultures, localization, "N0", twoDecimalsUnder100: true, UnitText.Short, string.Empty, out unitStr);
    }

    /// <summary>
    /// Passes Format the same arguments as ToShortNoDecimalsUnit, so the results are equal.
    /// </summary>
    public static string ToShortNeverDecimalsInUnit(this double value, ICultureProvider cultures, ILocalization localization, out string unitStr)
    {
        return Format(value, cultures, localization, "N0", twoDecimalsUnder100: false, UnitText.Short, string.Empty, out unitStr);
    }

    public static string ToLongUnit(this double value, ICultureProvider cultures, ILocalization localization, out string unitStr)
    {
        return Format(value, cultures, localization, "N3", twoDecimalsUnder100: true, UnitText.Long, string.Empty, out unitStr);
    }

    public static string ToLongNoDecimalsUnit(this double value, ICultureProvider cultures, ILocalization localization, out string unitStr)
    {
        return Format(value, cultures, localization, "N0", twoDecimalsUnder100: false, UnitText.Long, string.Empty, out unitStr);
    }

    /// <summary>
    /// Only adds the suffix and does not divide by time, so the value must already be a rate:
    /// 123,456,789 gives 123.457 and "M/sec".
    /// </summary>
    public static string ToPerSecondUnit(this double value, ICultureProvider cultures, ILocalization localization, out string unitStr)
    {
        return Format(value, cultures, localization, "N3", twoDecimalsUnder100: true, UnitText.Short, "/sec", out unitStr);
    }

    public static string ToNoDecimalsPerMinuteUnit(this double value, ICultureProvider cultures, ILocalization localization, out string unitStr)
    {
        return Format(value, cultures, localization, "N0", twoDecimalsUnder100: false, UnitText.Short, "/min", out unitStr);
    }

    /// <summary>
    /// The value is still scaled: 250,000,000 comes back as 250, with nothing to tell the caller it
    /// means millions.
    /// </summary>
    public static string ToNoDecimalsNoUnit(this double value, ICultureProvider cultures, ILocalization localization)
    {
        return Format(value, cultures, localization, "N0", twoDecimalsUnder100: false, UnitText.None, string.Empty, out _);
    }

    /// <summary><see cref="ToShortUnit"/> with its unit text appended directly: 123.457M.</summary>
    public static string ToShortUnitWithUnits(this double value, ICultureProvider cultures, ILocalization localization)
    {
        return value.ToShortUnit(cultures, localization, out var unitStr) + unitStr;
    }

    public static string GetUnitShortName(UNIT unit)
    {
        return _unitShortNames[Index(unit)];
    }

    /// <summary>The localised unit name; the plural key (with "S") unless the value is exactly 1.</summary>
    public static string GetUnitLongName(double unitValue, UNIT unit, ILocalization localization)
    {
        ArgumentNullException.ThrowIfNull(localization);
        // The key is chosen from the unrounded value, so 1.0004 takes the plural even where three
        // decimals show 1.000.
        return localization.Get(UnitScale.LongNameKey(_unitLongNameKeys[Index(unit)], unitValue), Sheet);
    }

    /// <summary>
    /// Finds the unit of <paramref name="value"/> and lets the callback write it. From 10^123 on the result is
    /// the localised "CM_A_LOT" and the callback is not called.
    /// </summary>
    public static string ProcessUnit(double value, OnProcessUnit callback, ILocalization localization)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(localization);
        var builder = new StringBuilder(8);
        var unit = UnitScale.Find(value, (int)UNIT.A_LOT, out var unitValue);
        // Must come before the callback, which would otherwise have to write a number for a unit
        // that has none.
        if (unit == (int)UNIT.A_LOT)
        {
            return localization.Get(_unitLongNameKeys[(int)UNIT.A_LOT], Sheet);
        }

        callback(builder, unitValue, (UNIT)unit);
        return builder.ToString();
    }

    /// <summary>Developer check: logs 60 sample lines as errors, from 1.21 upwards.</summary>
    public static void TestUnits(ILog log, ICultureProvider cultures, ILocalization localization)
    {
        ArgumentNullException.ThrowIfNull(log);
        var value = 1.21d;
        for (var i = 0; i < 60; i++)
        {
            var shortText = value.ToShortUnit(cultures, localization, out var shortUnit) + shortUnit;
            var noDecimals = value.ToShortNoDecimalsUnit(cultures, localization, out var noDecimalsUnit) + noDecimalsUnit;
            var perSecond = value.ToPerSecondUnit(cultures, localization, out var perSecondUnit) + perSecondUnit;
            var longText = value.ToLongUnit(cultures, localization, out var longUnit) + longUnit;
            log.Error("unitValue: " + value.ToString(cultures.CurrentCulture) + ", short: " + shortText
                + ", nodecimals: " + noDecimals + ", perSec: " + perSecond + ", long: " + longText
                + ", noDecimalsNoUnit: " + value.ToNoDecimalsNoUnit(cultures, localization));
            // Gives 1.21, 12.111, 121.121 and so on; the last sample is about 1.2 × 10^59, so "a
            // lot" is not reached.
            value = value * 10d + 0.011d;
        }
    }

    private enum UnitText
    {
        None,
        Short,
        Long,
    }

    /// <summary>
    /// Returns the number text and sets unitStr to the unit name plus suffix. inUnitFormat applies
    /// only to scaled numbers; twoDecimalsUnder100 only to unscaled ones.
    /// </summary>
    private static string Format(
        double value,
        ICultureProvider cultures,
        ILocalization localization,
        string inUnitFormat,
        bool twoDecimalsUnder100,
        UnitText unitText,
        string suffix,
        out string unitStr)
    {
        ArgumentNullException.ThrowIfNull(cultures);
        // A lambda cannot capture an out parameter, so the callback writes to this local. It stays
        // empty when ProcessUnit skips the callback, so "a lot" carries no "/sec" or "/min".
        var unitOut = string.Empty;
        var text = ProcessUnit(value, (builder, unitValue, unit) =>
        {
            if (unit == UNIT.NONE)
            {
                // The test precedes rounding: 99.999 is under 100 and so becomes 100.00, while 100
                // itself becomes 100.
                var format = twoDecimalsUnder100 && value < 100d ? "N2" : "N0";
                builder.Append(HalfAwayFromZero.Format(value, format, IntExtensions.GetCurrentCultureInfo(cultures)));
                // Without a unit name the suffix stands alone, so 42 per second yields "/sec".
                unitOut = suffix;
                return;
            }

            // Narrowing to float leaves about seven significant digits before rounding: 123.456789
            // becomes roughly 123.45679, shown as 123.457.
            builder.Append(HalfAwayFromZero.Format((float)unitValue, inUnitFormat, cultures.CurrentCulture));
            unitOut = unitText switch
            {
                UnitText.Short => GetUnitShortName(unit) + suffix,
                UnitText.Long => GetUnitLongName(unitValue, unit, localization) + suffix,
                _ => string.Empty,
            };
        }, localization);

        unitStr = unitOut;
        return text;
    }

    /// <summary>
    /// The short-name length serves for the long-name keys too, so both tables must hold 40
    /// entries; NONE and MAX_UNIT fall outside 0 to 39.
    /// </summary>
    private static int Index(UNIT unit) => UnitScale.Index((int)unit, _unitShortNames.Length, unit);
}
