/*
 * Checks the store of static game data: what its lookups give and report, what clearing and
 * loading again do to its tables, and how rows are set and written out as text. xUnit builds a new
 * instance of the class for each test case, so the constructor loads the first fixture into a
 * fresh model and then empties the log. The fakes in _s are shared by the models a test makes, and
 * the tests read results back from them: analytics events, log lines and preference values. Most
 * tests follow the same path, which is to act on the loaded model, then compare both the answer
 * and what was reported.
 */
using System;
using System.Globalization;
using System.Linq;
using Dwellara.Data.Entities;
using Dwellara.Data.Models;
using Dwellara.Data.Quests;
using Dwellara.Engine.Logging;
using Dwellara.Shared.Rules.Buildings;
using Dwellara.Shared.Rules.Resources;
using Dwellara.Template.Arenas;
using Xunit;

namespace Dwellara.Tests.Data.Models;

public sealed class GameStaticModelTests
{
    /// <summary>
    /// Models made from the same instance share one analytics record, one log and one preference
    /// store, so a second model can see what the first has saved.
    /// </summary>
    private readonly ModelServices _s = new();
    private readonly GameStaticModel _model;

    public GameStaticModelTests()
    {
        _model = _s.Static();
        // The result is asserted here so that a fixture which no longer loads fails at once, and
        // not later as a row of puzzling missing ids.
        Assert.True(_model.Set(new LoginCallTarget(_model, _s.Dynamic()), DataFixtures.Read("gamedata-v1.json")));
        // Assert.Single on the log must count what the test itself causes, so lines from loading
        // are dropped. The analytics record is not emptied, so loading must not send an event
        // either.
        _s.Log.Lines.Clear();
    }

    /// <summary>
    /// Pairs the type name expected in the report with the lookup that causes it. The name can
    /// differ from the method's: GetGachaSpin reports Spin and GetBundleModel reports Bundle. Crc,
    /// configuration and leveling have tests of their own, because they answer a missing entry in
    /// other ways.
    /// </summary>
    public static TheoryData<string, Func<IGameStaticModel, object?>> Lookups => new()
    {
        { "InApp", m => m.GetInApp("nope") },
        { "InGame", m => m.GetInGame("nope") },
        { "Resource", m => m.GetResource("nope") },
        { "Character", m => m.GetCharacter("nope") },
        { "Item", m => m.GetItem("nope") },
        { "Building", m => m.GetBuilding("nope") },
        { "Inventory", m => m.GetInventory("nope") },
        { "Spin", m => m.GetGachaSpin("nope") },
        { "Bundle", m => m.GetBundleModel("nope") },
        { "Arena", m => m.GetArena("nope") },
        { "QuestGroup", m => m.GetQuestGroup("nope") },
        { "Quest", m => m.GetQuest("nope") },
        { "Chest", m => m.GetChest("nope") },
    };

    /// <summary>
    /// Assert.Single demands exactly one entry and hands it back, so a lookup that reported twice
    /// would fail as surely as one that stayed silent. The same message must reach both analytics
    /// and the log.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lookups))]
    public void Lookup_MissingId_IsNullAndReportedAsMissingStatic(string elementType, Func<IGameStaticModel, object?> lookup)
    {
        Assert.Null(lookup(_model));

        var message = "Missing static of type " + elementType + " with id nope";
        Assert.Equal(("MISSING_STATIC", 3, message), Assert.Single(_s.Analytics.Sent));
        Assert.Equal((LogLevel.Error, message), Assert.Single(_s.Log.Lines));
    }

    [Fact]
    public void Lookups_PresentIds_GiveTheRowsWithoutReport()
    {
        Assert.Equal(100, _model.GetInApp("gems_small")!.amount1);
        Assert.Equal(5000, _model.GetInGame("money_pack")!.amount_result);
        Assert.Equal("paladin", _model.GetCharacter("knight")!.evolution_target);
        Assert.Equal(12, _model.GetItem("sword")!.SellPrice);
        Assert.Equal(1.5, _model.GetBuilding("house")!.boost_factor);
        Assert.Equal(new[] { 4, 8 }, _model.GetInventory("bag")!.size);
        // DateTime equality compares ticks and ignores Kind, so this fixes the moment as written
        // but not whether it is marked as UTC.
        Assert.Equal(new DateTime(2023, 11, 14, 22, 13, 20), _model.GetGachaSpin("daily")!.start_date);
        // The expected address is the base address of the bundles, checked in the serialization
        // test, with a slash and the row's id after it.
        Assert.Equal("https://bucket.example/bundles/furniture", _model.GetBundleModel("furniture")!.URL);
        Assert.Equal("arena_1", _model.GetArena("arena_1")!.id);
        Assert.Equal(new[] { "q_earn" }, _model.GetQuestGroup("area_office")!.quests);
        Assert.Equal(new[] { 500 }, _model.GetQuest("q_earn")!.goal_value);
        Assert.Equal(3600, _model.GetChest("wooden")!.time_to_open);
        Assert.Equal("0123", _model.GetCrc("data"));
        Assert.Empty(_s.Analytics.Sent);
    }

