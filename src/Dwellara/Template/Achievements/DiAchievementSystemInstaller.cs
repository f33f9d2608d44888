using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Template.Achievements;

/// <summary>
/// Binds the Android front (one instance, under itself and its interfaces) and the game's container. The iOS front has
/// its own binding, which a build for iOS calls instead.
/// </summary>
public abstract class DiAchievementSystemInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<AndroidAchievementSystem>().AsSelfAndInterfaces().NonLazy();
        InstallAndroidContainer(binder);
    }

    public void InstalliOSystem(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<iOSAchievementSystem>().AsSelfAndInterfaces().NonLazy();
        InstalliOSContainer(binder);
    }

    protected abstract void InstallAndroidContainer(IBinder binder);

    protected abstract void InstalliOSContainer(IBinder binder);
}

/// <summary>The template's example: the example containers.</summary>
public sealed class DiAchievementSystemInstallerExampe : DiAchievementSystemInstaller
{
    protected override void InstallAndroidContainer(IBinder binder) => binder.Single<AndroidAchievementsContainer>().As<IAchievementsContainer>();

    protected override void InstalliOSContainer(IBinder binder) => binder.Single<iOSAchievementsContainer>().As<IAchievementsContainer>();
}
