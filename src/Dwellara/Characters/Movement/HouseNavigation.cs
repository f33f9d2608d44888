/*
 * Turns the current house into walking grids and answers which room, storey and path mask a point
 * belongs to. Build must run before the lookups can find any room: it refills the two room maps,
 * then gives each storey's graph a new floor and new obstacles, and finally has the path service
 * scan. CharacterMovementController reads the result, looking up a room for each end of a walk and
 * comparing their masks to tell a walk on one storey from a step to another. Graphs outlive a
 * rebuild while the room maps do not, so a mask has to be asked for through a current room.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Navigation;
using Dwellara.Home.Houses;
using Dwellara.Home.Rooms;
using Dwellara.Home.World;

namespace Dwellara.Characters.Movement;

/// <summary>
/// The walkable floor of the current house for the path-finding service: one graph per storey, made of the rooms'
/// floors kept clear of the walls, the door gaps between neighbouring rooms, and the furniture as obstacles.
/// </summary>
public sealed class HouseNavigation
{
    /// <summary>
    /// Taken off each side of a room's floor; it also sets how far the door strips must reach to
    /// join two rooms again.
    /// </summary>
    private const float WallMargin = 0.2f;
    private const float DoorHalfWidth = 0.35f;
    private const float FurnitureMargin = 0.1f;
    private const int MinGridNodes = 200;

    private readonly ILog _log;
    private readonly PathService _paths;
    /// <summary>
    /// Filled together with _floorOfRoom under the same ids, which lets RoomAt index it without a
    /// check.
    /// </summary>
    private readonly Dictionary<string, int> _storeyOfRoom = new(StringComparer.Ordinal);
    private readonly Dictionary<string, NavRect> _floorOfRoom = new(StringComparer.Ordinal);
    private readonly Dictionary<int, GridGraph> _graphOfStorey = new();

    public HouseNavigation(ILog log, PathService paths)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _paths = paths ?? throw new ArgumentNullException(nameof(paths));
    }

    public PathService Paths => _paths;

    /// <summary>The bit of the storey's graph in path masks; 0 for a room that is not known.</summary>
    public int MaskOfRoom(string roomId) =>
        _storeyOfRoom.TryGetValue(roomId, out var storey) && _graphOfStorey.TryGetValue(storey, out var graph)
            ? 1 << IndexOf(graph)
            : 0;

    public IEnumerable<string> RoomIds => _floorOfRoom.Keys;

    public float HeightOfRoom(string roomId) => _storeyOfRoom.TryGetValue(roomId, out var storey) ? StoreyHeightOf(storey) : 0f;

    /// <summary>
    /// Gives the floor already narrowed by WallMargin, the same rectangle RoomAt tests, so a point
    /// close to a wall or in a doorway lies in no room.
    /// </summary>
    public bool TryGetFloor(string roomId, out NavRect floor) => _floorOfRoom.TryGetValue(roomId, out floor);

    /// <summary>The room whose floor holds the point, or null.</summary>
    public string? RoomAt(Vector3 point)
    {
        string? best = null;
        var bestDy = float.MaxValue;
        foreach (var (id, rect) in _floorOfRoom)
        {
            if (!rect.Contains(point.X, point.Z))
                continue;
            // Rooms on different storeys can cover the same X and Z, so the nearest floor height
            // decides. With floors at 0 and 3, a point at height 2.8 is 0.2 from the upper one and
            // belongs there.
            var dy = MathF.Abs(StoreyHeightOf(_storeyOfRoom[id]) - point.Y);
            if (dy < bestDy)
            {
                bestDy = dy;
                best = id;
            }
        }
        return best;
    }

    public float StoreyHeightOf(int storey) => storey * (HouseWorldBuilder.StoreyHeight + HouseWorldBuilder.FloorThickness);

    /// <summary>Rebuilds the graphs from the house as it stands now.</summary>
    public void Build(HouseController house)
    {
        ArgumentNullException.ThrowIfNull(house);
        _storeyOfRoom.Clear();
        _floorOfRoom.Clear();
        var storeys = new SortedDictionary<int, List<(string Id, RoomController Room, NavRect Floor)>>();
        foreach (var (id, room) in house.GetRooms())
        {
            // A room without a floor grid enters neither map: its mask is 0 and it cannot be
            // walked to.
            if (room.GetFloorGrid() is not { } grid)
                continue;
            var min = grid.transform.position;
            var floor = new NavRect(min.X, min.Z, min.X + grid.width * grid.cellSize, min.Z + grid.height * grid.cellSize);
            // Rounding absorbs small height offsets: if a storey and its slab add up to 3, a floor
            // at 2.9 gives 0.97 and so storey 1. StoreyHeightOf is the reverse step.
            var storey = (int)MathF.Round(min.Y / (HouseWorldBuilder.StoreyHeight + HouseWorldBuilder.FloorThickness));
            _storeyOfRoom[id] = storey;
            _floorOfRoom[id] = Inset(floor, WallMargin);
            if (!storeys.TryGetValue(storey, out var list))
                storeys[storey] = list = new();
            // Keeps the full floor, not the narrowed one, because the door strips are measured
            // from the rooms' real edges.
            list.Add((id, room, floor));
        }

        foreach (var (storey, rooms) in storeys)
        {
            var areas = new NavFloorAreas();
            var height = StoreyHeightOf(storey);
            // Sorted along X so that each room's successor in the list is the neighbour it gets a
            // door strip to.
            var ordered = rooms.OrderBy(r => r.Floor.MinX).ToList();
            for (var i = 0; i < ordered.Count; i++)
            {
                areas.Add(Inset(ordered[i].Floor, WallMargin), height);
                if (i + 1 < ordered.Count)
                {
                    var a = ordered[i].Floor;
                    var b = ordered[i + 1].Floor;
                    // The middle of the Z range both rooms share: for 0 to 4 and 0 to 3 it is (0 +
                    // 3) / 2 = 1.5.
                    var z = (MathF.Max(a.MinZ, b.MinZ) + MathF.Min(a.MaxZ, b.MaxZ)) / 2f;
                    // Bridges the margins cut from both rooms, overlapping each by 0.01. Rooms
                    // meeting at X = 4 are narrowed to 3.8 and 4.2, and the strip runs from 3.79
                    // to 4.21.
                    areas.Add(new NavRect(a.MaxX - WallMargin - 0.01f, z - DoorHalfWidth, b.MinX + WallMargin + 0.01f, z + DoorHalfWidth), height);
                }
            }
            var minX = ordered.Min(r => r.Floor.MinX);
            var minZ = ordered.Min(r => r.Floor.MinZ);
            var maxX = ordered.Max(r => r.Floor.MaxX);
            var maxZ = ordered.Max(r => r.Floor.MaxZ);
            if (!_graphOfStorey.TryGetValue(storey, out var graph))
            {
                // Graphs stay in the service for the scene, so each storey's grid is made wide enough for the largest house.
                var size = GridGraph.DefaultNodeSize;
                // The added 2 leaves one unit free on either side, matching the origin set at minX
                // - 1 and minZ - 1.
                var width = Math.Max(MinGridNodes, (int)MathF.Ceiling((maxX - minX + 2f) / size));
                var depth = Math.Max(MinGridNodes / 4, (int)MathF.Ceiling((maxZ - minZ + 2f) / size));
                graph = new GridGraph(_log, areas, new Vector3(minX - 1f, height, minZ - 1f), width, depth, size, "Storey" + storey);
                _paths.AddGraph(graph);
                _graphOfStorey[storey] = graph;
            }
            else if (maxX > graph.Origin.X + graph.Width * graph.NodeSize || maxZ > graph.Origin.Z + graph.Depth * graph.NodeSize
                     || minX < graph.Origin.X || minZ < graph.Origin.Z)
            {
                // An existing grid is neither moved nor enlarged; the build only reports this and
                // carries on.
                _log.Error($"#Navigation# The rooms of storey {storey} reach beyond its walking grid; the part outside cannot be walked.");
            }
            graph.Floor = areas;
            // The graph is reused, so obstacles from the previous build must go before the present
            // furniture is added.
            graph.ClearObstacles();
            foreach (var (_, room, _) in rooms)
            {
                foreach (var piece in room.Decorations.Values)
                {
                    var corners = piece.GetCorners();
                    if (corners.Length == 0)
                        continue;
                    var lo = corners[0];
                    var hi = corners[0];
                    foreach (var c in corners)
                    {
                        lo = Vector3.Min(lo, c);
                        hi = Vector3.Max(hi, c);
                    }
                    // The obstacle is the box around all corners, aligned to the axes, so a piece
                    // turned at an angle blocks more floor than it covers. Height plays no part.
                    graph.AddObstacle(new NavRect(lo.X - FurnitureMargin, lo.Z - FurnitureMargin, hi.X + FurnitureMargin, hi.Z + FurnitureMargin));
                }
            }
        }
        _paths.Scan();
    }

    private int IndexOf(GridGraph graph)
    {
        var graphs = _paths.Graphs;
        for (var i = 0; i < graphs.Count; i++)
        {
            if (ReferenceEquals(graphs[i], graph))
                return i;
        }
        return 0;
    }

    /// <summary>
    /// The maximum never falls below the new minimum: a side from 0 to 0.3 narrowed by 0.2 becomes
    /// 0.2 to 0.2, not an inverted range.
    /// </summary>
    private static NavRect Inset(NavRect r, float by) =>
        new(r.MinX + by, r.MinZ + by, MathF.Max(r.MinX + by, r.MaxX - by), MathF.Max(r.MinZ + by, r.MaxZ - by));
}
