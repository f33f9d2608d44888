using System;
using System.Security.Cryptography;

namespace Dwellara.Data.Save;

/// <summary>Encodes the save text with AES-256-CBC under a key and IV derived from the save password and salt.</summary>
/// <remarks>
/// The file is the bare cipher text: no header, no stored IV, no MAC. Key and IV are the same for every
/// file, so files written earlier stay readable; that format is fixed.
/// </remarks>
public sealed class AESDataEncoder : ISaveDataEncoder
{
    public const int SaltLength = 9;
    public const int Iterations = 1000;
    private const int KeyLength = 32;
    private const int IvLength = 16;

    private readonly byte[] _key;
    private readonly byte[] _iv;

    public AESDataEncoder(string password, byte[] salt)
    {
        if (string.IsNullOrEmpty(password))
            throw new ArgumentException("The save password is empty (setting Save:Password).", nameof(password));
        ArgumentNullException.ThrowIfNull(salt);
        if (salt.Length != SaltLength)
            throw new ArgumentException($"The save salt must be {SaltLength} bytes (setting Save:Salt).", nameof(salt));

        var passwordBytes = SHA256.HashData(SaveText.Encoding.GetBytes(password));
        // One derivation split 32 + 16; the inputs never change, so it is done once.
        var derived = Rfc2898DeriveBytes.Pbkdf2(passwordBytes, salt, Iterations, HashAlgorithmName.SHA1, KeyLength + IvLength);
        _key = derived[..KeyLength];
        _iv = derived[KeyLength..];
        CryptographicOperations.ZeroMemory(passwordBytes);
        CryptographicOperations.ZeroMemory(derived);
    }

    public byte[] EncodeData(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var aes = Aes.Create();
        aes.Key = _key;
        return aes.EncryptCbc(SaveText.Encoding.GetBytes(text), _iv, PaddingMode.PKCS7);
    }

    /// <summary>The cipher text straight from the UTF-8 bytes: no string, no plain-byte copy, the output in a kept buffer.</summary>
    public int EncodeData(ReadOnlySpan<byte> utf8, ref byte[] buffer)
    {
        using var aes = Aes.Create();
        aes.Key = _key;
        var length = aes.GetCiphertextLengthCbc(utf8.Length, PaddingMode.PKCS7);
        if (buffer.Length < length)
            buffer = new byte[length];
        return aes.EncryptCbc(utf8, _iv, buffer, PaddingMode.PKCS7);
    }

    /// <exception cref="CryptographicException">The length is not a whole number of blocks, or the padding is wrong.</exception>
    /// <exception cref="System.Text.DecoderFallbackException">The plain bytes are not UTF-8.</exception>
    public string DecodeData(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length == 0 || bytes.Length % 16 != 0)
            throw new CryptographicException($"The save data is {bytes.Length} bytes, not a whole number of 16-byte blocks.");
        using var aes = Aes.Create();
        aes.Key = _key;
        return SaveText.Encoding.GetString(aes.DecryptCbc(bytes, _iv, PaddingMode.PKCS7));
    }
}
