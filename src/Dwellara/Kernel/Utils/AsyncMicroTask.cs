using System;
using System.Threading;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Threading;

namespace Dwellara.Kernel.Utils;

/// <summary>
/// Runs its work and follow-ups on a new thread. A failure is handed to the error callback on the engine's main
/// thread (at the next frame); nothing that goes wrong on the worker ends more than that thread.
/// </summary>
public class AsyncMicroTask : MicroTask
{
    protected internal AsyncMicroTask()
    {
    }

    public AsyncMicroTask(Action? taskToRun, Action<object>? taskOnError) : base(taskToRun, taskOnError)
    {
    }

    /// <summary>Starts the worker thread and returns at once; needs a current engine to report back to.</summary>
    public override void Run()
    {
        var engine = EngineLoop.Current;
        var work = taskToRun;
        var onError = taskOnError;
        Dispose();
        var worker = new Thread(() => Execute(work, onError, engine.MainThread, engine.Log))
        {
            IsBackground = true,
            Name = "AsyncMicroTask",
        };
        worker.Start();
    }

    private static void Execute(Action? work, Action<object>? onError, MainThreadQueue mainThread, ILog log)
    {
        try
        {
            work?.Invoke();
        }
        catch (Exception ex)
        {
            try
            {
                if (onError is not null)
                    mainThread.Post(() => ReportFailure(onError, ex, log));
            }
            catch (Exception postFailure)
            {
                log.Error("#MicroTask# An async task failed and its error could not be reported: " + Describe(postFailure));
            }
        }
    }

    private static void ReportFailure(Action<object> onError, Exception failure, ILog log)
    {
        try
        {
            onError(failure);
        }
        catch (Exception ex)
        {
            log.Error("#MicroTask# An async task failed: " + Describe(ex));
        }
    }

    private static string Describe(Exception ex) => ex.GetType().Name + ": " + ex.Message;
}
