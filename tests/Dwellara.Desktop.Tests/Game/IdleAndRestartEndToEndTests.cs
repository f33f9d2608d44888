/*
 * Runs a career for long stretches without input and through forced restarts, checking pay, the
 * login count and the log. Restart publishes a sync error on the global message bus and steps
 * frames until a different hub stands at the main screen. The tests keep the old hub's reference,
 * since a new hub object is how they recognise a restart. The console writer gathers the log of
 * one whole test, so log checks that concern a single restart must cut out their own part.
 */
using System;
using System.IO;
using System.Linq;
using Dwellara.Data.Currency;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Time;
using Dwellara.Game.Careers;
using Dwellara.Game.Hub;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Tasks;
using Dwellara.Server.User;
using Dwellara.UI.Frame;
using Xunit;

namespace Dwellara.Desktop.Tests.Game;

/// <summary>The real game on the manual clock: an idle player keeps playing and earning, and a restart keeps what was earned.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class IdleAndRestartEndToEndTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-idle-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Serves both the failure messages and the log comparison, and is not emptied between
    /// restarts.
    /// </summary>
    private readonly StringWriter _console = new();

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void TenMinutesAtTheMainScreenWithoutInput_EarnTenMinutesOfPay_AndTheGameIsNeverRestarted()
    {
        var clock = new ManualClock();
        using var game = HeadlessGame.StartWithCareer(_data, _console, clock: clock);
        // Subscribed after the career has started, so the first login is not counted and any later
        // one means the game logged in again.
        var logins = CountLogins(game);
        HeadlessGame.StepUntil(game, () => HeadlessGame.Resolve<DwellaraUISystem>().IsOnMainMenu, () => "the main screen did not show:\n" + _console);
        var hub = CareerSave.Hub()!;
        var career = HeadlessGame.Resolve<CareerSystem>();
        var currency = HeadlessGame.Resolve<ICurrencyController>();
        var salary = career.GetJobSalary(career.GetCurrentJob()!.id!);
        // Real seconds in one game hour, which is the interval between two payments of the salary.
        var payTime = Dwellara.Game.GameData.DwellaraConfigurationModel.secondsPerDay / 24.0;
        var before = currency.GetMoney();

        // 10 minutes * 60 seconds * 60 frames = 36,000 frames.
        const int frames = 10 * 60 * 60;
        for (var i = 0; i < frames; i++)
            HeadlessGame.Step(game);

        // A restart builds a new hub, so the same reference shows that the scene was never
        // replaced.
        Assert.Same(hub, CareerSave.Hub());
        Assert.True(hub.IsInitialized);
        Assert.Equal(0, logins());
        // The frames make 600 seconds. If a payment came every 10 seconds, for instance, 600 / 10
        // = 60 salaries would be expected.
        var expected = salary * (frames / 60.0) / payTime;
        var earned = currency.GetMoney() - before;
        // The measurement can start and end in the middle of a pay interval, so the count of
        // payments may differ by one either way.
        Assert.InRange(earned, expected - salary, expected + salary);
        // The idle time wrote the game down as it was; it did not leave it.
        Assert.DoesNotContain("Sync Error", _console.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void ASyncErrorRestart_KeepsTheMoneyEarnedSinceTheLastSave()
    {
        var clock = new ManualClock();
        using var game = HeadlessGame.StartWithCareer(_data, _console, clock: clock);
        HeadlessGame.StepUntil(game, () => HeadlessGame.Resolve<DwellaraUISystem>().IsOnMainMenu, () => "the main screen did not show:\n" + _console);
        var career = HeadlessGame.Resolve<CareerSystem>();
        var salary = career.GetJobSalary(career.GetCurrentJob()!.id!);
        // Past the first autosave, and some pay since it.
        for (var i = 0; i < 45 * 60; i++)
            HeadlessGame.Step(game);
        // This is the whole balance at this moment, not a difference, so it also holds the pay
        // that came after the last autosave.
        var earned = HeadlessGame.Resolve<ICurrencyController>().GetMoney();
        var first = CareerSave.Hub()!;

        Restart(game, first);

        var money = HeadlessGame.Resolve<ICurrencyController>().GetMoney();
        // The lower bound has no slack, so falling back to the older autosaved balance shows. The
        // upper bound leaves room for one payment while the game comes back.
        Assert.InRange(money, earned, earned + salary);
    }

    [Fact]
    public void TwentyRestarts_LeaveOneOfEachSubscriptionAndCallCreator_TheTwentiethLogsWhatTheFirstDid()
    {
        var clock = new ManualClock();
        using var game = HeadlessGame.StartWithCareer(_data, _console, clock: clock);
        HeadlessGame.StepUntil(game, () => HeadlessGame.Resolve<DwellaraUISystem>().IsOnMainMenu, () => "the main screen did not show:\n" + _console);
        // The ads have loaded before the first restart, as after each one.
        for (var i = 0; i < Settle; i++)
            HeadlessGame.Step(game);
        string[]? first = null;
        string[] last = Array.Empty<string>();
        for (var restart = 1; restart <= 20; restart++)
        {
            // Marks where this restart's output begins, so the slice below holds only what was
            // logged during the restart and its settling frames.
            var from = _console.GetStringBuilder().Length;
            Restart(game, CareerSave.Hub()!);
            for (var i = 0; i < Settle; i++)
                HeadlessGame.Step(game);
            last = Lines(_console.ToString()[from..]);
            // Assigned in the first round only. Later rounds keep it as the reference, while last
            // moves on to the newest restart.
            first ??= last;
        }

        // A subscription or call creator left over from an earlier game would show in the
        // twentieth log as an overwrite warning or a repeated line, so these messages may appear
        // only once.
        Assert.DoesNotContain(last, l => l.Contains("Overwriting call", StringComparison.Ordinal));
        Assert.Single(last, l => l.EndsWith("#Video# AppLovinMax loaded rewarded video", StringComparison.Ordinal));
        Assert.Single(last, l => l.EndsWith("#Video# Interstitial loaded", StringComparison.Ordinal));
        Assert.Single(last, l => l.EndsWith("#Video# Banner loaded", StringComparison.Ordinal));
        Assert.Single(last, l => l.EndsWith("#Video# Video system dispose DONE.", StringComparison.Ordinal));
        // Compares the lines in order, so a changed sequence fails as well as a missing or
        // additional line.
        Assert.Equal(first, last);
    }

    /// <summary>
    /// Frames run after the main screen shows, 5 seconds at 60 a second, so that the ads' load
    /// messages land in the slice of the restart that caused them and not in the next one.
    /// </summary>
    private const int Settle = 300;

    /// <summary>
    /// The log's lines in order, without their numbers, the wire bodies, the lines that tell the time of day or the
    /// days since the account began, and the tutorials' answers to the screens' queries (asked as often as frames come).
    /// </summary>
    private static string[] Lines(string log) =>
        log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith("[Info] {", StringComparison.Ordinal) && !l.Contains("#Audio#", StringComparison.Ordinal)
                        && !l.Contains("Days since register", StringComparison.Ordinal)
                        && !(l.Contains("#Tutorial# Tutorial ", StringComparison.Ordinal) && l.EndsWith(" is not yet completed.", StringComparison.Ordinal)))
            .Select(l => System.Text.RegularExpressions.Regex.Replace(l, "[0-9]+", "#"))
            .ToArray();

    /// <summary>A sync error, then frames until the new game scene's hub is up at the main screen.</summary>
    private void Restart(DesktopComposition game, GameplaySystem old)
    {
        game.Contexts.Container.Resolve<IMessageBusGlobalSubscriber>().Notify(new SyncErrorEvent(1));
        // The old hub is itself initialized and would satisfy the wait at once, hence the
        // reference check. It comes before the main menu check, so the UI is asked only once a new
        // hub is up.
        HeadlessGame.StepUntil(game, () => CareerSave.Hub() is { IsInitialized: true } hub && !ReferenceEquals(hub, old)
                                           && HeadlessGame.Resolve<DwellaraUISystem>().IsOnMainMenu,
            () => "the game did not come back after the restart:\n" + _console);
    }

    /// <summary>
    /// Returns a function because a plain int would be fixed at its value on return. The lambda and
    /// the subscription share the captured variable, so a later call sees the logins counted so
    /// far.
    /// </summary>
    private static Func<int> CountLogins(DesktopComposition game)
    {
        var count = 0;
        game.Contexts.Container.Resolve<IMessageBusGlobalSubscriber>().SubscribeToGlobalBus<LoginOkEvent>(_ => count++);
        return () => count;
    }
}
