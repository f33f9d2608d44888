using System;
using System.Collections.Generic;
using Dwellara.Desktop.Scripting;
using Xunit;

namespace Dwellara.Desktop.Tests.Support;

/// <summary>Runs window-script steps (tap, wait, wait-interactable, expect-text, ...) against a headless game in this process.</summary>
public static class InProcessScript
{
    /// <summary>Steps the game frame by frame until the steps are done (at most <paramref name="maxFrames"/>); fails with the failed step.</summary>
    public static void Run(DesktopComposition composition, IReadOnlyList<string> lines, int maxFrames = 6000)
    {
        ArgumentNullException.ThrowIfNull(composition);
        var runner = new ScriptRunner(composition.Engine, composition.Log, WindowScript.Parse(lines));
        for (var frame = 0; frame < maxFrames && !runner.IsDone && runner.Failure is null; frame++)
        {
            runner.BeforeStep();
            HeadlessGame.Step(composition);
        }
        Assert.True(runner.Failure is null, runner.Failure);
        Assert.True(runner.IsDone, "the steps did not finish in " + maxFrames + " frames");
    }
}
