/*
 * Pins the text that ExtensionsUtil gives for amounts of any size. Below one hundred million a
 * value is written in plain digits, by default with two decimals under 100 and none from there on;
 * above that it is scaled to a unit and by default gets three decimals; from 1e123 on it becomes
 * one localised text. The variants change the decimals, use short or localised long unit names, or
 * add a per-second or per-minute suffix. ProcessUnit chooses the unit and leaves the writing to a
 * callback.
 */
using System;
using System.Linq;
using Dwellara.Engine.Logging;
using Dwellara.Kernel.Utils;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;
using static Dwellara.Kernel.Utils.ExtensionsUtil;

namespace Dwellara.Tests.Kernel.Utils;

public sealed class ExtensionsUtilTests
{
    private static readonly FixedCultureProvider EnUs = FixedCultureProvider.EnUs;

    /// <summary>
    /// Builds a new dictionary on each call, because it records its lookups and one test asserts on
    /// that record. Only the texts for millions, billions and "a lot" are present, so a test of
    /// another long name must add its own key.
    /// </summary>
    private static DictionaryLocalization Texts() => new DictionaryLocalization()
        .Add("COMMON", "CM_A_LOT", "A lot")
        .Add("COMMON", "CM_MILLION", "Million")
        .Add("COMMON", "CM_MILLIONS", "Millions")
        .Add("COMMON", "CM_BILLION", "Billion")
        .Add("COMMON", "CM_BILLIONS", "Billions");

    /// <summary>
    /// The format is chosen before rounding: 99.999 is under 100, keeps two decimals and reads
    /// "100.00", while 100 reads "100". In the same way 99,999,999.99 rounds up to "100,000,000"
    /// without a unit. The step to billions comes slightly before 1e9: 999,999,999 is still
    /// "1,000.000M", but 999,999,999.99 is already "1.000B".
    /// </summary>
    [Theory]
    [InlineData(0d, "0.00")]
    [InlineData(55.5d, "55.50")]
    [InlineData(99.99d, "99.99")]
    [InlineData(99.999d, "100.00")]
    [InlineData(100d, "100")]
    [InlineData(-55.5d, "-55.50")]
    [InlineData(12_345.5d, "12,346")]
    [InlineData(99_999_999d, "99,999,999")]
    [InlineData(99_999_999.99d, "100,000,000")]
    [InlineData(100_000_000d, "100.000M")]
    [InlineData(123_456_789d, "123.457M")]
    [InlineData(999_999_999d, "1,000.000M")]
    [InlineData(999_999_999.99d, "1.000B")]
    [InlineData(1_000_000_000d, "1.000B")]
    [InlineData(1_234_567_890d, "1.235B")]
    [InlineData(-500_000_000d, "-500,000,000.00")] // every value under 100 takes two decimals
    [InlineData(1e122, "100.000Nt")]
    [InlineData(1e123, "A lot")]
    [InlineData(1e200, "A lot")]
    [InlineData(double.PositiveInfinity, "A lot")]
    [InlineData(0.125d, "0.13")] // exact halves round away from zero
    [InlineData(-0.125d, "-0.13")]
    [InlineData(100.5d, "101")]
    [InlineData(100_062_500d, "100.063M")]
    [InlineData(2.675d, "2.67")] // 2.67499999... in binary: not a half
    [InlineData(double.NaN, "NaN")] // no amount: no unit
    public void ToShortUnitWithUnits_FormatsUnitsAndBoundaries(double value, string expected)
    {
        Assert.Equal(expected, value.ToShortUnitWithUnits(EnUs, Texts()));
    }

