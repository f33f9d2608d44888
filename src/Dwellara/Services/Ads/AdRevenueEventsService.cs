/*
 * Turns one paid ad into two mobile analytics events and one attribution record, sent in that
 * order from the same AdInfo. The calls run one after another with no catch, so an exception in
 * one keeps the later ones from being sent.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Logging;
using Dwellara.Services.Analytics.Clients;

namespace Dwellara.Services.Ads;

/// <summary>Reports one ad's revenue to the mobile analytics service and to the attribution service.</summary>
public sealed class AdRevenueEventsService
{
    /// <summary>
    /// Goes out with each amount unconverted, so AdInfo.Revenue must already be in this currency.
    /// </summary>
    public const string Currency = "USD";

    private readonly IMobileAnalyticsClient _mobileAnalytics;
    private readonly IAttributionClient _attribution;
    private readonly ILog _log;

    public AdRevenueEventsService(IMobileAnalyticsClient mobileAnalytics, IAttributionClient attribution, ILog log)
    {
        _mobileAnalytics = mobileAnalytics ?? throw new ArgumentNullException(nameof(mobileAnalytics));
        _attribution = attribution ?? throw new ArgumentNullException(nameof(attribution));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>Nothing for a record marked <see cref="AdInfo.IgnoreForAnalytics"/>.</summary>
    public void LogRevenueEvents(AdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        // AdMediationRecords.ToAdInfo sets this mark when the event had no ad data; without this
        // exit such a record would be reported with a revenue of 0.
        if (adInfo.IgnoreForAnalytics)
        {
            return;
        }

        _log.Info("#Video# Sending ad_watch event to firebase");
        // Missing texts are sent as empty strings because the parameter values are non-nullable
        // objects.
        _mobileAnalytics.LogEvent("ad_watch", new List<KeyValuePair<string, object>>
        {
            new("currency", Currency),
            new("value", adInfo.Revenue),
            new("source", adInfo.RevenuePrecision ?? ""),
            new("aclid", adInfo.NetworkName ?? ""),
        });

        _log.Info("#Video# Sending ad_impression event to firebase");
        // Carries the same amount as ad_watch: a revenue of 0.02 appears as 0.02 in both events,
        // so adding the two together would count it twice.
        _mobileAnalytics.LogEvent("ad_impression", new List<KeyValuePair<string, object>>
        {
            new("ad_platform", adInfo.AdProviderId ?? ""),
            new("ad_source", adInfo.NetworkName ?? ""),
            new("ad_unit_name", adInfo.AdUnitIdentifier ?? ""),
            new("ad_format", adInfo.AdFormat ?? ""),
            new("currency", Currency),
            new("value", adInfo.Revenue),
        });

        _log.Info("#Video# Sending logAdRevenue event to Appsflyer");
        // Here ad_type is filled from AdFormat, since ToAdInfo leaves AdInfo.AdType unset.
        _attribution.LogAdRevenue(adInfo.NetworkName ?? "", AttributionMediationNetwork.ApplovinMax, Currency, adInfo.Revenue,
            new List<KeyValuePair<string, string>>
            {
                new("country", "US"),
                new("ad_unit", adInfo.AdUnitIdentifier ?? ""),
                new("ad_type", adInfo.AdFormat ?? ""),
                new("placement", adInfo.Placement ?? ""),
            });
    }
}
