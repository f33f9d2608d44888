using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Kernel.Tasks;

/// <summary>
/// Switches the inactivity check on (a touch now) on its first run only; later runs of the same object, as after a
/// restart, complete without switching anything.
/// </summary>
public class TaskEnableInactivityCheck : TaskCacheable
{
    public RestartManager? restartManager;

    [Inject]
    private void InjectRestartManager(RestartManager? injected = null) => restartManager ??= injected;

    public override void DoStartCache()
    {
        (restartManager ?? throw new InvalidOperationException($"{name} has no restart manager.")).isInactivityCheckDisabled = false;
        Complete();
    }
}
