using System.Collections.Generic;
using System.Linq;
using Dwellara.Shared.Rules.Scenarios;
using Xunit;

namespace Dwellara.Shared.Tests.Rules.Scenarios;

public class BuildingScenarioSuiteTests
{
    private static readonly string[] NamedScenarios =
    [
        "testWorkerRequiredForBuildInstant", "testWorkerRequiredForFinishInstant", "testFreeCreate",
        "testFreeCreateInstantly", "testFreeBuild", "testFreeBuildInstantly", "testFreeFinishInstantly",
        "testCreateInstantlyWhileCreating", "testBuildInstantlyWhileBuilding", "testCreationWithNoTime",
        "testBuildWithNoTime", "testBuildWithMixedTime", "testSimpleBuild", "testProduceWhileCreating",
        "testProductionWithCorruptedBuilding", "testCapacity", "testMaxUpgradeWithBuild", "testMaxUpgradeWithFinish",
        "testClear", "testRemoveResources",
    ];

    public static IEnumerable<object[]> ScenarioNames() =>
        ScenarioFixtures.Book().Scenarios.Select(s => new object[] { s.Name });

    [Theory]
    [MemberData(nameof(ScenarioNames))]
    public void Scenario_FromFixture_HoldsEveryExpectedNumber(string name)
    {
        ScenarioOutcome outcome = ScenarioFixtures.Suite().Run(name);

        Assert.True(outcome.Passed, outcome.Summary);
    }

    [Fact]
    public void Fixture_HoldsExactlyTheNamedScenarios_InOrder()
    {
        Assert.Equal(NamedScenarios, ScenarioFixtures.Book().Scenarios.Select(s => s.Name));
    }

    [Fact]
    public void Runner_RunsEverySuiteScenario_AndNamesTheSuite()
    {
        List<ScenarioOutcome> outcomes = new ScenarioRunner().Add(ScenarioFixtures.Suite()).Run();

        Assert.Equal(NamedScenarios, outcomes.Select(o => o.Scenario));
        Assert.All(outcomes, o => Assert.Equal("UnitTests", o.Suite));
        Assert.All(outcomes, o => Assert.True(o.Passed, o.Summary));
        Assert.Equal(0, ScenarioRunner.ExitCode(outcomes));
    }
}
