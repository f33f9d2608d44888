/*
 * Calls Restart on the restart manager and completes once that call returns; a manager set
 * beforehand wins over the injected one, and having neither throws.
 */
using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Kernel.Tasks;

/// <summary>Restarts the game through the restart manager, then completes.</summary>
public class TaskRestart : Task
{
    public RestartManager? restartManager;

    [Inject]
    private void InjectRestartManager(RestartManager? injected = null) => restartManager ??= injected;

    public override void DoStart()
    {
        (restartManager ?? throw new InvalidOperationException($"{name} has no restart manager.")).Restart();
        Complete();
    }
}
