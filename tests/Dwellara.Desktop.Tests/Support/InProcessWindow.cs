using System;
using System.Collections.Generic;
using System.IO;
using Dwellara.Desktop.Scripting;
using Dwellara.Engine.Time;

namespace Dwellara.Desktop.Tests.Support;

/// <summary>
/// A window script in the real game's window, in the test process and on a manual clock: every frame is a 60th of a
/// second of game time however loaded the machine is, so what the script waits for happens at the same frame in every
/// run, and the screenshots show it. Needs a display (use it from a <see cref="WindowFactAttribute"/> test).
/// </summary>
public static class InProcessWindow
{
    /// <summary>How the run ended: the program's exit code and what it wrote.</summary>
    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>
    /// Runs the script in a window the program's arguments describe (--dev, --size, --data, --culture, ...). The ads
    /// consent form is answered in advance through the data folder, unless <paramref name="consentForm"/> asks to see it.
    /// </summary>
    /// <param name="everyFrame">Runs in each frame's update, on the game's thread, for a test to look at or set up the game.</param>
    /// <param name="settings">Settings over the files' and the environment's (as the tests' <c>TutorialsSkipped.Played</c>).</param>
    public static Result Run(IReadOnlyList<string> args, IReadOnlyList<string> script, ManualClock? clock = null, bool consentForm = false,
        Action? everyFrame = null, IReadOnlyDictionary<string, string?>? settings = null, Func<DesktopComposition, Action>? everyFrameOf = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(script);
        if (!consentForm)
            DesktopProcess.AnswerConsentInAdvance(args);
        VirtualDisplay.Ensure();
        var output = new StringWriter();
        var errors = new StringWriter();
        var steps = WindowScript.Parse(script);
        using var composition = DesktopComposition.Create(DesktopOptions.Parse(args), output, settings, clock ?? new ManualClock());
        everyFrame ??= everyFrameOf?.Invoke(composition);
        var runner = new ScriptRunner(composition.Engine, composition.Log, steps, composition.Devices.Presenter);
        var window = DesktopWindow.Create(composition, runner);
        if (everyFrame is not null)
        {
            composition.Engine.MakeCurrent();
            var hook = new Dwellara.Engine.Objects.GameObject("TestFrameHook");
            Dwellara.Engine.Objects.EngineObject.KeepAlive(hook);
            hook.AddComponent<FrameHook>().Action = everyFrame;
        }
        int code;
        try
        {
            code = DesktopWindow.Run(composition, window, errors, runner);
        }
        catch (DesktopStartException ex)
        {
            errors.WriteLine("Dwellara could not start: " + ex.Message);
            code = 1;
        }
        return new Result(code, output.ToString(), errors.ToString());
    }

    private sealed class FrameHook : Dwellara.Engine.Objects.Behaviour
    {
        public Action? Action;

        protected override void Update() => Action?.Invoke();
    }
}
