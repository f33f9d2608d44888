/*
 * Tests the start-up step that works out what a player earned while away and either shows it on a
 * welcome-back screen or adds it silently. Run sets the slot's closing time, production, pending
 * money and the clock, then binds the stubs, injects the task and starts it. When the screen is
 * shown, the task stays open until the test calls the stored Close callback; otherwise it
 * completes within Run. Money, pending money, banner calls and log lines then tell which path was
 * taken.
 */
using System.Collections.Generic;
using System;
using Dwellara.Data.Currency;
using Dwellara.Data.Save;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Game.Ports;
using Dwellara.Game.Save;
using Dwellara.Game.Tasks;
using Dwellara.Kernel.Tasks;
using Dwellara.Tests.Data.User;
using Dwellara.Tests.Game.Economy;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Game.Tasks;

/// <summary>The welcome-back step over the real money of a slot with a production summary.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class TaskShowWelcomeMenuTests : IDisposable
{
    /// <summary>
    /// The slot's save time in the tests. Run sets the clock to this value plus the seconds away,
    /// so the difference is exact and does not depend on the real time.
    /// </summary>
    private const int Closed = 1_800_000_000;

    private readonly CapturingLog _log = new();
    private readonly HeadlessHost _host;
    private readonly EconomyFixture _economy = new();

    /// <summary>
    /// The host is made here because a field initializer cannot refer to another instance field
    /// such as _log.
    /// </summary>
    public TaskShowWelcomeMenuTests() => _host = new HeadlessHost(_log);

    public void Dispose()
    {
        _economy.Dispose();
        _host.Dispose();
    }

    private sealed class WelcomeScreen : IWelcomeBackScreen
    {
        public List<(long Away, double Earned, double WithRobot)> Shown { get; } = new();
        public Action? Close { get; private set; }

        public void ShowWelcomeBackMenu(long timeLapsed, double moneyEarned, double withRobotMoneyEarned, Action onComplete)
        {
            Shown.Add((timeLapsed, moneyEarned, withRobotMoneyEarned));
            // The callback is stored, not called, so that a test can check the state while the
            // screen is still open and then close it itself. The stub credits no money.
            Close = onComplete;
        }
    }

    private sealed class Banner : IBannerAds
    {
        public List<string> Calls { get; } = new();

        public void ShowBanner(Dwellara.Services.Ads.EBannerPosition position) => Calls.Add("show " + position);

        public void HideBanner() => Calls.Add("hide");
    }

    private readonly Banner _banner = new();

    /// <summary>
    /// Slot, pending money and clock are all set before WaitDependencies, as the task works from
    /// them once it starts. A null screen is left unbound, which stands for a game without that
    /// screen.
    /// </summary>
    private TaskShowWelcomeMenu Run(int awaySeconds, WelcomeScreen? screen, double pending = 0, bool tutorialRuns = false)
    {
        var slot = _economy.Slot;
        slot.timestamp = Closed;
        // Two units of money per second away, so the expected earnings are twice the seconds
        // counted.
        slot.simulatorModel = new SummaryPersistentModel { jobProductionWithNoVideo = 2 };
        _economy.Money.SetMoneyPending(pending);
        _economy.SlotFixture.Clock.Now = Closed + awaySeconds;
        var scene = new InstalledScene(new BindWith(b =>
        {
            b.Instance(_economy.Slots);
            b.Instance(_economy.Money);
            b.Instance<ISaveTimeReader>(_economy.SlotFixture.Clock);
            if (screen is not null)
                b.Instance<IWelcomeBackScreen>(screen);
            b.Instance<ITutorialState>(new Dwellara.Data.User.UserModel { isTutorialRunning = tutorialRuns });
            b.Instance(new TaskManagerSettings());
            b.Instance<ILog>(_log);
            b.Instance<IBannerAds>(_banner);
        }));
        var task = new GameObject(nameof(TaskShowWelcomeMenu)).AddComponent<TaskShowWelcomeMenu>();
        scene.Container.Inject(task);
        task.WaitDependencies();
        return task;
    }

    /// <summary>
    /// With the screen open after 3600 seconds, the banner call must wait for the close. After 100
    /// seconds, or with no screen bound, the step ends at once and the banner is already requested
    /// before the close. A running tutorial gets no banner at either point.
    /// </summary>
    [Theory]
    // away seconds, with the screen, tutorial running: the banner asks before the screen closes, and after
    [InlineData(3600, true, false, "", "show BOTTOM")]
    [InlineData(100, true, false, "show BOTTOM", "show BOTTOM")]
    [InlineData(3600, false, false, "show BOTTOM", "show BOTTOM")]
    [InlineData(3600, true, true, "", "")]
    public void TheBottomBanner_IsAskedForOnceTheStepEnds_ShownOrSkipped_ButNotForATutorial(int away, bool withScreen, bool tutorial,
        string before, string after)
    {
        var screen = withScreen ? new WelcomeScreen() : null;

        var task = Run(away, screen, tutorialRuns: tutorial);
        Assert.Equal(before, string.Join(";", _banner.Calls));
        // Close is null when the screen was bound but not shown, and the screen itself may be
        // null, so both are guarded.
        screen?.Close?.Invoke();

        Assert.Equal(after, string.Join(";", _banner.Calls));
        Assert.True(task.IsCompleted);
    }

    [Fact]
    public void AnHourAway_ShowsTheScreenWithTheEarnings_AndTheScreenCreditsThemBeforeItCloses()
    {
        var screen = new WelcomeScreen();
        var before = _economy.Money.GetMoney();

        var task = Run(3600, screen, pending: 100);

        // The earnings are 3600 × 2 = 7200, and the 100 already pending bring the shown amount to
        // 7300. The robot amount is reported as 7200.
        Assert.Equal(new[] { (3600L, 7300d, 7200d) }, screen.Shown);
        Assert.False(task.IsCompleted);
        // While the screen is open, the full 7300 is held as pending and the player's money is
        // untouched. Closing completes the task and empties the pending amount.
        Assert.Equal(7300, _economy.Money.GetMoneyPending());
        Assert.Equal(before, _economy.Money.GetMoney());
        Assert.Contains(_log.Lines, l => l.Text.Contains(TaskShowWelcomeMenu.ShowingLine, StringComparison.Ordinal));
        screen.Close!();
        Assert.True(task.IsCompleted);
        Assert.Equal(0, _economy.Money.GetMoneyPending());
    }

    /// <summary>
    /// 100 seconds give 200 and 3600 give 7200. For 18000 seconds the count stops at three hours:
    /// 10800 × 2 = 21600.
    /// </summary>
    [Theory]
    // Under two minutes the money is added without the screen; without any screen bound it is added all the same.
    [InlineData(100, true, 200)]
    [InlineData(3600, false, 7200)]
    [InlineData(18000, false, 21600)] // five hours without the robot: only three count
    public void WithoutTheScreen_TheOfflineMoneyIsAddedInTheBackground(int away, bool withScreen, double earned)
    {
        var screen = withScreen ? new WelcomeScreen() : null;
        var before = _economy.Money.GetMoney();

        var task = Run(away, screen);

        Assert.True(task.IsCompleted);
        // Without a screen there is no list to inspect, so an empty one takes its place.
        Assert.Empty(screen?.Shown ?? new());
        Assert.Equal(before + earned, _economy.Money.GetMoney());
        Assert.Equal(0, _economy.Money.GetMoneyPending());
        Assert.Contains(_log.Lines, l => l.Text.Contains(TaskShowWelcomeMenu.BackgroundLine, StringComparison.Ordinal));
    }

    [Fact]
    public void WhileATutorialRuns_NoScreenShows_NoMoneyIsAdded_AndThePendingMoneyStays()
    {
        var screen = new WelcomeScreen();
        var before = _economy.Money.GetMoney();

        // An hour away would normally open the screen, so the tutorial flag alone must prevent it.
        // The 40 pending is neither paid out nor lost, which leaves it for a later start.
        var task = Run(3600, screen, pending: 40, tutorialRuns: true);

        Assert.True(task.IsCompleted);
        Assert.Empty(screen.Shown);
        Assert.Equal(before, _economy.Money.GetMoney());
        Assert.Equal(40, _economy.Money.GetMoneyPending());
        Assert.Contains(_log.Lines, l => l.Text.Contains(TaskShowWelcomeMenu.NotShownLine, StringComparison.Ordinal));
    }

    [Fact]
    public void ASlotNeverSaved_EarnsNothing_AndKeepsItsPendingMoney()
    {
        // A timestamp of 0 marks a slot without a save time. The setup is repeated here because
        // Run would overwrite the timestamp with Closed.
        _economy.Slot.timestamp = 0;
        var pending = 50d;
        _economy.Money.SetMoneyPending(pending);
        var before = _economy.Money.GetMoney();
        // Welcome screen, tutorial state and banner are not bound, so this also shows that the
        // task completes without them.
        var scene = new InstalledScene(new BindWith(b =>
        {
            b.Instance(_economy.Slots);
            b.Instance(_economy.Money);
            b.Instance<ISaveTimeReader>(_economy.SlotFixture.Clock);
            b.Instance(new TaskManagerSettings());
            b.Instance<ILog>(_log);
        }));
        var task = new GameObject(nameof(TaskShowWelcomeMenu)).AddComponent<TaskShowWelcomeMenu>();
        scene.Container.Inject(task);
        task.WaitDependencies();

        Assert.True(task.IsCompleted);
        Assert.Equal(before, _economy.Money.GetMoney());
        Assert.Equal(pending, _economy.Money.GetMoneyPending());
        Assert.Contains(_log.Lines, l => l.Text.Contains(TaskShowWelcomeMenu.NotShownLine, StringComparison.Ordinal));
    }
}
