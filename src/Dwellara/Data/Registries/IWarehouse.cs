using System;
using System.Collections.Generic;

namespace Dwellara.Data.Registries;

/// <summary>A registry of entities by id, with a queue of entities whose references are not resolved yet.</summary>
public interface IWarehouse<T> : IEnumerable<T> where T : class
{
    /// <summary>Adds the entity under the id and queues it as unresolved; a present id is refused with a warning.</summary>
    void Register(string id, T model);

    /// <summary>Removes the id and its entity from the queue; an absent id is a warning.</summary>
    void Unregister(string id);

    /// <summary><see cref="Register"/>, then <see cref="ResolveReferences(string)"/> with the result dropped.</summary>
    void RegisterAndResolve(string id, T model);

    /// <summary>The entity of the id; null for an absent or null id.</summary>
    T? Find(string? id);

    /// <summary>The entities the filter accepts, in registration order, evaluated as the sequence is walked.</summary>
    IEnumerable<T> Find(Func<T, bool> filter);

    /// <summary>Empties the map and the queue.</summary>
    void Clear();

    /// <summary>Resolves one entity, then runs one retry pass over the queue.</summary>
    bool ResolveReferences(string id);

    /// <summary>Runs the resolution hook on the entity; the queue is not touched.</summary>
    bool ResolveReferences(T model);

    /// <summary>Resolves every registered entity, with one retry pass over the failures.</summary>
    bool ResolveAllReferences();

    /// <summary>At most two retry passes over the queue.</summary>
    bool ResolvePending();

    /// <summary>One retry pass over the queue.</summary>
    bool ResolveFailed();
}
