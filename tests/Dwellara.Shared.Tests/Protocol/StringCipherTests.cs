/*
 * Checks a pass-phrase cipher whose output is Base64 of a 32-byte salt, a 32-byte vector and then
 * whole 32-byte blocks. One known cipher text pins compatibility, since a round trip alone would
 * still pass if Encrypt and Decrypt changed together. The remaining tests cover padding, fresh
 * randomness and how failures are reported.
 */
using System;
using System.Security.Cryptography;
using Dwellara.Shared.Protocol;
using Xunit;

namespace Dwellara.Shared.Tests.Protocol;

public sealed class StringCipherTests
{
    // Made by an independent Rijndael (256-bit block) with salt 0..31 and vector 100..131.
    private const string FixedVector =
        "AAECAwQFBgcICQoLDA0ODxAREhMUFRYXGBkaGxwdHh9kZWZnaGlqa2xtbm9wcXJzdHV2d3h5ent8fX5/gIGCg76IFFdtB5vl8BzE/VLm9w7s" +
        "RyV4AwXQv2Er/OE7uiH3qLOd/lNIUjeR2wwZ7JGu6JufGEHYmszC0NIvlTLa5eE=";
    private const string FixedPassPhrase = "K3yPhrase20Letters0x";
    private const string FixedPlainText = "wire-secret: Zoë 😀 0123456789 abcdefghijklmnop";

    [Fact]
    public void Decrypt_FixedVector_GivesItsPlainText()
    {
        Assert.Equal(FixedPlainText, StringCipher.Decrypt(FixedVector, FixedPassPhrase));
    }

    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("0123456789abcdef0123456789abcde")] // 31 bytes: one block
    [InlineData("0123456789abcdef0123456789abcdef")] // 32 bytes: a whole padding block follows
    [InlineData("Zoë 😀 — ünïcödé")]
    public void EncryptThenDecrypt_GivesThePlainTextBack(string plainText)
    {
        var cipherText = StringCipher.Encrypt(plainText, "pass phrase");

        Assert.Equal(plainText, StringCipher.Decrypt(cipherText, "pass phrase"));
    }

    [Fact]
    public void Encrypt_LaysOutSaltVectorAndWholeBlocks_FreshEachTime()
    {
        var first = Convert.FromBase64String(StringCipher.Encrypt("0123456789abcdef0123456789abcdef", "p"));
        var second = Convert.FromBase64String(StringCipher.Encrypt("0123456789abcdef0123456789abcdef", "p"));

        // The 32 text bytes fill one block exactly, so padding adds a second: 32 + 32 + 64 = 128
        // bytes.
        Assert.Equal(32 + 32 + 64, first.Length);
        Assert.NotEqual(first[..32], second[..32]);
        Assert.NotEqual(first[32..64], second[32..64]);
    }

    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("")]
    [InlineData("AAECAwQFBgcICQoLDA0ODxAREhMUFRYXGBkaGxwdHh9kZWZnaGlqa2xtbm9wcXJzdHV2d3h5ent8fX5/")] // salt and vector only
    [InlineData("AAECAwQFBgcICQoLDA0ODxAREhMUFRYXGBkaGxwdHh9kZWZnaGlqa2xtbm9wcXJzdHV2d3h5ent8fX5/gIGCg76IFFdtB5vl8BzE/VLm9w7s")] // part of a block
    public void TryDecrypt_MalformedText_IsFalse(string cipherText)
    {
        // One malformed text has two outcomes: TryDecrypt returns false with an empty result, and
        // Decrypt throws CryptographicException, even when the text is not Base64.
        Assert.False(StringCipher.TryDecrypt(cipherText, FixedPassPhrase, out var plainText));
        Assert.Equal("", plainText);
        Assert.Throws<CryptographicException>(() => StringCipher.Decrypt(cipherText, FixedPassPhrase));
    }

    [Fact]
    public void TryDecrypt_WrongPassPhrase_IsFalse()
    {
        // The pass phrase differs in its last character alone. Salt and vector are part of the
        // text, so the result is the same on every run.
        Assert.False(StringCipher.TryDecrypt(FixedVector, "K3yPhrase20Letters0y", out _));
    }
}
