/*
 * Checks when a RestartManager starts its two graphs: the restart graph after too long an absence
 * in server time or on a sync error, the inactivity graph after too long without a touch in frame
 * time. The fixture gives each graph one recording task, so the number of its starts is the number
 * of runs. Two flags switch the checks off, and a restart sets them back to background check on
 * and inactivity check off. Absence moves the server clock, while Advance moves frame time in
 * steps of 0.1 s.
 */
using System.Numerics;
using Dwellara.Engine.Logging;
using Dwellara.Kernel.Tasks;
using Xunit;

namespace Dwellara.Tests.Kernel.Tasks;

public sealed class RestartManagerTests
{
    [Fact]
    public void Starts_WithTheBackgroundCheckOn_AndTheInactivityCheckOff()
    {
        using var f = new RestartManagerFixture();

        Assert.False(f.Manager.isMinimizedCheckDisabled);
        Assert.True(f.Manager.isInactivityCheckDisabled);
        Assert.Equal(default, f.Manager.PauseTime);
    }

    /// <summary>
    /// Whether the manager saw the app go to the background before the return. With ResumeOnly
    /// there is no pause time to measure an absence from.
    /// </summary>
    public enum Stamp
    {
        PausedFirst,
        ResumeOnly,
    }

    /// <summary>
    /// The threshold is inclusive: with 60 s allowed, 60 restarts and 59 does not. A clock that
    /// went backwards restarts at any size, and does so even with the check switched off, as the -5
    /// row shows.
    /// </summary>
    [Theory]
    [InlineData("exactly the threshold", false, Stamp.PausedFirst, 60, true)]
    [InlineData("one second less", false, Stamp.PausedFirst, 59, false)]
    [InlineData("an hour", false, Stamp.PausedFirst, 3600, true)]
    [InlineData("no time at all", false, Stamp.PausedFirst, 0, false)]
    [InlineData("check off, an hour", true, Stamp.PausedFirst, 3600, false)]
    [InlineData("check off, clock gone backwards", true, Stamp.PausedFirst, -5, true)]
    [InlineData("clock gone backwards", false, Stamp.PausedFirst, -1, true)]
    [InlineData("no pause stamp", false, Stamp.ResumeOnly, 0, false)]
    public void ComingBack_RestartsPerTheBackgroundTable(string name, bool checkOff, Stamp stamp, int serverSeconds, bool restarts)
    {
        using var f = new RestartManagerFixture(maxMinimized: 60f);
        f.Step();
        f.Manager.isMinimizedCheckDisabled = checkOff;
        // Moves frame time on, so that a LastTouchTime equal to Now further down can only have
        // been set by the return.
        f.Advance(1f);

        if (stamp == Stamp.PausedFirst)
        {
            f.Absence(serverSeconds);
        }
        else
        {
            f.Engine.Host.Engine.Application.NotifyReturnFromBackground();
            f.Step();
        }

        // Compares counts, so a double restart fails too; the row's name is the failure message.
        Assert.True((restarts ? 1 : 0) == f.Restarts, name);
        if (restarts)
        {
            // Holds for the row that had the check switched off as well: the restart itself
            // switches it on again.
            Assert.False(f.Manager.isMinimizedCheckDisabled);
            Assert.True(f.Manager.isInactivityCheckDisabled);
        }
        else
        {
            // Coming back counts as a touch.
            Assert.Equal(f.Now, f.Manager.LastTouchTime);
            Assert.Equal(checkOff, f.Manager.isMinimizedCheckDisabled);
        }
    }

    [Fact]
    public void GoingToTheBackground_StampsTheServerTime()
    {
        using var f = new RestartManagerFixture();
        // 86,400 seconds are one day after the Unix epoch, hence midnight UTC on 2 January 1970
        // below.
        f.ServerTime.Time = 86_400;

        f.Engine.Host.Background(1);

        Assert.Equal(new System.DateTime(1970, 1, 2, 0, 0, 0, System.DateTimeKind.Utc), f.Manager.PauseTime);
    }

    [Fact]
    public void WithoutAServerClock_TheBackgroundCheckDoesNothing()
    {
        using var f = new RestartManagerFixture(withServerTime: false);
        f.Advance(1f);

        f.Absence(3600);

        Assert.Equal(0, f.Restarts);
        // Without a clock the return does not even count as a touch: the time stays 0 although
        // more than a second of frame time has passed.
        Assert.Equal(0f, f.Manager.LastTouchTime);
    }

    [Fact]
    public void Inactivity_StartsTheGraphOnceAfterTheThreshold_ThenWaitsToBeSwitchedOnAgain()
    {
        using var f = new RestartManagerFixture(maxInactivity: 10f);
        f.Step();
        // Switching the check on also stamps the touch time, so the ten seconds count from here
        // and not from the start of the engine.
        f.Manager.isInactivityCheckDisabled = false;
        var switchedOnAt = f.Now;

        // 9.8 s stays below the threshold of 10 and the next 0.3 s passes it at about 10.1; the
        // margins allow for frames of 0.1 s and float rounding.
        f.Advance(9.8f);
        Assert.Equal(0, f.InactivityRuns);
        f.Advance(0.3f);
        Assert.Equal(1, f.InactivityRuns);
        Assert.True(f.Now - switchedOnAt >= 10f);
        Assert.True(f.Manager.isInactivityCheckDisabled);

        // Three thresholds go by without a second run, because starting the graph switched the
        // check off.
        f.Advance(30f);
        Assert.Equal(1, f.InactivityRuns);

        // Switches the check on and restarts its timer, so a full threshold has to pass again.
        f.Manager.EnableRestart();
        f.Advance(10.1f);
        Assert.Equal(2, f.InactivityRuns);
    }

