using System;
using Dwellara.Engine.Application;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Services.Notifications;

/// <summary>
/// What both push components do with a registration token: report it to the server when it is not the one the
/// server accepted for this application version, and remember it once accepted.
/// </summary>
public sealed class PushTokenReporter
{
    public const string LAST_TOKEN_KEY = "last_token";
    public const string LAST_TOKEN_VERSION = "last_token_version";

    private readonly IPreferences _preferences;
    private readonly GameSettings _gameSettings;
    private readonly IPushTokenSender _sender;
    private readonly IApplication _application;
    private readonly ILog _log;

    public PushTokenReporter(IPreferences preferences, GameSettings gameSettings, IPushTokenSender sender, IApplication application, ILog log)
    {
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _gameSettings = gameSettings ?? throw new ArgumentNullException(nameof(gameSettings));
        _sender = sender ?? throw new ArgumentNullException(nameof(sender));
        _application = application ?? throw new ArgumentNullException(nameof(application));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>
    /// Logs the token's length (never the token) after <paramref name="logPrefix"/>, then sends it when no token was
    /// accepted yet, when it differs from the accepted one, or when the application version changed since.
    /// </summary>
    /// <returns>Whether it was sent.</returns>
    public bool OnTokenReceived(string logPrefix, string token)
    {
        ArgumentNullException.ThrowIfNull(token);
        _log.Info((logPrefix ?? "") + "Received Registration Token: <" + token.Length + " chars>");
        string storedToken = _preferences.GetString(LAST_TOKEN_KEY, "");
        float storedVersion = _preferences.GetFloat(LAST_TOKEN_VERSION, -1f);
        if (storedToken.Length > 0 && storedToken == token && storedVersion == _gameSettings.APP_VERSION)
        {
            return false;
        }
        SendTokenToServer(token);
        return true;
    }

    /// <summary>Sends the token with the device's language name; success stores it and the version, failure forgets the token.</summary>
    public void SendTokenToServer(string token)
    {
        ArgumentNullException.ThrowIfNull(token);
        _sender.Send(token, _application.systemLanguage,
            () =>
            {
                _preferences.SetFloat(LAST_TOKEN_VERSION, _gameSettings.APP_VERSION);
                _preferences.SetString(LAST_TOKEN_KEY, token);
            },
            () => _preferences.DeleteKey(LAST_TOKEN_KEY));
    }
}
