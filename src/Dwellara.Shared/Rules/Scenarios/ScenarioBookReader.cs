/*
 * Turns the JSON text of a scenario file into a ScenarioBook that ScenarioRun can carry out
 * without checking the arguments again. Read parses the text to a token tree, reads the shapes,
 * then reads the scenarios step by step. For each step the operation picks the permitted keys, and
 * the arguments, the template change and the expectation are filled in that order, since the later
 * ones use the earlier ones. Small typed readers at the end convert single tokens, and what they
 * refuse becomes a ScenarioFormatException carrying the token's line. No state is kept between
 * calls.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Reflection;
using Dwellara.Shared.Rules.Buildings;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dwellara.Shared.Rules.Scenarios;

/// <summary>
/// Reads a scenario file. The reading is strict: an unknown key, a missing argument or a value of the wrong
/// type is an error naming its line, so a misspelt comparison can never pass by being skipped.
/// </summary>
public static class ScenarioBookReader
{
    /// <summary>
    /// Line info must be loaded here, because LineOf takes the numbers in the error messages from
    /// the tokens. A repeated key raises a JsonReaderException instead of the last value silently
    /// winning, and Parse turns that into a format error.
    /// </summary>
    private static readonly JsonLoadSettings LoadSettings = new()
    {
        LineInfoHandling = LineInfoHandling.Load,
        CommentHandling = CommentHandling.Ignore,
        DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error,
    };

    /// <summary>
    /// Keys permitted in every step whatever its operation. Only "op" is also required, which
    /// ReadStep adds itself.
    /// </summary>
    private static readonly string[] Always = ["op", "expect"];

    /// <summary>
    /// The argument keys of each operation besides "op" and "expect". ReadStep indexes this table
    /// directly, so a new ScenarioOperation member needs a row here or its steps end in a
    /// KeyNotFoundException. ScenarioRun relies on the required lists too: it reads those arguments
    /// from the step without a null check.
    /// </summary>
    private static readonly Dictionary<ScenarioOperation, (string[] Required, string[] Optional)> Arguments = new()
    {
        [ScenarioOperation.Shape] = (["shape"], []),
        [ScenarioOperation.SetTemplate] = (["template"], ["levels", "fields"]),
        [ScenarioOperation.SetStock] = (["stock"], []),
        [ScenarioOperation.SetStockToResult] = (["resource"], []),
        [ScenarioOperation.SetInstance] = (["id", "field", "value"], []),
        [ScenarioOperation.UpdateTime] = (["time"], []),
        [ScenarioOperation.Create] = (["id", "template"], ["spend"]),
        [ScenarioOperation.CreateInstantly] = (["id", "template"], ["spend"]),
        [ScenarioOperation.Build] = (["id", "level"], ["spend"]),
        [ScenarioOperation.BuildInstantly] = (["id", "level"], ["spend"]),
        [ScenarioOperation.FinishBuild] = (["id"], []),
        [ScenarioOperation.FinishBuildInstantly] = (["id"], ["spend"]),
        [ScenarioOperation.ProduceResources] = (["id"], []),
        [ScenarioOperation.RemoveResources] = (["id", "amount"], []),
        [ScenarioOperation.CalculateMaxCapacity] = (["resource"], []),
        [ScenarioOperation.CalculateFinishPremiumCost] = (["id", "level"], []),
        [ScenarioOperation.Clear] = ([], []),
        [ScenarioOperation.GetTemplate] = (["template"], []),
        [ScenarioOperation.GetData] = (["id"], []),
    };

    /// <exception cref="ScenarioFormatException">The text is not a valid scenario file.</exception>
    public static ScenarioBook Read(string json)
    {
        // Both top-level keys are required, so the lookups below cannot give null.
        JObject document = Parse(json);
        CheckKeys(document, ["shapes", "scenarios"], ["shapes", "scenarios"]);

        var book = new ScenarioBook();
        // Shapes come first whatever their place in the text, because ReadArgument looks up a
        // step's shape name in the book while the scenarios are read.
        foreach (JProperty shape in ObjectOf(document["shapes"]!, "\"shapes\"").Properties())
            book.Shapes[shape.Name] = ReadChange(ObjectOf(shape.Value, "shape " + shape.Name), "shape " + shape.Name);

        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (JToken entry in ArrayOf(document["scenarios"]!, "\"scenarios\""))
        {
            Scenario scenario = ReadScenario(book, ObjectOf(entry, "a scenario"));
            // Book.Find returns the first match, so a second scenario of the same name could not
            // be reached by name. The comparison is ordinal: names differing only in case count as
            // different.
            if (!names.Add(scenario.Name))
                throw Error($"Scenario {scenario.Name} is defined twice", entry);
            book.Scenarios.Add(scenario);
        }
        return book;
    }

    private static JObject Parse(string json)
    {
        try
        {
            using JsonTextReader reader = RulesJson.CreateReader(json);
            // Load stops at the end of the root value, which is why the reader is asked for one
            // more token afterwards. Empty text raises a JsonReaderException here and so ends as a
            // format error as well.
            JToken root = JToken.Load(reader, LoadSettings);
            if (reader.Read() && reader.TokenType != JsonToken.Comment)
                throw new ScenarioFormatException("Additional text after the scenario document", reader.LineNumber);
            return ObjectOf(root, "the scenario document");
        }
        catch (JsonReaderException e)
        {
            // Callers get one exception type for bad syntax and bad content alike, with the
            // parser's own exception kept as the inner one. The format exceptions thrown inside
            // the try are not JsonReaderExceptions and pass through unchanged.
            throw new ScenarioFormatException("Malformed scenario file: " + e.Message, e.LineNumber, e);
        }
    }

    private static Scenario ReadScenario(ScenarioBook book, JObject entry)
    {
        CheckKeys(entry, ["name", "steps"], ["name", "steps"]);
        string name = Text(entry["name"]!, "\"name\"");
        // Only names beginning with "test" are scenarios; anything else would never run.
        if (!name.StartsWith("test", StringComparison.Ordinal))
            throw Error($"Scenario name {name} must begin with \"test\"", entry["name"]!);

        var scenario = new Scenario(name, LineOf(entry));
        foreach (JToken step in ArrayOf(entry["steps"]!, "\"steps\" of " + name))
            scenario.Steps.Add(ReadStep(book, ObjectOf(step, "a step of " + name)));
        // An empty "steps" array passes the key check, yet such a scenario would compare nothing
        // and pass.
        if (scenario.Steps.Count == 0)
            throw Error($"Scenario {name} has no steps", entry);
        return scenario;
    }

    private static ScenarioStep ReadStep(ScenarioBook book, JObject entry)
    {
        // The operation has to be known first, since it decides which other keys the step may
        // have.
        JToken opToken = entry["op"] ?? throw Error("A step needs an \"op\"", entry);
        string op = Text(opToken, "\"op\"");
        // Names only: Enum.Parse would also take numbers and comma lists.
        if (!Array.Exists(Enum.GetNames<ScenarioOperation>(), name => name == op))
            throw Error($"Unknown operation {op}", opToken);
        ScenarioOperation operation = Enum.Parse<ScenarioOperation>(op);

        (string[] required, string[] optional) = Arguments[operation];
        // For Create this permits op, expect, id, template and spend, and requires op, id and
        // template. A "level" in that step is therefore an unknown key.
        CheckKeys(entry, [.. Always, .. required, .. optional], ["op", .. required]);

        var step = new ScenarioStep(operation, LineOf(entry));
        // The keys "op", "expect", "levels" and "fields" also come through this loop, but
        // ReadArgument has no case for them; they are handled in this method.
        foreach (JProperty argument in entry.Properties())
            ReadArgument(book, step, argument);

        if (operation == ScenarioOperation.SetTemplate)
        {
            // The step object itself serves as the change, so its "levels" and "fields" are read
            // straight from it. This must follow the argument loop, which sets TemplateId. Passing
            // the id also skips the key check in ReadChange, which would refuse "op" and "expect".
            step.Change = ReadChange(entry, "SetTemplate", step.TemplateId!);
            // Catches a step with neither key as well as one whose "levels" or "fields" object is
            // empty.
            if (step.Change.Entries.Count == 0)
                throw Error("SetTemplate changes nothing: give \"levels\" or \"fields\"", entry);
        }

        if (entry["expect"] is JToken expect)
            ReadExpectation(step, ObjectOf(expect, "\"expect\""));
        // A true/false operation is expected to succeed unless the step says otherwise.
        if (step.ResultKind == ScenarioResultKind.Bool && step.Expect.Result == null)
            step.Expect.Result = true;
        return step;
    }

    /// <summary>
    /// Stores one argument on the step. Which keys may occur was settled by CheckKeys before, so
    /// only the value is judged here.
    /// </summary>
    private static void ReadArgument(ScenarioBook book, ScenarioStep step, JProperty argument)
    {
        JToken value = argument.Value;
        string what = $"\"{argument.Name}\"";
        switch (argument.Name)
        {
            case "id":
                step.Id = Text(value, what);
                break;
            case "template":
                step.TemplateId = Text(value, what);
                break;
            case "resource":
                step.Resource = Text(value, what);
                break;
            case "shape":
                step.ShapeName = Text(value, what);
                // ScenarioRun indexes the book's shapes by this name without a test, so an unknown
                // name has to stop here.
                if (!book.Shapes.ContainsKey(step.ShapeName))
                    throw Error($"Unknown shape {step.ShapeName}", value);
                break;
            case "field":
                step.Field = Text(value, what);
                // The name must match a public instance field exactly, case included. Only int
                // fields qualify because "value" is read as an int and later written to the field
                // by reflection.
                FieldInfo? field = typeof(BuildingDynamicModel).GetField(step.Field, BindingFlags.Public | BindingFlags.Instance);
                if (field == null || field.FieldType != typeof(int))
                    throw Error($"{step.Field} is not a number field of a building instance", value);
                break;
            case "level":
                step.Level = Int(value, what);
                break;
            case "time":
                step.Time = Int(value, what);
                break;
            case "amount":
                step.Amount = Int(value, what);
                break;
            case "value":
                step.Value = Int(value, what);
                break;
            case "spend":
                step.Spend = Bool(value, what);
                break;
            case "stock":
                ReadStock(step.Stock, value, what);
                // An empty object would make the step do nothing, so it is refused. The "stock" of
                // an expectation has no such test and may be empty.
                if (step.Stock.Count == 0)
                    throw Error("SetStock sets nothing", value);
                break;
        }
    }

    /// <summary>
    /// Reads the checks of a step. The result kind admits at most one of "result", "returns" and
    /// "none", so a "returns" on Create is an unknown key rather than a check that is never made.
    /// </summary>
    private static void ReadExpectation(ScenarioStep step, JObject entry)
    {
        var allowed = new List<string> { "errorCode", "stock", "instance" };
        switch (step.ResultKind)
        {
            case ScenarioResultKind.Bool:
                allowed.Add("result");
                break;
            case ScenarioResultKind.Number:
                allowed.Add("returns");
                break;
            case ScenarioResultKind.Lookup:
                allowed.Add("none");
                break;
        }
        // Nothing is required: an empty "expect" is valid, and ReadStep still fills in the default
        // result for a true/false operation.
        CheckKeys(entry, allowed, []);

        StepExpectation expect = step.Expect;
        foreach (JProperty check in entry.Properties())
        {
            string what = $"\"{check.Name}\"";
            switch (check.Name)
            {
                case "result":
                    expect.Result = Bool(check.Value, what);
                    break;
                case "returns":
                    expect.Returns = Int(check.Value, what);
                    break;
                case "none":
                    expect.None = Bool(check.Value, what);
                    break;
                case "errorCode":
                    expect.ErrorCode = Int(check.Value, what);
                    break;
                case "stock":
                    ReadStock(expect.Stock, check.Value, what);
                    break;
                case "instance":
                    expect.Instance = ReadInstance(step, ObjectOf(check.Value, what));
                    break;
            }
        }
    }

    /// <summary>
    /// Each check stays null when its key is absent, which ScenarioRun takes as not to be compared.
    /// A key written with a JSON null is still a token, so the typed reader refuses it.
    /// </summary>
    private static InstanceExpectation ReadInstance(ScenarioStep step, JObject entry)
    {
        CheckKeys(entry, ["id", "level", "building", "stored"], []);
        var instance = new InstanceExpectation
        {
            Id = entry["id"] is JToken id ? Text(id, "\"id\"") : null,
            Level = entry["level"] is JToken level ? Int(level, "\"level\"") : null,
            Building = entry["building"] is JToken building ? Bool(building, "\"building\"") : null,
            Stored = entry["stored"] is JToken stored ? Int(stored, "\"stored\"") : null,
        };
        // ScenarioRun falls back to the step's own id when the check has none. UpdateTime, for
        // example, takes no id, so an instance check on it must name one. The step's arguments
        // must be read before this point.
        if (instance.Id == null && step.Id == null)
            throw Error("This step names no instance: give the instance's \"id\"", entry);
        // An "id" alone would only test that the instance exists, so at least one value to compare
        // is demanded.
        if (instance.Level == null && instance.Building == null && instance.Stored == null)
            throw Error("An instance check needs \"level\", \"building\" or \"stored\"", entry);
        return instance;
    }

    /// <summary>
    /// Used both for the amounts a step sets and for the amounts it expects. Negative amounts
    /// within the 32-bit range are accepted.
    /// </summary>
    private static void ReadStock(Dictionary<string, int> stock, JToken value, string what)
    {
        foreach (JProperty entry in ObjectOf(value, what).Properties())
            stock[entry.Name] = Int(entry.Value, $"stock \"{entry.Name}\"");
    }

    /// <summary>
    /// Form for shapes, which must name their own template.
    /// </summary>
    private static TemplateChange ReadChange(JObject entry, string what) =>
        ReadChange(entry, what, null);

    /// <summary>
    /// With a null templateId the entry is a shape: its keys are checked and "template" is read
    /// from it. With an id given, the entry is a step whose keys ReadStep has already checked.
    /// Level entries are added before plain fields, and ScenarioRun applies them in that order.
    /// </summary>
    private static TemplateChange ReadChange(JObject entry, string what, string? templateId)
    {
        if (templateId == null)
        {
            CheckKeys(entry, ["template", "levels", "fields"], ["template"]);
            templateId = Text(entry["template"]!, "\"template\"");
        }

        var change = new TemplateChange(templateId);
        if (entry["levels"] is JToken levels)
        {
            foreach (JProperty level in ObjectOf(levels, "\"levels\" of " + what).Properties())
            {
                // NumberStyles.None takes digits only, so "-1", "+1" and " 1" fail, as does a
                // number beyond the int range. The number is used unchanged as an array index:
                // under "2" a value goes to element 2, the third one.
                if (!int.TryParse(level.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
                    throw Error($"Level {level.Name} is not a level number", level);
                foreach (JProperty field in ObjectOf(level.Value, $"level {level.Name} of {what}").Properties())
                    change.Entries.Add(ReadEntry(field, index));
            }
        }
        if (entry["fields"] is JToken fields)
        {
            foreach (JProperty field in ObjectOf(fields, "\"fields\" of " + what).Properties())
                change.Entries.Add(ReadEntry(field, null));
        }
        return change;
    }

    /// <summary>
    /// Converts one value to the type the template field declares, so that ScenarioRun can assign
    /// it by reflection.
    /// </summary>
    private static TemplateEntry ReadEntry(JProperty property, int? level)
    {
        FieldInfo field = typeof(BuildingStaticModel).GetField(property.Name, BindingFlags.Public | BindingFlags.Instance)
            ?? throw Error($"{property.Name} is not a building template field", property);
        bool isList = field.FieldType.IsArray;
        // An array field needs an index and a plain field must not have one; the null level marks
        // entries that came from "fields".
        if (isList && level == null)
            throw Error($"{property.Name} is a per-level list: set it under \"levels\"", property);
        if (!isList && level != null)
            throw Error($"{property.Name} is not a per-level list: set it under \"fields\"", property);

        // For an array the value is a single element, so the element type decides how it is read:
        // an int[] field takes one whole number per level.
        Type type = isList ? field.FieldType.GetElementType()! : field.FieldType;
        string what = property.Name;
        object value;
        if (type == typeof(int))
            value = Int(property.Value, what);
        else if (type == typeof(double))
            value = Double(property.Value, what);
        else if (type == typeof(bool))
            value = Bool(property.Value, what);
        else
            value = Text(property.Value, what);
        return new TemplateEntry(property.Name, level, value, LineOf(property));
    }

    // Token readers

    private static void CheckKeys(JObject entry, IEnumerable<string> allowed, IEnumerable<string> required)
    {
        // Unknown keys are reported before missing ones, so a misspelt required key is shown as
        // the unknown name at its own line.
        var known = new HashSet<string>(allowed, StringComparer.Ordinal);
        foreach (JProperty property in entry.Properties())
        {
            if (!known.Contains(property.Name))
                throw Error($"Unknown key \"{property.Name}\"; expected one of {string.Join(", ", known)}", property);
        }
        foreach (string key in required)
        {
            // Null here means the key is absent. A key holding a JSON null counts as present and
            // is left for the typed readers to refuse.
            if (entry[key] == null)
                throw Error($"Missing key \"{key}\"", entry);
        }
    }

    private static JObject ObjectOf(JToken token, string what) =>
        token as JObject ?? throw Error($"{what} must be an object", token);

    private static JArray ArrayOf(JToken token, string what) =>
        token as JArray ?? throw Error($"{what} must be an array", token);

    /// <summary>
    /// No conversion takes place: a number such as 5 is refused, while an empty string is accepted.
    /// </summary>
    private static string Text(JToken token, string what) =>
        token.Type == JTokenType.String ? (string)token! : throw Error($"{what} must be a text", token);

    private static bool Bool(JToken token, string what) =>
        token.Type == JTokenType.Boolean ? (bool)token : throw Error($"{what} must be true or false", token);

    /// <summary>
    /// Only tokens written as integers pass, so 3.0 is refused although it is whole. 2147483647 is
    /// accepted and 2147483648 is an error instead of wrapping.
    /// </summary>
    private static int Int(JToken token, string what)
    {
        if (token.Type == JTokenType.Integer && token is JValue { Value: var raw })
        {
            // Newtonsoft keeps integers as long (or BigInteger when larger).
            if (raw is long value && value is >= int.MinValue and <= int.MaxValue)
                return (int)value;
        }
        throw Error($"{what} must be a whole number in the 32-bit range", token);
    }

    /// <summary>
    /// Whole numbers are accepted too, so a double field can be given as 3 and is stored as 3.0.
    /// </summary>
    private static double Double(JToken token, string what) =>
        token.Type is JTokenType.Integer or JTokenType.Float ? (double)token : throw Error($"{what} must be a number", token);

    /// <summary>
    /// Zero stands for an unknown line, and ScenarioFormatException then leaves the line out of its
    /// message.
    /// </summary>
    private static int LineOf(JToken token) => token is IJsonLineInfo info && info.HasLineInfo() ? info.LineNumber : 0;

    private static ScenarioFormatException Error(string message, JToken token) => new(message, LineOf(token));
}
