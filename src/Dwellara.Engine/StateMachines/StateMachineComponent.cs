using System;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.StateMachines;

/// <summary>
/// Runs a graph on its scene object. The machine is enabled with the component (its start state pending), stopped
/// when the component is disabled or its object deactivated, and updated at the update step in Auto mode.
/// </summary>
public sealed class StateMachineComponent : Behaviour
{
    private Func<FsmGraph>? _source;
    private bool _copiedWithoutSource;

    /// <summary>Null until a graph is given.</summary>
    public StateMachine? Machine { get; private set; }

    /// <summary>
    /// Builds the machine from a fresh graph of the source; copies of this component build their own from it.
    /// Replaces (and stops) any earlier machine.
    /// </summary>
    public StateMachine SetGraph(Func<FsmGraph> source)
    {
        _source = source ?? throw new ArgumentNullException(nameof(source));
        return Replace(source());
    }

    /// <summary>Runs this graph. A copy of the component cannot share it and gets no machine.</summary>
    public StateMachine SetGraph(FsmGraph graph)
    {
        ArgumentNullException.ThrowIfNull(graph);
        _source = null;
        return Replace(graph);
    }

    protected override void OnEnable()
    {
        if (Machine is null && _source is not null)
            Machine = Make(_source());
        else if (Machine is null && _copiedWithoutSource)
            Engine.Log.Warning(
                $"StateMachineComponent on '{name}' was copied from one with a built graph and has no machine; give the original a graph source.",
                new LogContext(gameObject));
        if (Machine is not null)
            Machine.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (Machine is not null)
            Machine.Enabled = false;
    }

    protected override void Update() => Machine?.Update();

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        // The original's machine and graph stay with it; the copy builds its own when enabled.
        _copiedWithoutSource = Machine is not null && _source is null;
        Machine = null;
    }

    private StateMachine Replace(FsmGraph graph)
    {
        if (Machine is not null)
            Machine.Enabled = false;
        Machine = Make(graph);
        if (isActiveAndEnabled)
            Machine.Enabled = true;
        return Machine;
    }

    private StateMachine Make(FsmGraph graph) => new(graph, Engine.Log, gameObject, name);
}
