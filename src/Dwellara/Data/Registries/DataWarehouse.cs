using System;
using System.Collections;
using System.Collections.Generic;
using Dwellara.Engine.Logging;

namespace Dwellara.Data.Registries;

/// <summary>
/// Registry from id to entity. Entities are registered in batches and their references to other entities are
/// filled in later by resolution passes; an entity whose hook fails waits in <see cref="FailedElements"/>.
/// </summary>
public class DataWarehouse<T> : IWarehouse<T> where T : class
{
    private readonly Dictionary<string, T> dictionary = new();

    public DataWarehouse(ILog log)
    {
        Log = log ?? throw new ArgumentNullException(nameof(log));
    }

    protected ILog Log { get; }

    /// <summary>Entities whose references are not resolved, first in first out; removal is by identity.</summary>
    protected LinkedList<T> FailedElements { get; } = new();

    /// <summary>Number of entities waiting for resolution.</summary>
    public int PendingCount => FailedElements.Count;

    public virtual void Register(string id, T model)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (string.IsNullOrEmpty(id))
        {
            // A null key would throw in the map; the entity is refused like a duplicate.
            Log.Warning("#Warehouse# Model element without id can't be stored in warehouse " + GetType().Name);
            return;
        }

        if (!dictionary.TryAdd(id, model))
        {
            Log.Warning("#Warehouse# Model element with id " + id + " is already in warehouse " + GetType().Name);
            return;
        }

        FailedElements.AddLast(model);
    }

    public void Unregister(string id)
    {
        if (id is null || !dictionary.Remove(id, out var model))
        {
            Log.Warning("#Warehouse# Model elemen with id " + id + " is not registered in the warehouse " + GetType().Name);
            return;
        }

        RemoveFailed(model);
    }

    public void RegisterAndResolve(string id, T model)
    {
        Register(id, model);
        if (!string.IsNullOrEmpty(id))
            ResolveReferences(id);
    }

    public T? Find(string? id)
    {
        if (id is null)
            return null;
        return dictionary.TryGetValue(id, out var model) ? model : null;
    }

    public IEnumerable<T> Find(Func<T, bool> filter)
    {
        ArgumentNullException.ThrowIfNull(filter);
        return Filter(filter);
    }

    private IEnumerable<T> Filter(Func<T, bool> filter)
    {
        foreach (var model in dictionary.Values)
        {
            if (filter(model))
                yield return model;
        }
    }

    public void Clear()
    {
        dictionary.Clear();
        FailedElements.Clear();
    }

    public bool ResolveReferences(string id)
    {
        var model = Find(id);
        var resolved = false;
        if (model is not null && ResolveReferences(model))
        {
            RemoveFailed(model);
            resolved = true;
        }

        var retried = ResolveFailed();
        return resolved || retried;
    }

    /// <summary>The resolution hook; the base accepts every entity. It may run several times on one entity.</summary>
    public virtual bool ResolveReferences(T model) => true;

    public bool ResolveAllReferences()
    {
        FailedElements.Clear();
        var failed = false;
        foreach (var model in dictionary.Values)
        {
            if (!ResolveReferences(model))
            {
                FailedElements.AddLast(model);
                failed = true;
            }
        }

        return !failed || ResolveFailed();
    }

    public bool ResolvePending() => ResolveFailed() || ResolveFailed();

    public bool ResolveFailed()
    {
        var count = FailedElements.Count;
        var allResolved = true;
        for (var i = 0; i < count; i++)
        {
            var first = FailedElements.First;
            if (first is null)
                break;
            FailedElements.RemoveFirst();
            bool resolved;
            try
            {
                resolved = ResolveReferences(first.Value);
            }
            catch
            {
                // The hook's exception reaches the caller; the entity stays queued for a later pass.
                FailedElements.AddLast(first.Value);
                throw;
            }

            if (!resolved)
            {
                FailedElements.AddLast(first.Value);
                allResolved = false;
            }
        }

        return allResolved;
    }

    public IEnumerator<T> GetEnumerator() => dictionary.Values.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void RemoveFailed(T model)
    {
        for (var node = FailedElements.First; node is not null; node = node.Next)
        {
            if (ReferenceEquals(node.Value, model))
            {
                FailedElements.Remove(node);
                return;
            }
        }
    }
}
