/*
 * Builds small graphs with FsmGraphBuilder and checks what Build() links, orders and refuses.
 * States may name targets that are declared later, and mistakes surface when Build() runs, so the
 * refusal tests wrap that call and not the declarations. The last test follows an action from
 * unattached, through a built graph, to a graph owned by a StateMachine.
 */
using System;
using Dwellara.Engine.Objects;
using Dwellara.Engine.StateMachines;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.StateMachines;

public sealed class FsmGraphBuilderTests
{
    [Fact]
    public void Build_ListsStatesActionsAndTransitionsForValidators()
    {
        var b = new FsmGraphBuilder("g");
        var first = new IdleAction();
        var second = new IdleAction();
        b.State("A", first).On("GO", "B");
        b.State("B", second).On("BACK", "A");
        // B is declared second, so the StartState check would fail if the builder simply took the
        // first state.
        b.Global("RESET", "A").StartAt("B");

        var graph = b.Build();

        Assert.Equal("B", graph.StartState.Name);
        Assert.Equal(new FsmAction[] { first, second }, graph.Actions);
        Assert.Same(graph.States[0], first.State);
        Assert.Same(graph.FindState("A"), graph.States[1].FindTransition("BACK")!.Target);
        // Global transitions stay out of the states' own lists, so a caller has to ask the graph
        // as well as the state.
        Assert.Null(graph.States[0].FindTransition("RESET"));
        Assert.NotNull(graph.FindGlobalTransition("RESET"));
    }

    [Fact]
    public void Build_RefusesAnActionInstanceUsedTwice()
    {
        var shared = new IdleAction();
        var b = new FsmGraphBuilder("g");
        b.State("A", shared);
        b.State("B", shared);

        Assert.Contains("used twice", Assert.Throws<FsmGraphException>(() => b.Build()).Message);
    }

    [Fact]
    public void Build_RefusesAnActionOfAnotherGraph_AndASecondBuild()
    {
        var action = new IdleAction();
        var b = new FsmGraphBuilder("one");
        b.State("A", action);
        // This build ties the action to graph "one"; without it the second builder would have
        // nothing to refuse.
        b.Build();
        var other = new FsmGraphBuilder("two");
        other.State("A", action);

        Assert.Contains("another graph", Assert.Throws<FsmGraphException>(() => other.Build()).Message);
        Assert.Throws<InvalidOperationException>(() => b.Build());
    }

    [Theory]
    [InlineData("GO", "GO", "two transitions on 'GO'")]
    [InlineData("", "X", "has no event")]
    public void Build_RefusesAmbiguousOrNamelessTransitions(string firstEvent, string secondEvent, string expected)
    {
        var b = new FsmGraphBuilder("g");
        // Both transitions lead to A, which exists, so an unknown target cannot be what raises the
        // error.
        b.State("A").On(firstEvent, "A").On(secondEvent, "A");

        Assert.Contains(expected, Assert.Throws<FsmGraphException>(() => b.Build()).Message);
    }

    [Fact]
    public void Action_OutsideAMachine_ExplainsItself()
    {
        var action = new IdleAction();
        Assert.Throws<InvalidOperationException>(() => action.State);

        var b = new FsmGraphBuilder("g");
        b.State("A", action);
        b.Build();

        Assert.Contains("not part of a machine", Assert.Throws<InvalidOperationException>(() => action.Machine).Message);
        Assert.Null(action.Owner);
        using var engine = new TestEngine();
        var owner = new GameObject("owner");
        // Constructing the machine is enough to give the action its owner; it is neither enabled
        // nor ticked.
        _ = new StateMachine(action.State.Graph, new CapturingLog(), owner);
        Assert.Same(owner, action.Owner);
    }
}
