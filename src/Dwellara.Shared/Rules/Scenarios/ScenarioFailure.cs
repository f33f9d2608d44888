using System.Globalization;
using System.Text;

namespace Dwellara.Shared.Rules.Scenarios;

/// <summary>
/// The first comparison of a scenario that did not hold, or the error that stopped it. Step 0 is the set-up.
/// </summary>
public sealed class ScenarioFailure
{
    public ScenarioFailure(int step, string stepLabel, int line, string check, string? expected, string? actual, string? detail = null)
    {
        Step = step;
        StepLabel = stepLabel;
        Line = line;
        Check = check;
        Expected = expected;
        Actual = actual;
        Detail = detail;
    }

    /// <summary>1-based number of the step; 0 for the set-up.</summary>
    public int Step { get; }

    public string StepLabel { get; }

    /// <summary>Line of the step in the scenario file; 0 when there is none (set-up).</summary>
    public int Line { get; }

    /// <summary>What was compared (e.g. <c>stock "wood"</c>), or the error text when nothing was compared.</summary>
    public string Check { get; }

    public string? Expected { get; }

    public string? Actual { get; }

    /// <summary>Extra context, such as the controller's last error record.</summary>
    public string? Detail { get; }

    public string Message
    {
        get
        {
            var text = new StringBuilder();
            text.Append(Step == 0 ? "set-up" : "step " + Step.ToString(CultureInfo.InvariantCulture));
            text.Append(" (").Append(StepLabel);
            if (Line > 0)
                text.Append(", line ").Append(Line.ToString(CultureInfo.InvariantCulture));
            text.Append("): ").Append(Check);
            if (Expected != null || Actual != null)
                text.Append(" expected ").Append(Expected).Append(", actual ").Append(Actual);
            if (Detail != null)
                text.Append("; ").Append(Detail);
            return text.ToString();
        }
    }

    public override string ToString() => Message;
}
