/*
 * Measures a frame of pathfinding and walking for ten characters without stepping the host. Setup
 * lays out the floor, adds the furniture, scans the graph and sends each walker to a random spot.
 * A frame ticks the path service, then the walking system, then reads the Arrived flag that each
 * walker's Events object raises, and gives those walkers a new target, so the load doesn't die out
 * as paths end.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dwellara.Characters.UnitWalk;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Jobs;
using Dwellara.Engine.Navigation;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Randomness;

namespace Dwellara.Benchmarks.Game;

/// <summary>
/// One game frame of 10 walkers in a furnished three-room storey (doors between the rooms, a dozen pieces of
/// furniture): path results delivered, the walking step, and a new random target for each walker that arrived.
/// </summary>
[MemoryDiagnoser]
public class CharacterWalkBenchmarks
{
    private const int Walkers = 10;

    private HeadlessHost _host = null!;
    private PathService _paths = null!;
    private UnitWalkSystem _system = null!;
    private readonly List<(UnitWalkController Walker, Events Events)> _walkers = new();
    private SeededRandom _random = null!;

    /// <summary>
    /// BenchmarkDotNet runs Setup separately for each mode, so both start from the same seed.
    /// </summary>
    [Params(JobMode.Immediate, JobMode.Parallel)]
    public JobMode Mode { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var log = new SilentLog();
        _host = new HeadlessHost(log);
        _random = new SeededRandom(5);
        var floor = new NavFloorAreas();
        for (var room = 0; room < 3; room++)
        {
            var x = room * 5.2f;
            floor.Add(new NavRect(x + 0.2f, 0.2f, x + 4.8f, 4.3f));
            // The door strip overlaps its rooms by 0.01 on each side, which joins the areas: after
            // room 0 it runs from 4.79 to 5.41, while the rooms end at 4.8 and begin at 5.4.
            if (room < 2)
                floor.Add(new NavRect(x + 4.79f, 1.9f, x + 5.41f, 2.6f));
        }
        _paths = new PathService(log);
        var graph = _paths.AddGraph(new GridGraph(log, floor, new Vector3(-1, 0, -1), 200, 50));
        for (var i = 0; i < 12; i++)
        {
            // Three rows of four pieces, at x = 0.8, 4.7, 8.6 and 12.5. For i = 6, x is 8.6 and z
            // is 2.9.
            var x = 0.8f + (i % 4) * 3.9f;
            var z = i < 4 ? 0.6f : i < 8 ? 2.9f : 1.5f;
            graph.AddObstacle(new NavRect(x, z, x + 0.9f, z + 0.7f));
        }
        _paths.Scan();
        _system = new UnitWalkSystem(log, new JobScheduler(log, Mode));
        _system.Initialize(0);
        for (var i = 0; i < Walkers; i++)
        {
            var go = new GameObject("walker" + i);
            var walker = go.AddComponent<UnitWalkController>();
            walker.Requester = new PathRequester(_paths);
            var events = new Events();
            walker.Initialize(_system, go.transform, events, UnitWalkController.ENABLE_CURVE);
            go.transform.position = RandomSpot();
            _walkers.Add((walker, events));
            Retarget(walker);
        }
        for (var i = 0; i < 120; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _system.Finish();
        _host.Dispose();
    }

    [Benchmark]
    public void Frame10Walkers() => Frame();

    private void Frame()
    {
        _paths.Tick();
        _system.Tick(1.0 / 60);
        foreach (var (walker, events) in _walkers)
        {
            if (!events.Arrived)
                continue;
            // Cleared before the new request, so an arrival reported during that call would not be
            // wiped out.
            events.Arrived = false;
            Retarget(walker);
        }
    }

    private void Retarget(UnitWalkController walker) =>
        walker.MoveWithPathfinding(walker.transform.position, RandomSpot(), "", "");

    /// <summary>
    /// The range spans all three rooms, so a spot may fall on furniture or between two rooms.
    /// </summary>
    private Vector3 RandomSpot() => new(_random.Range(0.3f, 15f), 0f, _random.Range(0.3f, 4.2f));

    private sealed class Events : IUnitWalkEvents
    {
        public bool Arrived;
        public void OnSegmentCompleted(Vector3 newDirection) { }
        public void OnPathCompleted() => Arrived = true;
    }
}
