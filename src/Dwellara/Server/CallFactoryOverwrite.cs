using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Server;

/// <summary>
/// Takes over the registration of <typeparamref name="TCall"/> (without the overwrite error) and makes
/// <typeparamref name="TReplacement"/> instead, resolved from the container.
/// </summary>
public class CallFactoryOverwrite<TCall, TReplacement> : ICallCreator
    where TCall : CallBase
    where TReplacement : TCall
{
    private CallFactory? callFactory;
    private IContainer? _container;

    [Inject]
    private void RegisterWithCallFactory(CallFactory factory, IContainer container)
    {
        callFactory = factory ?? throw new ArgumentNullException(nameof(factory));
        _container = container ?? throw new ArgumentNullException(nameof(container));
        factory.Add(typeof(TCall), this, true);
    }

    public virtual CallBase CreateCall() =>
        (_container ?? throw new InvalidOperationException($"{GetType().Name} was not made by a container."))
        .Resolve<TReplacement>();
}
