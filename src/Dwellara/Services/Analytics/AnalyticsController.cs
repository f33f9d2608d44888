using System;

namespace Dwellara.Services.Analytics;

/// <summary>
/// The analytics front: passes the user id on, starts the providers, and fans each record out to the services
/// that take it. With analytics off nothing is sent.
/// </summary>
public class AnalyticsController : IAnalyticsProvider
{
    /// <summary>The one design event the attribution service also gets through the front.</summary>
    public const string AwakeEventName = "AWAKE";

    private readonly AnalyticsSwitches _analyticsSettings;
    private GameAnalyticsProvider _gameAnalytics;
    private FacebookAnalyticsProvider _facebookAnalytics;
    private AppsFlyerAnalyticsProvider _appsFlyerAnalytics;
    private FirebaseAnalyticsProvider _firebaseAnalytics;
    private EditorAnalyticsProvider _editorAnalyticsProvider;

    public AnalyticsController(
        GameAnalyticsProvider gameAnalytics,
        FacebookAnalyticsProvider facebookAnalytics,
        AppsFlyerAnalyticsProvider appsFlyerAnalytics,
        FirebaseAnalyticsProvider firebaseAnalytics,
        EditorAnalyticsProvider editorAnalyticsProvider,
        AnalyticsSwitches analyticsSettings)
    {
        _gameAnalytics = gameAnalytics ?? throw new ArgumentNullException(nameof(gameAnalytics));
        _facebookAnalytics = facebookAnalytics ?? throw new ArgumentNullException(nameof(facebookAnalytics));
        _appsFlyerAnalytics = appsFlyerAnalytics ?? throw new ArgumentNullException(nameof(appsFlyerAnalytics));
        _firebaseAnalytics = firebaseAnalytics ?? throw new ArgumentNullException(nameof(firebaseAnalytics));
        _editorAnalyticsProvider = editorAnalyticsProvider ?? throw new ArgumentNullException(nameof(editorAnalyticsProvider));
        _analyticsSettings = analyticsSettings ?? throw new ArgumentNullException(nameof(analyticsSettings));
    }

    public GameAnalyticsProvider GameAnalytics
    {
        get => _gameAnalytics;
        set => _gameAnalytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    public FacebookAnalyticsProvider FacebookAnalytics
    {
        get => _facebookAnalytics;
        set => _facebookAnalytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    public AppsFlyerAnalyticsProvider AppsFlyerAnalytics
    {
        get => _appsFlyerAnalytics;
        set => _appsFlyerAnalytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    public FirebaseAnalyticsProvider FirebaseAnalytics
    {
        get => _firebaseAnalytics;
        set => _firebaseAnalytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    public EditorAnalyticsProvider EditorAnalyticsProvider
    {
        get => _editorAnalyticsProvider;
        set => _editorAnalyticsProvider = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Game analytics, then the social network, then marks the mobile analytics initialised.</summary>
    /// <remarks>The attribution provider is set up by its own start-up step.</remarks>
    public virtual void Initialize()
    {
        GameAnalytics.Initialize();
        FacebookAnalytics.Initialize();
        FirebaseAnalytics.IsInitialized = true;
    }

    /// <summary>The game-analytics service's first custom dimension (the player's A/B test variant).</summary>
    public void SetCustomDimension01(string dimension) => GameAnalytics.SetCustomDimension01(dimension);

    /// <summary>To the attribution provider (customer user id), then the mobile analytics (crash-report key).</summary>
    public void SetUserId(string userId)
    {
        AppsFlyerAnalytics.SetUserId(userId);
        FirebaseAnalytics.SetUserId(userId);
    }

    /// <summary>To the attribution provider only.</summary>
    public void SetCurrencyCode(string currencyCode) => AppsFlyerAnalytics.SetCurrencyCode(currencyCode);

    /// <summary>Only the social network does anything on resume.</summary>
    public virtual void Resume() => FacebookAnalytics.Resume();

    /// <summary>
    /// Design events go to game analytics (and "AWAKE" to attribution too); every other record to game analytics,
    /// the social network and attribution, each sending what it knows.
    /// </summary>
    /// <returns>True, unless the social network refuses the record.</returns>
    public virtual bool SendEvent(IEvent? analyticsEvent)
    {
        if (!_analyticsSettings.areAnalyticsEnabled)
        {
            return true;
        }
        GameAnalytics.SendEvent(analyticsEvent);
        if (analyticsEvent is DesignEvent design)
        {
            if (design.Name == AwakeEventName)
            {
                AppsFlyerAnalytics.SendEvent(design);
            }
            return true;
        }
        bool sent = FacebookAnalytics.SendEvent(analyticsEvent);
        AppsFlyerAnalytics.SendEvent(analyticsEvent);
        return sent;
    }

    /// <summary>Starts the attribution provider, at most once.</summary>
    public void StartAppsFlyerAnalytics() => AppsFlyerAnalytics.StartAnalytics();
}
