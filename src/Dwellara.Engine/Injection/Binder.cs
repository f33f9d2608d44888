/*
 * Gathers what installers declare into one ordered list of bindings and closes that list once they
 * are done. Each binding method validates its input, then appends through Add, which refuses once
 * Freeze has run. The returned wrapper holds the same Binding object that sits in the list.
 * Install passes this binder to an installer, which may install others in turn.
 */
using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Injection;

/// <summary>Collects one context's bindings, in binding order.</summary>
internal sealed class Binder : IBinder
{
    private readonly List<Binding> _bindings = new();
    /// <summary>
    /// Installers whose InstallBindings is still on the call stack, used to detect cycles.
    /// </summary>
    private readonly List<IInstaller> _running = new();
    private bool _frozen;

    public IReadOnlyList<Binding> Bindings => _bindings;

    public InstanceBinding Instance<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        return new InstanceBinding(Add(new Binding(BindingKind.Instance, typeof(T), instance)));
    }

    /// <summary>
    /// Keyed by the runtime type, whereas the generic overload uses the static type T: a Foo passed
    /// as IFoo is listed there under IFoo, here under Foo.
    /// </summary>
    public InstanceBinding Instance(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        return new InstanceBinding(Add(new Binding(BindingKind.Instance, instance.GetType(), instance)));
    }

    public SingleBinding Single<T>() where T : class
        => new(Add(new Binding(BindingKind.Single, Constructible(typeof(T)), null)));

    public TransientBinding Transient<T>() where T : class
        => new(Add(new Binding(BindingKind.Transient, Constructible(typeof(T)), null)));

    public SingleBinding Factory<TFactory>() where TFactory : class
        => new(Add(new Binding(BindingKind.Single, Constructible(typeof(TFactory)), null)));

    public void Install(IInstaller installer)
    {
        ArgumentNullException.ThrowIfNull(installer);
        ThrowIfFrozen();
        if (_running.Contains(installer))
        {
            throw new InvalidOperationException($"{TypeNames.Of(installer.GetType())} installs itself.");
        }
        _running.Add(installer);
        try
        {
            installer.InstallBindings(this);
        }
        finally
        {
            // Removal even after an exception means only nested repeats are refused; installing
            // the same installer twice in succession runs it twice.
            _running.Remove(installer);
        }
    }

    /// <summary>Ends the installer phase: bindings can no longer be added or changed.</summary>
    public void Freeze()
    {
        _frozen = true;
        foreach (Binding binding in _bindings)
        {
            binding.Freeze();
        }
    }

    private Binding Add(Binding binding)
    {
        ThrowIfFrozen();
        _bindings.Add(binding);
        return binding;
    }

    private void ThrowIfFrozen()
    {
        if (_frozen)
        {
            throw new InvalidOperationException("Bindings can only be added while the installers run.");
        }
    }

    private static Type Constructible(Type type)
    {
        // The class constraint on T still admits interfaces and abstract classes, so they are
        // rejected here, before anything is added.
        if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters)
        {
            throw new ArgumentException(
                $"{TypeNames.Of(type)} cannot be made by the container: bind a concrete class and name the interface with As.");
        }
        return type;
    }
}
