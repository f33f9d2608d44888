/*
 * Loads the project assemblies by name and reads the references compiled into them. One test
 * compares these with a table of allowed directions; the other keeps Raylib-cs out of four named
 * assemblies.
 */
using System.Linq;
using System.Reflection;
using Xunit;

namespace Dwellara.Desktop.Tests;

public sealed class ArchitectureTests
{
    // Each assembly, and the project assemblies it may reference.
    public static TheoryData<string, string[]> Allowed => new()
    {
        { "Dwellara.Engine", new string[0] },
        { "Dwellara.Shared", new string[0] },
        { "Dwellara.Engine.Raylib", new[] { "Dwellara.Engine" } },
        { "Dwellara", new[] { "Dwellara.Engine", "Dwellara.Shared" } },
        { "Dwellara.GameServer", new[] { "Dwellara.Shared" } },
        { "Dwellara.Desktop", new[] { "Dwellara.Engine", "Dwellara.Engine.Raylib", "Dwellara.Shared", "Dwellara", "Dwellara.GameServer" } },
    };

    [Theory]
    [MemberData(nameof(Allowed))]
    public void ProjectReferences_PointOneWay(string assembly, string[] allowed)
    {
        // The C# compiler records only assemblies whose types are used, so a project reference
        // that no code uses does not show up here.
        var referenced = Assembly.Load(assembly).GetReferencedAssemblies()
            .Select(a => a.Name!)
            .Where(n => n == "Dwellara" || n.StartsWith("Dwellara.", System.StringComparison.Ordinal))
            .ToArray();

        // Checks one direction only: an allowed assembly that is not referenced passes, while
        // Dwellara.Shared referencing Dwellara.Engine would leave that name over and fail.
        Assert.Empty(referenced.Except(allowed));
    }

    [Fact]
    public void OnlyTheRaylibBackend_ReferencesRaylib()
    {
        foreach (var name in new[] { "Dwellara.Engine", "Dwellara", "Dwellara.Shared", "Dwellara.GameServer" })
        {
            var refs = Assembly.Load(name).GetReferencedAssemblies().Select(a => a.Name);
            Assert.DoesNotContain("Raylib-cs", refs);
        }
    }
}
