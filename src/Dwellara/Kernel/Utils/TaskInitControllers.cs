/*
 * Runs the controller's Initialize from DoStart and completes only after it returns, so an
 * exception there leaves Complete uncalled.
 */
using System;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Kernel.Utils;

/// <summary>Boot task that initialises the scene's views-by-type controller, once per application life.</summary>
public class TaskInitControllers : Task
{
    public PooledByTypeController? pooledByTypeController;

    /// <summary>
    /// A controller already set on the field wins over the injected one; with neither, DoStart
    /// throws.
    /// </summary>
    [Inject]
    private void InjectController(PooledByTypeController? injected = null) => pooledByTypeController ??= injected;

    public override void DoStart()
    {
        dontRunAgain = true;
        (pooledByTypeController ?? throw new InvalidOperationException($"{name} has no views-by-type controller.")).Initialize();
        Complete();
    }
}
