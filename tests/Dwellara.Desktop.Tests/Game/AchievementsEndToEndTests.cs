/*
 * Boots the game headless on a data folder of its own and drives the achievement system first
 * signed out, then signed in. Calls go in through the Android front, the local profile behind it
 * stores them, and confirmations come back as message bus events. The test makes a call, steps the
 * composition until the result has arrived, and then compares events, toast and stored text. The
 * order matters: the subscriptions stand before the first call, so an event from a refused change
 * would be caught too.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.GamesService;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Scenes;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Scenes;
using Dwellara.Template.Achievements;
using Xunit;

namespace Dwellara.Desktop.Tests.Game;

/// <summary>The achievements of a desktop run: the Android front over the local profile, which keeps them and shows an unlock.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class AchievementsEndToEndTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-achievements-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void TheLocalProfile_TakesChangesOnlyWhenSignedIn_KeepsThem_AndShowsTheUnlock()
    {
        var console = new StringWriter();
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        using var composition = DesktopComposition.Create(options, console);
        composition.Start();
        HeadlessGame.StepUntil(composition, () => SceneManager.GetActiveScene() is { name: GameScene.SceneName, context: SceneContext { IsBuilt: true } },
            () => "the game scene did not load:\n" + console);
        var system = HeadlessGame.Resolve<IAchievementSystem>();
        Assert.IsType<AndroidAchievementSystem>(system);
        var profile = Assert.IsType<LocalProfileGamesService>(composition.Contexts.Container.Resolve<IGamesService>());
        var toasts = Assert.IsType<RecordingToastPresenter>(composition.Devices.Toasts);
        var events = new List<string>();
        var bus = HeadlessGame.Resolve<IMessageBus>();
        // Both kinds of event go into one list as text, so a single comparison later checks kind,
        // id and order together.
        bus.Subscribe<AchievementUnlockedEvent>(e => events.Add("unlocked " + ((AchievementEvent)e).Id));
        bus.Subscribe<AchievementProgressUpdatedEvent>(e => events.Add("progress " + ((AchievementEvent)e).Id));

        // The refused calls must also leave no trace: the list has to hold exactly two entries at
        // the end, both from the signed-in calls.
        profile.SignOut();
        Assert.False(system.Unlock(ProfileAchievementsContainer.TutorialDone));
        Assert.False(system.AddProgress(ProfileAchievementsContainer.Homemaker, 40));

        var signedIn = false;
        profile.SignInInteractively(r => signedIn = r.Succeeded);
        HeadlessGame.StepUntil(composition, () => signedIn, () => "the profile did not sign in:\n" + console);
        Assert.True(system.Unlock(ProfileAchievementsContainer.TutorialDone));
        Assert.True(system.AddProgress(ProfileAchievementsContainer.Homemaker, 40));
        // A true result from the calls above does not yet mean confirmed, so the run is stepped
        // until both events are in and the progress reads above zero.
        HeadlessGame.StepUntil(composition, () => events.Count == 2 && system.GetProgress(ProfileAchievementsContainer.Homemaker) > 0,
            () => "the changes were not confirmed: " + string.Join(", ", events));

        Assert.Equal(new[] { "unlocked " + ProfileAchievementsContainer.TutorialDone, "progress " + ProfileAchievementsContainer.Homemaker }, events);
        Assert.True(system.IsUnlocked(ProfileAchievementsContainer.TutorialDone));
        Assert.Equal(40d, system.GetProgress(ProfileAchievementsContainer.Homemaker));
        // Filtering by service leaves out toasts from other devices. Exactly one may remain, so
        // the progress to 40 must not show a toast of its own.
        var toast = Assert.Single(toasts.Toasts, t => t.Service == GamesServiceDevice.ServiceName);
        Assert.Equal((LocalProfileGamesService.UnlockedTitle, "profile.tutorial_done"), (toast.Title, toast.Text));
        // The profile keeps them in the data folder's preferences.
        var kept = composition.Preferences.GetString(LocalProfileGamesService.AchievementsKey);
        // An unlock is stored as 100 and partial progress as its own value, here 40.
        Assert.Contains("\"profile.tutorial_done\":100", kept, StringComparison.Ordinal);
        Assert.Contains("\"profile.homemaker\":40", kept, StringComparison.Ordinal);
    }
}
