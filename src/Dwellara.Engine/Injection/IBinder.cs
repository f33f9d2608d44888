namespace Dwellara.Engine.Injection;

/// <summary>Records bindings for a context: instances, singletons, transients, ids and factories.</summary>
/// <remarks>
/// A binding is registered under its own type unless <c>As</c> names the contracts; <c>AsSelfAndInterfaces</c>
/// registers one instance under its type and every interface. The order of the calls is the binding order the
/// context uses for Initialize, Tick and (reversed) Dispose.
/// </remarks>
public interface IBinder
{
    /// <summary>Binds an existing object under <typeparamref name="T"/>. It is used as given, never injected.</summary>
    InstanceBinding Instance<T>(T instance) where T : class;

    /// <summary>Binds an existing object under its runtime type. It is used as given, never injected.</summary>
    InstanceBinding Instance(object instance);

    /// <summary>One instance, made on first use, or while the context builds with <c>NonLazy()</c>.</summary>
    SingleBinding Single<T>() where T : class;

    /// <summary>A new instance for every resolution. The context runs no Initialize, Tick or Dispose on it.</summary>
    TransientBinding Transient<T>() where T : class;

    /// <summary>
    /// Binds a factory class as a lazy single. It gets the context's <see cref="IContainer"/> and makes objects
    /// with <see cref="IContainer.Instantiate{T}"/>; the <see cref="Factory{T}"/> classes do that for you.
    /// </summary>
    SingleBinding Factory<TFactory>() where TFactory : class;

    /// <summary>Runs another installer's bindings here, in place.</summary>
    void Install(IInstaller installer);
}
