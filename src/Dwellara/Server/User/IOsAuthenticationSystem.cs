using System;
using Dwellara.Engine.Devices.GamesService;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Dwellara.Services.Analytics;

namespace Dwellara.Server.User;

/// <summary>
/// Sign-in of the local player to the games service as the Game Center does it: one sign-in that asks the player only
/// when it must. A failure leaves this device's earlier sign-in flag as it was; signing off does nothing.
/// </summary>
public sealed class IOsAuthenticationSystem : GamesServiceAuthentication
{
    public const string NetworkName = "GameCenter";

    public IOsAuthenticationSystem(IGamesService gamesService, IAnalyticsProvider analytics, IPreferences preferences, ILog log)
        : base(gamesService, analytics, preferences, log, "Game Center")
    {
    }

    public override string SocialNetworkName => NetworkName;

    public override void Authenticate(Action<string> onSucceed, Action<string> onError)
    {
        ArgumentNullException.ThrowIfNull(onSucceed);
        ArgumentNullException.ThrowIfNull(onError);
        GamesService.SignInInteractively(result =>
        {
            if (result.Succeeded)
                Succeed(onSucceed);
            else
                Fail(result.Message, onError);
        });
    }

    /// <summary>Nothing: the platform keeps the local player signed in.</summary>
    public override void SignOff()
    {
    }
}
