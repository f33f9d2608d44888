/*
 * Hands a fixed list of ready-made objects to the binder, one after another in the order given,
 * when the bindings are installed.
 */
using Dwellara.Engine.Injection;

namespace Dwellara.Tests.Kernel.TestDoubles;

/// <summary>Binds the given objects under their own types.</summary>
public sealed class InstanceInstaller : IInstaller
{
    private readonly object[] _instances;

    public InstanceInstaller(params object[] instances) => _instances = instances;

    public void InstallBindings(IBinder binder)
    {
        foreach (var instance in _instances)
            binder.Instance(instance);
    }
}
