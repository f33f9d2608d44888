/*
 * Drives StateMachine through its own methods and checks the order in which it enters, updates and
 * exits actions. Probe actions write their callbacks to a shared Trace as "name.enter",
 * "name.update" and "name.exit", so one string shows a whole run. Enabling a machine only makes
 * its start pending; the first tick, event or state switch then does the entering. Events raised
 * while actions are being entered or updated wait until that pass is over. Complaints from the
 * machine are read from the captured log.
 */
using System;
using System.Linq;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.StateMachines;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.StateMachines;

public sealed class StateMachineTests
{
    /// <summary>
    /// xUnit creates the class anew for each test and each theory row, so trace and log start out
    /// empty.
    /// </summary>
    private readonly Trace _trace = new();
    private readonly CapturingLog _log = new();

    /// <summary>
    /// Builds the graph as well, so a builder can go through here only once: its second Build()
    /// would throw.
    /// </summary>
    private StateMachine Run(FsmGraphBuilder builder)
    {
        var machine = new StateMachine(builder.Build(), _log);
        machine.Enabled = true;
        return machine;
    }

    [Fact]
    public void Events_DriveTransitions_WithExitBeforeEnterAndUnknownEventsIgnored()
    {
        var b = new FsmGraphBuilder("walk");
        b.State("A", new Probe(_trace, "a1"), new Probe(_trace, "a2")).On("GO", "B");
        b.State("B", new Probe(_trace, "b")).On("GO", "C").On("BACK", "A");
        b.State("C", new Probe(_trace, "c"));
        var machine = Run(b);

        Assert.True(machine.IsStartPending);
        Assert.Null(machine.CurrentState);
        // The first GO finds the start pending, so it enters A and then leaves it for B. NOTHING
        // matches no transition and leaves no mark in the trace.
        machine.SendEvent("GO");
        machine.SendEvent("NOTHING");
        machine.SendEvent("BACK");
        machine.SendEvent("GO");
        machine.SendEvent("GO");

        Assert.Equal(
            "a1.enter a2.enter a1.exit a2.exit b.enter b.exit a1.enter a2.enter a1.exit a2.exit b.enter b.exit c.enter",
            _trace.ToString());
        Assert.Equal("C", machine.CurrentState?.Name);
    }

    [Fact]
    public void PendingStart_TriggeringEventIsHandledRightAfterEntry()
    {
        // The character's pattern: switched on, then "START" moves on from an empty start state.
        var b = new FsmGraphBuilder();
        // The route to Wrong is a trap. Start has no actions and so finishes on entry, and the
        // test fails if that FINISHED is acted on before START.
        b.State("Start").On("START", "Think").On(FsmAction.FinishedEvent, "Wrong");
        b.State("Think", new Probe(_trace, "think"));
        b.State("Wrong", new Probe(_trace, "wrong"));
        var machine = Run(b);

        machine.SendEvent("START");

        // The empty start state's own FINISHED is stale once "START" has left it.
        Assert.Equal("think.enter", _trace.ToString());
        Assert.Equal("Think", machine.CurrentState?.Name);
    }

    [Theory]
    [InlineData(true, true, "FINISHED at once", "Done")]
    [InlineData(true, false, "one never finishes", "Work")]
    [InlineData(false, false, "neither finishes", "Work")]
    public void Finished_IsRaisedOnlyWhenEveryActionFinishedOnEntry(bool first, bool second, string why, string expected)
    {
        var b = new FsmGraphBuilder();
        b.State("Work", new Probe(_trace, "p1") { FinishOnEnter = first }, new Probe(_trace, "p2") { FinishOnEnter = second })
            .On(FsmAction.FinishedEvent, "Done");
        b.State("Done");
        var machine = Run(b);

        // One tick is enough for both the entry and the move to Done when both probes finish on
        // entry.
        machine.Tick();

        // Assert.True is used because it takes a message, which lets a failure show the row's
        // reason.
        Assert.True(expected == machine.CurrentState?.Name, why);
    }

