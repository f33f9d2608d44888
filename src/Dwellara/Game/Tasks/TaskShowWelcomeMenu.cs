/*
 * Works out the offline earnings once, from the save slot, the current timestamp and the money
 * still pending, and parks the result as pending money. It then either hands the amount to the
 * welcome-back screen and stays open until that closes, or adds it to the money directly and
 * completes at once. Pending money is cleared at the end of both of these paths.
 */
using System;
using Dwellara.Data.Currency;
using Dwellara.Data.Save;
using Dwellara.Engine.Injection;
using Dwellara.Game.Economy;
using Dwellara.Game.Ports;
using Dwellara.Game.Save;
using Dwellara.Kernel.Tasks;
using Dwellara.Services.Ads;

namespace Dwellara.Game.Tasks;

/// <summary>
/// Credits the money the character earned while the game was closed: through the welcome-back screen after an
/// absence of two minutes or more, otherwise straight into the money.
/// </summary>
public class TaskShowWelcomeMenu : Task, ICharacterStartUpTask
{
    public const int WELCOME_MIN_TIME_TO_SHOW_IN_SECONDS = OfflineEarnings.WELCOME_MIN_TIME_TO_SHOW_IN_SECONDS;
    public const string NotShownLine = "#UI# Welcome back menu shouldn't be shown. Not showing it.";
    public const string ShowingLine = "#UI# Welcome back menu should and can be shown. Showing and waiting it to close.";
    public const string BackgroundLine = "#UI# Welcome back menu can't be shown or there is no need to show it. Adding money in the background.";

    private SlotSystem? _slotSystem;
    private ICurrencyController? _currency;
    private ISaveTimeReader? _serverTime;
    private IWelcomeBackScreen? _screen;
    private ITutorialState? _tutorial;
    private IBannerAds? _banner;

    [Inject]
    private void InjectWelcome(SlotSystem slotSystem, ICurrencyController currency, ISaveTimeReader serverTime, IWelcomeBackScreen? screen = null,
        ITutorialState? tutorial = null, IBannerAds? banner = null)
    {
        _banner = banner;
        _slotSystem = slotSystem;
        _currency = currency;
        _serverTime = serverTime;
        _screen = screen;
        _tutorial = tutorial;
    }

    public override void DoStart()
    {
        var slot = (_slotSystem ?? throw NotInjected()).SlotPersistentModel;
        var currency = _currency ?? throw NotInjected();
        var now = (_serverTime ?? throw NotInjected()).GetCurrentTimestamp();
        var tutorialRuns = _tutorial?.IsTutorialRunning ?? false;
        // Without a slot or during a tutorial nothing is calculated, and the early return leaves
        // the pending money as it was.
        var earnings = slot is null || tutorialRuns ? null : OfflineEarnings.Calculate(slot, now, currency.GetMoneyPending());
        if (earnings is not { } credit)
        {
            Log.Info(NotShownLine);
            Complete();
            return;
        }
        // Replaces the pending amount, which already went into the calculation, instead of adding
        // to it. It stays pending while the screen is open.
        currency.SetMoneyPending(credit.Earned);
        if (credit.ShowWelcomeScreen && _screen is not null)
        {
            Log.Info(ShowingLine);
            // Completion waits for this callback, so the screen must invoke it. The callback adds
            // no money itself; the screen receives the amount as credit.Earned.
            _screen.ShowWelcomeBackMenu(credit.AwaySeconds, credit.Earned, credit.WithRobot, () =>
            {
                currency.SetMoneyPending(0);
                _banner?.ShowBanner(EBannerPosition.BOTTOM);
                Complete();
            });
            return;
        }
        // Also reached after a long absence when no screen was injected, so the earnings are still
        // credited.
        Log.Info(BackgroundLine);
        if (credit.Earned > 0)
            currency.AddMoney(credit.Earned);
        // Cleared even when nothing was earned, so no pending amount is left for a later run to
        // count.
        currency.SetMoneyPending(0);
        _banner?.ShowBanner(EBannerPosition.BOTTOM);
        Complete();
    }

    private InvalidOperationException NotInjected() => new($"Task '{name}' ({nameof(TaskShowWelcomeMenu)}) was not injected.");
}
