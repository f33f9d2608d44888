using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Physics;

/// <summary>
/// A shape that physics queries find, on its object's layer. Nothing is simulated. A collider takes part from its
/// first activation (Awake) until it is destroyed, and is found only while enabled on an object active in hierarchy.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _registered;

    /// <summary>Ignored by queries; kept for the game's settings.</summary>
    public bool isTrigger { get; set; }

    /// <summary>The world-space box around the shape, from the transform as it is now.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>True when queries can find the collider now.</summary>
    public bool IsQueryable => isActiveAndEnabled;

    /// <summary>The point of the shape nearest to position (position itself when it is inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 position);

    internal abstract bool Raycast(in Ray ray, float maxDistance, out float distance, out Vector3 normal);

    internal abstract bool OverlapsBox(in OrientedBox box);

    internal abstract bool OverlapsSphere(Vector3 centre, float radius);

    protected override void Awake()
    {
        _registered = true;
        PhysicsWorld.Of(Engine).Register(this);
    }

    protected override void OnDestroy()
    {
        if (_registered)
            PhysicsWorld.Of(Engine).Unregister(this);
        _registered = false;
    }

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        _registered = false;
    }
}
