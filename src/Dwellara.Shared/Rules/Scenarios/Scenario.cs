using System.Collections.Generic;

namespace Dwellara.Shared.Rules.Scenarios;

/// <summary>A named sequence of steps run against a fresh fixture.</summary>
public sealed class Scenario
{
    public Scenario(string name, int line)
    {
        Name = name;
        Line = line;
    }

    public string Name { get; }

    public int Line { get; }

    public List<ScenarioStep> Steps { get; } = new();

    public override string ToString() => Name;
}

/// <summary>The content of a scenario file: the shared template shapes and the scenarios, in file order.</summary>
public sealed class ScenarioBook
{
    public Dictionary<string, TemplateChange> Shapes { get; } = new();

    public List<Scenario> Scenarios { get; } = new();

    public Scenario? Find(string name) => Scenarios.Find(s => s.Name == name);
}
