using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Kernel.Tasks;

/// <summary>Stops the kernel's boot routine and graphs, then completes.</summary>
public class TaskStopKernel : Task
{
    public Kernel? kernel;

    [Inject]
    private void InjectKernel(Kernel injected) => kernel ??= injected;

    public override void DoStart()
    {
        (kernel ?? throw new InvalidOperationException($"{name} has no kernel.")).StopTasks();
        Complete();
    }
}