    [Fact]
    public void Finished_WhenTheLastActionFinishesLater_MovesOn()
    {
        var b = new FsmGraphBuilder();
        var early = new Probe(_trace, "early") { FinishOnEnter = true };
        var late = new Probe(_trace, "late");
        b.State("Work", early, late).On(FsmAction.FinishedEvent, "Done");
        b.State("Done", new Probe(_trace, "done"));
        var machine = Run(b);
        machine.Tick();
        Assert.Equal("Work", machine.CurrentState?.Name);

        // Each tick updates late once, the first one right after entry, which gives the two
        // updates in the trace.
        machine.Tick();
        // Finishing outside a tick moves the machine at once, so no further tick is needed to
        // reach Done.
        late.Finish();

        // A finished action gets no updates.
        Assert.Equal("early.enter late.enter late.update late.update early.exit late.exit done.enter", _trace.ToString());
        Assert.Equal("Done", machine.CurrentState?.Name);
    }

    [Fact]
    public void EmptyState_RaisesFinishedOnEntry()
    {
        var b = new FsmGraphBuilder();
        // A and B have no actions, so each finishes as it is entered, and a single tick walks the
        // chain from A to C.
        b.State("A").On(FsmAction.FinishedEvent, "B");
        b.State("B").On(FsmAction.FinishedEvent, "C");
        b.State("C", new Probe(_trace, "c"));
        var machine = Run(b);

        machine.Tick();

        Assert.Equal("C", machine.CurrentState?.Name);
        // There is no c.update: the tick that runs through the chain does not also update the
        // state it ends in.
        Assert.Equal("c.enter", _trace.ToString());
    }

    [Fact]
    public void EventSentInsideOnEnter_IsQueuedUntilEveryActionHasEntered()
    {
        var b = new FsmGraphBuilder();
        // Idle is entered by its own tick first, so A is entered through an ordinary transition
        // and not through the pending start.
        b.State("Idle").On("GO", "A");
        // NEXT is sent before a2 has entered. Handled on the spot, it would leave a state that was
        // only half entered; a2.enter before a1.exit shows that it waits.
        b.State("A", new Probe(_trace, "a1") { SendOnEnter = "NEXT" }, new Probe(_trace, "a2")).On("NEXT", "B");
        b.State("B", new Probe(_trace, "b"));
        var machine = Run(b);
        machine.Tick();

        machine.SendEvent("GO");

        Assert.Equal("a1.enter a2.enter a1.exit a2.exit b.enter", _trace.ToString());
        Assert.Equal("B", machine.CurrentState?.Name);
    }

    [Fact]
    public void OutsideEventDuringEntry_IsHandledAfterTheEntryInOrder()
    {
        // A bus event raised inside OnEnter comes back through the machine's public SendEvent.
        StateMachine? machine = null;
        var b = new FsmGraphBuilder();
        // The hook reads machine only when A is entered. That happens in the tick below, after the
        // variable is assigned, because Run does not enter the start state.
        b.State("A", new Probe(_trace, "a") { OnEnterHook = _ => { machine!.SendEvent("ONE"); machine.SendEvent("TWO"); } },
                new Probe(_trace, "a2"))
            .On("ONE", "B");
        // Only B reacts to TWO, so C is reached only if ONE is handled first.
        b.State("B", new Probe(_trace, "b")).On("TWO", "C");
        b.State("C", new Probe(_trace, "c"));
        machine = Run(b);

        machine.Tick();

        // The closing c.update shows that events queued during the entry are handled before the
        // tick's update pass, which then runs on C and not on A.
        Assert.Equal("a.enter a2.enter a.exit a2.exit b.enter b.exit c.enter c.update", _trace.ToString());
        Assert.Equal("C", machine.CurrentState?.Name);
    }

