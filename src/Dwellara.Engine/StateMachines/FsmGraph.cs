using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;

namespace Dwellara.Engine.StateMachines;

/// <summary>
/// A built graph: states, global transitions, the start state and variables. One graph belongs to one machine,
/// since its actions and variables hold that machine's run-time state. Build with <see cref="FsmGraphBuilder"/>
/// or load with <see cref="FsmGraphLoader"/>.
/// </summary>
public sealed class FsmGraph
{
    private readonly Dictionary<string, FsmState> _byName;

    internal FsmGraph(
        string name,
        IReadOnlyList<FsmState> states,
        FsmState startState,
        IReadOnlyList<FsmTransition> globalTransitions,
        FsmVariables variables)
    {
        Name = name;
        States = states;
        StartState = startState;
        GlobalTransitions = globalTransitions;
        Variables = variables;
        _byName = new Dictionary<string, FsmState>(StringComparer.Ordinal);
        var actions = new List<FsmAction>();
        foreach (var state in states)
        {
            _byName.Add(state.Name, state);
            state.Graph = this;
            foreach (var action in state.Actions)
            {
                action.State = state;
                actions.Add(action);
            }
        }
        Actions = actions;
    }

    public string Name { get; }

    /// <summary>In declaration order.</summary>
    public IReadOnlyList<FsmState> States { get; }

    public FsmState StartState { get; }

    /// <summary>Taken from any state when the state itself has no transition on the event.</summary>
    public IReadOnlyList<FsmTransition> GlobalTransitions { get; }

    public FsmVariables Variables { get; }

    /// <summary>Every action of every state, in state order.</summary>
    public IReadOnlyList<FsmAction> Actions { get; }

    /// <summary>The machine that runs this graph, once one has been made.</summary>
    public StateMachine? Machine { get; internal set; }

    public FsmState? FindState(string name) => _byName.GetValueOrDefault(name);

    public FsmTransition? FindGlobalTransition(string eventName)
    {
        foreach (var transition in GlobalTransitions)
        {
            if (transition.EventName == eventName)
                return transition;
        }
        return null;
    }

    /// <summary>Injects every action from the container, in state order.</summary>
    public void InjectActions(IContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        foreach (var action in Actions)
            container.Inject(action);
    }

    public override string ToString() => Name;
}
