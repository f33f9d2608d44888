/*
 * Takes one context through its life: it collects bindings from installers, builds a service
 * provider from them, then drives the bound objects until disposal. Build must run first and runs
 * once; the parent, if there is one, must already be built. Tick works on the list that Build
 * gathers at its end, and Dispose walks the same bindings backwards. The _state field ties these
 * together: callbacks and driven objects may dispose the context while a loop runs, so the
 * Initialize and Tick loops check it again before each call.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Logging;
using Microsoft.Extensions.DependencyInjection;

namespace Dwellara.Engine.Injection;

/// <summary>What the project and the scene contexts share: build order, ticking and disposal.</summary>
internal sealed class ContextCore
{
    private enum State
    {
        /// <summary>
        /// First, so that a new context's _state starts here by default.
        /// </summary>
        Created,
        Building,
        Built,
        Failed,
        Disposed,
    }

    private readonly IReadOnlyList<IInstaller> _installers;
    private readonly ILog _log;
    private readonly ContextCore? _parent;
    private ITickable[] _tickables = Array.Empty<ITickable>();
    private IReadOnlyList<Binding> _bindings = Array.Empty<Binding>();
    private State _state;

    public ContextCore(string name, IReadOnlyList<IInstaller> installers, ILog log, ContextCore? parent)
    {
        ArgumentNullException.ThrowIfNull(installers);
        ArgumentNullException.ThrowIfNull(log);
        Name = name;
        _installers = installers;
        _log = log;
        _parent = parent;
        // The container exists from construction on, but has no provider until Build attaches one.
        Container = new InjectionContainer(name);
    }

    public string Name { get; }
    public InjectionContainer Container { get; }
    public IReadOnlyList<Binding> Bindings => _bindings;
    public bool IsBuilt => _state == State.Built;
    public bool IsDisposed => _state == State.Disposed;

    /// <summary>
    /// Errors from installers or the provider mark the context Failed and are rethrown; those from
    /// the callbacks reach the caller. Errors while making, initializing or ticking a binding are
    /// only logged.
    /// </summary>
    public void Build(Action<IContainer> injectObjects, Action awakeObjects, Action? providerBuilt = null)
    {
        ArgumentNullException.ThrowIfNull(injectObjects);
        ArgumentNullException.ThrowIfNull(awakeObjects);
        if (_state != State.Created)
        {
            throw new InvalidOperationException($"The context '{Name}' can be built only once.");
        }
        // BuildProvider copies the parent's bindings, and those resolve in the parent's container,
        // so both must be ready.
        if (_parent is not null && !_parent.IsBuilt)
        {
            throw new InvalidOperationException($"The context '{Name}' needs its project context built first.");
        }
        _state = State.Building;
        try
        {
            var binder = new Binder();
            foreach (IInstaller installer in _installers)
            {
                binder.Install(installer);
            }
            // Descriptors take a binding's contracts, id and lifetime when they are added, so a
            // later change to a binding would not reach the provider.
            binder.Freeze();
            _bindings = binder.Bindings;
            Container.Attach(BuildProvider());
        }
        catch
        {
            // Failed is final: the check for Created above rejects a second Build.
            _state = State.Failed;
            throw;
        }
        // Set before the callbacks, so that a Dispose from inside one is not overwritten and the
        // Initialize loop below sees it.
        _state = State.Built;
        providerBuilt?.Invoke();

        injectObjects(Container);
        awakeObjects();

        // Non-lazy bindings and everything the context drives are made first, so Initialize sees them all.
        foreach (Binding binding in _bindings)
        {
            if (binding.IsNonLazy || IsDriven(binding, typeof(IInitializable)) || IsDriven(binding, typeof(ITickable)))
            {
                // The result is dropped because a single keeps its own instance, which the loops
                // below read through CreatedInstance.
                Guard(() => binding.Resolve(Container));
            }
        }
        foreach (Binding binding in _bindings)
        {
            if (_state != State.Built)
            {
                return; // an Initialize unloaded the scene
            }
            // A single whose creation failed above still has a null CreatedInstance, so it is
            // skipped here rather than tried again.
            if (IsDriven(binding, typeof(IInitializable)) && binding.CreatedInstance is IInitializable initializable)
            {
                Guard(initializable.Initialize);
            }
        }
        var tickables = new List<ITickable>();
        foreach (Binding binding in _bindings)
        {
            if (IsDriven(binding, typeof(ITickable)) && binding.CreatedInstance is ITickable tickable)
            {
                tickables.Add(tickable);
            }
        }
        // Assigned last: a Tick called from within an Initialize still finds the empty array and
        // runs nothing.
        _tickables = tickables.ToArray();
    }

    /// <summary>
    /// Implementing the interface is not enough, it must be a contract: a single of an ITickable
    /// class bound only as itself is not ticked. Transients are left out because no instance of
    /// them is kept.
    /// </summary>
    private static bool IsDriven(Binding binding, Type lifecycle)
        => binding.HasSingleInstance && binding.IsBoundUnder(lifecycle);

    public void Tick()
    {
        if (_state != State.Built)
        {
            return;
        }
        foreach (ITickable tickable in _tickables)
        {
            if (_state != State.Built)
            {
                return; // a tickable unloaded the scene
            }
            // Inline rather than through Guard: a method group would make a delegate each frame.
            try
            {
                tickable.Tick();
            }
            catch (Exception ex)
            {
                _log.Exception(ex);
            }
        }
    }

    public void Dispose()
    {
        if (_state == State.Disposed)
        {
            return;
        }
        // Set before anything is disposed, so that a nested Dispose returns at once and a running
        // Tick or Initialize loop stops at its next check.
        _state = State.Disposed;
        _tickables = Array.Empty<ITickable>();
        // Only what this context owns and bound under IDisposable; the provider is left alone on purpose.
        for (int i = _bindings.Count - 1; i >= 0; i--)
        {
            Binding binding = _bindings[i];
            // Reads CreatedInstance instead of resolving, so a lazy single nobody used is not made
            // just to be disposed. With bindings A, B, C the order is C, B, A.
            if (IsDriven(binding, typeof(IDisposable)) && binding.CreatedInstance is IDisposable disposable)
            {
                Guard(disposable.Dispose);
            }
        }
    }

    /// <summary>Resolves every contract of every binding of this context; gives one line per failure.</summary>
    public IReadOnlyList<string> FindUnresolvableBindings()
    {
        if (_state != State.Built)
        {
            throw new InvalidOperationException($"The context '{Name}' is not built.");
        }
        var failures = new List<string>();
        foreach (Binding binding in _bindings)
        {
            foreach (Type contract in binding.Contracts)
            {
                try
                {
                    // This really resolves, so lazy singles are made and transients get a new
                    // instance; it is more than a lookup.
                    object? resolved = binding.Id is null
                        ? Container.TryResolve(contract)
                        : Container.TryResolveId(contract, binding.Id);
                    if (resolved is null)
                    {
                        failures.Add($"{binding}: {TypeNames.Of(contract)} did not resolve.");
                    }
                }
                catch (Exception ex)
                {
                    failures.Add($"{binding}: {ex.GetType().Name}: {ex.Message}");
                }
            }
        }
        return failures;
    }

    private IServiceProvider BuildProvider()
    {
        var services = new ServiceCollection();
        // Registered directly and not as a binding, so a child that copies Bindings does not pick
        // up its parent's container this way.
        services.AddSingleton<IContainer>(Container);
        services.AddKeyedSingleton<IContainer>(ContainerIds.MainContainer, Container);
        if (_parent is not null)
        {
            // Each project registration resolves in the project context; later scene bindings win.
            foreach (Binding binding in _parent.Bindings)
            {
                binding.AddDescriptors(services, _parent.Container);
            }
        }
        // Added after the parent's because the provider gives the last registration when a
        // contract has several.
        foreach (Binding binding in _bindings)
        {
            binding.AddDescriptors(services, Container);
        }
        return services.BuildServiceProvider(new ServiceProviderOptions
        {
            ValidateOnBuild = false,
            ValidateScopes = false,
        });
    }

    /// <summary>
    /// Keeps one failing object from stopping the rest of the loop that called it.
    /// </summary>
    private void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            _log.Exception(ex);
        }
    }
}
