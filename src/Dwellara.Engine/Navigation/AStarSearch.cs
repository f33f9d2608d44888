using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Navigation;

/// <summary>
/// A* over one grid with eight neighbours: straight steps cost 1, diagonal steps √2, and a diagonal step needs both
/// straight neighbours it passes walkable. Costs are kept exactly as a + b·√2 (a straight and b diagonal steps), so
/// the order of the open list is exact: lower f first, then lower h, then earlier insertion.
/// Buffers are reused between searches.
/// </summary>
internal sealed class AStarSearch
{
    private static readonly (int Dx, int Dz)[] Steps =
    {
        (1, 0), (0, 1), (-1, 0), (0, -1), (1, 1), (-1, 1), (-1, -1), (1, -1),
    };

    private readonly GridGraph _graph;
    private readonly int[] _gStraight;
    private readonly int[] _gDiagonal;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private Entry[] _heap = new Entry[256];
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
    }

    /// <summary>Nodes visited by the last search (closed), for diagnostics.</summary>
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
        LastExpanded = 0;
        var width = _graph.Width;
        var depth = _graph.Depth;
        var endX = end % width;
        var endZ = end / width;

        _gStraight[start] = 0;
        _gDiagonal[start] = 0;
        _parent[start] = -1;
        _seen[start] = _stamp;
        Push(start, 0, 0, endX, endZ);

        while (_count > 0)
        {
            var current = Pop();
            if (_closed[current] == _stamp)
                continue;
            _closed[current] = _stamp;
            LastExpanded++;
            if (current == end)
            {
                for (var i = end; i >= 0; i = _parent[i])
                    path.Add(i);
                path.Reverse();
                return true;
            }

            var x = current % width;
            var z = current / width;
            var ga = _gStraight[current];
            var gb = _gDiagonal[current];
            foreach (var (dx, dz) in Steps)
            {
                var nx = x + dx;
                var nz = z + dz;
                if ((uint)nx >= (uint)width || (uint)nz >= (uint)depth)
                    continue;
                var next = nz * width + nx;
                if (!walkable[next] || _closed[next] == _stamp)
                    continue;
                var diagonal = dx != 0 && dz != 0;
                if (diagonal && (!walkable[z * width + nx] || !walkable[nz * width + x]))
                    continue;
                var na = diagonal ? ga : ga + 1;
                var nb = diagonal ? gb + 1 : gb;
                if (_seen[next] == _stamp && Compare(na, nb, _gStraight[next], _gDiagonal[next]) >= 0)
                    continue;
                _seen[next] = _stamp;
                _gStraight[next] = na;
                _gDiagonal[next] = nb;
                _parent[next] = current;
                Push(next, na, nb, endX, endZ);
            }
        }
        return false;
    }

    /// <summary>The sign of (a1 + b1·√2) − (a2 + b2·√2), exactly.</summary>
    internal static int Compare(int a1, int b1, int a2, int b2)
    {
        long da = a1 - a2;
        long db = b1 - b2;
        if (da >= 0 && db >= 0)
            return da == 0 && db == 0 ? 0 : 1;
        if (da <= 0 && db <= 0)
            return -1;
        var straight = da * da;
        var diagonal = 2 * db * db;
        return da > 0 ? (straight > diagonal ? 1 : -1) : (diagonal > straight ? 1 : -1);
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

    private void Push(int node, int ga, int gb, int endX, int endZ)
    {
        var width = _graph.Width;
        var dx = Math.Abs(node % width - endX);
        var dz = Math.Abs(node / width - endZ);
        var hb = Math.Min(dx, dz);
        var ha = Math.Max(dx, dz) - hb;
        var entry = new Entry(node, ga + ha, gb + hb, ha, hb, _sequence++);

        if (_count == _heap.Length)
            Array.Resize(ref _heap, _heap.Length * 2);
        var i = _count++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (!Less(entry, _heap[parent]))
                break;
            _heap[i] = _heap[parent];
            i = parent;
        }
        _heap[i] = entry;
    }

    private int Pop()
    {
        var top = _heap[0].Node;
        var last = _heap[--_count];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _count)
                break;
            if (child + 1 < _count && Less(_heap[child + 1], _heap[child]))
                child++;
            if (!Less(_heap[child], last))
                break;
            _heap[i] = _heap[child];
            i = child;
        }
        if (_count > 0)
            _heap[i] = last;
        return top;
    }

    private static bool Less(in Entry left, in Entry right)
    {
        var f = Compare(left.FStraight, left.FDiagonal, right.FStraight, right.FDiagonal);
        if (f != 0)
            return f < 0;
        var h = Compare(left.HStraight, left.HDiagonal, right.HStraight, right.HDiagonal);
        if (h != 0)
            return h < 0;
        return left.Sequence < right.Sequence;
    }

    private readonly record struct Entry(int Node, int FStraight, int FDiagonal, int HStraight, int HDiagonal, int Sequence);
}
