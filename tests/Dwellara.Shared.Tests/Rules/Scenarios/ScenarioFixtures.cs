using System;
using System.Collections.Generic;
using System.IO;
using Dwellara.Shared.Rules.Scenarios;

namespace Dwellara.Shared.Tests.Rules.Scenarios;

/// <summary>The suite over the fixture files copied beside the tests, and in-memory variants of them.</summary>
internal static class ScenarioFixtures
{
    public static DirectoryScenarioFixtureSource Files() => new(AppContext.BaseDirectory);

    public static string Text(string name) => Files().Read(name);

    public static UnitTests Suite() => new(Files());

    /// <summary>A fresh copy of the scenario file, free to alter.</summary>
    public static ScenarioBook Book() => ScenarioBookReader.Read(Text(ScenarioFiles.Scenarios));

    public static Scenario Scenario(ScenarioBook book, string name) =>
        book.Find(name) ?? throw new InvalidOperationException($"No scenario {name} in the fixture");
}

/// <summary>Fixture texts held in memory, with any file replaced or left out.</summary>
internal sealed class MemoryScenarioFixtures : IScenarioFixtureSource
{
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

    public int Reads { get; private set; }

    public static MemoryScenarioFixtures FromFiles()
    {
        var fixtures = new MemoryScenarioFixtures();
        foreach (string name in new[] { ScenarioFiles.Resources, ScenarioFiles.Buildings, ScenarioFiles.Scenarios })
            fixtures.texts[name] = ScenarioFixtures.Text(name);
        return fixtures;
    }

    public MemoryScenarioFixtures With(string name, string text)
    {
        texts[name] = text;
        return this;
    }

    public MemoryScenarioFixtures Without(string name)
    {
        texts.Remove(name);
        return this;
    }

    public string Read(string name)
    {
        Reads++;
        return texts.TryGetValue(name, out string? text)
            ? text
            : throw new FileNotFoundException($"Scenario fixture not found: {name}", name);
    }
}
