using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Server;

/// <summary>
/// The container factory of one call class; registers itself with <see cref="CallFactory"/> when the container makes
/// it. Bind each call class's nested <c>Factory</c> with <c>binder.Factory&lt;CallX.Factory&gt;().NonLazy()</c>; a scene's
/// creators are bound under <see cref="IDisposable"/> too, so that they leave the factory with the scene's container.
/// </summary>
public abstract class CallCreator<T> : Factory<T>, ICallCreator, IDisposable where T : CallBase
{
    private CallFactory? _callFactory;

    [Inject]
    private void RegisterWithCallFactory(CallFactory callFactory)
    {
        ArgumentNullException.ThrowIfNull(callFactory);
        _callFactory = callFactory;
        callFactory.Add(typeof(T), this, false);
    }

    /// <summary>Takes this creator out of the factory (when it is still the registered one).</summary>
    public void Dispose()
    {
        _callFactory?.Remove(typeof(T), this);
        _callFactory = null;
    }

    /// <summary>A new <typeparamref name="T"/> with its services injected and its injection hook run.</summary>
    public virtual CallBase CreateCall() => Create();
}
