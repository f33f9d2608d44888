using System;
using Dwellara.Engine.Injection;
using Dwellara.Server.Calls;

namespace Dwellara.Data.Save;

/// <summary>
/// Binds the save library's server, clock and listener ports, the creators of the two save calls and the adapter
/// that builds save controllers; each as one shared instance. Needs the server link installed in the same scene.
/// </summary>
public sealed class SaveCoreInstaller : IInstaller
{
    private readonly SaveSettings _settings;

    public SaveCoreInstaller(SaveSettings settings)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Instance(_settings);
        binder.Single<SaveRemoteServiceCore>().AsSelfAndInterfaces();
        binder.Single<SaveTimeReaderCore>().As<ISaveTimeReader>();
        binder.Single<GameSaveEventListenerCore>().As<IGameSaveEventListener>();
        binder.Single<SaveEventListenerCore>();
        binder.Factory<CallSaveData.Factory>().AsSelf().As<IDisposable>().NonLazy();
        binder.Factory<CallLoadData.Factory>().AsSelf().As<IDisposable>().NonLazy();
        binder.Single<SaveCoreAdapter>();
    }
}