    [Fact]
    public void GlobalTransitions_ApplyFromAnyState_AfterTheStatesOwn()
    {
        var b = new FsmGraphBuilder();
        // A's own RESET takes precedence over the global one and leads to B. B has none, so the
        // second RESET falls through to the global transition and leads to Home.
        b.State("A", new Probe(_trace, "a")).On("RESET", "B");
        b.State("B", new Probe(_trace, "b"));
        b.State("Home", new Probe(_trace, "home"));
        b.Global("RESET", "Home").Global("HOME", "Home");
        var machine = Run(b);

        machine.SendEvent("RESET");
        Assert.Equal("B", machine.CurrentState?.Name);
        machine.SendEvent("RESET");
        Assert.Equal("Home", machine.CurrentState?.Name);
        // Home is already current, and the global transition still exits and re-enters it.
        machine.SendEvent("HOME");

        Assert.Equal("Home", machine.CurrentState?.Name);
        Assert.Equal("a.enter a.exit b.enter b.exit home.enter home.exit home.enter", _trace.ToString());
    }

    [Fact]
    public void SwitchState_WhilePending_EntersThatStateInsteadOfTheStart()
    {
        var b = new FsmGraphBuilder();
        b.State("Start", new Probe(_trace, "start"));
        b.State("Step3", new Probe(_trace, "step3"));
        var machine = Run(b);

        // The first call takes the place of the pending start, so Start is never entered. The
        // second finds Step3 current and restarts it.
        machine.SwitchState("Step3");
        machine.SwitchState("Step3");

        Assert.Equal("step3.enter step3.exit step3.enter", _trace.ToString());
    }

    [Fact]
    public void SwitchState_ToUnknownStateOrOnStoppedMachine_IsLoggedAndSkipped()
    {
        var b = new FsmGraphBuilder("g");
        b.State("A", new Probe(_trace, "a"));
        // Built without Run because the first SwitchState needs a machine that is not enabled yet;
        // that call accounts for the single warning.
        var machine = new StateMachine(b.Build(), _log);

        machine.SwitchState("A");
        machine.Enabled = true;
        machine.SwitchState("Nowhere");

        Assert.Empty(_trace.Lines);
        Assert.Single(_log.Texts(LogLevel.Warning));
        Assert.Contains("Nowhere", _log.Texts(LogLevel.Error).Single());
        // A failed switch must not use up the pending start or fall back to entering A.
        Assert.True(machine.IsStartPending);
    }

    [Fact]
    public void Stop_ExitsTheState_AndLaterCallbacksOfItsActionsAreIgnored()
    {
        var b = new FsmGraphBuilder();
        var waiting = new Probe(_trace, "wait");
        // Both events lead to B, so any late callback that got through would show up as b.enter.
        b.State("A", waiting).On(FsmAction.FinishedEvent, "B").On("GO", "B");
        b.State("B", new Probe(_trace, "b"));
        var machine = Run(b);
        machine.Tick();

        machine.Stop();
        waiting.Finish();
        waiting.Send("GO");
        machine.SendEvent("GO");
        // Ticking does not revive a stopped machine, even though Enabled was not set to false.
        machine.Tick();

        Assert.Equal("wait.enter wait.update wait.exit", _trace.ToString());
        Assert.False(machine.IsRunning);
        Assert.Null(machine.CurrentState);
        Assert.False(waiting.IsActive);
    }

    [Fact]
    public void StaleAction_FinishingAfterItsStateWasLeft_DoesNotMoveTheNewState()
    {
        var b = new FsmGraphBuilder();
        var slow = new Probe(_trace, "slow");
        b.State("A", slow).On("SKIP", "B").On(FsmAction.FinishedEvent, "Wrong");
        // B would go to Wrong on either event, so the test fails if the machine credits the old
        // action's calls to the state that is now current.
        b.State("B", new Probe(_trace, "b")).On(FsmAction.FinishedEvent, "Wrong").On("GO", "Wrong");
        b.State("Wrong");
        var machine = Run(b);

        // Enters the pending start state A and leaves it for B, so slow has been entered and
        // exited before it finishes.
        machine.SendEvent("SKIP");
        slow.Finish();
        slow.Send("GO");

        Assert.Equal("B", machine.CurrentState?.Name);
    }

