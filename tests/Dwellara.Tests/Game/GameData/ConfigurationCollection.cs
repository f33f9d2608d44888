using Xunit;

namespace Dwellara.Tests.Game.GameData;

/// <summary>
/// Tests that read or write the class-wide tuning values of the configuration row: they run alone, and each starts
/// and ends with the defaults.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConfigurationCollection
{
    public const string Name = "Class-wide tuning values";
}
