namespace Dwellara.Engine.Devices.Notifications;

/// <summary>The local-notifications service as the journal names it (devices/notifications.jsonl on the desktop).</summary>
public static class LocalNotificationsService
{
    public static readonly DeviceService Service = new("notifications");
}
