using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System;
using Dwellara.Desktop.Scripting;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Time;
using Xunit;

namespace Dwellara.Desktop.Tests.Support;

/// <summary>How an in-process script run ended.</summary>
/// <param name="Failure">The failed step and why ("#Script# Step failed at line N: STEP: why"), or null.</param>
/// <param name="Finished">Every step ran.</param>
/// <param name="Frames">Frames the engine ran for the script.</param>
/// <param name="Wall">Real time the script took.</param>
/// <param name="WaitedForReplies">Of that, real time spent waiting for the game server's replies.</param>
public sealed record ScriptRun(string? Failure, bool Finished, int Frames, TimeSpan Wall, TimeSpan WaitedForReplies)
{
    /// <summary>Fails the test with the failing step (and the run's console) unless every step ran.</summary>
    public void AssertFinished(string console = "")
    {
        Assert.True(Finished && Failure is null,
            (Failure ?? $"the script did not finish within {Frames} frames") + (console.Length == 0 ? "" : "\n" + console));
    }
}

/// <summary>
/// Window scripts (the README's steps: tap, drag, key, wheel, wait, wait-exists, wait-interactable, expect-text,
/// timescale, resize) run against the real game headless in the test process. The composition's frame driver steps the
/// manual clock a 60th of a second a frame, so a step takes game time and no display; only the game server's replies
/// are waited for in real time.
/// </summary>
public static class InProcessScript
{
    /// <summary>The portrait window the window tests use.</summary>
    public const int Width = 540;
    public const int Height = 960;

    /// <summary>At most ten minutes of game time.</summary>
    public const int DefaultFrameLimit = 60 * 600;

    /// <summary>
    /// The real game on a manual clock, headless at the portrait size, started and stepped until its hub is up; with a
    /// career, the first character is given it (as <see cref="CareerSave"/> does), so the main screen is the played one.
    /// </summary>
    /// <param name="development">A development build (F1 opens the development menu).</param>
    public static DesktopComposition Start(string data, StringWriter console, bool development = false, string? career = null,
        ManualClock? clock = null)
    {
        var args = development
            ? new[] { "--headless", "--dev", "--data", data, "--culture", "en-US" }
            : new[] { "--headless", "--data", data, "--culture", "en-US" };
        var composition = DesktopComposition.Create(DesktopOptions.Parse(args), console, clock: clock ?? new ManualClock());
        try
        {
            ScreenState.Of(composition.Engine).SetSize(Width, Height);
            composition.Start();
            HeadlessGame.StepUntil(composition, () => CareerSave.Hub() is { IsInitialized: true }, () => "the hub did not start:\n" + console);
            if (career is not null)
            {
                CareerSave.Hub()!.SelectCareer(career);
                for (var i = 0; i < 5; i++)
                    HeadlessGame.Step(composition);
            }
        }
        catch
        {
            composition.Dispose();
            throw;
        }
        return composition;
    }

    /// <summary>
    /// Runs the script's lines (one step a line, as in a script file) against the started game, at the given screen
    /// size, for at most <paramref name="frameLimit"/> frames. Screenshot steps fail: pixels are the window runs' part.
    /// </summary>
    /// <exception cref="FormatException">A line is not a step.</exception>
    public static ScriptRun Run(DesktopComposition game, string script, int width = Width, int height = Height,
        int frameLimit = DefaultFrameLimit)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(script);
        if (game.Clock is not ManualClock)
            throw new ArgumentException("In-process scripts run on a manual clock.", nameof(game));
        var steps = WindowScript.Parse(script.Replace("\r", "", StringComparison.Ordinal).Split('\n'));
        var runner = new ScriptRunner(game.Engine, game.Log, steps, game.Devices.Presenter);
        var sink = new HeadlessScriptSink(runner, () => HeadlessGame.RequestsInFlight(game));
        game.Engine.MakeCurrent();
        ScreenState.Of(game.Engine).SetSize(width, height);
        var firstFrame = Time.frameCount;
        var wall = Stopwatch.StartNew();
        game.RunFrames(sink, frameLimit);
        wall.Stop();
        return new ScriptRun(runner.Failure, runner.IsDone && runner.Failure is null, Time.frameCount - firstFrame,
            wall.Elapsed, sink.WaitedForReplies);
    }

    /// <summary>Runs the steps at the screen's present size and fails the test with the step that failed.</summary>
    public static void Run(DesktopComposition game, IReadOnlyList<string> lines, int frameLimit = DefaultFrameLimit)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(lines);
        var screen = ScreenState.Of(game.Engine);
        Run(game, string.Join('\n', lines), screen.width, screen.height, frameLimit).AssertFinished();
    }
}
