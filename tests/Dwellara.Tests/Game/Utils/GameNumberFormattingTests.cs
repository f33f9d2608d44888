/*
 * Pins the exact texts the game prints for numbers: short and long units, rates, Roman numerals,
 * separators and significant figures. Most cases are rows of form name, value and expected text
 * that go through Run, which maps the name to one formatting call. Suffixes and Texts supply the
 * expected unit names and the wording. The remaining tests cover unit lookup, the device's
 * language, the log output of TestUnits, the shipped texts and the difference from the kernel's
 * formats.
 */
using System;
using System.Globalization;
using System.Text;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Logging;
using Dwellara.Game.Utils;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;
using static Dwellara.Game.Utils.ExtensionsUtil;
using Debug = Dwellara.Kernel.Utils.Debug;
using GameDoubles = Dwellara.Game.Utils.DoubleExtensions;

namespace Dwellara.Tests.Game.Utils;

public sealed class GameNumberFormattingTests
{
    private static readonly FixedCultureProvider EnUs = FixedCultureProvider.EnUs;

    /// <summary>
    /// The index equals the UNIT value and fixes the power of ten, 6 + 3 * index: M is 10^6 and Nv,
    /// at index 28, is 10^90. Inserting or reordering an entry shifts the ones after it.
    /// </summary>
    private static readonly string[] Suffixes =
    {
        "M", "B", "T", "q", "Q", "s", "S", "o", "N", "d", "U", "D", "Td", "qd", "Qd",
        "sd", "Sd", "Od", "Nd", "V", "Uv", "Dv", "Tv", "qv", "Qv", "sv", "Sv", "Ov", "Nv",
    };

    /// <summary>
    /// Singular and plural have separate keys. Long names exist here just for millions and
    /// billions, so table rows for the long forms stay within those units.
    /// </summary>
    private static DictionaryLocalization Texts() => new DictionaryLocalization()
        .Add("COMMON", "CM_A_LOT", "A lot")
        .Add("COMMON", "CM_MILLION", "million")
        .Add("COMMON", "CM_MILLIONS", "millions")
        .Add("COMMON", "CM_BILLION", "billion")
        .Add("COMMON", "CM_BILLIONS", "billions");

    // Forms with an out unit text are written "number|unit".
    private static string Run(string form, double value)
    {
        var t = Texts();
        string u;
        // Operands are evaluated from left to right, so the out variable is already filled when it
        // is appended. An unknown form name throws instead of passing unnoticed.
        return form switch
        {
            "short" => value.ToShortUnit(EnUs, t),
            "shortOut" => value.ToShortUnit(EnUs, t, out u) + "|" + u,
            "withUnits" => value.ToShortUnitWithUnits(EnUs, t),
            "long" => value.ToLongUnit(EnUs, t, out u) + "|" + u,
            "longJoined" => value.ToLongUnit(EnUs, t),
            "longNoDecimals" => value.ToLongNoDecimalsUnit(EnUs, t, out u) + "|" + u,
            "shortNoDecimals" => value.ToShortNoDecimalsUnit(EnUs, t, out u) + "|" + u,
            "noDecimalsInUnit" => value.ToShortNoDecimalsInUnit(EnUs, t),
            "neverDecimalsInUnit" => value.ToShortNeverDecimalsInUnit(EnUs, t),
            "prestige" => value.ToPrestigetUnit(EnUs, t),
            "perSecond" => value.ToPerSecondUnit(EnUs, t, out u) + "|" + u,
            "perMinute" => value.ToNoDecimalsPerMinuteUnit(EnUs, t, out u) + "|" + u,
            "noUnit" => value.ToNoDecimalsNoUnit(EnUs, t),
            "roman" => Int2Roman((int)value),
            "space2" => value.ToSpaceSeparated("N2"),
            "dot2" => value.ToDotSeparated("N2", EnUs),
            "dot0" => value.ToDotSeparated("N0", EnUs),
            "round2" => value.RoundToMostSignificantFigures(2).ToString(CultureInfo.InvariantCulture),
            "truncate2" => value.TruncateToMostSignificantFigures(2).ToString(CultureInfo.InvariantCulture),
            _ => throw new ArgumentException(form),
        };
    }

