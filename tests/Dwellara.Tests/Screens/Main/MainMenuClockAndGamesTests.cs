/*
 * Drives two parts of the main menu: the day clock, fed by a real DayCycleController, and the
 * games-service button, fed by small fakes nested in the class. The constructor shortens the day
 * to 30 s, builds and shows the menu and steps one frame, so each test starts on a visible screen.
 * The clock test ticks the day by hand and compares the image with it; the button test sets how
 * the sign-in fake answers, clicks once and reads the counters and the stored preference.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Devices.GamesService;
using Dwellara.Engine.Preferences;
using Dwellara.Game.DayCycle;
using Dwellara.Game.GameData;
using Dwellara.Screens.Main;
using Dwellara.Server.User;
using Dwellara.Tests.Game.Economy;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.UI.Frame;
using Xunit;

namespace Dwellara.Tests.Screens.Main;

/// <summary>The main screen's day clock over the character's day, and its games-service button over the sign-in.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class MainMenuClockAndGamesTests : IDisposable
{
    private readonly FrameFixture _ui = new();
    private readonly EconomyFixture _economy = new();
    private readonly MemoryPreferences _preferences = new();
    private readonly SignIn _signIn = new();
    private readonly Achievements _achievements = new();
    private readonly DayCycleController _day;
    private readonly MainMenu _main;

    public MainMenuClockAndGamesTests()
    {
        // The setting is static and outlives the test, so Dispose puts the defaults back, and the
        // class joins the configuration collection, whose tests do not run side by side.
        DwellaraConfigurationModel.secondsPerDay = 30f;
        _day = new DayCycleController(_economy.Slots, new QuietSky());
        _main = MainMenu.Create(_ui.Root.transform);
        _main.InjectContents(preferences: _preferences, cultures: FixedCultureProvider.EnUs);
        _main.InjectClockAndGames(_day, _signIn, _achievements);
        // ShowMainMenuInstantly takes no menu, so the frame has to hold this one before that call;
        // the menu gets its own link to the frame here.
        _main._uiSystem = _ui.Ui;
        _ui.Ui._mainMenu = _main;
        _main.Initialize();
        _ui.Ui.ShowMainMenuInstantly();
        _ui.Step();
    }

    public void Dispose()
    {
        DwellaraConfigurationModel.ResetToDefaults();
        _economy.Dispose();
        _ui.Dispose();
    }

    private sealed class QuietSky : IDayCycleEventListener
    {
        public void OnDawn(float fadeTime) { }
        public void OnDay() { }
        public void OnDusk(float fadeTime) { }
        public void OnNight() { }
        public void OnFakeDay() { }
    }

    private sealed class SignIn : IAuthenticationSystem
    {
        public bool SignedIn { get; set; }
        public bool Succeeds { get; set; } = true;
        public int Attempts { get; private set; }
        public string SocialNetworkName => "LocalProfile";

        public void Authenticate(Action<string> onSucceed, Action<string> onError)
        {
            // Counted before the outcome is known, so a refused sign-in is an attempt too. Either
            // callback runs inside the call, so the test needs no frames.
            Attempts++;
            if (!Succeeds)
            {
                onError("refused");
                return;
            }
            SignedIn = true;
            onSucceed("local-1");
        }

        public bool IsAuthenticated() => SignedIn;
        public string? GetUserId() => SignedIn ? "local-1" : null;
        public void SignOff() => SignedIn = false;
    }

    /// <summary>
    /// The two sign-in methods throw, so a test fails if the button signs in here and not through
    /// IAuthenticationSystem. IsAuthenticated stays false, so a connected button cannot have taken
    /// its state from this fake.
    /// </summary>
    private sealed class Achievements : IGamesService
    {
        public int Shown { get; private set; }
        public string NetworkName => "LocalProfile";
        public bool IsAuthenticated => false;
        public string? UserId => null;
        public void SignInSilently(Action<GamesSignInResult> onFinished) => throw new NotSupportedException();
        public void SignInInteractively(Action<GamesSignInResult> onFinished) => throw new NotSupportedException();
        public void SignOut() { }
        public void LoadAchievements(Action<IReadOnlyList<GamesAchievement>?> onLoaded) => onLoaded(null);
        public void ReportProgress(string achievementId, double percent, Action<bool> onFinished) => onFinished(false);
        public void IncrementAchievement(string achievementId, int steps, Action<bool> onFinished) => onFinished(false);

        public void ShowAchievements(Action onClosed)
        {
            Shown++;
            onClosed();
        }
    }

    [Theory]
    // seconds of the day lived (30 s a day): the part of the day the clock shows
    [InlineData(0f, 0f)]
    [InlineData(7.5f, 0.25f)]
    [InlineData(15f, 0.5f)]
    [InlineData(24f, 0.8f)]
    [InlineData(37.5f, 0.25f)]
    public void TheDayClock_FillsWithTheDaysProgress_InThatTimeOfDaysColour(float lived, float progress)
    {
        _day.Initialize();
        // Progress is the part of the day lived, with whole days dropped: 24 / 30 = 0.8, while
        // 37.5 s is one day and 7.5 s, so 0.25 again.
        _day.Tick(lived);

        _main.TickDayClock();

        Assert.Equal(progress, _day.DayProgress, 3);
        Assert.Equal(progress, _main._clockImage!.fillAmount, 3);
        Assert.Equal(_main._progressColors.Evaluate(progress), _main._clockImage.color);
    }

    [Fact]
    public void TheDayClock_IsNightBlueAtMidnight_AndYellowAtNoon()
    {
        var midnight = _main._progressColors.Evaluate(0f);
        var noon = _main._progressColors.Evaluate(0.5f);

        Assert.True(midnight.b > midnight.r && noon.r > noon.b);
    }

    [Theory]
    // signed in, a sign-in succeeds: sign-ins asked, achievements shown, tint afterwards, the remembered sign-in
    [InlineData(true, true, 0, 1, true, 1)]
    [InlineData(false, true, 1, 1, true, 1)]
    [InlineData(false, false, 1, 0, false, 0)]
    public void TheGamesServiceButton_SignsInWhenNeeded_ThenShowsTheAchievements_AndFollowsTheSignIn(bool signedIn, bool succeeds,
        int attempts, int shown, bool connected, int remembered)
    {
        _signIn.SignedIn = signedIn;
        _signIn.Succeeds = succeeds;

        // When already signed in, the click goes straight to the achievements, and the sign-in is
        // still stored as 1. A refusal shows no achievements and leaves the preference at 0, but
        // the button stays, so the player can try again.
        _main.OnGooglePlayGamesButtonClicked();

        Assert.Equal(attempts, _signIn.Attempts);
        Assert.Equal(shown, _achievements.Shown);
        Assert.Equal(connected, _main.GamesServiceConnected);
        Assert.Equal(remembered, _preferences.GetInt(MainMenu.HasBeenAuthenticatedKey, 0));
        Assert.True(_main._googlePlayGamesButton!.gameObject.activeSelf);
    }
}
