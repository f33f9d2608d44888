/*
 * Runs one character's state machine from outside, a tick at a time. Initialize builds the graph
 * from GraphSource, hands the controller to the graph's controller actions and leaves the machine
 * switched off. Enable switches it on and sends "START"; from then on Tick advances it and
 * SendEvent feeds it named events. Before Initialize, and while the machine is off, ticks do not
 * advance it and events are dropped.
 */
using System;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.StateMachines;

namespace Dwellara.Characters.Behaviours;

/// <summary>Runs the character's behaviour graph by hand, once per game tick, with the frame time in "DeltaTime".</summary>
public sealed class CharacterBehaviourFSM : Dwellara.Engine.Objects.Behaviour
{
    /// <summary>
    /// These names are the contract with the graph: a transition fires on the exact string, so a
    /// sender and the graph must share the same constant.
    /// </summary>
    public const string GOTO_WORK_ID = "GOTO_WORK";
    public const string GOTO_ROOM_ID = "GOTO_ROOM";
    public const string GOTO_DECORATION_ID = "GOTO_DECORATION";
    public const string CLOTHES_CHANGED_ID = "CLOTHES/CHANGED";
    public const string NAVIGATION_COMPLETED_ID = "NAVIGATION/COMPLETED";
    public const string DECORATION_SELECTED_ID = "DECORATION/SELECTED";
    public const string DECORATION_NULL_ID = "DECORATION/NULL";
    public const string DECORATION_INTERACTION_STARTED_ID = "DECORATION/INTERACTION_STARTED";
    public const string DECORATION_INTERACTION_ENDED_ID = "DECORATION/INTERACTION_ENDED";
    public const string DECORATION_DESELECTED_ID = "DECORATION/DESELECTED";
    public const string VEHICLE_ENTERED_ID = "VEHICLE/ENTERED";
    public const string VEHICLE_EXITED_ID = "VEHICLE/EXITED";
    public const string HOUSE_ENTERED_ID = "HOUSE/ENTERED";
    public const string HOUSE_LEFT_ID = "HOUSE/LEFT";
    public const string STATE_FORCED_ID = "STATE_FORCED";
    public const string DOOR_CLOSED_ID = "DOOR/CLOSED";
    public const string START_ID = "START";
    /// <summary>
    /// Initialize looks this variable up by name, so a graph supplied through GraphSource must
    /// declare it as a float too.
    /// </summary>
    public const string DeltaTimeVariable = "DeltaTime";

    private CharacterBehaviourController? _behaviourController;
    private StateMachine? _fsm;
    private FsmFloat? _deltaTime;

    /// <summary>Builds the graph the machine runs; the default graph unless set before initialisation.</summary>
    public Func<FsmGraph> GraphSource { get; set; } = CharacterBehaviourGraph.Build;

    public StateMachine? Machine => _fsm;

    public string? CurrentStateName => _fsm?.CurrentState?.Name;

    public void Initialize(CharacterBehaviourController behaviourController)
    {
        _behaviourController = behaviourController ?? throw new ArgumentNullException(nameof(behaviourController));
        var log = Dwellara.Engine.Hosting.EngineLoop.Current.Log;
        var graph = GraphSource();
        // Controller actions get their controller before the machine exists, so none of them can
        // run without it.
        foreach (var action in graph.Actions)
        {
            if (action is CharacterBehaviourControllerAction own)
                own.behaviourController = behaviourController;
        }
        _fsm = new StateMachine(graph, log, gameObject, "CharacterBehaviour") { UpdateMode = FsmUpdateMode.Manual };
        _fsm.Enabled = false;
        // A missing variable is only logged; the machine still runs, and Tick then skips the
        // write.
        _deltaTime = graph.Variables.FindFloat(DeltaTimeVariable);
        if (_deltaTime is null)
            log.Error($"#Character# The behaviour graph of {name} has no float variable \"{DeltaTimeVariable}\".");
    }

    public void Tick(float deltaTime)
    {
        if (_fsm is null)
            return;
        // Written before the machine ticks, so actions read this frame's time and not the last
        // one's.
        if (_deltaTime is not null)
            _deltaTime.Value = deltaTime;
        if (_fsm.Enabled)
            _fsm.Tick();
    }

    /// <summary>Switches the graph on; it starts over from its handling of "START".</summary>
    public void Enable()
    {
        if (_fsm is null)
            return;
        _fsm.Enabled = true;
        // Goes straight to the machine, so EventSent is not raised for "START". In the default
        // graph it is a global transition to "CheckState", so a second Enable also restarts the
        // routine.
        _fsm.SendEvent(START_ID);
    }

    public void Disable()
    {
        if (_fsm is not null)
            _fsm.Enabled = false;
    }

    /// <summary>Every event sent to the running graph, before the graph handles it.</summary>
    public event Action<string>? EventSent;

    public void SendEvent(string eventName)
    {
        // Covers both a missing and a disabled machine; the event is lost, not queued for the next
        // Enable.
        if (_fsm is not { Enabled: true })
            return;
        EventSent?.Invoke(eventName);
        _fsm.SendEvent(eventName);
    }
}
