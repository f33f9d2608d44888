/*
 * Models a graph's nodes and edges. A state holds its actions in run order, and its transitions
 * point directly at target states. Transitions and the owning graph are assigned after
 * construction, so states can point at each other in cycles.
 */
using System;
using System.Collections.Generic;

namespace Dwellara.Engine.StateMachines;

/// <summary>A named state: its ordered actions and its transitions on event texts.</summary>
public sealed class FsmState
{
    private FsmGraph? _graph;

    internal FsmState(string name, IReadOnlyList<FsmAction> actions)
    {
        Name = name;
        Actions = actions;
    }

    public string Name { get; }

    public IReadOnlyList<FsmAction> Actions { get; }

    public IReadOnlyList<FsmTransition> Transitions { get; internal set; } = Array.Empty<FsmTransition>();

    public FsmGraph Graph
    {
        get => _graph ?? throw new InvalidOperationException($"State '{Name}' belongs to no graph.");
        internal set => _graph = value;
    }

    /// <summary>The transition taken on the event, or null.</summary>
    public FsmTransition? FindTransition(string eventName)
    {
        // Compares ordinally, so case matters, and the first match wins if an event is listed
        // twice. On null, StateMachine.Handle goes on to the graph's global transitions.
        foreach (var transition in Transitions)
        {
            if (transition.EventName == eventName)
                return transition;
        }
        return null;
    }

    public override string ToString() => Name;
}

/// <summary>On <see cref="EventName"/>, go to <see cref="Target"/>.</summary>
public sealed class FsmTransition
{
    internal FsmTransition(string eventName, FsmState target)
    {
        EventName = eventName;
        Target = target;
    }

    public string EventName { get; }

    public FsmState Target { get; }

    public override string ToString() => $"{EventName} -> {Target.Name}";
}
