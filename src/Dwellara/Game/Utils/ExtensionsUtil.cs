using System;
using System.Text;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Localisation;
using Dwellara.Kernel.Utils;

namespace Dwellara.Game.Utils;

/// <summary>
/// The game's money texts: below 100,000,000 a number is written in full; from there on in a unit of the short
/// scale (unit u is 10^(6 + 3u)) with a case-sensitive suffix or a localised unit name, and from 10^93 on as the
/// localised "a lot". The kernel has a namesake for framework code; prices, salaries and counters use this one.
/// Every number is written in the device language's culture, exact halves rounded away from zero. A file that
/// also imports the kernel's utilities names one of the two with an alias; the compiler refuses the ambiguity.
/// </summary>
public static class ExtensionsUtil
{
    /// <summary>Writes one number into the builder; <paramref name="unitValue"/> is already in the unit.</summary>
    public delegate void OnProcessUnit(StringBuilder builder, double unitValue, UNIT unit);

    public enum UNIT
    {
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
        A_LOT = 29,
        MAX_UNIT = 30,
    }

    public const string Sheet = "COMMON";

    private const float WholeNumberTolerance = 0.001f;
    private const string PerSecond = "/sec";
    private const string PerMinute = "/min";

    private static readonly string[] _unitShortNames =
    {
        "M", "B", "T", "q", "Q", "s", "S", "o", "N", "d",
        "U", "D", "Td", "qd", "Qd", "sd", "Sd", "Od", "Nd", "V",
        "Uv", "Dv", "Tv", "qv", "Qv", "sv", "Sv", "Ov", "Nv", "[X]",
    };

    private static readonly string[] _unitLongNameKeys = UnitScale.LongNameKeys<UNIT>((int)UNIT.MAX_UNIT);

    // How a form writes its number below the first unit and inside one.
    private enum Below
    {
        TwoDecimalsUnder100,
        NoDecimals,
    }

    private enum Inside
    {
        WholeOrThreeDecimals,
        NoDecimals,
        ThreeDecimals,
    }

    private enum UnitText
    {
        None,
        Short,
        Long,
    }

    public static string ToShortUnit(this double value, ICultureProvider cultures, ILocalization localization, out string unitStr) =>
        Format(value, cultures, localization, Below.TwoDecimalsUnder100, Inside.WholeOrThreeDecimals, UnitText.Short, string.Empty, out unitStr);

    /// <summary>The short form joined with one space: "100 M", "7.50".</summary>
    public static string ToShortUnit(this double value, ICultureProvider cultures, ILocalization localization) =>
        Join(value.ToShortUnit(cultures, localization, out var unitStr), unitStr);

    /// <summary>The short form with its suffix directly after the number: "123.457M".</summary>
    public static string ToShortUnitWithUnits(this double value, ICultureProvider cultures, ILocalization localization) =>
        value.ToShortUnit(cultures, localization, out var unitStr) + unitStr;

    public static string ToLongUnit(this double value, ICultureProvider cultures, ILocalization localization, out string unitStr) =>
        Format(value, cultures, localization, Below.TwoDecimalsUnder100, Inside.ThreeDecimals, UnitText.Long, string.Empty, out unitStr);

    public static string ToLongUnit(this double value, ICultureProvider cultures, ILocalization localization) =>
        Join(value.ToLongUnit(cultures, localization, out var unitStr), unitStr);

    /// <summary>
    /// Appends the long form's number to <paramref name="valueResult"/> and returns the unit name. Beyond the last
    /// unit the builder is cleared and holds the "a lot" text, and the unit name is empty.
    /// </summary>
    public static string ToLongUnitSB(this double value, StringBuilder valueResult, ICultureProvider cultures, ILocalization localization)
    {
        ArgumentNullException.ThrowIfNull(valueResult);
        var text = value.ToLongUnit(cultures, localization, out var unitStr);
        if (IsBeyondLastUnit(value))
        {
            valueResult.Clear();
        }

        valueResult.Append(text);
        return unitStr;
    }

    public static string ToLongNoDecimalsUnit(this double value, ICultureProvider cultures, ILocalization localization, out string unitStr) =>
        Format(value, cultures, localization, Below.NoDecimals, Inside.NoDecimals, UnitText.Long, string.Empty, out unitStr);

