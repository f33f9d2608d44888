/*
 * Exercises the bookkeeping and query side of BuildingsController: id checks, the template and
 * instance maps, the per-template quantity counters, loading from JSON, worker figures and the
 * records made for failures. Each test builds its own controller, directly or through the imported
 * Controller and Template helpers, then registers templates, adds instances with Create or SetData
 * and reads the result back. The counters are stored apart from the instances, so the two can
 * disagree, and several tests pin exactly which calls change which. Failure details are read from
 * lastOperation or from the record a generator returns.
 */
using Dwellara.Shared.Protocol;
using Dwellara.Shared.Rules.Buildings;
using Newtonsoft.Json;
using Xunit;
using static Dwellara.Shared.Tests.Rules.Buildings.BuildingFixture;

namespace Dwellara.Shared.Tests.Rules.Buildings;

public class BuildingsControllerQueryTests
{
    /// <summary>
    /// Digits, spaces and punctuation alone do not make an id. A single letter anywhere is enough,
    /// so "9z" passes while "_-_ 42" does not.
    /// </summary>
    [Theory]
    [InlineData("01", false)]
    [InlineData("", false)]
    [InlineData("_-_ 42", false)]
    [InlineData("building_01", true)]
    [InlineData("Test_Building_Data_01", true)]
    [InlineData("TEST_TAVERN", true)]
    [InlineData("9z", true)]
    public void IsValidId_NeedsAnAsciiLetter(string id, bool expected)
    {
        Assert.Equal(expected, new BuildingsController().IsValidId(id));
    }

    /// <summary>
    /// lastOperation stays null until some operation writes a record, so readers have to allow for
    /// null on a fresh controller. The maps and resources, by contrast, can be used straight away.
    /// </summary>
    [Fact]
    public void NewController_HasMainBuildingIdEmptyMapsAndNoRecord()
    {
        var controller = new BuildingsController();
        Assert.Equal("MAIN_BUILDING", controller.main_building_id);
        Assert.Equal(0, controller.time);
        Assert.Empty(controller.buildings_templates);
        Assert.Empty(controller.buildings_data);
        Assert.Empty(controller.buildings_type_quantities);
        Assert.NotNull(controller.resources);
        Assert.Null(controller.lastOperation);
    }

    [Fact]
    public void SetTemplatesOnly_HasNoQuantityEntry_FirstCreationMakesOne()
    {
        BuildingsController controller = Controller(Template("TAVERN", new Level(Duration: 10)));
        // SetTemplates leaves the counter map alone, so QuantityOf has to read a missing key as 0.
        // Init differs: it writes an explicit 0 entry for the templates it loads.
        Assert.False(controller.buildings_type_quantities.ContainsKey("TAVERN"));
        Assert.Equal(0, controller.QuantityOf("TAVERN"));

        Assert.True(controller.Create("tavern_1", "TAVERN"));
        Assert.Equal(1, controller.QuantityOf("TAVERN"));
    }

    /// <summary>
    /// The comma is written after every id, the last one included, so two templates give "[A,B,]"
    /// and none gives "[]". The exact text is pinned, which means joining the ids with separators
    /// would break it.
    /// </summary>
    [Fact]
    public void TemplatesList_ListsIdsEachFollowedByComma()
    {
        var controller = new BuildingsController();
        Assert.Equal("[]", controller.TemplatesList());
        controller.SetTemplates([Template("A"), Template("B")]);
        Assert.Equal("[A,B,]", controller.TemplatesList());
    }

    /// <summary>
    /// Assert.Same compares references, so the controller must hold the very object passed in
    /// first. The later b1 with level 7 is ignored, and the counter stays at 2 because an id that
    /// is already known is not counted again.
    /// </summary>
    [Fact]
    public void SetData_KnownId_KeepsInstanceAndQuantity()
    {
        var controller = new BuildingsController();
        var first = new BuildingDynamicModel { id = "b1", templateId = "T", level = 2 };
        controller.SetData([first, new BuildingDynamicModel { id = "b2", templateId = "T" }]);
        Assert.Equal(2, controller.QuantityOf("T"));

        controller.SetData([new BuildingDynamicModel { id = "b1", templateId = "T", level = 7 }]);

        Assert.Same(first, controller.GetData("b1"));
        Assert.Equal(2, controller.QuantityOf("T"));
    }

