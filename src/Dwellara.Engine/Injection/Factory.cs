using System;

namespace Dwellara.Engine.Injection;

/// <summary>The base of the factory classes: the container of the context the factory is bound in.</summary>
public abstract class FactoryBase
{
    private IContainer? _container;

    protected IContainer Container => _container
        ?? throw new InvalidOperationException($"{GetType().Name} was not made by a container; bind it with Factory<T>().");

    [Inject]
    private void InjectContainer(IContainer container) => _container = container;

    private protected T Make<T>(params RuntimeArgument[] args) where T : class
    {
        return Container is InjectionContainer own
            ? (T)own.InstantiateTyped(typeof(T), args)
            : Container.Instantiate<T>(Array.ConvertAll(args, a => a.Value));
    }
}

/// <summary>Makes a <typeparamref name="T"/> through the container. Bind with <c>Factory&lt;...&gt;()</c>.</summary>
public class Factory<T> : FactoryBase where T : class
{
    public virtual T Create() => Make<T>();
}

/// <summary>Makes a <typeparamref name="T"/> from one runtime argument.</summary>
public class Factory<TArg, T> : FactoryBase where T : class
{
    public virtual T Create(TArg arg) => Make<T>(new RuntimeArgument(arg, typeof(TArg)));
}

/// <summary>Makes a <typeparamref name="T"/> from two runtime arguments.</summary>
public class Factory<TArg1, TArg2, T> : FactoryBase where T : class
{
    public virtual T Create(TArg1 arg1, TArg2 arg2)
        => Make<T>(new RuntimeArgument(arg1, typeof(TArg1)), new RuntimeArgument(arg2, typeof(TArg2)));
}

/// <summary>Makes a <typeparamref name="T"/> from three runtime arguments.</summary>
public class Factory<TArg1, TArg2, TArg3, T> : FactoryBase where T : class
{
    public virtual T Create(TArg1 arg1, TArg2 arg2, TArg3 arg3)
        => Make<T>(new RuntimeArgument(arg1, typeof(TArg1)), new RuntimeArgument(arg2, typeof(TArg2)),
            new RuntimeArgument(arg3, typeof(TArg3)));
}
