/*
 * Turns a text into a self-contained Base64 string under a pass phrase, and back. Encrypt stores
 * its random salt and vector in front of the cipher text; TryDecrypt cuts them out again and
 * passes them to the same CreateCipher, so both directions derive the same key. Decrypt only turns
 * a false result into an exception.
 */
using System;
using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;

namespace Dwellara.Shared.Protocol;

/// <summary>
/// Password-based cipher of the stored signing secret: PBKDF2-HMAC-SHA1 key, Rijndael with a 256-bit block
/// in CBC mode with PKCS#7. The Base64 text holds salt (32 bytes), vector (32 bytes), then the cipher text.
/// </summary>
public static class StringCipher
{
    /// <summary>
    /// Bits, used for both key and block, so either takes 32 bytes. A change alters the stored
    /// layout and makes existing texts unreadable.
    /// </summary>
    private const int _keysize = 256;
    /// <summary>
    /// Not stored in the text, so texts made with another count no longer decipher.
    /// </summary>
    private const int _derivationIterations = 1000;
    private const int BlockBytes = _keysize / 8;

    public static string Encrypt(string plainText, string passPhrase)
    {
        ArgumentNullException.ThrowIfNull(plainText);
        ArgumentNullException.ThrowIfNull(passPhrase);

        // Fresh values on each call, so the same input gives a different text every time.
        var salt = Generate256BitsOfRandomEntropy();
        var iv = Generate256BitsOfRandomEntropy();
        var cipher = CreateCipher(forEncryption: true, passPhrase, salt, iv);
        var cipherText = cipher.DoFinal(Encoding.UTF8.GetBytes(plainText));

        // A 5-byte text pads to 32 bytes, giving 96 in all and 128 Base64 characters. A 32-byte
        // text gains a whole padding block.
        var joined = new byte[salt.Length + iv.Length + cipherText.Length];
        salt.CopyTo(joined, 0);
        iv.CopyTo(joined, salt.Length);
        cipherText.CopyTo(joined, salt.Length + iv.Length);
        return Convert.ToBase64String(joined);
    }

    /// <exception cref="CryptographicException">The text is not a valid enciphered value for this pass phrase.</exception>
    public static string Decrypt(string cipherText, string passPhrase)
    {
        if (!TryDecrypt(cipherText, passPhrase, out var plainText))
            throw new CryptographicException("The enciphered text cannot be deciphered.");
        return plainText;
    }

    /// <summary>False for bad Base64, a text too short to hold salt, vector and one block, or bad padding.</summary>
    public static bool TryDecrypt(string cipherText, string passPhrase, out string plainText)
    {
        ArgumentNullException.ThrowIfNull(cipherText);
        ArgumentNullException.ThrowIfNull(passPhrase);
        plainText = "";

        byte[] all;
        try
        {
            all = Convert.FromBase64String(cipherText);
        }
        catch (FormatException)
        {
            return false;
        }

        // 96 bytes leave a body of 32, which passes; 64 leave 0 and 100 leave 36, both refused.
        var bodyLength = all.Length - 2 * BlockBytes;
        if (bodyLength <= 0 || bodyLength % BlockBytes != 0)
            return false;

        var salt = all.AsSpan(0, BlockBytes).ToArray();
        var iv = all.AsSpan(BlockBytes, BlockBytes).ToArray();
        var cipher = CreateCipher(forEncryption: false, passPhrase, salt, iv);
        try
        {
            // Removes the padding too; a wrong pass phrase normally surfaces here as invalid
            // padding.
            var plain = cipher.DoFinal(all, 2 * BlockBytes, bodyLength);
            plainText = Encoding.UTF8.GetString(plain);
            return true;
        }
        catch (InvalidCipherTextException)
        {
            return false;
        }
        catch (DataLengthException)
        {
            return false;
        }
    }

    /// <summary>
    /// AES fixes its block at 128 bits, so an AES class cannot read these texts.
    /// </summary>
    private static PaddedBufferedBlockCipher CreateCipher(bool forEncryption, string passPhrase, byte[] salt, byte[] iv)
    {
        var key = Rfc2898DeriveBytes.Pbkdf2(
            Encoding.UTF8.GetBytes(passPhrase), salt, _derivationIterations, HashAlgorithmName.SHA1, _keysize / 8);
        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new RijndaelEngine(_keysize)), new Pkcs7Padding());
        cipher.Init(forEncryption, new ParametersWithIV(new KeyParameter(key), iv));
        return cipher;
    }

    private static byte[] Generate256BitsOfRandomEntropy() => RandomNumberGenerator.GetBytes(BlockBytes);
}
