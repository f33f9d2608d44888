using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Navigation;

/// <summary>
/// A* over one grid with eight neighbours: straight steps cost 1, diagonal steps √2, and a diagonal step needs both
/// straight neighbours it passes walkable. The open list orders by lower f, then lower h, then earlier insertion.
/// Buffers are reused between searches.
/// </summary>
/// <remarks>
/// Costs are kept as whole counts of straight and diagonal steps and turned into a + b·√2 only to compare. Equal
/// counts give bit-equal doubles, and distinct ones differ by at least 1/(a + b·√2) — far above the rounding error
/// for any grid the graph allows — so the ordering is that of exact arithmetic.
/// </remarks>
internal sealed class AStarSearch
{
    private const double Sqrt2 = 1.4142135623730951;

    private readonly GridGraph _graph;
    private readonly int[] _gStraight;
    private readonly int[] _gDiagonal;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly int[] _heapIndex;
    private readonly Entry[] _heap;
    private int _count;
    private int _stamp;
    private int _sequence;

    public AStarSearch(GridGraph graph)
    {
        _graph = graph;
        var n = graph.NodeCount;
        _gStraight = new int[n];
        _gDiagonal = new int[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _heapIndex = new int[n];
        _heap = new Entry[n];
    }

    /// <summary>Nodes closed by the last search, for diagnostics.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>The node indices from start to end, or false when the end cannot be reached.</summary>
    public bool TryFind(int start, int end, List<int> path)
    {
        path.Clear();
        var walkable = _graph.WalkableNodes;
        if (!walkable[start] || !walkable[end])
            return false;

        NextStamp();
        _count = 0;
        _sequence = 0;
        var expanded = 0;
        var width = _graph.Width;
        var depth = _graph.Depth;
        var endX = end % width;
        var endZ = end / width;
        var seen = _seen;
        var closed = _closed;
        var gStraight = _gStraight;
        var gDiagonal = _gDiagonal;
        var stamp = _stamp;

        gStraight[start] = 0;
        gDiagonal[start] = 0;
        _parent[start] = -1;
        seen[start] = stamp;
        Open(start, start % width, start / width, 0, 0, endX, endZ, isNew: true);

        while (_count > 0)
        {
            var current = Pop();
            closed[current] = stamp;
            expanded++;
            if (current == end)
            {
                LastExpanded = expanded;
                for (var i = end; i >= 0; i = _parent[i])
                    path.Add(i);
                path.Reverse();
                return true;
            }

            var z = current / width;
            var x = current - z * width;
            var ga = gStraight[current];
            var gb = gDiagonal[current];
            var east = x + 1 < width && walkable[current + 1];
            var west = x > 0 && walkable[current - 1];
            var north = z + 1 < depth && walkable[current + width];
            var south = z > 0 && walkable[current - width];
            if (east)
                Relax(current, current + 1, x + 1, z, ga + 1, gb, endX, endZ);
            if (north)
                Relax(current, current + width, x, z + 1, ga + 1, gb, endX, endZ);
            if (west)
                Relax(current, current - 1, x - 1, z, ga + 1, gb, endX, endZ);
            if (south)
                Relax(current, current - width, x, z - 1, ga + 1, gb, endX, endZ);
            // A diagonal needs both straight cells it passes.
            if (east && north && walkable[current + width + 1])
                Relax(current, current + width + 1, x + 1, z + 1, ga, gb + 1, endX, endZ);
            if (west && north && walkable[current + width - 1])
                Relax(current, current + width - 1, x - 1, z + 1, ga, gb + 1, endX, endZ);
            if (west && south && walkable[current - width - 1])
                Relax(current, current - width - 1, x - 1, z - 1, ga, gb + 1, endX, endZ);
            if (east && south && walkable[current - width + 1])
                Relax(current, current - width + 1, x + 1, z - 1, ga, gb + 1, endX, endZ);
        }
        LastExpanded = expanded;
        return false;
    }

    private void Relax(int from, int next, int x, int z, int na, int nb, int endX, int endZ)
    {
        if (_closed[next] == _stamp)
            return;
        var isNew = _seen[next] != _stamp;
        if (!isNew && na + nb * Sqrt2 >= _gStraight[next] + _gDiagonal[next] * Sqrt2)
            return;
        _seen[next] = _stamp;
        _gStraight[next] = na;
        _gDiagonal[next] = nb;
        _parent[next] = from;
        Open(next, x, z, na, nb, endX, endZ, isNew);
    }

    private void NextStamp()
    {
        if (_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 0;
        }
        _stamp++;
    }

    /// <summary>Adds the node to the open list, or moves it up after its cost dropped (a fresh insertion for ties).</summary>
    private void Open(int node, int x, int z, int ga, int gb, int endX, int endZ, bool isNew)
    {
        var dx = Math.Abs(x - endX);
        var dz = Math.Abs(z - endZ);
        var hb = Math.Min(dx, dz);
        var ha = Math.Max(dx, dz) - hb;
        var entry = new Entry((ga + ha) + (gb + hb) * Sqrt2, ha + hb * Sqrt2, _sequence++, node);
        var heap = _heap;
        var i = isNew ? _count++ : _heapIndex[node];
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (!Less(in entry, in heap[parent]))
                break;
            heap[i] = heap[parent];
            _heapIndex[heap[i].Node] = i;
            i = parent;
        }
        heap[i] = entry;
        _heapIndex[node] = i;
    }

    private int Pop()
    {
        var heap = _heap;
        var top = heap[0].Node;
        var count = --_count;
        if (count == 0)
            return top;
        var last = heap[count];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= count)
                break;
            if (child + 1 < count && Less(in heap[child + 1], in heap[child]))
                child++;
            if (!Less(in heap[child], in last))
                break;
            heap[i] = heap[child];
            _heapIndex[heap[i].Node] = i;
            i = child;
        }
        heap[i] = last;
        _heapIndex[last.Node] = i;
        return top;
    }

    private static bool Less(in Entry left, in Entry right)
    {
        if (left.F != right.F)
            return left.F < right.F;
        if (left.H != right.H)
            return left.H < right.H;
        return left.Order < right.Order;
    }

    private readonly record struct Entry(double F, double H, int Order, int Node);
}