    /// <summary>
    /// Adds the values around the step from one unit to the next, for the whole suffix table.
    /// </summary>
    public static TheoryData<string, double, string> UnitBoundaries()
    {
        var data = new TheoryData<string, double, string>();
        for (var u = 0; u < Suffixes.Length; u++)
        {
            var e = 6 + 3 * u;
            // Parsing the decimal text gives the double nearest to the written value; multiplying
            // by a power of ten could add an error of its own right at the boundary.
            double At(string mantissa) => double.Parse(mantissa + "e" + e, CultureInfo.InvariantCulture);
            // One million is left out because numbers below 100,000,000 print in full, without a
            // unit.
            if (u > 0)
            {
                data.Add("short", At("1"), "1 " + Suffixes[u]);
            }

            data.Add("short", At("999.5"), "999.500 " + Suffixes[u]);

            // The step to the next unit comes at 999.99999999, not at 1,000; below it single precision reads 1,000.
            data.Add("short", At("999.999999985"), "1,000 " + Suffixes[u]);
            // 999.999999995 lies above the step and so reads as 1 of the next unit. The last
            // suffix has no next unit and ends in the text for too large a number.
            data.Add("short", At("999.999999995"), u + 1 < Suffixes.Length ? "1 " + Suffixes[u + 1] : "A lot");
        }

        return data;
    }

    /// <summary>
    /// The short form picks its layout from the unrounded value: two decimals below 100, whole
    /// numbers below 100,000,000, then a unit with three decimals, dropped when they are zero. So
    /// 99.999 prints as 100.00 but 100 as 100, and 99,999,999.6 prints in full while 100,000,000
    /// becomes 100 M. Negative values fall in the first range whatever their size. From 1e93 on,
    /// the text is A lot. Note that round2 sends the half in 125,000 to the even 120,000, unlike
    /// the text forms, which round halves away from zero.
    /// </summary>
    [Theory]
    // Short form, joined with a space.
    [InlineData("short", 0d, "0.00")]
    [InlineData("short", 7.5d, "7.50")]
    [InlineData("short", 99.999d, "100.00")]
    [InlineData("short", 100d, "100")]
    [InlineData("short", 1_234.4d, "1,234")]
    [InlineData("short", 12_345_678.9d, "12,345,679")]
    [InlineData("short", 99_999_999d, "99,999,999")]
    [InlineData("short", 99_999_999.6d, "100,000,000")]
    [InlineData("short", 100_000_000d, "100 M")]
    [InlineData("short", 123_456_789d, "123.457 M")]
    [InlineData("short", 999_999_999d, "1,000 M")]
    [InlineData("short", 1_000_400_000d, "1 B")]
    [InlineData("short", 1_200_000_000d, "1.200 B")]
    [InlineData("short", 1_234_000_000d, "1.234 B")]
    [InlineData("short", 1.5e12, "1.500 T")]
    [InlineData("short", 4.2e18, "4.200 Q")]
    [InlineData("short", 9.99e92, "999 Nv")]
    [InlineData("short", 1e93, "A lot")]
    [InlineData("short", 1e200, "A lot")]
    [InlineData("short", double.MaxValue, "A lot")]
    [InlineData("short", double.PositiveInfinity, "A lot")]
    [InlineData("short", -5_000_000d, "-5,000,000.00")]
    [InlineData("short", double.Epsilon, "0.00")]
    [InlineData("short", double.NaN, "NaN")]
    [InlineData("shortOut", 7.5d, "7.50|")]
    [InlineData("shortOut", 1.5e12, "1.500|T")]
    [InlineData("shortOut", 1e93, "A lot|")]
    // The other forms.
    [InlineData("withUnits", 123_456_789d, "123.457M")]
    [InlineData("long", 1_000_000_000d, "1.000|billion")]
    [InlineData("long", 2_500_000_000d, "2.500|billions")]
    [InlineData("long", 1_000_000_100d, "1.000|billions")]
    [InlineData("long", 55.5d, "55.50|")]
    [InlineData("longJoined", 2_500_000_000d, "2.500 billions")]
    [InlineData("longJoined", 1e93, "A lot")]
    [InlineData("longNoDecimals", 1.5e9, "2|billions")]
    [InlineData("shortNoDecimals", 55.5d, "56|")]
    [InlineData("shortNoDecimals", 123_456_789d, "123|M")]
    [InlineData("noDecimalsInUnit", 55.5d, "55.50")]
    [InlineData("noDecimalsInUnit", 150d, "150")]
    [InlineData("noDecimalsInUnit", 123_456_789d, "123 M")]
    [InlineData("neverDecimalsInUnit", 55.5d, "56")]
    [InlineData("neverDecimalsInUnit", 1.2e9, "1 B")]
    [InlineData("prestige", 55.4d, "55")]
    [InlineData("prestige", 1.2e9, "1.200 B")]
    [InlineData("prestige", 1e9, "1 B")]
    [InlineData("perSecond", 12.5d, "12.50|/sec")]
    [InlineData("perSecond", 2.5e8, "250.000|M/sec")]
    [InlineData("perMinute", 300_000_000d, "300|M/min")]
    [InlineData("perMinute", 30.4d, "30|/min")]
    [InlineData("noUnit", 2_400_000_000d, "2")]
    [InlineData("noUnit", 1_234d, "1,234")]
    [InlineData("roman", 1994d, "MCMXCIV")]
    [InlineData("roman", 4d, "IV")]
    [InlineData("roman", 4000d, "MMMM")]
    [InlineData("roman", 0d, "")]
    [InlineData("roman", -7d, "")]
    [InlineData("round2", 125_000d, "120000")]
    [InlineData("round2", 135_000d, "140000")]
    [InlineData("truncate2", 129_999d, "120000")]
    [InlineData("space2", 1_234_567.891d, "1 234 567.89")]
    [InlineData("dot2", 1_234_567.891d, "1,234,567.89")]
    // Exact halves round away from zero, below a unit and inside one.
    [InlineData("short", 0.125d, "0.13")]
    [InlineData("short", 0.375d, "0.38")]
    [InlineData("short", 2.675d, "2.67")] // 2.67499999... in binary: not a half
    [InlineData("short", 100.5d, "101")]
    [InlineData("short", 102.5d, "103")]
    [InlineData("shortNoDecimals", 2.5d, "3|")]
    [InlineData("shortNoDecimals", 0.5d, "1|")]
    [InlineData("short", -2.125d, "-2.13")]
    [InlineData("short", 100_062_500d, "100.063 M")]
    [InlineData("noDecimalsInUnit", 250_500_000d, "251 M")]
    [InlineData("dot2", 0.125d, "0.13")]
    [InlineData("dot0", -2.5d, "-3")]
    [InlineData("space2", 1_000.625d, "1 000.63")]
    [MemberData(nameof(UnitBoundaries))]
    public void Formats_PrintAsTheTableSays(string form, double value, string expected)
    {
        // For the forms with a unit text, the expected string also fixes an empty unit, as in 7.50
        // followed by the bar alone.
        Assert.Equal(expected, Run(form, value));
    }

