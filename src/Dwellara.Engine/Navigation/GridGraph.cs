using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Logging;

namespace Dwellara.Engine.Navigation;

/// <summary>
/// A grid of square nodes on the XZ plane. Cell (x, z) spans [origin + x·size, origin + (x+1)·size) on each axis and
/// its node stands at the cell centre. A scan marks a node walkable when the floor lies under its centre and no
/// enabled obstacle footprint covers it, then labels the connected walkable areas.
/// </summary>
public sealed class GridGraph
{
    public const float DefaultNodeSize = 0.25f;

    private readonly ILog _log;
    private readonly List<NavObstacle> _obstacles = new();
    private readonly bool[] _walkable;
    private readonly float[] _height;
    private readonly int[] _area;
    private AStarSearch? _search;

    /// <param name="origin">The grid's minimum corner; its Y is the height of unwalkable nodes.</param>
    public GridGraph(ILog log, INavFloor floor, Vector3 origin, int width, int depth, float nodeSize = DefaultNodeSize, string name = "")
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Floor = floor ?? throw new ArgumentNullException(nameof(floor));
        if (width <= 0 || depth <= 0 || (long)width * depth > 4_000_000)
            throw new ArgumentOutOfRangeException(nameof(width), $"A grid of {width} × {depth} nodes is not allowed.");
        if (!(nodeSize > 0f) || !float.IsFinite(nodeSize))
            throw new ArgumentOutOfRangeException(nameof(nodeSize), nodeSize, "The node size must be positive.");
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z))
            throw new ArgumentOutOfRangeException(nameof(origin), origin, "The origin must be finite.");
        Origin = origin;
        Width = width;
        Depth = depth;
        NodeSize = nodeSize;
        Name = name ?? string.Empty;
        _walkable = new bool[width * depth];
        _height = new float[width * depth];
        _area = new int[width * depth];
    }

    public string Name { get; }

    public Vector3 Origin { get; }

    public int Width { get; }

    public int Depth { get; }

    public float NodeSize { get; }

    public int NodeCount => _walkable.Length;

    public INavFloor Floor { get; set; }

    public IReadOnlyList<NavObstacle> Obstacles => _obstacles;

    /// <summary>Completed scans since the graph was made.</summary>
    public int ScanCount { get; private set; }

    public int WalkableCount { get; private set; }

    /// <summary>The number of connected walkable areas after the last scan.</summary>
    public int AreaCount { get; private set; }

    /// <summary>Raised after every scan, once the nodes and areas are up to date.</summary>
    public event Action<GridGraph>? ScanCompleted;

    public NavObstacle AddObstacle(NavRect footprint)
    {
        var obstacle = new NavObstacle(footprint);
        _obstacles.Add(obstacle);
        return obstacle;
    }

    public void AddObstacle(NavObstacle obstacle)
    {
        ArgumentNullException.ThrowIfNull(obstacle);
        if (!_obstacles.Contains(obstacle))
            _obstacles.Add(obstacle);
    }

    public bool RemoveObstacle(NavObstacle obstacle) => _obstacles.Remove(obstacle);

    public void ClearObstacles() => _obstacles.Clear();

    /// <summary>A full synchronous scan: walkability, heights and connected areas; then <see cref="ScanCompleted"/>.</summary>
    public void Scan()
    {
        var walkable = 0;
        for (var z = 0; z < Depth; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = z * Width + x;
                var (cx, cz) = CellCentre(x, z);
                var onFloor = Floor.TryGetFloorHeight(cx, cz, out var y) && float.IsFinite(y);
                _walkable[i] = onFloor;
                _height[i] = onFloor ? y : Origin.Y;
            }
        }

        foreach (var obstacle in _obstacles)
        {
            if (obstacle.Enabled)
                Block(obstacle.Footprint);
        }

        foreach (var open in _walkable)
        {
            if (open)
                walkable++;
        }
        WalkableCount = walkable;
        AreaCount = LabelAreas();
        ScanCount++;
        RaiseScanCompleted();
    }

    public bool IsWalkable(int x, int z) => InGrid(x, z) && _walkable[z * Width + x];

    public NavNode GetNode(int x, int z)
    {
        if (!InGrid(x, z))
            throw new ArgumentOutOfRangeException(nameof(x), $"Node ({x}, {z}) is outside the {Width} × {Depth} grid.");
        return Node(z * Width + x);
    }

    /// <summary>The node of the cell under the point (the nearest edge cell for points outside the grid).</summary>
    public NavNode GetNearest(Vector3 point)
    {
        var (x, z) = ClampedCell(point);
        return Node(z * Width + x);
    }

    /// <summary>
    /// The walkable node whose centre is nearest the point on the XZ plane (ties to the lower index); the cell under
    /// the point when it is walkable. Null when no node is walkable.
    /// </summary>
    public NavNode? GetNearestWalkable(Vector3 point)
    {
        var index = NearestWalkableIndex(point);
        return index < 0 ? null : Node(index);
    }

    /// <summary>Whether a walk from one node to the other exists: both walkable and in the same connected area.</summary>
    public bool IsPathPossible(NavNode from, NavNode to)
    {
        if (!ReferenceEquals(from.Graph, this) || !ReferenceEquals(to.Graph, this))
            return false;
        var area = _area[from.Index];
        return area != 0 && area == _area[to.Index];
    }

    /// <summary>Reachability between two points: the nodes under them must be walkable and connected.</summary>
    public bool IsPathPossible(Vector3 from, Vector3 to) => IsPathPossible(GetNearest(from), GetNearest(to));

    /// <summary>True when the point lies inside the grid and the cell under it is walkable.</summary>
    public bool IsInWalkableCell(Vector3 point)
    {
        if (!TryCell(point, out var x, out var z))
            return false;
        return _walkable[z * Width + x];
    }

    internal int AreaOf(int index) => _area[index];

    internal bool WalkableAt(int index) => _walkable[index];

    internal Vector3 PositionOf(int index)
    {
        var x = index % Width;
        var z = index / Width;
        var (cx, cz) = CellCentre(x, z);
        return new Vector3(cx, _height[index], cz);
    }

    internal NavNode Node(int index) => new(this, index, PositionOf(index), _walkable[index], _area[index]);

    internal AStarSearch Search => _search ??= new AStarSearch(this);

    internal bool[] WalkableNodes => _walkable;

    internal int NearestWalkableIndex(Vector3 point)
    {
        if (WalkableCount == 0)
            return -1;
        if (TryCell(point, out var px, out var pz) && _walkable[pz * Width + px])
            return pz * Width + px;

        var (cx, cz) = ClampedCell(point);
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        var maxRing = Math.Max(Math.Max(cx, Width - 1 - cx), Math.Max(cz, Depth - 1 - cz));
        for (var ring = 0; ring <= maxRing; ring++)
        {
            // Every centre in this ring is at least (ring - 0.5) cells away along one axis.
            var bound = (ring - 0.5f) * NodeSize;
            if (best >= 0 && bound > 0f && bound * bound > bestDistance)
                break;
            for (var z = cz - ring; z <= cz + ring; z++)
            {
                if (z < 0 || z >= Depth)
                    continue;
                var edgeRow = z == cz - ring || z == cz + ring;
                var step = edgeRow ? 1 : 2 * ring;
                for (var x = cx - ring; x <= cx + ring; x += Math.Max(step, 1))
                {
                    if (x < 0 || x >= Width)
                        continue;
                    var i = z * Width + x;
                    if (!_walkable[i])
                        continue;
                    var (nx, nz) = CellCentre(x, z);
                    var dx = nx - point.X;
                    var dz = nz - point.Z;
                    var distance = dx * dx + dz * dz;
                    if (distance < bestDistance || (distance == bestDistance && i < best))
                    {
                        best = i;
                        bestDistance = distance;
                    }
                }
            }
        }
        return best;
    }

    private bool InGrid(int x, int z) => x >= 0 && x < Width && z >= 0 && z < Depth;

    private (float X, float Z) CellCentre(int x, int z) =>
        (Origin.X + (x + 0.5f) * NodeSize, Origin.Z + (z + 0.5f) * NodeSize);

    private bool TryCell(Vector3 point, out int x, out int z)
    {
        var fx = MathF.Floor((point.X - Origin.X) / NodeSize);
        var fz = MathF.Floor((point.Z - Origin.Z) / NodeSize);
        if (fx >= 0 && fx < Width && fz >= 0 && fz < Depth)
        {
            x = (int)fx;
            z = (int)fz;
            return true;
        }
        x = z = -1;
        return false;
    }

    private (int X, int Z) ClampedCell(Vector3 point)
    {
        var fx = MathF.Floor((point.X - Origin.X) / NodeSize);
        var fz = MathF.Floor((point.Z - Origin.Z) / NodeSize);
        // NaN clamps to the first cell.
        var x = fx >= 0 ? (int)Math.Min(fx, Width - 1) : 0;
        var z = fz >= 0 ? (int)Math.Min(fz, Depth - 1) : 0;
        return (x, z);
    }

    private void Block(NavRect footprint)
    {
        // A cell range that surely holds every covered centre; Contains decides each one.
        var minX = Math.Max(0, (int)MathF.Floor((footprint.MinX - Origin.X) / NodeSize - 0.5f));
        var maxX = Math.Min(Width - 1, (int)MathF.Ceiling((footprint.MaxX - Origin.X) / NodeSize - 0.5f));
        var minZ = Math.Max(0, (int)MathF.Floor((footprint.MinZ - Origin.Z) / NodeSize - 0.5f));
        var maxZ = Math.Min(Depth - 1, (int)MathF.Ceiling((footprint.MaxZ - Origin.Z) / NodeSize - 0.5f));
        for (var z = minZ; z <= maxZ; z++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                var (cx, cz) = CellCentre(x, z);
                if (footprint.Contains(cx, cz))
                    _walkable[z * Width + x] = false;
            }
        }
    }

    private int LabelAreas()
    {
        Array.Clear(_area);
        var stack = new Stack<int>();
        var areas = 0;
        for (var start = 0; start < _walkable.Length; start++)
        {
            if (!_walkable[start] || _area[start] != 0)
                continue;
            areas++;
            _area[start] = areas;
            stack.Push(start);
            // Four-way flood: with corner cutting forbidden, diagonal moves never join areas that these do not.
            while (stack.Count > 0)
            {
                var i = stack.Pop();
                var x = i % Width;
                var z = i / Width;
                Visit(x + 1, z);
                Visit(x - 1, z);
                Visit(x, z + 1);
                Visit(x, z - 1);
            }
        }
        return areas;

        void Visit(int x, int z)
        {
            if (!InGrid(x, z))
                return;
            var i = z * Width + x;
            if (_walkable[i] && _area[i] == 0)
            {
                _area[i] = areas;
                stack.Push(i);
            }
        }
    }

    private void RaiseScanCompleted()
    {
        var handlers = ScanCompleted;
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<GridGraph>)handler)(this);
            }
            catch (Exception exception)
            {
                _log.Exception(exception, this);
            }
        }
    }
}