    /// <summary>
    /// RemoveData only takes the instance out of the map, so the counter still says 2 with one
    /// tavern left. Destroy also lowers the counter, from 2 to 1, which leaves a count of 1 with no
    /// tavern instance at all.
    /// </summary>
    [Fact]
    public void RemoveData_KeepsQuantity_DestroyLowersIt()
    {
        BuildingsController controller = Controller(Template("TAVERN", new Level(MaxQuantity: 5)));
        controller.Create("t1", "TAVERN");
        controller.Create("t2", "TAVERN");

        controller.RemoveData("t1");
        Assert.Null(controller.GetData("t1"));
        Assert.Equal(2, controller.QuantityOf("TAVERN"));

        Assert.True(controller.Destroy("t2"));
        Assert.Null(controller.GetData("t2"));
        Assert.Equal(1, controller.QuantityOf("TAVERN"));
    }

    /// <summary>
    /// Counters are dropped per registered template, not by emptying the map. UNKNOWN has no
    /// template, so the 1 that SetData counted for it outlives its instance, while the TAVERN entry
    /// disappears.
    /// </summary>
    [Fact]
    public void ClearData_RemovesInstancesAndQuantitiesOfKnownTemplates()
    {
        BuildingsController controller = Controller(Template("TAVERN", new Level(MaxQuantity: 5)));
        controller.Create("t1", "TAVERN");
        controller.SetData([new BuildingDynamicModel { id = "x1", templateId = "UNKNOWN" }]);

        controller.ClearData();

        Assert.Empty(controller.buildings_data);
        Assert.False(controller.buildings_type_quantities.ContainsKey("TAVERN"));
        Assert.Equal(1, controller.QuantityOf("UNKNOWN"));
        Assert.NotNull(controller.GetTemplate("TAVERN"));
    }

    /// <summary>
    /// Only the template map is emptied here. The instance and its count remain, so code that walks
    /// instances can meet one whose template lookup gives null.
    /// </summary>
    [Fact]
    public void ClearTemplates_KeepsQuantitiesAndInstances()
    {
        BuildingsController controller = Controller(Template("TAVERN", new Level(MaxQuantity: 5)));
        controller.Create("t1", "TAVERN");
        controller.ClearTemplates();
        Assert.Null(controller.GetTemplate("TAVERN"));
        Assert.Equal(1, controller.QuantityOf("TAVERN"));
        Assert.NotNull(controller.GetData("t1"));
    }

    /// <summary>
    /// Counters are checked for a truly empty map, not just a zero reading. If templates went first
    /// and counters were then dropped per known template, as ClearData does, the TAVERN entry would
    /// be left behind.
    /// </summary>
    [Fact]
    public void Clear_RemovesTemplatesInstancesAndTheirQuantities()
    {
        BuildingsController controller = Controller(Template("TAVERN", new Level(Duration: 60)));
        controller.Create("TEST_BUILDING", "TAVERN");
        controller.Clear();
        Assert.Null(controller.GetTemplate("TAVERN"));
        Assert.Null(controller.GetData("TEST_BUILDING"));
        Assert.Equal(0, controller.QuantityOf("TAVERN"));
        Assert.Empty(controller.buildings_type_quantities);
    }