    [Fact]
    public void Transition_ToTheSameState_ExitsAndReentersWithFreshFinishFlags()
    {
        var b = new FsmGraphBuilder();
        var probe = new Probe(_trace, "p");
        b.State("A", probe).On("AGAIN", "A");
        var machine = Run(b);
        machine.Tick();
        // A has no transition on FINISHED, so the machine stays there and the probe keeps its
        // finished flag until A is entered again.
        probe.Finish();
        Assert.True(probe.IsFinished);

        machine.SendEvent("AGAIN");

        Assert.False(probe.IsFinished);
        Assert.Equal("p.enter p.update p.exit p.enter", _trace.ToString());
    }

    [Fact]
    public void ManualMode_IgnoresFrameUpdates_ButTicks()
    {
        var b = new FsmGraphBuilder();
        b.State("A", new Probe(_trace, "a"));
        var machine = Run(b);
        machine.UpdateMode = FsmUpdateMode.Manual;

        // Update is the per-frame call and does nothing in Manual mode, not even the pending
        // start. Tick works in either mode.
        machine.Update();
        Assert.True(machine.IsStartPending);
        machine.Tick();
        machine.UpdateMode = FsmUpdateMode.Auto;
        machine.Update();

        Assert.Equal("a.enter a.update a.update", _trace.ToString());
    }

    [Fact]
    public void Disabling_ExitsTheState_IgnoresEvents_AndReenablingStartsOverFromTheStart()
    {
        var b = new FsmGraphBuilder();
        b.State("A", new Probe(_trace, "a")).On("GO", "B");
        b.State("B", new Probe(_trace, "b"));
        var machine = Run(b);
        machine.SendEvent("GO");

        machine.Enabled = false;
        // While disabled, the machine takes no event, no tick and not even an explicit Start.
        machine.SendEvent("GO");
        machine.Tick();
        machine.Start();
        Assert.False(machine.IsRunning);
        // Enabling begins again at A, although the machine was in B when it was switched off.
        machine.Enabled = true;
        machine.Tick();

        Assert.Equal("a.enter a.exit b.enter b.exit a.enter a.update", _trace.ToString());
        Assert.Equal("A", machine.CurrentState?.Name);
    }

    [Fact]
    public void StopInsideOnEnter_SkipsTheRemainingActionsAndExitsTheEnteredOnes()
    {
        StateMachine? machine = null;
        var b = new FsmGraphBuilder();
        // a1 queues GO before a2 disables the machine. The queued event is dropped, so B is not
        // entered. a3 was not entered and gets no exit, while a2 does get one although it stopped
        // the machine from inside its own entry.
        b.State("A", new Probe(_trace, "a1") { SendOnEnter = "GO" },
                new Probe(_trace, "a2") { OnEnterHook = _ => machine!.Enabled = false },
                new Probe(_trace, "a3"))
            .On("GO", "B");
        b.State("B", new Probe(_trace, "b"));
        machine = Run(b);

        machine.Tick();

        Assert.Equal("a1.enter a2.enter a1.exit a2.exit", _trace.ToString());
        Assert.False(machine.IsRunning);
    }

    [Fact]
    public void ThrowingAction_IsLogged_AndTheNextActionStillRuns()
    {
        var b = new FsmGraphBuilder();
        // The probe is traced before its hook throws, hence bad.enter. The exception neither
        // finishes nor removes the action, so it is still updated in the same tick.
        b.State("A", new Probe(_trace, "bad") { OnEnterHook = _ => throw new InvalidOperationException("boom") },
            new Probe(_trace, "good"));
        var machine = Run(b);

        machine.Tick();

        Assert.Equal("bad.enter good.enter bad.update good.update", _trace.ToString());
        Assert.Equal("InvalidOperationException: boom", _log.Texts(LogLevel.Exception).Single());
    }

