/*
 * Hands one already built controller to the injection container, so that a request for that type
 * is answered with the very instance given to the constructor; a null controller or binder is
 * refused with an exception.
 */
using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Kernel.Utils;

/// <summary>Binds a scene's <see cref="PooledByTypeController"/>; the boot task <see cref="TaskInitControllers"/> initialises it.</summary>
public sealed class DIPooledByTypeControllerInstaller : IInstaller
{
    private readonly PooledByTypeController _controller;

    public DIPooledByTypeControllerInstaller(PooledByTypeController controller)
    {
        _controller = controller ?? throw new ArgumentNullException(nameof(controller));
    }

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Instance(_controller);
    }
}