    /// <summary>
    /// An instance is added before its template exists, so the counter starts at 1. Init must then
    /// overwrite it with 0, and the ContainsKey check tells a stored 0 from a missing entry, which
    /// QuantityOf alone would not.
    /// </summary>
    [Fact]
    public void Init_ReadsTemplatesByFieldNameAndResetsTheirQuantities()
    {
        // The keys are the model's field names as spelled in code, so renaming a field breaks
        // loading. The arrays hold one entry per level, here two, while boost_duration and
        // boost_factor are single values for the whole template.
        const string json = """
            [
              { "id": "TAVERN", "name": "Tavern", "width": 2, "height": 3, "category": "food",
                "worker_required": "builder",
                "build_resource_1": ["wood", "wood"], "build_cost_1": [100, 200],
                "build_resource_2": ["none", "gold"], "build_cost_2": [0, 10],
                "build_duration": [10, 20], "experience_reward": [5, 10],
                "max_per_main_building_level": [1, 2],
                "resource_produced": ["gold", "gold"], "resource_production": [60, 120],
                "resource_storage": [100, 200], "boost_cost": [3, 6],
                "boost_duration": 600, "boost_factor": 1.5, "produce_when_full": true }
            ]
            """;
        var controller = new BuildingsController();
        controller.SetData([new BuildingDynamicModel { id = "t1", templateId = "TAVERN" }]);
        Assert.Equal(1, controller.QuantityOf("TAVERN"));

        controller.Init(json);

        BuildingStaticModel template = controller.GetTemplate("TAVERN")!;
        Assert.Equal(0, controller.QuantityOf("TAVERN"));
        Assert.True(controller.buildings_type_quantities.ContainsKey("TAVERN"));
        Assert.Equal("builder", template.worker_required);
        Assert.Equal(new[] { 100, 200 }, template.build_cost_1!);
        // The word "none" must stay a plain string and not turn into null, because resource checks
        // compare against it. A key missing from the text, such as main_building_requeriment, does
        // leave its field null.
        Assert.Equal(new string?[] { "none", "gold" }, (string?[])template.build_resource_2!);
        Assert.Null(template.main_building_requeriment);
        Assert.Equal(1.5, template.boost_factor);
        Assert.Equal(600, template.boost_duration);
        Assert.True(template.produce_when_full);
        Assert.Equal(2, template.width);
    }

    /// <summary>
    /// The text stops before the object and the array are closed. ThrowsAny also accepts exceptions
    /// derived from JsonException. Parsing has to finish before the template map is touched,
    /// otherwise A could be lost or a half-read B stored.
    /// </summary>
    [Fact]
    public void Init_MalformedText_RaisesJsonErrorAndKeepsTemplates()
    {
        var controller = new BuildingsController();
        controller.SetTemplates([Template("A")]);
        Assert.ThrowsAny<JsonException>(() => controller.Init("[{\"id\": \"B\""));
        Assert.NotNull(controller.GetTemplate("A"));
        Assert.Null(controller.GetTemplate("B"));
    }

    /// <summary>
    /// The fields hold values other than their defaults, so one that is written but not read back
    /// would return as 0 or null and change the second text. The two Contains checks pin the key
    /// names, which the round trip alone cannot do.
    /// </summary>
    [Fact]
    public void BuildingDynamicModel_RoundTripsWithItsFieldNames()
    {
        var data = new BuildingDynamicModel
        {
            id = "b1", templateId = "T", level = 2, storedResources = 5, lastProductionTime = 100,
            startBuildTime = 90, bIsBuilding = 1, bIsBoosted = 1, boostStartTime = 80, position = 4,
        };
        string json = JsonConvert.SerializeObject(data);
        Assert.Contains("\"lastProductionTime\":100", json);
        Assert.Contains("\"bIsBuilding\":1", json);
        BuildingDynamicModel back = JsonConvert.DeserializeObject<BuildingDynamicModel>(json)!;
        Assert.Equal(JsonConvert.SerializeObject(back), json);
    }

    /// <summary>
    /// The array is indexed by level. Level 1 in {0, 2, 4} gives 2, level 9 lies past the end and
    /// falls back to the last entry, 4, and a null array means no requirement, so 0.
    /// </summary>
    [Theory]
    [InlineData(null, 5, 0)]
    [InlineData(new[] { 0, 2, 4 }, 1, 2)]
    [InlineData(new[] { 0, 2, 4 }, 9, 4)]
    public void GetMainBuildingRequirement_AbsentIsZero_PastEndIsLast(int[]? requirement, int level, int expected)
    {
        BuildingStaticModel template = Template("T", new Level(), new Level(), new Level());
        template.main_building_requeriment = requirement;
        var controller = new BuildingsController();
        controller.SetTemplates([template]);
        Assert.Equal(expected, controller.GetMainBuildingRequirement("T", level));
    }

