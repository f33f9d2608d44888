/*
 * Checks how RunFrames drives the engine: a sink is called before and after each step, and a run
 * ends by frame count, by the sink's answer or by a quit request. Each test composes a headless
 * game on a chosen clock and runs it, mostly with a RecordingSink that notes the frame count at
 * each call. The manual clock makes game time exact, while the quit from another thread uses the
 * real clock to show pacing.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using Dwellara.Engine.Raylib;
using Dwellara.Engine.Time;
using Xunit;

namespace Dwellara.Desktop.Tests;

/// <summary>The composition's one frame driver: the sink around each step, the one quit path, the clock's frames.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class FrameDriverTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-frames-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private DesktopComposition Create(IEngineClock clock) =>
        DesktopComposition.Create(DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" }),
            new StringWriter(), clock: clock);

    /// <summary>
    /// A rate of -1 sets no target and gives frames of 1/60 s; 30 gives 1/30 s.
    /// </summary>
    [Theory]
    [InlineData(-1, 1f / 60f)]
    [InlineData(30, 1f / 30f)]
    public void OnAManualClock_EachFrameIsTheTargetRatesTime_StepsBetweenTheSinksCalls_AndNothingWaits(int rate, float frame)
    {
        var clock = new ManualClock();
        using var composition = Create(clock);
        composition.Application.targetFrameRate = rate;
        var sink = new RecordingSink(composition);

        var wall = Stopwatch.StartNew();
        composition.RunFrames(sink, 120);

        // Two seconds of game time at 60 frames, four at 30: far more than the run took of real time.
        Assert.True(wall.Elapsed < TimeSpan.FromSeconds(1.5), $"{wall.Elapsed.TotalMilliseconds:F0} ms");
        Assert.Equal(120, composition.Engine.Time.frameCount);
        Assert.Equal(120 * frame, clock.RealtimeSinceStartup, 3);
        Assert.Equal(240, sink.Calls.Count);
        for (var i = 0; i < 120; i++)
        {
            // The step between the two calls raises the frame count, so pair i reads i before and
            // i + 1 after.
            Assert.Equal(("before", i), sink.Calls[2 * i]);
            Assert.Equal(("after", i + 1), sink.Calls[2 * i + 1]);
        }
    }

    /// <summary>
    /// Frames 0, 1 and 2 run in full. At count 3 BeforeStep returns false, so that call is the last
    /// one recorded and only three "after" calls exist.
    /// </summary>
    [Fact]
    public void ASinkThatAsksForAQuit_QuitsTheEngineAtTheEndOfThatFrame_WithoutShowingIt()
    {
        using var composition = Create(new ManualClock());
        var sink = new RecordingSink(composition) { QuitBefore = 3 };

        composition.RunFrames(sink);

        Assert.False(composition.Engine.IsRunning);
        Assert.Equal(("before", 3), sink.Calls[^1]);
        Assert.Equal(3, sink.Calls.FindAll(c => c.What == "after").Count);
    }

    [Fact]
    public void ASinkThatIsDone_EndsTheRunAfterTheFrame_AndLeavesTheEngineToTheDispose()
    {
        using var composition = Create(new ManualClock());
        var sink = new RecordingSink(composition) { DoneAfter = 5 };

        composition.RunFrames(sink);

        Assert.True(composition.Engine.IsRunning);
        Assert.Equal(5, composition.Engine.Time.frameCount);
        Assert.Equal(("after", 5), sink.Calls[^1]);
    }

    /// <summary>
    /// RunFrames gets neither a sink nor a frame limit here, so the request from the thread is what
    /// ends it.
    /// </summary>
    [Fact]
    public void AQuitRequestedFromAnotherThread_EndsAnUnboundedHeadlessRun()
    {
        using var composition = Create(new RealClock());
        var quit = new System.Threading.Thread(() =>
        {
            System.Threading.Thread.Sleep(100);
            composition.RequestQuit();
        });

        quit.Start();
        composition.RunFrames();
        quit.Join();

        Assert.False(composition.Engine.IsRunning);
        // Paced to 60 frames a second on the real clock: a tenth of a second is a handful of frames, not thousands.
        Assert.InRange(composition.Engine.Time.frameCount, 1, 60);
    }

    /// <summary>
    /// Notes each call with the engine's frame count at that moment. Returning false asks for an
    /// end: from BeforeStep it quits the engine, from AfterStep it only ends the run.
    /// </summary>
    private sealed class RecordingSink : IFrameSink
    {
        private readonly DesktopComposition _composition;

        public RecordingSink(DesktopComposition composition) => _composition = composition;

        public List<(string What, int Frame)> Calls { get; } = new();
        public int? QuitBefore { get; init; }
        public int? DoneAfter { get; init; }
        public bool Paces => false;

        public bool BeforeStep()
        {
            var frame = _composition.Engine.Time.frameCount;
            Calls.Add(("before", frame));
            // With QuitBefore unset the comparison with null is true for every frame, so the sink
            // does not ask for a quit. DoneAfter works the same way.
            return frame != QuitBefore;
        }

        public bool AfterStep()
        {
            var frame = _composition.Engine.Time.frameCount;
            Calls.Add(("after", frame));
            return frame != DoneAfter;
        }
    }
}
