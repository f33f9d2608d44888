namespace Dwellara.Shared.Rules.Scenarios;

/// <summary>Relative names of the building scenario fixtures.</summary>
public static class ScenarioFiles
{
    public const string Resources = "scenarios/buildings/resources.json";
    public const string Buildings = "scenarios/buildings/buildings.json";
    public const string Scenarios = "scenarios/buildings/scenarios.json";
}
