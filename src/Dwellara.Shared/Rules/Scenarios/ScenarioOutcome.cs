namespace Dwellara.Shared.Rules.Scenarios;

/// <summary>How one scenario of a suite ended.</summary>
public sealed class ScenarioOutcome
{
    public ScenarioOutcome(string suite, string scenario, ScenarioFailure? failure)
    {
        Suite = suite;
        Scenario = scenario;
        Failure = failure;
    }

    /// <summary>Class name of the suite that ran the scenario.</summary>
    public string Suite { get; }

    public string Scenario { get; }

    /// <summary>Absent when every comparison held.</summary>
    public ScenarioFailure? Failure { get; }

    public bool Passed => Failure == null;

    /// <summary>One line: the verdict, the scenario and suite, and for a failure where and why.</summary>
    public string Summary => Passed
        ? $"PASS {Scenario} ({Suite})"
        : $"FAIL {Scenario} ({Suite}): {Failure!.Message}";

    public override string ToString() => Summary;
}
