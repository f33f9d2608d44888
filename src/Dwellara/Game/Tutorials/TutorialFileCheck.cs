using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using Dwellara.Engine.StateMachines;
using Dwellara.UI;
using Dwellara.UI.Framework;
using Newtonsoft.Json.Linq;

namespace Dwellara.Game.Tutorials;

/// <summary>The names a tutorial file may refer to: menus, UI elements, and the ids of the game data.</summary>
public sealed record TutorialNames(IReadOnlySet<string> Menus, IReadOnlySet<string> Elements, IReadOnlySet<string> Ids)
{
    /// <summary>
    /// Whether a UI element name exists: a name of the element list, or a row made from data: such a name (or a
    /// prefix of one ending in "." or "_"), then an id of the game data, then perhaps "." and one more word
    /// ("CareerMenu.Skill." + a research id + ".Buy").
    /// </summary>
    public bool IsElement(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Elements.Contains(name))
            return true;
        for (var cut = 1; cut < name.Length; cut++)
        {
            var owner = name[..cut];
            int idStart;
            if (owner[^1] is '.' or '_' && Elements.Contains(owner))
                idStart = cut;
            else if (name[cut] == '.' && Elements.Contains(owner))
                idStart = cut + 1;
            else
                continue;
            var rest = name[idStart..];
            if (Ids.Contains(rest))
                return true;
            var dot = rest.LastIndexOf('.');
            if (dot > 0 && Ids.Contains(rest[..dot]) && rest[(dot + 1)..].All(char.IsLetter) && dot + 1 < rest.Length)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The game's own names: every menu class of the game, every name of <see cref="UiNames"/>, and every id of the
    /// game data document's tables (decorations, researches, houses...).
    /// </summary>
    public static TutorialNames OfGame(string gameDataJson)
    {
        ArgumentNullException.ThrowIfNull(gameDataJson);
        var menus = typeof(Menu).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(Menu).IsAssignableFrom(t))
            .Select(t => t.Name)
            .ToHashSet(StringComparer.Ordinal);
        var elements = typeof(UiNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToHashSet(StringComparer.Ordinal);
        var ids = new HashSet<string>(StringComparer.Ordinal);
        if (JObject.Parse(gameDataJson)["gameData"] is JObject tables)
        {
            foreach (var table in tables.Properties())
            {
                if (table.Value is JObject rows)
                    ids.UnionWith(rows.Properties().Select(p => p.Name));
            }
        }
        return new TutorialNames(menus, elements, ids);
    }
}

/// <summary>
/// The rules a tutorial file keeps beyond loading (known actions, typed parameters and existing targets are the
/// loader's): steps recorded in rising order on every path up to the tutorial's last, every path ending by finishing
/// the tutorial or by starting the next one after the last step, an event exit from every state that never finishes,
/// events the game sends, element names that exist, and the input locked again after each wait for a menu to open.
/// </summary>
public static class TutorialFileCheck
{
    private const string MenuOpenPrefix = "MENU/OPEN/";

    // Actions that never finish by themselves: their state leaves only through an event.
    private static readonly HashSet<string> NeverFinishing = new(StringComparer.Ordinal) { "AskForReview", "IsOnMainMenu" };
    private static readonly HashSet<string> Locks = new(StringComparer.Ordinal) { "LockInput", "LockInputToElement" };
    private static readonly string[] ElementParameters = ["ElementName"];
    private static readonly string[] MenuMoments = ["OPENING", "OPEN", "CLOSING", "CLOSED"];
    private static readonly string[] Locations = ["SHOP", "HOUSE"];
    private static readonly string[] UpgradeStates = ["FIRST_LEVEL", "MAX_LEVEL"];

