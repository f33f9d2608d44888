/*
 * Forwards static physics calls to the PhysicsWorld of the current engine, so callers need no
 * engine reference. The world is looked up again on each use, so the same call reaches another set
 * of colliders once the current engine changes. Filtering, hit tests and ordering all happen in
 * that world, and only default arguments are supplied here.
 */
using System.Numerics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Engine.Physics;

/// <summary>The current engine's physics queries (see <see cref="PhysicsWorld"/>).</summary>
public static class Physics
{
    public const int DefaultRaycastLayers = PhysicsWorld.DefaultRaycastLayers;
    public const int AllLayers = PhysicsWorld.AllLayers;

    private static PhysicsWorld World => WorldFacilities.Current.Physics;

    public static Vector3 gravity
    {
        get => World.gravity;
        set => World.gravity = value;
    }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(ray, out hit, maxDistance, layerMask);

    /// <summary>
    /// The search still visits the whole collider list for the nearest hit and then drops it, so
    /// this costs as much as asking for the hit.
    /// </summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>
    /// Entries from the returned count onward keep their old contents, so read only that many.
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers) =>
        World.OverlapBoxNonAlloc(center, halfExtents, results, orientation, layerMask);

    /// <summary>
    /// With no mask given, the world's own default applies: all layers, including the one raycasts
    /// skip by default.
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results) =>
        World.OverlapBoxNonAlloc(center, halfExtents, results, Quaternion.Identity);

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers) =>
        World.OverlapSphereNonAlloc(position, radius, results, layerMask);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers) =>
        World.OverlapBox(center, halfExtents, orientation, layerMask);

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers) =>
        World.OverlapSphere(position, radius, layerMask);
}
