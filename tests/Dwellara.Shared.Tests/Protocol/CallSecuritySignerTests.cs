/*
 * Pins down a signing scheme in which the signature is the lower-case hexadecimal MD5 of the UTF-8
 * bytes of the data followed directly by a secret. Known digests anchor Md5 and Sign first, and
 * later tests then use Md5 itself as the yardstick for Sign and Check. The signer gets its secret
 * from an ISigningSecretSource, which is either a FixedSigningSecret or the private source below
 * that reports no secret.
 */
using System;
using Dwellara.Shared.Protocol;
using Xunit;

namespace Dwellara.Shared.Tests.Protocol;

public sealed class CallSecuritySignerTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "9098b617171e5464c43a69093fed6963")]
    [InlineData("Zoë 😀", "4900cd0a40a112b5560463088a90a541")]
    public void Md5_IsLowerCaseHexOfUtf8Bytes(string text, string expected)
    {
        var signer = new CallSecuritySigner(new FixedSigningSecret("ignored"));

        // The secret "ignored" must leave no trace here: the digest depends on the text alone.
        Assert.Equal(expected, signer.Md5(text));
    }

    [Theory]
    [InlineData("abc", "def", "e80b5017098950fc58aad83c8c14978e")]
    [InlineData("{\"id_user\":\"u1\",\"protocol_version\":2}", "s3cr3t", "f2b82ff3ad52d256b08caa230f1be66a")]
    public void Sign_IsMd5OfDataFollowedBySecret(string data, string secret, string expected)
    {
        var signer = new CallSecuritySigner(new FixedSigningSecret(secret));

        Assert.Equal(expected, signer.Sign(data));
        Assert.True(signer.TrySign(data, out var signature));
        Assert.Equal(expected, signature);
    }

    /// <summary>
    /// The third row splits one emoji between data and secret. Joined, the halves form one
    /// character of four UTF-8 bytes; encoded separately, each half would become a replacement
    /// character and give another hash. The last two rows keep a half unpaired even after joining.
    /// </summary>
    public static TheoryData<string, string> JoinedTexts => new()
    {
        { new string('s', 3000), "def" }, // longer than the stack buffer
        { "Zoë " + new string('x', 600) + " 😀", "sëcret" },
        { "ends in half a pair \uD83D", "\uDE00 rest" },
        { "lone high \uD83D", "plain" },
        { "plain", "\uDE00 lone low" },
    };

    /// <summary>The signature is the hash of the joined text, whatever its length and wherever a surrogate falls.</summary>
    [Theory]
    [MemberData(nameof(JoinedTexts))]
    public void Sign_AndCheck_HashTheJoinedText(string data, string secret)
    {
        var signer = new CallSecuritySigner(new FixedSigningSecret(secret));
        var expected = signer.Md5(data + secret);

        Assert.Equal(expected, signer.Sign(data));
        Assert.True(signer.Check(data, expected));
        // A plain hash of the data must not pass, which holds because each secret in the table is
        // non-empty.
        Assert.False(signer.Check(data, signer.Md5(data)));
    }

    [Fact]
    public void Sign_EmptySecret_IsMd5OfDataAlone()
    {
        var signer = new CallSecuritySigner(new FixedSigningSecret(""));

        Assert.Equal(signer.Md5("{\"a\":1}"), signer.Sign("{\"a\":1}"));
    }

    [Fact]
    public void Check_OwnSignature_IsTrue()
    {
        var signer = new CallSecuritySigner(new FixedSigningSecret("def"));

        Assert.True(signer.Check("abc", signer.Sign("abc")));
    }

    /// <summary>
    /// Each row differs from the expected signature of "abc" with "def" in one respect, so the
    /// comparison has to be exact in case, length and trailing space.
    /// </summary>
    [Theory]
    [InlineData("E80B5017098950FC58AAD83C8C14978E")] // upper-case digits
    [InlineData("e80b5017098950fc58aad83c8c14978")] // one digit short
    [InlineData("e80b5017098950fc58aad83c8c14978e ")]
    [InlineData("9098b617171e5464c43a69093fed6963")] // signed without the secret
    [InlineData("")]
    public void Check_AnythingButTheExactSignature_IsFalse(string sign)
    {
        var signer = new CallSecuritySigner(new FixedSigningSecret("def"));

        Assert.False(signer.Check("abc", sign));
    }

    /// <summary>
    /// Without a secret, Sign and Check throw, while TrySign returns false and sets its out value
    /// to an empty string.
    /// </summary>
    [Fact]
    public void Sign_SecretUnavailable_ThrowsAndTrySignReportsFalse()
    {
        var signer = new CallSecuritySigner(new UnreadableSecret());

        Assert.Throws<SigningSecretUnavailableException>(() => signer.Sign("abc"));
        Assert.Throws<SigningSecretUnavailableException>(() => signer.Check("abc", "x"));
        Assert.False(signer.TrySign("abc", out var signature));
        Assert.Equal("", signature);
        // Md5 needs no secret.
        Assert.Equal("9098b617171e5464c43a69093fed6963", signer.Md5("abc"));
    }

    private sealed class UnreadableSecret : ISigningSecretSource
    {
        public bool TryGetSecret(out string secret)
        {
            secret = "";
            return false;
        }
    }
}