    /// <summary>Every problem of one tutorial, each naming the file, the state and the rule; empty when sound.</summary>
    public static IReadOnlyList<string> Check(TutorialSettings.Entry tutorial, FsmActionRegistry actions, TutorialNames names)
    {
        ArgumentNullException.ThrowIfNull(tutorial);
        ArgumentNullException.ThrowIfNull(actions);
        ArgumentNullException.ThrowIfNull(names);
        var file = tutorial.Id.ToString();
        FsmGraph graph;
        try
        {
            graph = new FsmGraphLoader(actions).Load(tutorial.GraphJson, file);
        }
        catch (FsmGraphException e)
        {
            return [$"{file}: loading: {e.Message}"];
        }

        var problems = new List<string>();
        foreach (var line in FsmGraphValidator.Validate(graph, IsEnd))
            problems.Add($"{file}: structure: {line}");
        var ownEvents = OwnEvents(graph);
        foreach (var state in graph.States)
            CheckState(file, tutorial, state, names, ownEvents, problems);
        foreach (var transition in graph.GlobalTransitions)
        {
            if (!IsKnownEvent(transition.EventName, names, ownEvents))
                problems.Add($"{file}, global transitions: unknown event: \"{transition.EventName}\" is not an event the game sends.");
        }
        new PathWalk(file, tutorial, graph, problems).Run();
        return problems;
    }

    /// <summary>Every problem of every tutorial, in id order.</summary>
    public static IReadOnlyList<string> Check(TutorialSettings settings, FsmActionRegistry actions, TutorialNames names)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.Tutorials.SelectMany(t => Check(t, actions, names)).ToList();
    }

    private static void CheckState(string file, TutorialSettings.Entry tutorial, FsmState state, TutorialNames names,
        HashSet<string> ownEvents, List<string> problems)
    {
        var where = $"{file}, state '{state.Name}'";
        foreach (var action in state.Actions)
        {
            var name = ActionName(action);
            if (Parameter(action, "Tutorial") is ETutorial named && name is "CompleteTutorialStep" or "FinishTutorial" && named != tutorial.Id)
                problems.Add($"{where}: wrong tutorial: {name} names {named}.");
            foreach (var parameter in ElementParameters)
            {
                if (Parameter(action, parameter) is string element && !names.IsElement(element))
                    problems.Add($"{where}: unknown element: {name} names \"{element}\", which no UI element bears.");
            }
        }

        var neverFinishes = state.Actions.Any(a => NeverFinishing.Contains(ActionName(a)));
        if (neverFinishes && !state.Transitions.Any(t => t.EventName != FsmAction.FinishedEvent) && state.Graph.GlobalTransitions.Count == 0)
            problems.Add($"{where}: no event exit: the state never finishes and leaves by no event.");

        foreach (var transition in state.Transitions)
        {
            if (!IsKnownEvent(transition.EventName, names, ownEvents))
                problems.Add($"{where}: unknown event: \"{transition.EventName}\" is not an event the game sends.");
            if (transition.EventName.StartsWith(MenuOpenPrefix, StringComparison.Ordinal)
                && !transition.Target.Actions.Any(a => Locks.Contains(ActionName(a))))
                problems.Add($"{where}: missing lock: after \"{transition.EventName}\" state '{transition.Target.Name}' does not lock the input again.");
        }
    }

    // The events the graph's own actions send (the main-screen check's true and false events).
    private static HashSet<string> OwnEvents(FsmGraph graph)
    {
        var events = new HashSet<string>(StringComparer.Ordinal);
        foreach (var action in graph.Actions)
        {
            if (ActionName(action) != "IsOnMainMenu")
                continue;
            foreach (var parameter in new[] { "TrueEvent", "FalseEvent" })
            {
                if (EventText(Parameter(action, parameter)) is { Length: > 0 } text)
                    events.Add(text);
            }
        }
        return events;
    }

    private static bool IsKnownEvent(string text, TutorialNames names, HashSet<string> ownEvents)
    {
        if (text == FsmAction.FinishedEvent || text == "JOB/PROMOTED" || ownEvents.Contains(text))
            return true;
        var parts = text.Split('/');
        return parts switch
        {
            ["MENU", var moment, var menu] => MenuMoments.Contains(moment) && names.Menus.Contains(menu),
            ["TRAVEL", "STARTED" or "ENDED", var location] => Locations.Contains(location),
            ["DECORATION", "BOUGHT" or "PLACED", var id] => names.Ids.Contains(id),
            ["RESEARCH", "UPGRADED", "GENERIC", var state] => UpgradeStates.Contains(state),
            ["RESEARCH", "UPGRADED", var id, var state] => names.Ids.Contains(id) && UpgradeStates.Contains(state),
            _ => false,
        };
    }

