/*
 * Tests two games services: a scripted one that returns chosen sign-in outcomes, and a local
 * profile that keeps its id, sign-in state and achievements in preferences. Results come through
 * callbacks on the manual queue, so a test makes a call, drains, and then reads the variable its
 * callback has set. Several profiles built over the same preferences within one test act as
 * successive runs of the program. Toasts and the achievements screen are observed through
 * recording presenters.
 */
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.GamesService;
using Dwellara.Engine.Preferences;
using Dwellara.Engine.Randomness;
using Xunit;

namespace Dwellara.Engine.Tests.Devices.GamesService;

public sealed class GamesServiceTests
{
    private readonly DeviceJournal _journal = new();
    private readonly ManualDeviceCallbackQueue _queue = new();
    private readonly MemoryPreferences _preferences = new();

    private string[] Lines() => _journal.Entries.Select(e => e.ToString()).ToArray();

    /// <summary>
    /// Each profile gets the test's own preferences, so calling this again gives a later run that
    /// sees what was stored before. The seed feeds only the random source.
    /// </summary>
    private LocalProfileGamesService Profile(GamesServiceOptions? options = null, int seed = 7) =>
        new(_journal, _queue, _preferences, new SeededRandom(seed), options);

    public static TheoryData<string, GamesSignInStatus, string> ScriptedOutcomes => new()
    {
        { "ok", GamesSignInStatus.Success, "" },
        { "fail", GamesSignInStatus.Failed, "service down" },
        { "cancel", GamesSignInStatus.Canceled, "The player closed the sign-in" },
    };

    [Theory]
    [MemberData(nameof(ScriptedOutcomes))]
    public void ScriptedInteractiveSignIn_AnswersAtTheNextFrame_AndSignsInOnlyOnSuccess(string outcome, GamesSignInStatus status, string message)
    {
        var service = new ScriptedGamesService(_journal, _queue) { AccountId = "acc-1" };
        // Queues a single outcome for the interactive sign-in; "cancel" is handled by the last arm
        // of the switch.
        service.Interactive.Then(outcome switch
        {
            "ok" => GamesSignInOutcome.Ok(),
            "fail" => GamesSignInOutcome.Fail("service down"),
            _ => GamesSignInOutcome.Cancel(),
        });
        GamesSignInResult? result = null;

        service.SignInInteractively(r => result = r);

        // Neither the result nor the sign-in state changes inside the call; both wait for the
        // drain.
        Assert.Null(result);
        Assert.False(service.IsAuthenticated);
        _queue.Drain();

        // The account id appears in the result and in UserId only on success, and both are null
        // otherwise. The message is empty on success.
        Assert.Equal(new GamesSignInResult(status, status == GamesSignInStatus.Success ? "acc-1" : null, message), result);
        Assert.Equal(status == GamesSignInStatus.Success, service.IsAuthenticated);
        Assert.Equal(status == GamesSignInStatus.Success ? "acc-1" : null, service.UserId);
        // The callback's journal line carries the status and message but not the account id.
        Assert.Equal(new[]
        {
            "gamesservice signInInteractively()",
            $"gamesservice <- signInFinished(status='{status}', message='{message}')",
        }, Lines());
    }

    [Fact]
    public void ScriptedSignIn_AfterFrames_ChangesTheStateOnlyWhenDelivered()
    {
        var service = new ScriptedGamesService(_journal, _queue);
        // Three frames mean the third drain: the two drains below must leave both the result and
        // the state untouched.
        service.Silent.Then(GamesSignInOutcome.Ok(frames: 3));
        GamesSignInResult? result = null;

        service.SignInSilently(r => result = r);
        _queue.Drain();
        _queue.Drain();
        Assert.Null(result);
        Assert.False(service.IsAuthenticated);

        _queue.Drain();
        Assert.True(result!.Succeeded);
        Assert.Equal("scripted-account", service.UserId);
    }

