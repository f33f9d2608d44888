using System;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.StateMachines;

/// <summary>
/// One step of a state. Entered in order when the state is entered, updated while unfinished, exited when
/// the state is left. A state raises "FINISHED" once every one of its actions has called <see cref="Finish"/>.
/// </summary>
public abstract class FsmAction
{
    public const string FinishedEvent = "FINISHED";

    private StateMachine.Activation? _activation;

    /// <summary>The state this action belongs to; set when its graph is built.</summary>
    public FsmState State { get => _state ?? throw new InvalidOperationException($"{GetType().Name} belongs to no state."); internal set => _state = value; }
    private FsmState? _state;

    internal FsmState? StateOrNull => _state;

    /// <summary>The machine running this action's graph.</summary>
    public StateMachine Machine => State.Graph.Machine
        ?? throw new InvalidOperationException($"{GetType().Name} is not part of a machine.");

    /// <summary>The scene object the machine runs on, or null.</summary>
    public GameObject? Owner => State.Graph.Machine?.Owner;

    /// <summary>The variables of this action's graph.</summary>
    public FsmVariables Variables => State.Graph.Variables;

    /// <summary>Whether this action has finished since its state was last entered.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>True from OnEnter until the state is left.</summary>
    public bool IsActive => _activation is { Alive: true };

    public virtual void OnEnter()
    {
    }

    /// <summary>Called on each update of the machine while this action is unfinished.</summary>
    public virtual void OnUpdate()
    {
    }

    public virtual void OnExit()
    {
    }

    /// <summary>Marks the action finished. Ignored once its state has been left.</summary>
    public void Finish()
    {
        var activation = _activation;
        if (activation is not { Alive: true } || IsFinished)
            return;
        IsFinished = true;
        activation.Machine.OnActionFinished(activation);
    }

    /// <summary>Sends an event to the machine on this action's behalf. Ignored once its state has been left.</summary>
    protected void SendEvent(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        var activation = _activation;
        if (activation is not { Alive: true })
            return;
        activation.Machine.SendEventFrom(activation, eventName);
    }

    internal void Begin(StateMachine.Activation activation)
    {
        _activation = activation;
        IsFinished = false;
    }
}
