using System;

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
}
