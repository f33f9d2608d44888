/*
 * Fixes the JSON format that WireJson reads and writes through Json.NET. Dates travel as whole
 * Unix seconds without time-zone conversion, output is compact with nulls included, and type or
 * reference annotations in the text have no effect. Most tests share one serializer and use small
 * nested classes whose field names are the JSON keys. The last class changes Json.NET's
 * process-wide defaults, so it sits in a collection that does not run in parallel with others.
 */
using System;
using System.Collections.Generic;
using Dwellara.Shared.Protocol;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.Shared.Tests.Protocol;

public sealed class WireJsonTests
{
    private static readonly JsonSerializer Serializer = WireJson.CreateSerializer(WireJson.CreateSettings());

    /// <summary>
    /// Has a plain, a nullable and an offset date, because each is a separate type that the date
    /// handling must accept when reading.
    /// </summary>
    public sealed class Dated
    {
        public DateTime when;
        public DateTime? maybe;
        public DateTimeOffset offset;
    }

    public sealed class Nested
    {
        public string? name = "a b";
        public string? missing;
        public List<int> values = new() { 1, 2 };
        public Dictionary<string, Nested>? children;
    }

    /// <summary>
    /// Untyped members are where Json.NET has to choose a runtime type itself, and where a type
    /// annotation could influence that choice. The attribute on the last field asks for annotations
    /// explicitly, so the tests can show that it is overruled.
    /// </summary>
    public sealed class Loose
    {
        public object? payload;
        public Dictionary<string, object>? bag;

        [JsonProperty(TypeNameHandling = TypeNameHandling.All)]
        public object? annotated;
    }

    /// <summary>
    /// The second row is 1.9 seconds after the epoch and gives 1, so fractions are cut off, not
    /// rounded.
    /// </summary>
    public static TheoryData<DateTime, string> WrittenDates => new()
    {
        { new DateTime(1970, 1, 1, 0, 0, 0), "0" },
        { new DateTime(1970, 1, 1, 0, 0, 1, 900), "1" },
        { new DateTime(2020, 9, 13, 12, 26, 40), "1600000000" },
        // No time-zone conversion: the clock reading is written as it is.
        { new DateTime(2020, 9, 13, 12, 26, 40, DateTimeKind.Local), "1600000000" },
        { new DateTime(2020, 9, 13, 12, 26, 40, DateTimeKind.Utc), "1600000000" },
    };

    [Theory]
    [MemberData(nameof(WrittenDates))]
    public void Date_IsWrittenAsWholeUnixSeconds(DateTime date, string expected)
    {
        Assert.Equal(expected, WireJson.Serialize(Serializer, date));
    }

    [Fact]
    public void Date_BeforeEpoch_IsRefused()
    {
        // One second before the epoch would be -1, which is refused instead of written as a
        // negative number.
        var error = Assert.Throws<ArgumentOutOfRangeException>(
            () => WireJson.Serialize(Serializer, new DateTime(1969, 12, 31, 23, 59, 59)));

        // .NET appends the parameter name to this exception's message when one is given, so the
        // exact match also requires that none is.
        Assert.Equal("Unix epoc starts January 1st, 1970", error.Message);
    }

    /// <summary>
    /// DateTimeOffset works in one direction: it can be read from seconds, as the next test shows,
    /// but writing it throws.
    /// </summary>
    [Fact]
    public void Date_WithOffset_CannotBeWritten()
    {
        var error = Assert.Throws<JsonSerializationException>(
            () => WireJson.Serialize(Serializer, new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero)));

