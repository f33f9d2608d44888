using System;
using System.Collections.Generic;
using System.Numerics;
using System.Threading;
using Dwellara.Engine.Hosting;

namespace Dwellara.Engine.Objects;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null with == and !=; use
/// <see cref="EngineObjectExtensions.IsAlive"/> where a null-conditional (?.) or pattern (is null) would skip that.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextInstanceId;

    private int _instanceId = Interlocked.Increment(ref s_nextInstanceId);
    internal bool _destroyed;

    /// <summary>The object's name (a component reads and writes its object's name).</summary>
    public abstract string name { get; set; }

    /// <summary>A process-unique id, stable for the object's life.</summary>
    public int GetInstanceID() => _instanceId;

    internal abstract EngineLoop Engine { get; }

    /// <summary>A member-wise copy with its own instance id.</summary>
    internal EngineObject CloneMembers()
    {
        var copy = (EngineObject)MemberwiseClone();
        copy._instanceId = Interlocked.Increment(ref s_nextInstanceId);
        copy._destroyed = false;
        return copy;
    }

    /// <summary>True until the object is destroyed.</summary>
    internal bool Alive => !_destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNull = a is null || a._destroyed;
        var bNull = b is null || b._destroyed;
        if (aNull || bNull)
            return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>Reference equality; liveness plays no part here (only in == and !=).</summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => _instanceId;

    public override string ToString() => _destroyed ? "null (destroyed)" : $"{name} ({GetType().Name})";

    /// <summary>Copies the object with its hierarchy into the active scene, at the template's world pose.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject =>
        ObjectCopier.Instantiate(original, null, false, null, null);

    /// <summary>Copies the object under parent; worldPositionStays keeps the template's world pose.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject =>
        ObjectCopier.Instantiate(original, parent, worldPositionStays, null, null);

    /// <summary>
    /// Copies the object under parent and hands the copy's root to beforeAwake (to inject it) before any Awake or
    /// OnEnable of the copy runs.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Action<GameObject> beforeAwake) where T : EngineObject =>
        ObjectCopier.Instantiate(original, parent, worldPositionStays, null, null, beforeAwake ?? throw new ArgumentNullException(nameof(beforeAwake)));

    /// <summary>Copies the object at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject =>
        ObjectCopier.Instantiate(original, null, false, position, rotation);

    /// <summary>Copies the object under parent at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject =>
        ObjectCopier.Instantiate(original, parent, false, position, rotation);

    /// <summary>
    /// Destroys an object (with its descendants) or one component at once: OnDisable, then OnDestroy, then it leaves
    /// its parent and its routines stop. Null or an already destroyed object is ignored.
    /// </summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj._destroyed)
            return;
        switch (obj)
        {
            case GameObject go:
                go.Engine.Lifecycle.DestroyObject(go);
                break;
            case Component component:
                component.Engine.Lifecycle.DestroyComponent(component);
                break;
        }
    }

    /// <summary>Moves a root object (or a component's root object) to the keep-alive scene, which never unloads.</summary>
    public static void KeepAlive(EngineObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target._destroyed)
            return;
        var go = target as GameObject ?? ((Component)target).gameObject;
        go.Engine.Scenes.KeepAlive(go);
    }

    /// <summary>The first component of type T on an active object, in hierarchy order, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        EngineLoop.Current.Hierarchy.FindComponents(found, includeInactive, firstOnly: true);
        return found.Count > 0 ? found[0] : null;
    }

    /// <summary>Every component of type T on active objects, in hierarchy order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        EngineLoop.Current.Hierarchy.FindComponents(found, includeInactive, firstOnly: false);
        return found.ToArray();
    }
}

/// <summary>Liveness checks that also work where == null is bypassed.</summary>
public static class EngineObjectExtensions
{
    /// <summary>False for null and for a destroyed object or component.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj._destroyed;
}