    [Fact]
    public void LocalProfile_FirstSignInMakesAnId_KeptAcrossRunsAndSignOut()
    {
        var first = Profile();
        GamesSignInResult? silent = null;
        first.SignInSilently(r => silent = r);
        _queue.Drain();
        // A silent sign-in does not create a profile. With nothing stored it fails and ProfileId
        // stays empty.
        Assert.Equal(GamesSignInStatus.Failed, silent!.Status);
        Assert.Equal("", first.ProfileId);

        GamesSignInResult? interactive = null;
        first.SignInInteractively(r => interactive = r);
        _queue.Drain();
        // The id is "local-" followed by exactly 32 lower-case hexadecimal digits.
        Assert.Matches(new Regex("^local-[0-9a-f]{32}$"), interactive!.UserId!);
        var id = interactive.UserId;

        // Another run over the same preferences: the silent sign-in now succeeds with the same id.
        var second = Profile(seed: 99);
        // Already true before any sign-in call on this instance, because the signed-in state is
        // read from the preferences. The different seed shows that the id below comes from there
        // too and is not generated again.
        Assert.True(second.IsAuthenticated);
        second.SignInSilently(r => silent = r);
        _queue.Drain();
        Assert.Equal(new GamesSignInResult(GamesSignInStatus.Success, id, ""), silent);

        // Signing out acts at once, without a drain. It ends the session but keeps the id: silent
        // sign-in fails afterwards, and an interactive one brings the same id back.
        second.SignOut();
        Assert.False(second.IsAuthenticated);
        Assert.Null(second.UserId);
        second.SignInSilently(r => silent = r);
        _queue.Drain();
        Assert.Equal(GamesSignInStatus.Failed, silent.Status);
        second.SignInInteractively(r => interactive = r);
        _queue.Drain();
        Assert.Equal(id, interactive.UserId);
    }

    [Theory]
    [InlineData(GamesSignInStatus.Canceled)]
    [InlineData(GamesSignInStatus.Failed)]
    public void LocalProfile_InteractiveAnswerFromTheOptions_LeavesNobodySignedIn(GamesSignInStatus answer)
    {
        var service = Profile(new GamesServiceOptions { Interactive = answer });
        GamesSignInResult? result = null;

        service.SignInInteractively(r => result = r);
        _queue.Drain();

        Assert.Equal(answer, result!.Status);
        Assert.Null(result.UserId);
        Assert.False(service.IsAuthenticated);
        // A refused sign-in creates no profile id, so nothing is left for a later silent sign-in
        // to find.
        Assert.Equal("", service.ProfileId);
    }

    [Fact]
    public void LocalProfile_OptionsComeFromStandInsJson()
    {
        using var data = new TempFolder();
        // Each service has its own section, keyed by its service name. The status is written by
        // name and read back as the enum value.
        File.WriteAllText(Path.Combine(data.Path, StandInOptions.FileName),
            "{ \"gamesservice\": { \"interactive\": \"Canceled\", \"networkName\": \"LocalArcade\" } }");

        var options = StandInOptions.Load(data.Path).Get(GamesServiceDevice.ServiceName, new GamesServiceOptions());

        // The options compare by value, so this also shows that no other option was changed by the
        // file.
        Assert.Equal(new GamesServiceOptions { Interactive = GamesSignInStatus.Canceled, NetworkName = "LocalArcade" }, options);
        Assert.Equal("LocalArcade", Profile(options).NetworkName);
    }

    [Fact]
    public void Achievements_BeforeSignIn_AreRefusedAndNotListed()
    {
        var service = Profile();
        // The three variables start at the opposite of the expected answers, so the checks fail if
        // a callback never runs.
        IReadOnlyList<GamesAchievement>? list = new List<GamesAchievement>();
        var reported = true;
        var incremented = true;

        service.LoadAchievements(l => list = l);
        service.ReportProgress("ach", 100, ok => reported = ok);
        service.IncrementAchievement("ach", 5, ok => incremented = ok);
        _queue.Drain();

        Assert.Null(list);
        Assert.False(reported);
        Assert.False(incremented);
        // A refused report or increment must also leave the stored achievements untouched.
        Assert.Equal("", _preferences.GetString(LocalProfileGamesService.AchievementsKey));
    }

