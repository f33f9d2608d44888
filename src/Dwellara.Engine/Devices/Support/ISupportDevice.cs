using System.Collections.Generic;

namespace Dwellara.Engine.Devices.Support;

/// <summary>
/// The customer-support client: install, user, push token, the conversation and FAQ screens and support pushes.
/// It never throws; what it cannot do is journalled and dropped. Option maps are pairs of a name and a text, a
/// whole number or a list of texts.
/// </summary>
public interface ISupportDevice
{
    /// <param name="apiKey">A secret: journalled masked, never shown.</param>
    void Install(string apiKey, string domainName, string appId, IReadOnlyList<KeyValuePair<string, object>> installConfig);

    void Login(SupportUser user);

    void RegisterPushToken(string token);

    void ShowConversation(IReadOnlyList<KeyValuePair<string, object>> config);

    void ShowFAQs(IReadOnlyList<KeyValuePair<string, object>> config);

    void ShowSingleFAQSection(string section, IReadOnlyList<KeyValuePair<string, object>> config);

    void HandlePushNotification(IReadOnlyDictionary<string, string> data);
}
