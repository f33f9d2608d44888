using System;
using System.Buffers;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Dwellara.Shared.Protocol;

/// <summary>The request signer of both sides of the wire.</summary>
public sealed class CallSecuritySigner : ISecuritySigner
{
    private const int HexLength = MD5.HashSizeInBytes * 2;

    /// <summary>Texts up to this many UTF-8 bytes are hashed from the stack; longer ones from a pooled array.</summary>
    private const int StackBytes = 512;

    private readonly ISigningSecretSource _secretSource;

    public CallSecuritySigner(ISigningSecretSource secretSource)
    {
        _secretSource = secretSource ?? throw new ArgumentNullException(nameof(secretSource));
    }

    public string Sign(string stringToSign)
    {
        if (!TrySign(stringToSign, out var signature))
            throw new SigningSecretUnavailableException();
        return signature;
    }

    public bool TrySign(string stringToSign, out string signature)
    {
        ArgumentNullException.ThrowIfNull(stringToSign);
        Span<char> hex = stackalloc char[HexLength];
        if (!TryHexOf(stringToSign, hex))
        {
            signature = "";
            return false;
        }
        signature = new string(hex);
        return true;
    }

    /// <summary>The same answer as comparing with <see cref="Sign"/>, without making the data and secret into new texts.</summary>
    public bool Check(string sourceString, string sign)
    {
        ArgumentNullException.ThrowIfNull(sourceString);
        ArgumentNullException.ThrowIfNull(sign);
        Span<char> expected = stackalloc char[HexLength];
        if (!TryHexOf(sourceString, expected))
            throw new SigningSecretUnavailableException();
        // A signature is ASCII: any other length cannot match. Constant time, so a forger learns nothing from how long a refusal takes.
        return sign.Length == HexLength
            && CryptographicOperations.FixedTimeEquals(MemoryMarshal.AsBytes(expected), MemoryMarshal.AsBytes(sign.AsSpan()));
    }

    public string Md5(string sourceString)
    {
        ArgumentNullException.ThrowIfNull(sourceString);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(sourceString)));
    }

    // The signature of the text into hex; false without a secret.
    private bool TryHexOf(string text, Span<char> hex)
    {
        if (!_secretSource.TryGetSecret(out var secret))
            return false;
        HexOfHash(text, secret, hex);
        return true;
    }

    /// <summary>Lower-case hex of the MD5 of the UTF-8 bytes of <paramref name="text"/> followed by <paramref name="secret"/>.</summary>
    private static void HexOfHash(string text, string secret, Span<char> hex)
    {
        // A surrogate pair split between the two is one character of the joined text: encode it joined.
        if (text.Length > 0 && char.IsHighSurrogate(text[^1]) && secret.Length > 0 && char.IsLowSurrogate(secret[0]))
        {
            text += secret;
            secret = "";
        }

        var most = Encoding.UTF8.GetMaxByteCount(text.Length) + Encoding.UTF8.GetMaxByteCount(secret.Length);
        byte[]? rented = null;
        var bytes = most <= StackBytes ? stackalloc byte[StackBytes] : (rented = ArrayPool<byte>.Shared.Rent(most));
        try
        {
            var length = Encoding.UTF8.GetBytes(text, bytes);
            length += Encoding.UTF8.GetBytes(secret, bytes[length..]);
            Span<byte> hash = stackalloc byte[MD5.HashSizeInBytes];
            MD5.HashData(bytes[..length], hash);
            Convert.TryToHexStringLower(hash, hex, out _);
        }
        finally
        {
            if (rented != null)
                ArrayPool<byte>.Shared.Return(rented);
        }
    }
}
