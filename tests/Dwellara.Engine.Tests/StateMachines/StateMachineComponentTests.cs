/*
 * Checks how StateMachineComponent ties a StateMachine to the life of its GameObject: frames
 * update it, deactivation stops it, activation makes its start pending, and a copied object gets a
 * machine of its own. SetGraph takes either a function that builds graphs or one built graph, and
 * returns the new machine. The tests read the order of events from the trace that the Probe
 * actions share.
 */
using System;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.StateMachines;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.StateMachines;

public sealed class StateMachineComponentTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly Trace _trace = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Builds a new graph with new probes on each call. Tests pass the method itself when the
    /// component should be able to build again, and call it when they want a single finished graph.
    /// </summary>
    private FsmGraph Graph()
    {
        var b = new FsmGraphBuilder("tutorial");
        b.State("Start", new Probe(_trace, "start")).On("NEXT", "Step1");
        b.State("Step1", new Probe(_trace, "step1"));
        return b.Build();
    }

    [Fact]
    public void ActiveComponent_StartsPending_AndUpdatesEachFrameInAutoMode()
    {
        var go = new GameObject("Tutorial");
        var machine = go.AddComponent<StateMachineComponent>().SetGraph(Graph);

        Assert.True(machine.IsStartPending);
        Assert.Same(go, machine.Owner);
        // The first step enters Start and updates it, the second only updates it, and the third
        // adds nothing because the mode is Manual by then.
        _engine.Host.Step();
        _engine.Host.Step();
        machine.UpdateMode = FsmUpdateMode.Manual;
        _engine.Host.Step();

        Assert.Equal("start.enter start.update start.update", _trace.ToString());
    }

    [Fact]
    public void DeactivatingTheObject_StopsTheMachine_AndReactivatingStartsItOver()
    {
        // The tutorial controller's pattern: activate, inject, then events drive the steps.
        var go = new GameObject("Tutorial");
        // Switched off before the component is added, so SetGraph has no active object to start
        // the machine on.
        go.SetActive(false);
        var machine = go.AddComponent<StateMachineComponent>().SetGraph(Graph);
        Assert.False(machine.IsRunning);

        go.SetActive(true);
        // The start is still pending here, so the event first enters Start and then moves on to
        // Step1.
        machine.SendEvent("NEXT");
        go.SetActive(false);
        go.SetActive(true);
        machine.SendEvent("NEXT");

        Assert.Equal("start.enter start.exit step1.enter step1.exit start.enter start.exit step1.enter", _trace.ToString());
    }

    [Fact]
    public void Copies_BuildTheirOwnMachineFromTheSource()
    {
        var original = new GameObject("Character");
        var machine = original.AddComponent<StateMachineComponent>().SetGraph(Graph);
        machine.SendEvent("NEXT");

        var copy = GameObject.Instantiate(original).GetComponent<StateMachineComponent>()!;

        Assert.NotNull(copy.Machine);
        Assert.NotSame(machine, copy.Machine);
        // The copy begins at its own pending start although the original has already reached
        // Step1.
        Assert.True(copy.Machine!.IsStartPending);
        Assert.Same(copy.gameObject, copy.Machine.Owner);
        Assert.Equal("Step1", machine.CurrentState?.Name);
    }

    [Fact]
    public void CopyOfAComponentWithABuiltGraph_HasNoMachineAndSaysSo()
    {
        var original = new GameObject("Character");
        // Passes a built graph, not the function. A graph belongs to one machine, so the copy has
        // no way to get another and logs a warning.
        original.AddComponent<StateMachineComponent>().SetGraph(Graph());

        var copy = GameObject.Instantiate(original).GetComponent<StateMachineComponent>()!;

        Assert.Null(copy.Machine);
        Assert.Contains("has no machine", Assert.Single(_engine.Log.Texts(LogLevel.Warning)));
    }

    [Fact]
    public void SettingANewGraph_StopsTheOldMachine()
    {
        var component = new GameObject("Tutorial").AddComponent<StateMachineComponent>();
        var first = component.SetGraph(Graph);
        first.SendEvent("NEXT");

        // Replacing the graph exits Step1 of the old machine. The new one is only pending, so no
        // second start.enter shows in the trace.
        var second = component.SetGraph(Graph);

        Assert.False(first.IsRunning);
        Assert.True(second.IsStartPending);
        Assert.Equal("start.enter start.exit step1.enter step1.exit", _trace.ToString());
    }
}
