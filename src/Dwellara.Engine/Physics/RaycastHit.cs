using System.Numerics;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 point;

    /// <summary>The world normal of the surface the ray entered through.</summary>
    public Vector3 normal;

    /// <summary>From the ray's origin to the point.</summary>
    public float distance;

    public Collider? collider;

    /// <summary>The hit collider's own transform (there is no search up the parents).</summary>
    public readonly Transform? transform => collider?.transform;
}
