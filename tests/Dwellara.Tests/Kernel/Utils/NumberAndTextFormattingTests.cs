/*
 * Pins the text, number, date, enum and collection extension methods of the kernel utilities,
 * along with the HalfAwayFromZero rounding helper beneath the double and float formats. Cultures
 * come from a FixedCultureProvider, so results do not depend on the machine running the tests. Its
 * first value is the current culture and its second the device's language; several tests set the
 * two apart to show which one a method reads. The enums and the Disposable class are inputs for
 * single groups of tests.
 */
using System;
using System.Collections.Generic;
using Dwellara.Kernel.Utils;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Kernel.Utils;

public sealed class NumberAndTextFormattingTests
{
    private static readonly FixedCultureProvider EnUs = FixedCultureProvider.EnUs;

    /// <summary>
    /// The names are all upper case, so text in any casing matches once it is upper-cased. NONE has
    /// the value 0 and is therefore also the enum's default.
    /// </summary>
    public enum Day
    {
        NONE,
        MONDAY,
        TUESDAY,
    }

    /// <summary>
    /// Alpha is neither all upper nor all lower case, so changing the casing of the text can never
    /// produce it.
    /// </summary>
    public enum Mixed
    {
        Other,
        Alpha,
    }

    [Fact]
    public void SpaceSeparated_UsesABlankGroupSeparatorAndAFullStop()
    {
        Assert.Equal("1 234 567", 1_234_567.ToSpaceSeparated("N0"));
        Assert.Equal("1 234 567.89", 1_234_567.891d.ToSpaceSeparated("N2"));
        Assert.Equal("1 234.5", 1234.5f.ToSpaceSeparated("N1"));
        Assert.Equal("-12", (-12).ToSpaceSeparated("N0"));
    }

    /// <summary>
    /// Halves that binary can hold exactly move away from zero: 0.125 gives 0.13 and -0.125 gives
    /// -0.13. A number such as 2.675 is stored slightly below the half and so rounds down, which is
    /// correct for the stored value.
    /// </summary>
    [Theory]
    [InlineData(0.125d, "N2", "0.13", "0.13")]
    [InlineData(-0.125d, "N2", "-0.13", "-0.13")]
    [InlineData(2.5d, "N0", "3", "3")]
    [InlineData(-2.5d, "N0", "-3", "-3")]
    [InlineData(1_234.5625d, "N3", "1,234.563", "1 234.563")]
    [InlineData(0.0625d, "F3", "0.063", "0.063")]
    [InlineData(2.675d, "N2", "2.67", "2.67")] // 2.67499999... in binary: not a half
    [InlineData(1.005d, "N2", "1.00", "1.00")]
    public void DoubleAndFloatTexts_RoundExactHalvesAwayFromZero(double value, string format, string dotted, string spaced)
    {
        Assert.Equal(dotted, value.ToDotSeparated(format, EnUs));
        Assert.Equal(spaced, value.ToSpaceSeparated(format));
        // The float overloads are checked only when the cast loses nothing. 0.125 passes, but
        // 2.675 becomes a different number as a float and its expected text might no longer hold.
        if ((float)value == value)
        {
            Assert.Equal(dotted, ((float)value).ToDotSeparated(format, EnUs));
            Assert.Equal(spaced, ((float)value).ToSpaceSeparated(format));
        }
    }

    /// <summary>
    /// The same value can be a half at one precision and not at another: 0.125 is 12.5 hundredths,
    /// a half, but 1.25 tenths or exactly 125 thousandths, which are not. Whole numbers, zero and
    /// NaN are not halves.
    /// </summary>
    [Theory]
    [InlineData(2.5d, 0, true)]
    [InlineData(0.125d, 2, true)]
    [InlineData(0.125d, 1, false)]
    [InlineData(0.125d, 3, false)]
    [InlineData(1.005d, 2, false)]
    [InlineData(3d, 0, false)]
    [InlineData(0d, 0, false)]
    [InlineData(double.NaN, 0, false)]
    [InlineData(4_503_599_627_370_495.5d, 0, true)] // the largest half a double holds
    public void IsExactHalf_FindsValuesHalfwayBetweenTwoDecimalNumbers(double value, int decimals, bool expected)
    {
        Assert.Equal(expected, HalfAwayFromZero.IsExactHalf(value, decimals));
    }

    /// <summary>
    /// "Nothing" starts with the letter of a number format but has no digits after it, so it must
    /// be passed on as a custom pattern, whose letters come out literally.
    /// </summary>
    [Theory]
    [InlineData(2.5d, "E0", "2E+000")] // only fixed-point formats are mended
    [InlineData(2.5d, "0", "3")] // a custom pattern is the runtime's own, which already rounds away
    [InlineData(0.125d, "Nothing", "Nothing")]
    public void OtherFormats_AreWrittenAsTheRuntimeWritesThem(double value, string format, string expected)
    {
        Assert.Equal(expected, HalfAwayFromZero.Format(value, format, EnUs.CurrentCulture));
    }