    [Fact]
    public void Achievements_ProgressNeverGoesDown_StopsAt100_AndIsKeptWithTheProfile()
    {
        var service = Profile();
        service.SignInInteractively(_ => { });
        _queue.Drain();
        var answers = new List<bool>();

        // Traced through: "first" goes to 40, and the report of 10 is accepted but leaves it at
        // 40. "second" goes to 70, then 140 is cut to 100 and unlocks it. An increment of 0 and an
        // empty id are both refused, which gives the two false answers.
        service.ReportProgress("first", 40, answers.Add);
        service.ReportProgress("first", 10, answers.Add);
        service.IncrementAchievement("second", 70, answers.Add);
        service.IncrementAchievement("second", 70, answers.Add);
        service.IncrementAchievement("second", 0, answers.Add);
        service.ReportProgress("", 50, answers.Add);
        _queue.Drain();
        IReadOnlyList<GamesAchievement>? list = null;
        // A new instance lists the achievements without signing in, so both the session and the
        // progress must have come from the preferences.
        Profile().LoadAchievements(l => list = l);
        _queue.Drain();

        Assert.Equal(new[] { true, true, true, true, false, false }, answers);
        Assert.Equal(new[]
        {
            new GamesAchievement("first", false, 40),
            new GamesAchievement("second", true, 100),
        }, list);
    }

    [Fact]
    public void ShowAchievements_ClosesAtTheNextFrame()
    {
        var service = new ScriptedGamesService(_journal, _queue);
        var closed = false;

        service.ShowAchievements(() => closed = true);
        // The screen does not report its closing inside the call, even though the scripted service
        // has no player to wait for.
        Assert.False(closed);
        _queue.Drain();

        Assert.True(closed);
        Assert.Equal(new[] { "gamesservice showAchievements()", "gamesservice <- achievementsClosed()" }, Lines());
    }

    [Fact]
    public void LocalProfile_AnAchievementReachingItsEnd_ShowsOneToast()
    {
        var toasts = new RecordingToastPresenter();
        var service = new LocalProfileGamesService(_journal, _queue, _preferences, new SeededRandom(7), null, toasts);
        service.SignInInteractively(_ => { });
        _queue.Drain();

        // 40 plus 70 passes 100, so the increment unlocks profile.a and brings its toast. The
        // report of 100 after it finds the achievement already unlocked and adds none. profile.b
        // gets there in one step and has a toast of its own.
        service.ReportProgress("profile.a", 40, _ => { });
        Assert.Empty(toasts.Toasts);
        service.IncrementAchievement("profile.a", 70, _ => { });
        service.ReportProgress("profile.a", 100, _ => { });
        service.ReportProgress("profile.b", 100, _ => { });
        _queue.Drain();

        Assert.Equal(new[]
        {
            new StandInToast(GamesServiceDevice.ServiceName, LocalProfileGamesService.UnlockedTitle, "profile.a"),
            new StandInToast(GamesServiceDevice.ServiceName, LocalProfileGamesService.UnlockedTitle, "profile.b"),
        }, toasts.Toasts);
    }

    [Fact]
    public void LocalProfile_TheAchievementsScreen_ListsTheProfile_AndClosesWhenThePlayerClosesIt()
    {
        // Held modals stay open until Answer is called, which lets the test decide when the player
        // closes the screen.
        var presenter = new ScriptedStandInPresenter(_queue) { HoldModals = true };
        var service = new LocalProfileGamesService(_journal, _queue, _preferences, new SeededRandom(7), null, null, presenter);
        var closed = 0;

        service.ShowAchievements(() => closed++);
        presenter.Answer(LocalProfileGamesService.CloseButton, 1f);
        _queue.DrainAll();
        // The screen opens even with nobody signed in, and then shows this notice in place of a
        // list.
        Assert.Equal("Not signed in to the local profile.", presenter.Shown[0].Text);
        service.SignInInteractively(_ => { });
        _queue.DrainAll();
        service.ReportProgress("profile.a", 100, _ => { });
        service.IncrementAchievement("profile.b", 40, _ => { });
        _queue.DrainAll();
        service.ShowAchievements(() => closed++);
        _queue.DrainAll();
        // Still 1 after a full drain: the second screen is open, and its callback waits for the
        // player and not for a number of frames.
        Assert.Equal(1, closed);
        presenter.Answer(LocalProfileGamesService.CloseButton, 1f);
        _queue.DrainAll();

        Assert.Equal(2, closed);
        // The text is the profile line followed by one line per achievement, which reads
        // "unlocked" when finished and shows the percentage otherwise.
        Assert.Equal("Profile " + service.ProfileId + "\nprofile.a: unlocked\nprofile.b: 40 %", presenter.Shown[1].Text);
        Assert.Equal((LocalProfileGamesService.ScreenId, LocalProfileGamesService.ScreenTitle), (presenter.Shown[1].Id, presenter.Shown[1].Title));
        Assert.Equal(2, _journal.Entries.Count(e => e.Operation == "achievementsClosed"));
    }
}
