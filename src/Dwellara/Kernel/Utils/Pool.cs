using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;

namespace Dwellara.Kernel.Utils;

/// <summary>
/// A scene component that pools components of one type, like <see cref="ObjectPool"/> does objects: free ones wait
/// inactive under <see cref="pooledParent"/> at <see cref="pooledPosition"/>.
/// </summary>
public class Pool<T> : Behaviour where T : Component
{
    /// <summary>A scene's context whose container makes the copies; the injected container when not set.</summary>
    public ISceneContext? sceneContext;

    public Vector3 pooledPosition;

    public int initialElements;

    public Transform? pooledParent;

    public T? template;

    public List<PoolElement> pooledElements = new();

    private IContainer? _container;

    /// <summary>One pooled component and whether it is handed out.</summary>
    public sealed class PoolElement
    {
        public T? sceneObject;
        public bool isUsed;

        public PoolElement()
        {
        }

        public PoolElement(T sceneObject)
        {
            this.sceneObject = sceneObject;
        }
    }

    [Inject]
    private void InjectPool([InjectId(ContainerIds.MainContainer)] IContainer container)
    {
        _container = container;
    }

    /// <summary>
    /// Takes the scene context's container when one is set, marks every listed element free and parks it (it is not
    /// deactivated), then fills the pool up to <see cref="initialElements"/>. Each call does it again.
    /// </summary>
    public virtual void Initialize()
    {
        if (sceneContext is not null)
            _container = sceneContext.Container;
        foreach (var element in pooledElements)
        {
            element.isUsed = false;
            if (!element.sceneObject.IsAlive())
                continue;
            var t = element.sceneObject!.transform;
            t.position = pooledPosition;
            t.SetParent(pooledParent);
        }
        while (pooledElements.Count < initialElements)
            Expand();
    }

    /// <summary>The first free component, or a new copy; marked used and activated.</summary>
    public T Provide()
    {
        var element = FindFree();
        if (element is null)
        {
            Expand();
            element = pooledElements[^1];
        }
        else if (!element.sceneObject.IsAlive())
        {
            // A free copy destroyed by someone else: the entry gets a fresh copy in its place.
            element.sceneObject = MakeCopy();
            Park(element.sceneObject);
        }
        element.isUsed = true;
        element.sceneObject!.gameObject.SetActive(true);
        return element.sceneObject;
    }

    /// <summary>Gives a component back, always parking it; false when it is not in the pool.</summary>
    public bool Free(T? obj)
    {
        var element = Find(obj);
        if (element is null)
            return false;
        element.isUsed = false;
        if (obj.IsAlive())
            Park(obj!);
        return true;
    }

    public void FreeAll()
    {
        var objects = new List<T?>(pooledElements.Count);
        foreach (var element in pooledElements)
            objects.Add(element.sceneObject);
        foreach (var obj in objects)
            Free(obj);
    }

    /// <summary>Appends a free entry and parks its object (which deactivates it).</summary>
    public bool Register(T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        pooledElements.Add(new PoolElement(obj));
        Park(obj);
        return true;
    }

    /// <summary>Removes the component from the pool and destroys the whole object carrying it.</summary>
    public bool Unregister(T? obj)
    {
        var element = Find(obj);
        if (element is null)
            return false;
        pooledElements.Remove(element);
        if (obj.IsAlive())
            EngineObject.Destroy(obj!.gameObject);
        return true;
    }

    public T Expand()
    {
        var copy = MakeCopy();
        Register(copy);
        return copy;
    }

    public void Expand(int amount)
    {
        for (var i = 0; i < amount; i++)
            Expand();
    }

    private PoolElement? Find(T? obj)
    {
        if (obj is null)
            return null;
        foreach (var element in pooledElements)
        {
            if (ReferenceEquals(element.sceneObject, obj))
                return element;
        }
        return null;
    }

    private PoolElement? FindFree()
    {
        foreach (var element in pooledElements)
        {
            if (!element.isUsed)
                return element;
        }
        return null;
    }

    private void Park(T obj)
    {
        var go = obj.gameObject;
        go.SetActive(false);
        go.transform.SetParent(pooledParent);
        go.transform.position = pooledPosition;
    }

    /// <summary>A copy of the template with no parent, injected before it wakes.</summary>
    private T MakeCopy()
    {
        if (!template.IsAlive())
            throw new InvalidOperationException($"The pool '{name}' has no template to copy.");
        var container = _container ?? throw new InvalidOperationException($"The pool '{name}' was not injected: place it in a scene or inject it through the container.");
        return container.InstantiatePrefab(template!)
            ?? throw new InvalidOperationException($"The copy of the template of pool '{name}' carries no {typeof(T).Name}.");
    }
}
