/*
 * Executes scenario steps against the controller and resources held by a test suite and reports
 * the first thing that goes wrong. Execute is called once per step: Perform carries out the
 * operation and returns its answer, then Compare checks that answer, the last operation record,
 * the stock and the instance. Failures come back as ScenarioFailure objects, including exceptions
 * thrown while performing the step. The last number an operation returned is kept between steps,
 * so the steps of a scenario must go through the same object in order.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Reflection;
using Dwellara.Shared.Protocol;
using Dwellara.Shared.Rules.Buildings;

namespace Dwellara.Shared.Rules.Scenarios;

/// <summary>Carries out the steps of one scenario on the suite's current fixture and makes its comparisons.</summary>
internal sealed class ScenarioRun
{
    private readonly UnitTests suite;
    /// <summary>
    /// Null until an operation that answers a number has run. SetStockToResult reads it, and steps
    /// without a number leave it as it was.
    /// </summary>
    private int? lastNumber;

    public ScenarioRun(UnitTests suite)
    {
        this.suite = suite;
    }

    /// <summary>
    /// Fetched from the suite at each use instead of being stored, so a controller replaced on the
    /// suite is picked up.
    /// </summary>
    private BuildingsController Controller => suite.controller;

    /// <summary>The first failed comparison of the step, or an error that stopped it; none when all held.</summary>
    public ScenarioFailure? Execute(ScenarioStep step, int number)
    {
        object? answer;
        try
        {
            answer = Perform(step);
        }
        catch (ScenarioStepException e)
        {
            // Expected and actual are null because nothing was compared; the failure message then
            // shows the error text alone.
            return Fail(step, number, e.Message, null, null);
        }
        catch (Exception e)
        {
            // The rules never throw for what they refuse; a throw is a fault to report, not to stop the run on.
            return Fail(step, number, $"the operation threw {e.GetType().Name}: {e.Message}", null, null);
        }
        return Compare(step, number, answer);
    }

    /// <summary>
    /// Returns a bool, an int or, for operations without an answer, null. Compare tells them apart
    /// by type. The arguments used with a null-forgiving mark are those ScenarioBookReader requires
    /// for the operation.
    /// </summary>
    private object? Perform(ScenarioStep step)
    {
        BuildingsController controller = Controller;
        switch (step.Operation)
        {
            case ScenarioOperation.Shape:
                Apply(suite.Book.Shapes[step.ShapeName!]);
                return null;
            case ScenarioOperation.SetTemplate:
                Apply(step.Change!);
                return null;
            case ScenarioOperation.SetStock:
                // Only the listed resources are set; this loop does not touch others.
                foreach (KeyValuePair<string, int> entry in step.Stock)
                    suite.resources.Set(entry.Key, entry.Value);
                return null;
            case ScenarioOperation.SetStockToResult:
                // If RemoveResources returned 30 in an earlier step, this sets the named resource
                // to 30. Without such a step there is no amount to use, and the step fails.
                suite.resources.Set(step.Resource!, lastNumber
                    ?? throw new ScenarioStepException("no earlier step returned an amount"));
                return null;
            case ScenarioOperation.SetInstance:
                SetInstanceField(step);
                return null;
            case ScenarioOperation.UpdateTime:
                controller.UpdateTime(step.Time!.Value);
                return null;
            case ScenarioOperation.Create:
                return controller.Create(step.Id!, step.TemplateId!, step.Spend);
            case ScenarioOperation.CreateInstantly:
                return controller.CreateInstantly(step.Id!, step.TemplateId!, step.Spend);
            case ScenarioOperation.Build:
                return controller.Build(step.Id!, step.Level!.Value, step.Spend);
            case ScenarioOperation.BuildInstantly:
                return controller.BuildInstantly(step.Id!, step.Level!.Value, step.Spend);
            case ScenarioOperation.FinishBuild:
                return controller.FinishBuild(step.Id!);
            case ScenarioOperation.FinishBuildInstantly:
                return controller.FinishBuildInstantly(step.Id!, step.Spend);
            case ScenarioOperation.ProduceResources:
                return Remember(controller.ProduceResources(step.Id!));
            case ScenarioOperation.RemoveResources:
                return Remember(controller.RemoveResources(step.Id!, step.Amount!.Value));
            case ScenarioOperation.CalculateMaxCapacity:
                return Remember(controller.CalculateMaxCapacity(step.Resource!));
            case ScenarioOperation.CalculateFinishPremiumCost:
                return Remember(controller.CalculateFinishPremiumCost(step.Id!, step.Level!.Value));
            case ScenarioOperation.Clear:
                controller.Clear();
                return null;
            case ScenarioOperation.GetTemplate:
                // True means nothing was found, the same sense as the "none" check it is compared
                // with.
                return controller.GetTemplate(step.TemplateId!) == null;
            case ScenarioOperation.GetData:
                return controller.GetData(step.Id!) == null;
            default:
                throw new ScenarioStepException($"operation {step.Operation} is not supported");
        }
    }

    private int Remember(int amount)
    {
        lastNumber = amount;
        return amount;
    }

    /// <summary>
    /// Writes the entries one after another into the template object the controller returns. If one
    /// fails, those before it stay applied.
    /// </summary>
    private void Apply(TemplateChange change)
    {
        BuildingStaticModel template = Controller.GetTemplate(change.TemplateId)
            ?? throw new ScenarioStepException($"there is no template {change.TemplateId}");
        foreach (TemplateEntry entry in change.Entries)
        {
            // ScenarioBookReader has already matched the name to a public field, so the lookup is
            // not tested again.
            FieldInfo field = typeof(BuildingStaticModel).GetField(entry.Field)!;
            if (entry.Level == null)
            {
                field.SetValue(template, entry.Value);
                continue;
            }

            // Lists change in place: a level the fixture does not have is an error, not a new level.
            int level = entry.Level.Value;
            // A null list counts as missing the level too. With three elements, levels 0 to 2 can
            // be set and level 3 is an error.
            if (field.GetValue(template) is not Array list || level >= list.Length)
            {
                throw new ScenarioStepException(
                    $"template {change.TemplateId} has no entry {level} in {entry.Field} (line {entry.Line})");
            }
            list.SetValue(entry.Value, level);
        }
    }

    /// <summary>
    /// Sets the field directly by reflection instead of through a controller operation. The reader
    /// has made sure that it is a public int field.
    /// </summary>
    private void SetInstanceField(ScenarioStep step)
    {
        BuildingDynamicModel data = Controller.GetData(step.Id!)
            ?? throw new ScenarioStepException($"there is no instance {step.Id}");
        typeof(BuildingDynamicModel).GetField(step.Field!)!.SetValue(data, step.Value!.Value);
    }

    // Comparisons, in a fixed order; the first that fails is the scenario's failure.

    private ScenarioFailure? Compare(ScenarioStep step, int number, object? answer)
    {
        StepExpectation expect = step.Expect;
        // A check is made only when the step expects something and the answer has the matching
        // type, so an absent expectation is passed over. The same pattern guards the next two
        // checks.
        if (expect.Result is bool result && answer is bool done && done != result)
            return Fail(step, number, "result", Text(result), Text(done), LastRecord());
        if (expect.Returns is int returns && answer is int amount && amount != returns)
            return Fail(step, number, "returned amount", Text(returns), Text(amount), LastRecord());
        // Both values are inverted for the message, since they say "absent". Expecting none as
        // true when the answer is false reads as expected "none", actual "found".
        if (expect.None is bool none && answer is bool absent && absent != none)
            return Fail(step, number, "lookup", Found(!none), Found(!absent));

        if (expect.ErrorCode is int code)
        {
            // With no record at all, an expected error code cannot hold, whatever its value.
            BuildingOperationRecord? record = Controller.lastOperation;
            if (record == null)
                return Fail(step, number, "errorCode", Code(code), "no record");
            if (record.errorCode != code)
                return Fail(step, number, "errorCode", Code(code), Code(record.errorCode), LastRecord());
        }

        // Resources the step does not list are not compared, so an unexpected change in one goes
        // unreported unless it is named.
        foreach (KeyValuePair<string, int> entry in expect.Stock)
        {
            int held = suite.resources.Get(entry.Key);
            if (held != entry.Value)
                return Fail(step, number, $"stock \"{entry.Key}\"", Text(entry.Value), Text(held));
        }

        if (expect.Instance is InstanceExpectation instance)
            return CompareInstance(step, number, instance);
        return null;
    }

    private ScenarioFailure? CompareInstance(ScenarioStep step, int number, InstanceExpectation instance)
    {
        // The reader guarantees that at least one of the two ids is set.
        string id = instance.Id ?? step.Id!;
        BuildingDynamicModel? data = Controller.GetData(id);
        // A missing instance is a failed check in itself, whichever values were to be compared.
        if (data == null)
            return Fail(step, number, $"instance \"{id}\"", "present", "none");
        if (instance.Level is int level && data.level != level)
            return Fail(step, number, $"level of \"{id}\"", Text(level), Text(data.level));
        // Only the value 1 counts as under construction. The raw number is added to the message
        // because, say, 2 and 0 would both read as "false".
        if (instance.Building is bool building && (data.bIsBuilding == 1) != building)
        {
            return Fail(step, number, $"under construction of \"{id}\"", Text(building),
                $"{Text(data.bIsBuilding == 1)} (bIsBuilding {Text(data.bIsBuilding)})");
        }
        if (instance.Stored is int stored && data.storedResources != stored)
            return Fail(step, number, $"stored resources of \"{id}\"", Text(stored), Text(data.storedResources));
        return null;
    }

    /// <summary>
    /// Gives the controller's last refusal as extra context. It is null when there is no record or
    /// the last operation succeeded, and the failure message then omits it.
    /// </summary>
    private string? LastRecord()
    {
        BuildingOperationRecord? record = Controller.lastOperation;
        if (record == null || record.success)
            return null;
        return $"last record: {Code(record.errorCode)} \"{record.message}\"";
    }

    /// <summary>
    /// Adds the step's number, description and line, so each check passes only what it compared.
    /// </summary>
    private static ScenarioFailure Fail(ScenarioStep step, int number, string check, string? expected, string? actual,
        string? detail = null) =>
        new(number, step.Describe(), step.Line, check, expected, actual, detail);

    /// <summary>
    /// The invariant culture keeps messages the same on every machine, for instance in the sign of
    /// negative numbers.
    /// </summary>
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(bool value) => value ? "true" : "false";

    private static string Found(bool found) => found ? "found" : "none";

    private static string Code(int code) =>
        $"{Text(code)} ({ErrorCodesInverse.GetStringFromCode(code, "unknown code")})";
}

/// <summary>A step that could not be carried out on the fixture (a missing template entry or instance).</summary>
internal sealed class ScenarioStepException : Exception
{
    /// <summary>
    /// Raised within Perform and its helpers and caught in Execute, which uses the message as the
    /// failure text without naming an exception type.
    /// </summary>
    public ScenarioStepException(string message)
        : base(message)
    {
    }
}
