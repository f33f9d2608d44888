using System;
using System.Collections.Generic;
using Microsoft.Extensions.DependencyInjection;

namespace Dwellara.Engine.Injection;

internal enum BindingKind
{
    Instance,
    Single,
    Transient,
}

/// <summary>The lifecycle facts of one binding, and the one instance of an instance or single binding.</summary>
internal sealed class Binding
{
    private readonly List<Type> _contracts = new();
    private readonly object _gate = new();
    private object? _instance;
    private bool _frozen;

    public Binding(BindingKind kind, Type implementationType, object? instance)
    {
        Kind = kind;
        ImplementationType = implementationType;
        _instance = instance;
    }

    public BindingKind Kind { get; }
    public Type ImplementationType { get; }
    public object? Id { get; private set; }
    public bool IsNonLazy { get; private set; }

    /// <summary>The types it is registered under; its own type unless contracts were named.</summary>
    public IReadOnlyList<Type> Contracts => _contracts.Count == 0 ? new[] { ImplementationType } : _contracts;

    /// <summary>Whether the context owns one instance of it (instance and single bindings).</summary>
    public bool HasSingleInstance => Kind != BindingKind.Transient;

    /// <summary>The instance of an instance binding, or of a single that has been made; otherwise null.</summary>
    public object? CreatedInstance
    {
        get
        {
            lock (_gate)
            {
                return _instance;
            }
        }
    }

    public bool IsBoundUnder(Type contract)
    {
        foreach (Type type in Contracts)
        {
            if (type == contract)
            {
                return true;
            }
        }
        return false;
    }

    public void AddContract(Type contract)
    {
        ArgumentNullException.ThrowIfNull(contract);
        ThrowIfFrozen();
        if (!contract.IsAssignableFrom(ImplementationType))
        {
            throw new InvalidOperationException(
                $"{TypeNames.Of(ImplementationType)} cannot be bound as {TypeNames.Of(contract)}: it does not implement it.");
        }
        if (!_contracts.Contains(contract))
        {
            _contracts.Add(contract);
        }
    }

    public void AddSelfAndInterfaces()
    {
        AddContract(ImplementationType);
        foreach (Type contract in ImplementationType.GetInterfaces())
        {
            AddContract(contract);
        }
    }

    public void SetId(object id)
    {
        ArgumentNullException.ThrowIfNull(id);
        ThrowIfFrozen();
        Id = id;
    }

    public void SetNonLazy()
    {
        ThrowIfFrozen();
        IsNonLazy = true;
    }

    public void Freeze() => _frozen = true;

    /// <summary>The binding's object as seen from <paramref name="container"/>, the context it belongs to.</summary>
    public object Resolve(InjectionContainer container)
    {
        switch (Kind)
        {
            case BindingKind.Transient:
                return container.Create(ImplementationType);
            case BindingKind.Instance:
                return _instance!;
            default:
                lock (_gate)
                {
                    // The creation chain check in the activator catches a single that needs itself.
                    return _instance ??= container.Create(ImplementationType);
                }
        }
    }

    /// <summary>Adds one descriptor per contract; each resolves this binding in <paramref name="owner"/>.</summary>
    public void AddDescriptors(IServiceCollection services, InjectionContainer owner)
    {
        foreach (Type contract in Contracts)
        {
            services.Add(Describe(contract, owner));
        }
    }

    private ServiceDescriptor Describe(Type contract, InjectionContainer owner)
    {
        if (Kind == BindingKind.Instance)
        {
            return Id is null
                ? ServiceDescriptor.Singleton(contract, _instance!)
                : ServiceDescriptor.KeyedSingleton(contract, Id, _instance!);
        }
        ServiceLifetime lifetime = Kind == BindingKind.Single ? ServiceLifetime.Singleton : ServiceLifetime.Transient;
        return Id is null
            ? new ServiceDescriptor(contract, _ => Resolve(owner), lifetime)
            : new ServiceDescriptor(contract, Id, (_, _) => Resolve(owner), lifetime);
    }

    private void ThrowIfFrozen()
    {
        if (_frozen)
        {
            throw new InvalidOperationException(
                $"The binding of {TypeNames.Of(ImplementationType)} can only be changed while its installer runs.");
        }
    }

    public override string ToString()
    {
        string id = Id is null ? "" : $" id \"{Id}\"";
        return $"{Kind} {TypeNames.Of(ImplementationType)}{id} under {string.Join(", ", TypeNames.All(Contracts))}";
    }
}
