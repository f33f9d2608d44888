/*
 * Pins how whole seconds, float seconds and time spans become short text, long localised text and
 * clock text. These forms split a duration into units between a lowest and a highest unit, and the
 * highest one absorbs whatever would belong above it. Floats and spans are first rounded down to
 * whole seconds. A fixed culture and a dictionary of texts keep the results independent of the
 * machine that runs the tests.
 */
using System;
using Dwellara.Kernel.Utils;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;
using static Dwellara.Kernel.Utils.TIME_UNIT;

namespace Dwellara.Tests.Kernel.Utils;

public sealed class TimeFormattingTests
{
    private static readonly FixedCultureProvider EnUs = FixedCultureProvider.EnUs;

    /// <summary>
    /// Builds a new dictionary on each call, so the recorded lookups start empty for the test that
    /// compares them.
    /// </summary>
    private static DictionaryLocalization Texts() => new DictionaryLocalization()
        .Add("COMMON", "CM_SECOND", "second").Add("COMMON", "CM_SECONDS", "seconds")
        .Add("COMMON", "CM_MINUTE", "minute").Add("COMMON", "CM_MINUTES", "minutes")
        .Add("COMMON", "CM_HOUR", "hour").Add("COMMON", "CM_HOURS", "hours")
        .Add("COMMON", "CM_DAY", "day").Add("COMMON", "CM_DAYS", "days");

    /// <summary>
    /// Zero units are skipped and do not use up the cap: 3605 seconds with a cap of 2 gives "1h
    /// 5s". A cap of -1 means no limit. When nothing is left to write, the lowest unit appears with
    /// 0, so 45 seconds down to minutes is "0m". With minutes as the highest unit, 3725 seconds is
    /// "62m 5s".
    /// </summary>
    [Theory]
    [InlineData(3725, 2, SECOND, DAY, "1h 2m")]
    [InlineData(3725, -1, SECOND, DAY, "1h 2m 5s")]
    [InlineData(3725, 1, SECOND, DAY, "1h")]
    [InlineData(3600, -1, SECOND, HOUR, "1h")]
    [InlineData(0, -1, SECOND, DAY, "0s")]
    [InlineData(45, -1, MINUTE, HOUR, "0m")]
    [InlineData(90_061, 2, SECOND, DAY, "1d 1h")]
    [InlineData(90_061, -1, SECOND, DAY, "1d 1h 1m 1s")]
    [InlineData(86_400, -1, SECOND, DAY, "1d")]
    [InlineData(3725, -1, SECOND, MINUTE, "62m 5s")]
    [InlineData(3605, 2, SECOND, DAY, "1h 5s")]
    [InlineData(59, -1, SECOND, DAY, "59s")]
    [InlineData(-5, -1, SECOND, HOUR, "-5s")]
    [InlineData(172_800, -1, DAY, DAY, "2d")]
    public void ToShortReadableTime_WritesNonZeroUnitsUpToTheCap(int seconds, int maxUnits, TIME_UNIT lowest, TIME_UNIT highest, string expected)
    {
        Assert.Equal(expected, seconds.ToShortReadableTime(maxUnits, lowest, highest, EnUs));
    }

    /// <summary>
    /// Rounding goes towards negative infinity, not towards zero, so -0.5 becomes -1 second.
    /// </summary>
    [Theory]
    [InlineData(59.9f, "59s")]
    [InlineData(60f, "1m")]
    [InlineData(-0.5f, "-1s")]
    public void FloatToShortReadableTime_RoundsDownToWholeSeconds(float seconds, string expected)
    {
        Assert.Equal(expected, seconds.ToShortReadableTime(-1, SECOND, DAY, EnUs));
    }

    /// <summary>
    /// The fraction .9 separates rounding down from rounding to nearest, which would give 6 seconds
    /// instead of 5.
    /// </summary>
    [Fact]
    public void TimeSpanForms_UseTheSpansTotalSecondsRoundedDown()
    {
        var span = TimeSpan.FromSeconds(3725.9);

        Assert.Equal("1h 2m 5s", span.ToShortReadableTime(-1, SECOND, DAY, EnUs));
        Assert.Equal("1:02:05", span.ToCronometer(SECOND, HOUR, EnUs));
        Assert.Equal("1 hour 2 minutes", span.ToLongReadableTime(2, SECOND, DAY, EnUs, Texts()));
        Assert.Equal("1:02:05", 3725.9f.ToCronometer(SECOND, HOUR, EnUs));
        Assert.Equal("1 hour", 3600.5f.ToLongReadableTime(-1, SECOND, DAY, EnUs, Texts()));
    }

