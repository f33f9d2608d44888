/*
 * Checks the Android and iOS achievement systems against a scripted games service that journals
 * the calls it gets and answers through a manual queue. A test signs in, acts on the system and
 * drains the queue, then compares the event texts in _events and the call lines of the journal.
 * xUnit builds a new instance for each test case, so the journal, queue, bus and event list start
 * fresh and the cases share no state.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.GamesService;
using Dwellara.Kernel.Messaging;
using Dwellara.Template.Achievements;
using Xunit;

namespace Dwellara.Tests.Template.Achievements;

public sealed class AchievementSystemTests
{
    private const string Id = ProfileAchievementsContainer.FirstSteps;
    /// <summary>
    /// Looked up in the same map the system uses, so the expected texts follow a change of the
    /// native id.
    /// </summary>
    private static readonly string Native = ProfileAchievementsContainer.NativeIds[Id];

    private readonly DeviceJournal _journal = new();
    private readonly ManualDeviceCallbackQueue _queue = new();
    private readonly MessageBus _bus = new();
    /// <summary>
    /// Both subscriptions write to this one list, so a test can assert the order between progress
    /// and unlock events.
    /// </summary>
    private readonly List<string> _events = new();
    private readonly ScriptedGamesService _service;

    public AchievementSystemTests()
    {
        // The service must get the same journal and queue the tests read and drain; with others,
        // the asserts would see no calls.
        _service = new ScriptedGamesService(_journal, _queue);
        _bus.Subscribe<AchievementUnlockedEvent>(e => _events.Add("unlocked " + ((AchievementEvent)e).Id + " " + ((AchievementEvent)e).NativeId));
        _bus.Subscribe<AchievementProgressUpdatedEvent>(e =>
        {
            var p = (AchievementProgressUpdatedEvent)e;
            // Writes the delta the event carries, not the total reached.
            _events.Add("progress " + p.Id + " " + p.NativeId + " " + p.ProgressDelta);
        });
    }

    private PlatformAchievementSystem System(bool android) => android
        ? new AndroidAchievementSystem(new ProfileAchievementsContainer(), _bus, _service)
        : new iOSAchievementSystem(new ProfileAchievementsContainer(), _bus, _service);

    /// <summary>
    /// Keeps entries of kind Call, so other journal entries, whatever they record, don't disturb
    /// the exact comparisons.
    /// </summary>
    private string[] Calls() => _journal.Entries.Where(e => e.Kind == DeviceEntryKind.Call).Select(e => e.ToString()).ToArray();

    /// <summary>The platform already holds this progress, and the journal starts empty.</summary>
    private void PlatformHolds(string nativeId, double percent)
    {
        // Goes straight to the service and around the system under test, so no achievement event
        // is posted. The queue is drained before the clear, so that nothing from this setup is
        // journaled later.
        _service.ReportProgress(nativeId, percent, _ => { });
        _queue.DrainAll();
        _journal.Clear();
    }

    private double PlatformPercent(string nativeId)
    {
        // Stays -1 if the callback never runs; a missing list or an absent id gives 0 instead. The
        // load made here is journaled too.
        double percent = -1;
        _service.LoadAchievements(list => percent = list?.FirstOrDefault(a => a.Id == nativeId)?.PercentCompleted ?? 0);
        _queue.DrainAll();
        return percent;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BeforeSignIn_EveryOperationAnswersNothing_AndNothingReachesThePlatform(bool android)
    {
        var system = System(android);
        var refreshed = false;

        system.Initialize();
        system.RefreshAchievements(() => refreshed = true);
        var answers = (system.Unlock(Id), system.AddProgress(Id, 5), system.IsUnlocked(Id), system.GetProgress(Id), system.FindAchievement(Id));
        _queue.DrainAll();

        Assert.Equal((false, false, false, 0d, (GamesAchievement?)null), answers);
        // Still false after the drain: a refresh asked for before sign-in drops its callback
        // instead of keeping it for later.
        Assert.False(refreshed);
        Assert.Empty(_journal.Entries);
        Assert.Empty(_events);

        // Signing in later loads nothing by itself.
        _service.SignInNow();
        Assert.Null(system.FindAchievement(Id));
        system.RefreshAchievements(() => refreshed = true);
        _queue.DrainAll();
        Assert.True(refreshed);
        // A single load, from the second refresh. Neither Initialize nor the first refresh left
        // one waiting for the sign-in.
        Assert.Equal(new[] { "gamesservice loadAchievements()" }, Calls());
    }

    /// <summary>
    /// On Android the number passed is a step added to what the platform holds: 90 + 5 = 95, still
    /// locked, then 95 + 5 = 100, which brings the unlock.
    /// </summary>
    [Fact]
    public void OnAndroid_TwoStepsOf5_PostTwoEvents_AndTheUnlockFollowsAt100()
    {
        _service.SignInNow();
        // Must come before Initialize, whose load then finds 90 and is the first line of the
        // emptied journal.
        PlatformHolds(Native, 90);
        var system = System(android: true);
        system.Initialize();
        _queue.DrainAll();

        Assert.True(system.AddProgress(Id, 5));
        _queue.DrainAll();
        Assert.Equal((95d, false), (system.GetProgress(Id), system.IsUnlocked(Id)));
        Assert.True(system.AddProgress(Id, 5));
        _queue.DrainAll();

        Assert.Equal(new[] { "progress " + Id + " " + Native + " 5", "progress " + Id + " " + Native + " 5", "unlocked " + Id + " " + Native }, _events);
        // The first load is Initialize's, and each accepted change is followed by another.
        // Reaching 100 by steps is not the end: the system then reports 100 percent itself, and
        // that change is followed by a load as well.
        Assert.Equal(new[]
        {
            "gamesservice loadAchievements()",
            $"gamesservice incrementAchievement(achievementId='{Native}', steps=5)",
            "gamesservice loadAchievements()",
            $"gamesservice incrementAchievement(achievementId='{Native}', steps=5)",
            "gamesservice loadAchievements()",
            $"gamesservice reportProgress(achievementId='{Native}', percent=100d)",
            "gamesservice loadAchievements()",
        }, Calls());
        Assert.Equal((100d, true), (system.GetProgress(Id), system.IsUnlocked(Id)));
    }

    /// <summary>
    /// On iOS the number passed is the new percentage, so 30 after 50 leaves 30, where adding would
    /// give 80.
    /// </summary>
    [Fact]
    public void OnIos_30After50_IsReportedAsThePercentage()
    {
        _service.SignInNow();
        // Lets the scripted platform take the lower value, on which the 30 asserted below depends.
        _service.ProgressCanGoDown = true;
        var system = System(android: false);

        system.AddProgress(Id, 50);
        _queue.DrainAll();
        system.AddProgress(Id, 30);
        _queue.DrainAll();

        Assert.Equal(30d, PlatformPercent(Native));
        Assert.Equal(30d, system.GetProgress(Id));
        Assert.Contains($"gamesservice reportProgress(achievementId='{Native}', percent=30d)", Calls());
        Assert.DoesNotContain(Calls(), c => c.StartsWith("gamesservice incrementAchievement", StringComparison.Ordinal));
        Assert.Equal(new[] { "progress " + Id + " " + Native + " 50", "progress " + Id + " " + Native + " 30" }, _events);
    }

    [Theory]
    [InlineData(true, "ACHIEVEMENT_NOT_MAPPED")]
    [InlineData(false, "ACHIEVEMENT_NOT_MAPPED")]
    [InlineData(true, "")]
    [InlineData(false, null)]
    public void AnUnmappedId_NeverReachesThePlatform(bool android, string? id)
    {
        _service.SignInNow();
        var system = System(android);
        system.Initialize();
        _queue.DrainAll();
        // Removes the load made by Initialize, so the empty journal asserted below speaks for the
        // three operations alone.
        _journal.Clear();

        Assert.False(system.Unlock(id));
        Assert.False(system.AddProgress(id, 5));
        Assert.Null(system.FindAchievement(id));
        _queue.DrainAll();

        Assert.Empty(_journal.Entries);
        Assert.Empty(_events);
    }

    [Fact]
    public void ARefusedChange_PostsNothing_AndLoadsNothing()
    {
        _service.SignInNow();
        // One refusal for each of the two changes below, used in order.
        _service.AchievementChanges.Then(false, false);
        var system = System(android: true);

        // True means the request was sent, not that it succeeded; the refusal arrives in the
        // callback during the drain.
        Assert.True(system.Unlock(Id));
        Assert.True(system.AddProgress(Id, 5));
        _queue.DrainAll();

        Assert.Empty(_events);
        Assert.DoesNotContain("gamesservice loadAchievements()", Calls());
    }

    [Fact]
    public void TheExampleContainers_MapOnlyTheirOneId()
    {
        IAchievementsContainer[] containers = { new AndroidAchievementsContainer(), new iOSAchievementsContainer() };

        foreach (var container in containers)
        {
            // Compared with the answer for an unmapped id, so the native id may change without
            // breaking the test.
            Assert.NotEqual("", container.GetAchivementNativeId("ACHIEVEMENT_01"));
            Assert.Equal("", container.GetAchivementNativeId("ACHIEVEMENT_02"));
            Assert.Equal("", container.GetAchivementNativeId(null));
        }
    }
}