    /// <summary>
    /// A building still in its first construction has level -1, which cannot serve as an array
    /// index. The limit is then read from entry 0, which is 1, and the one existing T already fills
    /// it. Reading the later entry, 3, would wrongly allow another.
    /// </summary>
    [Fact]
    public void CanBeBuiltByQuantity_MainBuildingUnderFirstConstruction_ReadsEntryZero()
    {
        var controller = new BuildingsController();
        controller.SetTemplates([Template(Main, new Level(Duration: 10)), Template("T", new Level(MaxQuantity: 1), new Level(MaxQuantity: 3))]);
        controller.Create(Main, Main);
        Assert.Equal(-1, controller.GetData(Main)!.level);
        controller.SetData([new BuildingDynamicModel { id = "t1", templateId = "T" }]);
        Assert.False(controller.CanBeBuiltByQuantity("T"));
    }

    /// <summary>
    /// HasEnoughResources treats "none" as a special name and accepts any amount of it.
    /// CanBeBuiltByResources looks up a balance under that name like any other, so a cost of 5
    /// "none" fails at 0 and passes once 5 are stored.
    /// </summary>
    [Fact]
    public void HasEnoughResources_NoneIsAlwaysEnough_CanBeBuiltByResourcesGivesNoneNoMeaning()
    {
        BuildingsController controller = Controller(Template("T", new Level(R1: "none", C1: 5)));
        Assert.True(controller.HasEnoughResources("none", 5));
        Assert.False(controller.HasEnoughResources("wood", 1));
        Assert.False(controller.CanBeBuiltByResources("T", 0));
        controller.resources.Set("none", 5);
        Assert.True(controller.CanBeBuiltByResources("T", 0));
    }

    /// <summary>
    /// Null and the fixture's default both have to count as needing no worker. Only a real worker
    /// name, here "builder", makes RequiresWorker return true.
    /// </summary>
    [Fact]
    public void RequiresWorker_NoneOrAbsentMeansNoWorker()
    {
        BuildingStaticModel withWorker = Template("W");
        withWorker.worker_required = "builder";
        BuildingStaticModel absent = Template("A");
        absent.worker_required = null;
        var controller = new BuildingsController();
        controller.SetTemplates([withWorker, absent, Template("N")]);
        Assert.True(controller.RequiresWorker("W"));
        Assert.False(controller.RequiresWorker("A"));
        Assert.False(controller.RequiresWorker("N"));
    }

    /// <summary>
    /// Sets up one finished guild that gives room for one builder, plus a tavern template that
    /// needs a builder for 10 time units. The guild's duration of 0 matters, since an unfinished
    /// one adds no capacity. The warehouse amount is set last, so it replaces whatever creating the
    /// guild left there.
    /// </summary>
    private static BuildingsController WorkerController(int builders)
    {
        BuildingStaticModel guild = Template("GUILD", new Level(Produced: "builder", Storage: 1, Duration: 0));
        BuildingStaticModel tavern = Template("TAVERN", new Level(Duration: 10, MaxQuantity: 5));
        tavern.worker_required = "builder";
        BuildingsController controller = Controller(guild, tavern);
        controller.Create("guild", "GUILD");
        controller.resources.Set("builder", builders);
        return controller;
    }

    /// <summary>
    /// With the flag left out, the answer depends on the warehouse amount alone. The one worker is
    /// already in use out of a capacity of 1, yet putting 1 back in the warehouse makes the check
    /// pass.
    /// </summary>
    [Fact]
    public void IsWorkerAvailable_WithoutFlag_OnlyLooksAtTheWarehouse()
    {
        BuildingsController controller = WorkerController(1);
        Assert.Equal(1, controller.CalculateWorkerCapacity("builder"));
        Assert.True(controller.Create("t1", "TAVERN"));
        Assert.Equal(1, controller.CalculateWorkersInUse("builder"));

        controller.resources.Set("builder", 0);
        Assert.False(controller.IsWorkerAvailable("builder"));
        controller.resources.Set("builder", 1);
        Assert.True(controller.IsWorkerAvailable("builder"));
    }

