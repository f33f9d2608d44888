using System;
using System.Globalization;
using Dwellara.Engine.Globalization;

namespace Dwellara.Kernel.Utils;

/// <summary>Doubles as grouped numbers: in the device language's culture, or with blank group separators.</summary>
public static class DoubleExtensions
{
    private static readonly NumberFormatInfo _nfi = IntExtensions.SpaceGrouped();

    public static string ToDotSeparated(this double value, string format, ICultureProvider cultures)
    {
        return HalfAwayFromZero.Format(value, format, IntExtensions.GetCurrentCultureInfo(cultures));
    }

    public static string ToSpaceSeparated(this double value, string format)
    {
        return HalfAwayFromZero.Format(value, format, _nfi);
    }
}
