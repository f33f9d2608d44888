/*
 * Provides two of the dependencies Task takes by injection, the required settings and the optional
 * failure collector.
 */
using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Kernel.Tasks;

/// <summary>Binds the shared <see cref="TaskManagerSettings"/>.</summary>
public sealed class DITaskManagerInstaller : IInstaller
{
    private readonly TaskManagerSettings _settings;

    public DITaskManagerInstaller(TaskManagerSettings settings)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Instance(_settings);
        // Task.TryStart reports an exception thrown by DoStart here, then rethrows it.
        binder.Single<TaskFailures>();
    }
}
