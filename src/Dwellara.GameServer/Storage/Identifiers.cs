using System;
using System.Security.Cryptography;

namespace Dwellara.GameServer.Storage;

/// <summary>
/// User ids and session tokens: 128 bits from a cryptographic source as 32 lower-case hex digits. A user id
/// is the account's bearer credential (login sends it alone, the bucket save copy is addressed by it).
/// </summary>
internal static class Identifiers
{
    public const int Length = 32;

    public static string NewUserId() => New();

    public static string NewSession() => New();

    /// <summary>Exactly 32 lower-case hex digits, the only form this server issues.</summary>
    public static bool IsWellFormed(string? text)
    {
        if (text is null || text.Length != Length)
            return false;
        foreach (var c in text)
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f'))
                return false;
        }
        return true;
    }

    private static string New() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(Length / 2));
}
