using System;
using System.Collections.Generic;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.StateMachines;

/// <summary>How a machine's updates are driven.</summary>
public enum FsmUpdateMode
{
    /// <summary>The frame loop updates it through <see cref="StateMachine.Update"/>.</summary>
    Auto,

    /// <summary>Only explicit <see cref="StateMachine.Tick"/> calls update it.</summary>
    Manual,
}

/// <summary>
/// Runs one graph. A machine is made disabled; enabling it (or <see cref="Start"/> after a stop) makes the start
/// state pending, and the state is entered at the next update, event or switch. One thing is handled at a time:
/// events, finishes and switches raised while the machine is entering, exiting, updating or handling are queued
/// and drained in order before the outermost call returns; any other event is handled within the sender's call.
/// </summary>
public sealed class StateMachine
{
    /// <summary>Items handled in one outermost call before the machine gives up on a loop in the graph.</summary>
    public const int MaxItemsPerCall = 10_000;

    private readonly ILog _log;
    private readonly Queue<Item> _queue = new();
    private Activation? _current;
    private bool _enabled;
    private bool _running;
    private bool _pending;
    private bool _busy;

    public StateMachine(FsmGraph graph, ILog log, GameObject? owner = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(graph);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        if (graph.Machine is not null)
            throw new InvalidOperationException($"Graph '{graph.Name}' already belongs to a machine.");
        graph.Machine = this;
        Graph = graph;
        Owner = owner;
        Name = name ?? graph.Name;
    }

    public string Name { get; }

    /// <summary>The scene object the machine runs on, or null.</summary>
    public GameObject? Owner { get; }

    public FsmGraph Graph { get; }

    public FsmVariables Variables => Graph.Variables;

    public FsmUpdateMode UpdateMode { get; set; } = FsmUpdateMode.Auto;

