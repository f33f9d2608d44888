using System.Collections.Generic;
using System.IO;
using System.Linq;

namespace Dwellara.Shared.Rules.Scenarios;

/// <summary>Runs the scenarios of the suites added to it and reports each outcome.</summary>
public sealed class ScenarioRunner
{
    private readonly List<UnitTests> suites = new();

    public ScenarioRunner Add(UnitTests suite)
    {
        suites.Add(suite);
        return this;
    }

    public List<ScenarioOutcome> Run()
    {
        var outcomes = new List<ScenarioOutcome>();
        foreach (UnitTests suite in suites)
            outcomes.AddRange(suite.RunAll());
        return outcomes;
    }

    /// <summary>Writes one line per outcome and a closing count.</summary>
    public static void Report(TextWriter output, IReadOnlyCollection<ScenarioOutcome> outcomes)
    {
        foreach (ScenarioOutcome outcome in outcomes)
            output.WriteLine(outcome.Summary);
        int failed = outcomes.Count(o => !o.Passed);
        output.WriteLine($"{outcomes.Count} scenarios: {outcomes.Count - failed} passed, {failed} failed.");
    }

    /// <summary>0 when at least one scenario ran and all passed; 1 otherwise.</summary>
    public static int ExitCode(IReadOnlyCollection<ScenarioOutcome> outcomes) =>
        outcomes.Count > 0 && outcomes.All(o => o.Passed) ? 0 : 1;
}
