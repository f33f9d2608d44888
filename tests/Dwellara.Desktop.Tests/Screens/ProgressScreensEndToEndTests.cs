using System.IO;
using System.Linq;
using System;
using Dwellara.Data.Currency;
using Dwellara.Data.Quests;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Time;
using Dwellara.Game.Careers;
using Dwellara.Game.DailyPrizes;
using Dwellara.Game.Quests;
using Dwellara.Game.Save;
using Dwellara.Home.Decorations;
using Dwellara.Screens.DailyPrizes;
using Dwellara.Screens.Main;
using Dwellara.Screens.Quests;
using Dwellara.Server;
using Dwellara.UI.Frame;
using Xunit;

namespace Dwellara.Desktop.Tests.Screens;

/// <summary>
/// The quests popup and the daily prizes popup in the real game on the manual clock, against the local game server: what a
/// claim pays, once, and what the screens show around it.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class ProgressScreensEndToEndTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-progress-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _console = new();

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private static ManualClock Clock() => new(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));

    private static void Frames(DesktopComposition game, int count)
    {
        for (var i = 0; i < count; i++)
            HeadlessGame.Step(game);
    }

    // Earns enough for the first quest of the area and waits until the quests see it done.
    private void CompleteCurrentQuest(DesktopComposition game)
    {
        var quests = HeadlessGame.Resolve<DwellaraQuestsSystem>();
        HeadlessGame.Resolve<ICurrencyController>().AddMoney(5000);
        HeadlessGame.StepUntil(game, () =>
        {
            quests.Refresh();
            return quests.GetCurrentQuestDynamicModel() is { is_completed: true };
        }, () => "the quest did not complete:\n" + _console);
    }

    [Fact]
    public void AClaimFromThePopup_PaysItsGemsOnce_ThenTheNextCardComesToTheFront_AndASecondClaimIsRefused()
    {
        using var game = HeadlessGame.StartWithCareer(_data, _console, "KITCHEN", Clock());
        var ui = HeadlessGame.Resolve<DwellaraUISystem>();
        var quests = HeadlessGame.Resolve<DwellaraQuestsSystem>();
        var currency = HeadlessGame.Resolve<ICurrencyController>();
        var popup = Assert.IsType<QuestsPopup>(ui._questsPopup);
        ui.ShowQuestsPopup();
        Frames(game, 30);
        var front = popup.FrontCard!;
        Assert.Same(front, popup.GetWidgetStackFromFinal(0));
        Assert.False(front.CanClaim);

        // Completed while the popup is open: the claim button takes a tap from the next frame on.
        CompleteCurrentQuest(game);
        HeadlessGame.Step(game);
        Assert.True(front.CanClaim);

        quests.GetCurrentQuestData(out var claimed, out var definition);
        var reward = definition!.reward_amount![0];
        Assert.Equal("gems", definition.reward_resource![0]);
        var gems = currency.GetPremiumAmount();
        var money = currency.GetMoney();
        var second = popup.GetWidgetStackFromFinal(1);
        Assert.True(front.TapClaim());
        Assert.True(ui._waitingServerResponsePopup!.IsVisible || ui._waitingServerResponsePopup.IsTransitioning);
        HeadlessGame.StepUntil(game, () => !popup.IsClaiming, () => "no answer to the claim:\n" + _console);
        Frames(game, 150);

        // The server paid the gems, counted in once by their trail; the reward was no money.
        Assert.Equal(gems + reward, currency.GetPremiumAmount());
        Assert.InRange(currency.GetMoney() - money, 0, 100);
        Assert.False(ui._waitingServerResponsePopup.IsVisible);
        // The card that was second is now in front with the next quest; the claimed one went to the back.
        Assert.Same(second, popup.FrontCard);
        Assert.Same(front, popup.GetWidgetStackFromFinal(2));
        quests.GetCurrentQuestData(out var next, out _);
        Assert.NotEqual(claimed!.id, next!.id);
        Assert.Same(next, popup.FrontCard!.DynamicModel);

        // The same quest again: the server refuses, and nothing more is paid.
        string? outcome = null;
        var again = HeadlessGame.Resolve<CallFactory>().Create<CallQuestsClaim>()!;
        again.QuestGroup = "KITCHEN";
        again.QuestId = claimed.id!;
        again.Call(_ => outcome = "paid", _ => outcome = "refused");
        HeadlessGame.StepUntil(game, () => outcome is not null, () => "no answer to the second claim:\n" + _console);
        Assert.Equal("refused", outcome);
        Frames(game, 10);
        Assert.Equal(gems + reward, currency.GetPremiumAmount());
    }

    [Fact]
    public void TheQuestBanner_SlidesInOncePerCompletion_AndNeverForAClaimedQuest()
    {
        using var game = HeadlessGame.StartWithCareer(_data, _console, "KITCHEN", Clock());
        var ui = HeadlessGame.Resolve<DwellaraUISystem>();
        var content = ((MainMenu)ui.MainMenu!)._questContent!;
        var banner = content._questInfoWidget!;
        Frames(game, 10);
        Assert.Equal(0, banner.CompletedAlerts);
        Assert.False(content.IconOn);

        CompleteCurrentQuest(game);
        Frames(game, 10);
        Assert.Equal(1, banner.CompletedAlerts);
        Assert.True(content.IconOn);
        // Told again of the same completion, the screen does not slide the banner in a second time.
        var quests = HeadlessGame.Resolve<DwellaraQuestsSystem>();
        Frames(game, 200);
        Assert.Equal(1, banner.CompletedAlerts);

        // A completion told for a quest already claimed shows nothing.
        quests.GetCurrentQuestData(out var done, out _);
        ui.ShowQuestsPopup();
        Frames(game, 30);
        var questsPopup = Assert.IsType<QuestsPopup>(ui._questsPopup);
        questsPopup.FrontCard!.TapClaim();
        HeadlessGame.StepUntil(game, () => !questsPopup.IsClaiming, () => "no answer to the claim:\n" + _console);
        Frames(game, 5);
        // Hidden during the card animation, the cards stand in their end places.
        questsPopup.OnCloseButtonClicked();
        Frames(game, 60);
        Assert.False(questsPopup.sequence!.IsActive && !questsPopup.sequence.IsComplete);
        // (The next quest may be done already and have had its own banner.)
        Frames(game, 10);
        var shown = banner.CompletedAlerts;
        content.OnQuestCompleted(new ClaimedQuestStandIn(done!).Controller);
        Frames(game, 10);
        Assert.Equal(shown, banner.CompletedAlerts);
        Assert.False(content.CompletedMessagePending && quests.GetCurrentQuestDynamicModel()?.id == done!.id);
    }

    // The character is promoted once: the calendar opens from tier 1 on.
    private static void Promote()
    {
        HeadlessGame.Resolve<SlotSystem>().SlotPersistentModel!.career!.currentTierIndex = 1;
        HeadlessGame.Resolve<CareerSystem>().Load();
    }

    [Fact]
    public void TheDailyPrizes_ShowDaysFromOne_PayAnOwnedItemAsCashOfTheMoment_RefuseASecondClaim_AndAQuitMidFlightKeepsTheCashOnce()
    {
        double before;
        double prize;
        using (var game = HeadlessGame.StartWithCareer(_data, _console, "KITCHEN", Clock()))
        {
            var ui = HeadlessGame.Resolve<DwellaraUISystem>();
            var popup = Assert.IsType<DailyPrizesPopup>(ui._dailyPrizesPopup);
            var adapter = popup.Adapter!;
            // Before the promotion the calendar stays shut.
            Assert.False(ui.ShowDailyPrizesPopup());
            Promote();
            // The first day's rug is owned already: it is shown, and paid, as cash.
            var rug = HeadlessGame.Resolve<DwellaraDailyPrizeSystem>().GetPrizesList()[0].staticModel.prizeId!;
            HeadlessGame.Resolve<DecorationSystem>().AddDecoration(rug);
            Assert.True(ui.ShowDailyPrizesPopup());
            Frames(game, 40);

            for (var i = 0; i < popup._prizeWidgets.Length; i++)
                Assert.Equal("Day " + (i + 1), popup._prizeWidgets[i]._dayLabel!.text);
            Assert.Equal(DailyPrizesPopup.AvailableKey, popup.PostmanLine);
            var first = popup._prizeWidgets[0];
            Assert.True(first.IsCurrent);
            Assert.True(first.PrizeModel!.IsPremiumCurrency);
            Assert.Equal("Cash bonus", first._nameLabel!.text);
            Assert.Equal(adapter.GetMoneyPrizeFormatted(first.PrizeModel.staticModel.premiumAmount), first._extraLabel!.text);
            Assert.True(popup._prizeWidgets[1]._nameLabel!.text.Length == 0 && !popup._prizeWidgets[1].PrizeModel!.IsPremiumCurrency);

            // Paid at the production of the moment of the claim, credited when its trail lands; the game quits before that.
            var currency = HeadlessGame.Resolve<ICurrencyController>();
            before = currency.GetMoney();
            prize = adapter.GetMoneyPrize(first.PrizeModel.staticModel.premiumAmount);
            Assert.True(prize > 0);
            popup.OnClaimButtonClicked();
            Assert.True(ui.Effects!.FlyingCount > 0);
            Assert.Equal(before, currency.GetMoney());

            // The same day again: refused, nothing paid, and the postman says to come back tomorrow.
            Assert.False(adapter.ClaimCurrentPrize(null));
            Assert.Equal(before, currency.GetMoney());
            Frames(game, 40);
            Assert.True(ui.ShowDailyPrizesPopup() || popup.IsVisible);
            Frames(game, 40);
            Assert.Equal(DailyPrizesPopup.TomorrowKey, popup.PostmanLine);
            Assert.True(popup._prizeWidgets[0].PrizeModel!.Claimed);
            Assert.True(popup._prizeWidgets[1].IsCurrent);
        }

        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        using (var again = DesktopComposition.Create(options, _console, clock: Clock()))
        {
            again.Start();
            HeadlessGame.StepUntil(again, () => CareerSave.Hub() is { IsInitialized: true }, () => "the game did not start again:\n" + _console);
            var money = HeadlessGame.Resolve<ICurrencyController>().GetMoney();
            // Once, not twice (a little hourly pay and the welcome-back of the start may come on top).
            Assert.True(money >= before + prize - 0.01, $"saved {money}, before {before}, prize {prize}");
            Assert.True(money < before + 2 * prize, $"saved {money}, before {before}, prize {prize}");
            Assert.True(HeadlessGame.Resolve<SlotSystem>().SlotPersistentModel!.dailyPrizes!.PrizesClaimedCount >= 1);
        }
    }

    // The completion callback names the quest's controller; this one stands for the claimed quest.
    private sealed class ClaimedQuestStandIn : QuestController
    {
        public ClaimedQuestStandIn(QuestDynamicModel model) => _model = model;

        public QuestController Controller => this;
    }
}
