using System;
using System.Collections.Generic;

namespace Dwellara.Engine.StateMachines;

/// <summary>
/// Structural checks for authored graphs (names, targets, actions and parameters are already checked when a graph
/// is built or loaded): states the start cannot reach, and states that can never get out or never reach an end.
/// </summary>
public static class FsmGraphValidator
{
    /// <param name="isFinal">
    /// Marks the states where a run is allowed to end. When given, every reachable state must be able to reach one;
    /// otherwise only reachable states without any way out are reported.
    /// </param>
    /// <returns>One line per problem; empty when the graph is sound.</returns>
    public static IReadOnlyList<string> Validate(FsmGraph graph, Func<FsmState, bool>? isFinal = null)
    {
        ArgumentNullException.ThrowIfNull(graph);
        var problems = new List<string>();
        var reachable = Reachable(graph, graph.StartState);

        foreach (var state in graph.States)
        {
            if (!reachable.Contains(state))
                problems.Add($"Graph '{graph.Name}': state '{state.Name}' cannot be reached from '{graph.StartState.Name}'.");
        }

        foreach (var state in graph.States)
        {
            if (!reachable.Contains(state))
                continue;
            if (isFinal is null)
            {
                if (state.Transitions.Count == 0 && graph.GlobalTransitions.Count == 0)
                    problems.Add($"Graph '{graph.Name}': state '{state.Name}' has no way out.");
                continue;
            }
            if (!CanReachFinal(graph, state, isFinal))
                problems.Add($"Graph '{graph.Name}': state '{state.Name}' has no path to a final state.");
        }
        return problems;
    }

    private static HashSet<FsmState> Reachable(FsmGraph graph, FsmState from)
    {
        var seen = new HashSet<FsmState>(ReferenceEqualityComparer.Instance) { from };
        var open = new Stack<FsmState>();
        open.Push(from);
        while (open.Count > 0)
        {
            var state = open.Pop();
            foreach (var next in Successors(graph, state))
            {
                if (seen.Add(next))
                    open.Push(next);
            }
        }
        return seen;
    }

    private static bool CanReachFinal(FsmGraph graph, FsmState from, Func<FsmState, bool> isFinal)
    {
        foreach (var state in Reachable(graph, from))
        {
            if (isFinal(state))
                return true;
        }
        return false;
    }

    private static IEnumerable<FsmState> Successors(FsmGraph graph, FsmState state)
    {
        foreach (var transition in state.Transitions)
            yield return transition.Target;
        foreach (var transition in graph.GlobalTransitions)
            yield return transition.Target;
    }
}