    /// <summary>
    /// The current culture is en-US in each row, so the Spanish and German separators can only come
    /// from the device language. A language that is not known falls back to the en-US style.
    /// </summary>
    [Theory]
    [InlineData("English", "1,234,567.89")]
    [InlineData("Spanish", "1.234.567,89")]
    [InlineData("German", "1.234.567,89")]
    [InlineData("Klingon", "1,234,567.89")]
    [InlineData("", "1,234,567.89")]
    public void DoubleDotSeparated_UsesTheDeviceLanguagesCulture(string systemLanguage, string expected)
    {
        var cultures = new FixedCultureProvider("en-US", systemLanguage);

        Assert.Equal(expected, 1_234_567.891d.ToDotSeparated("N2", cultures));
    }

    /// <summary>
    /// Unlike the double overload, these two ignore the device language: a Spanish device with an
    /// en-US culture still gets commas. The last line changes the culture itself to show that it is
    /// what counts.
    /// </summary>
    [Fact]
    public void IntAndFloatDotSeparated_UseTheCurrentCulture()
    {
        var spanishDevice = new FixedCultureProvider("en-US", "Spanish");

        Assert.Equal("1,234,567", 1_234_567.ToDotSeparated("N0", spanishDevice));
        Assert.Equal("1,234.50", 1234.5f.ToDotSeparated("N2", spanishDevice));
        Assert.Equal("1.234.567", 1_234_567.ToDotSeparated("N0", new FixedCultureProvider("de-DE", "German")));
    }

    [Theory]
    [InlineData("English", "en-US")]
    [InlineData("Spanish", "es-ES")]
    [InlineData("French", "fr-FR")]
    [InlineData("Klingon", "en-US")]
    public void GetCurrentCultureInfo_MapsTheSystemLanguageToASpecificCulture(string systemLanguage, string expected)
    {
        Assert.Equal(expected, IntExtensions.GetCurrentCultureInfo(new FixedCultureProvider("en-US", systemLanguage)).Name);
    }

    /// <summary>
    /// Half a second before 1970 is -0.5 and becomes 0, where rounding down would give -1. In the
    /// same way 1.9 seconds becomes 1.
    /// </summary>
    [Theory]
    [InlineData(1970, 1, 2, 0, 0, 0, 0, 86_400)]
    [InlineData(1970, 1, 1, 0, 0, 1, 900, 1)]
    [InlineData(1969, 12, 31, 23, 59, 59, 500, 0)]
    [InlineData(1969, 12, 31, 23, 59, 58, 0, -2)]
    [InlineData(2024, 1, 1, 0, 0, 0, 0, 1_704_067_200)]
    public void ToTimestamp_GivesWholeSecondsTruncatedTowardsZero(int y, int mo, int d, int h, int mi, int s, int ms, int expected)
    {
        Assert.Equal(expected, new DateTime(y, mo, d, h, mi, s, ms).ToTimestamp());
    }

    [Fact]
    public void ToDateTimeAndToDate_AddSecondsToTheStartDate()
    {
        Assert.Equal(new DateTime(1970, 1, 2), DateTimeExtensions.ToDateTime(86_400));
        Assert.Equal(new DateTime(2024, 1, 1), 1_704_067_200.ToDate());
        // DateTime equality ignores the kind, so the comparisons above would not notice a change
        // to UTC or local time; it needs its own check.
        Assert.Equal(DateTimeKind.Unspecified, DateTimeExtensions.startDate.Kind);
    }

