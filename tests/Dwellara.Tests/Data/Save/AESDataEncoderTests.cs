/*
 * Checks AESDataEncoder against bytes computed outside the program, so that a change to key
 * derivation, padding or text encoding cannot pass unnoticed. Golden() builds an encoder from a
 * fixed password and salt. The vector tests compare its output with pinned hex, the length and
 * round-trip tests check the shape of the result, and the damage tests expect decoding to throw.
 * One test takes password and salt from the shipped settings and compares with a stored save file.
 */
using System;
using System.IO;
using System.Linq;
using System.Security.Cryptography;
using System.Text;
using Dwellara.Data.Save;
using Xunit;

namespace Dwellara.Tests.Data.Save;

public sealed class AESDataEncoderTests
{
    internal const string GoldenPassword = "GoldenVectorPass2024";
    internal const string GoldenSaltHex = "a1b2c3d4e5f6071829";
    /// <summary>
    /// The two-byte ë makes this 52 bytes of UTF-8, which padding takes to the 64 bytes of
    /// GoldenCipherHex.
    /// </summary>
    internal const string GoldenDocument = "{\"currentSlot\":\"slot_0\",\"money\":100.5,\"nick\":\"Zoë\"}";

    // Computed with openssl (dgst -sha256, kdf PBKDF2 SHA1 1000 iterations, enc -aes-256-cbc) and python's
    // hashlib, not with this code.
    private const string GoldenCipherHex =
        "7582ec70462fd5664069142c95b5c79a6040737566fe1c4f4bfdb6cf2b1a090f" +
        "c0255a4a393e7c6d3ed7cdd4915310922830d3e668a43bc14096303df728ab1f";
    private const string GoldenEmptyCipherHex = "f29340a6f5ad12a10c604d44fc07ddb3";

    /// <summary>
    /// Each call gives a fresh encoder, so comparing the results of two calls also shows that the
    /// output depends on no state kept in one instance.
    /// </summary>
    internal static AESDataEncoder Golden() => new(GoldenPassword, Convert.FromHexString(GoldenSaltHex));

    [Fact]
    public void EncodeData_GoldenVector_GivesThePinnedBytes()
    {
        var encoder = Golden();

        Assert.Equal(GoldenCipherHex, Convert.ToHexStringLower(encoder.EncodeData(GoldenDocument)));
        Assert.Equal(GoldenDocument, encoder.DecodeData(Convert.FromHexString(GoldenCipherHex)));
    }

