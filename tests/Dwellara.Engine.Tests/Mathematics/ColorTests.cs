/*
 * Checks reading colours from HTML-style text and converting float channels to bytes, comparing
 * parsed colours as Color32 so that float rounding does not matter.
 */
using Dwellara.Engine.Mathematics;
using Xunit;

namespace Dwellara.Engine.Tests.Mathematics;

public class ColorTests
{
    /// <summary>
    /// Short forms double each digit: in #0F84 the 8 becomes hex 88, or 136, and the 4 becomes hex
    /// 44, or 68. Without alpha digits the colour is opaque.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("#00ff0080", 0, 255, 0, 128)]
    [InlineData("#0F8", 0, 255, 136, 255)]
    [InlineData("#0F84", 0, 255, 136, 68)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("Orange", 255, 165, 0, 255)]
    [InlineData("grey", 128, 128, 128, 255)]
    public void TryParseHtmlString_AcceptsHexFormsAndNames(string text, int r, int g, int b, int a)
    {
        var color = Color.clear;

        Assert.True(ColorUtility.TryParseHtmlString(text, ref color));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), (Color32)color);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("FF0000")]
    [InlineData("notacolour")]
    [InlineData("#FF00000")]
    public void TryParseHtmlString_OnFailure_LeavesTheColourUntouched(string? text)
    {
        // The odd starting colour shows that a failed parse writes nothing to the ref argument, so
        // callers can preset a fallback.
        var color = new Color(0.1f, 0.2f, 0.3f, 0.4f);

        Assert.False(ColorUtility.TryParseHtmlString(text, ref color));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), color);
    }

    [Fact]
    public void Color32_RoundsAndClamps()
    {
        // 0.5 × 255 is 127.5, which rounds up to 128, or hex 80. Values outside 0 to 1 are clamped
        // before they could wrap around in a byte.
        Color32 c = new Color(0.5f, 1.5f, -1f, 1f);

        Assert.Equal(new Color32(128, 255, 0, 255), c);
        Assert.Equal("80FF00", ColorUtility.ToHtmlStringRGB(c));
    }
}