    /// <summary>
    /// The time of day is dropped, and the step back is 0 to 6 days: a Sunday with weeks starting
    /// on Monday goes back six, while a date already on the start day stays put.
    /// </summary>
    [Theory]
    [InlineData("2024-01-03T14:30:00", DayOfWeek.Monday, "2024-01-01")] // Wednesday
    [InlineData("2024-01-01T09:00:00", DayOfWeek.Monday, "2024-01-01")] // Monday itself
    [InlineData("2024-01-07T23:59:59", DayOfWeek.Monday, "2024-01-01")] // Sunday
    [InlineData("2024-01-06T12:00:00", DayOfWeek.Sunday, "2023-12-31")] // Saturday
    [InlineData("2024-01-07T00:00:00", DayOfWeek.Sunday, "2024-01-07")]
    public void StartOfWeek_GoesBackToTheMostRecentStartDayAtMidnight(string date, DayOfWeek start, string expected)
    {
        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture),
            DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture).StartOfWeek(start));
    }

    /// <summary>
    /// An underscore goes between a lower-case letter and a following capital, and each inner blank
    /// is replaced by one, so two blanks give two. The first and last characters are left alone: "
    /// ab " keeps its blanks and "aB" is not split. A run of capitals stays whole.
    /// </summary>
    [Theory]
    [InlineData("HelloWorld", "Hello_World")]
    [InlineData("Hello World", "Hello_World")]
    [InlineData("helloWorldAgain", "hello_World_Again")]
    [InlineData("ABC", "ABC")]
    [InlineData("a  b", "a__b")]
    [InlineData(" ab ", " ab ")]
    [InlineData("aB", "aB")]
    [InlineData("a", "a")]
    [InlineData("", "")]
    public void ToDashSeparated(string text, string expected)
    {
        Assert.Equal(expected, text.ToDashSeparated());
    }

    /// <summary>
    /// Text that matches no name gives the fallback instead of throwing, and so does null. "1"
    /// falls back too, although it is MONDAY's numeric value, so numbers are not accepted as names.
    /// </summary>
    [Theory]
    [InlineData("monday", Day.MONDAY)]
    [InlineData("MONDAY", Day.MONDAY)]
    [InlineData("Tuesday", Day.TUESDAY)]
    [InlineData("sunday", Day.NONE)]
    [InlineData("1", Day.NONE)]
    [InlineData(null, Day.NONE)]
    public void ToEnum_TriesTheTextUpperAndLowerCase(string? text, Day expected)
    {
        Assert.Equal(expected, text.ToEnum(Day.NONE));
    }

    [Fact]
    public void ToEnum_MixedCaseNames_MatchOnlyAsGiven()
    {
        Assert.Equal(Mixed.Alpha, "Alpha".ToEnum(Mixed.Other));
        Assert.Equal(Mixed.Other, "alpha".ToEnum(Mixed.Other));
    }

    [Fact]
    public void StringArrays_ConvertElementByElement()
    {
        Assert.Equal(new[] { 1, -2, 3000 }, new[] { "1", "-2", "3000" }.ToIntegersArray(EnUs));
        Assert.Equal(new[] { 1.5f, -2f }, new[] { "1.5", "-2" }.ToFloatArray(EnUs));
        // No fallback is passed here, so the unknown name becomes the enum's default value, NONE.
        // The number conversions below throw on a bad element instead.
        Assert.Equal(new[] { Day.MONDAY, Day.NONE }, new[] { "monday", "nope" }.ToEnum<Day>());
        Assert.Throws<FormatException>(() => new[] { "1", "x" }.ToIntegersArray(EnUs));
        Assert.Throws<FormatException>(() => new[] { "x" }.ToFloatArray(EnUs));
    }

    /// <summary>
    /// A null item contributes no text but keeps its separator, giving "-a", so positions in the
    /// joined text still match the items.
    /// </summary>
    [Theory]
    [InlineData(new[] { "1", "2", "3" }, ", ", "1, 2, 3")]
    [InlineData(new[] { "a" }, ", ", "a")]
    [InlineData(new string[0], ", ", "")]
    [InlineData(new[] { null, "a" }, "-", "-a")]
    public void ToReadableString_JoinsWithoutATrailingSeparator(string?[] items, string separator, string expected)
    {
        Assert.Equal(expected, items.ToReadableString(separator));
    }

    [Fact]
    public void ToReadableString_UsesEachElementsText()
    {
        Assert.Equal("1, 2, 3", new List<int> { 1, 2, 3 }.ToReadableString(", "));
    }

    /// <summary>
    /// Instances write their names to a list shared by the test, which makes the order of disposal
    /// visible.
    /// </summary>
    private sealed class Disposable : IDisposable
    {
        private readonly List<string> log;

        public Disposable(string name, List<string> log)
        {
            Name = name;
            this.log = log;
        }

        public string Name { get; }

        public void Dispose() => log.Add(Name);
    }

    [Fact]
    public void Dispose_DisposesEveryElementInOrder()
    {
        var log = new List<string>();

        // This is the extension on the array. The null in the middle must be passed over without
        // stopping the elements after it.
        new[] { new Disposable("a", log), null, new Disposable("b", log) }.Dispose();

        Assert.Equal(new[] { "a", "b" }, log);
    }

    [Fact]
    public void IsNull_IsTrueOnlyForNull()
    {
        object? absent = null;

        // An extension method can be called on a null reference, so this returns true where an
        // instance method would throw.
        Assert.True(absent.IsNull());
        Assert.False(new object().IsNull());
    }
}