    [Fact]
    public void IsWorkerAvailable_WithFlagAndFullWorkforce_RecordsAllWorkersUsed()
    {
        BuildingsController controller = WorkerController(1);
        controller.Create("t1", "TAVERN");
        // The warehouse is refilled so that the refusal can only come from the workforce limit, 1
        // in use out of 1, and not from an empty stock.
        controller.resources.Set("builder", 1);

        Assert.False(controller.IsWorkerAvailable("builder", true));

        BuildingOperationRecord record = controller.lastOperation!;
        Assert.False(record.success);
        Assert.Equal(ErrorCodes.BuildingsMaxWorkersUsed, record.errorCode);
        // The check concerns the workforce and no particular building, so both ids are empty
        // strings. Other generators use null for an id that does not apply.
        Assert.Equal(string.Empty, record.buildingDataId);
        Assert.Equal(string.Empty, record.buildingTemplateId);
        Assert.Equal(
            "There are 1/1 workers being used, so no more workers can be used. (Workers in resources = 1",
            record.message);
    }

    /// <summary>
    /// Storage counts as capacity only once the guild has a level to read it from. At level -1 it
    /// adds 0. After the clock reaches 30 and FinishBuild runs, its first level adds 2.
    /// </summary>
    [Fact]
    public void WorkerCapacity_InstanceAtLevelMinusOne_AddsNothing()
    {
        BuildingStaticModel guild = Template("GUILD", new Level(Produced: "builder", Storage: 2, Duration: 30, MaxQuantity: 2));
        BuildingsController controller = Controller(guild);
        controller.Create("guild", "GUILD");
        Assert.Equal(-1, controller.GetData("guild")!.level);
        Assert.Equal(0, controller.CalculateWorkerCapacity("builder"));

        controller.UpdateTime(30);
        controller.FinishBuild("guild");
        Assert.Equal(2, controller.CalculateWorkerCapacity("builder"));
    }

    /// <summary>
    /// The instance is marked as building and holds 9 stored units, but GONE has no template to say
    /// what it produces or who builds it. Each sum has to skip it and return 0 instead of failing
    /// on the null template.
    /// </summary>
    [Fact]
    public void Aggregates_SkipInstancesWithoutTemplate()
    {
        BuildingsController controller = Controller();
        controller.SetData([new BuildingDynamicModel { id = "ghost", templateId = "GONE", level = 0, bIsBuilding = 1, storedResources = 9 }]);
        Assert.Equal(0, controller.CalculateWorkerCapacity("builder"));
        Assert.Equal(0, controller.CalculateWorkersInUse("builder"));
        Assert.Equal(0, controller.CalculateMaxCapacity("gold"));
        Assert.Equal(0, controller.CalculateCurrentAmount("gold"));
    }

    /// <summary>
    /// Taking a worker from an empty warehouse leaves 0, not -1. Two are then freed and one is
    /// used, giving 1. A hidden debt from the first call would have ended at 0.
    /// </summary>
    [Fact]
    public void UseAndFreeWorker_MoveOneUnit()
    {
        var controller = new BuildingsController();
        controller.UseWorker("builder");
        Assert.Equal(0, controller.resources.Get("builder"));
        controller.FreeWorker("builder");
        controller.FreeWorker("builder");
        controller.UseWorker("builder");
        Assert.Equal(1, controller.resources.Get("builder"));
    }

