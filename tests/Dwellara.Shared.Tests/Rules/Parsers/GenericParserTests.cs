/*
 * Checks how GenericParser turns sheet rows into keyed JSON records, with the column deciding how
 * a cell is converted. Most tests parse recorded sheets through Parser and look at one record,
 * often by way of Cells. The others cover the choice of record key, the text form, address
 * escaping, and failures that must surface as SheetFeedException. Every parser gets its feeds and
 * time zone from the helpers, so results depend neither on the network nor on the machine's local
 * time.
 */
using System;
using System.Linq;
using Dwellara.Shared.Rules.Parsers;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.Shared.Tests.Rules.Parsers;

public sealed class GenericParserTests
{
    /// <summary>
    /// A custom zone with a fixed offset and no daylight saving keeps the expected Unix seconds the
    /// same on any machine.
    /// </summary>
    private static readonly TimeZoneInfo PlusOne =
        TimeZoneInfo.CreateCustomTimeZone("Test+01", TimeSpan.FromHours(1), "Test+01", "Test+01");

    private static RecordedSheetFeeds Feeds() => new RecordedSheetFeeds()
        .ServeFile("treesheet", 1, "trees.json")
        .ServeFile("keysheet", 1, "keys.json")
        .ServeFile("cellsheet", 1, "cells.json");

    private static GenericParser Parser(RecordedSheetFeeds feeds, TimeZoneInfo? zone = null) =>
        new(feeds, RecordedSheetFeeds.Service, zone ?? PlusOne);

    /// <summary>
    /// Each call parses the whole of cellsheet afresh, not just the requested row. Its calc cell
    /// pulls in treesheet, so Feeds must serve that sheet even for tests about other columns.
    /// </summary>
    private static JObject Cells(string id) => Parser(Feeds()).ParseSheetToObject("cellsheet", 1)[id];

    [Fact]
    public void KeyColumn_GivesTheRecordKey_PrefixesLeaveTheMemberNames()
    {
        var records = Parser(Feeds()).ParseSheetToObject("treesheet", 1);

        Assert.Equal(new[] { "A", "B" }, records.Keys);
        var expected = JObject.Parse("""{ "id": "A", "level": 3, "name": "Oak" }""");
        Assert.True(JToken.DeepEquals(expected, records["A"]), records["A"].ToString());
        Assert.Equal(JTokenType.Integer, records["A"]["level"]!.Type);
    }

    [Fact]
    public void IntCell_WithoutAnInteger_IsNull()
    {
        var records = Parser(Feeds()).ParseSheetToObject("treesheet", 1);

        // Row B's level and the junk count both give an explicit null; the member stays in the
        // record, unlike an empty list cell, which drops it.
        Assert.Equal(JTokenType.Null, records["B"]["level"]!.Type);
        Assert.Equal(JTokenType.Null, Cells("junk")["count"]!.Type);
        Assert.Equal(42L, (long)Cells("full")["count"]!);
    }

    [Fact]
    public void WithoutKeyColumn_KeyIsTheFirstNonEmptyPlainOrDateCell()
    {
        var records = Parser(Feeds()).ParseSheetToObject("keysheet", 1);

        // Row 1 ("Birch") is replaced by row 4; rows 5 and 6 share the empty key, row 6 last.
        Assert.Equal(new[] { "Birch", "02/02/2021 10:00:00", "noted", "" }, records.Keys);
        Assert.Equal("second birch", (string)records["Birch"]["note"]!);
        Assert.Equal(2L, (long)records["02/02/2021 10:00:00"]["order"]!);
        Assert.Equal(6L, (long)records[""]["order"]!);
    }

    /// <summary>
    /// Case and the accent on the i make no difference, but surrounding space does: " true" is
    /// false. Unknown words and an empty cell give false, not null or an error.
    /// </summary>
    [Theory]
    [InlineData("full", true)]  // Sí
    [InlineData("bool1", true)] // si
    [InlineData("bool2", true)] // SI
    [InlineData("bool3", true)] // sí
    [InlineData("bool4", true)] // verdadero
    [InlineData("bool5", true)] // TRUE
    [InlineData("bool6", true)] // True
    [InlineData("bool7", false)] // yes
    [InlineData("bool8", false)] // false
    [InlineData("bool9", false)] // no
    [InlineData("bool10", false)] // " true"
    [InlineData("empty", false)]
    public void BoolCell_TrueOnlyForItsTrueWords(string id, bool expected)
    {
        Assert.Equal(expected, (bool)Cells(id)["flag"]!);
    }