    /// <summary>
    /// Each unit picks its singular or plural text by its own count, and zero takes the plural.
    /// 176,400 seconds is two days and one hour, which a cap of 1 cuts to "2 days" without
    /// rounding.
    /// </summary>
    [Theory]
    [InlineData(3660, 2, SECOND, DAY, "1 hour 1 minute")]
    [InlineData(120, -1, SECOND, DAY, "2 minutes")]
    [InlineData(0, -1, SECOND, MINUTE, "0 seconds")]
    [InlineData(0, -1, MINUTE, HOUR, "0 minutes")]
    [InlineData(7201, -1, SECOND, DAY, "2 hours 1 second")]
    [InlineData(176_400, 1, SECOND, DAY, "2 days")]
    public void ToLongReadableTime_UsesLocalisedNamesWithPluralKeys(int seconds, int maxUnits, TIME_UNIT lowest, TIME_UNIT highest, string expected)
    {
        Assert.Equal(expected, seconds.ToLongReadableTime(maxUnits, lowest, highest, EnUs, Texts()));
    }

    /// <summary>
    /// Only units that are written are looked up: 3660 seconds asks for hour and minute, but not
    /// for the zero days or seconds. The direct call comes after that comparison because it needs a
    /// lookup of its own.
    /// </summary>
    [Fact]
    public void ToLongReadableTime_AsksTheCommonSheetForSingularAndPluralKeys()
    {
        var texts = Texts();

        3660.ToLongReadableTime(-1, SECOND, DAY, EnUs, texts);

        Assert.Equal(new[] { ("COMMON", "CM_HOUR"), ("COMMON", "CM_MINUTE") }, texts.Lookups);
        Assert.Equal(" minutes", TimeExtensionsUtil.GetTimeUnitLongName(0, MINUTE, texts));
    }

    /// <summary>
    /// Unlike the readable forms, zero units stay, so 65 seconds up to hours is "0:01:05". The
    /// first unit is not padded and may exceed its usual range, as in "62:05". Seconds below the
    /// lowest unit are dropped.
    /// </summary>
    [Theory]
    [InlineData(3725, SECOND, HOUR, "1:02:05")]
    [InlineData(65, SECOND, HOUR, "0:01:05")]
    [InlineData(5, SECOND, MINUTE, "0:05")]
    [InlineData(3725, SECOND, MINUTE, "62:05")]
    [InlineData(90_061, SECOND, DAY, "1:01:01:01")]
    [InlineData(0, SECOND, SECOND, "0")]
    [InlineData(7, MINUTE, HOUR, "0:00")]
    public void ToCronometer_WritesEveryUnitWithTwoDigitsAfterTheFirst(int seconds, TIME_UNIT lowest, TIME_UNIT highest, string expected)
    {
        Assert.Equal(expected, seconds.ToCronometer(lowest, highest, EnUs));
    }

    /// <summary>
    /// The bounds are given in the wrong order, hours as lowest and seconds as highest, and must
    /// raise an exception instead of yielding empty text.
    /// </summary>
    [Fact]
    public void ProcessTime_HighestBelowLowest_IsRefused()
    {
        Assert.Throws<ArgumentException>(() => 5.ToShortReadableTime(-1, HOUR, SECOND, EnUs));
    }

    /// <summary>
    /// The short name ignores the count, as 99 shows, while the long name switches key between 1
    /// and 2 and brings its own leading space.
    /// </summary>
    [Theory]
    [InlineData(SECOND, 1, "s", "CM_SECOND")]
    [InlineData(MINUTE, 60, "m", "CM_MINUTE")]
    [InlineData(HOUR, 3600, "h", "CM_HOUR")]
    [InlineData(DAY, 86_400, "d", "CM_DAY")]
    public void TimeUnitTables(TIME_UNIT unit, int duration, string shortName, string key)
    {
        var texts = new DictionaryLocalization().Add("COMMON", key, "one").Add("COMMON", key + "S", "many");

        Assert.Equal(duration, TimeExtensionsUtil.GetTimeUnitDuration(unit));
        Assert.Equal(shortName, TimeExtensionsUtil.GetTimeUnitShortName(99, unit));
        Assert.Equal(" one", TimeExtensionsUtil.GetTimeUnitLongName(1, unit, texts));
        Assert.Equal(" many", TimeExtensionsUtil.GetTimeUnitLongName(2, unit, texts));
    }

    /// <summary>
    /// Totals express the whole span in one unit, while components give only that unit's share. The
    /// span is 93,784.5 seconds, or 1563.075 minutes, but its minute component is 3 and its second
    /// component drops the half. MAX_TIME_UNIT gives 0 for both.
    /// </summary>
    [Theory]
    [InlineData(SECOND, 93_784.5, 4)]
    [InlineData(MINUTE, 1563.075, 3)]
    [InlineData(HOUR, 26.05125, 2)]
    [InlineData(DAY, 1.0854687500000001, 1)]
    [InlineData(MAX_TIME_UNIT, 0, 0)]
    public void TimeLapsed_TotalsAndComponents(TIME_UNIT unit, double total, int component)
    {
        var span = new TimeSpan(1, 2, 3, 4, 500); // 1d 2h 3m 4.5s

        Assert.Equal(total, TimeExtensionsUtil.GetTotalTimeLapsed(span, unit), 9);
        Assert.Equal(component, TimeExtensionsUtil.GetTimeLapsed(span, unit));
    }
}