    /// <summary>
    /// Negative values get no unit, so the full run of digits appears. Just its two ends are
    /// compared, which is enough to show exact digits rather than padding with zeros. Negative
    /// infinity prints the culture's symbol, while the positive one reads A lot.
    /// </summary>
    [Fact]
    public void TheLowestDouble_PrintsInFullWithTwoDecimals()
    {
        var text = double.MinValue.ToShortUnit(EnUs, Texts());

        Assert.StartsWith("-179,769,313,486,231,570,814,527,423,731,704", text);
        Assert.EndsWith(",858,368.00", text);
        Assert.Equal("-∞", double.NegativeInfinity.ToShortUnit(EnUs, Texts()));
    }

    [Fact]
    public void Suffixes_AreCaseSensitiveAndUnitsNumberedInTableOrder()
    {
        for (var u = 0; u < Suffixes.Length; u++)
        {
            Assert.Equal(Suffixes[u], GetUnitShortName(1d, (UNIT)u));
        }

        // A_LOT is a marker behind the last real unit and gets a placeholder instead of a suffix.
        Assert.Equal("[X]", GetUnitShortName(1d, UNIT.A_LOT));
        // Other code can cast between index and unit, as this test does, so the numbers are part
        // of the contract: 0 to 28 are real units, with NONE before them and two markers after.
        Assert.Equal((-1, 28, 29, 30), ((int)UNIT.NONE, (int)UNIT.NOVEMVIGINTILLION, (int)UNIT.A_LOT, (int)UNIT.MAX_UNIT));
        Assert.Throws<ArgumentOutOfRangeException>(() => GetUnitShortName(1d, UNIT.NONE));
    }

