/*
 * Exercises GachaRulesController, which loads prize categories and gachas from JSON text and
 * returns the prizes of a launch as a JSON array. The string helpers assemble a definition,
 * Controller loads it, and Launch and Values parse what comes back. A launch picks a chest by
 * weight, lets the chest's lines draw from their categories in order, and may then adjust
 * quantities to meet a forced total. SeededRulesRandom serves the repeatable statistical tests,
 * while ScriptedRulesRandom returns chosen values for a given bound, so exact draws can be traced
 * and counted.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Shared.Rules;
using Dwellara.Shared.Rules.Gacha;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.Shared.Tests.Rules.Gacha;

public sealed class GachaRulesControllerTests
{
    /// <summary>
    /// The order matters to scripted tests: an entry draw of 0 is sword, 1 is shield and 2 is gold.
    /// </summary>
    private const string ThreeItems = """
        "items": [
          { "type": "ITEMS", "json": "sword" },
          { "type": "ITEMS", "json": "shield" },
          { "type": "RESOURCES", "json": "gold" }
        ]
        """;

    /// <summary>
    /// Both arguments are the inner members without their braces, which lets callers join several
    /// with a comma.
    /// </summary>
    private static string Definition(string categories, string gachas) =>
        "{ \"categories\": { " + categories + " }, \"gachas\": { " + gachas + " } }";

    // One gacha "box" with one chest holding the given prize lines.
    private static string OneChest(string lines, int forceTotal = 0, string forceColumns = "[]") =>
        "\"box\": [ { \"id\": \"c1\", \"weight\": 5, \"force_total\": " + forceTotal +
        ", \"force_total_columns\": " + forceColumns + ", \"prizes\": [ " + lines + " ] } ]";

    /// <summary>
    /// The invariant culture keeps the decimal point in 0.5. A culture that writes a comma would
    /// produce broken JSON. The quantity is passed as text because it may be a single number or a
    /// range such as "10-60".
    /// </summary>
    private static string Line(string category, int qty, string forceQty = "1", double probability = 1) =>
        "{ \"category\": \"" + category + "\", \"qty\": " + qty + ", \"force_qty\": \"" + forceQty +
        "\", \"probability\": " + probability.ToString(System.Globalization.CultureInfo.InvariantCulture) + " }";

    /// <summary>
    /// Asserting here makes a badly written definition fail at once, not later as a puzzling null
    /// launch.
    /// </summary>
    private static GachaRulesController Controller(IRulesRandom random, string definition)
    {
        var controller = new GachaRulesController(random);
        Assert.True(controller.SetDefinition(definition));
        return controller;
    }

    /// <summary>
    /// Null means that no chest could be chosen, while a launch without prizes is an empty array.
    /// The NotNull check keeps those two outcomes apart.
    /// </summary>
    private static JArray Launch(GachaRulesController controller, string gacha = "box")
    {
        var text = controller.Launch(gacha);
        Assert.NotNull(text);
        return JArray.Parse(text);
    }

    private static int[] Values(JArray prizes) => prizes.Select(p => (int)p["value"]!).ToArray();

    /// <summary>
    /// The name is checked before any random number is used, so a wrong name does not shift the
    /// sequence for later launches.
    /// </summary>
    [Fact]
    public void Launch_UnknownGacha_IsNullAndDrawsNothing()
    {
        var random = new ScriptedRulesRandom();
        var controller = Controller(random, Definition(ThreeItems, OneChest(Line("items", 3))));

        Assert.Null(controller.Launch("missing"));
        Assert.Equal(0, random.TotalCalls);
    }

    [Fact]
    public void Launch_CertainLine_GivesFullQuantityAtEveryLaunch()
    {
        var controller = Controller(new SeededRulesRandom(3), Definition(ThreeItems, OneChest(Line("items", 3))));

        for (var launch = 0; launch < 20; launch++)
            Assert.Equal(3, Launch(controller).Count);
    }

    /// <summary>
    /// A chance of zero or less still selects the chest, so the result is an empty array and not
    /// null.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-0.5)]
    public void Launch_NoChance_GivesNoPrize(double probability)
    {
        var controller = Controller(new SeededRulesRandom(3), Definition(ThreeItems, OneChest(Line("items", 5, probability: probability))));

        for (var launch = 0; launch < 20; launch++)
            Assert.Empty(Launch(controller));
    }

    /// <summary>
    /// The first of three rolls passes and the second fails, which ends the line with one prize.
    /// The scripted 0 would have passed, but it is never asked for, hence two rolls and not three.
    /// </summary>
    [Fact]
    public void Launch_FailedChanceRoll_LosesTheLinesRemainingDraws()
    {
        // 4999 is below 0.5 x 10000, 5000 is not.
        var random = new ScriptedRulesRandom().When(10000, 4999, 5000, 0);
        var controller = Controller(random, Definition(ThreeItems, OneChest(Line("items", 3, probability: 0.5))));

        Assert.Single(Launch(controller));
        Assert.Equal(2, random.CallsWith(10000));
    }

    [Fact]
    public void Launch_WritesEachPrizeWithItsRangeInDrawOrder()
    {
        // Entry draws 2 and 0 pick gold and then sword. The range 10-20 has 11 possible values, so
        // draws of 4 and 10 become 10 + 4 = 14 and 10 + 10 = 20.
        var random = new ScriptedRulesRandom().When(3, 2, 0).When(11, 4, 10);
        // The definition's key is spelled "hightlight", while the output uses "highlight". Both
        // spellings are part of the format, so neither can be changed alone.
        var definition = Definition(ThreeItems,
            "\"box\": [ { \"id\": \"c1\", \"weight\": 1, \"force_total\": 0, \"prizes\": [ " +
            "{ \"category\": \"items\", \"qty\": 2, \"force_qty\": \"10-20\", \"probability\": 1, \"hightlight\": true } ] } ]");
        var controller = Controller(random, definition);

        var text = controller.Launch("box")!;

        var expected = JArray.Parse("""
            [
              { "type": "RESOURCES", "value": 14, "highlight": true, "json": "gold", "max": 20, "min": 10 },
              { "type": "ITEMS", "value": 20, "highlight": true, "json": "sword", "max": 20, "min": 10 }
            ]
            """);
        Assert.True(JToken.DeepEquals(expected, JArray.Parse(text)), text);
        // The result has to be written without indentation, on a single line.
        Assert.DoesNotContain("\n", text);
    }

    /// <summary>
    /// The line asks for as many prizes as the category has entries, so every launch must return
    /// all three. Type and payload together identify a prize.
    /// </summary>
    [Fact]
    public void Launch_NeverRepeatsAPrizeWhileOthersRemain()
    {
        var controller = Controller(new SeededRulesRandom(17), Definition(ThreeItems, OneChest(Line("items", 3))));

        for (var launch = 0; launch < 200; launch++)
        {
            var prizes = Launch(controller).Select(p => (string)p["type"]! + "/" + (string)p["json"]!).ToList();
            Assert.Equal(3, prizes.Distinct().Count());
        }
    }

    [Fact]
    public void Launch_RepeatCheck_SpansEveryLineOfTheLaunch()
    {
        // Line 2's first attempt repeats line 1's prize; its second attempt finds a new one.
        var random = new ScriptedRulesRandom().When(2, 0, 1);
        var categories = """
            "first": [ { "type": "ITEMS", "json": "sword" } ],
            "second": [ { "type": "ITEMS", "json": "sword" }, { "type": "ITEMS", "json": "bow" } ]
            """;
        var controller = Controller(random, Definition(categories, OneChest(Line("first", 1) + ", " + Line("second", 1))));

        var prizes = Launch(controller).Select(p => (string)p["json"]!).ToArray();

        Assert.Equal(new[] { "sword", "bow" }, prizes);
    }

    [Fact]
    public void Launch_SingleEntryCategory_RepeatIsKeptButNotForced()
    {
        // Every draw after the first scripted value yields quantity 1.
        var random = new ScriptedRulesRandom().When(10, 2);
        var categories = "\"one\": [ { \"type\": \"ITEMS\", \"json\": \"crown\" } ]";
        // The range 1-10 has 10 values, so the scripted 2 gives 1 + 2 = 3. The total of 12 is
        // compared with that 3 only, leaving 9 to add, of which 7 fit below the maximum.
        var controller = Controller(random, Definition(categories, OneChest(Line("one", 2, "1-10"), forceTotal: 12, forceColumns: "[1]")));

        var prizes = Launch(controller);

        Assert.Equal(2, prizes.Count);
        Assert.All(prizes, p => Assert.Equal("crown", (string)p["json"]!));
        // Only the first prize (3) was forced: it rises to its max 10 and the 2 left over are lost.
        Assert.Equal(new[] { 10, 1 }, Values(prizes));
        // Bound 1 is the entry pick in a one-entry category. The first prize needs one pick, and
        // the second makes 15 attempts before the repeat is accepted.
        Assert.Equal(1 + 15, random.CallsWith(1));
    }

    /// <summary>
    /// The draws sum to 70, so 30 must be added: 20 go to the later prize and 10 to the earlier
    /// one. Adjusting runs backwards, but the output stays in draw order.
    /// </summary>
    [Fact]
    public void Launch_ForcedTotalAbove_RaisesLatestDrawFirst()
    {
        var random = new ScriptedRulesRandom().When(2, 0, 1).When(51, 20, 30);
        var categories = "\"pair\": [ { \"type\": \"ITEMS\", \"json\": \"a\" }, { \"type\": \"ITEMS\", \"json\": \"b\" } ]";
        var controller = Controller(random, Definition(categories, OneChest(Line("pair", 2, "10-60"), forceTotal: 100, forceColumns: "[1]")));

        // Drawn as 30 then 40: the 40 is visited first and becomes 60, then the 30 becomes 40.
        Assert.Equal(new[] { 40, 60 }, Values(Launch(controller)));
    }

    /// <summary>
    /// The draws are 30 and 40, so 55 must come off to reach 15. Each prize stops at its minimum of
    /// 10, which removes only 50. The last 5 are dropped and the launch ends at 20, above the
    /// forced total.
    /// </summary>
    [Fact]
    public void Launch_ForcedTotalBelow_LowersToTheMinimumAndDropsTheRest()
    {
        var random = new ScriptedRulesRandom().When(2, 0, 1).When(51, 20, 30);
        var categories = "\"pair\": [ { \"type\": \"ITEMS\", \"json\": \"a\" }, { \"type\": \"ITEMS\", \"json\": \"b\" } ]";
        var controller = Controller(random, Definition(categories, OneChest(Line("pair", 2, "10-60"), forceTotal: 15, forceColumns: "[1]")));

        Assert.Equal(new[] { 10, 10 }, Values(Launch(controller)));
    }

    [Fact]
    public void Launch_ForcedTotal_TouchesOnlyForcedLines_OnceEach()
    {
        // Line 1 draws 30, line 2 draws 20; position 2 is listed twice and position 9 names no line.
        var random = new ScriptedRulesRandom().When(51, 20, 10);
        var categories = "\"a\": [ { \"type\": \"ITEMS\", \"json\": \"a\" } ], \"b\": [ { \"type\": \"ITEMS\", \"json\": \"b\" } ]";
        var lines = Line("a", 1, "10-60") + ", " + Line("b", 1, "10-60");
        var controller = Controller(random, Definition(categories, OneChest(lines, forceTotal: 50, forceColumns: "[2, 9, 2]")));

        Assert.Equal(new[] { 30, 50 }, Values(Launch(controller)));
    }

    /// <summary>
    /// A payload that starts with a percent sign is a comma-separated list, from which one item is
    /// drawn at launch. The sign itself must not reach the output, and 300 launches are ample to
    /// see all three.
    /// </summary>
    [Fact]
    public void Launch_ChoicePayload_YieldsOneOfItsAlternatives()
    {
        var categories = "\"pick\": [ { \"type\": \"SKINS\", \"json\": \"%red,green,blue\" } ]";
        var controller = Controller(new SeededRulesRandom(8), Definition(categories, OneChest(Line("pick", 1))));

        var seen = Enumerable.Range(0, 300).Select(_ => (string)Launch(controller)[0]["json"]!).ToHashSet();

        Assert.Equal(new HashSet<string> { "red", "green", "blue" }, seen);
    }

    /// <summary>
    /// The weights total 4, so chest a should come up in a quarter of the draws, about 2000 of
    /// 8000. A weight of 0 keeps a chest in the list but out of reach.
    /// </summary>
    [Fact]
    public void RandomChest_FollowsTheWeights()
    {
        var gachas = """
            "box": [
              { "id": "a", "weight": 1, "prizes": [] },
              { "id": "b", "weight": 0, "prizes": [] },
              { "id": "c", "weight": 3, "prizes": [] }
            ]
            """;
        var controller = Controller(new SeededRulesRandom(99), Definition(ThreeItems, gachas));

        var ids = Enumerable.Range(0, 8000).Select(_ => controller.GetRandomChest("box")!.id).ToList();

        Assert.DoesNotContain("b", ids);
        Assert.InRange(ids.Count(id => id == "a") / 8000.0, 0.23, 0.27);
    }

    /// <summary>
    /// In the last case the weights sum to -3 + 2 = -1. A negative weight lowers the total, so
    /// nothing can be chosen even though chest b has a positive weight.
    /// </summary>
    [Theory]
    [InlineData("[ { \"id\": \"a\", \"weight\": 0, \"prizes\": [] }, { \"id\": \"b\", \"weight\": 0, \"prizes\": [] } ]")]
    [InlineData("[]")]
    [InlineData("[ { \"id\": \"a\", \"weight\": -3, \"prizes\": [] }, { \"id\": \"b\", \"weight\": 2, \"prizes\": [] } ]")]
    public void Launch_NoWeightToChooseFrom_IsNull(string chests)
    {
        var controller = Controller(new SeededRulesRandom(1), Definition(ThreeItems, "\"box\": " + chests));

        Assert.Null(controller.GetRandomChest("box"));
        Assert.Null(controller.Launch("box"));
    }

    /// <summary>
    /// Here the sum stays positive, 3 - 1 + 2 = 4, so a chest is chosen. Both positive chests must
    /// remain reachable despite the negative one between them.
    /// </summary>
    [Fact]
    public void RandomChest_NegativeWeight_IsNeverChosen()
    {
        var gachas = """
            "box": [
              { "id": "a", "weight": 3, "prizes": [] },
              { "id": "neg", "weight": -1, "prizes": [] },
              { "id": "c", "weight": 2, "prizes": [] }
            ]
            """;
        var controller = Controller(new SeededRulesRandom(4), Definition(ThreeItems, gachas));

        var ids = Enumerable.Range(0, 2000).Select(_ => controller.GetRandomChest("box")!.id).ToHashSet();

        Assert.Equal(new HashSet<string> { "a", "c" }, ids);
    }

    /// <summary>
    /// The two weights add up to 4294967294, which would wrap to -2 in an int and look like a gacha
    /// with nothing to choose. The total therefore needs a wider type.
    /// </summary>
    [Fact]
    public void RandomChest_WeightsBeyondIntRange_StillChooseByWeight()
    {
        var gachas = """
            "box": [
              { "id": "a", "weight": 2147483647, "prizes": [] },
              { "id": "b", "weight": 2147483647, "prizes": [] }
            ]
            """;
        var controller = Controller(new SeededRulesRandom(4), Definition(ThreeItems, gachas));

        var ids = Enumerable.Range(0, 400).Select(_ => controller.GetRandomChest("box")!.id).ToHashSet();

        Assert.Equal(new HashSet<string> { "a", "b" }, ids);
    }

    /// <summary>
    /// An unknown category name and an empty category are treated alike: the line yields nothing
    /// and raises no error. The one prize that remains comes from the second line.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    public void Launch_LineWithNothingToDraw_GivesNothing_OtherLinesStillDraw(string category)
    {
        var categories = ThreeItems + ", \"empty\": []";
        var controller = Controller(new SeededRulesRandom(2), Definition(categories, OneChest(Line(category, 2) + ", " + Line("items", 1))));

        var prizes = Launch(controller);

        Assert.Single(prizes);
    }

    /// <summary>
    /// Loading merges by name. The box gacha survives, but the items category is replaced whole, so
    /// box now draws hero from it. The definition property holds only the latest text, which is why
    /// it lists just "other" while gachas lists both.
    /// </summary>
    [Fact]
    public void SetDefinition_ReplacesSameNames_KeepsOthers()
    {
        var controller = Controller(new SeededRulesRandom(2), Definition(ThreeItems, OneChest(Line("items", 1))));

        var second = Definition(
            "\"items\": [ { \"type\": \"CHARACTERS\", \"json\": \"hero\" } ]",
            "\"other\": [ { \"id\": \"o\", \"weight\": 1, \"prizes\": [] } ]");
        Assert.True(controller.SetDefinition(second));

        Assert.Equal(new[] { "box", "other" }, controller.gachas.Keys.OrderBy(k => k));
        Assert.Equal("hero", controller.categories["items"].prizes.Single().json);
        Assert.Equal("hero", (string)Launch(controller)[0]["json"]!);
        Assert.Equal("other", controller.definition!.Gachas.Keys.Single());
    }

    /// <summary>
    /// Bad input is reported by returning false, not by throwing. The cases include a wrong root
    /// type, a null literal, a weight that is not a number and a second object after the first.
    /// Everything must be validated before anything is stored, or box would be partly overwritten.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{ \"gachas\": { \"box\": [ { \"id\": \"x\", \"weight\": \"heavy\" } ] } }")]
    [InlineData("{ \"categories\": {} } { }")]
    public void SetDefinition_NotADefinition_IsRefusedAndChangesNothing(string text)
    {
        var controller = Controller(new SeededRulesRandom(2), Definition(ThreeItems, OneChest(Line("items", 1))));
        var before = controller.definition;

        Assert.False(controller.SetDefinition(text));

        Assert.Same(before, controller.definition);
        Assert.Equal(new[] { "box" }, controller.gachas.Keys);
        Assert.Equal(3, controller.categories["items"].prizes.Count);
    }

    /// <summary>
    /// A missing payload becomes an empty string, and a missing probability means certain, so the
    /// line still draws. The column list must be empty and not null.
    /// </summary>
    [Fact]
    public void SetDefinition_AbsentOptionalMembers_TakeTheirDefaults()
    {
        var definition = """
            {
              "categories": { "bare": [ { "type": "ITEMS" } ] },
              "gachas": { "box": [ { "id": "c", "weight": 1, "force_total": 0,
                "prizes": [ { "category": "bare", "qty": 1, "force_qty": "2" } ] } ] }
            }
            """;
        var controller = Controller(new SeededRulesRandom(2), definition);

        var chest = controller.gachas["box"].Single();
        var line = chest.prizes.Single();
        Assert.Equal("", controller.categories["bare"].prizes.Single().json);
        Assert.Equal(1.0, line.probability);
        Assert.False(line.highlight);
        Assert.Empty(chest.force_qty_columns);
        Assert.Equal("", (string)Launch(controller)[0]["json"]!);
    }

    /// <summary>
    /// Matching goes by payload alone: gold is of type RESOURCES in one category and ITEMS in the
    /// other, and both are removed. The launches then confirm that drawing uses the reduced lists.
    /// </summary>
    [Fact]
    public void RemoveJson_TakesThePrizeOutOfEveryCategory()
    {
        var categories = ThreeItems + ", \"more\": [ { \"type\": \"ITEMS\", \"json\": \"gold\" }, { \"type\": \"ITEMS\", \"json\": \"ring\" } ]";
        var controller = Controller(new SeededRulesRandom(6), Definition(categories, OneChest(Line("items", 2))));

        controller.RemoveJsonFromCategoriesPrizes("gold");

        Assert.Equal(new[] { "sword", "shield" }, controller.categories["items"].prizes.Select(p => p.json));
        Assert.Equal(new[] { "ring" }, controller.categories["more"].prizes.Select(p => p.json));
        for (var launch = 0; launch < 50; launch++)
            Assert.DoesNotContain(Launch(controller), p => (string)p["json"]! == "gold");
    }

    /// <summary>
    /// Each controller needs its own generator, since sharing one would split the sequence between
    /// them. Chance rolls, entry picks and a wide range are all in play, and the raw texts are
    /// compared.
    /// </summary>
    [Fact]
    public void Launch_SameSeed_ReplaysTheSameDraw()
    {
        var definition = Definition(ThreeItems, OneChest(Line("items", 2, "1-100", 0.7)));
        var first = Controller(new SeededRulesRandom(123), definition);
        var second = Controller(new SeededRulesRandom(123), definition);

        for (var launch = 0; launch < 20; launch++)
            Assert.Equal(first.Launch("box"), second.Launch("box"));
    }

    /// <summary>
    /// The null must be refused at construction, not at the first launch. The null! only silences
    /// the compiler's nullable warning.
    /// </summary>
    [Fact]
    public void Constructor_WithoutRandom_Throws()
    {
        Assert.Throws<ArgumentNullException>(() => new GachaRulesController(null!));
    }
}