    /// <summary>
    /// Each row holds the generator key, the expected code, the message, the instance id and the
    /// template id. Codes are written as numbers, so changing a constant's value fails here. A null
    /// id means the record does not carry it. The key must match an arm of the switch in
    /// ErrorGenerators_MessageCodeIdsAndClock, where AllWorkersUsed takes the default arm, so a
    /// misspelt key lands there and fails on the message.
    /// </summary>
    public static TheoryData<string, int, string, string?, string?> Generators()
    {
        return new TheoryData<string, int, string, string?, string?>
        {
            { "MissingTemplate", 211, "Missing template with id T", null, "T" },
            { "MissingData", 213, "Missing instance with id d", "d", null },
            { "MissingMainBuilding", 204, "Missing main building to build d with template T", "d", "T" },
            { "MaxQuantityReached", 206, "Max amount of buildings of type T when building d", "d", "T" },
            { "InvalidDefinition", 203, "Building construction definition with template T is invalid.", "d", "T" },
            { "MaxLevelReached", 207, "Building d with template T has reached max level.", "d", "T" },
            { "NoResources", 201, "Not enough resource to build d with template T", "d", "T" },
            { "NoProduction", 212, "Building d with template T has no production defined.", "d", "T" },
            { "InvalidOperation", 202, "Invalid operation over d with template T", "d", "T" },
            { "InvalidMainBuildingLevel", 205, "Main building level requirement not met by d with template T", "d", "T" },
            { "InvalidId", 214, "Id d is not valid for new buildings. It should contain at least a letter.", "d", null },
            { "IdUsed", 215, "Id d is already in use by another building. Use unique Ids.", "d", null },
            { "InvalidState", 216, "Building d with template T is in a state where the operation can't be performed.", "d", "T" },
            { "WorkerNotAvailable", 217, "Building d with template T needs a worker but there is none available.", "d", "T" },
            { "AllWorkersUsed", 218, "There are 3/4 workers being used, so no more workers can be used. (Workers in resources = 5", "", "" },
        };
    }

    [Theory]
    [MemberData(nameof(Generators))]
    public void ErrorGenerators_MessageCodeIdsAndClock(string generator, int code, string message, string? dataId, string? templateId)
    {
        var controller = new BuildingsController();
        // The clock is moved off 0 so that a forgotten time shows up. Generators without a time
        // argument have to read 77 from the controller, and the others receive the same 77 through
        // t.
        controller.UpdateTime(77);
        int t = controller.time;
        BuildingOperationRecord record = generator switch
        {
            "MissingTemplate" => controller.GenerateMissingTemplateError("T", t),
            "MissingData" => controller.GenerateMissingDataError("d", t),
            "MissingMainBuilding" => controller.GenerateMissingMainBuildingError("d", "T", t),
            "MaxQuantityReached" => controller.GenerateMaxQuantityReachedError("d", "T", t),
            "InvalidDefinition" => controller.GenerateInvalidDefinitionError("d", "T", t),
            "MaxLevelReached" => controller.GenerateMaxLevelReachedError("d", "T", t),
            "NoResources" => controller.GenerateNoResourcesError("d", "T", t),
            "NoProduction" => controller.GenerateNoProductionError("d", "T", t),
            "InvalidOperation" => controller.GenerateInvalidOperationError("d", "T", t),
            "InvalidMainBuildingLevel" => controller.GenerateInvalidMainBuildingLevelError("d", "T", t),
            "InvalidId" => controller.GenerateInvalidIdError("d"),
            "IdUsed" => controller.GenerateIdUsedError("d"),
            "InvalidState" => controller.GenerateInvalidStateError("d", "T"),
            "WorkerNotAvailable" => controller.GenerateWorkerNotAvailableError("d", "T", t),
            _ => controller.GenerateAllWorkersUsedError(3, 4, 5),
        };

        Assert.False(record.success);
        Assert.Equal(77, record.time);
        Assert.Equal(code, record.errorCode);
        Assert.Equal(message, record.message);
        Assert.Equal(dataId, record.buildingDataId);
        Assert.Equal(templateId, record.buildingTemplateId);
        // A failure moves no goods and grants no experience. The collections must be empty and not
        // null, as Assert.Empty fails on null.
        Assert.Empty(record.resources);
        Assert.Empty(record.amounts);
        Assert.Equal(0, record.xp);
    }

    /// <summary>
    /// Text members start as null but the two collections exist from the start, so a caller can add
    /// to them without creating them first.
    /// </summary>
    [Fact]
    public void NewRecord_IsEmpty()
    {
        var record = new BuildingOperationRecord();
        Assert.Equal(0, record.time);
        Assert.False(record.success);
        Assert.Null(record.message);
        Assert.Equal(0, record.errorCode);
        Assert.Null(record.buildingDataId);
        Assert.Null(record.buildingTemplateId);
        Assert.Empty(record.resources);
        Assert.Empty(record.amounts);
        Assert.Equal(0, record.xp);
    }
}
