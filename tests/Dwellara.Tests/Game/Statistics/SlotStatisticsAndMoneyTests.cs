/*
 * Runs the currency controller and the statistics system against real save slots, to show that
 * both read and write the slot that is current at the time. The constructor installs them in a
 * container with one message bus, a quest counter and the slot system, then loads the first slot.
 * Tests call StartCharacter to load state from the current slot and SaveCharacter to write it back
 * before changing slot. Currency events end up as text in _busEvents, and quest refreshes are
 * counted in _quests, so side effects can be compared exactly.
 */
using System;
using System.Collections.Generic;
using Dwellara.Data.Currency;
using Dwellara.Data.Statistics;
using Dwellara.Data.User;
using Dwellara.Game.Currency;
using Dwellara.Game.Save;
using Dwellara.Game.Statistics;
using Dwellara.Kernel.Messaging;
using Dwellara.Tests.Data.User;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Game.Save;
using Xunit;

namespace Dwellara.Tests.Game.Statistics;

/// <summary>Money and statistics bound as the game binds them: kept in the working slot, every statistic change refreshing the quests.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class SlotStatisticsAndMoneyTests : IDisposable
{
    private readonly SlotSystemFixture _f = new();
    private readonly CountingQuests _quests = new();
    private readonly InstalledScene _scene;
    private readonly List<string> _busEvents = new();

    public SlotStatisticsAndMoneyTests()
    {
        var bus = new MessageBus();
        // The amounts are read through the CurrencyEvent base type, so adding and spending give
        // lines of one shape: the change, then the total after it, as in "add 400 → 500".
        bus.Subscribe<CurrencyAddEvent>(e => _busEvents.Add("add " + ((CurrencyEvent)e).DeltaAmount + " → " + ((CurrencyEvent)e).TotalAmount));
        bus.Subscribe<CurrencySpendEvent>(e => _busEvents.Add("spend " + ((CurrencyEvent)e).DeltaAmount + " → " + ((CurrencyEvent)e).TotalAmount));
        _scene = new InstalledScene(
            new BindWith(b =>
            {
                // The container gets the fixture's own slot system, so what the services save can
                // be read back directly through _f.Slots.
                b.Instance(_f.Slots);
                b.Instance<IMessageBus>(bus);
                b.Instance(new UserModel());
                b.Instance<IGameQuestsRefresher>(_quests);
                b.Single<DwellaraStatisticsEventListener>().As<IStatisticsEventsListener>();
                b.Single<DwellaraStatisticsPersistentDataService>().As<IStatisticsPersistentDataService>();
                b.Single<StatisticsSystem>().As<IStatisticsSystem>();
            }),
            new DwellaraCurrencyInstaller());
        // The bonus source is set before Load, and the working slot can only be picked once the
        // slots are loaded.
        _f.Slots.SetBonusSystem(new OneMoreCharacter());
        _f.Slots.Load();
        _f.Slots.LoadCurrentSlot();
    }

    public void Dispose()
    {
        _scene.Dispose();
        _f.Dispose();
    }

    /// <summary>
    /// Resolved from the container at each use. The tests count on getting the same system back,
    /// since state set through one access is read through the next.
    /// </summary>
    private IStatisticsSystem Statistics => _scene.Container.Resolve<IStatisticsSystem>();
    private ICurrencyController Money => _scene.Container.Resolve<ICurrencyController>();

    /// <summary>What the hub does for a character: the working slot, then statistics and money read from it.</summary>
    private void StartCharacter()
    {
        _f.Slots.LoadCurrentSlot();
        Statistics.Initialize();
        Money.Load();
    }

    /// <summary>
    /// Writes into whichever slot is current, so it has to run before ChangeSlot; otherwise one
    /// character's money would land in another's slot.
    /// </summary>
    private void SaveCharacter()
    {
        Money.Save();
        Statistics.Save();
    }

    /// <summary>
    /// The slot's starting 100 shows up in the controller but not in the CURRENT_MONEY statistic,
    /// which stays 0 until money first changes.
    /// </summary>
    [Fact]
    public void NewCharacter_StartsWithEmptyStatistics_AndTheStartingMoneyOfItsSlot()
    {
        StartCharacter();

        Assert.Equal(100d, Money.GetMoney());
        Assert.Equal(100d, Money.GetLifeTimeMoney());
        Assert.Equal(0, Statistics.GetInt(StatisticsConstants.BUY_DECORATIONS));
        Assert.Equal(0d, Statistics.GetDouble(CurrencyStatisticConstants.CURRENT_MONEY));
    }

    [Fact]
    public void AfterACharacterChange_MoneyAndStatisticsComeFromTheNewSlot_AndTheOldOnesStayInTheirs()
    {
        StartCharacter();
        Money.AddMoney(400);
        Statistics.AddInt(StatisticsConstants.HOUSE_IMPROVED_COUNT, 1);
        SaveCharacter();

        // Changing the slot alone does not reload money or statistics; StartCharacter must follow,
        // or the controllers would still hold the first character's values.
        Assert.True(_f.Slots.ChangeSlot(_f.Slots.CreateNewSlotId()));
        StartCharacter();
        Assert.Equal("slot_1", _f.Slots.SlotModel.id);
        Assert.Equal(100d, Money.GetMoney());
        Assert.Equal(0, Statistics.GetInt(StatisticsConstants.HOUSE_IMPROVED_COUNT));
        Assert.True(Money.SpendMoney(30));
        Statistics.AddInt(StatisticsConstants.BUY_DECORATIONS, 2);
        SaveCharacter();

        var first = _f.Slots.GeneralPersistentModel!.slots["slot_0"];
        var second = _f.Slots.GeneralPersistentModel.slots["slot_1"];
        // First slot: 100 + 400 = 500 for both current and lifetime money. In the second, spending
        // 30 lowers the current money to 70 but leaves lifetime money at 100.
        Assert.Equal((500d, 500d), (first.currency!.money, first.currency.lifetimeMoney));
        Assert.Equal(1, first.statistics!.intValues[StatisticsConstants.HOUSE_IMPROVED_COUNT]);
        // The purchase count was added while slot_1 was current, so its key must be missing here,
        // not merely zero.
        Assert.False(first.statistics.intValues.ContainsKey(StatisticsConstants.BUY_DECORATIONS));
        Assert.Equal((70d, 100d), (second.currency!.money, second.currency.lifetimeMoney));
        Assert.Equal(2, second.statistics!.intValues[StatisticsConstants.BUY_DECORATIONS]);

        Assert.True(_f.Slots.ChangeSlot("slot_0"));
        StartCharacter();
        Assert.Equal(500d, Money.GetMoney());
        Assert.Equal(1, Statistics.GetInt(StatisticsConstants.HOUSE_IMPROVED_COUNT));
        // Two entries in total: loading a slot's money, even after a change of character, must not
        // be announced as an addition or a spend.
        Assert.Equal(new[] { "add 400 → 500", "spend 30 → 70" }, _busEvents);
    }

    [Fact]
    public void EveryStatisticChange_RefreshesTheQuestsOnce_MoneyStatisticsIncluded()
    {
        StartCharacter();

        Statistics.AddInt(StatisticsConstants.UPGRADED_JOBS, 1);
        Assert.Equal(1, _quests.Refreshes);
        Statistics.SetFloat("WORK_BONUS_PERC", 5f);
        Assert.Equal(2, _quests.Refreshes);

        // A salary: accumulated, current and highest money each change once.
        Money.AddMoney(25);
        // Two refreshes so far plus three from this one addition gives 5.
        Assert.Equal(5, _quests.Refreshes);
        // Current and highest money are 100 + 25 = 125, while accumulated money is 25 because it
        // leaves out the starting 100.
        Assert.Equal((125d, 125d, 25d), (Statistics.GetDouble(CurrencyStatisticConstants.CURRENT_MONEY),
            Statistics.GetDouble(CurrencyStatisticConstants.MAX_REACH_MONEY), Statistics.GetDouble(CurrencyStatisticConstants.ACUMULATED_MONEY)));

        // A spend changes the current money only.
        Money.SpendMoney(5);
        Assert.Equal(6, _quests.Refreshes);
    }

    [Fact]
    public void StatisticsListener_WithoutQuests_ChangesNothing()
    {
        // Built by hand instead of through the container, so no quests refresher is injected. The
        // calls must then pass without an exception, and the fixture's counter stays at 0.
        var listener = new DwellaraStatisticsEventListener();

        listener.OnStatisticIntValueChanged(StatisticsConstants.MAX_LEVEL, 3);
        listener.NotifyUpdateToSystems();

        Assert.Equal(0, _quests.Refreshes);
    }

    [Fact]
    public void Persistence_WithoutAWorkingSlot_Refuses()
    {
        // No slot has been loaded in this second slot system, so there is no working slot to read
        // from. Both services must throw rather than hand out empty data that a later save could
        // write over real progress.
        var slots = _f.NewSlotSystem();

        Assert.Throws<InvalidOperationException>(() => new DwellaraCurrencyPersistentService(slots).Load());
        Assert.Throws<InvalidOperationException>(() => new DwellaraStatisticsPersistentDataService(slots).LoadStatisticsPersistenceData());
    }

    private sealed class CountingQuests : IGameQuestsRefresher
    {
        public int Refreshes { get; private set; }

        public void Refresh() => Refreshes++;
    }

    private sealed class OneMoreCharacter : ICharactersUnlockedSource
    {
        public int GetCharacterUnlocked() => 1;
    }
}
