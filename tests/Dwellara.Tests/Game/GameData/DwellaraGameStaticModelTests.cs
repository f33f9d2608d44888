/*
 * Checks how DwellaraGameStaticModel turns a login document into typed tables and into the static
 * tuning fields of DwellaraConfigurationModel. Load builds a model from the shared ModelServices,
 * wraps the given JSON under gameData and passes it to Set, so a test has to state only the tables
 * it needs. The tuning fields belong to the whole process, which is why the constructor and
 * Dispose both reset them and the collection attribute keeps other tests from running alongside.
 * The later tests cover clearing, refused documents and the container bindings.
 */
using System;
using System.Linq;
using Dwellara.Data.Models;
using Dwellara.Engine.Injection;
using Dwellara.Game.GameData;
using Dwellara.Tests.Data;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.Tests.Game.GameData;

[Collection(ConfigurationCollection.Name)]
public sealed class DwellaraGameStaticModelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the analytics record that the
    /// lookup test expects to be empty holds nothing from another test.
    /// </summary>
    private readonly ModelServices _s = new();

    public DwellaraGameStaticModelTests() => DwellaraConfigurationModel.ResetToDefaults();

    public void Dispose() => DwellaraConfigurationModel.ResetToDefaults();

    /// <summary>
    /// Asserts that the document is accepted, so a test of a refused document has to call Set
    /// itself. Loading also writes the static tuning fields, which is why some callers ignore the
    /// returned model.
    /// </summary>
    private DwellaraGameStaticModel Load(string gameData)
    {
        var model = new DwellaraGameStaticModel();
        model.Construct(_s.Json, _s.Signer, _s.Analytics, _s.Preferences, _s.BuiltIn, _s.Log);
        var document = new JObject { ["gameData"] = JObject.Parse(gameData) }.ToString();
        Assert.True(model.Set(new LoginCallTarget(model, _s.Dynamic()), document));
        return model;
    }

    /// <summary>
    /// The numbers here repeat the built-in defaults, so a change to a default has to be made here
    /// as well.
    /// </summary>
    [Fact]
    public void NoConfigurationRow_KeepsTheDefaults()
    {
        Load("""{ "jobs": {} }""");

        Assert.Equal(100, DwellaraConfigurationModel.initialMoney);
        Assert.Equal(180, DwellaraConfigurationModel.minSaveDelay);
        Assert.Equal(30f, DwellaraConfigurationModel.secondsPerDay);
        Assert.Equal(100, DwellaraConfigurationModel.incomex3multiplyCost);
        Assert.Equal(0, DwellaraConfigurationModel.videoPowerUp);
        Assert.Equal(0, DwellaraConfigurationModel.videoBaseAmount);
        Assert.False(DwellaraConfigurationModel.enableABTesting);
        Assert.Null(DwellaraConfigurationModel.forcedABTest);
    }

    [Fact]
    public void ConfigurationRow_SetsTheNamedValuesAndKeepsTheDefaultOfAnAbsentKey()
    {
        // The table and its row are both called config, hence the double nesting. Some keys differ
        // from the fields they fill: income_multiply_cost sets incomex3multiplyCost and
        // forced_test sets forcedABTest. No key is given for minSaveDelay, so it must stay at 180.
        var model = Load("""
            { "config": { "config": { "video_ads_enabled": true, "initial_money": 250, "seconds_per_day": 120.5,
              "video_power_up": 2, "video_power_up_duration": 600, "max_video_power_up_duration": 7200,
              "video_wait_time": 300, "video_base_amount": 1, "video_step_amount": 2, "video_max_steps": 5,
              "enable_ab_testing": true, "forced_test": "B", "income_multiply_cost": 40, "storage_base": 12 } } }
            """);

        Assert.Equal(250, DwellaraConfigurationModel.initialMoney);
        Assert.Equal(120.5f, DwellaraConfigurationModel.secondsPerDay);
        Assert.Equal(180, DwellaraConfigurationModel.minSaveDelay);
        Assert.Equal((2, 600, 7200, 300), (DwellaraConfigurationModel.videoPowerUp, DwellaraConfigurationModel.videoPowerUpDuration,
            DwellaraConfigurationModel.maxVideoPowerUpDuration, DwellaraConfigurationModel.videoWaitTime));
        Assert.Equal((1, 2, 5), (DwellaraConfigurationModel.videoBaseAmount, DwellaraConfigurationModel.videoStepAmount,
            DwellaraConfigurationModel.videoMaxSteps));
        Assert.True(DwellaraConfigurationModel.enableABTesting);
        Assert.Equal("B", DwellaraConfigurationModel.forcedABTest);
        Assert.Equal((40, 12), (DwellaraConfigurationModel.incomex3multiplyCost, DwellaraConfigurationModel.storageBase));
        // The generic row's own members still read as before.
        Assert.True(model.GetDwellaraConfiguration()!.video_ads_enabled);
        // Both getters must hand out one and the same row object, not two readings of it.
        Assert.Same(model.GetDwellaraConfiguration(), model.GetConfiguration());
    }

    [Fact]
    public void ResetToDefaults_UndoesARowRead()
    {
        // The values 5, 3 and "A" all differ from the defaults 100, 0 and null, so a field that
        // the reset missed would show.
        Load("""{ "config": { "config": { "initial_money": 5, "video_power_up": 3, "forced_test": "A" } } }""");
        // Read after the load and before the reset, so that the comparison tests the effect of the
        // reset alone.
        var key = DwellaraConfigurationModel.EncodeKey;

        DwellaraConfigurationModel.ResetToDefaults();

        // The save password is the save settings', not the document's: a fresh document leaves it.
        Assert.Equal((100d, 0, null, key), (DwellaraConfigurationModel.initialMoney, DwellaraConfigurationModel.videoPowerUp,
            DwellaraConfigurationModel.forcedABTest, DwellaraConfigurationModel.EncodeKey));
    }

    [Fact]
    public void Tables_AreFilledFromTheirOwnKeysInDocumentOrder()
    {
        var model = Load("""
            { "customizables": { "HAIR_B": { "id": "HAIR_B", "type": "HAIR" }, "HAIR_A": { "id": "HAIR_A", "type": 6 } },
              "careerAreas": { "AREA": { "id": "AREA", "houses": [ "H1", "H2" ] } },
              "status": { "STATUS_0": { "id": "STATUS_0", "max_level": 2, "points_per_level": [ 10, 30 ] } },
              "videoCurrency": { "VIP": { "initialSpawnDelay": 45, "probabilities": [ 80, 20 ] } },
              "boxGachas": { "BOX": { "id": "BOX", "prizeIds": [ "D1" ] } },
              "dailyPrizesList": { "AREA": { "career": "AREA", "prizes": [ "P1" ] } },
              "dailyPrizes": { "P1": { "id": "P1", "prizeType": "DECORATION", "prizeId": "D1" } },
              "decorations": { "D1": { "id": "D1", "decorationType": "FLOOR", "filterTypes": [ "FLOOR", 2 ] } },
              "shops": { "SHOP_0": { "id": "SHOP_0", "size": 6 } } }
            """);

        // HAIR_B is written before HAIR_A, so a table sorted by key would fail here.
        Assert.Equal(new[] { "HAIR_B", "HAIR_A" }, model.GetCustomParts().Keys.ToArray());
        // One row gives its type as the name HAIR and the other as the number 6; both must read as
        // the same enum member.
        Assert.All(model.GetCustomParts().Values, p => Assert.Equal(CustomPartStaticModel.eType.HAIR, p.type));
        Assert.Equal(new[] { "H1", "H2" }, model.GetCareerAreas()["AREA"].houses);
        Assert.Equal(new[] { 10d, 30d }, model.GetStatusDictionary()["STATUS_0"].points_per_level);
        Assert.Equal(45f, model.GetVideoCurrencyStaticModel("VIP")!.initialSpawnDelay);
        Assert.Equal(new[] { "D1" }, model.GetBoxGachaStaticModels()["BOX"].prizeIds);
        Assert.Equal(new[] { "P1" }, model.GetDailyPrizesForJob("AREA")!.prizes);
        Assert.Equal("D1", model.GetDailyPrize("P1")!.prizeId);
        var floor = model.GetDecorations()["D1"];
        Assert.Equal(DecorationStaticModel.eDecorationType.FLOOR, floor.decorationType);
        // Names and numbers may be mixed within one list: the 2 in the document reads as TABLE.
        Assert.Equal(new[] { DecorationStaticModel.eFilterType.FLOOR, DecorationStaticModel.eFilterType.TABLE }, floor.filterTypes);
        var shop = model.GetShops()["SHOP_0"];
        // The row gives only its size, 6. The 4 and the 8 are what the model supplies for absent
        // keys.
        Assert.Equal((6, 4, 8), (shop.size, shop.premiumSize, shop.duration));
        // The document has no tiers key, and the getter must still return an empty table rather
        // than null.
        Assert.Empty(model.GetTiers());
    }

    [Fact]
    public void Lookups_AbsentIds_AreNullWithoutReport()
    {
        // AREA has a row with no prizes in it, which must stay distinct from OTHER, which has no
        // row. The other tables looked up below are absent altogether.
        var model = Load("""{ "dailyPrizesList": { "AREA": { "career": "AREA", "prizes": [] } } }""");

        Assert.Null(model.GetDailyPrizesForJob("OTHER"));
        Assert.NotNull(model.GetDailyPrizesForJob("AREA"));
        Assert.Null(model.GetVideoCurrencyStaticModel("VIP_3"));
        Assert.Null(model.GetDailyPrize("nope"));
        Assert.Empty(_s.Analytics.Sent);
    }

    /// <summary>
    /// The argument is pasted into the document as it stands, so it has to be a complete JSON
    /// value: first an object, then a quoted text holding the same object. The second is padded
    /// with spaces because a raw string literal cannot have a quote right next to its delimiter.
    /// </summary>
    [Theory]
    [InlineData("""{ "R": { "id": "R", "decorationList": [] } }""")]
    [InlineData("""  "{\"R\":{\"id\":\"R\",\"decorationList\":[]}}"  """)]
    public void AreaStartingRooms_ReadAsTheirJsonText_WhetherWrittenAsObjectOrText(string rooms)
    {
        var model = Load("""{ "careerAreas": { "A": { "id": "A", "rooms": """ + rooms + """ } } }""");

        // The object form loses its spaces on the way, so both cases end as the same compact text.
        Assert.Equal("""{"R":{"id":"R","decorationList":[]}}""", model.GetCareerAreas()["A"].rooms);
    }

    [Fact]
    public void Clear_EmptiesTheGameTablesToo()
    {
        // Both tables hold a row first, so their emptiness below is the work of Clear.
        var model = Load("""{ "jobs": { "J": { "id": "J" } }, "quests": { "Q": { "id": "Q" } } }""");

        model.Clear();

        Assert.Empty(model.GetJobs());
        Assert.Empty(model.quests);
    }

    [Fact]
    public void UnreadableText_LeavesTheLiveTablesUntouched()
    {
        var model = Load("""{ "jobs": { "J": { "id": "J", "baseSalary": 3 } } }""");
        var bad = new JObject { ["gameData"] = JObject.Parse("""{ "jobs": { "J": { "id": "J", "baseSalary": "lots" } } }""") };

        // The word "lots" cannot be read as a salary. Set must answer false instead of throwing,
        // and row J, which the bad document also contains, must keep its salary of 3.
        Assert.False(model.Set(new LoginCallTarget(model, _s.Dynamic()), bad.ToString()));

        Assert.Equal(3, model.GetJobs()["J"].baseSalary);
    }

    [Fact]
    public void UnreadableText_LeavesTheTuningValuesAsTheyWere()
    {
        Load("""{ "config": { "config": { "initial_money": 250, "video_power_up": 2 } } }""");
        // The configuration row reads well; the failure comes after it.
        var bad = new JObject
        {
            ["gameData"] = JObject.Parse("""{ "config": { "config": { "initial_money": 9, "video_power_up": 7 } }, "jobs": { "J": { "baseSalary": "lots" } } }"""),
        };
        // A second model writes to the same static fields, so a half-applied load would replace
        // the 250 and 2 that came in through the first model with 9 and 7.
        var model = new DwellaraGameStaticModel();
        model.Construct(_s.Json, _s.Signer, _s.Analytics, _s.Preferences, _s.BuiltIn, _s.Log);

        Assert.False(model.Set(new LoginCallTarget(model, _s.Dynamic()), bad.ToString()));

        Assert.Equal((250d, 2), (DwellaraConfigurationModel.initialMoney, DwellaraConfigurationModel.videoPowerUp));
    }

    [Fact]
    public void Installer_BindsOneGameModelUnderItsTypeAndTheInterface()
    {
        // The project context carries the shared services and the scene adds the game's data
        // installer; the container is used only after Build has run.
        using var project = new ProjectContext(new IInstaller[] { _s.Installer() }, _s.Log);
        var scene = new SceneContextFactory(project, _s.Log).Create("Game", new IInstaller[] { new DiDwellaraDataInstaller() });
        scene.Build(_ => { }, () => { });
        var container = scene.Container;

        var model = container.Resolve<DwellaraGameStaticModel>();
        Assert.Same(model, container.Resolve<IGameStaticModel>());
        Assert.Same(container.Resolve<DwellaraGameDynamicModel>(), container.Resolve<IGameDynamicModel>());
        // No document has been loaded, so the jobs table must exist and be empty: a null table
        // would throw here instead of giving null.
        Assert.Null(model.GetJobs().Values.FirstOrDefault());
    }
}
