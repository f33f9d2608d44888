/*
 * Records each call under a short name in the device journal and plays back one scripted
 * conversion answer. InitSDK keeps the receiver and StartSDK answers it, so a start with no
 * earlier InitSDK is recorded but raises nothing. The script is read at the moment of a call:
 * replacing it changes later starts and id lookups, while an answer already raised keeps its text.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Devices;

namespace Dwellara.Services.Analytics.Clients;

/// <summary>
/// The attribution client of the desktop and of tests: calls go to the device journal; the scripted conversion
/// answer reaches the receiver the frame after start.
/// </summary>
public sealed class JournalAttributionClient : ScriptedDevice, IAttributionClient
{
    private IAttributionCallbacks? _receiver;

    public JournalAttributionClient(DeviceJournal journal, IDeviceCallbackQueue callbacks, AttributionScript script)
        : base(AnalyticsServices.Attribution, journal, callbacks)
    {
        Script = script ?? throw new ArgumentNullException(nameof(script));
    }

    public AttributionScript Script { get; set; }

    public void InitSDK(string devKey, string appId, IAttributionCallbacks receiver)
    {
        // Checked before the call is recorded, so a null receiver throws without leaving an
        // "initSDK" entry.
        _receiver = receiver ?? throw new ArgumentNullException(nameof(receiver));
        RecordCall("initSDK", new DeviceArgs().Add("devKey", devKey).Add("appId", appId));
    }

    public void EnableTCFDataCollection(bool enabled) => RecordCall("enableTCFDataCollection", new DeviceArgs().Add("enabled", enabled));

    public void SetIsDebug(bool debug) => RecordCall("setIsDebug", new DeviceArgs().Add("debug", debug));

    public void StartSDK()
    {
        RecordCall("startSDK");
        // The local copy ties the raised callback to the receiver of this start; an InitSDK that
        // runs before the callback's frame does not redirect it.
        IAttributionCallbacks? receiver = _receiver;
        if (receiver is null)
        {
            return;
        }
        // An error wins over data when the script holds both. When both are null the start stays
        // unanswered, and an empty text still counts as an answer because only null fails the
        // pattern.
        if (Script.ConversionError is { } error)
        {
            Raise("conversionDataFailed", new DeviceArgs().Add("error", error), () => receiver.ConversionDataFailed(error));
        }
        else if (Script.ConversionData is { } data)
        {
            Raise("conversionDataReceived", new DeviceArgs().Add("conversionData", data), () => receiver.ConversionDataReceived(data));
        }
    }

    public void SetCustomerUserId(string userId) => RecordCall("setCustomerUserId", new DeviceArgs().Add("userId", userId));

    public void SetCurrencyCode(string currencyCode) => RecordCall("setCurrencyCode", new DeviceArgs().Add("currencyCode", currencyCode));

    public void SendEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> values)
        => RecordCall("sendEvent", new DeviceArgs().Add("eventName", eventName).Add("values", DeviceArgs.FromPairs(values)));

    public void LogAdRevenue(string monetizationNetwork, AttributionMediationNetwork mediationNetwork, string currencyCode, double revenue,
        IReadOnlyList<KeyValuePair<string, string>> additionalParameters)
        => RecordCall("logAdRevenue", new DeviceArgs()
            .Add("monetizationNetwork", monetizationNetwork)
            .Add("mediationNetwork", mediationNetwork.ToString())
            .Add("currencyCode", currencyCode)
            .Add("revenue", revenue)
            .Add("additionalParameters", DeviceArgs.FromPairs(additionalParameters)));

    public string GetAppsFlyerId()
    {
        // Asking for the id is itself recorded, so extra lookups show up as extra journal entries.
        RecordCall("getAppsFlyerId");
        return Script.InstallId;
    }

    public void Log(string method, string text) => RecordCall("log", new DeviceArgs().Add("method", method).Add("text", text));
}
