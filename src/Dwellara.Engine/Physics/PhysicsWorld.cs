using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Engine.Physics;

/// <summary>
/// The colliders of one engine, in registration order, and the queries over them. Disabled colliders and those on
/// objects inactive in hierarchy are never found; touching is not overlapping; ties go by registration order.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Every layer but "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = ~0;

    private readonly List<Collider> _colliders = new();

    internal PhysicsWorld() { }

    public static PhysicsWorld Of(EngineLoop engine) => WorldFacilities.Of(engine).Physics;

    /// <summary>Kept for the game's settings; nothing falls.</summary>
    public Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Every registered collider, queryable or not, in registration order (the backend draws wire boxes).</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Register(Collider collider) => _colliders.Add(collider);

    internal void Unregister(Collider collider) => _colliders.Remove(collider);

    private static bool Candidate(Collider c, int layerMask) => c.IsQueryable && (layerMask & (1 << c.gameObject.layer)) != 0;

    /// <summary>The nearest collider the ray enters within maxDistance; a collider the ray starts inside is skipped.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        if (ray.direction == Vector3.Zero || !(maxDistance >= 0f))
            return false;
        var found = false;
        var best = float.PositiveInfinity;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Candidate(c, layerMask) || !c.Raycast(ray, maxDistance, out var distance, out var normal))
                continue;
            // Strictly nearer, so an equal distance keeps the earlier registration.
            if (distance < best)
            {
                best = distance;
                found = true;
                hit = new RaycastHit { point = ray.GetPoint(distance), normal = normal, distance = distance, collider = c };
            }
        }
        return found;
    }

    /// <summary>
    /// Fills results with the colliders that overlap the box (centre, half extents, rotation), in registration order;
    /// returns how many, at most results.Length.
    /// </summary>
    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        var box = new OrientedBox(center, orientation, halfExtents);
        var count = 0;
        for (var i = 0; i < _colliders.Count && count < results.Length; i++)
        {
            var c = _colliders[i];
            if (Candidate(c, layerMask) && c.OverlapsBox(box))
                results[count++] = c;
        }
        return count;
    }

    /// <summary>Fills results with the colliders that overlap the sphere, in registration order; at most results.Length.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        var count = 0;
        for (var i = 0; i < _colliders.Count && count < results.Length; i++)
        {
            var c = _colliders[i];
            if (Candidate(c, layerMask) && c.OverlapsSphere(position, radius))
                results[count++] = c;
        }
        return count;
    }

    /// <summary>Every collider overlapping the box, in registration order.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers)
    {
        var box = new OrientedBox(center, orientation, halfExtents);
        var found = new List<Collider>();
        foreach (var c in _colliders)
        {
            if (Candidate(c, layerMask) && c.OverlapsBox(box))
                found.Add(c);
        }
        return found.ToArray();
    }

    /// <summary>Every collider overlapping the sphere, in registration order.</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers)
    {
        var found = new List<Collider>();
        foreach (var c in _colliders)
        {
            if (Candidate(c, layerMask) && c.OverlapsSphere(position, radius))
                found.Add(c);
        }
        return found.ToArray();
    }
}
