using System;
using System.Collections.Generic;
using Dwellara.Engine.Devices.GamesService;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Dwellara.Kernel.Utils;
using Dwellara.Services.Analytics;

namespace Dwellara.Server.User;

/// <summary>
/// Sign-in of the local player to the games service as the Game Center does it: one sign-in that asks the player only
/// when it must. A failure leaves this device's earlier sign-in flag as it was; signing off does nothing.
/// </summary>
public sealed class IOsAuthenticationSystem : IAuthenticationSystem
{
    public const string NetworkName = "GameCenter";

    private static readonly string[] Categories = { "Social", "Game Center", "Authentication" };

    private readonly IGamesService _gamesService;
    private readonly IAnalyticsProvider _analytics;
    private readonly PlayerPrefsX _preferences;

    public IOsAuthenticationSystem(IGamesService gamesService, IAnalyticsProvider analytics, IPreferences preferences, ILog log)
    {
        _gamesService = gamesService ?? throw new ArgumentNullException(nameof(gamesService));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _preferences = new PlayerPrefsX(preferences ?? throw new ArgumentNullException(nameof(preferences)),
            log ?? throw new ArgumentNullException(nameof(log)));
    }

    public string SocialNetworkName => NetworkName;

    public void Authenticate(Action<string> onSucceed, Action<string> onError)
    {
        ArgumentNullException.ThrowIfNull(onSucceed);
        ArgumentNullException.ThrowIfNull(onError);
        _gamesService.SignInInteractively(result =>
        {
            if (result.Succeeded)
            {
                _preferences.SetBool(AuthenticationKeys.HasBeenAuthenticated, true);
                _analytics.SendEvent(new DesignEvent("Success", null, new List<string>(Categories)));
                onSucceed(GetUserId() ?? result.UserId ?? "");
                return;
            }
            _analytics.SendEvent(new DesignEvent("Fail", null, new List<string>(Categories)));
            onError(result.Message);
        });
    }

    public bool IsAuthenticated() => _gamesService.IsAuthenticated;

    public string? GetUserId() => _gamesService.IsAuthenticated ? _gamesService.UserId : null;

    /// <summary>Nothing: the platform keeps the local player signed in.</summary>
    public void SignOff()
    {
    }
}
