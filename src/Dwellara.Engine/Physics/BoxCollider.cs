using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Engine.Physics;

/// <summary>A box given by a local centre and size, turned and scaled with its transform.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 center { get; set; }

    /// <summary>The local size; each side is zero or more.</summary>
    public Vector3 size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0f && value.Y >= 0f && value.Z >= 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box's size is zero or more on every axis.");
            _size = value;
        }
    }

    public override Bounds bounds => WorldBox().ToBounds();

    /// <summary>The box in world space as centre, rotation and full size (what the backend draws as a wire box).</summary>
    public void GetWorldBox(out Vector3 worldCenter, out Quaternion worldRotation, out Vector3 worldSize)
    {
        var box = WorldBox();
        worldCenter = box.Centre;
        worldRotation = transform.rotation;
        worldSize = box.Half * 2f;
    }

    /// <summary>The box in world space, from the transform as it is now.</summary>
    internal OrientedBox WorldBox()
    {
        var t = transform;
        return new OrientedBox(t.TransformPoint(center), t.rotation, _size * 0.5f * t.lossyScale);
    }

    public override Vector3 ClosestPoint(Vector3 position) => WorldBox().ClosestPoint(position);

    internal override bool Raycast(in Ray ray, float maxDistance, out float distance, out Vector3 normal) =>
        WorldBox().Raycast(ray, maxDistance, out distance, out normal);

    internal override bool OverlapsBox(in OrientedBox box) => WorldBox().Overlaps(box);

    internal override bool OverlapsSphere(Vector3 centre, float radius) =>
        Vector3.Distance(WorldBox().ClosestPoint(centre), centre) < radius - OrientedBox.ContactTolerance;
}
