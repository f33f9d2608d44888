using System;
using System.Collections.Generic;
using Dwellara.Shared.Rules.Buildings;
using Dwellara.Shared.Rules.Resources;

namespace Dwellara.Shared.Rules.Scenarios;

/// <summary>
/// The building scenario suite: each scenario drives a fresh buildings controller, built from the fixture
/// files by <see cref="SetUp"/>, through its steps and stops at the first comparison that does not hold.
/// </summary>
public sealed class UnitTests
{
    public const string MainBuildingTemplateId = BuildingsController.DefaultMainBuildingId;
    public const string MainBuildingId = BuildingsController.DefaultMainBuildingId;
    public const string BuildersGuildId = "BUILDERS_GUILD";

    private readonly IScenarioFixtureSource fixtures;

    public BuildingsController controller = new();
    public ResourcesWarehouse resources = new();

    /// <summary>Reads the scenarios from the fixture source's scenario file.</summary>
    /// <exception cref="ScenarioFormatException">The scenario file is not valid.</exception>
    public UnitTests(IScenarioFixtureSource fixtures)
        : this(fixtures, ScenarioBookReader.Read(fixtures.Read(ScenarioFiles.Scenarios)))
    {
    }

    public UnitTests(IScenarioFixtureSource fixtures, ScenarioBook book)
    {
        this.fixtures = fixtures;
        Book = book;
    }

    public ScenarioBook Book { get; }

    public string Name => nameof(UnitTests);

    public IReadOnlyList<Scenario> Scenarios => Book.Scenarios;

    /// <summary>
    /// Builds the fixture: both files read again, a new store and controller at clock 0, the main building
    /// created at once with exactly its level-0 costs in stock, and the builders' guild created.
    /// </summary>
    /// <exception cref="ScenarioSetUpException">A fixture file is missing or invalid, or a creation failed.</exception>
    public void SetUp()
    {
        string resourcesJson = ReadFixture(ScenarioFiles.Resources);
        string buildingsJson = ReadFixture(ScenarioFiles.Buildings);

        resources = new ResourcesWarehouse();
        controller = new BuildingsController();
        try
        {
            resources.Init(resourcesJson);
            controller.Init(buildingsJson);
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            throw new ScenarioSetUpException("A fixture file is not a valid JSON array: " + e.Message, e);
        }
        controller.UpdateTime(0);
        controller.resources = resources;

        BuildingStaticModel main = controller.GetTemplate(MainBuildingTemplateId)
            ?? throw new ScenarioSetUpException($"The building fixture has no template {MainBuildingTemplateId}");
        if (main.build_duration == null || main.build_duration.Length == 0 || main.build_cost_1 == null
            || main.build_cost_1.Length == 0)
        {
            throw new ScenarioSetUpException($"Template {MainBuildingTemplateId} has no level 0");
        }
        main.build_duration[0] = 0;
        controller.main_building_id = main.id!;

        SetLevelZeroCost(main.build_resource_1, main.build_cost_1);
        SetLevelZeroCost(main.build_resource_2, main.build_cost_2);

        CreateOrFail(MainBuildingId, main.id!);
        if (controller.GetData(MainBuildingId) is not { level: 0, bIsBuilding: 0 })
            throw new ScenarioSetUpException($"{MainBuildingId} did not complete at level 0 when created");
        CreateOrFail(BuildersGuildId, BuildersGuildId);
    }

    /// <summary>Runs every scenario in file order, each after its own set-up.</summary>
    public List<ScenarioOutcome> RunAll()
    {
        var outcomes = new List<ScenarioOutcome>();
        foreach (Scenario scenario in Book.Scenarios)
            outcomes.Add(Run(scenario));
        return outcomes;
    }

    /// <exception cref="ArgumentException">No scenario has that name.</exception>
    public ScenarioOutcome Run(string name)
    {
        Scenario scenario = Book.Find(name) ?? throw new ArgumentException($"No scenario named {name}", nameof(name));
        return Run(scenario);
    }

    /// <summary>Sets up a fresh fixture and runs the scenario; never throws for a failure inside it.</summary>
    public ScenarioOutcome Run(Scenario scenario)
    {
        try
        {
            SetUp();
        }
        catch (ScenarioSetUpException e)
        {
            return new ScenarioOutcome(Name, scenario.Name, new ScenarioFailure(0, "set-up", 0, e.Message, null, null));
        }

        var run = new ScenarioRun(this);
        for (int i = 0; i < scenario.Steps.Count; i++)
        {
            ScenarioFailure? failure = run.Execute(scenario.Steps[i], i + 1);
            if (failure != null)
                return new ScenarioOutcome(Name, scenario.Name, failure);
        }
        return new ScenarioOutcome(Name, scenario.Name, null);
    }

    private string ReadFixture(string name)
    {
        try
        {
            return fixtures.Read(name);
        }
        catch (Exception e) when (e is System.IO.IOException or UnauthorizedAccessException)
        {
            throw new ScenarioSetUpException(e.Message, e);
        }
    }

    private void SetLevelZeroCost(string?[]? resourceList, int[]? costList)
    {
        string? resource = resourceList is { Length: > 0 } ? resourceList[0] : null;
        if (resource == null || resource == ResourcesWarehouse.NoResource)
            return;
        resources.Set(resource, costList is { Length: > 0 } ? costList[0] : 0);
    }

    private void CreateOrFail(string id, string templateId)
    {
        if (!controller.Create(id, templateId))
        {
            BuildingOperationRecord? record = controller.lastOperation;
            throw new ScenarioSetUpException(
                $"Create {id} of {templateId} failed: {record?.errorCode} {record?.message}");
        }
    }
}

/// <summary>The fixture could not be built, so no scenario step ran.</summary>
public sealed class ScenarioSetUpException : Exception
{
    public ScenarioSetUpException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
