namespace Dwellara.Services.Notifications;

/// <summary>How intrusive a channel's notifications are; the value is the channel's importance.</summary>
public enum NotificationStyle
{
    None = 0,
    NoSound = 2,
    Default = 3,
    Popup = 4,
}
