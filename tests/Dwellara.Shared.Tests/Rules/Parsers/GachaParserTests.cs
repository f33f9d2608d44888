/*
 * Runs GachaParser against recorded sheets and checks the definition it builds, as JSON text or as
 * an object. The feeds object passed to the parser also logs requested addresses, which lets tests
 * check which sheets were read and in what order. Other tests damage a cell or leave out a sheet
 * to see what the SheetFeedException reports. The last test feeds the parsed text to
 * GachaRulesController and launches chests from it.
 */
using System;
using System.Linq;
using Dwellara.Shared.Rules;
using Dwellara.Shared.Rules.Gacha;
using Dwellara.Shared.Rules.Parsers;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.Shared.Tests.Rules.Parsers;

public sealed class GachaParserTests
{
    /// <summary>
    /// Prizes sit on sheet 1 and categories on sheet 2. Passing a text replaces only the prizes
    /// sheet, so a test can damage one cell and keep the rest valid.
    /// </summary>
    private static RecordedSheetFeeds Workbook(string? prizes = null) => new RecordedSheetFeeds()
        .Serve("gachabook", 1, prizes ?? RecordedSheetFeeds.Recording("gacha-prizes.json"))
        .ServeFile("gachabook", 2, "gacha-categories.json");

    private static GachaParser Parser(RecordedSheetFeeds feeds) => new(feeds, RecordedSheetFeeds.Service);

    [Fact]
    public void Workbook_BecomesTheGachaDefinition()
    {
        var text = Parser(Workbook()).ParseExcelToJsonString("gachabook");

        var expected = JObject.Parse(RecordedSheetFeeds.Recording("gacha-expected.json"));
        Assert.True(JToken.DeepEquals(expected, JObject.Parse(text)), text);
        // DeepEquals ignores layout, so the single-line form of the output needs its own check.
        Assert.DoesNotContain("\n", text);
    }

    [Fact]
    public void Workbook_ReadsCategoriesSheetThenPrizesSheet()
    {
        var feeds = Workbook();

        Parser(feeds).ParseExcelToJsonString("gachabook");

        // The array comparison is ordered: sheet 2 must be requested before sheet 1, with no
        // further request.
        Assert.Equal(
            new[] { RecordedSheetFeeds.AddressOf("gachabook", 2), RecordedSheetFeeds.AddressOf("gachabook", 1) },
            feeds.Requested);
    }

    [Fact]
    public void OtherSheetNumbers_AreRequestedWhereGiven()
    {
        var feeds = new RecordedSheetFeeds()
            .ServeFile("book", 4, "gacha-prizes.json")
            .ServeFile("book", 7, "gacha-categories.json");

        var definition = Parser(feeds).ParseExcelToDefinition("book", prizesSheetID: 4, categorySheetID: 7);

        Assert.Equal(new[] { "daily", "weekly" }, definition.Gachas.Keys);
    }

    [Fact]
    public void StdEntry_UsesTheDefaultSheets()
    {
        var feeds = Workbook();

        var text = Parser(feeds).ParseExcelGachasStd("gachabook", 5);

        // The 5 given to ParseExcelGachasStd changes neither the text nor the sheets read; both
        // match a plain ParseExcelToJsonString call.
        Assert.Equal(Parser(Workbook()).ParseExcelToJsonString("gachabook"), text);
        Assert.Equal(
            new[] { RecordedSheetFeeds.AddressOf("gachabook", 2), RecordedSheetFeeds.AddressOf("gachabook", 1) },
            feeds.Requested);
    }

    [Fact]
    public void FirstPrizeEmpty_GivesAChestWithoutLines()
    {
        var definition = Parser(Workbook()).ParseExcelToDefinition("gachabook");

        Assert.Empty(definition.Gachas["weekly"].Single().Prizes);
    }

    [Fact]
    public void LineWithoutProbabilityColumn_IsCertain_HighlightOnlyForYes()
    {
        var rare = Parser(Workbook()).ParseExcelToDefinition("gachabook").Gachas["daily"][1];

        Assert.Equal(0.5, rare.Prizes[0].Probability);
        Assert.Equal(1.0, rare.Prizes[1].Probability);
        Assert.False(rare.Prizes[0].Highlight); // "yes"
        Assert.True(rare.Prizes[1].Highlight);  // "Yes"
        Assert.Equal(new[] { 1, 2 }, rare.ForceTotalColumns);
    }

    [Theory]
    [InlineData("\"70\"", "\"heavy\"", "weight")]
    [InlineData("\"1, 2\"", "\"1, two\"", "forcetotalcolumns")]
    [InlineData("\"0.5\"", "\"half\"", "probability1")]
    public void CellThatIsNotANumber_FailsNamingRowAndColumn(string cell, string replacement, string column)
    {
        // The quotes belong to the search text, so only a whole JSON string is swapped: "70"
        // becomes "heavy", while a longer value containing 70 stays as it is.
        var prizes = RecordedSheetFeeds.Recording("gacha-prizes.json").Replace(cell, replacement);

        var error = Assert.Throws<SheetFeedException>(() => Parser(Workbook(prizes)).ParseExcelToJsonString("gachabook"));

        Assert.Contains($"column \"{column}\"", error.Message);
        // The weight case expects row 2 and the other two expect row 3, so the message must point
        // at the row holding the bad cell.
        Assert.Contains("row " + (column == "weight" ? 2 : 3), error.Message);
    }

    [Fact]
    public void MissingSheet_FailsNamingItsAddress()
    {
        // Sheet 2 is served because it is read first; the failure then comes from the prizes
        // sheet, whose address the error must carry.
        var feeds = new RecordedSheetFeeds().ServeFile("gachabook", 2, "gacha-categories.json");

        var error = Assert.Throws<SheetFeedException>(() => Parser(feeds).ParseExcelToJsonString("gachabook"));

        Assert.Equal(RecordedSheetFeeds.AddressOf("gachabook", 1), error.Address);
    }

    [Fact]
    public void ParsedDefinition_DrivesTheGachaRules()
    {
        var controller = new GachaRulesController(new SeededRulesRandom(31));
        Assert.True(controller.SetDefinition(Parser(Workbook()).ParseExcelToJsonString("gachabook")));

        // Many launches are needed because each one is a random draw: the checks below need
        // results from both daily chests, including rare ones where both lines were drawn.
        var launches = Enumerable.Range(0, 400).Select(_ => JArray.Parse(controller.Launch("daily")!)).ToList();

        // The rare chest forces its two lines to total 10 whenever both were drawn.
        var rare = launches.Where(l => l.Any(p => (string)p["type"]! == "RESOURCES" && (string)p["json"]! == "gems")).ToList();
        // Assert.All passes on an empty list, so this check and the next prove that there are
        // launches for the total of 10 to be tested on.
        Assert.NotEmpty(rare);
        Assert.Contains(rare, l => l.Count == 2);
        Assert.All(rare.Where(l => l.Count == 2), l => Assert.Equal(10, l.Sum(p => (int)p["value"]!)));
        // The common chest's item line never repeats a prize and never shows the choice marker.
        var common = launches.Where(l => l.Count == 3).ToList();
        Assert.NotEmpty(common);
        Assert.All(common, l => Assert.Equal(3, l.Select(p => (string)p["json"]!).Distinct().Count()));
        Assert.DoesNotContain(launches.SelectMany(l => l), p => ((string)p["json"]!).StartsWith('%'));
        // The weekly chest has weight 0 only, so nothing can be drawn from it.
        Assert.Null(controller.Launch("weekly"));
    }
}
