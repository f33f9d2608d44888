/*
 * Turns support requests into journal entries and leaves showing a screen to a subclass. The three
 * Show methods journal the request with its options flattened by Options, then call Open, which
 * does nothing here and which DesktopSupportDevice overrides to raise a modal. Login and
 * HandlePushNotification are virtual too, so a subclass can keep state or journal less.
 */
using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Devices.Support;

/// <summary>The support fake: every call goes to the journal, secrets masked; nothing is shown and nothing is sent.</summary>
public class RecordingSupportDevice : ScriptedDevice, ISupportDevice
{
    public RecordingSupportDevice(DeviceJournal journal, IDeviceCallbackQueue callbacks)
        : base(SupportService.Service, journal, callbacks)
    {
    }

    public void Install(string apiKey, string domainName, string appId, IReadOnlyList<KeyValuePair<string, object>> installConfig) =>
        RecordCall("install", new DeviceArgs()
            .Add("apiKey", apiKey).Add("domainName", domainName).Add("appId", appId).Add("config", Options(installConfig)));

    public virtual void Login(SupportUser user)
    {
        // A null user is journalled as refused, since reading its Identifier would throw and the
        // interface promises not to.
        if (user is null)
        {
            RecordCall("login", new DeviceArgs().Add("refused", "no user"));
            return;
        }
        RecordCall("login", new DeviceArgs().Add("identifier", user.Identifier).Add("name", user.Name).Add("email", user.Email));
    }

    public void RegisterPushToken(string token) => RecordCall("registerPushToken", new DeviceArgs().Add("token", token));

    public void ShowConversation(IReadOnlyList<KeyValuePair<string, object>> config)
    {
        // Journalled before Open, so an entry made by an override, such as "screenRefused",
        // follows the request that caused it.
        RecordCall("showConversation", new DeviceArgs().Add("config", Options(config)));
        Open("Conversation", null);
    }

    public void ShowFAQs(IReadOnlyList<KeyValuePair<string, object>> config)
    {
        RecordCall("showFAQs", new DeviceArgs().Add("config", Options(config)));
        Open("FAQs", null);
    }

    public void ShowSingleFAQSection(string section, IReadOnlyList<KeyValuePair<string, object>> config)
    {
        RecordCall("showFAQSection", new DeviceArgs().Add("section", section).Add("config", Options(config)));
        // The desktop override words its text by this value: "billing" names that section, while
        // null falls back to the general wording with the screen name.
        Open("FAQ section", section);
    }

    public virtual void HandlePushNotification(IReadOnlyDictionary<string, string> data) =>
        RecordCall("handlePush", new DeviceArgs().Add("data", DeviceArgs.FromPairs(data)));

    /// <summary>Called after a screen request was journalled; the fake shows nothing.</summary>
    protected virtual void Open(string screen, string? section)
    {
    }

    /// <summary>The options as a journal map; a value the journal cannot write is kept as its text.</summary>
    private static DeviceArgs Options(IReadOnlyList<KeyValuePair<string, object>>? pairs)
    {
        var args = new DeviceArgs();
        if (pairs is null)
        {
            return args;
        }
        foreach (KeyValuePair<string, object> pair in pairs)
        {
            // The try wraps one pair, so a value refused with ArgumentException is retried as text
            // and the remaining pairs are still added.
            try
            {
                args.Add(pair.Key ?? "", pair.Value);
            }
            catch (ArgumentException)
            {
                args.Add(pair.Key ?? "", pair.Value?.ToString());
            }
        }
        return args;
    }
}
