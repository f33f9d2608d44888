using Xunit;

namespace Dwellara.Desktop.Tests;

/// <summary>Runs of the desktop program share the engine's current loop and scenes, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DesktopRunCollection
{
    public const string Name = "DesktopRun";
}