    [Fact]
    public void EncodeData_EmptyDocument_IsOneBlockAndDecodesToEmpty()
    {
        var encoder = Golden();

        var bytes = encoder.EncodeData("");

        Assert.Equal(GoldenEmptyCipherHex, Convert.ToHexStringLower(bytes));
        Assert.Equal("", encoder.DecodeData(bytes));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(200_000)]
    public void EncodeData_Length_IsWholeBlocksWithFullPadding(int plainBytes)
    {
        var text = new string('x', plainBytes);

        var bytes = Golden().EncodeData(text);

        // Padding adds 1 to 16 bytes, so a text that fills its blocks gains one more: 15 gives 16,
        // 16 and 17 give 32, and 200,000 gives 200,016.
        Assert.Equal(16 * (plainBytes / 16 + 1), bytes.Length);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"nick\":\"Zoë 日本 🎉\",\"money\":1.5e300}")]
    [InlineData("line one\nline two\r\n\ttab")]
    public void RoundTrip_GivesTheSameText_AndEqualTextsGiveEqualFiles(string text)
    {
        var encoder = Golden();

        var first = encoder.EncodeData(text);

        Assert.Equal(text, encoder.DecodeData(first));
        Assert.Equal(first, Golden().EncodeData(text));
        Assert.False(first.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }));
    }

    /// <summary>
    /// Each entry damages the 64-byte golden file. Without its last block the plain text ends in
    /// the "o" of the nick, 0x6F, which is no valid padding length. Flipping byte Length - 17
    /// changes, through CBC chaining, just the last plain byte: 0x0C becomes 0x56, again above 16.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "cut short", b => b[..^5] },
        { "last block missing", b => b[..^16] },
        { "empty file", _ => Array.Empty<byte>() },
        { "last byte flipped", b => Flip(b, b.Length - 1) },
        { "padding byte made invalid", b => Flip(b, b.Length - 17) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DecodeData_DamagedFile_Throws(string damage, Func<byte[], byte[]> damageFile)
    {
        var encoder = Golden();
        var bytes = damageFile(encoder.EncodeData(GoldenDocument));

        var thrown = Record.Exception(() => encoder.DecodeData(bytes));

        // Two types are accepted because a damaged block may by chance end in valid padding, and
        // then the strict UTF-8 decoding has to reject the text.
        Assert.True(thrown is CryptographicException or DecoderFallbackException, damage + ": " + thrown?.GetType().Name);
    }

    /// <summary>
    /// Each row changes one part in its last character or byte, so password and salt are each shown
    /// to matter.
    /// </summary>
    [Theory]
    [InlineData("GoldenVectorPass2025", GoldenSaltHex)]
    [InlineData(GoldenPassword, "a1eab2de39ec9760a2")]
    public void DecodeData_FileOfAnotherPasswordOrSalt_Throws(string password, string saltHex)
    {
        var bytes = Golden().EncodeData(GoldenDocument);
        var other = new AESDataEncoder(password, Convert.FromHexString(saltHex));

        var thrown = Record.Exception(() => other.DecodeData(bytes));

        Assert.True(thrown is CryptographicException or DecoderFallbackException, thrown?.GetType().Name);
    }

    [Fact]
    public void DecodeData_ValidPaddingAroundInvalidUtf8_Throws()
    {
        // A block of plain bytes that is not UTF-8, encrypted with the golden key: only the text check catches it.
        var encoder = Golden();
        var key = DeriveGoldenKeyAndIv();
        using var aes = Aes.Create();
        aes.Key = key[..32];
        // 0xFF and 0xFE never occur in UTF-8, while the padding and key are right, so decryption
        // itself succeeds.
        var bytes = aes.EncryptCbc(new byte[] { 0x7B, 0xFF, 0xFE, 0x7D }, key[32..], PaddingMode.PKCS7);

        Assert.Throws<DecoderFallbackException>(() => encoder.DecodeData(bytes));
    }

    /// <summary>
    /// The first row has the accepted salt length of 9 bytes, leaving the empty password as the
    /// only cause; the others miss that length by one on either side.
    /// </summary>
    [Theory]
    [InlineData("", 9)]
    [InlineData("password", 8)]
    [InlineData("password", 10)]
    public void Constructor_EmptyPasswordOrWrongSaltLength_Throws(string password, int saltLength)
    {
        var thrown = Assert.Throws<ArgumentException>(() => new AESDataEncoder(password, new byte[saltLength]));

        Assert.Contains("Save:", thrown.Message);
    }

    [Fact]
    public void ShippedSettings_ReproduceTheReferenceFile_ByteForByte()
    {
        var settings = SaveSettings.Load(RepositoryPaths.SettingsFolder);
        var encoder = new AESDataEncoder(settings.Password, settings.GetSaltBytes());
        var document = File.ReadAllText(RepositoryPaths.Fixture("reference-save.json"), new UTF8Encoding(false));
        var file = File.ReadAllBytes(RepositoryPaths.Fixture("reference-save.bytes"));

        // The comparison is byte for byte, so even a changed line ending in the JSON fixture makes
        // it fail.
        Assert.Equal(file, encoder.EncodeData(document));
        Assert.Equal(document, encoder.DecodeData(file));
    }

    private static byte[] Flip(byte[] bytes, int index)
    {
        // The copy leaves the caller's array intact; the XOR with a nonzero value is sure to
        // change the chosen byte.
        var copy = bytes.ToArray();
        copy[index] ^= 0x5A;
        return copy;
    }

    /// <summary>
    /// Repeats the derivation without the encoder: PBKDF2 over the SHA-256 of the password gives 48
    /// bytes, the first 32 for the AES key and the last 16 for the IV.
    /// </summary>
    private static byte[] DeriveGoldenKeyAndIv() => Rfc2898DeriveBytes.Pbkdf2(
        SHA256.HashData(Encoding.UTF8.GetBytes(GoldenPassword)), Convert.FromHexString(GoldenSaltHex), 1000,
        HashAlgorithmName.SHA1, 48);
}