    /// <summary>Enabling starts the machine (start state pending); disabling stops it, exiting its state.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (value == _enabled)
                return;
            _enabled = value;
            if (value)
                Start();
            else
                Halt();
        }
    }

    /// <summary>True from a start until a stop, including while the start state is pending.</summary>
    public bool IsRunning => _running;

    /// <summary>True while started but no state has been entered yet.</summary>
    public bool IsStartPending => _running && _pending;

    /// <summary>The entered state; null while stopped or pending.</summary>
    public FsmState? CurrentState => _current is { Alive: true } current ? current.State : null;

    /// <summary>Makes the start state pending when the machine is enabled and not running; otherwise nothing.</summary>
    public void Start()
    {
        if (!_enabled || _running)
            return;
        _running = true;
        _pending = true;
    }

    /// <summary>Exits the current state and stops. Later finishes and events of its actions are ignored.</summary>
    public void Stop() => Halt();

    /// <summary>Enables the machine (if it was not) and starts it (if it was stopped).</summary>
    public void Enable()
    {
        Enabled = true;
        Start();
    }

    public void Disable() => Enabled = false;

    /// <summary>Leaves the current state for the named one (even the same one); while pending, enters it instead of the start state.</summary>
    public void SwitchState(string stateName)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        var state = Graph.FindState(stateName);
        if (state is null)
        {
            _log.Error($"StateMachine '{Name}': no state named '{stateName}' to switch to.", new LogContext(Owner));
            return;
        }
        if (!_running)
        {
            _log.Warning($"StateMachine '{Name}' is not running; switch to '{stateName}' ignored.", new LogContext(Owner));
            return;
        }
        Dispatch(new Item(ItemKind.Switch, stateName, state, null));
    }

    /// <summary>Handles the event at once, or queues it while the machine is busy. Ignored unless running.</summary>
    public void SendEvent(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        Dispatch(new Item(ItemKind.Event, eventName, null, null));
    }

    /// <summary>One update: OnUpdate of the current state's unfinished actions, in order.</summary>
    public void Tick() => Dispatch(new Item(ItemKind.Update, string.Empty, null, null));

    /// <summary>The frame loop's update: a <see cref="Tick"/> in <see cref="FsmUpdateMode.Auto"/> mode only.</summary>
    public void Update()
    {
        if (UpdateMode == FsmUpdateMode.Auto)
            Tick();
    }

    public override string ToString() =>
        $"{Name} ({(CurrentState?.Name ?? (IsStartPending ? "pending" : "stopped"))})";

    internal void SendEventFrom(Activation source, string eventName) =>
        Dispatch(new Item(ItemKind.Event, eventName, null, source));

    internal void OnActionFinished(Activation activation)
    {
        // During entry the finish is counted once every OnEnter has run.
        if (activation.EntryDone && AllFinished(activation))
            Dispatch(new Item(ItemKind.Finished, FsmAction.FinishedEvent, null, activation));
    }

    private void Dispatch(Item item)
    {
        if (!_running)
            return;
        if (_busy)
        {
            _queue.Enqueue(item);
            return;
        }

        _busy = true;
        try
        {
            Process(item);
            var handled = 1;
            while (_queue.Count > 0)
            {
                if (++handled > MaxItemsPerCall)
                {
                    _log.Error(
                        $"StateMachine '{Name}': more than {MaxItemsPerCall} events in one call in state '{CurrentState?.Name}'; the rest were dropped.",
                        new LogContext(Owner));
                    _queue.Clear();
                    break;
                }
                Process(_queue.Dequeue());
            }
        }
        finally
        {
            _busy = false;
        }
    }

    private void Process(Item item)
    {
        if (!_running)
            return;

        if (_pending)
        {
            _pending = false;
            if (item.Kind == ItemKind.Switch)
            {
                Enter(item.Target!);
                return;
            }
            Enter(Graph.StartState);
            if (!_running)
                return;
            // An update waits for what the entry queued, so it reaches the state the machine settles in.
            if (item.Kind == ItemKind.Update)
            {
                _queue.Enqueue(item);
                return;
            }
        }

        switch (item.Kind)
        {
            case ItemKind.Update:
                RunUpdates();
                break;
            case ItemKind.Switch:
                Transition(item.Target!);
                break;
            case ItemKind.Event:
            case ItemKind.Finished:
                Handle(item);
                break;
        }
    }

    private void Handle(Item item)
    {
        ChangeCount++;
        var current = _current;
        if (current is not { Alive: true })
            return;
        // An action's events and finishes count only while its state is the one it entered.
        if (item.Source is not null && !ReferenceEquals(item.Source, current))
            return;
        var transition = current.State.FindTransition(item.Name) ?? Graph.FindGlobalTransition(item.Name);
        if (transition is not null)
            Transition(transition.Target);
    }

    private void Transition(FsmState target)
    {
        var current = _current;
        if (current is { Alive: true })
        {
            Exit(current);
            if (!_running || !ReferenceEquals(_current, current))
                return;
        }
        Enter(target);
    }

    /// <summary>States entered and events handled so far: each is the graph doing something new.</summary>
    public long ChangeCount { get; private set; }

    private void Enter(FsmState state)
    {
        ChangeCount++;
        var activation = new Activation(this, state);
        _current = activation;
        foreach (var action in state.Actions)
        {
            action.Begin(activation);
            activation.Entered++;
            Guard(action, static a => a.OnEnter());
            if (!activation.Alive)
                return;
        }
        activation.EntryDone = true;
        if (AllFinished(activation))
            _queue.Enqueue(new Item(ItemKind.Finished, FsmAction.FinishedEvent, null, activation));
    }

    private void Exit(Activation activation)
    {
        activation.Alive = false;
        var actions = activation.State.Actions;
        for (var i = 0; i < activation.Entered; i++)
            Guard(actions[i], static a => a.OnExit());
    }

    private void RunUpdates()
    {
        var current = _current;
        if (current is not { Alive: true, EntryDone: true })
            return;
        // Indexed: a foreach over the interface would box an enumerator every frame.
        var actions = current.State.Actions;
        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            if (!action.IsFinished)
                Guard(action, static a => a.OnUpdate());
            if (!current.Alive)
                return;
        }
    }

    private void Halt()
    {
        _running = false;
        _pending = false;
        _queue.Clear();
        var current = _current;
        _current = null;
        if (current is { Alive: true })
            Exit(current);
    }

    private static bool AllFinished(Activation activation)
    {
        foreach (var action in activation.State.Actions)
        {
            if (!action.IsFinished)
                return false;
        }
        return true;
    }

    private void Guard(FsmAction action, Action<FsmAction> call)
    {
        try
        {
            call(action);
        }
        catch (Exception exception)
        {
            _log.Exception(exception, Owner);
        }
    }

    /// <summary>One entry into a state; actions remember it so stale finishes and events can be told apart.</summary>
    internal sealed class Activation
    {
        public Activation(StateMachine machine, FsmState state)
        {
            Machine = machine;
            State = state;
        }

        public StateMachine Machine { get; }

        public FsmState State { get; }

        public int Entered { get; set; }

        public bool EntryDone { get; set; }

        public bool Alive { get; set; } = true;
    }

    private enum ItemKind
    {
        Event,
        Finished,
        Switch,
        Update,
    }

    private readonly record struct Item(ItemKind Kind, string Name, FsmState? Target, Activation? Source);
}
