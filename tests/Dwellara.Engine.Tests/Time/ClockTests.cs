/*
 * Tests the manual and real clocks, the way the engine turns a clock's delta into frame time, and
 * the conversions to UTC offset and Unix seconds. ManualClock moves only when told to, so its
 * results can be compared exactly. The RealClock test really sleeps, and so checks its running
 * time only against a lower bound.
 */
using System;
using System.Threading;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Tests.Support;
using Dwellara.Engine.Time;
using Xunit;

namespace Dwellara.Engine.Tests.Time;

public class ClockTests
{
    [Fact]
    public void ManualClock_FramesMoveFrameRealAndWallTimeTogether()
    {
        var clock = new ManualClock();

        clock.AdvanceFrame(0.5f);
        clock.AdvanceFrame(0.25f);

        // Taking the delta empties it: the two frames add up to 0.5 + 0.25 = 0.75, and a second
        // take gives 0.
        Assert.Equal(0.75f, clock.TakeFrameDelta());
        Assert.Equal(0f, clock.TakeFrameDelta());
        Assert.Equal(0.75, clock.RealtimeSinceStartup);
        Assert.Equal(ManualClock.DefaultStartUtc.AddSeconds(0.75), clock.UtcNow);
    }

    [Fact]
    public void ManualClock_MovesRealAndWallWithoutFrames_AndJumpsTheWallEitherWay()
    {
        var clock = new ManualClock();

        clock.AdvanceWithoutFrames(100);
        clock.JumpWallClock(TimeSpan.FromHours(-2));

        // Time that passes without frames reaches the real and wall clocks but not the frame
        // delta.
        Assert.Equal(0f, clock.TakeFrameDelta());
        // The two-hour jump back leaves real time alone, so it still reads 100.
        Assert.Equal(100.0, clock.RealtimeSinceStartup);
        Assert.Equal(ManualClock.DefaultStartUtc.AddSeconds(100).AddHours(-2), clock.UtcNow);
        clock.JumpWallClock(TimeSpan.FromDays(1));
        // The jumps add up: -2 hours and +24 hours leave the wall clock 22 hours ahead, plus the
        // 100 seconds.
        Assert.Equal(ManualClock.DefaultStartUtc.AddSeconds(100).AddHours(22), clock.UtcNow);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.AdvanceWithoutFrames(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.AdvanceFrame(-0.1f));
    }

    [Fact]
    public void RealClock_CapsTheFrameDeltaAtAThirdOfASecond()
    {
        var clock = new RealClock();
        // Discards the time since the clock was made, so the next delta covers just the sleep.
        clock.TakeFrameDelta();

        // 400 ms lies above the cap of about 333 ms, so the delta must come out as exactly 1/3.
        Thread.Sleep(400);

        Assert.Equal(1f / 3f, clock.TakeFrameDelta());
        Assert.True(clock.RealtimeSinceStartup >= 0.4);
    }

    private sealed class CappedClock : IClock
    {
        public double RealtimeSinceStartup { get; set; }
        public float MaxFrameDelta => 1f / 3f;
        /// <summary>
        /// Reports a full second, above its own MaxFrameDelta, so that the engine has to do the
        /// cutting.
        /// </summary>
        public float TakeFrameDelta() => 1f;
    }

    [Fact]
    public void Step_CutsDeltaToTheClockMaximum_AndScalesIt()
    {
        var clock = new CappedClock();
        using var engine = new EngineLoop(clock, new ManualClock(), new CapturingLog());
        engine.Time.timeScale = 0.5f;

        engine.Step();

        Assert.Equal(1f / 3f, engine.Time.unscaledDeltaTime);
        // The cut comes before the scale: 1 is cut to 1/3, then halved to 1/6. Scaling first would
        // give 0.5, cut to 1/3.
        Assert.Equal(1f / 6f, engine.Time.deltaTime);
        Assert.Equal(1f / 6f, Dwellara.Engine.Time.Time.deltaTime);
        Assert.Equal(1, Dwellara.Engine.Time.Time.frameCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Time.timeScale = -1f);
    }

    /// <summary>
    /// An offset of -3:30 gives -3, where rounding down would give -4; 5:45 gives 5.
    /// </summary>
    [Theory]
    [InlineData(5, 45, 5)]
    [InlineData(-3, -30, -3)]
    [InlineData(0, -30, 0)]
    [InlineData(9, 0, 9)]
    [InlineData(-8, 0, -8)]
    public void UtcOffsetHours_TruncatesTowardZero(int hours, int minutes, int expected)
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("test", new TimeSpan(hours, minutes, 0), "test", "test");
        var clock = new ManualClock(timeZone: zone);

        Assert.Equal(expected, clock.UtcOffsetHours());
    }

    [Fact]
    public void UnixSeconds_AreWholeSecondsRoundedDown()
    {
        var clock = new ManualClock(new DateTime(2025, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        clock.AdvanceFrame(0.9f);

        // The extra 0.9 seconds are dropped, leaving 2025-01-01 12:00:00 UTC.
        Assert.Equal(1735732800, clock.UnixSeconds());
        // One tick before the epoch is -1, not 0: rounding goes down for negative times too.
        Assert.Equal(-1, WallClockExtensions.ToUnixSeconds(DateTime.UnixEpoch.AddTicks(-1)));
        // A date in 2040 is more than 2147483647 seconds past the epoch, the most a 32-bit int can
        // hold, and must throw rather than wrap.
        Assert.Throws<OverflowException>(() => WallClockExtensions.ToUnixSeconds(new DateTime(2040, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
    }

    [Fact]
    public void ManualClock_LocalTimeFollowsItsZone()
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("plus2", TimeSpan.FromHours(2), "plus2", "plus2");
        var clock = new ManualClock(new DateTime(2025, 3, 1, 23, 30, 0, DateTimeKind.Utc), zone);

        // 23:30 UTC plus two hours is 01:30 on the next day, so Today moves on as well.
        Assert.Equal(new DateTime(2025, 3, 2, 1, 30, 0), clock.Now);
        Assert.Equal(new DateTime(2025, 3, 2), clock.Today);
    }
}