    [Fact]
    public void ListCell_IsSplitAndTrimmed_EmptyLeavesTheMemberOut()
    {
        Assert.Equal(new[] { "a", "b" }, Cells("full")["tags"]!.Values<string>());
        Assert.False(Cells("empty").ContainsKey("tags"));
        // A list cell can still yield one empty item, which differs from the empty cell above,
        // where the member is absent.
        Assert.Equal(new[] { "" }, Cells("junk")["tags"]!.Values<string>());
    }

    [Fact]
    public void NumberListsAndMatrix_ReadEveryItemAsANumber()
    {
        var full = Cells("full");

        Assert.Equal(new[] { 1.5, 2, -300 }, full["weights"]!.Values<double>());
        Assert.Equal(new[] { 1.0, 2, 10 }, full["steps"]!.Values<double>());
        // Whole numbers must be stored as floats too; comparing values alone would not notice
        // integer tokens, because Values<double> converts them.
        Assert.All(full["steps"]!, t => Assert.Equal(JTokenType.Float, t.Type));
        var grid = full["grid"]!.Select(row => row.Values<double>().ToArray()).ToArray();
        Assert.Equal(new[] { new[] { 1.0, 2 }, new[] { 3.0, 4 } }, grid);
    }

    [Fact]
    public void NumberListsAndMatrix_EmptyCell_AreEmptyArrays_BadItemIsNaN()
    {
        var empty = Cells("empty");

        // Unlike the plain list, an empty number list or matrix keeps its member and holds an
        // empty array.
        Assert.Empty(empty["weights"]!);
        Assert.Empty(empty["steps"]!);
        Assert.Empty(empty["grid"]!);
        var weights = Cells("junk")["weights"]!.Values<double>().ToArray();
        Assert.Equal(1.0, weights[0]);
        // A bad item becomes NaN in its own position, so the items around it keep their indexes.
        Assert.True(double.IsNaN(weights[1]));
    }

    [Fact]
    public void FloatCell_IsTheNumber_OrNaNWhichTheTextShowsAsNull()
    {
        Assert.Equal(2.25, (double)Cells("full")["speed"]!);
        Assert.True(double.IsNaN((double)Cells("junk")["speed"]!));

        // NaN survives in the parsed object, but JSON has no such number, so the text form carries
        // null. Code reading the text cannot tell a bad number from a missing one.
        var text = JObject.Parse(Parser(Feeds()).ParseSheetToString("cellsheet", 1));
        Assert.Equal(JTokenType.Null, text["junk"]!["speed"]!.Type);
        Assert.Equal(JTokenType.Null, text["junk"]!["weights"]![1]!.Type);
        Assert.Equal(2.25, (double)text["full"]!["speed"]!);
    }

    [Fact]
    public void DateCell_IsLocalTimeAsUnixSeconds()
    {
        // The cell has no offset, so the parser's zone decides: 10:30 at +01:00 is 09:30 UTC. Read
        // as UTC below, the same cell gives a value 3600 seconds larger.
        Assert.Equal(1608888600L, (long)Cells("full")["opens"]!); // 25/12/2020 10:30:00 at +01:00

        var utc = Parser(Feeds(), TimeZoneInfo.Utc).ParseSheetToObject("cellsheet", 1);
        Assert.Equal(1608892200L, (long)utc["full"]["opens"]!);
    }

    [Theory]
    [InlineData("junk")]  // 31/02/2020
    [InlineData("empty")]
    public void DateCell_NotADate_IsNull(string id)
    {
        Assert.Equal(JTokenType.Null, Cells(id)["opens"]!.Type);
    }

    [Fact]
    public void CalcCell_IsTheOtherSheetsRecords()
    {
        var feeds = Feeds();

        var sub = Parser(feeds).ParseSheetToObject("cellsheet", 1)["full"]["sub"]!;

        // The calc cell is replaced by an object keyed like a directly parsed treesheet, and the
        // log shows that the sheet was fetched through the same feed source.
        Assert.Equal(new[] { "A", "B" }, ((JObject)sub).Properties().Select(p => p.Name));
        Assert.Equal("Oak", (string)sub["A"]!["name"]!);
        Assert.Contains(RecordedSheetFeeds.AddressOf("treesheet", 1), feeds.Requested);
        Assert.Equal(JTokenType.Null, Cells("empty")["sub"]!.Type);
    }

