/*
 * Turns analytics records into named events with text key/value pairs and passes them to the
 * attribution client. SendEvent checks the analytics switch, picks the event by the record's type
 * and goes through Send for fixed keys or SendDesign for a design event's own parameters. Set-up
 * and start are separate steps with a flag each: Initialize hands over the ids and the callback
 * object, StartAnalytics starts the client. The caller keeps that order, as neither step checks
 * the other's flag. The user id and currency code go to the client whatever the switch says.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Dwellara.Data.Models;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Logging;
using Dwellara.Kernel.Utils;
using Dwellara.Services.Analytics.Clients;

namespace Dwellara.Services.Analytics;

/// <summary>Maps records to the attribution service's events; set up and started once each.</summary>
public sealed class AppsFlyerAnalyticsProvider : IAnalyticsProvider
{
    private readonly IAttributionClient _client;
    private readonly ILog _log;
    private readonly ICultureProvider _culture;
    /// <summary>
    /// Set once the client call has returned, like the flag below, so a call that throws can be
    /// tried again.
    /// </summary>
    private bool _initialized;
    private bool _started;

    public AppsFlyerAnalyticsProvider(
        AppsFlyerSettings appsFlyerSettings,
        AppsFlyerGameObject appsFlyerGameObject,
        AnalyticsSwitches analyticsSettings,
        IGameStaticModel gameStaticModel,
        IAttributionClient client,
        ILog log,
        ICultureProvider culture)
    {
        AppsFlyerSettings = appsFlyerSettings ?? throw new ArgumentNullException(nameof(appsFlyerSettings));
        AppsFlyerGameObject = appsFlyerGameObject ?? throw new ArgumentNullException(nameof(appsFlyerGameObject));
        AnalyticsSwitches = analyticsSettings ?? throw new ArgumentNullException(nameof(analyticsSettings));
        GameStaticModel = gameStaticModel ?? throw new ArgumentNullException(nameof(gameStaticModel));
        _client = client ?? throw new ArgumentNullException(nameof(client));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _culture = culture ?? throw new ArgumentNullException(nameof(culture));
    }

    public AppsFlyerSettings AppsFlyerSettings { get; }
    public AppsFlyerGameObject AppsFlyerGameObject { get; }
    public AnalyticsSwitches AnalyticsSwitches { get; }
    public IGameStaticModel GameStaticModel { get; }

    public bool IsInitialized => _initialized;
    public bool IsStarted => _started;

    public void Initialize()
    {
        if (_initialized)
        {
            return;
        }
        SetupAndroid();
        _initialized = true;
    }

    /// <summary>
    /// Initialize is the guarded way in; calling this directly initialises the client again and
    /// leaves IsInitialized as it was.
    /// </summary>
    public void SetupAndroid()
    {
        _log.Info("#AppsFlyer# Initializing for Android.");
        // The callback object goes in here, before the start, so it is in place when conversion
        // results arrive. The key is passed on but kept out of the log lines.
        _client.InitSDK(AppsFlyerSettings.AppKey, AppsFlyerSettings.AndroidId, AppsFlyerGameObject);
        _client.EnableTCFDataCollection(true);
        _log.Info("#AppsFlyer# Initialization done.");
    }

    public void SetupDebug()
    {
        _log.Info("#AppsFlyer# Enabling debug for AppsFlyer.");
        _client.SetIsDebug(true);
    }

    public void SetupiOS()
    {
        _log.Info("#AppsFlyer# Initializing for iOS.");
        _log.Info("#AppsFlyer# Initialization done.");
    }

    /// <summary>
    /// Repeated calls do nothing after the first success. Initialize has to run earlier, since the
    /// client gets its key and application id there.
    /// </summary>
    public void StartAnalytics()
    {
        if (_started)
        {
            return;
        }
        _client.StartSDK();
        _started = true;
    }

    /// <summary>This install's id with the attribution service, as the client reports it (may be empty).</summary>
    public string GetAppsFlyerId() => _client.GetAppsFlyerId();

    public void SetUserId(string userId)
    {
        _log.Info("#AppsFlyer# Setting user ID as " + userId);
        _client.SetCustomerUserId(userId);
    }

    public void SetCurrencyCode(string currencyCode)
    {
        _log.Info("#AppsFlyer# Setting currency code as " + currencyCode);
        _client.SetCurrencyCode(currencyCode);
    }

    /// <summary>
    /// Required by the interface; this provider has nothing to do on a return from a pause.
    /// </summary>
    public void Resume()
    {
    }

    /// <summary>
    /// The result is true on every path, including analytics off, a null record and a type without
    /// a case: a CheckoutInitiatedEvent, for example, passes through the switch and nothing is
    /// sent. True therefore does not mean that an event went out.
    /// </summary>
    public bool SendEvent(IEvent? analyticsEvent)
    {
        if (!AnalyticsSwitches.areAnalyticsEnabled || analyticsEvent is null)
        {
            return true;
        }
        CultureInfo invariant = CultureInfo.InvariantCulture;
        switch (analyticsEvent)
        {
            case BusinessEvent business:
                // A purchase counts as one item, and the revenue is the reduced share, not the
                // price paid: 4.99 is sent as "3.493". Receipt and Signature are secrets and stay
                // out of the pairs.
                Send("af_purchase",
                    ("af_content_type", business.ItemType),
                    ("af_content_id", business.ItemId),
                    ("af_currency", business.Currency),
                    ("af_quantity", "1"),
                    ("af_revenue", AnalyticsMoney.AttributionRevenue(business.Price)));
                break;
            case DesignEvent design:
                SendDesign(design);
                break;
            case ResourceEvent resource:
                // Resource records that are not premium spending are dropped here. The test is
                // shared with the social network's provider, so changing it affects both services.
                if (FacebookAnalyticsProvider.IsPremiumSpending(GameStaticModel, resource))
                {
                    Send("af_spent_credits",
                        ("af_price", resource.ResourceAmount.ToString(invariant)),
                        ("af_content_type", resource.ItemType),
                        ("af_content_id", resource.ItemId));
                }
                break;
            case LevelAchievedEvent level:
                Send("af_level_achieved", ("af_level", level.level.ToString(invariant)), ("af_score", level.score.ToString(invariant)));
                break;
            case CompleteRegistrationEvent:
                Send("af_complete_registration");
                break;
            case TutorialCompletionEvent tutorial:
                // Written out as literals, so the service gets exactly these two spellings.
                Send("af_tutorial_completion", ("af_success", tutorial.success ? "True" : "False"), ("af_content_id", tutorial.tutorialId));
                break;
            case RateEvent rate:
                // Both rating numbers are formatted in the device's culture, whereas level, score
                // and credits use the invariant one.
                CultureInfo device = _culture.CurrentCulture;
                Send("af_rate",
                    ("af_rating_value", rate.ratingValue.ToString(device)),
                    ("af_content_type", rate.contentType),
                    ("af_content_id", rate.contentId),
                    ("af_max_rating_value", rate.maxRatingValue.ToString(device)));
                break;
            case AchievementUnlockedEvent achievement:
                Send("af_achievement_unlocked", ("af_description", achievement.description));
                break;
            case SocialShareEvent share:
                Send("af_share", ("af_description", share.description));
                break;
            case SocialInviteEvent invite:
                Send("af_invite", ("af_description", invite.description));
                break;
            case LoginEvent:
                Send("af_login");
                break;
            case OpenedFromPushNotificationEvent:
                Send("af_opened_from_push_notification");
                break;
        }
        return true;
    }

    /// <summary>
    /// Uses the record's name and parameters; its other values are not passed on. The name is
    /// converted to dash-separated form first, so the service does not see it as written in the
    /// record.
    /// </summary>
    private void SendDesign(DesignEvent design)
    {
        var values = new List<KeyValuePair<string, string>>();
        // Without parameters the list stays empty and the event is still sent.
        if (design.Parameters is { } parameters)
        {
            foreach (KeyValuePair<string, string> pair in parameters)
            {
                values.Add(pair);
            }
        }
        // A null name becomes an empty one before the conversion.
        _client.SendEvent((design.Name ?? "").ToDashSeparated(), values);
    }

    /// <summary>
    /// Called without pairs, as for "af_login", it sends the event with an empty list. The pairs
    /// keep the order in which the caller wrote them.
    /// </summary>
    private void Send(string eventName, params (string Key, string? Value)[] pairs)
    {
        var values = new List<KeyValuePair<string, string>>(pairs.Length);
        foreach ((string key, string? value) in pairs)
        {
            // A null value is sent as empty text, so the key is still present in the event.
            values.Add(new KeyValuePair<string, string>(key, value ?? ""));
        }
        _client.SendEvent(eventName, values);
    }
}
