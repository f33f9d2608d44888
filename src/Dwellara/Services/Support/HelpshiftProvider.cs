using System;
using System.Collections.Generic;
using Dwellara.Data.User;
using Dwellara.Engine.Devices.Push;
using Dwellara.Engine.Devices.Support;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Dwellara.Services.Notifications;

namespace Dwellara.Services.Support;

/// <summary>
/// The support service over the support client: before every screen it installs the client and signs the player in
/// again (so a new id or push token counts at the next screen), and it hands the client the push token and the
/// support service's own push messages.
/// </summary>
public sealed class HelpshiftProvider : IHelpProviderService, IDisposable
{
    private const string Tag = "#helpshift# ";
    public const string OriginKey = "origin";
    public const string OriginValue = "helpshift";

    private readonly UserModel _userModel;
    private readonly ISupportDevice _helpshiftSdk;
    private readonly IPushMessagingDevice _push;
    private readonly HelpshiftSettings _settings;
    private readonly IPreferences _preferences;
    private readonly ILog _log;
    private bool _attached;

    public HelpshiftProvider(UserModel userModel, ISupportDevice helpshiftSdk, IPushMessagingDevice push, HelpshiftSettings settings,
        IPreferences preferences, ILog log)
    {
        _userModel = userModel ?? throw new ArgumentNullException(nameof(userModel));
        _helpshiftSdk = helpshiftSdk ?? throw new ArgumentNullException(nameof(helpshiftSdk));
        _push = push ?? throw new ArgumentNullException(nameof(push));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        ConfigureUser();
        AttachPushHandlers();
    }

    /// <summary>The support user built at the last configuration.</summary>
    public SupportUser? LastUser { get; private set; }

    public void ShowConversation()
    {
        ConfigureUser();
        _helpshiftSdk.ShowConversation(_settings.MapApiConfig());
    }

    public void ShowFAQS() => ShowFAQS("");

    /// <summary>The whole FAQ screen for an empty section, else that section.</summary>
    public void ShowFAQS(string section)
    {
        ConfigureUser();
        if (string.IsNullOrEmpty(section))
        {
            _helpshiftSdk.ShowFAQs(_settings.MapApiConfig());
        }
        else
        {
            _helpshiftSdk.ShowSingleFAQSection(section, _settings.MapApiConfig());
        }
    }

    /// <summary>Lets go of the push client, so a provider of an unloaded scene hears nothing more.</summary>
    public void Dispose()
    {
        if (!_attached)
        {
            return;
        }
        _attached = false;
        _push.TokenReceived -= OnTokenReceived;
        _push.MessageReceived -= OnMessageReceived;
    }

    public void SessionBegan(string message) => _log.Info(Tag + "session began with message: " + message);

    public void SessionEnded(string message) => _log.Info(Tag + "session ended with message: " + message);

    public void ConversationEnded() => _log.Info(Tag + "conversation ended");

    public void UnreadMessagesCount(int count) => _log.Info(Tag + "unread messages count: " + count);

    public void ConversationStatus(bool status) => _log.Info(Tag + "convesation active with status: " + (status ? "True" : "False"));

    private void ConfigureUser()
    {
        _helpshiftSdk.Install(_settings.ApiKey, _settings.DomainName, _settings.AppIdAndroid, _settings.MapInstallConfig());
        string id = _userModel.id_user ?? "";
        LastUser = new SupportUser(id, id, null);
        _helpshiftSdk.Login(LastUser);
        string token = _preferences.GetString(PushTokenReporter.LAST_TOKEN_KEY, "");
        if (!string.IsNullOrEmpty(token))
        {
            _helpshiftSdk.RegisterPushToken(token);
        }
    }

    private void AttachPushHandlers()
    {
        try
        {
            _push.AttachBoth(OnTokenReceived, OnMessageReceived);
            _attached = true;
        }
        catch (Exception ex)
        {
            // The screens work without push; the support service then only misses its own messages.
            _log.Warning(Tag + "push messages are not routed to support: " + ex.Message);
        }
    }

    private void OnTokenReceived(string token) => _helpshiftSdk.RegisterPushToken(token);

    private void OnMessageReceived(PushMessage message)
    {
        if (!message.Data.TryGetValue(OriginKey, out string? origin) || origin != OriginValue)
        {
            return;
        }
        var data = new Dictionary<string, string>();
        foreach (KeyValuePair<string, string> pair in message.Data)
        {
            data[pair.Key] = pair.Value;
        }
        _helpshiftSdk.HandlePushNotification(data);
    }
}