    [Fact]
    public void EventsSentDuringAnUpdate_AreHandledAfterThePass()
    {
        var b = new FsmGraphBuilder();
        // GO is sent in the middle of the update pass, yet a2 gets its update before A is left. B
        // is entered after the pass and has to wait for the next tick for an update.
        b.State("A", new Probe(_trace, "a1") { OnUpdateHook = p => p.Send("GO") }, new Probe(_trace, "a2")).On("GO", "B");
        b.State("B", new Probe(_trace, "b"));
        var machine = Run(b);

        machine.Tick();

        Assert.Equal("a1.enter a2.enter a1.update a2.update a1.exit a2.exit b.enter", _trace.ToString());
    }

    [Fact]
    public void EndlessFinishedLoop_IsCutAndLogged()
    {
        var b = new FsmGraphBuilder("loop");
        // A has no actions, so each entry finishes at once and leads back to A. Without a limit in
        // the machine, the tick below would not return.
        b.State("A").On(FsmAction.FinishedEvent, "A");
        var machine = Run(b);

        machine.Tick();

        Assert.Contains("loop", _log.Texts(LogLevel.Error).Single());
        Assert.Equal("A", machine.CurrentState?.Name);
    }

    [Fact]
    public void WaitOnGraphDeltaTime_SendsItsEventOnTheThirdTickOfPointFour()
    {
        var b = new FsmGraphBuilder();
        // WaitAction takes its time step from this graph variable and not from a clock, so the
        // test decides how long a tick lasts.
        b.Variables.AddFloat("DeltaTime");
        b.State("Wait", new WaitAction { Time = 1f, FinishEvent = "DONE" }).On("DONE", "Next");
        b.State("Next");
        var machine = Run(b);
        machine.UpdateMode = FsmUpdateMode.Manual;
        var ticks = 0;

        // The wait adds up to 0.4, 0.8 and 1.2, passing the 1.0 limit on the third tick. The cap
        // of 10 ends the loop if the wait fails to end.
        while (machine.CurrentState?.Name != "Next" && ticks < 10)
        {
            machine.Variables.SetFloat("DeltaTime", 0.4f);
            machine.Tick();
            ticks++;
        }

        Assert.Equal(3, ticks);
    }

    [Fact]
    public void Variables_BoundParametersReadTheMachinesCurrentValue()
    {
        var b = new FsmGraphBuilder();
        var limit = b.Variables.AddFloat("Limit", 5f);
        b.Variables.AddFloat("DeltaTime", 1f);
        // Binds the variable itself as the parameter, so the limit can still change while the wait
        // is running.
        var wait = new WaitAction { Time = limit };
        b.State("Wait", wait).On(FsmAction.FinishedEvent, "Done");
        b.State("Done");
        var machine = Run(b);

        machine.Tick();
        // One second has passed against a limit of 5. Lowering it to 2 lets the next tick, which
        // brings the wait to exactly 2, finish it.
        machine.Variables.SetFloat("Limit", 2f);
        machine.Tick();

        Assert.Equal("Done", machine.CurrentState?.Name);
        Assert.Same(machine, wait.Machine);
    }

    [Fact]
    public void Graph_BelongsToOneMachineOnly()
    {
        var b = new FsmGraphBuilder("one");
        b.State("A");
        var graph = b.Build();
        using var engine = new TestEngine();
        var character = new GameObject("character");
        // Constructing a machine claims the graph, even if the machine is never enabled.
        _ = new StateMachine(graph, _log, owner: character);

        Assert.Throws<InvalidOperationException>(() => new StateMachine(graph, _log));
        // The refused second machine, which had no owner, must not have replaced the first as the
        // graph's machine.
        Assert.Same(character, graph.States[0].Graph.Machine!.Owner);
    }
}
