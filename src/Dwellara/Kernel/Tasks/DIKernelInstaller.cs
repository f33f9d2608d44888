using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Kernel.Tasks;

/// <summary>
/// Binds the kernel's settings, the kernel component (as itself and every interface, so the container calls its
/// Initialize) and the game settings. Every context binds its own container under "MainContainer" already.
/// </summary>
public sealed class DIKernelInstaller : IInstaller
{
    private readonly KernelSettings _kernelSettings;
    private readonly Kernel _kernel;
    private readonly GameSettings _gameSettings;

    public DIKernelInstaller(KernelSettings kernelSettings, Kernel kernel, GameSettings gameSettings)
    {
        _kernelSettings = kernelSettings ?? throw new ArgumentNullException(nameof(kernelSettings));
        _kernel = kernel ?? throw new ArgumentNullException(nameof(kernel));
        _gameSettings = gameSettings ?? throw new ArgumentNullException(nameof(gameSettings));
    }

    public void InstallBindings(IBinder binder)
    {
        binder.Instance(_kernelSettings);
        binder.Instance(_kernel).AsSelfAndInterfaces();
        binder.Instance(_gameSettings);
    }
}
