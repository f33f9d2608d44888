using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Engine.StateMachines;

/// <summary>Makes the action instances of loaded graphs.</summary>
public interface IFsmActionFactory
{
    FsmAction Create(Type actionType);
}

/// <summary>Stock factories: plain construction, the injection container, or a delegate.</summary>
public static class FsmActionFactory
{
    /// <summary>Uses each action's public parameterless constructor.</summary>
    public static IFsmActionFactory Default { get; } = new DelegateFactory(Construct);

    /// <summary>Makes each action through the container: constructor arguments and [Inject] methods from its bindings.</summary>
    public static IFsmActionFactory FromContainer(IContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        return new DelegateFactory(type => container.Instantiate(type));
    }

    /// <summary>Uses a delegate (for example a container's resolve); it must return an action of the asked type.</summary>
    public static IFsmActionFactory From(Func<Type, object> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        return new DelegateFactory(create);
    }

    private static FsmAction Construct(Type type)
    {
        if (type.GetConstructor(Type.EmptyTypes) is null)
            throw new FsmGraphException($"Action type {type.Name} has no public parameterless constructor.");
        return (FsmAction)Activator.CreateInstance(type)!;
    }

    private sealed class DelegateFactory : IFsmActionFactory
    {
        private readonly Func<Type, object> _create;

        public DelegateFactory(Func<Type, object> create) => _create = create;

        public FsmAction Create(Type actionType)
        {
            ArgumentNullException.ThrowIfNull(actionType);
            var made = _create(actionType);
            if (made is null || !actionType.IsInstanceOfType(made))
                throw new FsmGraphException(
                    $"The action factory returned {made?.GetType().Name ?? "null"} for {actionType.Name}.");
            return (FsmAction)made;
        }
    }
}
