/*
 * Checks that PlainDataEncoder stores text as bare UTF-8 without a byte order mark, and refuses
 * bytes that are not valid UTF-8.
 */
using System.Text;
using Dwellara.Data.Save;
using Xunit;

namespace Dwellara.Tests.Data.Save;

public sealed class PlainDataEncoderTests
{
    [Theory]
    [InlineData("")]
    [InlineData("{\"nick\":\"Zoë 日本 🎉\"}")]
    public void RoundTrip_StoresTheUtf8BytesWithoutMark(string text)
    {
        var encoder = new PlainDataEncoder();

        var bytes = encoder.EncodeData(text);

        Assert.Equal(new UTF8Encoding(false).GetBytes(text), bytes);
        Assert.Equal(text, encoder.DecodeData(bytes));
    }

    [Fact]
    public void DecodeData_BytesThatAreNotUtf8_Throws()
    {
        // 0xC3 opens a two-byte sequence, but 0x7D cannot continue one.
        Assert.Throws<DecoderFallbackException>(() => new PlainDataEncoder().DecodeData(new byte[] { 0x7B, 0xC3, 0x7D }));
    }
}
