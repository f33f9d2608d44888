using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dwellara.Engine.Navigation;

namespace Dwellara.Benchmarks;

/// <summary>A* corner to corner across a 100 × 100 grid with furniture-like blocks and a long wall.</summary>
[MemoryDiagnoser]
public class AStarBenchmarks
{
    private PathService _service = null!;
    private Vector3 _start;
    private Vector3 _end;

    [GlobalSetup]
    public void Setup()
    {
        const int size = 100;
        var floor = new NavFloorAreas().Add(new NavRect(0, 0, size, size));
        var graph = new GridGraph(new SilentLog(), floor, Vector3.Zero, size, size, nodeSize: 1f);
        // Blocks of 3 × 2 cells on a staggered lattice, about a fifth of the floor.
        for (var z = 2; z < size - 3; z += 6)
        {
            for (var x = 2 + (z / 6 % 2) * 3; x < size - 4; x += 7)
                graph.AddObstacle(new NavRect(x, z, x + 3, z + 2));
        }
        // A wall across most of the room forces a detour.
        graph.AddObstacle(new NavRect(10, 49.2f, size, 49.8f));
        _service = new PathService(new SilentLog());
        _service.AddGraph(graph);
        _service.Scan();
        _start = new Vector3(0.5f, 0, 0.5f);
        _end = new Vector3(size - 0.5f, 0, size - 0.5f);
        var check = _service.FindPathNow(_start, _end);
        if (check.Error)
            throw new System.InvalidOperationException(check.ErrorLog);
    }

    [Benchmark]
    public int AStarAcross100x100() => _service.FindPathNow(_start, _end).VectorPath.Count;
}