    [Fact]
    public void HeldPointer_KeepsTheGraphFromStarting_WithoutResettingTheTimer_AndTheReleaseResetsIt()
    {
        using var f = new RestartManagerFixture(maxInactivity: 10f);
        f.Step();
        f.Manager.isInactivityCheckDisabled = false;
        f.PressAt(new Vector2(5f, 5f));
        f.Step();
        var pressedAt = f.Now;
        Assert.Equal(pressedAt, f.Manager.LastTouchTime);

        // Six thresholds long. Holding blocks the graph but is no new touch, so the timer stays at
        // the moment of the press.
        f.Advance(60f);
        Assert.Equal(0, f.InactivityRuns);
        Assert.Equal(pressedAt, f.Manager.LastTouchTime);

        // The timer is more than 60 s old by now, so the release has to be stamped before the
        // threshold is checked in the same frame; otherwise the graph would start at once.
        f.ReleaseAt(new Vector2(5f, 5f));
        f.Step();
        var releasedAt = f.Now;
        Assert.Equal(releasedAt, f.Manager.LastTouchTime);
        Assert.Equal(0, f.InactivityRuns);

        f.Advance(9.8f);
        Assert.Equal(0, f.InactivityRuns);
        f.Advance(0.3f);
        Assert.Equal(1, f.InactivityRuns);
    }

    [Fact]
    public void HeldTouch_AlsoCountsAsAHeldPointer()
    {
        using var f = new RestartManagerFixture(maxInactivity: 1f);
        f.Step();
        f.Manager.isInactivityCheckDisabled = false;
        // Pressed under a touch id instead of the mouse id; being held for five thresholds must
        // block the graph just the same.
        f.Input.PointerDown(0, new Vector2(1f, 1f));

        f.Advance(5f);

        Assert.Equal(0, f.InactivityRuns);
    }

    [Fact]
    public void RunningTutorial_KeepsTheGraphFromStarting_WithoutResettingTheTimer()
    {
        using var f = new RestartManagerFixture(maxInactivity: 10f);
        f.Step();
        f.Manager.isInactivityCheckDisabled = false;
        var switchedOnAt = f.Manager.LastTouchTime;
        f.User.isTutorialRunning = true;

        f.Advance(60f);
        Assert.Equal(0, f.InactivityRuns);
        Assert.Equal(switchedOnAt, f.Manager.LastTouchTime);

        // The timer ran on during the tutorial and is long past 10 s, so a single frame is enough
        // to start the graph.
        f.User.isTutorialRunning = false;
        f.Step();
        Assert.Equal(1, f.InactivityRuns);
    }

    [Fact]
    public void WithoutAUserRecord_TheInactivityCheckNeverRuns()
    {
        // Leaves both the user record and its tutorial state unbound; without them the check does
        // not run, even when switched on.
        using var f = new RestartManagerFixture(maxInactivity: 1f, withUser: false);
        f.Manager.isInactivityCheckDisabled = false;

        f.Advance(5f);

        Assert.Equal(0, f.InactivityRuns);
    }

    [Fact]
    public void SyncError_RestartsEvenWhileRestartsAreDisabled_AndLogsIt()
    {
        using var f = new RestartManagerFixture();
        f.Manager.DisableRestart();

        // The graph starts inside Notify, with no frame in between, and neither flag is consulted.
        // The restart then undoes DisableRestart for the background check.
        f.Bus.Notify(new SyncErrorEvent(409));

        Assert.Equal(1, f.Restarts);
        Assert.False(f.Manager.isMinimizedCheckDisabled);
        Assert.True(f.Manager.isInactivityCheckDisabled);
        Assert.Equal(new[] { "Sync Error event received" }, f.Engine.Capture.Lines(LogLevel.Error));
    }

    [Fact]
    public void ASecondTrigger_StartsTheRunningRestartGraphAgainFromItsBeginning()
    {
        using var f = new RestartManagerFixture();
        // Kept open so that the second error arrives in the middle of the first run.
        f.RestartTask.completeAtOnce = false;

        f.Bus.Notify(new SyncErrorEvent(1));
        f.Step();
        f.Bus.Notify(new SyncErrorEvent(2));

        Assert.Equal(2, f.Restarts);
        Assert.False(f.RestartTask.IsCompleted);
    }

    [Fact]
    public void ADestroyedManager_NoLongerHearsSyncErrors()
    {
        using var f = new RestartManagerFixture();
        Dwellara.Engine.Objects.EngineObject.Destroy(f.Manager.gameObject);

        // No frame runs after Destroy, so the subscription has to end with the destruction itself.
        f.Bus.Notify(new SyncErrorEvent(1));

        Assert.Equal(0, f.Restarts);
        Assert.Empty(f.Engine.Capture.Lines(LogLevel.Error));
    }

    [Fact]
    public void EnableAndDisableRestart_SwitchBothChecks()
    {
        using var f = new RestartManagerFixture();
        f.Advance(2f);

        f.Manager.DisableRestart();
        Assert.True(f.Manager.isMinimizedCheckDisabled);
        Assert.True(f.Manager.isInactivityCheckDisabled);

        f.Manager.EnableRestart();
        Assert.False(f.Manager.isMinimizedCheckDisabled);
        Assert.False(f.Manager.isInactivityCheckDisabled);
        Assert.Equal(f.Now, f.Manager.LastTouchTime);

        f.Manager.isInactivityCheckDisabled = true;
        f.Advance(1f);
        // Setting the flag directly stamps the touch time just as EnableRestart does, so the
        // second spent switched off does not count as inactivity.
        f.Manager.isInactivityCheckDisabled = false;
        Assert.Equal(f.Now, f.Manager.LastTouchTime);
    }
}
