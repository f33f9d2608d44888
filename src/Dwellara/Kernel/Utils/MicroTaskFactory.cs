/*
 * Builds each task in two steps: the constructor makes it without real work, then Populate
 * receives the work and an error callback. Null work throws ArgumentNullException here, at
 * creation, not when the task runs. A null callback is replaced by the shared default, which
 * itself throws, so the failure of a plain MicroTask leaves its Run.
 */
using System;
using System.Collections;
using Dwellara.Engine.Objects;

namespace Dwellara.Kernel.Utils;

/// <summary>Creates the three kinds of micro task; without an error callback a failure raises "task failed".</summary>
public static class MicroTaskFactory
{
    /// <summary>The error callback of a task created without one.</summary>
    public static readonly Action<object> DefaultErrorAction = static _ => throw new InvalidOperationException("task failed");

    public static MicroTask CreateMicroTask(Action taskToRun, Action<object>? taskOnError = null)
    {
        var task = new MicroTask();
        // Populate replaces the do-nothing work but adds the callback behind the do-nothing one
        // already there.
        task.Populate(taskToRun ?? throw new ArgumentNullException(nameof(taskToRun)), taskOnError ?? DefaultErrorAction);
        return task;
    }

    public static AsyncMicroTask CreateAsyncMicroTask(Action taskToRun, Action<object>? taskOnError = null)
    {
        var task = new AsyncMicroTask();
        task.Populate(taskToRun ?? throw new ArgumentNullException(nameof(taskToRun)), taskOnError ?? DefaultErrorAction);
        return task;
    }

    public static CoroutineMicroTask CreateCoroutineMicroTask(
        Behaviour monob, Func<Action<object>, IEnumerator> taskToRun, Action<object>? taskOnError = null)
    {
        var task = new CoroutineMicroTask(monob, null, null);
        task.Populate(taskToRun ?? throw new ArgumentNullException(nameof(taskToRun)), taskOnError ?? DefaultErrorAction);
        return task;
    }
}
