/*
 * Checks how the engine tells components and subscribers that the application went to the
 * background, lost focus or is quitting. Each test builds a headless engine, adds traced
 * components that log the messages they receive, steps it and drains the log, then triggers one
 * event and compares what was logged. Leaving for the background is reported at once, while the
 * return, a lone focus change and a quit take effect in the following step.
 */
using System;
using System.Linq;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Hosting;

public class ApplicationTests
{
    private static string[] Messages(TestEngine t) =>
        t.TakeInfo().Where(l => l.Contains("OnApplication")).ToArray();

    /// <summary>
    /// Each row pairs seconds spent away with a jump of the wall clock. Game time must ignore both,
    /// real time counts only the time away and UTC counts both. With 600 and -86400, the 0.25 step
    /// included, game time gains 0.25 s, real time 600.25 s and UTC -85799.75 s.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(30.0, 0.0)]
    [InlineData(3600.0, 0.0)]
    [InlineData(3600.0, 86400.0)]
    [InlineData(600.0, -86400.0)]
    public void Background_SendsTheLeavingPairAtOnce_AndTheReturningPairAtTheNextStep(double seconds, double wallJump)
    {
        using var t = new TestEngine();
        new GameObject("A").AddComponent<Traced>();
        // Four steps of 0.25 s leave frameCount at 4, which is why the pause is recorded at frame
        // 4 and the return at frame 5.
        t.Host.Advance(1f, 0.25f);
        t.TakeInfo();
        var timeBefore = t.Engine.Time.timeAsDouble;
        var realBefore = t.Engine.Time.realtimeSinceStartupAsDouble;
        var utcBefore = t.Engine.WallClock.UtcNow;
        var pauses = new System.Collections.Generic.List<string>();
        t.Engine.Application.pauseChanged += paused => pauses.Add($"paused={paused}@{t.Engine.Time.frameCount}");

        t.Host.Background(seconds);
        t.Host.Clock.JumpWallClock(TimeSpan.FromSeconds(wallJump));
        Assert.Equal(new[] { "A.OnApplicationFocus(False)", "A.OnApplicationPause(True)" }, Messages(t));
        Assert.True(t.Engine.Application.isPaused);

        t.Host.Step(0.25f);

        Assert.Equal(new[] { "A.OnApplicationPause(False)", "A.OnApplicationFocus(True)" }, Messages(t));
        Assert.Equal(timeBefore + 0.25, t.Engine.Time.timeAsDouble, 6);
        Assert.Equal(realBefore + seconds + 0.25, t.Engine.Time.realtimeSinceStartupAsDouble, 6);
        Assert.Equal(utcBefore + TimeSpan.FromSeconds(seconds + wallJump + 0.25), t.Engine.WallClock.UtcNow);
        Assert.False(t.Engine.Application.isPaused);
        Assert.True(t.Engine.Application.isFocused);
        Assert.Equal(new[] { "paused=True@4", "paused=False@5" }, pauses);
    }

    [Fact]
    public void FocusChangeAlone_SendsOnlyTheFocusMessage_AtStep2()
    {
        using var t = new TestEngine();
        new GameObject("A").AddComponent<Traced>();
        var inactive = new GameObject("B");
        inactive.AddComponent<Traced>();
        inactive.SetActive(false);
        t.Host.Step();
        t.TakeInfo();

        // The change is held until the step, where its message precedes Update; the inactive B
        // gets neither.
        t.Engine.Application.NotifyFocus(false);
        Assert.Empty(Messages(t));
        t.Host.Step();

        Assert.Equal(new[] { "A.OnApplicationFocus(False)", "A.Update", "A.LateUpdate" }, t.TakeInfo());
    }

    [Fact]
    public void Quit_AtStep13_TellsAll_UnloadsScenes_DisposesTheProject_AndEndsTheLoop()
    {
        using var t = TestEngine.WithContexts();
        t.Engine.Scenes.Register("Home", b => b.CreateRoot("Home").AddComponent<Traced>());
        t.Engine.Scenes.LoadScene("Home");
        var kept = new GameObject("Kept");
        kept.AddComponent<Traced>();
        EngineObject.KeepAlive(kept);
        t.Engine.AddPhase(FramePhase.FrameEnd, () => t.Log.Info("FrameEnd", (object?)null));
        t.Engine.Application.quitting += () => t.Log.Info("quitting", (object?)null);
        t.Host.Step();
        t.TakeInfo();

        // The quit is carried out inside the next step: after LateUpdate and the quit messages,
        // the scene's object goes before its context, then the kept object, then the project
        // context, and FrameEnd still runs.
        Dwellara.Engine.Hosting.Application.Quit();
        t.Host.Step();

        Assert.Equal(new[]
        {
            "Kept.Update", "Home.Update", "Project.Tick", "Home.Tick", "Kept.LateUpdate", "Home.LateUpdate",
            "Kept.OnApplicationQuit", "Home.OnApplicationQuit", "quitting",
            "Home.OnDisable", "Home.OnDestroy", "Home.Dispose",
            "Kept.OnDisable", "Kept.OnDestroy",
            "Project.Dispose", "FrameEnd",
        }, t.TakeInfo());
        Assert.False(t.Engine.IsRunning);
        Assert.Throws<InvalidOperationException>(() => t.Host.Step());
    }
}
