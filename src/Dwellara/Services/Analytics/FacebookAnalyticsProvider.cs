/*
 * Translates game events into named app events with "fb_" parameters and reports activations to
 * the same client. Initialize either activates at once or hands activation to the client as its
 * completion callback, and Resume activates again on later returns to the app. SendEvent selects
 * the mapping by event type and consults the static model only for resource spending. Its true
 * result means the event needs no other handling here, not that something was sent.
 */
using System;
using System.Collections.Generic;
using Dwellara.Data.Models;
using Dwellara.Services.Analytics.Clients;
using Dwellara.Shared.Rules.Resources;

namespace Dwellara.Services.Analytics;

/// <summary>Maps purchases, premium spending and player milestones to the social network's app events.</summary>
public sealed class FacebookAnalyticsProvider : IAnalyticsProvider
{
    private readonly IGameStaticModel _gameStaticModel;
    private readonly AnalyticsSwitches _analyticsSettings;
    private readonly IAppEventsClient _client;

    public FacebookAnalyticsProvider(IGameStaticModel gameStaticModel, AnalyticsSwitches analyticsSettings, IAppEventsClient client)
    {
        _gameStaticModel = gameStaticModel ?? throw new ArgumentNullException(nameof(gameStaticModel));
        _analyticsSettings = analyticsSettings ?? throw new ArgumentNullException(nameof(analyticsSettings));
        _client = client ?? throw new ArgumentNullException(nameof(client));
    }

    /// <summary>Reports an app activation now, or once the client's initialisation completes.</summary>
    public void Initialize()
    {
        if (_client.IsInitialized)
        {
            _client.ActivateApp();
        }
        else
        {
            // The activation is passed as a callback because initialisation finishes at a later
            // frame.
            _client.Init(_client.ActivateApp);
        }
    }

    public void SetUserId(string userId)
    {
    }

    public void SetCurrencyCode(string currencyCode)
    {
    }

    public void Resume()
    {
        // A resume before initialisation completes is skipped, as the pending completion callback
        // reports the activation itself.
        if (_client.IsInitialized)
        {
            _client.ActivateApp();
        }
    }

    /// <returns>False for a design event (never sent here); true otherwise.</returns>
    public bool SendEvent(IEvent? analyticsEvent)
    {
        // The switch is read for each event and tested before the type, so with analytics disabled
        // even a design event returns true.
        if (!_analyticsSettings.areAnalyticsEnabled || analyticsEvent is null)
        {
            return true;
        }
        switch (analyticsEvent)
        {
            case BusinessEvent business:
                // The price and currency go as the purchase's own arguments; the currency is
                // repeated among the parameters, and the item count is fixed at 1.
                _client.LogPurchase(business.Price, business.Currency, Parameters(
                    ("fb_num_items", 1),
                    ("fb_content_type", business.ItemType),
                    ("fb_content_id", business.ItemId),
                    ("fb_currency", business.Currency)));
                break;
            case DesignEvent:
                return false;
            case ResourceEvent resource:
                // Earned resources and spending of ordinary ones are dropped here, yet still
                // return true.
                if (IsPremiumSpending(_gameStaticModel, resource))
                {
                    _client.LogAppEvent("fb_mobile_spent_credits", resource.ResourceAmount, Parameters(
                        ("fb_content_type", resource.ItemType),
                        ("fb_content_id", resource.ItemId)));
                }
                break;
            case LevelAchievedEvent level:
                // The null is the value to sum: a level is sent as a parameter only, so it is not
                // offered as an amount to add up.
                _client.LogAppEvent("fb_mobile_level_achieved", null, Parameters(("fb_level", level.level)));
                break;
            case CompleteRegistrationEvent:
                _client.LogAppEvent("fb_mobile_complete_registration", null, Parameters());
                break;
            case TutorialCompletionEvent tutorial:
                // Flags go as 1 or 0 because the client's parameter values are text or numbers.
                _client.LogAppEvent("fb_mobile_tutorial_completion", null, Parameters(
                    ("fb_success", tutorial.success ? 1 : 0),
                    ("fb_content_id", tutorial.tutorialId)));
                break;
            case CheckoutInitiatedEvent checkout:
                // Here the price is the value to sum, whereas a completed purchase goes through
                // LogPurchase.
                _client.LogAppEvent("fb_mobile_initiated_checkout", checkout.price, Parameters(
                    ("fb_num_items", 1),
                    ("fb_content_type", checkout.itemType),
                    ("fb_content_id", checkout.itemId),
                    ("fb_currency", checkout.currency),
                    ("fb_payment_info_available", checkout.isPaymentInfoAvailable ? 1 : 0)));
                break;
            case RateEvent rate:
                _client.LogAppEvent("fb_mobile_rate", rate.ratingValue, Parameters(
                    ("fb_content_type", rate.contentType),
                    ("fb_content_id", rate.contentId),
                    ("fb_max_rating_value", rate.maxRatingValue)));
                break;
            case AchievementUnlockedEvent achievement:
                _client.LogAppEvent("fb_mobile_achievement_unlocked", null, Parameters(("fb_description", achievement.description)));
                break;
        }
        // Types without a case, such as ErrorEvent, also arrive here and return true unsent.
        return true;
    }

    /// <summary>Spending of a resource the static model knows and flags premium (an unknown id is reported by the model).</summary>
    internal static bool IsPremiumSpending(IGameStaticModel gameStaticModel, ResourceEvent resource)
    {
        // Tested before the lookup so that earnings and events without a resource type never reach
        // the model, which reports ids it does not know.
        if (resource.OperationType != ResourceEvent.EType.Substraction || resource.ResourceType is null)
        {
            return false;
        }
        ResourceStaticModel? definition = gameStaticModel.GetResource(resource.ResourceType);
        // An unknown id yields null and counts as not premium. Spending 20 of a resource flagged
        // premium returns true, and SendEvent then logs 20 as the value to sum.
        return definition is { premium: true };
    }

    /// <summary>
    /// Keeps the pairs in the order written and gives an empty list, not null, when called without
    /// pairs, as for a registration.
    /// </summary>
    private static List<KeyValuePair<string, object?>> Parameters(params (string Key, object? Value)[] pairs)
    {
        var parameters = new List<KeyValuePair<string, object?>>(pairs.Length);
        foreach ((string key, object? value) in pairs)
        {
            parameters.Add(new KeyValuePair<string, object?>(key, value));
        }
        return parameters;
    }
}
