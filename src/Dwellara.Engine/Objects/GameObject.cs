using System;
using System.Collections.Generic;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Scenes;

namespace Dwellara.Engine.Objects;

/// <summary>A named scene object: a transform plus components, active or not, on a layer, with a tag.</summary>
public sealed class GameObject : EngineObject
{
    private readonly EngineLoop _engine;
    private string _name;
    private int _layer;
    private string _tag = Tags.Untagged;
    internal bool _activeSelf = true;
    /// <summary>Activation callbacks have been delivered and not withdrawn.</summary>
    internal bool _activated;
    internal bool _destroying;
    internal Scene _scene;
    internal Transform _transform;
    internal readonly List<Component> _components = new(4);

    /// <summary>A new root object in the scene new objects go to (the active one, or the one being built).</summary>
    public GameObject(string name = "New Game Object") : this(EngineLoop.Current, name, null) { }

    /// <summary>A new root object with the given components added in order.</summary>
    public GameObject(string name, params Type[] components) : this(EngineLoop.Current, name, null)
    {
        foreach (var type in components)
            AddComponent(type);
    }

    internal GameObject(EngineLoop engine, string name, Scene? scene, bool activate = true, Transform? transform = null)
    {
        _engine = engine;
        _name = name ?? throw new ArgumentNullException(nameof(name));
        _scene = scene ?? engine.Scenes.TargetScene;
        _transform = transform ?? new Transform();
        _transform._gameObject = this;
        _components.Add(_transform);
        _scene.AddRoot(this);
        if (activate)
            engine.Lifecycle.RefreshActivation(this);
    }

    internal override EngineLoop Engine => _engine;

    public override string name
    {
        get => _name;
        set => _name = value ?? throw new ArgumentNullException(nameof(value));
    }

    public Transform transform => _transform;

    /// <summary>0..31, see <see cref="LayerMask"/>.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0..31.");
            _layer = value;
        }
    }

    /// <summary>"Untagged" or a tag from <see cref="Tags"/>.</summary>
    public string tag
    {
        get => _tag;
        set => _tag = Tags.Require(value);
    }

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>The scene the object lives in.</summary>
    public Scene scene => _scene;

    public bool activeSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (_destroyed || _scene.IsDetached)
                return false;
            for (var t = _transform; t is not null; t = t._parent)
            {
                if (!t._gameObject!._activeSelf)
                    return false;
            }
            return true;
        }
    }

    /// <summary>Sets activeSelf; the affected subtree gets OnEnable (after a first Awake) or OnDisable, parent first.</summary>
    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value)
            return;
        _activeSelf = value;
        _engine.Lifecycle.RefreshActivation(this);
        if (!_destroyed)
            _transform.OnActiveSelfChanged();
    }

    /// <summary>Adds a component; on an active object it gets Awake, then OnEnable, before this returns.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    /// <summary>Adds a component of a type with a parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AttachComponent(Component component)
    {
        if (_destroyed || _destroying)
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to the destroyed object '{_name}'.");
        if (component is Transform transform)
        {
            if (_transform.GetType() != typeof(Transform) || transform.GetType() == typeof(Transform))
                throw new InvalidOperationException($"'{_name}' already has a transform.");
            ReplaceTransform(transform);
            return transform;
        }
        component._gameObject = this;
        _components.Add(component);
        _engine.Hierarchy.Changed();
        _engine.Lifecycle.OnComponentAdded(component);
        return component;
    }

    /// <summary>Swaps the plain transform for a specialised one, keeping pose, parent and children.</summary>
    private void ReplaceTransform(Transform replacement)
    {
        var old = _transform;
        replacement._gameObject = this;
        replacement.CopyPoseAndHierarchyFrom(old);
        _components[0] = replacement;
        _transform = replacement;
        old._destroyed = true;
    }

    /// <summary>The first component of type T on this object (interfaces allowed), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c._destroyed)
                return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c._destroyed)
                return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>All components of type T on this object, in the order they were added.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components)
        {
            if (c is T match && !c._destroyed)
                results.Add(match);
        }
    }

    /// <summary>The first T on this object or an ancestor, self first; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = _transform; t is not null; t = t._parent)
        {
            var go = t._gameObject!;
            if (!includeInactive && !go.activeInHierarchy)
                continue;
            var found = go.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The first T on this object or a descendant, self first, then depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Hierarchy.CollectComponents(_transform, list, includeInactive, firstOnly: true);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>Every T on this object and its descendants, self first, then depth-first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Hierarchy.CollectComponents(_transform, list, includeInactive, firstOnly: false);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        Hierarchy.CollectComponents(_transform, results, includeInactive, firstOnly: false);
    }

    /// <summary>
    /// The first active object, in hierarchy order, named name. "A/B" is a B whose parent is an A; "/A/B" also needs
    /// A at the root.
    /// </summary>
    public static GameObject? Find(string name) => EngineLoop.Current.Hierarchy.Find(name);

    /// <summary>The first active object with the tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => EngineLoop.Current.Hierarchy.FindWithTag(tag);

    /// <summary>Every active object with the tag, in hierarchy order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineLoop.Current.Hierarchy.FindAllWithTag(tag);

    /// <summary>
    /// A root outside every scene, for templates: never awake, updated, found or unloaded, and inactive in hierarchy
    /// whatever its activeSelf. Copies made from it into a scene behave as new objects.
    /// </summary>
    public static GameObject CreateDetached(string name)
    {
        var engine = EngineLoop.Current;
        return new GameObject(engine, name, engine.Scenes.DetachedScene, activate: false);
    }
}
