using System;
using System.Collections.Generic;
using Dwellara.Engine.Devices;

namespace Dwellara.Services.Analytics.Clients;

/// <summary>
/// The app-events client of the desktop and of tests: calls go to the device journal, and initialisation completes
/// after <see cref="InitCompletesAfterFrames"/> frames.
/// </summary>
public sealed class JournalAppEventsClient : ScriptedDevice, IAppEventsClient
{
    private volatile bool _initialized;

    public JournalAppEventsClient(DeviceJournal journal, IDeviceCallbackQueue callbacks)
        : base(AnalyticsServices.AppEvents, journal, callbacks)
    {
    }

    /// <summary>Frames from each <see cref="Init"/> to its completion; 1 = the next frame.</summary>
    public int InitCompletesAfterFrames { get; set; } = 1;

    public bool IsInitialized => _initialized;

    public void Init(Action onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        RecordCall("init");
        RaiseAfter(Math.Max(1, InitCompletesAfterFrames), "initComplete", null, () =>
        {
            _initialized = true;
            onInitComplete();
        });
    }

    public void ActivateApp() => RecordCall("activateApp");

    public void LogPurchase(float amount, string currency, IReadOnlyList<KeyValuePair<string, object?>> parameters)
        => RecordCall("logPurchase", new DeviceArgs()
            .Add("amount", amount)
            .Add("currency", currency)
            .Add("parameters", DeviceArgs.FromPairs(parameters)));

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyList<KeyValuePair<string, object?>> parameters)
        => RecordCall("logAppEvent", new DeviceArgs()
            .Add("name", name)
            .Add("valueToSum", valueToSum)
            .Add("parameters", DeviceArgs.FromPairs(parameters)));
}
