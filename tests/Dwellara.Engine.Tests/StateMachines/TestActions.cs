/*
 * Supplies actions for state-machine tests: a scriptable one that logs its enter, update and exit,
 * a timed wait, and small ones that send an event, finish at once or stay active. Probes given the
 * same Trace append to one list, so a test can read the order of calls across states. A probe
 * writes its line before it runs a hook or sends an event, so whatever that causes is logged after
 * its cause.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.StateMachines;

namespace Dwellara.Engine.Tests.StateMachines;

/// <summary>Shared record of what the actions of a test graph did.</summary>
public sealed class Trace
{
    public List<string> Lines { get; } = new();

    public void Add(string line) => Lines.Add(line);

    public override string ToString() => string.Join(" ", Lines);
}

/// <summary>A scriptable action that writes "label.enter/.update/.exit" lines.</summary>
public sealed class Probe : FsmAction
{
    public Probe(Trace trace, string label)
    {
        Trace = trace;
        Label = label;
    }

    public Trace Trace { get; }

    public string Label { get; }

    public bool FinishOnEnter { get; init; }

    public string? SendOnEnter { get; init; }

    public Action<Probe>? OnEnterHook { get; init; }

    public Action<Probe>? OnUpdateHook { get; init; }

    public Action<Probe>? OnExitHook { get; init; }

    public override void OnEnter()
    {
        Trace.Add($"{Label}.enter");
        OnEnterHook?.Invoke(this);
        // The event goes out before Finish, so with both options set the graph gets SendOnEnter
        // first.
        if (SendOnEnter is not null)
            SendEvent(SendOnEnter);
        if (FinishOnEnter)
            Finish();
    }

    public override void OnUpdate()
    {
        Trace.Add($"{Label}.update");
        OnUpdateHook?.Invoke(this);
    }

    public override void OnExit()
    {
        Trace.Add($"{Label}.exit");
        OnExitHook?.Invoke(this);
    }

    /// <summary>
    /// Lets a hook, which receives the probe as its argument, send an event from any of the three
    /// callbacks.
    /// </summary>
    public void Send(string eventName) => SendEvent(eventName);
}

/// <summary>Waits Time seconds of updates, counting the graph's "DeltaTime", then sends FinishEvent.</summary>
public sealed class WaitAction : FsmAction
{
    public FsmFloat Time = 0f;

    public string FinishEvent = FinishedEvent;

    private float _timer;

    public override void OnEnter()
    {
        // A second visit to the state must not carry over the time counted in the first.
        _timer = 0f;
        // A zero or negative Time ends the wait on entering, before any update.
        if (Time.Value <= 0f)
            Done();
    }

    public override void OnUpdate()
    {
        // With Time 1 and DeltaTime 0.5 the sum is 0.5, then 1.0, so the second update ends the
        // wait.
        _timer += Variables.GetFloat("DeltaTime");
        if (_timer >= Time.Value)
            Done();
    }

    private void Done()
    {
        if (FinishEvent == FinishedEvent)
            Finish();
        else
            SendEvent(FinishEvent);
    }
}

public enum Mood
{
    Calm,
    Busy,
}

/// <summary>Holds one parameter of each kind the loader can set; finishes at once.</summary>
public sealed class RecordAction : FsmAction
{
    public int Count;
    public float Ratio;
    public double Precise;
    public bool Flag;
    public string? Text;
    public Mood Mood;
    public string[] Events = Array.Empty<string>();
    public FsmInt Counter = 0;
    public FsmBool Switch = false;
    public FsmString Label = "";
    public FsmObject Target = new(string.Empty);

    public float Speed { get; set; }

    public override void OnEnter()
    {
        Counter.Value++;
        Finish();
    }
}

/// <summary>Sends Event on entering.</summary>
public sealed class SendAction : FsmAction
{
    public string Event = "";

    public override void OnEnter() => SendEvent(Event);
}

/// <summary>Never finishes.</summary>
public sealed class IdleAction : FsmAction
{
}

public sealed class NoDefaultConstructorAction : FsmAction
{
    /// <summary>
    /// Declaring this constructor removes the implicit parameterless one; the value itself is
    /// discarded.
    /// </summary>
    public NoDefaultConstructorAction(int value) => _ = value;
}
