/*
 * Turns each game-analytics call into one named journal record whose arguments carry the values
 * passed in. The only state is the currency list, which starts as a copy of the settings and stays
 * open to edits; Initialize records it as it stands at that moment, so changes have to be made
 * before that call to appear in the record.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Devices;

namespace Dwellara.Services.Analytics.Clients;

/// <summary>The game-analytics client of the desktop and of tests: every call goes to the device journal.</summary>
public sealed class JournalGameAnalyticsClient : ScriptedDevice, IGameAnalyticsClient
{
    public JournalGameAnalyticsClient(DeviceJournal journal, IDeviceCallbackQueue callbacks, GameAnalyticsClientSettings settings)
        : base(AnalyticsServices.GameAnalytics, journal, callbacks)
    {
        ArgumentNullException.ThrowIfNull(settings);
        // Copied because entries may be changed in place, and the settings' own list must not
        // change with them.
        ResourceCurrencies = new List<string>(settings.ResourceCurrencies);
    }

    public IList<string> ResourceCurrencies { get; }

    /// <summary>
    /// A fresh copy goes into the record, so later edits to the live list cannot alter what was
    /// journaled.
    /// </summary>
    public void Initialize() => RecordCall("initialize", new DeviceArgs().Add("resourceCurrencies", new List<string>(ResourceCurrencies)));

    public void NewDesignEvent(string eventName) => RecordCall("design", new DeviceArgs().Add("eventName", eventName));

    /// <summary>
    /// Shares the name "design" with the overload without a value; only the presence of "value"
    /// tells the two records apart.
    /// </summary>
    public void NewDesignEvent(string eventName, float value)
        => RecordCall("design", new DeviceArgs().Add("eventName", eventName).Add("value", value));

    public void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType, string receipt, string signature)
        => RecordCall("business", new DeviceArgs()
            .Add("currency", currency)
            .Add("amount", amount)
            .Add("itemType", itemType)
            .Add("itemId", itemId)
            .Add("cartType", cartType)
            .Add("receipt", receipt)
            .Add("signature", signature));

    public void NewResourceEvent(GameAnalyticsFlow flow, string currency, int amount, string itemType, string itemId)
        => RecordCall("resource", new DeviceArgs()
            .Add("flow", flow == GameAnalyticsFlow.Source ? "source" : "sink")
            .Add("currency", currency)
            .Add("amount", amount)
            .Add("itemType", itemType)
            .Add("itemId", itemId));

    /// <summary>
    /// The severity is recorded as its lower-case member name, so Warning becomes "warning"
    /// whatever the device culture; renaming a member changes the journal text.
    /// </summary>
    public void NewErrorEvent(GameAnalyticsSeverity severity, string message)
        => RecordCall("error", new DeviceArgs().Add("severity", severity.ToString().ToLowerInvariant()).Add("message", message));

    public void SetCustomDimension01(string dimension) => RecordCall("customDimension01", new DeviceArgs().Add("dimension", dimension));
}
