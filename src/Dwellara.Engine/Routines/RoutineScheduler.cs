/*
 * Steps enumerator-based routines until each one ends, throws or is stopped. Start appends a
 * routine to one shared list and runs its first step at once; later the update pass and the
 * end-of-frame pass walk that list and resume the routines whose wait is over. Resume steps the
 * innermost enumerator, and ApplyYield records on the Coroutine what it now waits for, stamped
 * with the current frame and pass. Ended routines are only marked done and stay listed until a
 * pass compacts the list, so indices hold while routine code starts or stops others.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Threading.Tasks;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Routines;

/// <summary>
/// Runs routines. The first step runs inside StartCoroutine; a yield is tested no earlier than step 6 of the next
/// frame (end-of-frame waits at step 12, the same frame when yielded before it); routines resume in start order.
/// </summary>
internal sealed class RoutineScheduler
{
    /// <summary>Float noise a timed wait forgives, far below any frame (0.3 s waited in 0.1 s frames is 3 frames).</summary>
    private const double TimeTolerance = 1e-6;

    private readonly EngineLoop _engine;
    private readonly ILog _log;
    private readonly List<Coroutine> _routines = new(128);
    /// <summary>
    /// Number of end-of-frame passes begun. A yield made during pass 5 is stamped 5 and fails the
    /// test 5 &lt; 5, so it waits for pass 6.
    /// </summary>
    private long _endOfFramePass;

    public RoutineScheduler(EngineLoop engine, ILog log)
    {
        _engine = engine;
        _log = log;
    }

    /// <summary>Routines not yet ended, for diagnostics and tests.</summary>
    public int RunningCount
    {
        get
        {
            var count = 0;
            foreach (var r in _routines)
            {
                if (!r.isDone)
                    count++;
            }
            return count;
        }
    }

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var go = owner._gameObject;
        if (owner._destroyed || go is null || go._destroying || !go.activeInHierarchy)
        {
            _log.Warning($"Coroutine couldn't be started because the game object '{go?.name}' is inactive.", new LogContext(owner));
            // With no enumerator the handle is done from the start, so a routine that yields it
            // resumes on the next frame instead of hanging.
            return new Coroutine(owner, null);
        }
        var r = new Coroutine(owner, routine);
        // Listed before its first step runs, so routines started by that step come after it in the
        // order.
        _routines.Add(r);
        (owner._routines ??= new List<Coroutine>()).Add(r);
        Resume(r, pushedChild: true);
        return r;
    }

    public void StopAll(Behaviour owner)
    {
        var routines = owner._routines;
        if (routines is null)
            return;
        // Stop removes the routine from this same list, so the walk runs backwards; forwards it
        // would skip the neighbour of each removed entry.
        for (var i = routines.Count - 1; i >= 0; i--)
        {
            if (i < routines.Count)
                routines[i].Stop();
        }
    }

    /// <summary>Step 6: resumes, in start order, every routine whose wait is satisfied.</summary>
    public void RunUpdatePass()
    {
        var frame = _engine.Time.frameCount;
        // Fixed before the loop: routines started during the pass are appended behind this count
        // and have already run their first step.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.isDone || r.Wait == WaitKind.EndOfFrame || r.YieldFrame >= frame)
                continue;
            if (IsSatisfied(r))
                Resume(r, pushedChild: false);
        }
        Compact();
    }

    /// <summary>Step 12: resumes the routines that yielded WaitForEndOfFrame before this pass began.</summary>
    public void RunEndOfFramePass()
    {
        var pass = ++_endOfFramePass;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.isDone && r.Wait == WaitKind.EndOfFrame && r.YieldEndOfFramePass < pass)
                Resume(r, pushedChild: false);
        }
        Compact();
    }

    /// <summary>
    /// Closes the gaps left by ended routines in place and keeps start order: for [A, ended, C], C
    /// moves to slot 1 and the last slot is cut off.
    /// </summary>
    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _routines.Count; read++)
        {
            var r = _routines[read];
            if (r.isDone)
                continue;
            _routines[write++] = r;
        }
        if (write < _routines.Count)
            _routines.RemoveRange(write, _routines.Count - write);
    }

    private bool IsSatisfied(Coroutine r)
    {
        var time = _engine.Time;
        switch (r.Wait)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.ScaledTime:
                return time.timeAsDouble + TimeTolerance >= r.Deadline;
            case WaitKind.RealTime:
                return time.realtimeSinceStartupAsDouble + TimeTolerance >= r.Deadline;
            case WaitKind.Routine:
                // List order matters here: if the awaited routine stands earlier and ends in this
                // pass, the waiter resumes in the same pass; if it stands later, one frame after.
                return ((Coroutine)r.WaitTarget!).isDone;
            case WaitKind.Operation:
                return ((AsyncOperation)r.WaitTarget!).isDone;
            case WaitKind.Task:
                // Also true for a faulted or cancelled task; the routine resumes either way and
                // its exception is not raised here.
                return ((Task)r.WaitTarget!).IsCompleted;
            case WaitKind.Condition:
                try
                {
                    return !((CustomYieldInstruction)r.WaitTarget!).keepWaiting;
                }
                catch (Exception ex)
                {
                    _engine.Lifecycle.LogException(ex, r.Owner);
                    r.Stop();
                    return false;
                }
            default:
                return false;
        }
    }

    /// <summary>Runs the routine until it yields a wait or ends. A step that throws ends the routine.</summary>
    private void Resume(Coroutine r, bool pushedChild)
    {
        while (!r.isDone)
        {
            var top = r.Stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                // Ends the whole stack: a parent enumerator gets no chance to catch what its child
                // threw.
                _engine.Lifecycle.LogException(ex, r.Owner);
                r.Stop();
                return;
            }
            // The step may have stopped its own routine, which clears the stack; going on would
            // pop from an empty list or record a wait on an ended routine.
            if (r.isDone)
                return;
            if (!moved)
            {
                r.Stack.RemoveAt(r.Stack.Count - 1);
                if (r.Stack.Count == 0)
                {
                    r.Stop();
                    return;
                }
                // A child that waited at least once and then ends falls through to the loop, so
                // its parent continues in the same pass.
                if (pushedChild)
                {
                    // The child ended in its first step: the parent resumes at the next step 6.
                    SetWait(r, WaitKind.NextFrame, null);
                    return;
                }
                continue;
            }

            var yielded = top.Current;
            // Tested before the other yield kinds: a nested enumerator goes on the stack and takes
            // its first step at once, without costing a frame.
            if (yielded is IEnumerator child)
            {
                r.Stack.Add(child);
                pushedChild = true;
                continue;
            }
            pushedChild = false;
            ApplyYield(r, yielded);
            return;
        }
    }

    private void ApplyYield(Coroutine r, object? yielded)
    {
        var time = _engine.Time;
        switch (yielded)
        {
            case null:
                SetWait(r, WaitKind.NextFrame, null);
                break;
            case WaitForSeconds seconds:
                SetWait(r, WaitKind.ScaledTime, null);
                // An absolute time: 0.5 seconds yielded at 2.0 gives 2.5. Zero or less is already
                // met when first tested, on the next frame.
                r.Deadline = time.timeAsDouble + seconds.seconds;
                break;
            case WaitForSecondsRealtime realtime:
                SetWait(r, WaitKind.RealTime, null);
                r.Deadline = time.realtimeSinceStartupAsDouble + realtime.waitTime;
                break;
            case WaitForEndOfFrame:
                SetWait(r, WaitKind.EndOfFrame, null);
                break;
            case CustomYieldInstruction condition:
                SetWait(r, WaitKind.Condition, condition);
                break;
            case Coroutine handle:
                SetWait(r, WaitKind.Routine, handle);
                break;
            case AsyncOperation operation:
                SetWait(r, WaitKind.Operation, operation);
                break;
            case Task task:
                SetWait(r, WaitKind.Task, task);
                break;
            default:
                // Any other value waits one frame.
                SetWait(r, WaitKind.NextFrame, null);
                break;
        }
    }

    private void SetWait(Coroutine r, WaitKind kind, object? target)
    {
        r.Wait = kind;
        r.WaitTarget = target;
        r.YieldFrame = _engine.Time.frameCount;
        r.YieldEndOfFramePass = _endOfFramePass;
    }
}
