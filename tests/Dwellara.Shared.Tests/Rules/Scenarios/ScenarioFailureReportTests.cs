using System;
using System.Collections.Generic;
using System.IO;
using Dwellara.Shared.Rules.Scenarios;
using Xunit;

namespace Dwellara.Shared.Tests.Rules.Scenarios;

public class ScenarioFailureReportTests
{
    /// <summary>Overwrites one expected value of a step: a stock name, or returns/errorCode/level/stored/result/building/none.</summary>
    private static void Alter(ScenarioStep step, string check, int value)
    {
        StepExpectation expect = step.Expect;
        switch (check)
        {
            case "returns": expect.Returns = value; break;
            case "errorCode": expect.ErrorCode = value; break;
            case "result": expect.Result = value != 0; break;
            case "none": expect.None = value != 0; break;
            case "level": expect.Instance!.Level = value; break;
            case "stored": expect.Instance!.Stored = value; break;
            case "building": expect.Instance!.Building = value != 0; break;
            default: expect.Stock[check] = value; break;
        }
    }

    [Theory]
    [InlineData("testWorkerRequiredForBuildInstant", 5, "builder", 2, "FinishBuild \"Test_Building_01\"", "stock \"builder\"", "2", "1")]
    [InlineData("testWorkerRequiredForFinishInstant", 8, "gems", 1, "FinishBuildInstantly \"Test_Building_01\"", "stock \"gems\"", "1", "0")]
    [InlineData("testRemoveResources", 9, "returns", 41, "RemoveResources \"TEST_BUILDING\" 40", "returned amount", "41", "40")]
    [InlineData("testRemoveResources", 10, "stored", 10, "RemoveResources \"TEST_BUILDING\" 100", "stored resources of \"TEST_BUILDING\"", "10", "0")]
    [InlineData("testCapacity", 9, "level", 1, "Build \"WOSEL_WOSEL\" level 1", "level of \"WOSEL_WOSEL\"", "1", "0")]
    [InlineData("testCapacity", 13, "returns", 60, "CalculateMaxCapacity \"gold\"", "returned amount", "60", "120")]
    [InlineData("testMaxUpgradeWithBuild", 7, "errorCode", 206, "BuildInstantly \"TEST_BUILDING\" level 3", "errorCode",
        "206 (BuildingsMaxQuantityReached)", "207 (BuildingsMaxLevelReached)")]
    [InlineData("testMaxUpgradeWithFinish", 9, "result", 1, "Build \"TEST_BUILDING\" level 3", "result", "true", "false")]
    [InlineData("testBuildWithMixedTime", 5, "building", 0, "Build \"building_01\" level 1", "under construction of \"building_01\"",
        "false", "true (bIsBuilding 1)")]
    [InlineData("testClear", 7, "none", 0, "GetTemplate \"TAVERN\"", "lookup", "found", "none")]
    [InlineData("testFreeCreate", 3, "wood", 200, "Create \"Test_Building_01\" of \"TAVERN\" without spending", "stock \"wood\"", "200", "300")]
    public void BrokenExpectedValue_FailsItsScenario_NamingStepExpectedAndActual(
        string name, int stepNumber, string check, int value, string label, string what, string expected, string actual)
    {
        ScenarioBook book = ScenarioFixtures.Book();
        ScenarioStep step = ScenarioFixtures.Scenario(book, name).Steps[stepNumber - 1];
        Alter(step, check, value);

        ScenarioOutcome outcome = new UnitTests(ScenarioFixtures.Files(), book).Run(name);

        Assert.False(outcome.Passed);
        ScenarioFailure failure = outcome.Failure!;
        Assert.Equal(stepNumber, failure.Step);
        Assert.Equal(label, failure.StepLabel);
        Assert.Equal(step.Line, failure.Line);
        Assert.Equal(what, failure.Check);
        Assert.Equal(expected, failure.Expected);
        Assert.Equal(actual, failure.Actual);
        Assert.StartsWith($"step {stepNumber} ({label}, line {step.Line}): {what} expected {expected}, actual {actual}", failure.Message);
        Assert.StartsWith($"FAIL {name} (UnitTests): step {stepNumber} ", outcome.Summary);
    }

