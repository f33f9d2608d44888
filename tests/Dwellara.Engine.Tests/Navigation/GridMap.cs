using System.Numerics;
using Dwellara.Engine.Navigation;
using Dwellara.Engine.Tests.Support;

namespace Dwellara.Engine.Tests.Navigation;

/// <summary>
/// Builds a scanned one-unit grid from rows of text; row i is z = i. '.' is floor, '#' floor under an obstacle
/// footprint, ' ' no floor. Node (x, z) stands at (x + 0.5, 0, z + 0.5).
/// </summary>
internal static class GridMap
{
    public static (PathService Service, GridGraph Graph) Build(CapturingLog log, params string[] rows)
    {
        var width = rows[0].Length;
        var floor = new NavFloorAreas();
        var graph = new GridGraph(log, floor, Vector3.Zero, width, rows.Length, nodeSize: 1f, name: "map");
        for (var z = 0; z < rows.Length; z++)
        {
            for (var x = 0; x < width; x++)
            {
                var cell = new NavRect(x, z, x + 1, z + 1);
                if (rows[z][x] != ' ')
                    floor.Add(cell);
                if (rows[z][x] == '#')
                    graph.AddObstacle(cell);
            }
        }
        var service = new PathService(log);
        service.AddGraph(graph);
        service.Scan();
        return (service, graph);
    }

    public static Vector3 At(float x, float z) => new(x, 0f, z);
}
