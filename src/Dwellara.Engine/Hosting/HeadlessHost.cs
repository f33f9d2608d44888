using System;
using System.Runtime.CompilerServices;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Time;

namespace Dwellara.Engine.Hosting;

/// <summary>Runs an engine over a <see cref="ManualClock"/> for tests and headless runs.</summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>The frame length the helpers use unless told otherwise.</summary>
    public const float DefaultStep = 1f / 60f;

    public HeadlessHost(ILog log, EngineOptions? options = null, DateTime? startUtc = null, TimeZoneInfo? timeZone = null)
    {
        Clock = new ManualClock(startUtc, timeZone);
        Engine = new EngineLoop(Clock, Clock, log, options);
    }

    public ManualClock Clock { get; }
    public EngineLoop Engine { get; }

    /// <summary>Advances the clock by dt and runs one frame.</summary>
    public void Step(float dt = DefaultStep)
    {
        Clock.AdvanceFrame(dt);
        Engine.Step();
    }

    /// <summary>Runs frames of step seconds until at least seconds have passed; returns the number of frames.</summary>
    public int Advance(float seconds, float step = DefaultStep)
    {
        if (!(step > 0f))
            throw new ArgumentOutOfRangeException(nameof(step), step, "A step is longer than zero.");
        var frames = (int)Math.Ceiling(seconds / (double)step - 1e-6);
        for (var i = 0; i < frames && Engine.IsRunning; i++)
            Step(step);
        return Math.Max(frames, 0);
    }

    /// <summary>
    /// Runs frames until predicate holds (checked before the first frame and after each); returns the frames run.
    /// </summary>
    /// <param name="what">What is waited for, named in the timeout; by default the predicate's own code.</param>
    /// <exception cref="TimeoutException">It still did not hold after maxFrames frames.</exception>
    public int RunUntil(Func<bool> predicate, int maxFrames = 600, float step = DefaultStep,
        [CallerArgumentExpression(nameof(predicate))] string what = "")
    {
        ArgumentNullException.ThrowIfNull(predicate);
        for (var frames = 0; ; frames++)
        {
            if (predicate())
                return frames;
            if (frames >= maxFrames || !Engine.IsRunning)
                throw new TimeoutException(
                    $"Waited for {(what.Length > 0 ? what : "a condition")}; it did not hold within {maxFrames} frames{(Engine.IsRunning ? "" : " (the engine stopped)")}.");
            Step(step);
        }
    }

    /// <summary>
    /// Sends the leaving pair at once, moves real and wall time by seconds without frames, and queues the returning
    /// pair for the next frame's step 2.
    /// </summary>
    public void Background(double seconds)
    {
        Engine.Application.NotifyEnterBackground();
        Engine.DeliverApplicationMessagesNow();
        Clock.AdvanceWithoutFrames(seconds);
        Engine.Application.NotifyReturnFromBackground();
    }

    /// <summary>Asks for a quit and runs the frame that carries it out.</summary>
    public void Quit()
    {
        Engine.Application.Quit();
        Step();
    }

    public void Dispose() => Engine.Dispose();
}
