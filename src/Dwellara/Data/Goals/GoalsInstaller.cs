using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Data.Goals;

/// <summary>Binds the goal services, each as one shared instance, and the creator of "/Goal/Reach".</summary>
public sealed class GoalsInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<LocalPersistentDataService>().As<ILocalPersistentDataService>();
        binder.Single<RemoteService>().As<IRemoteService>();
        binder.Single<GoalSystem>().As<IGoalsSystem>();
        binder.Factory<CallReach.Factory>().AsSelf().As<IDisposable>().NonLazy();
    }
}