    public static string ToShortNoDecimalsUnit(this double value, ICultureProvider cultures, ILocalization localization, out string unitStr) =>
        Format(value, cultures, localization, Below.NoDecimals, Inside.NoDecimals, UnitText.Short, string.Empty, out unitStr);

    /// <summary>Two decimals below 100, none inside a unit.</summary>
    public static string ToShortNoDecimalsInUnit(this double value, ICultureProvider cultures, ILocalization localization, out string unitStr) =>
        Format(value, cultures, localization, Below.TwoDecimalsUnder100, Inside.NoDecimals, UnitText.Short, string.Empty, out unitStr);

    public static string ToShortNoDecimalsInUnit(this double value, ICultureProvider cultures, ILocalization localization) =>
        Join(value.ToShortNoDecimalsInUnit(cultures, localization, out var unitStr), unitStr);

    public static string ToShortNeverDecimalsInUnit(this double value, ICultureProvider cultures, ILocalization localization, out string unitStr) =>
        Format(value, cultures, localization, Below.NoDecimals, Inside.NoDecimals, UnitText.Short, string.Empty, out unitStr);

    public static string ToShortNeverDecimalsInUnit(this double value, ICultureProvider cultures, ILocalization localization) =>
        Join(value.ToShortNeverDecimalsInUnit(cultures, localization, out var unitStr), unitStr);

    /// <summary>No decimals below the first unit, the short form's rule inside one.</summary>
    public static string ToPrestigetUnit(this double value, ICultureProvider cultures, ILocalization localization, out string unitStr) =>
        Format(value, cultures, localization, Below.NoDecimals, Inside.WholeOrThreeDecimals, UnitText.Short, string.Empty, out unitStr);

    public static string ToPrestigetUnit(this double value, ICultureProvider cultures, ILocalization localization) =>
        Join(value.ToPrestigetUnit(cultures, localization, out var unitStr), unitStr);

    /// <summary>A rate: the unit text is the suffix followed by "/sec", or "/sec" alone below the first unit.</summary>
    public static string ToPerSecondUnit(this double value, ICultureProvider cultures, ILocalization localization, out string unitStr) =>
        Format(value, cultures, localization, Below.TwoDecimalsUnder100, Inside.ThreeDecimals, UnitText.Short, PerSecond, out unitStr);

    /// <summary>A rate: the unit text is the suffix followed by "/min", or "/min" alone below the first unit.</summary>
    public static string ToNoDecimalsPerMinuteUnit(this double value, ICultureProvider cultures, ILocalization localization, out string unitStr) =>
        Format(value, cultures, localization, Below.NoDecimals, Inside.NoDecimals, UnitText.Short, PerMinute, out unitStr);

    /// <summary>The number in its unit, without decimals and without any unit text.</summary>
    public static string ToNoDecimalsNoUnit(this double value, ICultureProvider cultures, ILocalization localization) =>
        Format(value, cultures, localization, Below.NoDecimals, Inside.NoDecimals, UnitText.None, string.Empty, out _);

    /// <summary>The suffix of the unit; <paramref name="unitValue"/> does not change it.</summary>
    public static string GetUnitShortName(double unitValue, UNIT unit) => _unitShortNames[Index(unit)];

    /// <summary>The localised unit name: the plural key (with "S") unless the value in the unit is exactly 1.</summary>
    public static string GetUnitLongName(double unitValue, UNIT unit, ILocalization localization)
    {
        ArgumentNullException.ThrowIfNull(localization);
        return localization.Get(UnitScale.LongNameKey(_unitLongNameKeys[Index(unit)], unitValue), Sheet);
    }

    /// <summary>Roman numerals, with no upper bound (4,000 is "MMMM"); zero and negative values give "".</summary>
    public static string Int2Roman(int value)
    {
        ReadOnlySpan<int> values = [1000, 900, 500, 400, 100, 90, 50, 40, 10, 9, 5, 4, 1];
        string[] letters = ["M", "CM", "D", "CD", "C", "XC", "L", "XL", "X", "IX", "V", "IV", "I"];
        var builder = new StringBuilder();
        for (var i = 0; i < values.Length; i++)
        {
            while (value >= values[i])
            {
                builder.Append(letters[i]);
                value -= values[i];
            }
        }

        return builder.ToString();
    }

