using System;
using System.Globalization;

namespace Dwellara.Services.Analytics;

/// <summary>
/// Prices arrive as floats; they are read as the decimal they were written as (4.99f is 4.99, not
/// 4.98999977) before any arithmetic, so 4.99 gives 499 cents.
/// </summary>
public static class AnalyticsMoney
{
    /// <summary>The attribution service gets this share of a purchase price.</summary>
    public const decimal AttributionRevenueFactor = 0.7m;

    /// <summary>The price × 100 rounded down; 0 for a price that is not a finite number, clamped to the int range.</summary>
    public static int ToCents(float price)
    {
        if (!float.IsFinite(price))
        {
            return 0;
        }
        decimal cents = decimal.Floor(ToDecimal(price) * 100m);
        return cents > int.MaxValue ? int.MaxValue : cents < int.MinValue ? int.MinValue : (int)cents;
    }

    /// <summary>The price × 0.7 in the invariant culture, without trailing zeros: 2.5 gives "1.75".</summary>
    public static string AttributionRevenue(float price)
    {
        if (!float.IsFinite(price))
        {
            return (price * (float)AttributionRevenueFactor).ToString(CultureInfo.InvariantCulture);
        }
        return (ToDecimal(price) * AttributionRevenueFactor).ToString("0.############################", CultureInfo.InvariantCulture);
    }

    /// <summary>The float as the shortest decimal that reads back as it (at most 7 significant digits).</summary>
    public static decimal ToDecimal(float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "A price must be a finite number.");
        }
        // Beyond decimal's range nothing sensible is left to keep.
        if (Math.Abs(value) >= 7.9e28f)
        {
            return value > 0 ? decimal.MaxValue : decimal.MinValue;
        }
        return decimal.Parse(value.ToString("R", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);
    }
}
