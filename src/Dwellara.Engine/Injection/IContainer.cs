using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Injection;

/// <summary>A built context's resolver.</summary>
public interface IContainer
{
    T Resolve<T>() where T : notnull;
    object Resolve(Type type);

    /// <summary>Null when nothing is bound under the type.</summary>
    object? TryResolve(Type type);

    /// <summary>Calls the target's [Inject] methods, base class first.</summary>
    void Inject(object target);

    /// <summary>Null when nothing is bound under the type.</summary>
    T? TryResolve<T>() where T : class;

    /// <summary>The binding made with <c>WithId(id)</c>.</summary>
    /// <exception cref="InvalidOperationException">Nothing is bound under the type with that id.</exception>
    T ResolveId<T>(object id) where T : notnull;

    /// <inheritdoc cref="ResolveId{T}(object)"/>
    object ResolveId(Type type, object id);

    /// <summary>Null when nothing is bound under the type with that id.</summary>
    object? TryResolveId(Type type, object id);

    /// <summary>Every binding under the type without an id, in binding order.</summary>
    IReadOnlyList<T> ResolveAll<T>() where T : notnull;

    /// <summary>
    /// Makes a <typeparamref name="T"/>: its constructor gets the arguments (matched by type, in order) and the
    /// rest from the container; then its [Inject] methods run. An argument nothing takes is an error.
    /// </summary>
    T Instantiate<T>(params object?[] args) where T : class;

    /// <inheritdoc cref="Instantiate{T}(object[])"/>
    object Instantiate(Type type, params object?[] args);
}
