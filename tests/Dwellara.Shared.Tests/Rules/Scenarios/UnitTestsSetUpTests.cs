/*
 * Checks the state UnitTests.SetUp leaves behind and how a broken fixture shows up. One test calls
 * SetUp directly and inspects the controller and the resource store, while the others go through
 * Run and read its ScenarioOutcome. MemoryScenarioFixtures takes the place of the disk there, so
 * that reads can be counted and a single file replaced or removed.
 */
using Dwellara.Shared.Rules.Buildings;
using Dwellara.Shared.Rules.Scenarios;
using Xunit;

namespace Dwellara.Shared.Tests.Rules.Scenarios;

public class UnitTestsSetUpTests
{
    [Fact]
    public void SetUp_BuildsMainBuildingAndGuild_OnOneSharedStoreAtClockZero()
    {
        UnitTests suite = ScenarioFixtures.Suite();

        suite.SetUp();

        BuildingsController controller = suite.controller;
        Assert.Same(suite.resources, controller.resources);
        Assert.Equal(0, controller.time);
        Assert.Equal("MAIN_BUILDING", controller.main_building_id);
        Assert.Equal(0, controller.GetTemplate("MAIN_BUILDING")!.build_duration![0]);
        Assert.Equal(0, controller.GetData("MAIN_BUILDING")!.level);
        Assert.NotNull(controller.GetData("BUILDERS_GUILD"));
        // The stock held exactly the main building's level-0 costs, and the creation spent them.
        Assert.Equal(0, suite.resources.Get("wood"));
        Assert.Equal(0, suite.resources.Get("gold"));
    }

    [Fact]
    public void SetUp_EveryScenario_ReadsBothFilesAgainAndStartsFresh()
    {
        MemoryScenarioFixtures fixtures = MemoryScenarioFixtures.FromFiles();
        var suite = new UnitTests(fixtures);
        // Construction accounts for one read and each Run adds two, so the two runs below end at 1
        // + 2 + 2 = 5.
        Assert.Equal(1, fixtures.Reads);

        // Clearing removes every template; the next scenario must not see that.
        Assert.True(suite.Run("testClear").Passed);
        BuildingsController cleared = suite.controller;
        ScenarioOutcome next = suite.Run("testFreeCreate");

        Assert.True(next.Passed, next.Summary);
        Assert.NotSame(cleared, suite.controller);
        Assert.Equal(5, fixtures.Reads);
    }

    /// <summary>
    /// A null text removes the file and other text replaces it, while the remaining files stay as
    /// they are on disk. The rows fail at successively later points: file missing, JSON unreadable,
    /// main template absent, main template without a level 0, and finally a usable main building
    /// with no guild template to create.
    /// </summary>
    [Theory]
    [InlineData(ScenarioFiles.Buildings, null, "Scenario fixture not found: scenarios/buildings/buildings.json")]
    [InlineData(ScenarioFiles.Resources, "[ { \"id\": ", "A fixture file is not a valid JSON array")]
    [InlineData(ScenarioFiles.Buildings, "[ { \"id\": \"TAVERN\" } ]", "The building fixture has no template MAIN_BUILDING")]
    [InlineData(ScenarioFiles.Buildings, "[ { \"id\": \"MAIN_BUILDING\", \"build_cost_1\": [], \"build_duration\": [] } ]",
        "Template MAIN_BUILDING has no level 0")]
    [InlineData(ScenarioFiles.Buildings,
        "[ { \"id\": \"MAIN_BUILDING\", \"build_cost_1\": [0], \"build_duration\": [5], \"max_per_main_building_level\": [1] } ]",
        "Create BUILDERS_GUILD of BUILDERS_GUILD failed: 211 Missing template with id BUILDERS_GUILD")]
    public void SetUp_BrokenFixture_FailsEveryScenarioAtSetUp(string file, string? text, string message)
    {
        MemoryScenarioFixtures fixtures = MemoryScenarioFixtures.FromFiles();
        if (text == null)
            fixtures.Without(file);
        else
            fixtures.With(file, text);

        ScenarioOutcome outcome = new UnitTests(fixtures).Run("testFreeCreate");

        ScenarioFailure failure = outcome.Failure!;
        // Step 0 marks a failure before the scenario's own steps. The texts are matched by their
        // start, which leaves room for further detail after them.
        Assert.Equal(0, failure.Step);
        Assert.StartsWith(message, failure.Check);
        Assert.StartsWith("set-up (set-up): " + message, failure.Message);
    }
}
