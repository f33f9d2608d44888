using System;
using Dwellara.Engine.Devices.GamesService;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Dwellara.Services.Analytics;

namespace Dwellara.Server.User;

/// <summary>
/// Sign-in to the games service: a silent sign-in, and one interactive sign-in when that fails. On the desktop the
/// games service is the local profile.
/// </summary>
public sealed class AndroidAuthenticationSystem : GamesServiceAuthentication
{
    public const string NetworkName = "GooglePlay";

    public AndroidAuthenticationSystem(IGamesService gamesService, IAnalyticsProvider analytics, IPreferences preferences, ILog log)
        : base(gamesService, analytics, preferences, log, "Google Play Game Services")
    {
    }

    public override string SocialNetworkName => NetworkName;

    public override void Authenticate(Action<string> onSucceed, Action<string> onError)
    {
        ArgumentNullException.ThrowIfNull(onSucceed);
        ArgumentNullException.ThrowIfNull(onError);
        Log.Info("#Social# Trying to authenticate to Google Play Games...");
        GamesService.SignInSilently(silent =>
        {
            if (silent.Succeeded)
            {
                Log.Info("#Social# Google Play Games successfully authenticated.");
                Succeed(onSucceed);
                return;
            }

            Log.Info("#Social# Failed to authenticate to Google Play Games.\n - Reason: " + silent.Status + "\n - Trying manual authentication.");
            GamesService.SignInInteractively(interactive =>
            {
                if (interactive.Succeeded)
                {
                    Succeed(onSucceed);
                    return;
                }
                Preferences.SetBool(AuthenticationKeys.HasBeenAuthenticated, false);
                Fail(interactive.Status.ToString(), onError);
            });
        });
    }

    /// <summary>Forgets this device's sign-in; the games service itself stays signed in.</summary>
    public override void SignOff() => Preferences.SetBool(AuthenticationKeys.HasBeenAuthenticated, false);
}
