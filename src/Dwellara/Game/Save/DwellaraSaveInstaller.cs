using System;
using Dwellara.Data.Save;
using Dwellara.Engine.Injection;
using Dwellara.Game.GameData;

namespace Dwellara.Game.Save;

/// <summary>
/// The save library for the game: its server, clock and listener ports and the save calls' creators, the game's
/// listener and the adapter that builds the save controller. Hands the save password to the game data's tuning.
/// </summary>
public sealed class DwellaraSaveInstaller : IInstaller
{
    private readonly SaveSettings _settings;

    public DwellaraSaveInstaller(SaveSettings settings)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        DwellaraConfigurationModel.EncodeKey = _settings.Password;
        binder.Install(new SaveCoreInstaller(_settings));
        binder.Single<DwellaraSaveEventListener>();
        binder.Single<DwellaraSaveAdapter>();
    }
}
