using System;

namespace Dwellara.Engine.Routines;

/// <summary>
/// A piece of work that finishes on a later frame (scene loads, web requests). A routine yielding it resumes at the
/// first step 6 that finds it done.
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? _completed;

    public bool isDone { get; private set; }

    /// <summary>From 0 to 1; exactly 1 once done.</summary>
    public float progress { get; private set; }

    /// <summary>Raised once when the operation finishes; a handler added afterwards runs at once.</summary>
    public event Action<AsyncOperation>? completed
    {
        add
        {
            if (value is null)
                return;
            if (isDone)
                value(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Sets the progress (clamped to [0, 1)) while the operation runs.</summary>
    protected internal void SetProgress(float value)
    {
        if (!isDone)
            progress = Math.Clamp(value, 0f, 0.999999f);
    }

    /// <summary>Marks the operation done and raises <see cref="completed"/>; later calls do nothing.</summary>
    protected internal void Complete(Action<Exception>? onHandlerError = null)
    {
        if (isDone)
            return;
        progress = 1f;
        isDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<AsyncOperation>)handler)(this);
            }
            catch (Exception ex) when (onHandlerError is not null)
            {
                onHandlerError(ex);
            }
        }
    }
}
