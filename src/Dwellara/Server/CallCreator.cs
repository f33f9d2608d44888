using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Server;

/// <summary>
/// The container factory of one call class; registers itself with <see cref="CallFactory"/> when the container makes
/// it. Bind each call class's nested <c>Factory</c> with <c>binder.Factory&lt;CallX.Factory&gt;().NonLazy()</c>.
/// </summary>
public abstract class CallCreator<T> : Factory<T>, ICallCreator where T : CallBase
{
    [Inject]
    private void RegisterWithCallFactory(CallFactory callFactory)
    {
        ArgumentNullException.ThrowIfNull(callFactory);
        callFactory.Add(typeof(T), this, false);
    }

    /// <summary>A new <typeparamref name="T"/> with its services injected and its injection hook run.</summary>
    public virtual CallBase CreateCall() => Create();
}
