/*
 * Feeds GameDataReferences.Check copies of the shipped document with one thing broken in each and
 * looks for the exact fault line. Breaks pairs an expected line with the edit that should cause
 * it, and the theory parses the text afresh, applies the edit and runs the check. Two more tests
 * cover absent tables and nested data written as text. The expected lines name rows of the shipped
 * content, so renaming those rows means changing the cases here too.
 */
using System;
using System.IO;
using System.Linq;
using Dwellara.Shared.GameData;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.Tests.Game.GameData;

/// <summary>A deliberately broken copy of the shipped document fails with a line naming the row and the field.</summary>
public sealed class GameDataReferencesTests
{
    /// <summary>
    /// Kept as text because a parsed JObject can be changed in place; by parsing its own copy, a
    /// test cannot pass its damage on to the next.
    /// </summary>
    private static readonly string Document = File.ReadAllText(ShippedContent.GameDataPath);

    /// <summary>
    /// Most edits remove a row that another row names; the rest shorten a list, leave a gap in a
    /// numbering or put in a value of the wrong kind. The line names the row left in error, not the
    /// row edited: removing colour HAIR_2 is reported at HAIR_3, which now stands where index 2 is
    /// expected. Some lines hold counts from the content, such as (12, 11, 12) after one of twelve
    /// weights is taken from KITCHEN_BOX, so adding a prize there changes the line.
    /// </summary>
    public static TheoryData<string, Action<JObject>> Breaks => new()
    {
        { "\"jobs\" row \"KITCHEN_DISHWASHER\" field \"uniform\": names \"KITCHEN_DISHWASHER_UNIFORM\", which is not a row of \"uniforms\"",
            d => Table(d, "uniforms").Remove("KITCHEN_DISHWASHER_UNIFORM") },
        { "\"careerAreas\" row \"OFFICE\" field \"houses\": names \"OFFICE_HOUSE_2\", which is not a row of \"houses\"",
            d => Table(d, "houses").Remove("OFFICE_HOUSE_2") },
        { "\"tiers\" row \"STUDIO_TIER_3\" field \"researches\": names \"STUDIO_SK_3_1\", which is not a row of \"researches\"",
            d => Table(d, "researches").Remove("STUDIO_SK_3_1") },
        { "\"decorations\" row \"KITCHEN_COZY_BED\" field \"set\": names \"KITCHEN_SET_COZY\", which is not a row of \"decorationSets\"",
            d => Table(d, "decorationSets").Remove("KITCHEN_SET_COZY") },
        { "\"careerAreas\" row \"KITCHEN\" field \"decorations.KITCHEN_COZY_BED_0.staticId\": names \"KITCHEN_COZY_BED\", which is not a row of \"decorations\"",
            d => Table(d, "decorations").Remove("KITCHEN_COZY_BED") },
        { "\"boxGachas\" row \"OFFICE_BOX\" field \"prizeIds\": names \"HAIR_7\", which is not a row of \"customizables\"",
            d => Table(d, "customizables").Remove("HAIR_7") },
        { "\"dailyPrizesList\" row \"STUDIO\" field \"prizes\": names \"STUDIO_DAY_3\", which is not a row of \"dailyPrizes\"",
            d => Table(d, "dailyPrizes").Remove("STUDIO_DAY_3") },
        { "\"stylishOffers\" row \"KITCHEN_STYLE_OFFER\" field \"outfitId\": names \"KITCHEN_OUTFIT\", which is not a row of \"outfits\"",
            d => Table(d, "outfits").Remove("KITCHEN_OUTFIT") },
        { "\"partyLists\" row \"OFFICE_PARTIES\" field \"partyIdList\": names \"OFFICE_PARTY_GALA\", which is not a row of \"parties\"",
            d => Table(d, "parties").Remove("OFFICE_PARTY_GALA") },
        { "\"status\" row \"STATUS_0\" field \"points_per_level\": has fewer entries than max_level",
            d => ((JArray)Table(d, "status")["STATUS_0"]!["points_per_level"]!).RemoveAt(0) },
        { "\"boxGachas\" row \"KITCHEN_BOX\" field \"prizeIds, prizeWeights, prizeTypes\": have different lengths (12, 11, 12)",
            d => ((JArray)Table(d, "boxGachas")["KITCHEN_BOX"]!["prizeWeights"]!).RemoveAt(0) },
        { "\"customColors\" row \"HAIR_3\" field \"textureIndex\": leaves a gap or repeats within colour part \"HAIR\" (expected 2)",
            d => Table(d, "customColors").Remove("HAIR_2") },
        { "\"researches\" row \"KITCHEN_SK_0_0\" field \"statToImprove\": \"WORK_BONUS\" is neither a bonus stat nor an effect word",
            d => Table(d, "researches")["KITCHEN_SK_0_0"]!["statToImprove"] = "WORK_BONUS" },
        { "\"careerAreas\" row \"KITCHEN\" field \"floor\": \"KITCHEN_BASIC_WALL\" is not a FLOOR decoration",
            d => Table(d, "careerAreas")["KITCHEN"]!["floor"] = "KITCHEN_BASIC_WALL" },
        { "\"careerAreas\" row \"OFFICE\" field \"rooms.BEDROOM.decorationList\": \"OFFICE_COZY_CHAIR_0\" stands in another room",
            d => ((JArray)Table(d, "careerAreas")["OFFICE"]!["rooms"]!["BEDROOM"]!["decorationList"]!).Add("OFFICE_COZY_CHAIR_0") },
        { "\"jobs\" row \"OFFICE_CEO\" field \"id\": is not the row's key",
            d => Table(d, "jobs")["OFFICE_CEO"]!["id"] = "OFFICE_BOSS" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void ABrokenCopy_FailsWithALineNamingTheRowAndTheField(string expected, Action<JObject> breakIt)
    {
        var gameData = (JObject)JObject.Parse(Document)["gameData"]!;
        breakIt(gameData);

        var faults = GameDataReferences.Check(gameData);

        // Looks for the line among the faults rather than demanding it alone, since one removed
        // row can be named from several places.
        Assert.Contains(expected, faults);
    }

    [Fact]
    public void TablesTheDocumentLacks_Pass()
    {
        // Neither an empty table nor a missing one is a fault, so a partial document passes.
        Assert.Empty(GameDataReferences.Check(JObject.Parse("""{ "quests": {} }""")));
    }

    [Fact]
    public void StartingRoomsWrittenAsText_AreCheckedLikeObjects()
    {
        var gameData = (JObject)JObject.Parse(Document)["gameData"]!;
        var area = (JObject)Table(gameData, "careerAreas")["STUDIO"]!;
        // The rooms become one compact JSON text in place of the object, with a floor id inside it
        // that matches no row. The replacement works on the serialised text, so it reaches every
        // mention of the id.
        area["rooms"] = area["rooms"]!.ToString(Newtonsoft.Json.Formatting.None).Replace("STUDIO_BASIC_FLOOR", "NO_SUCH_FLOOR");
        // Text that cannot be parsed must give a fault of its own and must not stop the check: the
        // fault in the rooms is expected in the same result.
        area["decorations"] = "not json";

        var faults = GameDataReferences.Check(gameData);

        Assert.Contains(faults, f => f.Contains("\"rooms.LIVING_ROOM.floorId\": names \"NO_SUCH_FLOOR\"", StringComparison.Ordinal));
        Assert.Contains("\"careerAreas\" row \"STUDIO\" field \"decorations\": is not a JSON object", faults);
    }

    /// <summary>
    /// Returns the live node, so edits made through it change the document passed in. A name the
    /// document lacks gives null, and the caller then fails on its next step.
    /// </summary>
    private static JObject Table(JObject gameData, string name) => (JObject)gameData[name]!;
}
