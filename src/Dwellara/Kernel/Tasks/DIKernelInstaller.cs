using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Kernel.Tasks;

/// <summary>
/// Binds the kernel's settings, the kernel component (as itself and every interface, so the container calls its
/// Initialize), the game settings and, when there is one, the restart manager (also as the ads' <see cref="IRestartSwitch"/> and the store's <see cref="IRestartChecks"/>). Every context binds its own container
/// under "MainContainer" already.
/// </summary>
public sealed class DIKernelInstaller : IInstaller
{
    private readonly KernelSettings _kernelSettings;
    private readonly Kernel _kernel;
    private readonly GameSettings _gameSettings;
    private readonly RestartManager? _restartManager;

    public DIKernelInstaller(KernelSettings kernelSettings, Kernel kernel, GameSettings gameSettings, RestartManager? restartManager = null)
    {
        _kernelSettings = kernelSettings ?? throw new ArgumentNullException(nameof(kernelSettings));
        _kernel = kernel ?? throw new ArgumentNullException(nameof(kernel));
        _gameSettings = gameSettings ?? throw new ArgumentNullException(nameof(gameSettings));
        _restartManager = restartManager;
    }

    public void InstallBindings(IBinder binder)
    {
        binder.Instance(_kernelSettings);
        binder.Instance(_kernel).AsSelfAndInterfaces();
        binder.Instance(_gameSettings);
        if (_restartManager is not null)
            binder.Instance(_restartManager).AsSelf().As<IRestartSwitch>().As<IRestartChecks>();
    }
}
