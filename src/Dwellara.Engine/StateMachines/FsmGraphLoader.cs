/*
 * Turns JSON text into an FsmGraph by feeding an FsmGraphBuilder, checking the text's shape as it
 * goes. Load reads variables first, then states with their actions, then global transitions and
 * the start state, and leaves the check of state names to the builder. Actions are looked up in
 * the registry, made by the factory and filled through reflection, with Convert turning each JSON
 * value into the member's type. A "where" text is passed down and extended at each level, so that
 * an error names its place. Between loads only the per-type member cache changes.
 */
using System;
using System.Collections.Generic;
using System.Reflection;
using System.Text.Json;

namespace Dwellara.Engine.StateMachines;

/// <summary>
/// Loads graphs from JSON. Each load makes a new graph with new actions, so one text can serve many machines.
/// <code>
/// { "name": "Walker", "start": "Idle",
///   "variables": [ { "name": "DeltaTime", "type": "float", "value": 0 } ],
///   "states": [ { "name": "Idle",
///                 "actions": [ { "type": "Wait", "time": 2, "speed": { "var": "DeltaTime" } } ],
///                 "transitions": [ { "event": "FINISHED", "to": "Idle" } ] } ],
///   "globalTransitions": [ { "event": "STOP", "to": "Idle" } ] }
/// </code>
/// An action's other members set its public fields and properties by name (case ignored). Graph-variable
/// parameters (FsmFloat and the like) take a literal or { "var": name }; vectors take [x, y] or [x, y, z].
/// Anything unknown is an error.
/// </summary>
public sealed class FsmGraphLoader
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private readonly FsmActionRegistry _registry;
    private readonly IFsmActionFactory _factory;
    /// <summary>
    /// Settable members by action type, filled by MembersOf at first use, so the reflection runs
    /// once per type for the life of the loader.
    /// </summary>
    private readonly Dictionary<Type, Dictionary<string, MemberInfo>> _members = new();

    public FsmGraphLoader(FsmActionRegistry registry, IFsmActionFactory? factory = null)
    {
        _registry = registry ?? throw new ArgumentNullException(nameof(registry));
        _factory = factory ?? FsmActionFactory.Default;
    }

    /// <param name="fallbackName">The graph's name when the text gives none.</param>
    public FsmGraph Load(string json, string fallbackName = "")
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException exception)
        {
            // Wrapped so that callers meet bad text as the same exception type as a bad graph. The
            // text's own name cannot be read yet, so the fallback name stands in the message.
            throw new FsmGraphException($"Graph '{fallbackName}' is not valid JSON: {exception.Message}", exception);
        }

        // The elements read from the document's memory and are unusable once it is disposed, so
        // the whole walk stays inside this block. The built graph keeps only strings and converted
        // values.
        using (document)
        {
            var root = document.RootElement;
            RequireKind(root, JsonValueKind.Object, $"graph '{fallbackName}'");
            // Read ahead of the member check so that later messages carry the graph's real name. A
            // JSON null counts as missing and gives the fallback.
            var name = OptionalString(root, "name", $"graph '{fallbackName}'") ?? fallbackName;
            var where = $"graph '{name}'";
            CheckMembers(root, where, "name", "start", "variables", "states", "globalTransitions");
            var builder = new FsmGraphBuilder(name);

            // Must come before the states: Bound looks a variable up as soon as it meets { "var":
            // name }. The order of members in the text does not matter, as each is fetched by
            // name.
            if (root.TryGetProperty("variables", out var variables))
                ReadVariables(variables, builder.Variables, where);

            if (!root.TryGetProperty("states", out var states))
                throw new FsmGraphException($"{Capital(where)} has no \"states\".");
            RequireKind(states, JsonValueKind.Array, $"{where}: \"states\"");
            var index = 0;
            foreach (var state in states.EnumerateArray())
                ReadState(state, builder, where, index++);

            if (root.TryGetProperty("globalTransitions", out var globals))
            {
                foreach (var (eventName, target) in ReadTransitions(globals, $"{where}, global transitions"))
                    builder.Global(eventName, target);
            }

            // Only passed on here; Build reports a start state that does not exist.
            var start = OptionalString(root, "start", where);
            if (start is not null)
                builder.StartAt(start);
            return builder.Build();
        }
    }

    private static void ReadVariables(JsonElement variables, FsmVariables target, string where)
    {
        RequireKind(variables, JsonValueKind.Array, $"{where}: \"variables\"");
        var index = 0;
        foreach (var variable in variables.EnumerateArray())
        {
            // Entries are known by a zero-based index until their name is read, as in "Graph
            // 'Walker', variable 0 has no "name"". After that the messages use the name.
            var at = $"{where}, variable {index++}";
            RequireKind(variable, JsonValueKind.Object, at);
            CheckMembers(variable, at, "name", "type", "value");
            var name = RequiredString(variable, "name", at);
            var type = RequiredString(variable, "type", at);
            at = $"{where}, variable '{name}'";
            if (target.Contains(name))
                throw new FsmGraphException($"{Capital(at)} is declared twice.");
            // A JSON null is treated like a missing value, so the variable starts at 0, false or
            // the empty string, depending on its type.
            var hasValue = variable.TryGetProperty("value", out var value) && value.ValueKind != JsonValueKind.Null;
            switch (type)
            {
                case "float":
                    target.AddFloat(name, hasValue ? ReadFloat(value, at) : 0f);
                    break;
                case "int":
                    target.AddInt(name, hasValue ? ReadInt(value, at) : 0);
                    break;
                case "bool":
                    target.AddBool(name, hasValue && ReadBool(value, at));
                    break;
                case "string":
                    target.AddString(name, hasValue ? ReadString(value, at) : string.Empty);
                    break;
                case "object":
                    // Object variables can only be declared here, though an explicit null is
                    // accepted because hasValue is then false.
                    if (hasValue)
                        throw new FsmGraphException($"{Capital(at)}: an object variable takes no value in the text.");
                    target.AddObject(name);
                    break;
                default:
                    throw new FsmGraphException(
                        $"{Capital(at)} has unknown type '{type}' (float, int, bool, string or object).");
            }
        }
    }

    private void ReadState(JsonElement state, FsmGraphBuilder builder, string graphWhere, int index)
    {
        var where = $"{graphWhere}, state {index}";
        RequireKind(state, JsonValueKind.Object, where);
        CheckMembers(state, where, "name", "actions", "transitions");
        var name = RequiredString(state, "name", where);
        where = $"{graphWhere}, state '{name}'";
        // The state joins the builder before its actions are read. If one of them throws, the
        // builder, local to Load, is dropped with it and no partial graph gets out.
        var declared = builder.State(name);

        if (state.TryGetProperty("actions", out var actions))
        {
            RequireKind(actions, JsonValueKind.Array, $"{where}: \"actions\"");
            var position = 0;
            foreach (var action in actions.EnumerateArray())
                declared.Add(ReadAction(action, builder.Variables, $"{where}, action {position++}"));
        }

        if (state.TryGetProperty("transitions", out var transitions))
        {
            foreach (var (eventName, target) in ReadTransitions(transitions, where))
                declared.On(eventName, target);
        }
    }

    private FsmAction ReadAction(JsonElement action, FsmVariables variables, string where)
    {
        RequireKind(action, JsonValueKind.Object, where);
        var typeName = RequiredString(action, "type", where);
        if (!_registry.TryGet(typeName, out var type))
            throw new FsmGraphException($"{Capital(where)}: unknown action '{typeName}'.");
        where = $"{where} ({typeName})";

        FsmAction made;
        try
        {
            made = _factory.Create(type);
        }
        catch (Exception exception)
        {
            // Covers whatever the factory throws, so a failing constructor is reported with the
            // graph, state and action position, and the cause stays as the inner exception.
            throw new FsmGraphException($"{Capital(where)} could not be created: {exception.Message}", exception);
        }

        var members = MembersOf(type);
        // Ignores case as the member table does, so "time" and "Time" in one action count as the
        // same parameter given twice.
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var property in action.EnumerateObject())
        {
            // Only this exact spelling selects the class; "Type" would be looked up as a
            // parameter.
            if (property.Name == "type")
                continue;
            if (!seen.Add(property.Name))
                throw new FsmGraphException($"{Capital(where)}: parameter '{property.Name}' is given twice.");
            if (!members.TryGetValue(property.Name, out var member))
                throw new FsmGraphException($"{Capital(where)}: unknown parameter '{property.Name}'.");
            var at = $"{where}, parameter '{property.Name}'";
            if (member is FieldInfo field)
                field.SetValue(made, Convert(property.Value, field.FieldType, variables, at));
            else
            {
                var settable = (PropertyInfo)member;
                settable.SetValue(made, Convert(property.Value, settable.PropertyType, variables, at));
            }
        }
        return made;
    }

    /// <summary>
    /// Serves both a state's list and the global one. It returns target names and not states,
    /// because a target may not have been read yet.
    /// </summary>
    private static List<(string EventName, string Target)> ReadTransitions(JsonElement transitions, string where)
    {
        RequireKind(transitions, JsonValueKind.Array, $"{where}: \"transitions\"");
        var result = new List<(string, string)>();
        var index = 0;
        foreach (var transition in transitions.EnumerateArray())
        {
            var at = $"{where}, transition {index++}";
            RequireKind(transition, JsonValueKind.Object, at);
            CheckMembers(transition, at, "event", "to");
            result.Add((RequiredString(transition, "event", at), RequiredString(transition, "to", at)));
        }
        return result;
    }

    private Dictionary<string, MemberInfo> MembersOf(Type type)
    {
        if (_members.TryGetValue(type, out var cached))
            return cached;
        var members = new Dictionary<string, MemberInfo>(StringComparer.OrdinalIgnoreCase);
        // Walks from the action's own class up to, but not including, FsmAction, so the base
        // class's members are not parameters. DeclaredOnly keeps each level apart, which lets the
        // most derived declaration be added first.
        for (var declaring = type; declaring is not null && declaring != typeof(FsmAction); declaring = declaring.BaseType)
        {
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            foreach (var field in declaring.GetFields(flags))
            {
                // A readonly field is left out, so naming it in the text is an unknown parameter.
                if (!field.IsInitOnly)
                    AddMember(members, field, type);
            }
            foreach (var property in declaring.GetProperties(flags))
            {
                if (property.SetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0)
                    AddMember(members, property, type);
            }
        }
        // Stored only when complete: a type with ambiguous names throws before this and is
        // examined again at the next load.
        _members[type] = members;
        return members;
    }

    private static void AddMember(Dictionary<string, MemberInfo> members, MemberInfo member, Type owner)
    {
        // A derived member hides a base one of the same name; two names differing only in case are ambiguous.
        if (members.TryGetValue(member.Name, out var existing))
        {
            // For example, "Speed" in a derived class and "speed" in its base cannot be told apart
            // by a lookup that ignores case, so the type is refused.
            if (existing.Name != member.Name)
                throw new FsmGraphException(
                    $"Action type {owner.Name} has parameters '{existing.Name}' and '{member.Name}' that differ only in case.");
            return;
        }
        members.Add(member.Name, member);
    }

    /// <summary>
    /// Picks the reader by the member's exact type and does not coerce between JSON kinds: "2" in
    /// quotes is refused for a float. FsmFloat, FsmInt, FsmBool and FsmString take a binding or a
    /// literal, the latter wrapped in a new variable with an empty name.
    /// </summary>
    private static object? Convert(JsonElement value, Type type, FsmVariables variables, string where)
    {
        // Bound gives null only when the value is not a JSON object, so the literal reader runs
        // just for literals. A faulty binding throws inside Bound and never falls through to it.
        if (type == typeof(FsmFloat))
            return Bound<FsmFloat>(value, variables, where) ?? new FsmFloat(string.Empty, ReadFloat(value, where));
        if (type == typeof(FsmInt))
            return Bound<FsmInt>(value, variables, where) ?? new FsmInt(string.Empty, ReadInt(value, where));
        if (type == typeof(FsmBool))
            return Bound<FsmBool>(value, variables, where) ?? new FsmBool(string.Empty, ReadBool(value, where));
        if (type == typeof(FsmString))
            return Bound<FsmString>(value, variables, where) ?? new FsmString(string.Empty, ReadString(value, where));
        if (type == typeof(FsmObject))
        {
            // Null becomes an unbound FsmObject and not a null reference, so the action still
            // receives a variable object.
            if (value.ValueKind == JsonValueKind.Null)
                return new FsmObject(string.Empty);
            return Bound<FsmObject>(value, variables, where)
                ?? throw new FsmGraphException($"{Capital(where)}: an object parameter takes {{ \"var\": name }} or null.");
        }

        if (type == typeof(string))
            return value.ValueKind == JsonValueKind.Null ? null : ReadString(value, where);
        if (type == typeof(float))
            return ReadFloat(value, where);
        if (type == typeof(double))
        {
            // The finite check matters because a number too large for a double, such as 1e400,
            // parses as infinity.
            if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number) && double.IsFinite(number))
                return number;
            throw Mismatch(where, "a number");
        }
        if (type == typeof(int))
            return ReadInt(value, where);
        if (type == typeof(bool))
            return ReadBool(value, where);
        if (type == typeof(System.Numerics.Vector2))
        {
            var parts = ReadNumbers(value, 2, where);
            return new System.Numerics.Vector2(parts[0], parts[1]);
        }
        if (type == typeof(System.Numerics.Vector3))
        {
            var parts = ReadNumbers(value, 3, where);
            return new System.Numerics.Vector3(parts[0], parts[1], parts[2]);
        }
        if (type.IsEnum)
        {
            // TryParse also accepts digits, so "99" would parse for an enum without that value;
            // IsDefined rejects it. Names must match in case.
            if (value.ValueKind == JsonValueKind.String
                && Enum.TryParse(type, value.GetString(), ignoreCase: false, out var parsed)
                && Enum.IsDefined(type, parsed!))
                return parsed;
            throw Mismatch(where, $"one of {string.Join(", ", Enum.GetNames(type))}");
        }
        // Elements go through Convert again, so an FsmFloat[] may mix literals and bindings, and
        // nested arrays work. An error in the second element is marked "[1]". Arrays of higher
        // rank fall through to the error below.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            RequireKind(value, JsonValueKind.Array, where);
            var elementType = type.GetElementType()!;
            var array = Array.CreateInstance(elementType, value.GetArrayLength());
            var index = 0;
            foreach (var element in value.EnumerateArray())
            {
                array.SetValue(Convert(element, elementType, variables, $"{where}[{index}]"), index);
                index++;
            }
            return array;
        }
        // Reached by types without a case above, such as long, int? or List<T>; a new parameter
        // type needs its own branch before this line.
        throw new FsmGraphException($"{Capital(where)}: parameters of type {type.Name} cannot be set from the text.");
    }

    /// <summary>
    /// Resolves { "var": name } to a declared variable of type T. Null means "not a binding" and
    /// leaves the value to the caller, while an unknown name or a variable of another type throws.
    /// </summary>
    private static T? Bound<T>(JsonElement value, FsmVariables variables, string where) where T : FsmVariable
    {
        if (value.ValueKind != JsonValueKind.Object)
            return null;
        CheckMembers(value, where, "var");
        var name = RequiredString(value, "var", where);
        var variable = variables.Find(name)
            ?? throw new FsmGraphException($"{Capital(where)}: no variable named '{name}'.");
        // Substring(3) drops the "Fsm" prefix for the message, so FsmFloat reads as "Float". A new
        // variable class needs that prefix too.
        return variable as T ?? throw new FsmGraphException(
            $"{Capital(where)}: variable '{name}' is a {variable.Type}, not a {typeof(T).Name.Substring(3)}.");
    }

    // A vector is written as an array of its components: [x, y] or [x, y, z].
    private static float[] ReadNumbers(JsonElement value, int count, string where)
    {
        // The length is checked before the copy, so the loop below fills parts exactly and cannot
        // run past its end.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
            throw Mismatch(where, $"an array of {count} numbers");
        var parts = new float[count];
        var index = 0;
        foreach (var element in value.EnumerateArray())
        {
            parts[index] = ReadFloat(element, $"{where}[{index}]");
            index++;
        }
        return parts;
    }

    private static float ReadFloat(JsonElement value, string where)
    {
        // A number beyond the float range, such as 1e39, parses as infinity and is refused by the
        // finite check.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) && float.IsFinite(number))
            return number;
        throw Mismatch(where, "a number");
    }

    private static int ReadInt(JsonElement value, string where)
    {
        // TryGetInt32 fails on fractions and on overflow, so 2.5 and 3000000000 are both refused,
        // without rounding or wrapping.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
            return number;
        throw Mismatch(where, "a whole number");
    }

    private static bool ReadBool(JsonElement value, string where) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Mismatch(where, "true or false"),
    };

    private static string ReadString(JsonElement value, string where) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Mismatch(where, "a string");

    /// <summary>
    /// A null value is present but not a string, so it fails as a mismatch and not as missing. An
    /// empty string passes; for state and event names the builder refuses it later.
    /// </summary>
    private static string RequiredString(JsonElement owner, string name, string where)
    {
        if (!owner.TryGetProperty(name, out var value))
            throw new FsmGraphException($"{Capital(where)} has no \"{name}\".");
        return ReadString(value, $"{where}: \"{name}\"");
    }

    /// <summary>
    /// Here null counts as absent, unlike in RequiredString, but a value of another kind still
    /// throws.
    /// </summary>
    private static string? OptionalString(JsonElement owner, string name, string where) =>
        owner.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null
            ? ReadString(value, $"{where}: \"{name}\"")
            : null;

    /// <summary>
    /// Expects an object, so callers run RequireKind or test the kind first. Names match by exact
    /// case, unlike action parameters.
    /// </summary>
    private static void CheckMembers(JsonElement owner, string where, params string[] allowed)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in owner.EnumerateObject())
        {
            if (Array.IndexOf(allowed, property.Name) < 0)
                throw new FsmGraphException($"{Capital(where)}: unknown member \"{property.Name}\".");
            // TryGetProperty would quietly return the last of several equal names, so duplicates
            // are caught here.
            if (!seen.Add(property.Name))
                throw new FsmGraphException($"{Capital(where)}: \"{property.Name}\" is given twice.");
        }
    }

    /// <summary>
    /// Pass only Object or Array as the kind, since the message has words for just these two.
    /// </summary>
    private static void RequireKind(JsonElement value, JsonValueKind kind, string where)
    {
        if (value.ValueKind != kind)
            throw Mismatch(where, kind == JsonValueKind.Object ? "an object" : "an array");
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets it stand in switch arms and
    /// conditional expressions.
    /// </summary>
    private static FsmGraphException Mismatch(string where, string expected) =>
        new($"{Capital(where)} should be {expected}.");

    /// <summary>
    /// Places are written in lower case so that they can be joined together; this raises the first
    /// letter where one opens a message.
    /// </summary>
    private static string Capital(string text) =>
        text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text.Substring(1);
}
