/*
 * Checks the walkable grid used for path finding: how floors and obstacles become nodes, how
 * points map to nodes, and which nodes are connected. A graph has to be scanned before its nodes
 * mean anything, and later changes to obstacles show only after another Scan. Small rooms come
 * from Room at the default spacing, and drawn maps from GridMap, where a dot is walkable, # is
 * blocked and a cell is one unit wide. PathService appears where its events and its node-based
 * path check are tested.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Navigation;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Navigation;

public sealed class GridGraphTests
{
    private readonly CapturingLog _log = new();

    /// <summary>
    /// The spacing is 0.25, so node centres lie at 0.125, 0.375 and so on along each axis. The
    /// graph is returned unscanned, which lets a test add obstacles first.
    /// </summary>
    private GridGraph Room(out NavFloorAreas floor)
    {
        // A 2 × 1 room at the default spacing: 8 × 4 nodes.
        floor = new NavFloorAreas().Add(new NavRect(0, 0, 2, 1));
        return new GridGraph(_log, floor, Vector3.Zero, 8, 4);
    }

    [Fact]
    public void Scan_MarksFloorWalkable_AndFootprintsBlockTheCentresTheyCover()
    {
        var graph = Room(out _);
        // Edges count: centres 0.375 and 0.625 lie on this footprint's edges.
        graph.AddObstacle(new NavRect(0.375f, 0.375f, 0.625f, 0.625f));
        // Only the X and Z extent of the bounds becomes a footprint, so the box's height of 10
        // plays no part.
        graph.AddObstacle(NavRect.FromBounds(new Bounds(new Vector3(1.5f, 5f, 0.5f), new Vector3(0.2f, 10f, 0.2f))));
        // This obstacle covers the whole room but is switched off, so it must block nothing.
        graph.AddObstacle(new NavRect(0, 0, 2, 1)).Enabled = false;

        graph.Scan();

        // The first footprint blocks nodes 1 and 2 on both axes, four in all, and 32 - 4 = 28.
        Assert.Equal(28, graph.WalkableCount);
        Assert.False(graph.IsWalkable(1, 1));
        Assert.False(graph.IsWalkable(2, 2));
        Assert.True(graph.IsWalkable(3, 1));
        // The 0.2 box at x 1.4..1.6 covers no centre (1.375 and 1.625 lie outside it).
        Assert.True(graph.IsWalkable(5, 2));
        Assert.True(graph.IsWalkable(6, 2));
    }

    [Fact]
    public void Scan_RaisesScanCompletedEachTime_AndChangesTakeEffectOnlyAtTheNextScan()
    {
        var graph = Room(out _);
        var completed = 0;
        var walkableSeen = -1;
        // The count is read inside the handler, which shows that the scan's results are complete
        // before the event is raised.
        graph.ScanCompleted += g => { completed++; walkableSeen = g.WalkableCount; };
        graph.Scan();
        var table = graph.AddObstacle(new NavRect(0, 0, 1, 1));

        // The table is already added, but the count is still that of the last scan. Once scanned,
        // it blocks the four columns with centres below 1, or 16 nodes.
        Assert.Equal(32, graph.WalkableCount);
        graph.Scan();
        Assert.Equal(16, walkableSeen);
        graph.RemoveObstacle(table);
        graph.Scan();

        Assert.Equal(3, completed);
        Assert.Equal(3, graph.ScanCount);
        Assert.Equal(32, graph.WalkableCount);
    }

    [Fact]
    public void ScanCompleted_AThrowingHandlerIsLogged_AndTheNextStillRuns()
    {
        var service = new PathService(_log);
        service.AddGraph(Room(out _));
        var after = 0;
        service.ScanCompleted += () => throw new InvalidOperationException("handler");
        service.ScanCompleted += () => after++;

        service.Scan();
        service.Scan();

        Assert.Equal(2, after);
        // The handler throws on both scans and stays subscribed after the first failure, so two
        // exceptions are logged.
        Assert.Equal(2, _log.Texts(LogLevel.Exception).Count);
    }

    /// <summary>
    /// The floors overlap for X from 1 to 2, where the higher one at 0.5 wins. Node height comes
    /// from the floor and not from the graph's origin at -1.
    /// </summary>
    [Fact]
    public void Scan_TakesTheHighestFloorUnderEachNode()
    {
        var floor = new NavFloorAreas().Add(new NavRect(0, 0, 2, 1), 0f).Add(new NavRect(1, 0, 2, 1), 0.5f);
        var graph = new GridGraph(_log, floor, new Vector3(0, -1, 0), 8, 4);
        graph.Scan();

        Assert.Equal(new Vector3(0.125f, 0f, 0.125f), graph.GetNode(0, 0).Position);
        Assert.Equal(new Vector3(1.125f, 0.5f, 0.125f), graph.GetNode(4, 0).Position);
    }

    /// <summary>
    /// Height is ignored and the cell is found by dividing by the spacing: 1.3 / 0.25 = 5.2 gives
    /// column 5, and 0.6 / 0.25 = 2.4 gives row 2. Points off the grid take the edge cell, while
    /// GetNode throws for an index outside it. A blocked node is returned too, with area 0, so
    /// callers must check Walkable.
    /// </summary>
    [Fact]
    public void GetNearest_GivesTheCellUnderThePointClampedToTheGrid_WithItsFlag()
    {
        var graph = Room(out _);
        graph.AddObstacle(new NavRect(0, 0, 0.25f, 0.25f));
        graph.Scan();

        var blocked = graph.GetNearest(new Vector3(0.1f, 7f, 0.1f));
        var inside = graph.GetNearest(new Vector3(1.3f, 0, 0.6f));
        var outside = graph.GetNearest(new Vector3(-5f, 0, 50f));

        Assert.Equal((0, 0, false, 0), (blocked.X, blocked.Z, blocked.Walkable, blocked.Area));
        Assert.Equal((5, 2, true), (inside.X, inside.Z, inside.Walkable));
        Assert.Equal((0, 3), (outside.X, outside.Z));
        Assert.Throws<ArgumentOutOfRangeException>(() => graph.GetNode(8, 0));
    }

    [Fact]
    public void GetNearestWalkable_FindsTheClosestCentre_TiesToTheLowerIndex()
    {
        var (_, graph) = GridMap.Build(_log, ".....", "..#..", ".....");

        // Indexes run along X first, five to a row, so the blocked middle is 7. Its neighbours 2,
        // 6, 8 and 12 are equally near, and the lowest wins.
        Assert.Equal(2, graph.GetNearestWalkable(GridMap.At(2.5f, 1.5f))!.Value.Index);
        Assert.Equal(8, graph.GetNearestWalkable(GridMap.At(2.9f, 1.5f))!.Value.Index);
        Assert.Equal(14, graph.GetNearestWalkable(GridMap.At(40f, 40f))!.Value.Index);
        // The point is 0.5 from the centres of both 0 and 1 but falls in cell 1, which is
        // walkable, so the rule for ties does not apply.
        Assert.Equal(1, graph.GetNearestWalkable(GridMap.At(1.0f, 0.5f))!.Value.Index);
    }

    [Fact]
    public void GetNearestWalkable_OnAGraphWithoutWalkableNodes_IsNull()
    {
        // Without any floor area no node can be walkable, so there is nothing to return even for a
        // point on the grid.
        var graph = new GridGraph(_log, new NavFloorAreas(), Vector3.Zero, 4, 4);
        graph.Scan();

        Assert.Null(graph.GetNearestWalkable(Vector3.Zero));
    }

    [Fact]
    public void IsPathPossible_MeansTheSameConnectedArea()
    {
        var (service, graph) = GridMap.Build(_log, "..#..", "..#..", "...#.");

        // Node 2 of the last row touches node 3 of the middle row only at a corner, with blocked
        // cells on both other sides. That diagonal does not connect them, so left and right stay
        // two areas.
        Assert.Equal(2, graph.AreaCount);
        Assert.True(graph.IsPathPossible(GridMap.At(0.5f, 0.5f), GridMap.At(2.5f, 2.5f)));
        Assert.False(graph.IsPathPossible(GridMap.At(0.5f, 0.5f), GridMap.At(4.5f, 0.5f)));
        // The target is a blocked cell, and the check does not move it to a walkable neighbour. A
        // default node has no area either, so it is reachable from nowhere.
        Assert.False(graph.IsPathPossible(GridMap.At(0.5f, 0.5f), GridMap.At(2.5f, 0.5f)));
        Assert.True(service.IsPathPossible(service.GetNearest(GridMap.At(3.5f, 0.5f))!.Value, graph.GetNode(4, 2)));
        Assert.False(service.IsPathPossible(default, graph.GetNode(4, 2)));
    }

    /// <summary>
    /// NaN needs a row of its own because every ordering comparison with it is false, so a plain
    /// test for size &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 0.25f)]
    [InlineData(4, -1, 0.25f)]
    [InlineData(4, 4, 0f)]
    [InlineData(4, 4, float.NaN)]
    public void Construction_RefusesEmptyGridsAndBadSpacing(int width, int depth, float size)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new GridGraph(_log, new NavFloorAreas(), Vector3.Zero, width, depth, size));
    }

    /// <summary>
    /// Edges are given as minimum X, minimum Z, maximum X, maximum Z. A NaN edge would make each
    /// later containment test false, so it is refused at once.
    /// </summary>
    [Fact]
    public void NavRect_RefusesInvertedOrNaNEdges()
    {
        Assert.Throws<ArgumentException>(() => new NavRect(1, 0, 0, 1));
        Assert.Throws<ArgumentException>(() => new NavRect(float.NaN, 0, 1, 1));
    }
}
