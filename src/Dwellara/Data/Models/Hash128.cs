/*
 * Keeps the first 16 digits in High and the last 16 in Low; text that is parsed and written back
 * returns with its letters in lower case.
 */
using System;
using System.Globalization;

namespace Dwellara.Data.Models;

/// <summary>A 128-bit hash, read from and written as 32 hexadecimal digits.</summary>
public readonly record struct Hash128(ulong High, ulong Low)
{
    /// <exception cref="FormatException">The text is not exactly 32 hexadecimal digits.</exception>
    public static Hash128 Parse(string? text)
    {
        if (text is null || text.Length != 32)
            throw new FormatException("A 128-bit hash is written as 32 hexadecimal digits.");
        // AllowHexSpecifier admits no sign, white space or 0x prefix in either half.
        if (!ulong.TryParse(text.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var high)
            || !ulong.TryParse(text.AsSpan(16, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var low))
            throw new FormatException("A 128-bit hash is written as 32 hexadecimal digits.");
        return new Hash128(high, low);
    }

    /// <summary>
    /// Padding each half to 16 digits keeps the zeros Parse needs: High 0 and Low 255 give 30
    /// zeros, then ff.
    /// </summary>
    public override string ToString() =>
        High.ToString("x16", CultureInfo.InvariantCulture) + Low.ToString("x16", CultureInfo.InvariantCulture);
}
