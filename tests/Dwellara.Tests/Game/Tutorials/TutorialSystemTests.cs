/*
 * Checks when a tutorial may start, when its goal counts as reached, and how step progress moves
 * between preferences, server and the records sent out. Tests build a TutorialFixture, shape its
 * fake world and stored progress, call TutorialSystem, then read back log lines, the trace of
 * records and the stored values. Row and Goal build the case tables, which feed the theories by
 * position. Stored progress goes in through the fixture's before callback, while server levels are
 * set on the finished fixture and take effect once SyncWithServer runs.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Logging;
using Dwellara.Game.Tutorials;
using Dwellara.Kernel.Tasks;
using Xunit;

namespace Dwellara.Tests.Game.Tutorials;

public sealed class TutorialSystemTests
{
    /// <summary>
    /// The placeholder takes the name of the earlier tutorial that is missing. With nothing done,
    /// SelectCareer reports CreateCharacter; with CreateCharacter done, ImproveCareer reports
    /// SelectCareer.
    /// </summary>
    private const string NotCompleted = "#Tutorial# Tutorial {0} is not yet completed.";

    private static readonly ETutorial[] FirstTwo = { ETutorial.CreateCharacter, ETutorial.SelectCareer };
    /// <summary>
    /// The order matters to the cases: Take(4) has to leave exactly the tutorials that come before
    /// DecorateRoom.
    /// </summary>
    private static readonly ETutorial[] FirstFive =
        { ETutorial.CreateCharacter, ETutorial.SelectCareer, ETutorial.ImproveCareer, ETutorial.BuyBed, ETutorial.DecorateRoom };
    /// <summary>
    /// Static fields initialise in textual order, so this has to stay below FirstFive. Placed above
    /// it, FirstFive would still be null and Concat would throw while the type initialises.
    /// </summary>
    private static readonly ETutorial[] FirstSeven = FirstFive.Concat(new[] { ETutorial.PromoteJob, ETutorial.ShowHousesMenu }).ToArray();

    /// <summary>A player with a career on the main screen, the given tutorials done on this device.</summary>
    private static TutorialFixture Player(bool career, ETutorial[] done, Action<TutorialFixture.FakeWorld>? world = null) =>
        new(before: f =>
        {
            f.StoreCompleted(done);
            f.World.IsCareerInitialized = career;
            f.World.IsOnMainMenu = true;
            // Runs last so that a case can override the defaults set just before, as the
            // ImproveCareer row does when it turns IsOnMainMenu off.
            world?.Invoke(f.World);
        });

    /// <summary>
    /// A tutorial is refused for different reasons, and the last two columns tell them apart. A
    /// missing predecessor leaves the NotCompleted line and no completion. A goal already reached,
    /// such as one skill upgrade for ImproveCareer, logs the completing line and marks the tutorial
    /// done although it did not start. An unmet world condition, such as no tier to unlock for
    /// PromoteJob, gives neither. A new row must list the predecessors in its done array, or it
    /// tests the first reason by accident.
    /// </summary>
    public static IEnumerable<object?[]> StartCases() => new[]
    {
        // tutorial, career, tutorials done, the world, starts, a log line it writes, whether it ends completed
        Row(ETutorial.CreateCharacter, false, Array.Empty<ETutorial>(), null, true, null, false),
        Row(ETutorial.CreateCharacter, true, Array.Empty<ETutorial>(), null, false, null, false),
        Row(ETutorial.SelectCareer, false, Array.Empty<ETutorial>(), null, false, string.Format(NotCompleted, "CreateCharacter"), false),
        Row(ETutorial.SelectCareer, false, new[] { ETutorial.CreateCharacter }, null, true, null, false),
        Row(ETutorial.ImproveCareer, true, FirstTwo, null, true, null, false),
        Row(ETutorial.ImproveCareer, true, FirstTwo, w => w.IsOnMainMenu = false, false, null, false),
        Row(ETutorial.ImproveCareer, true, new[] { ETutorial.CreateCharacter }, null, false, string.Format(NotCompleted, "SelectCareer"), false),
        Row(ETutorial.ImproveCareer, true, FirstTwo, w => w.Statistics[TutorialSystem.SkillsUpgradeStatistic] = 1, false,
            "#Tutorial# Completing tutorial ImproveCareer.", true),
        Row(ETutorial.BuyBed, true, FirstTwo.Append(ETutorial.ImproveCareer).ToArray(), null, true, null, false),
        Row(ETutorial.BuyBed, true, FirstTwo.Append(ETutorial.ImproveCareer).ToArray(), w => w.Decorations.Add(TutorialSystem.BasicBed), false,
            "#Tutorial# Completing tutorial BuyBed.", true),
        Row(ETutorial.DecorateRoom, true, FirstFive.Take(4).ToArray(), null, true, null, false),
        Row(ETutorial.DecorateRoom, true, FirstFive.Take(4).ToArray(), w => w.Statistics[TutorialSystem.FurniturePlacedStatistic] = 2, false,
            "#Tutorial# Completing tutorial DecorateRoom.", true),
        // The promotion needs no main screen, only a tier to unlock.
        Row(ETutorial.PromoteJob, true, FirstFive, w => { w.IsOnMainMenu = false; w.CanUnlockNextTier = true; }, true, null, false),
        Row(ETutorial.PromoteJob, true, FirstFive, null, false, null, false),
        Row(ETutorial.PromoteJob, true, FirstFive, w => w.CareerTierIndex = 1, false, "#Tutorial# Completing tutorial PromoteJob.", true),
        Row(ETutorial.ShowHousesMenu, true, FirstFive.Append(ETutorial.PromoteJob).ToArray(), w => w.CanBuyNextHouse = true, true, null, false),
        Row(ETutorial.ShowHousesMenu, true, FirstFive.Append(ETutorial.PromoteJob).ToArray(), null, false, null, false),
        Row(ETutorial.ShowHousesMenu, true, FirstFive, w => w.CanBuyNextHouse = true, false, string.Format(NotCompleted, "PromoteJob"), false),
        Row(ETutorial.ShowCharactersMenu, true, FirstSeven, w => w.CanCreateNewSlot = true, true, null, false),
        Row(ETutorial.ShowCharactersMenu, true, FirstSeven, w => { w.CanCreateNewSlot = true; w.SlotsUsed = 2; }, false,
            "#Tutorial# Completing tutorial ShowCharactersMenu.", true),
        // The stylist needs none of the earlier tutorials.
        Row(ETutorial.ShowStylistMenu, true, Array.Empty<ETutorial>(), w => w.IsStylistAvailable = true, true, null, false),
        Row(ETutorial.ShowStylistMenu, true, Array.Empty<ETutorial>(), w => { w.IsStylistAvailable = true; w.IsOnMainMenu = false; }, false, null, false),
        Row(ETutorial.EndFirstParty, true, new[] { ETutorial.ShowStylistMenu }, w => w.IsPartyEndedPopupVisible = true, true, null, false),
        Row(ETutorial.EndFirstParty, true, Array.Empty<ETutorial>(), w => w.IsPartyEndedPopupVisible = true, false, null, false),
        Row(ETutorial.EndFirstParty, true, new[] { ETutorial.ShowStylistMenu }, w => w.AttendedParties = 1, false,
            "#Tutorial# Completing tutorial EndFirstParty.", true),
        Row(ETutorial.None, true, Array.Empty<ETutorial>(), null, false, "#Tutorial# No condition defined for tutorial None start. Avoiding start.", false),
    };

    /// <summary>
    /// The typed world parameter gives the lambdas in the table a delegate type, which they could
    /// not get inside a plain object array. The array order must match the theory's parameters,
    /// because xUnit binds them by position.
    /// </summary>
    private static object?[] Row(ETutorial t, bool career, ETutorial[] done, Action<TutorialFixture.FakeWorld>? world, bool starts, string? line,
        bool completed) => new object?[] { t, career, done, world, starts, line, completed };

    /// <summary>
    /// ShouldStartTutorial is more than a query: when the goal is already reached it completes the
    /// tutorial and answers false. The completion check therefore has to follow the call.
    /// </summary>
    [Theory]
    [MemberData(nameof(StartCases))]
    public void ShouldStartTutorial_AppliesEachTutorialsRule_AndCompletesAReachedGoal(ETutorial tutorial, bool career, ETutorial[] done,
        Action<TutorialFixture.FakeWorld>? world, bool starts, string? line, bool completed)
    {
        using var f = Player(career, done, world);

        Assert.Equal(starts, f.System.ShouldStartTutorial(tutorial));
        // A null line means the case makes no claim about the log, not that the log must be empty.
        if (line is not null)
            Assert.Contains(line, f.Lines);
        // None short-circuits, so IsCompleted is not asked about it. A tutorial that was stored as
        // done beforehand also counts as false here, since the column is about completion caused
        // by the call.
        Assert.Equal(completed, tutorial != ETutorial.None && !done.Contains(tutorial) && f.System.IsCompleted(tutorial));
    }

    [Fact]
    public void ACompletedTutorial_NeverStartsAgain()
    {
        // Without a career, CreateCharacter would start on a fresh device, as the first start case
        // shows, so the stored completion is what causes the refusal here.
        using var f = Player(false, new[] { ETutorial.CreateCharacter });

        Assert.False(f.System.ShouldStartTutorial(ETutorial.CreateCharacter));
        Assert.False(f.System.TryToStartTutorial(ETutorial.CreateCharacter, true));
        Assert.Equal(ETutorial.None, f.Controller.CurrentTutorial);
    }

    [Fact]
    public void WhileATutorialPlays_NoOtherStartsByItsRule()
    {
        // With the first two done and a career chosen, ImproveCareer would start by its rule.
        // StartTutorial puts another one in the way, and that alone turns the answer to false.
        using var f = Player(true, FirstTwo);
        f.System.StartTutorial(ETutorial.ShowStylistMenu, false);

        Assert.False(f.System.ShouldStartTutorial(ETutorial.ImproveCareer));
        f.World.CanUnlockNextTier = true;
        Assert.False(f.System.ShouldStartTutorial(ETutorial.PromoteJob));
    }

    /// <summary>
    /// Goals form chains in which a later goal also completes the earlier tutorials, but not the
    /// reverse. One placed piece of furniture completes BuyBed, while one skill upgrade, an earlier
    /// goal, does not. The chains also end: furniture does not complete PromoteJob, a career tier
    /// does not complete ShowHousesMenu, and a second house does not complete ShowCharactersMenu.
    /// ShowStylistMenu and EndFirstParty share the attended party as their goal. Without a career,
    /// even an owned bed leaves ImproveCareer open.
    /// </summary>
    public static IEnumerable<object?[]> CompletionCases() => new[]
    {
        // tutorial, the world (career chosen unless said), should be completed
        Goal(ETutorial.CreateCharacter, w => w.IsCareerInitialized = false, false),
        Goal(ETutorial.CreateCharacter, null, false),
        Goal(ETutorial.CreateCharacter, w => w.Statistics[TutorialSystem.SkillsUpgradeStatistic] = 1, true),
        Goal(ETutorial.SelectCareer, w => w.CurrentHouseIndex = 1, true),
        Goal(ETutorial.ImproveCareer, w => w.Statistics[TutorialSystem.SkillsUpgradeStatistic] = 1, true),
        Goal(ETutorial.ImproveCareer, w => w.Decorations.Add(TutorialSystem.BasicBed), true),
        Goal(ETutorial.ImproveCareer, w => { w.Decorations.Add(TutorialSystem.BasicBed); w.IsCareerInitialized = false; }, false),
        Goal(ETutorial.BuyBed, w => w.Statistics[TutorialSystem.SkillsUpgradeStatistic] = 1, false),
        Goal(ETutorial.BuyBed, w => w.Statistics[TutorialSystem.FurniturePlacedStatistic] = 1, true),
        Goal(ETutorial.DecorateRoom, w => w.CareerTierIndex = 1, true),
        Goal(ETutorial.PromoteJob, w => w.CurrentHouseIndex = 1, true),
        Goal(ETutorial.PromoteJob, w => w.Statistics[TutorialSystem.FurniturePlacedStatistic] = 1, false),
        Goal(ETutorial.ShowHousesMenu, w => w.CareerTierIndex = 3, false),
        Goal(ETutorial.ShowHousesMenu, w => w.CurrentHouseIndex = 1, true),
        Goal(ETutorial.ShowCharactersMenu, w => w.CurrentHouseIndex = 1, false),
        Goal(ETutorial.ShowCharactersMenu, w => w.SlotsUsed = 2, true),
        Goal(ETutorial.ShowStylistMenu, w => w.AttendedParties = 1, true),
        Goal(ETutorial.ShowStylistMenu, w => w.SlotsUsed = 3, false),
        Goal(ETutorial.EndFirstParty, w => w.AttendedParties = 1, true),
        Goal(ETutorial.EndFirstParty, w => w.CurrentHouseIndex = 2, false),
        Goal(ETutorial.None, w => w.AttendedParties = 1, false),
    };

    /// <summary>
    /// Gives the lambdas their delegate type, as Row does. A null world leaves the fixture as the
    /// theory prepares it, with just the career chosen.
    /// </summary>
    private static object?[] Goal(ETutorial t, Action<TutorialFixture.FakeWorld>? world, bool expected) => new object?[] { t, world, expected };

    [Theory]
    [MemberData(nameof(CompletionCases))]
    public void ShouldBeCompleted_HoldsOnceTheTutorialsGoalOrALaterOneOfItsChainIsReached(ETutorial tutorial, Action<TutorialFixture.FakeWorld>? world,
        bool expected)
    {
        // No tutorial is stored as done here, so the answer has to come from the state of the
        // world and not from recorded progress.
        using var f = new TutorialFixture();
        // Set before the case's own change, so that a case can take the career away again.
        f.World.IsCareerInitialized = true;
        world?.Invoke(f.World);

        Assert.Equal(expected, f.System.ShouldBeCompleted(tutorial));
    }

    /// <summary>
    /// A server level above 0 replaces the stored preference even when it is lower: 2 on the server
    /// beats 5 on the device. Level 0 counts as no answer and keeps the stored value, or its
    /// absence. The checkpoint is then the preference minus one while the tutorial is unfinished,
    /// so 3 becomes 2 and 4 becomes 3, which makes the player repeat a step. A finished level of 5
    /// stays 5.
    /// </summary>
    [Theory]
    // server level, stored preference (null: none), then the preference and the checkpoint after the sync (BuyBed: 5 steps)
    [InlineData(3, null, 3, 2)]
    [InlineData(0, null, null, 0)]
    [InlineData(0, 4, 4, 3)]
    [InlineData(5, null, 5, 5)]
    [InlineData(0, 5, 5, 5)]
    [InlineData(2, 5, 2, 1)]
    public void SyncWithServer_TakesTheServersLevel_AndStepsAnUnfinishedCheckpointBack(int server, int? stored, int? preference, int checkpoint)
    {
        using var f = new TutorialFixture(before: x =>
        {
            // With no stored value the key must stay absent, because a missing preference and a
            // stored 0 are different outcomes in the check below.
            if (stored is { } value)
                x.Preferences.Values["BuyBed"] = value;
        });
        // The server level has to be in place before the sync, which is the call that reads it.
        f.ServerHolds(ETutorial.BuyBed, server);

        f.System.SyncWithServer();

        Assert.Equal(preference, f.Preferences.Values.TryGetValue("BuyBed", out var p) ? (int?)p : null);
        Assert.Equal(checkpoint, f.System.FindCheckpoint(ETutorial.BuyBed));
        // A tutorial is complete exactly when its checkpoint equals its number of steps, here 5.
        Assert.Equal(checkpoint == 5, f.System.IsCompleted(ETutorial.BuyBed));
    }

    /// <summary>
    /// A step counts as completed when it lies below the checkpoint. The sync turns level 3 into
    /// checkpoint 2, so step 1 is done and ignored, while step 2 is open and can be recorded again.
    /// </summary>
    [Fact]
    public void AfterASyncAt3Of5_Step1IsIgnored_AndStep2IsRecordedAgain()
    {
        using var f = new TutorialFixture();
        f.ServerHolds(ETutorial.BuyBed, 3);
        f.System.SyncWithServer();

        f.System.CompleteStep(ETutorial.BuyBed, 1);
        Assert.Empty(f.Trace);
        Assert.True(f.System.IsStepCompleted(ETutorial.BuyBed, 1));
        Assert.False(f.System.IsStepCompleted(ETutorial.BuyBed, 2));

        f.System.CompleteStep(ETutorial.BuyBed, 2);
        // The first record's name joins the tutorial's number and the step, 4 and 002 for BuyBed
        // step 2; the second holds the step in two digits. There is no Start record, because that
        // one goes with step 1.
        Assert.Equal(new[] { "4002 [Tutorial]", "02 [Tutorial,BuyBed,Steps]" }, f.Trace);
        // Repeating the step writes the preference down from the synced 3 to 2, so the stored
        // value can fall as well as rise.
        Assert.Equal(2, f.Preferences.Values["BuyBed"]);
    }

    /// <summary>
    /// Complete replays the steps from the checkpoint to the last one, here 0, 1 and 2. Start
    /// follows the records of step 1, whereas Finish and the server save come before the records of
    /// the last step. The trace is compared as a whole, so a change in that order breaks this test.
    /// </summary>
    [Fact]
    public void CompleteFromCheckpoint0_RecordsStep0ToTheLast_ThenFinishesOnce_AndSavesTheLastStepOnTheServer()
    {
        using var f = new TutorialFixture();

        f.System.Complete(ETutorial.CreateCharacter);

        Assert.Equal(new[]
        {
            "1000 [Tutorial]", "00 [Tutorial,CreateCharacter,Steps]",
            "1001 [Tutorial]", "01 [Tutorial,CreateCharacter,Steps]", "Start [Tutorial,CreateCharacter]",
            "Finish [Tutorial,CreateCharacter]", "Progress/Set CreateCharacter 2", "1002 [Tutorial]", "02 [Tutorial,CreateCharacter,Steps]",
        }, f.Trace);
        Assert.Equal(new[] { "DESIGN:Tutorial:CreateCharacter:Finish(0)" }, f.Mobile.Events);
        Assert.True(f.System.IsCompleted(ETutorial.CreateCharacter));
        Assert.Equal(2, f.Preferences.Values["CreateCharacter"]);

        // Emptied so that the second Complete is measured alone. On a finished tutorial it sends
        // nothing.
        f.Trace.Clear();
        f.System.Complete(ETutorial.CreateCharacter);
        Assert.Empty(f.Trace);
    }

    /// <summary>
    /// With one step, step 1 is both first and last, so Finish and the server save lead and Start
    /// comes at the end. Sending it again is not ignored: the checkpoint is then 1, and step 1 is
    /// not below it. CompleteStep thus repeats a last step, while Complete does nothing on a
    /// finished tutorial.
    /// </summary>
    [Fact]
    public void AOneStepTutorial_SendsFinishAndProgressSetBeforeItsStepRecords_AndTheLastStepTwiceSendsThemTwice()
    {
        using var f = new TutorialFixture();

        f.System.CompleteStep(ETutorial.PromoteJob, 1);
        f.System.CompleteStep(ETutorial.PromoteJob, 1);

        var once = new[] { "Finish [Tutorial,PromoteJob]", "Progress/Set PromoteJob 1", "6001 [Tutorial]", "01 [Tutorial,PromoteJob,Steps]", "Start [Tutorial,PromoteJob]" };
        Assert.Equal(once.Concat(once), f.Trace);
    }

    [Fact]
    public void AStepThePreferencesCannotStore_StillCountsForTheRun_AndIsLoggedAsAnError()
    {
        using var f = new TutorialFixture();
        // Makes the fake preferences fail when this key is written.
        f.Preferences.FailKey = "BuyBed";

        f.System.CompleteStep(ETutorial.BuyBed, 1);

        // The checkpoint still moves to 1 although nothing was stored, so the running system does
        // not depend on the write. The records go out as they would after a successful one.
        Assert.Equal(1, f.System.FindCheckpoint(ETutorial.BuyBed));
        Assert.False(f.Preferences.Values.ContainsKey("BuyBed"));
        Assert.Contains(f.Log.Lines(LogLevel.Error), l => l.StartsWith("#Tutorial# Step of tutorial BuyBed not stored", StringComparison.Ordinal));
        Assert.Equal(new[] { "4001 [Tutorial]", "01 [Tutorial,BuyBed,Steps]", "Start [Tutorial,BuyBed]" }, f.Trace);
    }

    [Fact]
    public void CompleteOfATutorialNotConfigured_LogsItsError_AndRecordsNothing()
    {
        // The dictionary replaces the default step counts, which leaves CreateCharacter as the one
        // configured tutorial.
        using var f = new TutorialFixture(new Dictionary<ETutorial, int> { [ETutorial.CreateCharacter] = 1 });

        f.System.Complete(ETutorial.BuyBed);

        Assert.Contains("#Tutorial# No tutorial with id BuyBed is defined. Ignoring 'Complete' operation.", f.Log.Lines(LogLevel.Error));
        Assert.Empty(f.Trace);
        // CreateCharacter is configured but not done, so it is the predecessor that the log names.
        Assert.False(f.System.ArePreviousTutorialsCompleted(ETutorial.ImproveCareer));
        Assert.Contains(string.Format(NotCompleted, "CreateCharacter"), f.Lines);
    }

    /// <summary>
    /// The owned bed is BuyBed's own goal and also a later goal in ImproveCareer's chain, so one
    /// fact completes both. DecorateRoom needs placed furniture and stays open. The forced
    /// completion goes through the normal steps, which is why the Finish record and the server save
    /// with ImproveCareer's last step, 3, appear in the trace.
    /// </summary>
    [Fact]
    public void AtStartUp_AGoalAlreadyReached_IsForceCompletedWithItsRecords()
    {
        using var f = new TutorialFixture(before: x => x.StoreCompleted(FirstTwo));
        f.World.IsCareerInitialized = true;
        f.World.Decorations.Add(TutorialSystem.BasicBed);

        f.System.CompleteFinishedTutorials();

        Assert.Contains("#Tutorial# Tutorial ImproveCareer was not completed correctly but can't be repeated. Forcing complete now.", f.Lines);
        Assert.True(f.System.IsCompleted(ETutorial.ImproveCareer) && f.System.IsCompleted(ETutorial.BuyBed));
        Assert.False(f.System.IsCompleted(ETutorial.DecorateRoom));
        Assert.Contains("Progress/Set ImproveCareer 3", f.Trace);
        Assert.Contains("Finish [Tutorial,ImproveCareer]", f.Trace);
    }

    /// <summary>
    /// The fourth case has everything done. Enum.GetValues sorts by value, so Skip(1) drops None as
    /// long as None stays the lowest member.
    /// </summary>
    public static IEnumerable<object?[]> MainMenuCases() => new[]
    {
        // the running tutorial (None: none), career, tutorials done, the frame may show
        new object?[] { ETutorial.SelectCareer, false, new[] { ETutorial.CreateCharacter }, false },
        new object?[] { ETutorial.CreateCharacter, false, Array.Empty<ETutorial>(), false },
        new object?[] { ETutorial.BuyBed, true, FirstTwo, true },
        new object?[] { ETutorial.None, true, Enum.GetValues<ETutorial>().Skip(1).ToArray(), true },
        // A tutorial about to start but none running: the current one is None.
        new object?[] { ETutorial.None, false, Array.Empty<ETutorial>(), true },
    };

    [Theory]
    [MemberData(nameof(MainMenuCases))]
    public void CanShowMainMenu_AndHeader_AreFalseOnlyWhileTheCharacterOrCareerTutorialRuns(ETutorial running, bool career, ETutorial[] done, bool expected)
    {
        using var f = Player(career, done);
        // None stands for no running tutorial and is not started. The others start directly,
        // without asking the start rule, so BuyBed can run here without ImproveCareer before it.
        if (running != ETutorial.None)
            f.System.StartTutorial(running, false);

        Assert.Equal(expected, f.System.CanShowMainMenu);
        Assert.Equal(expected, f.System.CanShowHeader);
    }

    /// <summary>
    /// While nothing runs, the id read through the interface is null and not the text None.
    /// Finishing through the system both stops the tutorial and marks it completed.
    /// </summary>
    [Fact]
    public void TheTutorialState_AnswersWhetherOneRuns_AndWhich()
    {
        using var f = Player(true, FirstTwo);
        ITutorialState state = f.System;
        Assert.False(state.IsTutorialRunning);
        Assert.Null(state.CurrentTutorialId);

        f.System.StartTutorial(ETutorial.BuyBed, false);
        Assert.True(state.IsTutorialRunning);
        Assert.Equal("BuyBed", state.CurrentTutorialId);
        Assert.True(f.System.ShouldTutorialAppear);

        f.System.FinishTutorial(ETutorial.BuyBed);
        Assert.False(state.IsTutorialRunning);
        Assert.Null(state.CurrentTutorialId);
        Assert.True(f.System.IsCompleted(ETutorial.BuyBed));
    }

    /// <summary>
    /// LockInput names one allowed element and blocks taps on the world. UnlockUI lifts just the
    /// first part, so world taps stay blocked until UnlockInput. A tutorial that ends its lock with
    /// UnlockUI alone would leave the world unresponsive.
    /// </summary>
    [Fact]
    public void StartingWithMenusHidden_HidesThemFirst_AndLocksForwardToTheGame()
    {
        using var f = Player(false, Array.Empty<ETutorial>());

        Assert.True(f.System.TryToStartTutorial(ETutorial.CreateCharacter, true));
        f.System.LockInput("MainMenu.Career");
        Assert.Equal(("MainMenu.Career", true), (f.World.AllowedElement, f.World.WorldTapsBlocked));
        f.System.UnlockUI();
        Assert.Equal(((string?)null, true), (f.World.AllowedElement, f.World.WorldTapsBlocked));
        f.System.UnlockInput();

        // The single command comes from the true passed to TryToStartTutorial; locking and
        // unlocking add none.
        Assert.Equal(new[] { "HideAllMenus" }, f.World.Commands);
        Assert.False(f.World.WorldTapsBlocked);
        Assert.Equal(ETutorial.CreateCharacter, f.Controller.CurrentTutorial);
    }
}
