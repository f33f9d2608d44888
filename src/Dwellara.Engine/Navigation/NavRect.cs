using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Engine.Navigation;

/// <summary>A rectangle on the XZ floor plane, edges included.</summary>
public readonly record struct NavRect
{
    public NavRect(float minX, float minZ, float maxX, float maxZ)
    {
        if (!(minX <= maxX) || !(minZ <= maxZ))
            throw new ArgumentException($"Bad rectangle ({minX}, {minZ}) .. ({maxX}, {maxZ}).");
        MinX = minX;
        MinZ = minZ;
        MaxX = maxX;
        MaxZ = maxZ;
    }

    public float MinX { get; }

    public float MinZ { get; }

    public float MaxX { get; }

    public float MaxZ { get; }

    /// <summary>The XZ footprint of a box given by its centre and size (Y is dropped).</summary>
    public static NavRect FromBounds(Vector3 center, Vector3 size)
    {
        var half = Vector3.Abs(size) * 0.5f;
        return new NavRect(center.X - half.X, center.Z - half.Z, center.X + half.X, center.Z + half.Z);
    }

    /// <summary>The XZ footprint of the bounds (a collider's, seen from above).</summary>
    public static NavRect FromBounds(Bounds bounds) => FromMinMax(bounds.min, bounds.max);

    public static NavRect FromMinMax(Vector3 min, Vector3 max) => new(min.X, min.Z, max.X, max.Z);

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    public override string ToString() => $"({MinX}, {MinZ}) .. ({MaxX}, {MaxZ})";
}
