/*
 * Checks the routes that PathService.FindPathNow returns, already finished and without a Tick. A
 * table of small maps pins the exact points, including ties, blocked ends and failures. A larger
 * generated field is compared with Dijkstra, a plain exhaustive search written here, by the cost
 * that NodeCost adds up while it asserts that each step is legal. The remaining tests cover a
 * graph that was never scanned and the choice of graph by mask, distance and floor height.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Navigation;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Navigation;

public sealed class PathSearchTests
{
    private readonly CapturingLog _log = new();

    /// <summary>
    /// Ends in walkable cells are kept exactly, such as (0.2, 0.3). A blocked start stays the first
    /// point and the route goes on from a walkable cell's centre, while a blocked or outside end is
    /// replaced by such a centre: x = 9 on a four-cell row becomes 3.5. In "no corner cutting" the
    /// direct diagonal would touch the blocked cell (0, 1), so the route turns at (1.5, 0.5).
    /// </summary>
    public static TheoryData<string, string[], float[], float[]?> Cases => new()
    {
        // name, map, start/end (x, z), expected points as x, z pairs (null: error)
        { "open straight line", new[] { "....." }, new[] { 0.5f, 0.5f, 4.5f, 0.5f }, new[] { 0.5f, 0.5f, 4.5f, 0.5f } },
        { "open diagonal", new[] { "...", "...", "..." }, new[] { 0.2f, 0.3f, 2.5f, 2.5f }, new[] { 0.2f, 0.3f, 2.5f, 2.5f } },
        { "same cell", new[] { "..." }, new[] { 1.1f, 0.2f, 1.9f, 0.8f }, new[] { 1.1f, 0.2f, 1.9f, 0.8f } },
        { "no corner cutting", new[] { "..", "#." }, new[] { 0.5f, 0.5f, 1.5f, 1.5f }, new[] { 0.5f, 0.5f, 1.5f, 0.5f, 1.5f, 1.5f } },
        { "diagonal squeeze is closed", new[] { ".#", "#." }, new[] { 0.5f, 0.5f, 1.5f, 1.5f }, null },
        { "walled off", new[] { "..#..", "..#..", "..#.." }, new[] { 0.5f, 0.5f, 4.5f, 0.5f }, null },
        { "no floor between", new[] { ".. ..", ".. .." }, new[] { 0.5f, 0.5f, 4.5f, 1.5f }, null },
        { "end inside an obstacle", new[] { ".....", "..##.", "....." }, new[] { 0.5f, 1.5f, 3.5f, 1.5f }, new[] { 0.5f, 1.5f, 1.5f, 0.5f, 3.5f, 0.5f } },
        { "start inside an obstacle", new[] { ".....", "..##.", "....." }, new[] { 2.5f, 1.5f, 4.5f, 1.5f }, new[] { 2.5f, 1.5f, 2.5f, 0.5f, 4.5f, 0.5f, 4.5f, 1.5f } },
        { "end outside the grid", new[] { "...." }, new[] { 0.5f, 0.5f, 9f, 0.5f }, new[] { 0.5f, 0.5f, 3.5f, 0.5f } },
        { "equal f goes to lower h", new[] { "...", "...", "..." }, new[] { 0.5f, 0.5f, 2.5f, 1.5f }, new[] { 0.5f, 0.5f, 1.5f, 1.5f, 2.5f, 1.5f } },
        { "equal f and h go to the earlier insertion", new[] { "...", ".#.", "..." }, new[] { 0.5f, 1.5f, 2.5f, 1.5f }, new[] { 0.5f, 1.5f, 0.5f, 2.5f, 2.5f, 2.5f, 2.5f, 1.5f } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FindPath_GivesExactPointsOrError(string name, string[] map, float[] ends, float[]? expected)
    {
        var (service, _) = GridMap.Build(_log, map);

        var path = service.FindPathNow(GridMap.At(ends[0], ends[1]), GridMap.At(ends[2], ends[3]));

        Assert.True(path.IsDone, name);
        if (expected is null)
        {
            Assert.True(path.Error, name);
            Assert.Empty(path.VectorPath);
            Assert.NotEmpty(path.ErrorLog);
            return;
        }
        Assert.False(path.Error, $"{name}: {path.ErrorLog}");
        // Flattens the points to the x, z layout of the table and drops the height. The comparison
        // below is exact, with no tolerance.
        var points = path.VectorPath.SelectMany(p => new[] { p.X, p.Z }).ToArray();
        Assert.True(expected.SequenceEqual(points), $"{name}: got {string.Join(", ", points)}");
    }

    [Fact]
    public void FindPath_OnObstacleFields_IsAsShortAsAnExhaustiveSearchAndLegal()
    {
        const int size = 40;
        var rows = new string[size];
        for (var z = 0; z < size; z++)
        {
            var row = new char[size];
            // A fixed formula gives the same field on each run. Cell (0, 0) yields 0 and is an
            // obstacle, while (1, 1) yields 112679, whose remainder 79 makes it floor.
            for (var x = 0; x < size; x++)
                row[x] = ((x * 7919 + z * 104729 + x * z * 31) % 100) < 30 ? '#' : '.';
            rows[z] = new string(row);
        }
        var (service, graph) = GridMap.Build(_log, rows);
        var checkedPaths = 0;

        foreach (var (sx, sz, ex, ez) in new[] { (0, 0, 39, 39), (39, 0, 0, 39), (5, 20, 35, 21), (20, 1, 20, 38), (3, 37, 36, 2) })
        {
            // The listed cells may be obstacles, as (0, 0) is, so both ends are moved to walkable
            // nodes first. That way the two searches answer the same question.
            var start = graph.GetNearestWalkable(GridMap.At(sx + 0.5f, sz + 0.5f))!.Value;
            var end = graph.GetNearestWalkable(GridMap.At(ex + 0.5f, ez + 0.5f))!.Value;
            var expected = Dijkstra(graph, start.Index, end.Index);

            var path = service.FindPathNow(start.Position, end.Position);

            // An infinite distance means that no route exists, and the path search and
            // IsPathPossible must both agree with that.
            if (double.IsInfinity(expected))
            {
                Assert.True(path.Error);
                Assert.False(graph.IsPathPossible(start, end));
                continue;
            }
            Assert.False(path.Error, path.ErrorLog);
            Assert.True(graph.IsPathPossible(start, end));
            // Costs are compared rather than nodes, since several routes can be equally short.
            // Nine decimals absorb the rounding from adding the square roots in a different order.
            Assert.Equal(expected, NodeCost(graph, path.NodePath), 9);
            checkedPaths++;
        }
        // Without this the test could pass on a field where no pair is connected and no route was
        // compared.
        Assert.True(checkedPaths >= 3, "the field should leave most pairs connected");
    }

    [Fact]
    public void FindPath_BeforeAnyScan_IsAnError()
    {
        // The floor is there but Scan is never called, so no node counts as walkable yet.
        var graph = new GridGraph(_log, new NavFloorAreas().Add(new NavRect(0, 0, 5, 5)), Vector3.Zero, 5, 5, 1f);
        var service = new PathService(_log);
        service.AddGraph(graph);

        var path = service.FindPathNow(GridMap.At(0.5f, 0.5f), GridMap.At(4.5f, 4.5f));

        Assert.True(path.Error);
        Assert.Equal("No walkable node near the start.", path.ErrorLog);
        // Mask 2 has only bit 1 set, while the one graph added answers to bit 0.
        Assert.Equal("No navigation graph in mask 2.", service.FindPathNow(Vector3.Zero, Vector3.One, graphMask: 2).ErrorLog);
    }

    [Fact]
    public void FindPath_UsesTheMaskedGraphNearestTheStart_AndItsFloorHeights()
    {
        var low = new GridGraph(_log, new NavFloorAreas().Add(new NavRect(0, 0, 4, 1), 0f), Vector3.Zero, 4, 1, 1f);
        var high = new GridGraph(_log, new NavFloorAreas().Add(new NavRect(10, 0, 14, 1), 3f), new Vector3(10, 0, 0), 4, 1, 1f);
        var service = new PathService(_log);
        service.AddGraph(low);
        service.AddGraph(high);
        service.Scan();

        // The start lies on the high graph, which spans x 10 to 14, so the end at x = 20 is pulled
        // to its last cell centre, 13.5, at height 3. Mask 1 leaves only the low graph: the start
        // is kept as given and the end becomes (3.5, 0, 0.5).
        var both = service.FindPathNow(new Vector3(11.5f, 3f, 0.5f), new Vector3(20f, 0f, 0.5f));
        var lowOnly = service.FindPathNow(new Vector3(11.5f, 3f, 0.5f), new Vector3(20f, 0f, 0.5f), graphMask: 1);

        Assert.Equal(new[] { new Vector3(11.5f, 3f, 0.5f), new Vector3(13.5f, 3f, 0.5f) }, both.VectorPath);
        Assert.Equal(new[] { new Vector3(11.5f, 3f, 0.5f), new Vector3(3.5f, 0f, 0.5f) }, lowOnly.VectorPath);
    }

    /// <summary>
    /// Adds 1 for a straight step and √2 for a diagonal one, and fails the test on a jump, a
    /// repeated node, a blocked node or a cut corner. A route of one node costs 0.
    /// </summary>
    private static double NodeCost(GridGraph graph, IReadOnlyList<NavNode> nodes)
    {
        var cost = 0.0;
        for (var i = 1; i < nodes.Count; i++)
        {
            var (a, b) = (nodes[i - 1], nodes[i]);
            var (dx, dz) = (b.X - a.X, b.Z - a.Z);
            Assert.True(Math.Abs(dx) <= 1 && Math.Abs(dz) <= 1 && (dx, dz) != (0, 0), "steps join neighbours");
            Assert.True(b.Walkable);
            if (dx != 0 && dz != 0)
                Assert.True(graph.IsWalkable(a.X + dx, a.Z) && graph.IsWalkable(a.X, a.Z + dz), "no corner cutting");
            cost += dx != 0 && dz != 0 ? Math.Sqrt(2) : 1;
        }
        return cost;
    }

    /// <summary>
    /// Uses the same step costs and corner rule as NodeCost, or the two totals could not be
    /// compared. The result stays infinite when the end is never reached.
    /// </summary>
    private static double Dijkstra(GridGraph graph, int start, int end)
    {
        var distance = Enumerable.Repeat(double.PositiveInfinity, graph.NodeCount).ToArray();
        var queue = new PriorityQueue<int, double>();
        distance[start] = 0;
        queue.Enqueue(start, 0);
        while (queue.TryDequeue(out var node, out var d))
        {
            // The queue cannot lower a priority, so an improved node is queued again and its
            // older, larger entry is skipped here.
            if (d > distance[node])
                continue;
            // Indexes run row by row: at width 40, node 85 is x = 5, z = 2.
            var (x, z) = (node % graph.Width, node / graph.Width);
            for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                // Neighbours may lie outside the grid, such as x = -1, so this relies on
                // IsWalkable returning false there before an index is computed.
                if ((dx, dz) == (0, 0) || !graph.IsWalkable(x + dx, z + dz))
                    continue;
                if (dx != 0 && dz != 0 && !(graph.IsWalkable(x + dx, z) && graph.IsWalkable(x, z + dz)))
                    continue;
                var next = (z + dz) * graph.Width + x + dx;
                var nd = d + (dx != 0 && dz != 0 ? Math.Sqrt(2) : 1);
                // The small margin keeps rounding noise between equally long routes from queueing
                // a node again.
                if (nd < distance[next] - 1e-12)
                {
                    distance[next] = nd;
                    queue.Enqueue(next, nd);
                }
            }
        }
        return distance[end];
    }
}
