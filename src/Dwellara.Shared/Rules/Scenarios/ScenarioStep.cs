/*
 * Holds one scenario step as data: the operation and its line are fixed at construction, while
 * arguments and expectations are filled in afterwards. Nullable arguments keep "not given" apart
 * from zero. The result kind follows from the operation alone, and the report text is assembled
 * from the operation's name plus the arguments that matter to it, with missing ones left out or
 * shown as 0.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Dwellara.Shared.Rules.Scenarios;

/// <summary>One step of a scenario: an operation with its arguments and the comparisons that follow it.</summary>
public sealed class ScenarioStep
{
    public ScenarioStep(ScenarioOperation operation, int line)
    {
        Operation = operation;
        Line = line;
    }

    public ScenarioOperation Operation { get; }

    /// <summary>Line of the step in the scenario file, for failure reports.</summary>
    public int Line { get; }

    public string? Id { get; set; }

    public string? TemplateId { get; set; }

    public string? Resource { get; set; }

    public string? ShapeName { get; set; }

    public string? Field { get; set; }

    public int? Level { get; set; }

    public int? Time { get; set; }

    public int? Amount { get; set; }

    public int? Value { get; set; }

    /// <summary>
    /// Starts true, so Describe adds "without spending" only for a step that switched it off.
    /// </summary>
    public bool Spend { get; set; } = true;

    public Dictionary<string, int> Stock { get; } = new();

    public TemplateChange? Change { get; set; }

    public StepExpectation Expect { get; } = new();

    public ScenarioResultKind ResultKind => ResultKindOf(Operation);

    /// <summary>
    /// Needs just the operation, so the kind can be found without a step. Unlisted operations fall
    /// through to None, so a new one that returns an answer must be added to an arm here.
    /// </summary>
    public static ScenarioResultKind ResultKindOf(ScenarioOperation operation) => operation switch
    {
        ScenarioOperation.Create or ScenarioOperation.CreateInstantly or ScenarioOperation.Build
            or ScenarioOperation.BuildInstantly or ScenarioOperation.FinishBuild
            or ScenarioOperation.FinishBuildInstantly => ScenarioResultKind.Bool,
        ScenarioOperation.ProduceResources or ScenarioOperation.RemoveResources
            or ScenarioOperation.CalculateMaxCapacity or ScenarioOperation.CalculateFinishPremiumCost => ScenarioResultKind.Number,
        ScenarioOperation.GetTemplate or ScenarioOperation.GetData => ScenarioResultKind.Lookup,
        _ => ScenarioResultKind.None,
    };

    /// <summary>The step as a reader of a failure report would name it, e.g. <c>Build "TAVERN_1" level 1</c>.</summary>
    public string Describe()
    {
        var text = new StringBuilder(Operation.ToString());
        switch (Operation)
        {
            case ScenarioOperation.Shape:
                text.Append(' ').Append(ShapeName);
                break;
            case ScenarioOperation.SetTemplate:
                Quote(text, Change?.TemplateId);
                break;
            case ScenarioOperation.SetStock:
                foreach (KeyValuePair<string, int> entry in Stock)
                    text.Append(' ').Append(entry.Key).Append('=').Append(Number(entry.Value));
                break;
            case ScenarioOperation.SetStockToResult:
            case ScenarioOperation.CalculateMaxCapacity:
                Quote(text, Resource);
                break;
            case ScenarioOperation.SetInstance:
                Quote(text, Id);
                // An unset Value prints as 0, so the text alone does not tell it from a given
                // zero.
                text.Append(' ').Append(Field).Append('=').Append(Number(Value ?? 0));
                break;
            case ScenarioOperation.UpdateTime:
                text.Append(' ').Append(Number(Time ?? 0));
                break;
            case ScenarioOperation.GetTemplate:
                Quote(text, TemplateId);
                break;
            case ScenarioOperation.Clear:
                break;
            // Optional parts appear only when set: Create with Id "A", TemplateId "B", Level 2 and
            // Spend false reads Create "A" of "B" level 2 without spending.
            default:
                Quote(text, Id);
                if (TemplateId != null)
                    text.Append(" of");
                Quote(text, TemplateId);
                if (Level != null)
                    text.Append(" level ").Append(Number(Level.Value));
                if (Amount != null)
                    text.Append(' ').Append(Number(Amount.Value));
                if (!Spend)
                    text.Append(" without spending");
                break;
        }
        return text.ToString();
    }

    /// <summary>
    /// Writes its own leading space, so callers add none and a null value leaves no gap. Quotes
    /// inside the value are not escaped.
    /// </summary>
    private static void Quote(StringBuilder text, string? value)
    {
        if (value != null)
            text.Append(" \"").Append(value).Append('"');
    }

    /// <summary>
    /// The invariant culture keeps the minus sign, and so the report text, independent of the
    /// machine's settings.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
