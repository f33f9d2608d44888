/*
 * Gives an attached part access to its owner and passes lookups on to it: name, tag, transform,
 * engine and component searches all go through gameObject, so a component stores none of them
 * itself. GameObject sets the owner field when it attaches the component; until then, and after
 * ResetCopiedEngineState, those members throw.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Hosting;

namespace Dwellara.Engine.Objects;

/// <summary>A part attached to a <see cref="GameObject"/>. Components need a parameterless constructor.</summary>
public abstract class Component : EngineObject
{
    internal GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform transform => gameObject.transform;

    internal override EngineLoop Engine => gameObject.Engine;

    /// <summary>
    /// Setting the name renames the whole object, so its other components report the new name too.
    /// </summary>
    public override string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string tag) => gameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T? component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class =>
        gameObject.GetComponentsInChildren(includeInactive, results);

    /// <summary>Clears the engine's own state on a fresh member-wise copy before it is attached to its new object.</summary>
    internal virtual void ResetCopiedEngineState()
    {
        // A member-wise copy still points at the template's owner, so without this gameObject
        // would hand back the template's object.
        _gameObject = null;
        _destroyed = false;
    }
}