    // A state that stops the machine: it finishes the tutorial or starts the next.
    private static bool IsEnd(FsmState state) => state.Actions.Any(a => ActionName(a) is "FinishTutorial" or "StartTutorial");

    private static string ActionName(FsmAction action) => action.GetType().Name;

    private static object? Parameter(FsmAction action, string name)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase;
        var type = action.GetType();
        if (type.GetField(name, flags) is { } field)
            return field.GetValue(action);
        return type.GetProperty(name, flags) is { CanRead: true } property ? property.GetValue(action) : null;
    }

    private static string? EventText(object? value) => value switch
    {
        null => null,
        string text => text,
        _ => value.GetType().GetProperty("Name")?.GetValue(value) as string ?? value.ToString(),
    };

    private static int? Step(FsmAction action) =>
        ActionName(action) == "CompleteTutorialStep" && Parameter(action, "Step") is int step ? step : null;

    /// <summary>Walks every path from the start, carrying the last step recorded.</summary>
    private sealed class PathWalk
    {
        private readonly string _file;
        private readonly TutorialSettings.Entry _tutorial;
        private readonly FsmGraph _graph;
        private readonly List<string> _problems;
        private readonly HashSet<(FsmState, int)> _walked = new();
        private readonly Dictionary<FsmState, int> _onPath = new(ReferenceEqualityComparer.Instance);
        private readonly HashSet<string> _said = new(StringComparer.Ordinal);

        public PathWalk(string file, TutorialSettings.Entry tutorial, FsmGraph graph, List<string> problems)
        {
            _file = file;
            _tutorial = tutorial;
            _graph = graph;
            _problems = problems;
        }

        public void Run() => Walk(_graph.StartState, 0);

        private void Walk(FsmState state, int last)
        {
            if (_onPath.TryGetValue(state, out var atEntry))
            {
                if (last > atEntry)
                    Say(state, "falling step", $"a loop back to this state records its steps again (step {last} then {atEntry + 1}).");
                return;
            }
            if (!_walked.Add((state, last)))
                return;

            _onPath[state] = last;
            try
            {
                foreach (var action in state.Actions)
                {
                    if (Step(action) is { } step)
                    {
                        if (step <= last)
                            Say(state, "falling step", $"step {step} is recorded after step {last}.");
                        else if (step > _tutorial.Steps)
                            Say(state, "falling step", $"step {step} is beyond the tutorial's {_tutorial.Steps} steps.");
                        last = Math.Max(last, step);
                        continue;
                    }
                    switch (ActionName(action))
                    {
                        case "FinishTutorial":
                            if (last != _tutorial.Steps)
                                Say(state, "last step", $"the tutorial finishes at step {last} of {_tutorial.Steps}.");
                            return;
                        case "StartTutorial":
                            if (last != _tutorial.Steps)
                                Say(state, "last step", $"the next tutorial starts at step {last} of {_tutorial.Steps}.");
                            return;
                    }
                }

                var neverFinishes = state.Actions.Any(a => NeverFinishing.Contains(ActionName(a)));
                var exits = state.Transitions.Concat(_graph.GlobalTransitions)
                    .Where(t => !neverFinishes || t.EventName != FsmAction.FinishedEvent)
                    .ToList();
                if (exits.Count == 0)
                {
                    Say(state, "path end", "a path ends here without finishing the tutorial or starting the next.");
                    return;
                }
                foreach (var exit in exits)
                    Walk(exit.Target, last);
            }
            finally
            {
                _onPath.Remove(state);
            }
        }

        private void Say(FsmState state, string rule, string what)
        {
            var line = $"{_file}, state '{state.Name}': {rule}: {what}";
            if (_said.Add(line))
                _problems.Add(line);
        }
    }
}
