using System;
using System.Globalization;
using System.Numerics;

namespace Dwellara.Kernel.Utils;

/// <summary>
/// Fixed-point texts ("N2", "F0", ...) whose exact halves round away from zero. The runtime rounds the digits
/// of the exact binary value, which is right except at an exact half, where it goes to the even neighbour
/// (2.5 gives "2", 0.125 gives "0.12"); such a value is moved one step away from zero before formatting.
/// Any other format is written as the runtime writes it.
/// </summary>
public static class HalfAwayFromZero
{
    public static string Format(double value, string? format, IFormatProvider? provider)
    {
        if (TryGetDecimals(format, provider, out var decimals) && IsExactHalf(value, decimals))
        {
            value = value > 0d ? Math.BitIncrement(value) : Math.BitDecrement(value);
        }

        return value.ToString(format, provider);
    }

    /// <summary>A single-precision value is widened exactly, so its digits are those of the same number.</summary>
    public static string Format(float value, string? format, IFormatProvider? provider)
    {
        if (float.IsNaN(value) || float.IsInfinity(value))
        {
            return value.ToString(format, provider);
        }

        return Format((double)value, format, provider);
    }

    /// <summary>True when the value lies exactly halfway between two numbers of <paramref name="decimals"/> decimals.</summary>
    public static bool IsExactHalf(double value, int decimals)
    {
        if (!double.IsFinite(value) || value == 0d || decimals < 0)
        {
            return false;
        }

        // value = m × 2^e with m odd. value × 10^d = m × 5^d × 2^(e + d) ends in exactly .5 iff e + d = -1.
        var bits = BitConverter.DoubleToInt64Bits(value);
        var biased = (int)((bits >> 52) & 0x7FF);
        var mantissa = bits & 0xF_FFFF_FFFF_FFFFL;
        long m;
        int e;
        if (biased == 0)
        {
            m = mantissa;
            e = -1074;
        }
        else
        {
            m = mantissa | (1L << 52);
            e = biased - 1075;
        }

        e += BitOperations.TrailingZeroCount(m);
        return e == -(decimals + 1);
    }

    private static bool TryGetDecimals(string? format, IFormatProvider? provider, out int decimals)
    {
        decimals = 0;
        if (string.IsNullOrEmpty(format))
        {
            return false;
        }

        var kind = char.ToUpperInvariant(format[0]);
        if (kind != 'N' && kind != 'F')
        {
            return false;
        }

        if (format.Length == 1)
        {
            decimals = NumberFormatInfo.GetInstance(provider).NumberDecimalDigits;
            return true;
        }

        // A standard format is one letter and at most nine digits; anything else is a custom pattern.
        return format.Length <= 10
            && int.TryParse(format.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out decimals);
    }
}
