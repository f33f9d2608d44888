using System;
using System.Numerics;

namespace Dwellara.Engine.Navigation;

/// <summary>A snapshot of one grid node as of the last scan.</summary>
public readonly struct NavNode : IEquatable<NavNode>
{
    internal NavNode(GridGraph graph, int index, Vector3 position, bool walkable, int area)
    {
        Graph = graph;
        Index = index;
        Position = position;
        Walkable = walkable;
        Area = area;
    }

    public GridGraph Graph { get; }

    /// <summary>z × width + x.</summary>
    public int Index { get; }

    public int X => Index % Graph.Width;

    public int Z => Index / Graph.Width;

    /// <summary>The cell centre, at the floor's height when walkable.</summary>
    public Vector3 Position { get; }

    public bool Walkable { get; }

    /// <summary>The connected walkable area (1 and up); 0 for an unwalkable node.</summary>
    public int Area { get; }

    public bool Equals(NavNode other) => ReferenceEquals(Graph, other.Graph) && Index == other.Index;

    public override bool Equals(object? obj) => obj is NavNode other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Graph, Index);

    public static bool operator ==(NavNode left, NavNode right) => left.Equals(right);

    public static bool operator !=(NavNode left, NavNode right) => !left.Equals(right);

    public override string ToString() => $"({X}, {Z}){(Walkable ? "" : " blocked")}";
}
