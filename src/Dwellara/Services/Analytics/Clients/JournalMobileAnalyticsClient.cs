using System;
using System.Collections.Generic;
using Dwellara.Engine.Devices;

namespace Dwellara.Services.Analytics.Clients;

/// <summary>The mobile analytics client of the desktop and of tests: every call goes to the device journal.</summary>
public sealed class JournalMobileAnalyticsClient : ScriptedDevice, IMobileAnalyticsClient
{
    public JournalMobileAnalyticsClient(DeviceJournal journal, IDeviceCallbackQueue callbacks)
        : base(AnalyticsServices.MobileAnalytics, journal, callbacks)
    {
    }

    /// <summary>Per log-event call: null sends, a text makes the call throw with that message.</summary>
    public OutcomeScript<string?> LogEventFailure { get; } = new(null);

    public void SetCustomKey(string name, string value) => RecordCall("setCustomKey", new DeviceArgs().Add("name", name).Add("value", value));

    public void SetAnalyticsCollectionEnabled(bool enabled) => RecordCall("setAnalyticsCollectionEnabled", new DeviceArgs().Add("enabled", enabled));

    public void SetUserProperty(string name, string value) => RecordCall("setUserProperty", new DeviceArgs().Add("name", name).Add("value", value));

    public void SetUserId(string userId) => RecordCall("setUserId", new DeviceArgs().Add("userId", userId));

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        RecordCall("logEvent", new DeviceArgs().Add("name", name).Add("parameters", DeviceArgs.FromPairs(parameters)));
        if (LogEventFailure.Next() is { } failure)
        {
            throw new InvalidOperationException(failure);
        }
    }
}
