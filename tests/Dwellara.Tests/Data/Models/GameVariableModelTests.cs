/*
 * Checks the typed reads of a server variable, which keeps its value as text beside a type tag. A
 * read gives the caller's default and logs one error line when the tag is another type, when the
 * text does not parse or when the picture has not been loaded. Most tests call the variable
 * directly, and the last two go through the dynamic model, which finds it by name and passes the
 * read on.
 */
using System;
using System.Globalization;
using Dwellara.Data.Models;
using Dwellara.Engine.Logging;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Data.Models;

public sealed class GameVariableModelTests
{
    private readonly CapturingLog _log = new();

    /// <summary>
    /// The name is fixed to V so that the expected log lines can be written out in full.
    /// </summary>
    private static GameVariableModel Variable(string type, string? value) => new() { Name = "V", Type = type, Value = value };

    [Theory]
    [InlineData("42", 42L)]
    [InlineData(" 42 ", 42L)]
    [InlineData("-7", -7L)]
    [InlineData("+9", 9L)]
    public void GetAsLong_DecimalIntegers_Parse(string value, long expected)
    {
        // The default of -1 is none of the expected numbers, so a failed parse cannot pass as a
        // good one.
        Assert.Equal(expected, Variable("long", value).GetAsLong(-1, _log));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Fractions are not rounded and exponents are refused, though 1e3 would be a whole number. The
    /// last value has twenty digits, more than a long can hold, and must end in the default and not
    /// in an overflow exception. Null is handled like any other bad text.
    /// </summary>
    [Theory]
    [InlineData("4.2")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("1e3")]
    [InlineData("99999999999999999999")]
    public void GetAsLong_UnparsableValue_GivesTheDefaultAndOneErrorLine(string? value)
    {
        Assert.Equal(45, Variable("long", value).GetAsLong(45, _log));

        Assert.Equal((LogLevel.Error, "Unable to parse server value for V, returning provided default value."), Assert.Single(_log.Lines));
    }

    /// <summary>
    /// German swaps the roles of comma and dot, so these values show that the culture is ignored:
    /// in "1,234.5" the comma groups digits and the result is 1234.5. Unlike the long read, an
    /// exponent is accepted.
    /// </summary>
    [Theory]
    [InlineData("1,234.5", 1234.5)]
    [InlineData("1.5e3", 1500.0)]
    [InlineData(" -0.25 ", -0.25)]
    public void GetAsDouble_InvariantNumbers_Parse_WhateverTheCurrentCulture(string value, double expected)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(expected, Variable("float", value).GetAsDouble(0, _log));
        }
        finally
        {
            // Restored even when the assertion fails, so that later tests on this thread do not
            // run with German rules.
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The hour is read on a twelve-hour clock with no morning or afternoon mark, so 12:15 becomes
    /// 00:15. Afternoon times cannot be expressed in this form.
    /// </summary>
    [Theory]
    [InlineData("2024-03-05 09:30", 9, 30)]
    [InlineData("2024-03-05 12:15", 0, 15)]
    [InlineData("2024-03-05 01:00", 1, 0)]
    public void GetAsDateTime_TwelveHourPatternWithoutMarker_ReadsMorningHours(string value, int hour, int minute)
    {
        var read = Variable("datetime", value).GetAsDateTime(default, _log);

        Assert.Equal(new DateTime(2024, 3, 5, hour, minute, 0), read);
        // The date carries no time zone, so callers must not assume UTC or local time.
        Assert.Equal(DateTimeKind.Unspecified, read.Kind);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The first value has an hour above 12, the second an hour of one digit, and the third puts
    /// the parts of the date in another order.
    /// </summary>
    [Theory]
    [InlineData("2024-03-05 21:00")]
    [InlineData("2024-03-05 9:30")]
    [InlineData("05/03/2024 09:30")]
    public void GetAsDateTime_OtherForms_DoNotParse(string value)
    {
        var fallback = new DateTime(2000, 1, 1);

        Assert.Equal(fallback, Variable("datetime", value).GetAsDateTime(fallback, _log));
        Assert.Equal("Unable to parse server value for V, returning provided default value.", Assert.Single(_log.Lines).Text);
    }

    /// <summary>
    /// The columns are the tag, the read, the expected default and the exact line. The tag "Long"
    /// is refused by the long read, so case matters. The lines say int for a long read and sprite
    /// for an image read, and they are compared word for word.
    /// </summary>
    public static TheoryData<string, Func<GameVariableModel, CapturingLog, object?>, object?, string> WrongTags => new()
    {
        { "long", (v, l) => v.GetAsDouble(2.5, l), 2.5, "Trying to read V as an double variable, it's of type long. Returning default value" },
        { "float", (v, l) => v.GetAsLong(3, l), 3L, "Trying to read V as an int variable, it's of type float. Returning default value" },
        { "long", (v, l) => v.GetAsString("d", l), "d", "Trying to read V as an string variable, it's of type long. Returning default value" },
        { "string", (v, l) => v.GetAsDateTime(DateTime.MinValue, l), DateTime.MinValue, "Trying to read V as an DateTime variable, it's of type string. Returning default value" },
        { "Long", (v, l) => v.GetAsLong(4, l), 4L, "Trying to read V as an int variable, it's of type Long. Returning default value" },
        { "string", (v, l) => v.GetAsSprite(null, l), null, "Trying to read V as an sprite variable, it's of type string. Returning default value" },
    };

    [Theory]
    [MemberData(nameof(WrongTags))]
    public void TypedRead_OfAnotherTag_GivesTheDefaultAndNamesBothTypes(
        string tag, Func<GameVariableModel, CapturingLog, object?> read, object? expected, string line)
    {
        // The text 12 would parse as a number, so for the numeric reads the default must come from
        // the tag check and not from a failed parse.
        Assert.Equal(expected, read(Variable(tag, "12"), _log));

        Assert.Equal((LogLevel.Error, line), Assert.Single(_log.Lines));
    }

    /// <summary>
    /// The number reads accept spaces around the value, but for a string they are part of it and
    /// must stay.
    /// </summary>
    [Fact]
    public void GetAsString_GivesTheValueUnchanged()
    {
        Assert.Equal(" as is ", Variable("string", " as is ").GetAsString("d", _log));
    }

    /// <summary>
    /// The tag is right here and just the picture is missing, which has a message of its own. After
    /// SetFinalImage the same call gives the loaded picture, so callers can ask again later.
    /// </summary>
    [Fact]
    public void GetAsSprite_BeforeTheImageIsLoaded_GivesTheDefault_AndAfterwardsTheImage()
    {
        var variable = Variable("image", "img/a.png");
        var fallback = new GameDynamicModelTests.TestImage(1, 1);
        var loaded = new GameDynamicModelTests.TestImage(8, 8);

        Assert.Same(fallback, variable.GetAsSprite(fallback, _log));
        Assert.Equal("Unable to download image for V, returning provided default value.", Assert.Single(_log.Lines).Text);

        variable.SetFinalImage(loaded);
        Assert.Same(loaded, variable.GetAsSprite(fallback, _log));
    }

    /// <summary>
    /// A name the server did not send is a normal case and stays silent, unlike a variable that is
    /// there but cannot be read.
    /// </summary>
    [Fact]
    public void DynamicModelReads_OfAnAbsentName_GiveTheDefaultWithoutALine()
    {
        var services = new ModelServices();
        var model = services.Dynamic();

        Assert.Equal(45, model.GetVariableLong("min_interstitial_time", 45));
        Assert.Equal("x", model.GetVariableString("nick", "x"));
        Assert.Equal(1.5, model.GetVariableDouble("rate", 1.5));
        Assert.Empty(services.Log.Lines);
    }

    [Fact]
    public void DynamicModelReads_DelegateToTheVariable_WithItsLogLines()
    {
        var services = new ModelServices();
        var model = services.Dynamic();
        // Fills the model straight from text, so no login call is needed to give it variables.
        services.Json.PopulateObject(
            "{\"gameVariables\":{\"SHOW_BANNER\":{\"name\":\"SHOW_BANNER\",\"type\":\"long\",\"value\":\"1\"},"
            + "\"launch\":{\"name\":\"launch\",\"type\":\"datetime\",\"value\":\"2024-03-05 12:15\"},"
            + "\"ratio\":{\"name\":\"ratio\",\"type\":\"string\",\"value\":\"0.5\"}}}", model);

        Assert.Equal(1, model.GetVariableLong("SHOW_BANNER", 0));
        Assert.Equal(new DateTime(2024, 3, 5, 0, 15, 0), model.GetVariableDateTime("launch", default));
        // The text 0.5 is a valid number, but the tag says string, so the default 7.0 comes back.
        // This is the one line in the log, since the two reads before it succeed.
        Assert.Equal(7.0, model.GetVariableDouble("ratio", 7.0));
        Assert.Equal("Trying to read ratio as an double variable, it's of type string. Returning default value",
            Assert.Single(services.Log.Lines).Text);
    }
}
