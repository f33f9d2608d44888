/*
 * Loads graphs from JSON text with FsmGraphLoader and checks the resulting states, variables and
 * action parameters, or the error a bad graph gives. The loader looks up each action's type name
 * in an FsmActionRegistry, has a factory make the instance, and then sets its members from the
 * remaining JSON properties. The Walker graph serves as the sound example, while BadGraphs holds
 * the faulty ones. Later tests replace the factory with a container or a delegate, and the nested
 * action types give the loader vectors and injected services to work on.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Injection;
using Dwellara.Engine.StateMachines;
using Dwellara.Engine.Tests.Injection;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.StateMachines;

public sealed class FsmGraphLoaderTests
{
    /// <summary>
    /// Idle waits for the time in the WaitTime variable and leaves on DONE; Visit runs one
    /// RecordAction and returns on FINISHED. That action mixes plain literals with { "var": ... }
    /// references, so one load covers both ways of giving a parameter. DeltaTime and Target have no
    /// value, which checks that a declaration may leave it out.
    /// </summary>
    private const string Walker = """
        {
          "name": "Walker",
          "start": "Idle",
          "variables": [
            { "name": "DeltaTime", "type": "float" },
            { "name": "WaitTime", "type": "float", "value": 0.5 },
            { "name": "Visits", "type": "int", "value": 2 },
            { "name": "Busy", "type": "bool", "value": true },
            { "name": "Room", "type": "string", "value": "kitchen" },
            { "name": "Target", "type": "object" }
          ],
          "states": [
            { "name": "Idle",
              "actions": [ { "type": "WaitAction", "time": { "var": "WaitTime" }, "finishEvent": "DONE" } ],
              "transitions": [ { "event": "DONE", "to": "Visit" } ] },
            { "name": "Visit",
              "actions": [ { "type": "RecordAction", "count": 3, "ratio": 0.25, "precise": 1.5, "flag": true,
                             "text": "hello", "mood": "Busy", "events": [ "A", "B" ], "counter": { "var": "Visits" },
                             "switch": { "var": "Busy" }, "label": "literal", "target": { "var": "Target" },
                             "speed": 2 } ],
              "transitions": [ { "event": "FINISHED", "to": "Idle" } ] }
          ],
          "globalTransitions": [ { "event": "STOP", "to": "Idle" } ]
        }
        """;

    /// <summary>
    /// Makes a fresh registry on each call, so names registered in one test cannot clash with
    /// another's. Types are found by their bare name: VectorAction is nested in this class, yet the
    /// JSON names it without the outer class.
    /// </summary>
    private static FsmActionRegistry Registry() =>
        new FsmActionRegistry().RegisterAssembly(typeof(FsmGraphLoaderTests).Assembly);

    [Fact]
    public void Load_BuildsStatesTransitionsVariablesAndParameters()
    {
        var graph = new FsmGraphLoader(Registry()).Load(Walker);

        Assert.Equal("Walker", graph.Name);
        Assert.Equal("Idle", graph.StartState.Name);
        Assert.Equal(new[] { "Idle", "Visit" }, graph.States.Select(s => s.Name));
        Assert.Equal("STOP -> Idle", Assert.Single(graph.GlobalTransitions).ToString());
        Assert.Equal("DONE -> Visit", Assert.Single(graph.States[0].Transitions).ToString());
        Assert.Equal(0.5f, graph.Variables.GetFloat("WaitTime"));
        Assert.Equal("kitchen", graph.Variables.GetString("Room"));
        Assert.Null(graph.Variables.GetObject("Target"));

        var wait = Assert.IsType<WaitAction>(graph.States[0].Actions[0]);
        // Same, not Equal: the parameter must be the graph's own variable object, or a later
        // SetFloat on the graph would not reach the action.
        Assert.Same(graph.Variables.FindFloat("WaitTime"), wait.Time);
        Assert.Equal("DONE", wait.FinishEvent);

        var record = Assert.IsType<RecordAction>(graph.States[1].Actions[0]);
        // "Busy" is read as the Mood value here although a variable has the same name, because
        // only the { "var": ... } form refers to variables. Speed is written as the whole number 2
        // and still fills a fractional parameter.
        Assert.Equal((3, 0.25f, 1.5, true, "hello", Mood.Busy, 2f), (record.Count, record.Ratio, record.Precise, record.Flag, record.Text, record.Mood, record.Speed));
        Assert.Equal(new[] { "A", "B" }, record.Events);
        Assert.Same(graph.Variables.FindInt("Visits"), record.Counter);
        Assert.Same(graph.Variables.FindBool("Busy"), record.Switch);
        Assert.Same(graph.Variables.FindObject("Target"), record.Target);
        // A literal given where a variable is accepted becomes an unnamed holder of that value, so
        // IsNamed tells it apart from a reference to a graph variable.
        Assert.Equal("literal", record.Label.Value);
        Assert.False(record.Label.IsNamed);
    }

    [Fact]
    public void LoadedGraph_RunsAndEachLoadHasItsOwnActionsAndVariables()
    {
        var loader = new FsmGraphLoader(Registry());
        var first = new StateMachine(loader.Load(Walker), new CapturingLog()) { Enabled = true };
        var second = new StateMachine(loader.Load(Walker), new CapturingLog()) { Enabled = true };

        // The wait needs 0.5 and DeltaTime stays at 0.4 for both ticks. The first tick enters Idle
        // and reaches 0.4, so Visits keeps its loaded value of 2; the second reaches 0.8 and sends
        // DONE.
        first.Variables.SetFloat("DeltaTime", 0.4f);
        first.Tick();
        Assert.Equal(2, first.Variables.GetInt("Visits"));
        first.Tick();

        // The wait ends, and Visit's action counts the visit and finishes at once: back to Idle in the same tick.
        Assert.Equal("Idle", first.CurrentState?.Name);
        Assert.Equal(3, first.Variables.GetInt("Visits"));
        // The second machine came from the same loader and text but was not ticked, so a changed
        // count here would mean that the two loads share variables.
        Assert.Equal(2, second.Variables.GetInt("Visits"));
        Assert.NotSame(first.Graph.Actions[0], second.Graph.Actions[0]);
    }

    /// <summary>
    /// Each row pairs a graph that has one defect with a fragment its error message must contain.
    /// The rows also fix how strict the loader is: 1.5 is not rounded for a whole-number parameter,
    /// an Int variable is not converted for a Float one, and misspelled names are refused instead
    /// of ignored. Array positions in messages count from zero, so the "2" in [ 1, "2", 3 ] is
    /// reported as 'point'[1].
    /// </summary>
    public static TheoryData<string, string> BadGraphs => new()
    {
        { "{ \"states\": [ { \"name\": \"A\", \"actions\": [ { \"type\": \"Dance\" } ] } ] }", "unknown action 'Dance'" },
        { "{ \"states\": [ { \"name\": \"A\", \"actions\": [ { \"type\": \"RecordAction\", \"cuont\": 1 } ] } ] }", "unknown parameter 'cuont'" },
        { "{ \"states\": [ { \"name\": \"A\", \"actions\": [ { \"type\": \"RecordAction\", \"count\": 1.5 } ] } ] }", "'count' should be a whole number" },
        { "{ \"states\": [ { \"name\": \"A\", \"actions\": [ { \"type\": \"RecordAction\", \"mood\": \"Sad\" } ] } ] }", "one of Calm, Busy" },
        { "{ \"states\": [ { \"name\": \"A\", \"actions\": [ { \"type\": \"WaitAction\", \"time\": { \"var\": \"Nope\" } } ] } ] }", "no variable named 'Nope'" },
        { "{ \"variables\": [ { \"name\": \"T\", \"type\": \"int\" } ], \"states\": [ { \"name\": \"A\", \"actions\": [ { \"type\": \"WaitAction\", \"time\": { \"var\": \"T\" } } ] } ] }", "variable 'T' is a Int, not a Float" },
        { "{ \"states\": [ { \"name\": \"A\", \"transitions\": [ { \"event\": \"GO\", \"to\": \"B\" } ] } ] }", "unknown state 'B'" },
        { "{ \"states\": [ { \"name\": \"A\" }, { \"name\": \"A\" } ] }", "two states named 'A'" },
        { "{ \"start\": \"Z\", \"states\": [ { \"name\": \"A\" } ] }", "start state 'Z' does not exist" },
        { "{ \"states\": [ { \"name\": \"A\" } ], \"extra\": 1 }", "unknown member \"extra\"" },
        { "{ \"variables\": [ { \"name\": \"V\", \"type\": \"vector\" } ], \"states\": [ { \"name\": \"A\" } ] }", "unknown type 'vector'" },
        { "{ \"variables\": [ { \"name\": \"V\", \"type\": \"int\" }, { \"name\": \"V\", \"type\": \"float\" } ], \"states\": [ { \"name\": \"A\" } ] }", "declared twice" },
        { "{ \"states\": [ { \"name\": \"A\", \"actions\": [ { \"type\": \"NoDefaultConstructorAction\" } ] } ] }", "no public parameterless constructor" },
        { "{ \"states\": [ ] }", "has no states" },
        { "{ \"states\": [ { \"name\": \"A\", \"actions\": [ { \"type\": \"VectorAction\", \"offset\": [ 1 ] } ] } ] }", "'offset' should be an array of 2 numbers" },
        { "{ \"states\": [ { \"name\": \"A\", \"actions\": [ { \"type\": \"VectorAction\", \"point\": { \"x\": 1 } } ] } ] }", "'point' should be an array of 3 numbers" },
        { "{ \"states\": [ { \"name\": \"A\", \"actions\": [ { \"type\": \"VectorAction\", \"point\": [ 1, \"2\", 3 ] } ] } ] }", "'point'[1] should be a number" },
        { "{ \"states\": [ { \"name\": \"A\" } ", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadGraphs))]
    public void Load_BadGraph_ThrowsWithWhereAndWhy(string json, string expected)
    {
        // None of the rows names its graph, so 'bad' can only come from the second argument. The
        // check covers the row with broken JSON too, where there is no graph to take a name from.
        var error = Assert.Throws<FsmGraphException>(() => new FsmGraphLoader(Registry()).Load(json, "bad"));

        Assert.Contains(expected, error.Message);
        Assert.Contains("'bad'", error.Message);
    }

    [Fact]
    public void Load_SetsTwoAndThreeComponentVectorsFromArrays()
    {
        // This graph has neither a name nor a start state and still loads, so both may be left
        // out.
        var graph = new FsmGraphLoader(Registry()).Load(
            "{ \"states\": [ { \"name\": \"A\", \"actions\": [ { \"type\": \"VectorAction\", \"offset\": [ 12.5, -40 ], \"point\": [ 1, 2.5, -3 ] } ] } ] }");

        var action = Assert.IsType<VectorAction>(graph.States[0].Actions[0]);
        // The numbers chosen have exact float values, which lets the vectors be compared without a
        // tolerance.
        Assert.Equal(new System.Numerics.Vector2(12.5f, -40f), action.Offset);
        Assert.Equal(new System.Numerics.Vector3(1f, 2.5f, -3f), action.Point);
    }

    /// <summary>
    /// Has plain public fields, which the loader fills under their camelCase names, and the
    /// implicit public parameterless constructor that the default factory requires.
    /// </summary>
    public sealed class VectorAction : FsmAction
    {
        public System.Numerics.Vector2 Offset;
        public System.Numerics.Vector3 Point;
    }

    [Fact]
    public void ContainerFactory_MakesActionsWithTheirConstructorAndInjectedServices()
    {
        const string json = """{ "states": [ { "name": "A", "actions": [ { "type": "ServedAction", "label": "x" } ] } ] }""";
        using var fixture = new ContextFixture();
        // The one Greeting in the scene's container has to reach the action twice, through its
        // constructor and through the [Inject] method.
        var scene = fixture.Scene(b => b.Instance(new Greeting("hello")));
        var registry = new FsmActionRegistry().Register<ServedAction>();

        // The container factory is needed because ServedAction only has a constructor that takes
        // an argument, which the default factory refuses.
        var graph = new FsmGraphLoader(registry, FsmActionFactory.FromContainer(scene.Container)).Load(json);

        var action = Assert.IsType<ServedAction>(graph.Actions.Single());
        // Label comes from the JSON, so this also proves that parameters are still applied to an
        // action the container made.
        Assert.Equal(("hello", "hello", "x"), (action.FromConstructor, action.FromInject, action.Label));
    }

    [Fact]
    public void DelegateFactory_ReturningTheWrongType_IsAnError()
    {
        // Returns an IdleAction whatever type is asked for. Walker's first action is a WaitAction,
        // so that is the type the error names.
        var loader = new FsmGraphLoader(Registry(), FsmActionFactory.From(_ => new IdleAction()));

        var error = Assert.Throws<FsmGraphException>(() => loader.Load(Walker));

        Assert.Contains("returned IdleAction for WaitAction", error.Message);
    }

    [Fact]
    public void Registry_RefusesNonActionsAndNameClashes()
    {
        var registry = new FsmActionRegistry().Register<IdleAction>("Wait");

        // The name is already taken by IdleAction. The refused call must leave that entry alone,
        // which the lookup at the end confirms.
        Assert.Throws<ArgumentException>(() => registry.Register<WaitAction>("Wait"));
        Assert.Throws<ArgumentException>(() => registry.Register(typeof(string)));
        // The base class itself is refused as well, not only types unrelated to it.
        Assert.Throws<ArgumentException>(() => registry.Register(typeof(FsmAction)));
        Assert.True(registry.TryGet("Wait", out var type));
        Assert.Equal(typeof(IdleAction), type);
    }

    public sealed record Greeting(string Text);

    public sealed class ServedAction : FsmAction
    {
        public ServedAction(Greeting greeting) => FromConstructor = greeting.Text;

        public string FromConstructor { get; }

        /// <summary>
        /// Stays null unless the container calls Construct, so it shows whether method injection
        /// took place.
        /// </summary>
        public string? FromInject { get; private set; }

        public string Label = "";

        [Inject]
        public void Construct(Greeting greeting) => FromInject = greeting.Text;
    }
}
