using System;
using System.Security.Cryptography;

namespace Dwellara.GameServer.Storage;

/// <summary>
/// User ids and session tokens: 128 bits from a cryptographic source as 32 lower-case hex digits. A user id
/// is the account's bearer credential (login sends it alone, the bucket save copy is addressed by it). A session
/// starts with its account's session tag (16 hex digits, no secret), so one that a newer login replaced is known
/// as the account's without keeping it.
/// </summary>
internal static class Identifiers
{
    public const int Length = 32;

    public static string NewUserId() => New();

    public const int TagLength = 16;

    public static string NewSessionTag() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(TagLength / 2));

    public static string NewSession(string tag) => tag + New();

    /// <summary>A session as this server issues it: a tag and 32 hex digits, or 32 hex digits alone (issued before tags).</summary>
    public static bool IsWellFormedSession(string? text) =>
        text is not null && (text.Length == Length ? IsWellFormed(text) : text.Length == TagLength + Length && IsHex(text));

    /// <summary>The session's account tag; null for a session without one.</summary>
    public static string? SessionTag(string session) => session.Length == TagLength + Length ? session[..TagLength] : null;

    /// <summary>Exactly 32 lower-case hex digits, the only form of user id this server issues.</summary>
    public static bool IsWellFormed(string? text) => text is not null && text.Length == Length && IsHex(text);

    private static bool IsHex(string text)
    {
        foreach (var c in text)
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f'))
                return false;
        }
        return true;
    }

    private static string New() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(Length / 2));
}
