/*
 * Answers lookups for one context from a service provider handed in through Attach, which has to
 * come first: until then, whatever needs the provider throws an InvalidOperationException naming
 * the context. Resolve and ResolveId turn a null lookup into an exception, while their Try forms
 * pass the null on to the caller. Injection and instantiation go to InjectionActivator, which is
 * given this container together with the target or the constructor arguments.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Microsoft.Extensions.DependencyInjection;

namespace Dwellara.Engine.Injection;

/// <summary>The <see cref="IContainer"/> of one context, over its service provider.</summary>
internal sealed class InjectionContainer : IContainer
{
    private readonly string _contextName;
    private IServiceProvider? _provider;

    public InjectionContainer(string contextName)
    {
        _contextName = contextName;
    }

    private IServiceProvider Provider => _provider
        ?? throw new InvalidOperationException($"The context '{_contextName}' is not built yet.");

    public void Attach(IServiceProvider provider) => _provider = provider;

    public T Resolve<T>() where T : notnull => (T)Resolve(typeof(T));

    public object Resolve(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Provider.GetService(type)
            ?? throw new InvalidOperationException(
                $"Nothing is bound under {TypeNames.Of(type)} in the context '{_contextName}'.");
    }

    public object? TryResolve(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Null means the type is not registered; an exception thrown while the service is being
        // made still reaches the caller.
        return Provider.GetService(type);
    }

    public T? TryResolve<T>() where T : class => (T?)TryResolve(typeof(T));

    public T ResolveId<T>(object id) where T : notnull => (T)ResolveId(typeof(T), id);

    public object ResolveId(Type type, object id)
    {
        return TryResolveId(type, id)
            ?? throw new InvalidOperationException(
                $"Nothing is bound under {TypeNames.Of(type)} with id \"{id}\" in the context '{_contextName}'.");
    }

    public object? TryResolveId(Type type, object id)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(id);
        // The cast requires a provider with keyed support. Keys match by Equals, so the int 1 and
        // the string "1" are different ids.
        return ((IKeyedServiceProvider)Provider).GetKeyedService(type, id);
    }

    /// <summary>
    /// With nothing registered this gives an empty list, not an exception, unlike Resolve.
    /// </summary>
    public IReadOnlyList<T> ResolveAll<T>() where T : notnull => Provider.GetServices<T>().ToList();

    public void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        InjectionActivator.Inject(this, target);
    }

    public T Instantiate<T>(params object?[] args) where T : class => (T)Instantiate(typeof(T), args);

    public object Instantiate(Type type, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(type);
        // A bare null passed to a params parameter arrives as a null array, so Instantiate(type,
        // null) is read here as one null argument.
        args ??= new object?[] { null };
        return InjectionActivator.Create(this, type, args.Select(a => new RuntimeArgument(a, null)).ToArray());
    }

    /// <summary>Instantiate with the arguments' declared types, so a null still finds its parameter.</summary>
    internal object InstantiateTyped(Type type, params RuntimeArgument[] args) => InjectionActivator.Create(this, type, args);

    internal object Create(Type type) => InjectionActivator.Create(this, type, Array.Empty<RuntimeArgument>());

    /// <summary>Whether a parameter of this type (and id) would resolve, without making anything.</summary>
    internal bool IsBound(Type type, object? id)
    {
        // A null id selects the unkeyed query. If the provider offers no such query service, the
        // null result compares unequal to true and the answer is false.
        return id is null
            ? Provider.GetService<IServiceProviderIsService>()?.IsService(type) == true
            : Provider.GetService<IServiceProviderIsKeyedService>()?.IsKeyedService(type, id) == true;
    }

    public override string ToString() => $"Container of '{_contextName}'";
}