    /// <summary>
    /// Row lookups give null for a missing id, but this one gives empty text, so a caller cannot
    /// detect the miss with a null check. The miss is still reported.
    /// </summary>
    [Fact]
    public void GetCrc_MissingId_IsTheEmptyTextAndReportsCrc()
    {
        Assert.Equal("", _model.GetCrc("nope"));
        Assert.Equal("Missing static of type Crc with id nope", Assert.Single(_s.Analytics.Sent).Message);
    }

    /// <summary>
    /// The method takes no id and asks for the row named config itself, as the id in the message
    /// after Clear shows.
    /// </summary>
    [Fact]
    public void GetConfiguration_AlwaysLooksUpConfig()
    {
        Assert.Equal(1.25f, _model.GetConfiguration()!.required_version);

        _model.Clear();
        Assert.Null(_model.GetConfiguration());
        Assert.Equal("Missing static of type Configuration with id config", Assert.Single(_s.Analytics.Sent).Message);
    }

    /// <summary>
    /// The caller indexes the table itself, so there is no id to report as missing. After Clear the
    /// result is an empty table and not null.
    /// </summary>
    [Fact]
    public void GetLeveling_IsTheWholeTableAndNeverReports()
    {
        Assert.Equal(new[] { 0f, 0.5f, 1f }, _model.GetLeveling()["linear"]!.Curve);

        _model.Clear();
        Assert.Empty(_model.GetLeveling());
        Assert.Empty(_s.Analytics.Sent);
    }

    /// <summary>
    /// The table order is money, gems, tokens. Money is passed over because it is not premium, and
    /// gems is the first row that is, so the order in which rows are added matters.
    /// </summary>
    [Fact]
    public void GetPremiumResourceId_IsTheFirstPremiumRowInTableOrder()
    {
        Assert.Equal("gems", _model.GetPremiumResourceId());
        Assert.Equal(new[] { "money", "gems", "tokens" }, _model.GetResourcesArray().Select(r => r!.id));

        _model.Clear();
        // A row built with nothing but an id does not count as premium, so a table holding money
        // alone must give null and not fall back to its first row.
        _model.SetResource("money", new ResourceStaticModel { id = "money" });
        Assert.Null(_model.GetPremiumResourceId());
    }

    /// <summary>
    /// The tables belong to the model, while the user id and the cached text live in the
    /// preferences, so emptying the former must leave the latter alone.
    /// </summary>
    [Fact]
    public void Clear_EmptiesEveryTable_AndKeepsTheLocalUserIdAndTheCache()
    {
        _model.LocalUserId = "user-7";
        _s.Preferences.Values["gdf"] = "cached";

        _model.Clear();

        Assert.All(new[]
        {
            _model.Crcs, _model.InApps, _model.InGames, _model.Resources, _model.Characters, _model.Levelings,
            _model.Items, _model.Buildings, _model.Inventories, _model.Configurations, _model.GachaSpins,
            _model.Bundles, _model.Arenas, _model.QuestGroups, _model.Quests, _model.Chests,
        }, Assert.Empty);
        // Asking for a row that the fixture had shows that the data is gone along with the ids,
        // and that the miss is reported once.
        Assert.Null(_model.GetInApp("gems_small"));
        Assert.Single(_s.Analytics.Sent);
        Assert.Equal("user-7", _model.LocalUserId);
        Assert.Equal("cached", _s.Preferences.Values["gdf"]);
    }

    [Fact]
    public void LocalUserId_LivesInThePreferenceLpid()
    {
        Assert.Equal("", _model.LocalUserId);

        _model.LocalUserId = "u-1";

        Assert.Equal("u-1", _s.Preferences.Values["lpid"]);
        // A second model over the same preferences reads the id back, so it is kept in the store
        // and not in the first model.
        Assert.Equal("u-1", _s.Static().LocalUserId);
    }

    /// <summary>
    /// The second fixture is laid over the first without a Clear between them. Tables it does not
    /// mention stay, such as the three resources and the configuration, while a row it does mention
    /// becomes a new object. Code that holds the old row therefore goes on seeing the old values.
    /// </summary>
    [Fact]
    public void Population_KeepsTablesTheTextLacks_AndReplacesAGivenRowWhole()
    {
        var before = _model.GetInApp("gems_small");
        // Taken before the second load on purpose, so that the later check shows the view
        // following the table.
        var keys = _model.InApps;

        Assert.True(_model.Set(new LoginCallTarget(_model, _s.Dynamic()), DataFixtures.Read("gamedata-v2.json")));

        Assert.Equal(new[] { "gems_small", "gems_large" }, keys); // a live view, in order of first addition
        var after = _model.GetInApp("gems_small")!;
        Assert.NotSame(before, after);
        Assert.Equal(3, after.pseudoprice);
        Assert.Null(after.sku); // not carried over from the old row
        Assert.Equal(3, _model.Resources.Count);
        Assert.Equal(1.25f, _model.GetConfiguration()!.required_version);
    }

