using System;
using System.Collections;
using Dwellara.Engine.Objects;

namespace Dwellara.Kernel.Utils;

/// <summary>
/// Runs a routine across frames on a scene component. The routine reports failure by calling the error callback it
/// is given; the follow-ups run only when it finished without doing so.
/// </summary>
public class CoroutineMicroTask : MicroTask
{
    protected new Func<Action<object>, IEnumerator>? taskToRun;
    protected Behaviour? monob;
    protected Action? thenAction = static () => { };
    protected bool fail;

    public CoroutineMicroTask(Behaviour? monob, Func<Action<object>, IEnumerator>? taskToRun, Action<object>? taskOnError)
    {
        this.monob = monob;
        this.taskToRun = taskToRun;
        base.taskOnError = _ => fail = true;
        base.taskOnError += taskOnError;
    }

    /// <summary>Whether the work routine reported a failure.</summary>
    public bool Failed => fail;

    public override Promise Then(Action thenAction)
    {
        this.thenAction += thenAction;
        return this;
    }

    protected override void SafeExecution()
    {
        try
        {
            if (!monob.IsAlive())
                throw new InvalidOperationException("A routine task needs a scene component to run on.");
            monob!.StartCoroutine(RunWork());
        }
        catch (Exception ex)
        {
            base.taskOnError?.Invoke(ex);
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        taskToRun = null;
        monob = null;
        thenAction = null;
    }

    internal void Populate(Func<Action<object>, IEnumerator> work, Action<object> onError)
    {
        taskToRun = work;
        base.taskOnError += onError;
    }

    private IEnumerator RunWork()
    {
        var onError = base.taskOnError ?? (static _ => { });
        IEnumerator? work = null;
        try
        {
            work = taskToRun?.Invoke(onError);
        }
        catch (Exception ex)
        {
            onError(ex);
        }
        if (work is not null)
            yield return monob!.StartCoroutine(Guarded(work, onError));
        if (!fail)
            thenAction?.Invoke();
        Dispose();
    }

    /// <summary>A work routine that throws has failed as surely as one that reports it.</summary>
    private static IEnumerator Guarded(IEnumerator work, Action<object> onError)
    {
        while (true)
        {
            object? current;
            try
            {
                if (!work.MoveNext())
                    yield break;
                current = work.Current;
            }
            catch (Exception ex)
            {
                onError(ex);
                yield break;
            }
            yield return current;
        }
    }
}
