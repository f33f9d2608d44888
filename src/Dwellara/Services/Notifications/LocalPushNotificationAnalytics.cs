using System;
using System.Collections.Generic;
using Dwellara.Services.Analytics;

namespace Dwellara.Services.Notifications;

/// <summary>Reports a tap on a generated reminder as a design event named by its tracking type.</summary>
public sealed class LocalPushNotificationAnalytics
{
    public const string TRACKING_ID = "TrackingType";
    public const string NotificationClickCategory = "NOTIFICATION_CLICK";

    private readonly IAnalyticsProvider _analyticsProvider;

    public LocalPushNotificationAnalytics(IAnalyticsProvider analyticsProvider) =>
        _analyticsProvider = analyticsProvider ?? throw new ArgumentNullException(nameof(analyticsProvider));

    /// <summary>Sends the event when the data holds a non-empty tracking type; otherwise nothing.</summary>
    public void SendNotificationEvent(IReadOnlyDictionary<string, string?>? userData)
    {
        if (userData is null || !userData.TryGetValue(TRACKING_ID, out string? trackingType) || string.IsNullOrEmpty(trackingType))
        {
            return;
        }
        _analyticsProvider.SendEvent(new DesignEvent(trackingType, new Dictionary<string, string>(), new List<string> { NotificationClickCategory }));
    }
}
