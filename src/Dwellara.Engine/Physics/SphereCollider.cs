/*
 * Answers physics queries for a sphere, deriving its world centre and radius from the transform on
 * each use, so moving or scaling the object needs no refresh. PhysicsWorld calls the ray and
 * overlap tests after its own layer and enabled checks. The overlap tests take off the contact
 * tolerance, so spheres that only touch are not reported.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Engine.Physics;

/// <summary>A sphere given by a local centre and radius; its world radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public Vector3 center { get; set; }

    public float radius
    {
        get => _radius;
        set
        {
            // Written as a negation so that NaN is refused too; zero is allowed.
            if (!(value >= 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A radius is zero or more.");
            _radius = value;
        }
    }

    public Vector3 worldCenter => transform.TransformPoint(center);

    public float worldRadius
    {
        get
        {
            var scale = Vector3.Abs(transform.lossyScale);
            // Radius 0.5 under scale (1, -3, 2) gives 0.5 * 3 = 1.5.
            return _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        }
    }

    public override Bounds bounds => new(worldCenter, new Vector3(worldRadius * 2f));

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var c = worldCenter;
        var offset = position - c;
        var r = worldRadius;
        // The centre itself takes the first branch, so a zero offset is never normalized.
        return offset.LengthSquared() <= r * r ? position : c + Vec3.Normalize(offset) * r;
    }

    /// <summary>A ray that starts inside misses; otherwise it hits where it enters.</summary>
    internal override bool Raycast(in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var c = worldCenter;
        var r = worldRadius;
        var m = ray.origin - c;
        var cc = Vector3.Dot(m, m) - r * r;
        if (cc < 0f)
            return false;
        var b = Vector3.Dot(m, ray.direction);
        // The origin is outside or on the surface here, so a ray heading away from the centre
        // cannot enter.
        if (b > 0f)
            return false;
        // This short form of the quadratic holds for a unit direction. From 3 units away, aimed at
        // the centre of a radius 1 sphere: b = -3, cc = 8, discriminant 1, so t = 3 - 1 = 2.
        var discriminant = b * b - cc;
        if (discriminant < 0f)
            return false;
        var t = -b - MathF.Sqrt(discriminant);
        if (t < 0f || t > maxDistance)
            return false;
        distance = t;
        normal = Vec3.Normalize(ray.GetPoint(t) - c);
        return true;
    }

    internal override bool OverlapsBox(in OrientedBox box)
    {
        var c = worldCenter;
        return Vector3.Distance(box.ClosestPoint(c), c) < worldRadius - OrientedBox.ContactTolerance;
    }

    internal override bool OverlapsSphere(Vector3 centre, float radius) =>
        Vector3.Distance(worldCenter, centre) < worldRadius + radius - OrientedBox.ContactTolerance;
}
