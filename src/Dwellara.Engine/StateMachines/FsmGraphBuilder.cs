/*
 * Collects states, transitions and variables by name, then turns them into an FsmGraph whose
 * transitions point at state objects. Until Build runs, the declaring methods only record what
 * they are given, so a transition may name a state declared later. Build works in two passes: it
 * creates the FsmState objects first, then resolves targets against the finished name table. Null
 * arguments fail at once, while wrong names and reused actions surface in Build as
 * FsmGraphException.
 */
using System;
using System.Collections.Generic;

namespace Dwellara.Engine.StateMachines;

/// <summary>
/// Builds a graph in code. States are declared with <see cref="State"/>; transitions name their targets and are
/// resolved by <see cref="Build"/>, which also checks the graph. The first state is the start state unless
/// <see cref="StartAt"/> says otherwise.
/// </summary>
public sealed class FsmGraphBuilder
{
    private readonly string _name;
    private readonly List<FsmStateBuilder> _states = new();
    private readonly List<(string EventName, string Target)> _globals = new();
    /// <summary>
    /// Null means that the first declared state starts; a later StartAt replaces an earlier one.
    /// </summary>
    private string? _start;
    private bool _built;

    public FsmGraphBuilder(string name = "")
    {
        _name = name ?? throw new ArgumentNullException(nameof(name));
    }

    /// <summary>The graph's variables; actions built in code can bind to them directly.</summary>
    public FsmVariables Variables { get; } = new();

    public FsmStateBuilder State(string name, params FsmAction[] actions)
    {
        ArgumentNullException.ThrowIfNull(name);
        var state = new FsmStateBuilder(name);
        foreach (var action in actions)
            state.Add(action);
        _states.Add(state);
        return state;
    }

    public FsmGraphBuilder Global(string eventName, string target)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(target);
        _globals.Add((eventName, target));
        return this;
    }

    public FsmGraphBuilder StartAt(string stateName)
    {
        _start = stateName ?? throw new ArgumentNullException(nameof(stateName));
        return this;
    }

    /// <summary>Checks names, targets and actions, and builds the graph. A builder builds once.</summary>
    public FsmGraph Build()
    {
        if (_built)
            throw new InvalidOperationException("This builder has already built its graph.");
        if (_states.Count == 0)
            throw new FsmGraphException($"Graph '{_name}' has no states.");

        var states = new List<FsmState>(_states.Count);
        var byName = new Dictionary<string, FsmState>(StringComparer.Ordinal);
        // Compares by reference, so an action class that overrides Equals cannot make two separate
        // instances look like one.
        var seenActions = new HashSet<FsmAction>(ReferenceEqualityComparer.Instance);
        foreach (var declared in _states)
        {
            if (declared.Name.Length == 0)
                throw new FsmGraphException($"Graph '{_name}' has a state without a name.");
            foreach (var action in declared.Actions)
            {
                if (!seenActions.Add(action))
                    throw new FsmGraphException(
                        $"Graph '{_name}': an action instance ({action.GetType().Name}) is used twice; each state needs its own.");
                // The FsmGraph constructor sets an action's state, so a value here means that an
                // earlier graph already owns the action.
                if (action.StateOrNull is not null)
                    throw new FsmGraphException(
                        $"Graph '{_name}': action {action.GetType().Name} of state '{declared.Name}' already belongs to another graph.");
            }
            // ToArray takes a copy, so an Add on the state builder after Build does not reach the
            // built state.
            var state = new FsmState(declared.Name, declared.Actions.ToArray());
            if (!byName.TryAdd(state.Name, state))
                throw new FsmGraphException($"Graph '{_name}' has two states named '{state.Name}'.");
            states.Add(state);
        }

        // Both lists have the same length and order, since the loop above adds one state per
        // declaration or throws, so index i pairs them. This must wait until byName is full, or a
        // transition to a later state would count as unknown.
        for (var i = 0; i < states.Count; i++)
            states[i].Transitions = Resolve(_states[i].Transitions, byName, $"state '{states[i].Name}'");
        var globals = Resolve(_globals, byName, "global transitions");

        var startName = _start ?? states[0].Name;
        if (!byName.TryGetValue(startName, out var start))
            throw new FsmGraphException($"Graph '{_name}': start state '{startName}' does not exist.");

        // Set only once the checks have passed, so a failed Build leaves the builder open to
        // another try. After a success the actions and Variables belong to the graph, and a second
        // graph would share them.
        _built = true;
        return new FsmGraph(_name, states, start, globals, Variables);
    }

    /// <summary>
    /// Turns names into transitions, keeping declaration order. An event must be unique within one
    /// list only: a state and the global list may both have a transition on "STOP".
    /// </summary>
    private FsmTransition[] Resolve(
        List<(string EventName, string Target)> declared, Dictionary<string, FsmState> byName, string where)
    {
        var result = new FsmTransition[declared.Count];
        var events = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < declared.Count; i++)
        {
            var (eventName, target) = declared[i];
            if (eventName.Length == 0)
                throw new FsmGraphException($"Graph '{_name}', {where}: a transition has no event.");
            if (!events.Add(eventName))
                throw new FsmGraphException($"Graph '{_name}', {where}: two transitions on '{eventName}'.");
            if (!byName.TryGetValue(target, out var state))
                throw new FsmGraphException(
                    $"Graph '{_name}', {where}: transition '{eventName}' goes to unknown state '{target}'.");
            result[i] = new FsmTransition(eventName, state);
        }
        return result;
    }
}

/// <summary>One state being declared.</summary>
public sealed class FsmStateBuilder
{
    internal FsmStateBuilder(string name) => Name = name;

    public string Name { get; }

    internal List<FsmAction> Actions { get; } = new();

    internal List<(string EventName, string Target)> Transitions { get; } = new();

    public FsmStateBuilder Add(FsmAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Actions.Add(action);
        return this;
    }

    public FsmStateBuilder On(string eventName, string target)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(target);
        Transitions.Add((eventName, target));
        return this;
    }
}
