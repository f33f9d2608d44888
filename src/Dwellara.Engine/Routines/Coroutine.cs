using System.Collections;
using System.Collections.Generic;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Routines;

/// <summary>The handle of a running routine. Yield it to wait for the routine's end.</summary>
public sealed class Coroutine
{
    internal readonly List<IEnumerator> Stack = new(2);
    internal WaitKind Wait;
    internal double Deadline;
    internal object? WaitTarget;
    internal long YieldFrame;
    internal long YieldEndOfFramePass;

    internal Coroutine(Behaviour owner, IEnumerator? root)
    {
        Owner = owner;
        if (root is null)
            isDone = true;
        else
        {
            Stack.Add(root);
            Root = root;
        }
    }

    internal Behaviour Owner { get; }
    internal IEnumerator? Root { get; }

    /// <summary>True once the routine ended, was stopped, or its owner was destroyed or deactivated.</summary>
    public bool isDone { get; private set; }

    internal void Stop()
    {
        if (isDone)
            return;
        isDone = true;
        Stack.Clear();
        WaitTarget = null;
        Owner._routines?.Remove(this);
    }
}

/// <summary>What a routine is waiting for.</summary>
internal enum WaitKind
{
    NextFrame,
    ScaledTime,
    RealTime,
    EndOfFrame,
    Condition,
    Routine,
    Operation,
    Task,
}
