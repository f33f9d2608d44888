/*
 * Calls StartTasks on the kernel and completes once that call returns; a kernel set beforehand
 * wins over the injected one, and having neither throws.
 */
using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Kernel.Tasks;

/// <summary>Starts the kernel's boot routine, then completes.</summary>
public class TaskStartKernel : Task
{
    public Kernel? kernel;

    [Inject]
    private void InjectKernel(Kernel injected) => kernel ??= injected;

    public override void DoStart()
    {
        (kernel ?? throw new InvalidOperationException($"{name} has no kernel.")).StartTasks();
        Complete();
    }
}