    /// <summary>
    /// The key is CM_, the unit's name and an S unless the value is exactly 1. Both 0.999 and
    /// 1.0000001 take the plural, even where the printed number would read 1.000.
    /// </summary>
    [Theory]
    [InlineData(UNIT.MILLION, 1.0, "CM_MILLION")]
    [InlineData(UNIT.MILLION, 1.0000001, "CM_MILLIONS")]
    [InlineData(UNIT.MILLION, 0.999, "CM_MILLIONS")]
    [InlineData(UNIT.QUATTORDECILLION, 1.0, "CM_QUATTORDECILLION")]
    [InlineData(UNIT.QUATTUORVIGINTILLION, 5.0, "CM_QUATTUORVIGINTILLIONS")]
    [InlineData(UNIT.NOVEMVIGINTILLION, 2.0, "CM_NOVEMVIGINTILLIONS")]
    public void GetUnitLongName_LooksUpTheSingularOnlyForExactlyOneUnit(UNIT unit, double unitValue, string key)
    {
        // Holds the expected key alone; the check on the lookups then shows that the other form is
        // not tried first.
        var texts = new DictionaryLocalization().Add("COMMON", key, "text of " + key);

        Assert.Equal("text of " + key, GetUnitLongName(unitValue, unit, texts));
        Assert.Equal(("COMMON", key), Assert.Single(texts.Lookups));
    }

    /// <summary>
    /// Within the units the number is appended and the unit's name returned. Beyond the last unit
    /// the builder is overwritten, so text gathered earlier is lost and the returned unit is empty.
    /// </summary>
    [Fact]
    public void ToLongUnitSB_AppendsTheNumber_AndBeyondTheLastUnitLeavesOnlyALot()
    {
        var builder = new StringBuilder("x");

        var unit = 2.5e9.ToLongUnitSB(builder, EnUs, Texts());

        Assert.Equal(("x2.500", "billions"), (builder.ToString(), unit));

        // Gives the builder earlier content, whose disappearance the next check shows.
        builder.Clear().Append("old text");
        unit = 1e95.ToLongUnitSB(builder, EnUs, Texts());

        Assert.Equal(("A lot", ""), (builder.ToString(), unit));
    }

    [Fact]
    public void Numbers_FollowTheDevicesLanguage_InAndOutOfUnits()
    {
        // The culture says en-US but the device's language says Spanish, and the language wins:
        // decimals take a comma and groups a dot. ToSpaceSeparated receives no provider and keeps
        // its spaces and decimal point.
        var spanishDevice = new FixedCultureProvider("en-US", systemLanguage: "Spanish");

        Assert.Equal("7,50", 7.5d.ToShortUnit(spanishDevice, Texts()));
        Assert.Equal("1.234.567", 1_234_567d.ToShortUnit(spanishDevice, Texts()));
        Assert.Equal("123,457 M", 123_456_789d.ToShortUnit(spanishDevice, Texts()));
        Assert.Equal("1.234.567,89", 1_234_567.891d.ToDotSeparated("N2", spanishDevice));
        Assert.Equal("1 234 567.89", 1_234_567.891d.ToSpaceSeparated("N2"));
    }

    /// <summary>
    /// Rounding takes a half to the even digit, so -135,000 at two figures becomes -140,000, while
    /// truncation cuts toward zero to -130,000. A count of 2.5 acts like three figures here and
    /// leaves 125,000 whole, where two would give 120,000. Zero comes back as zero.
    /// </summary>
    [Theory]
    [InlineData(0.00123456d, 2d, 0.0012d, 0.0012d)]
    [InlineData(987.654d, 3d, 988d, 987d)]
    [InlineData(125_000d, 2.5d, 125_000d, 125_000d)] // a fractional count lowers the exponent by its floor
    [InlineData(0d, 2d, 0d, 0d)]
    [InlineData(-135_000d, 2d, -140_000d, -130_000d)]
    public void SignificantFigures_RoundHalvesToEvenAndTruncateTowardZero(double value, double digits, double rounded, double truncated)
    {
        Assert.Equal(rounded, value.RoundToMostSignificantFigures(digits));
        Assert.Equal(truncated, value.TruncateToMostSignificantFigures(digits));
    }

