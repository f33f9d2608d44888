using Xunit;

namespace Dwellara.Tests.Kernel.Scenes;

/// <summary>Tests that set the process-wide container run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class InjectionSystemCollection
{
    public const string Name = "InjectionSystem";
}
