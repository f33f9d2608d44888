using System;
using System.Collections.Generic;
using Dwellara.Engine.Devices.GamesService;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Dwellara.Kernel.Utils;
using Dwellara.Services.Analytics;

namespace Dwellara.Server.User;

/// <summary>
/// Sign-in to the games service: a silent sign-in, and one interactive sign-in when that fails. On the desktop the
/// games service is the local profile.
/// </summary>
public sealed class AndroidAuthenticationSystem : IAuthenticationSystem
{
    public const string NetworkName = "GooglePlay";

    private static readonly string[] Categories = { "Social", "Google Play Game Services", "Authentication" };

    private readonly IGamesService _gamesService;
    private readonly IAnalyticsProvider _analytics;
    private readonly PlayerPrefsX _preferences;
    private readonly ILog _log;

    public AndroidAuthenticationSystem(IGamesService gamesService, IAnalyticsProvider analytics, IPreferences preferences, ILog log)
    {
        _gamesService = gamesService ?? throw new ArgumentNullException(nameof(gamesService));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _preferences = new PlayerPrefsX(preferences ?? throw new ArgumentNullException(nameof(preferences)), log);
    }

    public string SocialNetworkName => NetworkName;

    public void Authenticate(Action<string> onSucceed, Action<string> onError)
    {
        ArgumentNullException.ThrowIfNull(onSucceed);
        ArgumentNullException.ThrowIfNull(onError);
        _log.Info("#Social# Trying to authenticate to Google Play Games...");
        _gamesService.SignInSilently(silent =>
        {
            if (silent.Succeeded)
            {
                _log.Info("#Social# Google Play Games successfully authenticated.");
                Succeed(onSucceed);
                return;
            }

            _log.Info("#Social# Failed to authenticate to Google Play Games.\n - Reason: " + silent.Status + "\n - Trying manual authentication.");
            _gamesService.SignInInteractively(interactive =>
            {
                if (interactive.Succeeded)
                    Succeed(onSucceed);
                else
                    Fail(interactive.Status.ToString(), onError);
            });
        });
    }

    public bool IsAuthenticated() => _gamesService.IsAuthenticated;

    public string? GetUserId() => _gamesService.IsAuthenticated ? _gamesService.UserId : null;

    /// <summary>Forgets this device's sign-in; the games service itself stays signed in.</summary>
    public void SignOff() => _preferences.SetBool(AuthenticationKeys.HasBeenAuthenticated, false);

    private void Succeed(Action<string> onSucceed)
    {
        _preferences.SetBool(AuthenticationKeys.HasBeenAuthenticated, true);
        _analytics.SendEvent(new DesignEvent("Success", null, new List<string>(Categories)));
        onSucceed(GetUserId() ?? "");
    }

    private void Fail(string status, Action<string> onError)
    {
        _preferences.SetBool(AuthenticationKeys.HasBeenAuthenticated, false);
        _analytics.SendEvent(new DesignEvent("Fail", null, new List<string>(Categories)));
        onError(status);
    }
}
