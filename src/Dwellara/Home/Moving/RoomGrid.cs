using System;
using System.Numerics;
using Dwellara.Engine.Objects;

namespace Dwellara.Home.Moving;

/// <summary>
/// A flat, axis-aligned placement surface of a room: its origin is its object's position, its right and up axes and
/// its normal are world axes, and it spans Width by Height cells of CellSize, Depth deep along the normal. Furniture
/// is found on a grid when all the corners of its box lie within that volume.
/// </summary>
public class RoomGrid : Behaviour
{
    private const float Tolerance = 1e-3f;

    public Vector3 right = Vector3.UnitX;
    public Vector3 up = Vector3.UnitZ;
    public Vector3 normal = Vector3.UnitY;
    public int width = 1;
    public int height = 1;
    public float cellSize = 0.5f;
    public float depth = 3f;
    public int mask = 1;

    public Vector3 GetNormalVector() => normal;

    public bool CheckMask(int elementMask) => (mask & elementMask) != 0;

    /// <summary>World centre of cell (x, y).</summary>
    public Vector3 CellToWorld(int x, int y) =>
        transform.position + right * ((x + 0.5f) * cellSize) + up * ((y + 0.5f) * cellSize);

    public bool Contains(Vector3 point)
    {
        var local = point - transform.position;
        var u = Vector3.Dot(local, right);
        var v = Vector3.Dot(local, up);
        var n = Vector3.Dot(local, normal);
        return u >= -Tolerance && u <= width * cellSize + Tolerance
            && v >= -Tolerance && v <= height * cellSize + Tolerance
            && n >= -Tolerance && n <= depth + Tolerance;
    }

    /// <summary>True when any of the corners lies outside the grid.</summary>
    public bool CheckElementOutside(ReadOnlySpan<Vector3> corners)
    {
        foreach (var corner in corners)
        {
            if (!Contains(corner))
                return true;
        }
        return false;
    }
}

/// <summary>A piece the grids hold: its position, the normal of the surface it stands on, its grid mask and its box.</summary>
public interface IGridElement
{
    Vector3 Position { get; set; }

    Vector3 GetNormal();

    int GridMask { get; }

    /// <summary>The eight world corners of the piece's box.</summary>
    Vector3[] GetCorners();

    string ColliderName { get; }
}

/// <summary>Which grid held a piece before a move, and at which offset from the grid's origin.</summary>
public struct GridInfoForElement
{
    public int used;
    public string gridName;
    public Vector3 position;

    public static GridInfoForElement None => new() { used = 0, gridName = "", position = Vector3.Zero };
}
