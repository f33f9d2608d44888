namespace Dwellara.Shared.Rules.Scenarios;

/// <summary>Gives the text of a fixture file by its relative name.</summary>
public interface IScenarioFixtureSource
{
    /// <exception cref="System.IO.FileNotFoundException">No fixture of that name.</exception>
    string Read(string name);
}
