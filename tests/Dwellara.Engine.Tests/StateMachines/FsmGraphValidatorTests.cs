/*
 * Runs FsmGraphValidator on graphs that build without error but may trap or strand a machine.
 * Validate returns its findings as a list of messages, empty for a sound graph. An optional
 * predicate marks the final states, and its presence changes what is reported about states without
 * an exit.
 */
using Dwellara.Engine.StateMachines;
using Xunit;

namespace Dwellara.Engine.Tests.StateMachines;

public sealed class FsmGraphValidatorTests
{
    [Fact]
    public void SoundGraph_HasNoProblems()
    {
        var b = new FsmGraphBuilder("g");
        b.State("Start").On("START", "Step1");
        b.State("Step1", new IdleAction()).On("NEXT", "End");
        b.State("End");

        Assert.Empty(FsmGraphValidator.Validate(b.Build(), s => s.Name == "End"));
    }

    [Fact]
    public void UnreachableStatesAndStatesThatCannotReachAnEnd_AreReported()
    {
        var b = new FsmGraphBuilder("g");
        b.State("Start").On("START", "Loop").On("DONE", "End");
        b.State("Loop").On("AGAIN", "Loop");
        b.State("End");
        b.State("Orphan");

        // End has no transitions but counts as final, so it is not reported. Loop leads only to
        // itself. Orphan cannot reach End either, yet it is listed once, as unreachable.
        var problems = FsmGraphValidator.Validate(b.Build(), s => s.Name == "End");

        Assert.Equal(
            new[]
            {
                "Graph 'g': state 'Orphan' cannot be reached from 'Start'.",
                "Graph 'g': state 'Loop' has no path to a final state.",
            },
            problems);
    }

    [Fact]
    public void WithoutFinalStates_OnlyDeadEndsAreReported_AndGlobalTransitionsCountAsWaysOut()
    {
        var b = new FsmGraphBuilder("g");
        b.State("A").On("GO", "B");
        b.State("B");
        Assert.Equal(new[] { "Graph 'g': state 'B' has no way out." }, FsmGraphValidator.Validate(b.Build()));

        var withGlobal = new FsmGraphBuilder("h");
        withGlobal.State("A").On("GO", "B");
        withGlobal.State("B");
        // RESET can be taken from B too, so B is no longer a dead end.
        withGlobal.Global("RESET", "A");
        Assert.Empty(FsmGraphValidator.Validate(withGlobal.Build()));
    }
}
