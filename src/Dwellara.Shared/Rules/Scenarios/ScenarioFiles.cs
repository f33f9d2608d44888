namespace Dwellara.Shared.Rules.Scenarios;

/// <summary>Relative names of the building scenario fixtures.</summary>
public static class ScenarioFiles
{
    public const string Resources = "quillvane/buildings/test/resources.json";
    public const string Buildings = "quillvane/buildings/test/buildings.json";
    public const string Scenarios = "quillvane/buildings/test/scenarios.json";
}