    public static TheoryData<int, string> EveryUnit()
    {
        var data = new TheoryData<int, string>();
        // The position in this array is the numeric value of the UNIT member, so the order must
        // match the enum. Case matters too: "q" and "Q" are different units.
        var names = new[]
        {
            "M", "B", "T", "q", "Q", "s", "S", "o", "N", "d", "U", "D", "Td", "qd", "Qd", "sd", "Sd", "Od", "Nd", "V",
            "Uv", "Dv", "Tv", "qv", "Qv", "sv", "Sv", "Ov", "Nv", "Tg", "Ut", "Dt", "Tt", "qt", "Qt", "st", "St", "Ot", "Nt",
        };
        for (var u = 0; u < names.Length; u++)
        {
            data.Add(u, names[u]);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EveryUnit))]
    public void ToShortUnit_EveryFactorOf1000MovesOneUnitOn(int unit, string shortName)
    {
        // The factor 200 lifts even the first unit over the threshold of 1e8 (unit 0 gives 2e8)
        // and keeps the last one under the limit of 1e123 (unit 38 gives 2e122).
        var value = 200 * Math.Pow(10, 6 + 3 * unit);

        var digits = value.ToShortUnit(EnUs, Texts(), out var unitStr);

        Assert.Equal("200.000", digits);
        Assert.Equal(shortName, unitStr);
        Assert.Equal(shortName, GetUnitShortName((UNIT)unit));
    }

    /// <summary>
    /// 55.5 tells the decimal rules apart: "56" for NoDecimalsUnit and NeverDecimalsInUnit, "55.50"
    /// for NoDecimalsInUnit, which drops decimals inside a unit but not under 100. Long names are
    /// chosen from the value before rounding, so 1.5e9 reads "2" with "Billions". The text for
    /// 1e123 takes no "/sec" or "/min", and its unit is empty.
    /// </summary>
    [Theory]
    [InlineData("ToShortUnit", 123_456_789d, "123.457", "M")]
    [InlineData("ToShortUnit", 55.5d, "55.50", "")]
    [InlineData("ToShortNoDecimalsUnit", 123_456_789d, "123", "M")]
    [InlineData("ToShortNoDecimalsUnit", 55.5d, "56", "")]
    [InlineData("ToShortNoDecimalsInUnit", 123_456_789d, "123", "M")]
    [InlineData("ToShortNoDecimalsInUnit", 55.5d, "55.50", "")]
    [InlineData("ToShortNoDecimalsInUnit", 150d, "150", "")]
    [InlineData("ToShortNeverDecimalsInUnit", 123_456_789d, "123", "M")]
    [InlineData("ToShortNeverDecimalsInUnit", 55.5d, "56", "")]
    [InlineData("ToLongUnit", 1e9, "1.000", "Billion")]
    [InlineData("ToLongUnit", 2e9, "2.000", "Billions")]
    [InlineData("ToLongUnit", 1e8, "100.000", "Millions")]
    [InlineData("ToLongUnit", 55.5d, "55.50", "")]
    [InlineData("ToLongNoDecimalsUnit", 1.5e9, "2", "Billions")]
    [InlineData("ToLongNoDecimalsUnit", 55.5d, "56", "")]
    [InlineData("ToPerSecondUnit", 50d, "50.00", "/sec")]
    [InlineData("ToPerSecondUnit", 2.5e8, "250.000", "M/sec")]
    [InlineData("ToPerSecondUnit", 1234d, "1,234", "/sec")]
    [InlineData("ToPerSecondUnit", 1e123, "A lot", "")]
    [InlineData("ToNoDecimalsPerMinuteUnit", 30.4d, "30", "/min")]
    [InlineData("ToNoDecimalsPerMinuteUnit", 3e8, "300", "M/min")]
    [InlineData("ToNoDecimalsPerMinuteUnit", 1e123, "A lot", "")]
    [InlineData("ToShortNoDecimalsUnit", 2.5d, "3", "")]
    [InlineData("ToShortNoDecimalsUnit", 250_500_000d, "251", "M")]
    [InlineData("ToLongNoDecimalsUnit", 0.5d, "1", "")]
    [InlineData("ToNoDecimalsPerMinuteUnit", 102.5d, "103", "/min")]
    public void UnitOperations_WriteDigitsAndUnitText(string operation, double value, string digits, string unit)
    {
        var texts = Texts();
        string unitStr;
        // Each arm either sets unitStr or throws, which the compiler needs before it allows the
        // read below. A mistyped name in the table ends in the exception.
        var result = operation switch
        {
            "ToShortUnit" => value.ToShortUnit(EnUs, texts, out unitStr),
            "ToShortNoDecimalsUnit" => value.ToShortNoDecimalsUnit(EnUs, texts, out unitStr),
            "ToShortNoDecimalsInUnit" => value.ToShortNoDecimalsInUnit(EnUs, texts, out unitStr),
            "ToShortNeverDecimalsInUnit" => value.ToShortNeverDecimalsInUnit(EnUs, texts, out unitStr),
            "ToLongUnit" => value.ToLongUnit(EnUs, texts, out unitStr),
            "ToLongNoDecimalsUnit" => value.ToLongNoDecimalsUnit(EnUs, texts, out unitStr),
            "ToPerSecondUnit" => value.ToPerSecondUnit(EnUs, texts, out unitStr),
            "ToNoDecimalsPerMinuteUnit" => value.ToNoDecimalsPerMinuteUnit(EnUs, texts, out unitStr),
            _ => throw new ArgumentException(operation),
        };

        Assert.Equal(digits, result);
        Assert.Equal(unit, unitStr);
    }

    /// <summary>
    /// The value is still scaled and only the unit's name is left out, so 123,456,789 gives "123".
    /// </summary>
    [Theory]
    [InlineData(1234d, "1,234")]
    [InlineData(55.5d, "56")]
    [InlineData(123_456_789d, "123")]
    public void ToNoDecimalsNoUnit_WritesNoUnit(double value, string expected)
    {
        Assert.Equal(expected, value.ToNoDecimalsNoUnit(EnUs, Texts()));
    }

    [Fact]
    public void LocalisedTexts_ComeFromTheCommonSheet()
    {
        var texts = Texts();

        1e123.ToShortUnitWithUnits(EnUs, texts);
        2e9.ToLongUnit(EnUs, texts, out _);

        // The lookups are compared in order and in full, so each call may ask for one text only;
        // 2e9 asks for the plural and not for the singular as well.
        Assert.Equal(new[] { ("COMMON", "CM_A_LOT"), ("COMMON", "CM_BILLIONS") }, texts.Lookups);
    }

    /// <summary>
    /// The key is "CM_" plus the member's name, with an "S" added unless the value is exactly 1. So
    /// 0.999 million takes CM_MILLIONS.
    /// </summary>
    [Theory]
    [InlineData(UNIT.MILLION, 1.0, "CM_MILLION")]
    [InlineData(UNIT.MILLION, 2.0, "CM_MILLIONS")]
    [InlineData(UNIT.MILLION, 0.999, "CM_MILLIONS")]
    [InlineData(UNIT.QUATTORDECILLION, 1.0, "CM_QUATTORDECILLION")]
    [InlineData(UNIT.QUATTUORVIGINTILLION, 5.0, "CM_QUATTUORVIGINTILLIONS")]
    [InlineData(UNIT.NOVENTRIGINTILLION, 1.0, "CM_NOVENTRIGINTILLION")]
    [InlineData(UNIT.A_LOT, 1.0, "CM_A_LOT")]
    public void GetUnitLongName_BuildsTheKeyFromTheUnitName(UNIT unit, double unitValue, string key)
    {
        // Only the expected key is present, so a key built in another way would not find this
        // text.
        var texts = new DictionaryLocalization().Add("COMMON", key, "text of " + key);

        Assert.Equal("text of " + key, GetUnitLongName(unitValue, unit, texts));
    }

    /// <summary>
    /// NONE is -1 so that the first real unit is 0 and the numbers can serve as table positions.
    /// The 42 distinct values are -1 to 40 without a gap, so inserting a member shifts the later
    /// ones and breaks the match with the short names.
    /// </summary>
    [Fact]
    public void Units_AreNumberedInTableOrder()
    {
        Assert.Equal(-1, (int)UNIT.NONE);
        Assert.Equal(13, (int)UNIT.QUATTORDECILLION);
        Assert.Equal(23, (int)UNIT.QUATTUORVIGINTILLION);
        Assert.Equal(38, (int)UNIT.NOVENTRIGINTILLION);
        Assert.Equal(39, (int)UNIT.A_LOT);
        Assert.Equal(40, (int)UNIT.MAX_UNIT);
        Assert.Equal(42, Enum.GetValues<UNIT>().Distinct().Count());
        Assert.Equal("[X]", GetUnitShortName(UNIT.A_LOT));
        Assert.Throws<ArgumentOutOfRangeException>(() => GetUnitShortName(UNIT.NONE));
    }

    [Fact]
    public void ProcessUnit_BelowTheFirstUnit_PassesTheValueWithNoUnit()
    {
        // Starts as null, not NONE, so that a callback that was never run fails the check below.
        UNIT? seen = null;
        double seenValue = 0;

        // What the callback appends to the builder becomes the return value. 5e7 is under the
        // threshold of 1e8, so it arrives unscaled.
        var text = ProcessUnit(5e7, (b, v, u) => { seen = u; seenValue = v; b.Append("x"); }, Texts());

        Assert.Equal("x", text);
        Assert.Equal(UNIT.NONE, seen);
        Assert.Equal(5e7, seenValue);
    }

    [Fact]
    public void ProcessUnit_ALot_DoesNotCallTheCallback()
    {
        var called = false;

        // Here the text comes from the localisation alone, so a caller cannot count on its
        // callback to set the unit text.
        var text = ProcessUnit(1e123, (_, _, _) => called = true, Texts());

        Assert.Equal("A lot", text);
        Assert.False(called);
    }

    [Fact]
    public void BelowTheFirstUnit_UsesTheDeviceLanguage_InsideAUnit_TheCurrentCulture()
    {
        // The two cultures differ on purpose: the current culture is en-US and the device language
        // Spanish. The separators then show which one was used: "55,50" and "1.234.567" without a
        // unit, "123.457M" with one.
        var spanishDevice = new FixedCultureProvider("en-US", systemLanguage: "Spanish");

        Assert.Equal("55,50", 55.5d.ToShortUnitWithUnits(spanishDevice, Texts()));
        Assert.Equal("1.234.567", 1_234_567d.ToShortUnitWithUnits(spanishDevice, Texts()));
        Assert.Equal("123.457M", 123_456_789d.ToShortUnitWithUnits(spanishDevice, Texts()));
    }

    [Fact]
    public void TestUnits_Logs60ErrorLines()
    {
        var log = new CapturingLog();

        TestUnits(log, EnUs, Texts());

        Assert.Equal(60, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.Equal(LogLevel.Error, l.Level));
        // All variants get the same value here. 1.21 is under 100, so the short, long and
        // per-second forms keep two decimals while the other two give 1.
        Assert.Equal(
            "unitValue: 1.21, short: 1.21, nodecimals: 1, perSec: 1.21/sec, long: 1.21, noDecimalsNoUnit: 1",
            log.Lines[0].Text);
        Assert.StartsWith("unitValue: 12.11", log.Lines[1].Text);
    }
}
