using System;
using System.Collections.Generic;
using System.Text;

namespace Dwellara.Kernel.Utils;

/// <summary>Sequence helpers.</summary>
public static class EnumerableExtensions
{
    /// <summary>The elements' texts joined by the separator; a null element gives empty text.</summary>
    public static string ToReadableString<T>(this IEnumerable<T> sequence, string separator)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentNullException.ThrowIfNull(separator);
        var builder = new StringBuilder();
        var any = false;
        foreach (var element in sequence)
        {
            builder.Append(element?.ToString()).Append(separator);
            any = true;
        }

        if (any)
        {
            builder.Length -= separator.Length;
        }

        return builder.ToString();
    }

    /// <summary>Disposes every element in order; null elements are skipped.</summary>
    public static void Dispose<T>(this IEnumerable<T> sequence) where T : IDisposable?
    {
        ArgumentNullException.ThrowIfNull(sequence);
        foreach (var element in sequence)
        {
            element?.Dispose();
        }
    }
}
