/*
 * Joins a relative fixture name to a folder made absolute at construction and returns that file's
 * text.
 */
using System.IO;

namespace Dwellara.Shared.Rules.Scenarios;

/// <summary>Reads fixture files below one folder, afresh on every read.</summary>
public sealed class DirectoryScenarioFixtureSource : IScenarioFixtureSource
{
    public DirectoryScenarioFixtureSource(string root)
    {
        // Resolved once here, so a later change of working directory does not move the folder.
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    public string Read(string name)
    {
        string path = Path.Combine(Root, name);
        if (!File.Exists(path))
            throw new FileNotFoundException($"Scenario fixture not found: {path}", path);
        return File.ReadAllText(path);
    }
}
