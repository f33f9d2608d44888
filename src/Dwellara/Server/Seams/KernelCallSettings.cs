using System;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Server.Seams;

/// <summary>What calls read of the game settings and the kernel settings, from the run's own settings objects.</summary>
public sealed class KernelCallSettings : ICallGameSettings, ICallKernelSettings
{
    private readonly GameSettings _gameSettings;
    private readonly KernelSettings _kernelSettings;

    public KernelCallSettings(GameSettings gameSettings, KernelSettings kernelSettings)
    {
        _gameSettings = gameSettings ?? throw new ArgumentNullException(nameof(gameSettings));
        _kernelSettings = kernelSettings ?? throw new ArgumentNullException(nameof(kernelSettings));
    }

    public float APP_VERSION => _gameSettings.APP_VERSION;

    public bool BlockCallOnInvalidSession => _kernelSettings.BlockCallOnInvalidSession;
}