    /// <summary>
    /// Finds the unit of <paramref name="value"/> and lets the callback write it. Beyond the last unit the result
    /// is the localised "CM_A_LOT" and the callback is not called.
    /// </summary>
    public static string ProcessUnit(double value, OnProcessUnit callback, ILocalization localization)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(localization);
        var builder = new StringBuilder(8);
        var unit = UnitScale.Find(value, (int)UNIT.A_LOT, out var unitValue);
        if (unit == (int)UNIT.A_LOT)
        {
            return localization.Get(_unitLongNameKeys[(int)UNIT.A_LOT], Sheet);
        }

        callback(builder, unitValue, (UNIT)unit);
        return builder.ToString();
    }

    /// <summary>Developer check with no caller in the game: logs 60 sample lines as errors, from 1.21 upwards.</summary>
    public static void TestUnits(ICultureProvider cultures, ILocalization localization)
    {
        ArgumentNullException.ThrowIfNull(cultures);
        var value = 1.21d;
        for (var i = 0; i < 60; i++)
        {
            var shortText = value.ToShortUnit(cultures, localization, out var shortUnit) + shortUnit;
            var noDecimals = value.ToShortNoDecimalsUnit(cultures, localization, out var noDecimalsUnit) + noDecimalsUnit;
            var perSecond = value.ToPerSecondUnit(cultures, localization, out var perSecondUnit) + perSecondUnit;
            var longText = value.ToLongUnit(cultures, localization, out _);
            Debug.LogError("unitValue: " + value.ToString(cultures.CurrentCulture) + ", short: " + shortText
                + ", nodecimals: " + noDecimals + ", perSec: " + perSecond + ", long: " + longText
                + ", noDecimalsNoUnit: " + value.ToNoDecimalsNoUnit(cultures, localization));
            value = value * 10d + 0.011d;
        }
    }

    private static string Format(
        double value,
        ICultureProvider cultures,
        ILocalization localization,
        Below below,
        Inside inside,
        UnitText unitText,
        string rate,
        out string unitStr)
    {
        ArgumentNullException.ThrowIfNull(cultures);
        var culture = IntExtensions.GetCurrentCultureInfo(cultures);
        var unitOut = string.Empty;
        var text = ProcessUnit(value, (builder, unitValue, unit) =>
        {
            if (unit == UNIT.NONE)
            {
                // The decimals are chosen on the unrounded value: 99.999 shows as 100.00.
                var format = below == Below.TwoDecimalsUnder100 && value < 100d ? "N2" : "N0";
                builder.Append(HalfAwayFromZero.Format(value, format, culture));
                unitOut = rate;
                return;
            }

            // Inside a unit the number is single precision, about seven significant digits.
            var single = (float)unitValue;
            builder.Append(inside switch
            {
                Inside.NoDecimals => HalfAwayFromZero.Format(single, "N0", culture),
                Inside.ThreeDecimals => HalfAwayFromZero.Format(single, "N3", culture),
                _ => WholeOrThreeDecimals(single, culture),
            });
            unitOut = unitText switch
            {
                UnitText.Short => _unitShortNames[(int)unit] + rate,
                UnitText.Long => GetUnitLongName(unitValue, unit, localization) + rate,
                _ => string.Empty,
            };
        }, localization);

        unitStr = unitOut;
        return text;
    }

    private static string WholeOrThreeDecimals(float value, IFormatProvider culture)
    {
        var floor = MathF.Floor(value);
        return value - floor < WholeNumberTolerance
            ? HalfAwayFromZero.Format(floor, "N0", culture)
            : HalfAwayFromZero.Format(value, "N3", culture);
    }

    private static bool IsBeyondLastUnit(double value) => UnitScale.Find(value, (int)UNIT.A_LOT, out _) == (int)UNIT.A_LOT;

    private static string Join(string number, string unitStr) => unitStr.Length == 0 ? number : number + " " + unitStr;

    private static int Index(UNIT unit) => UnitScale.Index((int)unit, _unitShortNames.Length, unit);
}
