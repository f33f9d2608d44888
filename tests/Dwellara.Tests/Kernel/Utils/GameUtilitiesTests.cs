/*
 * Pins the results of several separate helpers: hex and colour conversion and colour distance,
 * colour lookup by key, language codes, id generation and Unix timestamps. Each test builds its
 * own input and shares no state with the others. Where a result depends on the clock, the random
 * source, the device language or the log, a test double is passed in, so the expected text and
 * numbers are fixed.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Logging;
using Dwellara.Kernel.Utils;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Kernel.Utils;

public sealed class GameUtilitiesTests
{
    /// <summary>
    /// Each pair of digits is divided by 255: 80 in hex is 128, and 128 / 255 gives 0.50196. Alpha
    /// is 1 for every input, even when eight digits are given.
    /// </summary>
    [Theory]
    [InlineData("FF8000", 1f, 0.50196f, 0f)]
    [InlineData("ff8000", 1f, 0.50196f, 0f)]
    [InlineData("000000", 0f, 0f, 0f)]
    [InlineData("0A141EFF", 0.03922f, 0.07843f, 0.11765f)] // only the first six digits count
    public void HexToRGB_ParsesThreeHexBytes(string hex, float r, float g, float b)
    {
        var color = Tools.HexToRGB(hex);

        Assert.Equal(r, color.r, 1e-4f);
        Assert.Equal(g, color.g, 1e-4f);
        Assert.Equal(b, color.b, 1e-4f);
        Assert.Equal(1f, color.a);
    }

    /// <summary>
    /// " F0000" has the right length, but its first pair is a space and a digit. .NET's usual hex
    /// number style accepts leading white space, so the digits need a stricter check than that.
    /// </summary>
    [Theory]
    [InlineData("#FF8000")]
    [InlineData("FF80")]
    [InlineData("GG0000")]
    [InlineData(" F0000")]
    [InlineData("")]
    public void HexToRGB_RefusesTextThatIsNotSixHexDigits(string hex)
    {
        Assert.Throws<FormatException>(() => Tools.HexToRGB(hex));
    }

    /// <summary>
    /// Each channel takes two digits, so 10 is written "0A" and not "A"; without the padding the
    /// text could not be read back.
    /// </summary>
    [Theory]
    [InlineData(255, 128, 0, 255, "FF8000")]
    [InlineData(0, 0, 0, 0, "000000")]
    [InlineData(10, 171, 205, 7, "0AABCD")]
    public void ColorToHex_WritesUpperCaseRgbWithoutAlpha(byte r, byte g, byte b, byte a, string expected)
    {
        Assert.Equal(expected, Tools.ColorToHex(new Color32(r, g, b, a)));
    }

    [Fact]
    public void Distance_SumsWholeChannelSteps()
    {
        Assert.Equal(765, Tools.Distance(new Color(0, 0, 0, 1), new Color(1, 1, 1, 0)));
        Assert.Equal(127, Tools.Distance(new Color(0.5f, 0, 0, 1), new Color(0, 0, 0, 1)));
    }

    /// <summary>
    /// The order of the arguments matters: red to blue gives 142.000, blue to red 124.676. The
    /// first row has equal colours with different alpha and still gives 0, so alpha is ignored.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.6f, 0.9f, 0.3f, 0.6f, 0.9f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f, 524.557f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 142.000f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 124.676f)]
    public void ColorDistance_FollowsTheCie94Steps(float r1, float g1, float b1, float r2, float g2, float b2, float expected)
    {
        var distance = Tools.ColorDistance(new Color(r1, g1, b1, 1), new Color(r2, g2, b2, 0));

        Assert.Equal(expected, distance, 0.05f);
    }

    [Fact]
    public void ColourSpaceSteps_UseNoReferenceWhite()
    {
        var xyz = Tools.RGBToXYZ(new Color(1, 1, 1, 1));
        Assert.True(Vector3.Distance(new Vector3(95.05f, 100f, 108.9f), xyz) < 1e-3f);

        var white = Tools.XYZToCIE_LAB(xyz);
        // XYZ runs up to about 100 and goes into the cube root undivided: 116 * cbrt(100) - 16 =
        // 522.424. Dividing by a reference white would change these numbers and the distances
        // built on them.
        Assert.Equal(522.424f, white.L, 0.01f);
        Assert.Equal(-38.943f, white.A, 0.01f);
        Assert.Equal(-26.761f, white.B, 0.01f);

        var black = Tools.XYZToCIE_LAB(Vector3.Zero);
        Assert.Equal(0f, black.L, 1e-4f);
        Assert.Equal(0f, black.A);
        Assert.Equal(0f, black.B);
    }

    /// <summary>
    /// Of two nodes with the same key the first wins, and keys are compared with case. The default
    /// is white unless set, and a library whose colors were not assigned still answers with its
    /// default.
    /// </summary>
    [Fact]
    public void ColorLibrary_FindsTheFirstExactKey_ElseTheDefault()
    {
        var red = new Color(1, 0, 0, 1);
        var library = new ColorLibrary
        {
            colors = new[] { new ColorLibraryNode("hair", red), new ColorLibraryNode("hair", Color.clear) },
        };

        Assert.Equal(red, library.GetAssociatedColor("hair"));
        Assert.Equal(Color.white, library.GetAssociatedColor("HAIR"));
        Assert.Equal(Color.white, library.GetAssociatedColor("unknown"));
        Assert.Equal(red, new ColorLibrary { defaultColor = red }.GetAssociatedColor("any"));
    }

    /// <summary>
    /// Basque and Catalan share the Spanish code, and plain Chinese counts as traditional. A
    /// language without a code of its own, such as Italian, gets EN.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Spanish, "ES")]
    [InlineData(SystemLanguage.Basque, "ES")]
    [InlineData(SystemLanguage.Catalan, "ES")]
    [InlineData(SystemLanguage.Chinese, "ZH_TW")]
    [InlineData(SystemLanguage.ChineseTraditional, "ZH_TW")]
    [InlineData(SystemLanguage.ChineseSimplified, "ZH")]
    [InlineData(SystemLanguage.French, "FR")]
    [InlineData(SystemLanguage.German, "DE")]
    [InlineData(SystemLanguage.Japanese, "JA")]
    [InlineData(SystemLanguage.Korean, "KO")]
    [InlineData(SystemLanguage.Russian, "RU")]
    [InlineData(SystemLanguage.English, "EN")]
    [InlineData(SystemLanguage.Portuguese, "EN")]
    [InlineData(SystemLanguage.Italian, "EN")]
    [InlineData(SystemLanguage.Unknown, "EN")]
    public void GetLanguageCode_MapsByTheTable(SystemLanguage language, string code)
    {
        Assert.Equal(code, LanguageUtil.GetLanguageCode(language));
    }

    /// <summary>
    /// The input is the display name, with spaces and brackets, so it cannot simply be matched
    /// against the enum's member names. Case is ignored.
    /// </summary>
    [Theory]
    [InlineData("English", SystemLanguage.English)]
    [InlineData("Spanish", SystemLanguage.Spanish)]
    [InlineData("Chinese (Simplified)", SystemLanguage.ChineseSimplified)]
    [InlineData("Chinese (Traditional)", SystemLanguage.ChineseTraditional)]
    [InlineData("german", SystemLanguage.German)]
    public void GetDeviceLanguage_ParsesTheSystemLanguageName(string name, SystemLanguage expected)
    {
        var log = new CapturingLog();

        Assert.Equal(expected, LanguageUtil.GetDeviceLanguage(new FixedCultureProvider(systemLanguage: name), log));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// "Unknown" is a member of the enum and "7" is a number that Enum.TryParse would accept, so
    /// both must be refused explicitly. The fallback is a warning, not an error.
    /// </summary>
    [Theory]
    [InlineData("Klingon")]
    [InlineData("")]
    [InlineData("Unknown")]
    [InlineData("7")]
    public void GetDeviceLanguage_UnknownName_IsLoggedAndGivesEnglish(string name)
    {
        var log = new CapturingLog();

        Assert.Equal(SystemLanguage.English, LanguageUtil.GetDeviceLanguage(new FixedCultureProvider(systemLanguage: name), log));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("cannot be mapped", line.Text);
    }

    [Fact]
    public void GenerateNewId_IsIdTimestampDashRandom()
    {
        var clock = new FixedWallClock(new DateTime(2024, 1, 1, 0, 0, 30, DateTimeKind.Utc));
        var random = new ScriptedRandom { NextInt = 123456 };

        var id = RandomIdGenerator.GenerateNewId(clock, random);

        // 1704067230 is the start of 2024 in UTC, 1704067200, plus the clock's 30 seconds. The
        // lower bound of 100000 in the next check gives the random part at least six digits.
        Assert.Equal("ID1704067230-123456", id);
        Assert.Equal((100000, int.MaxValue), Assert.Single(random.IntRanges));
    }

    /// <summary>
    /// Fractions are cut towards zero: half a second before 1970 gives 0, where rounding down would
    /// give -1. The value for 2100 is above int.MaxValue (2,147,483,647), so the result has to be a
    /// long.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01T00:00:00", 0L)]
    [InlineData("1970-01-02T00:00:00", 86_400L)]
    [InlineData("2100-01-01T00:00:00", 4_102_444_800L)]
    [InlineData("1969-12-31T23:59:59.5", 0L)]
    [InlineData("1969-12-31T23:59:58", -2L)]
    public void UnixTimestampFromDateTime_Is64BitWholeSeconds(string date, long expected)
    {
        Assert.Equal(expected, TestUtil.UnixTimestampFromDateTime(DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture)));
    }
}
