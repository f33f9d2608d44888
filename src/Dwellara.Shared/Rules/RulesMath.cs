/*
 * Clamps doubles and longs to the 32-bit range, with both rounding methods passing their
 * whole-number result through the double overload of Saturate.
 */
using System;

namespace Dwellara.Shared.Rules;

/// <summary>Double-to-int rounding that saturates at the 32-bit range instead of wrapping.</summary>
internal static class RulesMath
{
    public static int CeilToInt(double value) => Saturate(Math.Ceiling(value));

    public static int FloorToInt(double value) => Saturate(Math.Floor(value));

    public static int Saturate(double value)
    {
        // NaN fails both range tests below, so it needs its own answer before the cast.
        if (double.IsNaN(value))
            return 0;
        if (value >= int.MaxValue)
            return int.MaxValue;
        if (value <= int.MinValue)
            return int.MinValue;
        return (int)value;
    }

    public static int Saturate(long value)
    {
        if (value > int.MaxValue)
            return int.MaxValue;
        if (value < int.MinValue)
            return int.MinValue;
        return (int)value;
    }
}
