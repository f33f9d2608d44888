using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Tests.Kernel.TestDoubles;

/// <summary>An installer made of a lambda, for the bindings one test needs.</summary>
internal sealed class BindingInstaller : IInstaller
{
    private readonly Action<IBinder> _install;

    public BindingInstaller(Action<IBinder> install) => _install = install;

    public void InstallBindings(IBinder binder) => _install(binder);
}
