namespace Dwellara.Services.Analytics;

/// <summary>The game was opened from a push notification.</summary>
public class OpenedFromPushNotificationEvent : IEvent
{
}
