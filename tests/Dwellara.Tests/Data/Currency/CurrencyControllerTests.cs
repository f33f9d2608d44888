/*
 * Checks how money and gems change and what is announced when they do. CurrencyFixture supplies a
 * controller wired to recorders for events and statistics and to a user record that holds the
 * gems; StartWith sets the opening balance, after which the recorders hold just what the tested
 * call produces. Money lives in the controller's model, which exists after Load, while gems live
 * in the user record and cause neither currency events nor statistics. Two tests build their
 * objects by hand to show what happens when services or gems are absent.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Currency;
using R3;
using Xunit;

namespace Dwellara.Tests.Data.Currency;

public sealed class CurrencyControllerTests
{
    /// <summary>
    /// Opening balance 50 plus 100 gives 150. The old maximums lie below, at and above that value,
    /// so the maximum rises in the first case and stays in the other two.
    /// </summary>
    [Theory]
    [InlineData(0, 150)]
    [InlineData(150, 150)]
    [InlineData(900, 900)]
    public void AddMoney_PostsTheAddEvent_AndUpdatesTheThreeStatistics(double maxBefore, double maxAfter)
    {
        var fixture = new CurrencyFixture();
        fixture.Statistics.SetDouble(CurrencyStatisticConstants.MAX_REACH_MONEY, maxBefore);
        fixture.Statistics.SetDouble(CurrencyStatisticConstants.ACUMULATED_MONEY, 7);
        fixture.StartWith(50);

        fixture.Controller.AddMoney(100);

        Assert.Equal(150, fixture.Controller.GetMoney());
        var delivery = Assert.Single(fixture.Deliveries);
        Assert.Equal(("add", 100d, 150d), (delivery.Kind, delivery.Delta, delivery.Total));
        // The total builds on the stored statistic, 7 + 100, and not on the balance.
        Assert.Equal(107, fixture.Accumulated);
        Assert.Equal(150, fixture.Current);
        Assert.Equal(maxAfter, fixture.MaxReached);
        var expected = new List<string> { "double ACUMULATED_MONEY 107", "double CURRENT_MONEY 150" };
        // A maximum that does not rise must not be written at all, so the third change is expected
        // just for the case that starts at 0. The list also fixes the order of the writes.
        if (maxAfter == 150 && maxBefore < 150)
            expected.Add("double MAX_REACH_MONEY 150");
        Assert.Equal(expected, fixture.StatisticsChanges.Changes);
    }

    [Fact]
    public void SpendMoney_PostsTheSpendEvent_AndSetsOnlyTheCurrentMoney()
    {
        var fixture = new CurrencyFixture();
        fixture.Controller.AddMoney(150);
        // StartWith follows the earlier AddMoney, whose delivery and statistics would otherwise be
        // counted in the assertions below.
        fixture.StartWith(150);

        Assert.True(fixture.Controller.SpendMoney(30));

        var delivery = Assert.Single(fixture.Deliveries);
        Assert.Equal(("spend", 30d, 120d), (delivery.Kind, delivery.Delta, delivery.Total));
        Assert.Equal(new[] { "double CURRENT_MONEY 120" }, fixture.StatisticsChanges.Changes);
        Assert.Equal(120, fixture.Current);
        // Spending lowers the current money alone; the maximum, the accumulated and the lifetime
        // amounts still stand at 150.
        Assert.Equal(150, fixture.MaxReached);
        Assert.Equal(150, fixture.Accumulated);
        Assert.Equal(150, fixture.Controller.GetAccumulatedMoney());
        Assert.Equal(150, fixture.Controller.GetLifeTimeMoney());
    }

    /// <summary>
    /// The whole balance can be spent, but not a cent more. NaN and infinity are refused like
    /// negative amounts, so the balance cannot turn into a value that is not a usable number.
    /// </summary>
    [Theory]
    [InlineData(10.25, true, 0)]
    [InlineData(10.26, false, 10.25)]
    [InlineData(0, true, 10.25)]
    [InlineData(-0.01, false, 10.25)]
    [InlineData(double.NaN, false, 10.25)]
    [InlineData(double.PositiveInfinity, false, 10.25)]
    public void SpendMoney_TakesOnlyANonNegativeAmountUpToTheBalance(double amount, bool spent, double left)
    {
        var fixture = new CurrencyFixture();
        fixture.StartWith(10.25);

        Assert.Equal(spent, fixture.Controller.SpendMoney(amount));

        Assert.Equal(left, fixture.Controller.GetMoney());
        // Spending zero counts as a success and is announced like any other: one event and one
        // statistics change, with the balance unmoved.
        Assert.Equal(spent ? 1 : 0, fixture.Deliveries.Count);
        Assert.Equal(spent ? 1 : 0, fixture.StatisticsChanges.Changes.Count);
    }

    /// <summary>
    /// Subtracting -10 would raise the balance from 50 to 60, so a negative amount must be refused
    /// before the arithmetic.
    /// </summary>
    [Fact]
    public void SpendMoney_NegativeAmount_IsRefusedAndLeavesTheBalance()
    {
        var fixture = new CurrencyFixture();
        fixture.StartWith(50);

        Assert.False(fixture.Controller.SpendMoney(-10));

        Assert.Equal(50, fixture.Controller.GetMoney());
    }

    /// <summary>
    /// A negative price counts as affordable here although SpendMoney refuses a negative amount, so
    /// a true answer does not by itself mean that a spend will succeed.
    /// </summary>
    [Theory]
    [InlineData(10, 10, true)]
    [InlineData(10.01, 10, false)]
    [InlineData(-5, 10, true)]
    public void CanAffordMoneyPrice_IsAmountNotAboveTheBalance(double price, double balance, bool affordable)
    {
        var fixture = new CurrencyFixture();
        fixture.StartWith(balance);

        Assert.Equal(affordable, fixture.Controller.CanAffordMoneyPrice(price));
    }

    /// <summary>
    /// The old balance is dropped without a spend event, and the new amount goes through the add
    /// path. Accumulated and lifetime money therefore grow from 500 to 510 although the balance
    /// falls to 10, and the maximum stays at 500.
    /// </summary>
    [Fact]
    public void SetMoney_ZeroesTheBalanceThenAddsTheWholeAmount()
    {
        var fixture = new CurrencyFixture();
        fixture.Controller.AddMoney(500);
        fixture.StartWith(500);

        fixture.Controller.SetMoney(10);

        Assert.Equal(10, fixture.Controller.GetMoney());
        Assert.Equal(510, fixture.Controller.GetAccumulatedMoney());
        Assert.Equal(510, fixture.Controller.GetLifeTimeMoney());
        var delivery = Assert.Single(fixture.Deliveries);
        Assert.Equal(("add", 10d, 10d), (delivery.Kind, delivery.Delta, delivery.Total));
        Assert.Equal(10, fixture.Current);
        Assert.Equal(500, fixture.MaxReached);
    }

    /// <summary>
    /// Lifetime money is the one amount that survives a reset. Listeners are not told, so whoever
    /// shows the balance has to read it again.
    /// </summary>
    [Fact]
    public void ResetCurrency_KeepsLifetimeMoney_AndAnnouncesNothing()
    {
        var fixture = new CurrencyFixture();
        fixture.Controller.AddMoney(80);
        fixture.Controller.SetMoneyPending(30);
        fixture.StartWith(80);

        fixture.Controller.ResetCurrency();

        Assert.Equal((0d, 0d, 0d, 80d),
            (fixture.Controller.GetMoney(), fixture.Controller.GetMoneyPending(), fixture.Controller.GetAccumulatedMoney(),
                fixture.Controller.GetLifeTimeMoney()));
        Assert.Empty(fixture.Deliveries);
        Assert.Empty(fixture.StatisticsChanges.Changes);
    }

    [Fact]
    public void SetMoneyPending_ChangesOnlyThePendingMoney()
    {
        var fixture = new CurrencyFixture();
        fixture.StartWith(40);

        fixture.Controller.SetMoneyPending(12.5);

        Assert.Equal(12.5, fixture.Controller.GetMoneyPending());
        Assert.Equal(40, fixture.Controller.GetMoney());
        Assert.Empty(fixture.Deliveries);
        Assert.Empty(fixture.StatisticsChanges.Changes);
    }

    /// <summary>
    /// Traces the balance through 50, 150, 120, a refused spend of 500, 10 and 0. The refused spend
    /// leaves no delivery, so six calls give five.
    /// </summary>
    [Fact]
    public void Sequence_OneEventObjectPerKind_IsRewrittenForEveryChange()
    {
        var fixture = new CurrencyFixture();

        fixture.Controller.AddMoney(50);
        fixture.Controller.AddMoney(100);
        fixture.Controller.SpendMoney(30);
        fixture.Controller.SpendMoney(500);
        fixture.Controller.SetMoney(10);
        fixture.Controller.SpendMoney(10);

        Assert.Equal(
            new[] { ("add", 50d, 50d), ("add", 100d, 150d), ("spend", 30d, 120d), ("add", 10d, 10d), ("spend", 10d, 0d) },
            fixture.Deliveries.Select(d => (d.Kind, d.Delta, d.Total)));
        // The controller reuses one event object per kind. The recorded Delta and Total still
        // differ between deliveries because they were taken at delivery time, whereas the add
        // object ends up with the last values, 10 and 10. A listener that keeps the event must
        // copy its numbers.
        var adds = fixture.Deliveries.Where(d => d.Kind == "add").Select(d => d.Event).Distinct().ToList();
        var spends = fixture.Deliveries.Where(d => d.Kind == "spend").Select(d => d.Event).Distinct().ToList();
        Assert.IsType<CurrencyAddEvent>(Assert.Single(adds));
        Assert.IsType<CurrencySpendEvent>(Assert.Single(spends));
        Assert.Equal((10d, 10d), (adds[0].DeltaAmount, adds[0].TotalAmount));
        // Accumulated money is 50 + 100 + 10 = 160, and the maximum of 150 was reached after the
        // second add.
        Assert.Equal((160d, 0d, 150d),
            (fixture.Accumulated, fixture.Current, fixture.MaxReached));
        Assert.Equal(160, fixture.Controller.GetLifeTimeMoney());
    }

    [Theory]
    [InlineData(20, true, 0)]
    [InlineData(21, false, 20)]
    [InlineData(0, true, 20)]
    [InlineData(-5, false, 20)]
    public void SpendPremiumResource_TakesAffordableGemsFromTheUserRecord(int amount, bool spent, int left)
    {
        var fixture = new CurrencyFixture(gems: 20);
        var heard = new List<int>();
        using var subscription = fixture.Record.resources["gems"].Subscribe(heard.Add);

        Assert.Equal(spent, fixture.Controller.SpendPremiumResource(amount));

        Assert.Equal(left, fixture.Controller.GetPremiumAmount());
        Assert.Equal(left, fixture.Record.resources["gems"].Value);
        // A subscriber first hears the current value, 20. A second value follows only when the
        // number really changes, so spending zero succeeds silently.
        Assert.Equal(spent && amount != 0 ? new[] { 20, left } : new[] { 20 }, heard);
        Assert.Empty(fixture.Deliveries);
        Assert.Empty(fixture.StatisticsChanges.Changes);
    }

    [Fact]
    public void AddPremiumResource_RaisesTheRecordsGems_WithoutEventsOrStatistics()
    {
        var fixture = new CurrencyFixture(gems: 20);

        fixture.Controller.AddPremiumResource(15);

        Assert.Equal(35, fixture.Record.resources["gems"].Value);
        Assert.True(fixture.Controller.CanAffordPremiumPrice(35));
        Assert.False(fixture.Controller.CanAffordPremiumPrice(36));
        Assert.Empty(fixture.Deliveries);
        Assert.Empty(fixture.StatisticsChanges.Changes);
    }

    /// <summary>
    /// With no event, statistics or gem service injected, money still works: 5 + 10 can be spent in
    /// full. Gems read as 0, and even a price of 0 is unaffordable, because there is no resource to
    /// ask.
    /// </summary>
    [Fact]
    public void WithoutPorts_EventsStatisticsAndGemsAreSkipped()
    {
        var controller = new CurrencyController<CurrencyModel, CurrencySaveModel>();
        controller.OnInject(persistentService: new FixedSave(new CurrencySaveModel { money = 5 }),
            modelConversor: new CurrencyModelConversor());
        controller.Load();

        controller.AddMoney(10);
        controller.AddPremiumResource(100);

        Assert.True(controller.SpendMoney(15));
        Assert.Equal(0, controller.GetMoney());
        Assert.Equal(0, controller.GetPremiumAmount());
        Assert.False(controller.CanAffordPremiumPrice(0));
        Assert.False(controller.SpendPremiumResource(0));
    }

    /// <summary>
    /// Money needs the loaded model and throws without it, with a message that names Load. Gems
    /// come from the user record and can be read earlier.
    /// </summary>
    [Fact]
    public void MoneyOperations_BeforeLoad_AreAClearError()
    {
        var fixture = new CurrencyFixture(load: false);

        Assert.Null(fixture.Controller.Model);
        var error = Assert.Throws<InvalidOperationException>(() => fixture.Controller.AddMoney(1));
        Assert.Contains("Load", error.Message);
        Assert.Throws<InvalidOperationException>(() => fixture.Controller.GetMoney());
        Assert.Equal(20, fixture.Controller.GetPremiumAmount());
        // Saving before loading writes no key, so a stored game cannot be replaced by an empty
        // one.
        fixture.Controller.Save();
        Assert.False(fixture.Preferences.HasKey(CurrencyPersistenServiceToPreferences.SAVE_KEY));
    }

    /// <summary>
    /// Reading tolerates a user record without gems and gives 0, but adding throws, since the 5
    /// gems would have nowhere to go.
    /// </summary>
    [Fact]
    public void GemsChange_WhenTheRecordHoldsNoGems_IsAnErrorAndReadsZero()
    {
        var provider = new CurrencyPremiumResourceUser(new Dwellara.Data.User.UserModel());

        Assert.Equal(0, provider.GetActualAmount());
        Assert.Throws<InvalidOperationException>(() => provider.Add(5));
    }

    /// <summary>
    /// Hands out the same save object at every Load and discards what is saved, so a test can start
    /// from a known balance without touching preferences.
    /// </summary>
    private sealed class FixedSave : ICurrencyPersistenceService<CurrencySaveModel>
    {
        private readonly CurrencySaveModel _saved;

        public FixedSave(CurrencySaveModel saved) => _saved = saved;

        public CurrencySaveModel Load() => _saved;

        public void Save(CurrencySaveModel model)
        {
        }
    }
}
