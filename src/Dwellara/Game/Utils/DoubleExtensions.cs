using System;
using System.Globalization;
using Dwellara.Engine.Globalization;
using Dwellara.Kernel.Utils;

namespace Dwellara.Game.Utils;

/// <summary>
/// The game's plain number texts and significant-figure rounding. Fixed-point formats round exact halves away
/// from zero. The kernel has a namesake for framework code.
/// </summary>
public static class DoubleExtensions
{
    private static readonly NumberFormatInfo _nfi = IntExtensions.SpaceGrouped();

    /// <summary>The value in <paramref name="format"/> with the separators of the device's language.</summary>
    public static string ToDotSeparated(this double value, string format, ICultureProvider cultures) =>
        HalfAwayFromZero.Format(value, format, IntExtensions.GetCurrentCultureInfo(cultures));

    /// <summary>The value in <paramref name="format"/>, grouped by blanks with a full stop: the same on every device.</summary>
    public static string ToSpaceSeparated(this double value, string format) => HalfAwayFromZero.Format(value, format, _nfi);

    /// <summary>The value cut down to <paramref name="significantDigits"/> significant figures.</summary>
    public static double TruncateToMostSignificantFigures(this double value, double significantDigits) =>
        ToSignificantFigures(value, significantDigits, Math.Truncate);

    /// <summary>The value rounded to <paramref name="significantDigits"/> significant figures, halves to even.</summary>
    public static double RoundToMostSignificantFigures(this double value, double significantDigits) =>
        ToSignificantFigures(value, significantDigits, q => Math.Round(q, MidpointRounding.ToEven));

    // The logarithm has no value at zero or below: zero stays zero and a negative value mirrors its magnitude.
    private static double ToSignificantFigures(double value, double significantDigits, Func<double, double> toInteger)
    {
        if (value == 0d || !double.IsFinite(value))
        {
            return value;
        }

        if (value < 0d)
        {
            return -ToSignificantFigures(-value, significantDigits, toInteger);
        }

        var exponent = Math.Floor(Math.Floor(Math.Log10(value) + 1d) - significantDigits);
        if (double.IsNaN(exponent))
        {
            return value;
        }

        // Powers of ten up to 10^22 are exact, so a negative exponent multiplies by 10^-e rather than by an
        // inexact 10^e: 0.0012 stays 0.0012 instead of 0.0012000000000000001.
        if (exponent >= 0d)
        {
            var p = Math.Pow(10d, exponent);
            return toInteger(value / p) * p;
        }

        var scale = Math.Pow(10d, -exponent);
        return double.IsFinite(scale) ? toInteger(value * scale) / scale : value;
    }
}
