using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;

namespace Dwellara.Kernel.Utils;

/// <summary>
/// Pools copies of one template object: free copies wait inactive under <see cref="pooledParent"/> at
/// <see cref="pooledPosition"/>, and <see cref="Provide"/> hands out the first free one, or a new copy when all are used.
/// </summary>
public class ObjectPool : Behaviour, IInitializable, IDisposable
{
    /// <summary>World position at which free objects are parked.</summary>
    public Vector3 pooledPosition;

    /// <summary>The number of objects the pool holds after <see cref="Initialize"/>.</summary>
    public int initialElements;

    /// <summary>Whether <see cref="Free"/> moves the object back under the pooled parent and to the pooled position.</summary>
    public bool reparentOnFree = true;

    /// <summary>Where free objects wait.</summary>
    public Transform? pooledParent;

    /// <summary>The object new copies are made from.</summary>
    public GameObject? template;

    /// <summary>The pool's entries in the order they were registered; may hold objects placed by the scene's author.</summary>
    public List<PoolElement> pooledElements = new();

    private IContainer? _container;
    private bool _isInitialized;

    /// <summary>One pooled object and whether it is handed out.</summary>
    public sealed class PoolElement : IDisposable
    {
        public GameObject? SceneObject;
        public bool IsUsed;

        public PoolElement()
        {
        }

        public PoolElement(GameObject sceneObject)
        {
            SceneObject = sceneObject;
        }

        /// <summary>Destroys the object and marks the entry free.</summary>
        public void Dispose()
        {
            EngineObject.Destroy(SceneObject);
            IsUsed = false;
        }
    }

    public bool IsInitialized => _isInitialized;

    [Inject]
    private void InjectObjectPool(IContainer container)
    {
        _container = container;
    }

    /// <summary>Once: parks the author-placed objects and fills the pool up to <see cref="initialElements"/>.</summary>
    public virtual void Initialize()
    {
        if (_isInitialized)
            return;
        _isInitialized = true;
        foreach (var element in pooledElements)
        {
            element.IsUsed = false;
            if (!element.SceneObject.IsAlive())
                continue;
            var go = element.SceneObject!;
            go.SetActive(false);
            go.transform.position = pooledPosition;
            go.transform.SetParent(pooledParent);
        }
        while (pooledElements.Count < initialElements)
            Expand();
    }

    /// <summary>The first free object, or a new copy when none is free; it is marked used and activated.</summary>
    public virtual GameObject Provide()
    {
        var element = FindFree();
        if (element is null)
        {
            element = Find(Expand())!;
        }
        else if (!element.SceneObject.IsAlive())
        {
            // A free object destroyed by someone else: the entry gets a fresh copy in its place.
            element.SceneObject = MakeCopy();
        }
        element.IsUsed = true;
        element.SceneObject!.SetActive(true);
        return element.SceneObject;
    }

    /// <summary>Gives an object back; false when it is not in the pool.</summary>
    public virtual bool Free(GameObject? obj)
    {
        var element = Find(obj);
        if (element is null)
            return false;
        element.IsUsed = false;
        if (!obj.IsAlive())
            return true;
        if (reparentOnFree)
        {
            obj!.transform.SetParent(pooledParent);
            obj.transform.position = pooledPosition;
        }
        obj!.SetActive(false);
        return true;
    }

    /// <summary>Frees every object of the pool, the free ones too, in list order.</summary>
    public virtual void FreeAll()
    {
        var objects = new List<GameObject?>(pooledElements.Count);
        foreach (var element in pooledElements)
            objects.Add(element.SceneObject);
        foreach (var obj in objects)
            Free(obj);
    }

    /// <summary>Removes the object from the pool and destroys it; false when it is not in the pool.</summary>
    public virtual bool Unregister(GameObject? obj)
    {
        var element = Find(obj);
        if (element is null)
            return false;
        pooledElements.Remove(element);
        EngineObject.Destroy(obj);
        return true;
    }

    /// <summary>Destroys every pooled object and empties the pool; it stays initialised and refills on demand.</summary>
    public virtual void Dispose()
    {
        foreach (var element in pooledElements)
            element.Dispose();
        pooledElements.Clear();
    }

    /// <summary>Parks the object as a free entry at the end of the list.</summary>
    public virtual bool Register(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var element = new PoolElement(obj);
        obj.transform.position = pooledPosition;
        obj.transform.SetParent(pooledParent);
        obj.SetActive(false);
        pooledElements.Add(element);
        return true;
    }

    /// <summary>Adds one new copy of the template, free and parked; returns it.</summary>
    public virtual GameObject Expand()
    {
        Register(MakeCopy());
        return pooledElements[^1].SceneObject!;
    }

    public void Expand(int amount)
    {
        for (var i = 0; i < amount; i++)
            Expand();
    }

    /// <summary>The first entry holding the object, or null.</summary>
    public PoolElement? Find(GameObject? obj)
    {
        if (obj is null)
            return null;
        foreach (var element in pooledElements)
        {
            if (ReferenceEquals(element.SceneObject, obj))
                return element;
        }
        return null;
    }

    /// <summary>The first free entry in list order, or null.</summary>
    public PoolElement? FindFree()
    {
        foreach (var element in pooledElements)
        {
            if (!element.IsUsed)
                return element;
        }
        return null;
    }

    /// <summary>
    /// The live objects of the pool in list order, read from a copy of the list taken when the enumeration starts;
    /// with <paramref name="usedOnly"/> the free entries are passed over.
    /// </summary>
    public IEnumerable<GameObject> LiveObjects(bool usedOnly)
    {
        foreach (var element in pooledElements.ToArray())
        {
            if (usedOnly && !element.IsUsed)
                continue;
            if (element.SceneObject.IsAlive())
                yield return element.SceneObject!;
        }
    }

    /// <summary>The first <typeparamref name="TComponent"/> of a live object, in list order, that matches; or null.</summary>
    public TComponent? FindLive<TComponent>(bool usedOnly, Func<TComponent, bool> match) where TComponent : class
    {
        ArgumentNullException.ThrowIfNull(match);
        foreach (var obj in LiveObjects(usedOnly))
        {
            var component = obj.GetComponent<TComponent>();
            if (component is not null && match(component))
                return component;
        }
        return null;
    }

    /// <summary>A copy of the template under the pooled parent, injected before it wakes, parked and inactive.</summary>
    private GameObject MakeCopy()
    {
        if (!template.IsAlive())
            throw new InvalidOperationException($"The pool '{name}' has no template to copy.");
        var container = _container ?? throw new InvalidOperationException($"The pool '{name}' was not injected: place it in a scene or inject it through the container.");
        var copy = container.InstantiatePrefab(template!, pooledParent);
        copy.transform.position = pooledPosition;
        copy.SetActive(false);
        return copy;
    }
}
