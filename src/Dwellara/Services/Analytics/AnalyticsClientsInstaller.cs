using System;
using System.Collections.Generic;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Injection;
using Dwellara.Services.Analytics.Clients;

namespace Dwellara.Services.Analytics;

/// <summary>
/// Binds the journal clients of the four analytics services. They need the
/// <see cref="DeviceJournal"/> and <see cref="IDeviceCallbackQueue"/> of the engine host; on the desktop the journal
/// writes analytics/&lt;service&gt;.jsonl in the data folder.
/// </summary>
public sealed class AnalyticsClientsInstaller : IInstaller
{
    private readonly GameAnalyticsClientSettings _gameAnalytics;
    private readonly AttributionScript _attribution;

    public AnalyticsClientsInstaller(IEnumerable<string> resourceCurrencies, AttributionScript attribution)
    {
        ArgumentNullException.ThrowIfNull(resourceCurrencies);
        _gameAnalytics = new GameAnalyticsClientSettings(new List<string>(resourceCurrencies));
        _attribution = attribution ?? throw new ArgumentNullException(nameof(attribution));
    }

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Instance(_gameAnalytics);
        binder.Single<JournalGameAnalyticsClient>().AsSelfAndInterfaces();
        binder.Single<JournalAppEventsClient>().AsSelfAndInterfaces();
        binder.Instance(_attribution);
        binder.Single<JournalAttributionClient>().AsSelfAndInterfaces();
        binder.Single<JournalMobileAnalyticsClient>().AsSelfAndInterfaces();
    }
}
