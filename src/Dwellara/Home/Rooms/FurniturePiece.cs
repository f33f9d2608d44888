/*
 * Wraps a furniture object as an IGridElement, so that placement code can read and move it through
 * one small surface. Position passes straight through to the object's transform, while the normal
 * and the grid mask stay as given at construction.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;
using Dwellara.Home.Moving;

namespace Dwellara.Home.Rooms;

/// <summary>A piece of furniture in the world: its object with a box collider, standing on the floor.</summary>
public sealed class FurniturePiece : IGridElement
{
    public FurniturePiece(GameObject piece, Vector3 normal, int gridMask = 1)
    {
        Object = piece ?? throw new ArgumentNullException(nameof(piece));
        Normal = normal;
        GridMask = gridMask;
    }

    public GameObject Object { get; }

    public Vector3 Normal { get; }

    public Vector3 Position
    {
        get => Object.transform.position;
        set => Object.transform.position = value;
    }

    public Vector3 GetNormal() => Normal;

    public int GridMask { get; }

    public string ColliderName => Object.GetComponent<BoxCollider>()?.gameObject.name ?? Object.name;

    /// <summary>
    /// Worked out from the box collider at each call, so the corners follow the piece's current
    /// transform. Without a collider, centre and size are zero and all eight corners fall on the
    /// object's origin.
    /// </summary>
    public Vector3[] GetCorners()
    {
        var box = Object.GetComponent<BoxCollider>();
        var corners = new Vector3[8];
        var center = box?.center ?? Vector3.Zero;
        var half = (box?.size ?? Vector3.Zero) / 2f;
        var i = 0;
        for (var x = -1; x <= 1; x += 2)
        for (var y = -1; y <= 1; y += 2)
        for (var z = -1; z <= 1; z += 2)
            corners[i++] = Object.transform.TransformPoint(center + new Vector3(x * half.X, y * half.Y, z * half.Z));
        return corners;
    }
}
