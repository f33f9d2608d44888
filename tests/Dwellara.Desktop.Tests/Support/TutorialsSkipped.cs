using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;

namespace Dwellara.Desktop.Tests.Support;

/// <summary>
/// Tests about something else meet no tutorial: every game this assembly runs, in process or as a process, counts the
/// tutorials as done, unless it is given <see cref="Played"/> (or the variable's value false) itself.
/// </summary>
public static class TutorialsSkipped
{
    public const string Variable = "DWELLARA_Tutorials__Skip";

    /// <summary>The settings of a run that plays the tutorials.</summary>
    public static IReadOnlyDictionary<string, string?> Played { get; } = new Dictionary<string, string?> { ["Tutorials:Skip"] = "false" };

#pragma warning disable CA2255 // the test assembly's own start: the default of every game it runs
    [ModuleInitializer]
    internal static void SkipByDefault() => Environment.SetEnvironmentVariable(Variable, "true");
#pragma warning restore CA2255
}
