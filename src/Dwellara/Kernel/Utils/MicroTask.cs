using System;

namespace Dwellara.Kernel.Utils;

/// <summary>
/// Runs an action on the calling thread, with follow-ups inside the same protected call and an error callback;
/// a run disposes the task, so a second run does nothing.
/// </summary>
public class MicroTask : Promise
{
    protected Action? taskToRun = static () => { };
    protected Action<object>? taskOnError = static _ => { };

    /// <summary>A task with do-nothing work and error callback, for the factory to populate.</summary>
    protected internal MicroTask()
    {
    }

    public MicroTask(Action? taskToRun, Action<object>? taskOnError)
    {
        this.taskToRun = taskToRun;
        this.taskOnError = taskOnError;
    }

    /// <summary>Adds a follow-up that runs right after the work, in the order added.</summary>
    public virtual Promise Then(Action thenAction)
    {
        taskToRun += thenAction;
        return this;
    }

    public virtual void Run() => SafeExecution();

    /// <summary>
    /// Runs the work; an error goes to the error callback. Then the task is disposed, unless the error callback
    /// itself failed: that error leaves to the caller.
    /// </summary>
    protected virtual void SafeExecution()
    {
        try
        {
            taskToRun?.Invoke();
        }
        catch (Exception ex)
        {
            taskOnError?.Invoke(ex);
        }
        Dispose();
    }

    /// <summary>Forgets the work and the error callbacks.</summary>
    public virtual void Dispose()
    {
        taskToRun = null;
        taskOnError = null;
    }

    internal void Populate(Action work, Action<object> onError)
    {
        taskToRun = work;
        taskOnError += onError;
    }
}
