namespace Dwellara.Engine.Devices.Notifications;

/// <summary>A notification with the id and channel the device holds it under.</summary>
public sealed record DeviceNotificationIntent(int Id, string Channel, DeviceNotification Notification);
