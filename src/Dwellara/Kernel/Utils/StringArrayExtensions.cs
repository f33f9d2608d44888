using System;
using System.Globalization;
using Dwellara.Engine.Globalization;

namespace Dwellara.Kernel.Utils;

/// <summary>Element-wise conversions of text arrays.</summary>
public static class StringArrayExtensions
{
    /// <exception cref="FormatException">An element is not an integer in the current culture.</exception>
    public static int[] ToIntegersArray(this string[] values, ICultureProvider cultures)
    {
        ArgumentNullException.ThrowIfNull(values);
        ArgumentNullException.ThrowIfNull(cultures);
        var result = new int[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            result[i] = int.Parse(values[i], NumberStyles.Integer, cultures.CurrentCulture);
        }

        return result;
    }

    /// <exception cref="FormatException">An element is not a number in the current culture.</exception>
    public static float[] ToFloatArray(this string[] values, ICultureProvider cultures)
    {
        ArgumentNullException.ThrowIfNull(values);
        ArgumentNullException.ThrowIfNull(cultures);
        var result = new float[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            result[i] = float.Parse(values[i], NumberStyles.Float | NumberStyles.AllowThousands, cultures.CurrentCulture);
        }

        return result;
    }

    /// <summary>Each element by <see cref="StringExtensions.ToEnum{T}"/>; unknown names give the default value.</summary>
    public static T[] ToEnum<T>(this string[] values) where T : struct, Enum
    {
        ArgumentNullException.ThrowIfNull(values);
        var result = new T[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            result[i] = values[i].ToEnum(default(T));
        }

        return result;
    }
}
