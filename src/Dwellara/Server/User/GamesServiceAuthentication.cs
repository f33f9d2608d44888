using System;
using System.Collections.Generic;
using Dwellara.Engine.Devices.GamesService;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Dwellara.Kernel.Utils;
using Dwellara.Services.Analytics;

namespace Dwellara.Server.User;

/// <summary>What the platform sign-ins over the games-service port share: the account, the device flag, the report.</summary>
public abstract class GamesServiceAuthentication : IAuthenticationSystem
{
    private readonly IAnalyticsProvider _analytics;
    private readonly string[] _categories;

    protected GamesServiceAuthentication(IGamesService gamesService, IAnalyticsProvider analytics, IPreferences preferences, ILog log,
        string serviceCategory)
    {
        GamesService = gamesService ?? throw new ArgumentNullException(nameof(gamesService));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        Log = log ?? throw new ArgumentNullException(nameof(log));
        Preferences = new PlayerPrefsX(preferences ?? throw new ArgumentNullException(nameof(preferences)), log);
        _categories = new[] { "Social", serviceCategory, "Authentication" };
    }

    public abstract string SocialNetworkName { get; }

    protected IGamesService GamesService { get; }

    protected PlayerPrefsX Preferences { get; }

    protected ILog Log { get; }

    public abstract void Authenticate(Action<string> onSucceed, Action<string> onError);

    public bool IsAuthenticated() => GamesService.IsAuthenticated;

    public string? GetUserId() => GamesService.IsAuthenticated ? GamesService.UserId : null;

    public abstract void SignOff();

    /// <summary>Remembers the sign-in, reports it and hands the account id on.</summary>
    protected void Succeed(Action<string> onSucceed)
    {
        Preferences.SetBool(AuthenticationKeys.HasBeenAuthenticated, true);
        _analytics.SendEvent(new DesignEvent("Success", null, new List<string>(_categories)));
        onSucceed(GetUserId() ?? "");
    }

    /// <summary>Reports the failure and hands the reason on; the device flag is the caller's business.</summary>
    protected void Fail(string reason, Action<string> onError)
    {
        _analytics.SendEvent(new DesignEvent("Fail", null, new List<string>(_categories)));
        onError(reason);
    }
}