    [Fact]
    public void TestUnits_Logs60ErrorLinesThroughTheGamesFacade()
    {
        var capture = new CaptureLogSink();
        var log = new Log(EnUs, capture);
        using var host = new HeadlessHost(log);
        // TestUnits takes no log and writes through the static Debug facade, so the engine must be
        // current and the facade connected before the call. The using declarations undo this in
        // reverse, the connection before its host.
        host.Engine.MakeCurrent();
        using var connection = Debug.Connect(host.Engine, log, new TestApplication());

        TestUnits(EnUs, Texts());

        var lines = capture.Lines(LogLevel.Error);
        // The value grows about tenfold per line, from 1.21 in the first to 1.21E+59 in the last,
        // where it reads 121.122 of the unit Od.
        Assert.Equal(60, lines.Count);
        Assert.Equal("unitValue: 1.21, short: 1.21, nodecimals: 1, perSec: 1.21/sec, long: 1.21, noDecimalsNoUnit: 1", lines[0]);
        Assert.EndsWith(", short: 12.11, nodecimals: 12, perSec: 12.11/sec, long: 12.11, noDecimalsNoUnit: 12", lines[1]);
        Assert.StartsWith("unitValue: 1.211222222222223E+59, short: 121.122Od, nodecimals: 121Od, perSec: 121.122Od/sec, long: 121.122,", lines[59]);
    }

    [Fact]
    public void ShippedCommonSheet_NamesEveryUnitInEveryLanguage_AndTheDurations()
    {
        // Fails with a clear message when no content folder is found, instead of a null reference
        // further on.
        var content = ContentRoot.TryLocate() ?? throw new InvalidOperationException("No content folder above the tests.");
        var log = new Log(EnUs, new CaptureLogSink());
        var texts = Localization.LoadFolder(content.LocalizationFolder, log, developmentBuild: false);
        foreach (var language in new[] { "EN", "ES" })
        {
            Assert.True(texts.SetLanguage(language));
            // Stops before A_LOT, which has no long name to look up; its text is covered by the
            // 1e93 check after the loop.
            for (var u = (int)UNIT.MILLION; u < (int)UNIT.A_LOT; u++)
            {
                // Asks for the singular here and the plural next, since the two come from
                // different keys and one could be missing alone.
                Assert.NotEqual("", GetUnitLongName(1d, (UNIT)u, texts));
                Assert.NotEqual("", GetUnitLongName(2d, (UNIT)u, texts));
            }

            Assert.NotEqual("", 1e93.ToShortUnit(EnUs, texts));
        }

        Assert.True(texts.SetLanguage("EN"));
        // The shipped English plural is billion, unlike the billions of the small dictionary used
        // in the other tests.
        Assert.Equal("2.500 billion", 2.5e9.ToLongUnit(EnUs, texts));
        Assert.Equal("A lot", 1e95.ToShortUnit(EnUs, texts));
        // 3,720 seconds are 3,600 plus 120, hence one hour and two minutes.
        Assert.Equal("1 hour 2 minutes", Dwellara.Kernel.Utils.IntExtensions.ToLongReadableTime(
            3_720, 2, Dwellara.Kernel.Utils.TIME_UNIT.SECOND, Dwellara.Kernel.Utils.TIME_UNIT.DAY, EnUs, texts));
    }

    [Fact]
    public void GameAndKernelFormats_AreTheirOwn()
    {
        // The kernel keeps its 40 units and writes "N3" inside a unit; the game stops at 29 and writes whole numbers.
        Assert.Equal("1.000", Dwellara.Kernel.Utils.ExtensionsUtil.ToShortUnit(1e9, EnUs, Texts(), out _));
        // Both libraries offer ToShortUnit with the same arguments. The extension call here takes
        // the game's version, and the kernel's has to be called by its full name.
        Assert.Equal("1", 1e9.ToShortUnit(EnUs, Texts(), out _));
        Assert.Equal("A lot", 1e93.ToShortUnit(EnUs, Texts(), out _));
        Assert.Equal("1.000", Dwellara.Kernel.Utils.ExtensionsUtil.ToShortUnit(1e93, EnUs, Texts(), out _));
        Assert.Equal("0.13", GameDoubles.ToDotSeparated(0.125, "N2", EnUs));
    }
}
