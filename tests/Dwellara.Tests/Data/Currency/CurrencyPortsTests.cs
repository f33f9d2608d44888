/*
 * Checks the pieces around the currency controller: persistence as JSON under the key Save,
 * conversion between model and save model, the null statistic, the bus listener and the container
 * bindings. Tests of loading create a CurrencyFixture with load false, so that the stored text is
 * in place before Load reads it. The smaller ports are constructed directly, while the installer
 * test resolves a controller from a container and drives load, add and save through it.
 */
using System.Linq;
using Dwellara.Data.Currency;
using Dwellara.Data.Statistics;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Dwellara.Kernel.Json;
using Dwellara.Kernel.Messaging;
using Dwellara.Server;
using Dwellara.Tests.Data.Statistics;
using Dwellara.Tests.Data.User;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Data.Currency;

public sealed class CurrencyPortsTests
{
    /// <summary>
    /// When stored is false the key is not written and text goes unused, which is why it may be
    /// null there.
    /// </summary>
    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "")]
    public void Load_WithTheSavePreferenceAbsentOrEmpty_GivesZeroes(bool stored, string? text)
    {
        var fixture = new CurrencyFixture(load: false);
        if (stored)
            fixture.Preferences.SetString("Save", text!);

        fixture.Controller.Load();

        Assert.Equal((0d, 0d, 0d, 0d),
            (fixture.Controller.GetMoney(), fixture.Controller.GetMoneyPending(), fixture.Controller.GetAccumulatedMoney(),
                fixture.Controller.GetLifeTimeMoney()));
    }

    [Fact]
    public void Load_ReadsTheStoredJson_MissingKeysStayZero()
    {
        var fixture = new CurrencyFixture(load: false);
        // Two of the four keys are present, so pending and accumulated money must come out as 0
        // beside 12.5 and 99.
        fixture.Preferences.SetString("Save", "{\"money\":12.5,\"lifetimeMoney\":99}");

        fixture.Controller.Load();

        Assert.Equal((12.5, 0d, 0d, 99d),
            (fixture.Controller.GetMoney(), fixture.Controller.GetMoneyPending(), fixture.Controller.GetAccumulatedMoney(),
                fixture.Controller.GetLifeTimeMoney()));
    }

    [Fact]
    public void Save_StoresTheFourValuesAsJsonUnderSave_AndLoadReadsThemBack()
    {
        var fixture = new CurrencyFixture();
        // Adding 100.5 raises money, accumulated and lifetime money alike. Spending 0.5 lowers
        // money alone, to 100, and setting pending money to 7 leaves the other three as they were.
        fixture.Controller.AddMoney(100.5);
        fixture.Controller.SpendMoney(0.5);
        fixture.Controller.SetMoneyPending(7);

        fixture.Controller.Save();
        // The second fixture has its own preference store, so the JSON text carried across is the
        // only source for the values it reads back.
        var again = new CurrencyFixture(load: false);
        again.Preferences.SetString("Save", fixture.Preferences.GetString("Save"));
        again.Controller.Load();

        // Compared as exact text: key order and the trailing .0 of whole numbers belong to the
        // pinned format, and a change to either fails here even if loading still works.
        Assert.Equal("{\"money\":100.0,\"moneyPending\":7.0,\"accumulatedMoney\":100.5,\"lifetimeMoney\":100.5}",
            fixture.Preferences.GetString("Save"));
        Assert.Equal((100d, 7d, 100.5, 100.5),
            (again.Controller.GetMoney(), again.Controller.GetMoneyPending(), again.Controller.GetAccumulatedMoney(),
                again.Controller.GetLifeTimeMoney()));
    }

    [Fact]
    public void Load_UnreadableText_Throws_AndLeavesTheStoredText()
    {
        var fixture = new CurrencyFixture(load: false);
        fixture.Preferences.SetString("Save", "{\"money\":");

        // ThrowsAny also accepts classes derived from JsonException, so the test does not depend
        // on which of them truncated text produces.
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => fixture.Controller.Load());

        Assert.Equal("{\"money\":", fixture.Preferences.GetString("Save"));
        // A failed first Load assigns no model, so a half-read balance cannot be used or saved
        // afterwards.
        Assert.Null(fixture.Controller.Model);
    }

    [Fact]
    public void Conversor_CopiesTheFourValuesIntoNewModels()
    {
        var conversor = new CurrencyModelConversor();
        // Four different values make a swap of two fields visible in either direction of the
        // conversion.
        var model = new CurrencyModel { money = 1, moneyPending = 2, accumulatedMoney = 3, lifetimeMoney = 4 };

        var saved = conversor.FromModelToSave(model);
        var back = conversor.FromSaveToModel(saved);

        Assert.Equal((1d, 2d, 3d, 4d), (saved.money, saved.moneyPending, saved.accumulatedMoney, saved.lifetimeMoney));
        Assert.NotSame(model, back);
        Assert.Equal((1d, 2d, 3d, 4d), (back.money, back.moneyPending, back.accumulatedMoney, back.lifetimeMoney));
    }

    [Fact]
    public void StatisticNull_LogsOneErrorPerCall()
    {
        var log = new CapturingLog();
        var statistic = new CurrencyStatisticNull(log);

        statistic.SetCurrentMoney(1);
        statistic.SetMaxReachedMoney(1);
        statistic.AddToAccumulatedMoney(1);

        Assert.Equal(
            new[]
            {
                "WARNING!: Statistic CurrentMoney from currency not implemented!",
                "WARNING!: Statistic MaxReachedMoney from currency not implemented!",
                "WARNING!: Statistic AccumulatedMoney from currency not implemented!",
            },
            log.Errors);
        Assert.Equal(3, log.Lines.Count);
    }

    [Fact]
    public void EventListener_WithoutABus_PostsNothingAndDoesNotFail()
    {
        var listener = new CurrencyEventToMessageBus();

        // Record.Exception returns what was thrown, so null means that both calls ran to the end.
        var error = Record.Exception(() =>
        {
            listener.OnMoneyAdded(1, 2);
            listener.OnMoneySpent(1, 1);
        });

        Assert.Null(error);
    }

    [Fact]
    public void CoreInstaller_BindsSharedPorts_AndAControllerWhosePortsTheContainerFills()
    {
        var bus = new MessageBus();
        var statistics = new StatisticsSystem();
        // The store and listener are injected before Initialize, the same order that
        // CurrencyFixture follows.
        statistics.OnInject(new MemoryStatisticsStore(), new RecordingStatisticsListener());
        statistics.Initialize();
        var record = new UserModel();
        record.resources = new() { ["gems"] = new R3.ReactiveProperty<int>(9) };
        var preferences = new MemoryPreferences();
        var delivered = new System.Collections.Generic.List<double>();
        bus.Subscribe<CurrencyAddEvent>(e => delivered.Add(((CurrencyEvent)e).TotalAmount));
        // The container receives instances the test keeps hold of, so the effects can be read from
        // the bus, statistics and preferences after the controller has acted.
        using var scene = new InstalledScene(
            new BindWith(b =>
            {
                b.Instance<IMessageBus>(bus);
                b.Instance<IStatisticsSystem>(statistics);
                b.Instance(record);
                b.Instance<IPreferences>(preferences);
                b.Instance<IJsonSystem>(UserJson.Create());
            }),
            new CurrencyCoreInstaller());

        var controller = scene.Container.Resolve<ICurrencyController>();
        // Load comes before AddMoney because it gives the controller its model. Nothing is stored
        // yet, so the balance starts at 0 and adding 25 must show as 25 in the event, the
        // statistic and the saved JSON.
        controller.Load();
        controller.AddMoney(25);
        controller.Save();

        // Both resolves must give one instance; otherwise two consumers would each hold a
        // controller with a separate balance.
        Assert.Same(controller, scene.Container.Resolve<ICurrencyController>());
        Assert.Same(scene.Container.Resolve<ICurrencyEventListener>(), scene.Container.Resolve<ICurrencyEventListener>());
        Assert.Equal(new[] { 25d }, delivered);
        Assert.Equal(25, statistics.GetDouble("CURRENT_MONEY"));
        Assert.Equal(9, controller.GetPremiumAmount());
        Assert.Contains("\"money\":25.0", preferences.GetString("Save"));
        Assert.Empty(scene.Scene.FindUnresolvableBindings());
        // Checked last, so that warnings logged while the controller was resolved and used count
        // as well.
        Assert.DoesNotContain(scene.Capture.Entries, e => e.Level >= LogLevel.Warning);
    }
}