    [Fact]
    public void BrokenExpectedValue_OtherScenariosOfTheRunStillPass()
    {
        ScenarioBook book = ScenarioFixtures.Book();
        Alter(ScenarioFixtures.Scenario(book, "testFreeBuild").Steps[3], "builder", 1);

        List<ScenarioOutcome> outcomes = new ScenarioRunner().Add(new UnitTests(ScenarioFixtures.Files(), book)).Run();

        ScenarioOutcome broken = Assert.Single(outcomes, o => !o.Passed);
        Assert.Equal("testFreeBuild", broken.Scenario);
        Assert.Equal(19, outcomes.FindAll(o => o.Passed).Count);
        Assert.Equal(1, ScenarioRunner.ExitCode(outcomes));
    }

    [Fact]
    public void FailedComparison_StopsTheScenario_BeforeLaterSteps()
    {
        ScenarioBook book = ScenarioFixtures.Book();
        Scenario scenario = ScenarioFixtures.Scenario(book, "testWorkerRequiredForBuildInstant");
        Alter(scenario.Steps[2], "wood", 0);
        Alter(scenario.Steps[4], "builder", 5);
        var suite = new UnitTests(ScenarioFixtures.Files(), book);

        ScenarioOutcome outcome = suite.Run(scenario);

        Assert.Equal(3, outcome.Failure!.Step);
        // The clock never moved and the construction was never finished.
        Assert.Equal(0, suite.controller.time);
        Assert.Equal(1, suite.controller.GetData("Test_Building_01")!.bIsBuilding);
    }

    [Fact]
    public void RefusedOperation_ExpectedToSucceed_ReportsTheErrorRecord()
    {
        ScenarioBook book = ScenarioBookReader.Read("""
            { "shapes": {}, "scenarios": [ { "name": "testUnknownTemplate", "steps": [
                { "op": "Create", "id": "X1", "template": "NOPE" } ] } ] }
            """);

        ScenarioOutcome outcome = new UnitTests(ScenarioFixtures.Files(), book).Run("testUnknownTemplate");

        ScenarioFailure failure = outcome.Failure!;
        Assert.Equal("result", failure.Check);
        Assert.Equal("true", failure.Expected);
        Assert.Equal("false", failure.Actual);
        Assert.Equal("last record: 211 (BuildingsInvalidTemplateId) \"Missing template with id NOPE\"", failure.Detail);
        Assert.EndsWith("; " + failure.Detail, failure.Message);
    }

    [Theory]
    [InlineData("""{ "op": "SetTemplate", "template": "TAVERN", "levels": { "3": { "build_cost_1": 1 } } }""",
        "template TAVERN has no entry 3 in build_cost_1")]
    [InlineData("""{ "op": "SetTemplate", "template": "NOPE", "fields": { "boost_factor": 2 } }""", "there is no template NOPE")]
    [InlineData("""{ "op": "SetStockToResult", "resource": "gems" }""", "no earlier step returned an amount")]
    [InlineData("""{ "op": "SetInstance", "id": "NOPE", "field": "bIsBuilding", "value": 0 }""", "there is no instance NOPE")]
    public void StepThatCannotBeCarriedOut_FailsNamingTheStep(string stepJson, string error)
    {
        ScenarioBook book = ScenarioBookReader.Read(
            $$"""{ "shapes": {}, "scenarios": [ { "name": "testBroken", "steps": [ { "op": "UpdateTime", "time": 5 }, {{stepJson}} ] } ] }""");

        ScenarioFailure failure = new UnitTests(ScenarioFixtures.Files(), book).Run("testBroken").Failure!;

        Assert.Equal(2, failure.Step);
        Assert.StartsWith(error, failure.Check);
        Assert.Null(failure.Expected);
        Assert.StartsWith("step 2 (", failure.Message);
    }

    [Fact]
    public void Report_WritesOneLinePerOutcome_AndTheCount()
    {
        var failure = new ScenarioFailure(2, "FinishBuild \"A\"", 7, "stock \"wood\"", "1", "2");
        var outcomes = new List<ScenarioOutcome>
        {
            new("UnitTests", "testOne", null),
            new("UnitTests", "testTwo", failure),
        };
        var output = new StringWriter();

        ScenarioRunner.Report(output, outcomes);

        Assert.Equal(
            [
                "PASS testOne (UnitTests)",
                "FAIL testTwo (UnitTests): step 2 (FinishBuild \"A\", line 7): stock \"wood\" expected 1, actual 2",
                "2 scenarios: 1 passed, 1 failed.",
            ],
            output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(1, ScenarioRunner.ExitCode(outcomes));
    }

    [Fact]
    public void ExitCode_NoScenarios_IsFailure()
    {
        Assert.Equal(1, ScenarioRunner.ExitCode(new List<ScenarioOutcome>()));
    }
}
