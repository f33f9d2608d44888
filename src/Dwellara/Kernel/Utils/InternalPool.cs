using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;

namespace Dwellara.Kernel.Utils;

/// <summary>
/// A pool of components copied from one template under one container transform, made in code by the screen that
/// uses it. Free copies wait inactive under the container.
/// </summary>
public sealed class InternalPool<T> : IPool<T> where T : Component
{
    private readonly T _template;
    private readonly Transform _container;
    private readonly IContainer _injection;
    private readonly List<PooledObject> _pooledObjects;

    /// <summary>One pooled component and whether it is handed out.</summary>
    public sealed class PooledObject
    {
        public T sceneObject;
        public bool isUsed;

        public PooledObject(T sceneObject)
        {
            this.sceneObject = sceneObject;
        }
    }

    /// <summary>
    /// Registers every <typeparamref name="T"/> already on or below the container (inactive ones too), then copies the
    /// template until the pool holds <paramref name="initialSize"/> entries.
    /// </summary>
    public InternalPool(T template, Transform container, int initialSize, IContainer injectionContainer)
    {
        _template = template ?? throw new ArgumentNullException(nameof(template));
        _container = container ?? throw new ArgumentNullException(nameof(container));
        _injection = injectionContainer ?? throw new ArgumentNullException(nameof(injectionContainer));
        ArgumentOutOfRangeException.ThrowIfNegative(initialSize);
        _pooledObjects = new List<PooledObject>(initialSize);

        foreach (var found in container.GetComponentsInChildren<T>(includeInactive: true))
            Register(found);
        while (_pooledObjects.Count < initialSize)
            Expand();
    }

    /// <summary>The number of entries, used and free.</summary>
    public int Size => _pooledObjects.Count;

    /// <summary>
    /// A free copy, or a new one; it is marked used and activated and stays under the container until the caller moves
    /// it. A first free entry whose object was destroyed elsewhere is passed over for a new copy.
    /// </summary>
    public T Spawn()
    {
        var entry = FindAvailable();
        if (entry is null || !IsValid(entry))
            entry = Expand();
        entry.isUsed = true;
        entry.sceneObject.gameObject.SetActive(true);
        return entry.sceneObject;
    }

    /// <summary>Marks the copy free, puts it back under the container and deactivates it; anything else is ignored.</summary>
    public void Despawn(T sceneObject)
    {
        var entry = Find(sceneObject);
        if (entry is null || !IsValid(entry))
            return;
        entry.isUsed = false;
        var go = entry.sceneObject.gameObject;
        go.transform.SetParent(_container, worldPositionStays: true);
        go.SetActive(false);
    }

    /// <summary>Destroys the pooled components (their objects and other components stay) and empties the pool.</summary>
    public void Dispose()
    {
        foreach (var entry in _pooledObjects)
            EngineObject.Destroy(entry.sceneObject);
        _pooledObjects.Clear();
    }

    private PooledObject Expand()
    {
        if (!_template.IsAlive())
            throw new InvalidOperationException($"The pool of {typeof(T).Name} under '{_container.name}' has no template to copy.");
        // The container injects the copy before it wakes, so registering it does not inject it a second time.
        var copy = _injection.InstantiatePrefab(_template, _container)!;
        return Register(copy, inject: false);
    }

    private PooledObject Register(T sceneObject) => Register(sceneObject, inject: true);

    private PooledObject Register(T sceneObject, bool inject)
    {
        var entry = new PooledObject(sceneObject);
        if (inject)
            _injection.InjectGameObject(sceneObject.gameObject);
        sceneObject.gameObject.SetActive(false);
        _pooledObjects.Add(entry);
        return entry;
    }

    private PooledObject? FindAvailable()
    {
        foreach (var entry in _pooledObjects)
        {
            if (!entry.isUsed)
                return entry;
        }
        return null;
    }

    private PooledObject? Find(T? sceneObject)
    {
        if (sceneObject is null)
            return null;
        foreach (var entry in _pooledObjects)
        {
            if (ReferenceEquals(entry.sceneObject, sceneObject))
                return entry;
        }
        return null;
    }

    private static bool IsValid(PooledObject? pooledObject) =>
        pooledObject is not null && pooledObject.sceneObject.IsAlive() && pooledObject.sceneObject.gameObject.IsAlive();
}