    [Fact]
    public void CalcCell_Malformed_NamesTheRowAndColumn()
    {
        // Dropping ",1" leaves the calc cell without a sheet number, and the error must then name
        // the row and column of the cell that refers to the sheet.
        var text = RecordedSheetFeeds.Recording("cells.json").Replace("treesheet,1", "treesheet");
        var feeds = new RecordedSheetFeeds().Serve("cellsheet", 1, text);

        var error = Assert.Throws<SheetFeedException>(() => Parser(feeds).ParseSheetToObject("cellsheet", 1));

        Assert.Contains("row 2", error.Message);
        Assert.Contains("calc-sub", error.Message);
    }

    [Fact]
    public void FeedMembersAndIgnoredColumns_AreSkipped_CellTextsKeptAsWritten()
    {
        var full = Cells("full");

        // The comparison is ordered and complete, so an extra feed member, a column that should be
        // ignored or a changed column order fails here.
        Assert.Equal(
            new[] { "id", "flag", "tags", "weights", "steps", "grid", "speed", "count", "opens", "sub", "pre_o", "label" },
            full.Properties().Select(p => p.Name));
        Assert.Equal("$5", (string)full["pre_o"]!);
        Assert.Equal("Cançó $special", (string)full["label"]!);
    }

    [Fact]
    public void SheetToString_IsOneCompactObjectOfTheRecords()
    {
        var text = Parser(Feeds()).ParseSheetToString("treesheet", 1);

        Assert.Equal("""{"A":{"id":"A","level":3,"name":"Oak"},"B":{"id":"B","level":null,"name":"Pine"}}""", text);
    }

    [Fact]
    public void SheetAddress_EscapesTheSpreadsheetId()
    {
        var feeds = new RecordedSheetFeeds();

        // Nothing is served, so the parse must throw, but the address is logged before that and
        // can be checked below.
        Assert.Throws<SheetFeedException>(() => Parser(feeds).ParseSheetToObject("../x/y?alt=xml#", 3));

        // The address is written out because AddressOf inserts the id unescaped. Each slash
        // becomes %2F, and ?, = and # become %3F, %3D and %23, so the id stays one path segment
        // and cannot alter the query.
        Assert.Equal(
            "https://sheets.example.test/feeds/list/..%2Fx%2Fy%3Falt%3Dxml%23/3/public/values?alt=json",
            feeds.Requested.Single());
    }

    [Fact]
    public void SheetWithoutRows_GivesNoRecords()
    {
        // A feed with no entry member counts as an empty sheet, whereas an entry of the wrong type
        // is an error, as NotAListFeed_FailsNamingTheAddress shows.
        var feeds = new RecordedSheetFeeds().Serve("blank", 1, """{"version":"1.0","feed":{"title":{"$t":"Blank"}}}""");

        Assert.Empty(Parser(feeds).ParseSheetToObject("blank", 1));
    }

    /// <summary>
    /// The cases fail at different depths: text that is not JSON, JSON without a feed, and a feed
    /// whose entry is a string instead of a list.
    /// </summary>
    [Theory]
    [InlineData("<html><body>Sign in</body></html>")]
    [InlineData("""{"error":"not published"}""")]
    [InlineData("""{"feed":{"entry":"none"}}""")]
    public void NotAListFeed_FailsNamingTheAddress(string text)
    {
        var feeds = new RecordedSheetFeeds().Serve("broken", 1, text);

        var error = Assert.Throws<SheetFeedException>(() => Parser(feeds).ParseSheetToObject("broken", 1));

        Assert.Equal(RecordedSheetFeeds.AddressOf("broken", 1), error.Address);
    }

    [Fact]
    public void FetchFailure_FailsNamingTheAddress()
    {
        var error = Assert.Throws<SheetFeedException>(() => Parser(new RecordedSheetFeeds()).ParseSheetToObject("gone", 2));

        Assert.Equal(RecordedSheetFeeds.AddressOf("gone", 2), error.Address);
        // This is the exception RecordedSheetFeeds throws for an unknown address; the parser must
        // wrap it and keep it as the cause.
        Assert.IsType<InvalidOperationException>(error.InnerException);
    }
}