    /// <summary>
    /// In German the dot groups digits, so a culture-bound parse would read "1.5" as 15. One number
    /// is given as quoted text and the other as a plain JSON number, because the two can be
    /// converted by different code.
    /// </summary>
    [Fact]
    public void Population_ReadsNumbersWithTheInvariantCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var model = _s.Static();

            Assert.True(model.Set(model, "{ \"config\": { \"config\": { \"required_version\": \"1.5\" } }, "
                                         + "\"buildings\": { \"b\": { \"boost_factor\": 2.25 } } }"));

            Assert.Equal(1.5f, model.GetConfiguration()!.required_version);
            Assert.Equal(2.25, model.GetBuilding("b")!.boost_factor);
        }
        finally
        {
            // The culture belongs to the running thread, so without this it could leak into other
            // tests.
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The text uses the names of the model's own properties. LocalUserId writes to the preferences
    /// when set, so a load that filled it would let server text replace the stored user.
    /// </summary>
    [Fact]
    public void Population_NeverWritesThePreferences()
    {
        var model = _s.Static();

        Assert.True(model.Set(model, "{ \"LocalUserId\": \"someone-else\", \"cacheBundleContent\": \"x\", \"inApps\": { } }"));

        // Looks for the key and not the value, because an id that was never stored reads as empty
        // text.
        Assert.False(_s.Preferences.Values.ContainsKey("lpid"));
        Assert.False(_s.Preferences.Values.ContainsKey("gdf"));
    }

    /// <summary>
    /// Setting covers both adding and replacing: "new" is added, "wooden" goes from 3600 to 5, and
    /// "steep" is listed after the "linear" row already there.
    /// </summary>
    [Fact]
    public void Setters_StoreRowsOfTheirTableTypeUnderTheId()
    {
        _model.SetInApp("new", new InAppStaticModel { id = "new" });
        _model.SetChest("wooden", new ChestStaticModel { id = "wooden", time_to_open = 5 });
        _model.SetCrc("data", "4567");
        _model.SetLeveling("steep", new LevelingStaticModel { id = "steep" });

        Assert.Equal("new", _model.GetInApp("new")!.id);
        Assert.Equal(5, _model.GetChest("wooden")!.time_to_open);
        Assert.Equal("4567", _model.GetCrc("data"));
        Assert.Equal(new[] { "linear", "steep" }, _model.Levelings);
    }

    /// <summary>
    /// This model's in-app table holds SpecialInApp rows, so a plain InAppStaticModel cannot be
    /// stored as one and its entry becomes null. The id still counts as present: it is listed, and
    /// looking it up gives null without the report that an absent id would cause.
    /// </summary>
    [Fact]
    public void Setter_RowOfAnUnrelatedType_StoresANullEntry_WhichIsFoundWithoutReport()
    {
        var model = new SpecialStaticModel();
        model.Construct(_s.Json, _s.Signer, _s.Analytics, _s.Preferences, _s.BuiltIn, _s.Log);

        model.SetInApp("plain", new InAppStaticModel { id = "plain" });
        model.SetInApp("special", new SpecialInApp { id = "special" });

        Assert.Equal(new[] { "plain", "special" }, model.InApps);
        Assert.Null(model.GetInApp("plain"));
        Assert.IsType<SpecialInApp>(model.GetInApp("special"));
        Assert.Empty(_s.Analytics.Sent);
    }

    /// <summary>
    /// The exact text fixes the order of the fields and the fact that a null icon is written out,
    /// not left away.
    /// </summary>
    [Fact]
    public void GetSerialized_WritesTheTableThroughTheFacade()
    {
        Assert.Equal("{\"wooden\":{\"id\":\"wooden\",\"gacha\":\"wooden_gacha\",\"time_to_open\":3600,\"icon\":null,\"name\":\"Wooden\"}}",
            _model.GetSerializedChestData());
        Assert.Contains("\"url\":\"https://bucket.example/bundles\"", _s.Json.SerializeObject(_model.bundles));
        Assert.StartsWith("{\"config\":{\"evolution_reset\":false,\"video_ads_enabled\":true", _model.GetSerializedConfigurationData());
        // The first nine characters are just the opening brace, the quoted id and the colon, so
        // the rest of the row is left unchecked.
        Assert.Equal("{\"daily\":", _model.GetSerializedGachaSpinData()[..9]);
    }

    /// <summary>
    /// Adds no members, since the setter test needs nothing but a type that differs from
    /// InAppStaticModel.
    /// </summary>
    public sealed class SpecialInApp : InAppStaticModel
    {
    }

    public sealed class SpecialStaticModel : GameStaticModel<SpecialInApp, InGameStaticModel, ResourceStaticModel,
        CharacterStaticModel, LevelingStaticModel, ItemStaticModel, BuildingStaticModel, InventoryStaticModel,
        ConfigurationStaticModel, GachaSpinStaticModel, BundleModel, ArenaStaticModel, QuestStaticModel,
        QuestGroupStaticModel>
    {
    }
}
