/*
 * Connects a CurrencyController to a real message bus, statistics system, user record and
 * preference store, so that tests see the effects of currency operations through the actual
 * adapters. The constructor subscribes to the bus, initializes the statistics and fills the user
 * record before CurrencyCoreAdapter builds the controller. Deliveries and StatisticsChanges then
 * accumulate until StartWith clears them.
 */
using System.Collections.Generic;
using Dwellara.Data.Currency;
using Dwellara.Data.Statistics;
using Dwellara.Data.User;
using Dwellara.Engine.Preferences;
using Dwellara.Kernel.Json;
using Dwellara.Kernel.Messaging;
using Dwellara.Server;
using Dwellara.Tests.Data.Statistics;
using Dwellara.Tests.Data.User;

namespace Dwellara.Tests.Data.Currency;

/// <summary>What one delivery showed: the object delivered and the values it held then.</summary>
internal sealed record Delivery(CurrencyEvent Event, string Kind, double Delta, double Total);

/// <summary>The framework's currency wiring over a real bus, statistics system, user record and preferences.</summary>
internal sealed class CurrencyFixture
{
    public CurrencyFixture(int gems = 20, bool load = true)
    {
        Json = UserJson.Create();
        // Each subscription tags its own kind, so an entry in Deliveries tells which event type it
        // arrived as.
        Bus.Subscribe<CurrencyAddEvent>(e => Deliveries.Add(Copy((CurrencyEvent)e, "add")));
        Bus.Subscribe<CurrencySpendEvent>(e => Deliveries.Add(Copy((CurrencyEvent)e, "spend")));
        Statistics.OnInject(StatisticsStore, StatisticsChanges);
        Statistics.Initialize();
        // Populates the existing Record instead of creating a new one, because the adapter below
        // is handed that instance. With gems 20 the text is {"resources":{"gems":20}}.
        Json.PopulateObject("{\"resources\":{\"gems\":" + gems + "}}", Record);
        Adapter = new CurrencyCoreAdapter(
            new CurrencyEventToMessageBus(Bus),
            new CurrencyStatistic(Statistics),
            new CurrencyPremiumResourceUser(Record),
            new CurrencyPersistenServiceToPreferences(Preferences, Json),
            new CurrencyModelConversor());
        Controller = Adapter.CreateCurrencyController();
        // With load false the controller stays unloaded, so a test can write the stored text
        // first.
        if (load)
            Controller.Load();
    }

    public IJsonSystem Json { get; }
    public MessageBus Bus { get; } = new();
    public List<Delivery> Deliveries { get; } = new();
    public MemoryStatisticsStore StatisticsStore { get; } = new();
    public RecordingStatisticsListener StatisticsChanges { get; } = new();
    public StatisticsSystem Statistics { get; } = new();
    public UserModel Record { get; } = new();
    public MemoryPreferences Preferences { get; } = new();
    public CurrencyCoreAdapter Adapter { get; }
    public CurrencyController<CurrencyModel, CurrencySaveModel> Controller { get; }

    public double Accumulated => Statistics.GetDouble(CurrencyStatisticConstants.ACUMULATED_MONEY);
    public double Current => Statistics.GetDouble(CurrencyStatisticConstants.CURRENT_MONEY);
    public double MaxReached => Statistics.GetDouble(CurrencyStatisticConstants.MAX_REACH_MONEY);

    /// <summary>Sets a balance without events or statistics, then forgets what was recorded.</summary>
    public void StartWith(double money)
    {
        // Writes the field directly, bypassing the controller. Model must exist already, so this
        // needs a successful Load first.
        Controller.Model!.money = money;
        Deliveries.Clear();
        StatisticsChanges.Changes.Clear();
    }

    private static Delivery Copy(CurrencyEvent e, string kind) => new(e, kind, e.DeltaAmount, e.TotalAmount);
}