        Assert.Equal("Expected date object value.", error.Message);
    }

    [Fact]
    public void Date_IsReadAsSecondsAfterEpoch_WithNoTimeZone()
    {
        var dated = (Dated)WireJson.Deserialize(Serializer, typeof(Dated), "{\"when\":0,\"maybe\":1600000000,\"offset\":1}")!;

        Assert.Equal(new DateTime(1970, 1, 1), dated.when);
        // Unspecified kind mirrors the writing side, which ignores the kind, so a value that is
        // read and written again keeps its number.
        Assert.Equal(DateTimeKind.Unspecified, dated.when.Kind);
        Assert.Equal(new DateTime(2020, 9, 13, 12, 26, 40), dated.maybe);
        Assert.Equal(new DateTimeOffset(1970, 1, 1, 0, 0, 1, TimeSpan.Zero), dated.offset);
    }

    /// <summary>
    /// Even the nullable field refuses null, and a number inside quotes counts as a string.
    /// </summary>
    [Theory]
    [InlineData("{\"when\":12.5}", "Float")]
    [InlineData("{\"when\":\"1600000000\"}", "String")]
    [InlineData("{\"when\":\"2020-09-13T12:26:40Z\"}", "String")]
    [InlineData("{\"when\":null}", "Null")]
    [InlineData("{\"maybe\":null}", "Null")]
    [InlineData("{\"when\":true}", "Boolean")]
    public void Date_FromAnythingButAnInteger_IsRefused(string json, string token)
    {
        var error = Assert.Throws<JsonSerializationException>(() => WireJson.Deserialize(Serializer, typeof(Dated), json));

        Assert.Equal($"Unexpected token parsing date. Expected Integer, got {token}.", error.Message);
    }

    [Fact]
    public void Serialize_IsOneCompactLine_WithNullsWritten()
    {
        var text = WireJson.Serialize(Serializer, new Nested { children = new() { ["k"] = new Nested() } });

        Assert.Equal(
            "{\"name\":\"a b\",\"missing\":null,\"values\":[1,2],\"children\":{\"k\":{\"name\":\"a b\",\"missing\":null,\"values\":[1,2],\"children\":null}}}",
            text);
    }

    /// <summary>
    /// Each member names a real type in "$type", yet the result follows the declared type: JObject
    /// for object, and a plain Dictionary instead of the named SortedList.
    /// </summary>
    [Fact]
    public void TypeAnnotations_InIncomingText_AreNotHonoured()
    {
        const string json =
            "{\"payload\":{\"$type\":\"System.Uri, System.Private.Uri\",\"x\":1}," +
            "\"bag\":{\"$type\":\"System.Collections.Generic.SortedList`2[[System.String],[System.Object]], System.Collections\",\"k\":1}," +
            "\"annotated\":{\"$type\":\"Dwellara.Shared.Tests.Protocol.WireJsonTests+Nested, Dwellara.Shared.Tests\",\"name\":\"n\"}}";

        var loose = (Loose)WireJson.Deserialize(Serializer, typeof(Loose), json)!;

        var payload = Assert.IsType<JObject>(loose.payload);
        Assert.Equal(1, (int)payload["x"]!);
        Assert.IsType<Dictionary<string, object>>(loose.bag);
        // Json.NET reads an untyped integer as a 64-bit value, hence 1L and not 1.
        Assert.Equal(1L, loose.bag!["k"]);
        Assert.IsType<JObject>(loose.annotated);
    }

    [Fact]
    public void TypeAnnotations_AreNeverWritten_EvenWhenAMemberAsksForThem()
    {
        var text = WireJson.Serialize(Serializer, new Loose { annotated = new Nested(), payload = new Nested() });

        Assert.DoesNotContain("$type", text);
    }

    /// <summary>
    /// With default settings Json.NET would treat "$ref" as a pointer to an earlier object; here it
    /// stays an ordinary property.
    /// </summary>
    [Fact]
    public void ReferenceAnnotations_AreNotResolved()
    {
        var loose = (Loose)WireJson.Deserialize(Serializer, typeof(Loose), "{\"payload\":{\"$ref\":\"1\"}}")!;

        Assert.Equal("1", (string)((JObject)loose.payload!)["$ref"]!);
    }

    /// <summary>
    /// By default Json.NET turns ISO-looking strings into DateTime when the target is untyped. A
    /// nickname of that shape must survive reading and writing unchanged.
    /// </summary>
    [Fact]
    public void DateLikeText_InAnUntypedMember_StaysText()
    {
        var loose = (Loose)WireJson.Deserialize(Serializer, typeof(Loose), "{\"bag\":{\"nick\":\"2024-01-01T10:00:00Z\"}}")!;

        Assert.Equal("2024-01-01T10:00:00Z", loose.bag!["nick"]);
        Assert.Equal("{\"payload\":null,\"bag\":{\"nick\":\"2024-01-01T10:00:00Z\"},\"annotated\":null}", WireJson.Serialize(Serializer, loose));
    }

    /// <summary>
    /// The second "{}" is valid JSON by itself, so this shows that both entry points read on to the
    /// end of the text. The state of target after the throw is not checked.
    /// </summary>
    [Fact]
    public void Populate_TextAfterTheObject_IsRefused()
    {
        var target = new Nested();

        Assert.ThrowsAny<JsonException>(() => WireJson.Populate(Serializer, "{\"name\":\"x\"} {}", target));
        Assert.ThrowsAny<JsonException>(() => WireJson.Deserialize(Serializer, typeof(Nested), "{\"name\":\"x\"} {}"));
    }
}

/// <summary>Runs alone: it changes Json.NET's process-wide defaults, which other classes read while they run.</summary>
[CollectionDefinition(nameof(ProcessWideJsonDefaultsCollection), DisableParallelization = true)]
public sealed class ProcessWideJsonDefaultsCollection;

[Collection(nameof(ProcessWideJsonDefaultsCollection))]
public sealed class WireJsonProcessDefaultsTests
{
    [Fact]
    public void ProcessWideDefaults_DoNotReachTheWireSerializer()
    {
        var previous = JsonConvert.DefaultSettings;
        JsonConvert.DefaultSettings = () => new JsonSerializerSettings { TypeNameHandling = TypeNameHandling.All, Formatting = Formatting.Indented };
        try
        {
            // A new serializer is built while the altered defaults are active, since defaults are
            // picked up at creation and the shared one in WireJsonTests may predate them.
            var serializer = WireJson.CreateSerializer(WireJson.CreateSettings());

            Assert.Equal("{\"name\":\"a b\",\"missing\":null,\"values\":[1,2],\"children\":null}", WireJson.Serialize(serializer, new WireJsonTests.Nested()));
        }
        finally
        {
            // Restored even when the assertion fails, because the setting is static and would
            // carry over into later tests.
            JsonConvert.DefaultSettings = previous;
        }
    }
}
