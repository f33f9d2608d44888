/*
 * Compares a frame of the real game with a bare engine frame that carries a similar load. Each
 * benchmark has its own setup: SetupGame opens a played house and steps it until it settles, while
 * SetupBare opens the house only to count its objects and behaviours, closes it, and fills an
 * empty host with as many objects plus walkers on a three-room floor. Only the fields of the setup
 * that ran are filled, and the shared Cleanup has to allow for that.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dwellara.Characters.UnitWalk;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Jobs;
using Dwellara.Engine.Navigation;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Scenes;
using Dwellara.FrameRuns;

namespace Dwellara.Benchmarks.Game.Frame;

/// <summary>
/// One steady frame of the real game, headless: the played house (furniture in every room, ten characters walking,
/// the header and the main screen up) stepped by the engine at 60 frames a second. The baseline is the bare engine
/// doing the least such a frame needs: as many objects as the game scene holds, as many behaviours with an empty
/// Update, and ten walkers finding paths and walking over three rooms with furniture in the way.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private const float Frame = 1f / 60f;

    private string _data = "";
    private PlayedHouse? _house;
    private HeadlessHost? _bare;
    private PathService _paths = null!;
    private UnitWalkSystem _walk = null!;
    private readonly List<(UnitWalkController Walker, Arrivals Events)> _walkers = new();
    private SeededRandom _random = null!;

    /// <summary>
    /// Target ties this setup to one benchmark, so the bare host and its walkers are not created
    /// when the game is measured.
    /// </summary>
    [GlobalSetup(Target = nameof(PlayedHouseFrame))]
    public void SetupGame()
    {
        _data = NewFolder();
        PlayedHouse.MakeSave(_data);
        // The screen size is set in beforeStart, ahead of the game's start, so the screens come up
        // at 540 × 960.
        _house = PlayedHouse.Open(_data, headless: true, beforeStart: c => ScreenState.Of(c.Engine).SetSize(540, 960));
        // Past the walkers' first paths and the screens' first animations.
        for (var i = 0; i < 600; i++)
            _house.Step(Frame);
        var (objects, behaviours) = Count();
        Console.WriteLine($"// game scene: {objects} objects, {behaviours} behaviours, {_house.PlacedFurniture} pieces of furniture, {PlayedHouse.Walkers} walkers");
    }

    [GlobalSetup(Target = nameof(BareEngineFrame))]
    public void SetupBare()
    {
        // The game once, to learn how much its scene holds; then the bare engine with as much.
        _data = NewFolder();
        PlayedHouse.MakeSave(_data);
        int objects, behaviours;
        // The using block disposes of the house before the bare host is created, so the two don't
        // exist together. The counts are taken straight after opening, with no frames stepped.
        using (var house = PlayedHouse.Open(_data, headless: true, beforeStart: c => ScreenState.Of(c.Engine).SetSize(540, 960)))
            (objects, behaviours) = Count();
        var log = new SilentLog();
        _bare = new HeadlessHost(log);
        for (var i = 0; i < objects; i++)
        {
            var go = new GameObject("object" + i.ToString(CultureInfo.InvariantCulture));
            // The first objects get one Idle each, so an object never carries more than one. With
            // 500 objects and 200 behaviours, objects 0 to 199 would have one.
            if (i < behaviours)
                go.AddComponent<Idle>();
        }
        // A fixed seed gives the same sequence of start points and targets in each run.
        _random = new SeededRandom(48);
        var floor = new NavFloorAreas();
        for (var room = 0; room < 3; room++)
        {
            var x = room * 5.2f;
            // Rooms repeat every 5.2 units, and the door strips reach 0.01 into the room on either
            // side so that the floor is connected.
            floor.Add(new NavRect(x + 0.2f, 0.2f, x + 4.8f, 4.3f));
            if (room < 2)
                floor.Add(new NavRect(x + 4.79f, 1.9f, x + 5.41f, 2.6f));
        }
        _paths = new PathService(log);
        var graph = _paths.AddGraph(new GridGraph(log, floor, new Vector3(-1, 0, -1), 200, 50));
        for (var i = 0; i < 11; i++)
        {
            // Eleven pieces in rows of four, four and three. The last, i = 10, stands at x = 8.6
            // and z = 1.5.
            var x = 0.8f + (i % 4) * 3.9f;
            var z = i < 4 ? 0.6f : i < 8 ? 2.9f : 1.5f;
            graph.AddObstacle(new NavRect(x, z, x + 0.9f, z + 0.7f));
        }
        _paths.Scan();
        _walk = new UnitWalkSystem(log, new JobScheduler(log, JobMode.Parallel));
        _walk.Initialize(0);
        for (var i = 0; i < PlayedHouse.Walkers; i++)
        {
            var go = new GameObject("walker" + i.ToString(CultureInfo.InvariantCulture));
            var walker = go.AddComponent<UnitWalkController>();
            walker.Requester = new PathRequester(_paths);
            var events = new Arrivals();
            walker.Initialize(_walk, go.transform, events, UnitWalkController.ENABLE_CURVE);
            go.transform.position = Spot();
            _walkers.Add((walker, events));
            walker.MoveWithPathfinding(walker.transform.position, Spot(), "", "");
        }
        // Warms up through the measured method itself, so the walkers are already spread out and
        // in mid-path when timing starts.
        for (var i = 0; i < 600; i++)
            BareEngineFrame();
        Console.WriteLine($"// bare engine: {objects} objects, {behaviours} behaviours, {PlayedHouse.Walkers} walkers");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The null checks are needed because after SetupGame there is no walking system or bare
        // host, and after SetupBare there is no house. The walking system finishes before its host
        // is disposed of.
        _house?.Dispose();
        _walk?.Finish();
        _bare?.Dispose();
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [Benchmark]
    public void PlayedHouseFrame() => _house!.Step(Frame);

    [Benchmark(Baseline = true)]
    public void BareEngineFrame()
    {
        // Paths are ticked before the walking step, so a result that becomes ready in this tick
        // can be used in the same frame. Walkers that arrive get their next request at the end,
        // for later frames.
        _paths.Tick();
        _bare!.Step(Frame);
        _walk.Tick(Frame);
        foreach (var (walker, events) in _walkers)
        {
            if (!events.Arrived)
                continue;
            events.Arrived = false;
            walker.MoveWithPathfinding(walker.transform.position, Spot(), "", "");
        }
    }

    /// <summary>
    /// The name depends only on the process id, so repeated calls in one process return the same
    /// path. The folder is not created here.
    /// </summary>
    private static string NewFolder() =>
        System.IO.Path.Combine(System.IO.Path.GetTempPath(), "dwellara-frame-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));

    private Vector3 Spot() => new(_random.Range(0.3f, 15f), 0f, _random.Range(0.3f, 4.2f));

    /// <summary>The active scene's objects (children included) and their behaviours.</summary>
    private static (int Objects, int Behaviours) Count()
    {
        int objects = 0, behaviours = 0;
        var roots = new List<GameObject>();
        SceneManager.GetActiveScene().GetRootGameObjects(roots);
        var stack = new Stack<Transform>();
        foreach (var root in roots)
            stack.Push(root.transform);
        // Walks the tree with an explicit stack instead of recursion. A transform is pushed once,
        // by its parent or as a root, so it is counted once: a root with two childless children
        // gives 3 objects.
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            objects++;
            behaviours += t.gameObject.GetComponents<Behaviour>().Length;
            for (var i = 0; i < t.childCount; i++)
                stack.Push(t.GetChild(i));
        }
        return (objects, behaviours);
    }

    private sealed class Idle : Behaviour
    {
        protected override void Update()
        {
        }
    }

    private sealed class Arrivals : IUnitWalkEvents
    {
        public bool Arrived;

        public void OnSegmentCompleted(Vector3 newDirection) { }

        /// <summary>
        /// Only raises a flag; BareEngineFrame reads and clears it after the walking step, so no
        /// new path is requested from inside the callback.
        /// </summary>
        public void OnPathCompleted() => Arrived = true;
    }
}
