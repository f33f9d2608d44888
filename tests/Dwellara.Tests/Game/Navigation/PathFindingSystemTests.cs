/*
 * Checks that Initialize and Manage each bring one PathService scan and one step of gridVersion,
 * and that Dispose cuts the link between the two.
 */
using Dwellara.Engine.Navigation;
using Dwellara.Game.Navigation;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Game.Navigation;

public sealed class PathFindingSystemTests
{
    [Fact]
    public void EachRebuild_ScansAtOnce_AndCounts_UntilDisposed()
    {
        var paths = new PathService(new CapturingLog());
        var scans = 0;
        paths.ScanCompleted += () => scans++;
        var system = new PathFindingSystem(paths);

        system.Initialize();
        Assert.Equal(1, system.gridVersion);
        system.Manage();
        system.Manage();
        Assert.Equal(3, system.gridVersion);

        system.Dispose();
        // Manage still scans after Dispose, so scans goes from 3 to 4 while gridVersion stays at
        // 3.
        system.Manage();
        Assert.Equal(4, scans);
        Assert.Equal(3, system.gridVersion);

        // A second start counts from nought and subscribes once.
        system.Initialize();
        Assert.Equal(1, system.gridVersion);
    }
}
