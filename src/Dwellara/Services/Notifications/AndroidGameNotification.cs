/*
 * Adapts a device notification record to the game's notification interface. Texts, icons, badge,
 * auto-cancel flag and time are read from and written to the wrapped record, so a change shows at
 * once to whoever holds that record. The id, channel and scheduled flag live in the wrapper, since
 * AndroidNotificationsPlatform hands the first two to the device beside the record and sets the
 * flag after sending.
 */
using System;
using Dwellara.Engine.Devices.Notifications;

namespace Dwellara.Services.Notifications;

/// <summary>A notification over the device library's record, with the id and channel the device holds it under.</summary>
public sealed class AndroidGameNotification : IGameNotification
{
    public AndroidGameNotification(DeviceNotification notification, int? id, string deliveredChannel)
    {
        InternalNotification = notification ?? throw new ArgumentNullException(nameof(notification));
        Id = id;
        DeliveredChannel = deliveredChannel ?? throw new ArgumentNullException(nameof(deliveredChannel));
    }

    /// <summary>The library's record.</summary>
    public DeviceNotification InternalNotification { get; }

    /// <summary>
    /// Null lets the platform take an id from the device; a value set before scheduling is sent as
    /// the explicit id.
    /// </summary>
    public int? Id { get; set; }

    public string DeliveredChannel { get; set; }

    /// <summary>
    /// Goes one way: cancelling or dismissing works by id and leaves this true.
    /// </summary>
    public bool Scheduled { get; private set; }

    public string? Title
    {
        get => InternalNotification.Title;
        set => InternalNotification.Title = value;
    }

    public string? Body
    {
        get => InternalNotification.Text;
        set => InternalNotification.Text = value;
    }

    /// <summary>The library has no subtitle: it reads as absent and ignores writes.</summary>
    public string? Subtitle
    {
        get => null;
        set { }
    }

    public string? Data
    {
        get => InternalNotification.IntentData;
        set => InternalNotification.IntentData = value;
    }

    public string? Group
    {
        get => InternalNotification.Group;
        set => InternalNotification.Group = value;
    }

    /// <summary>The record's number; -1 there stands for no badge.</summary>
    public int? BadgeNumber
    {
        // Zero is a real badge here: 0 reads as 0, while only -1 reads as null.
        get => InternalNotification.Number != -1 ? InternalNotification.Number : null;
        set => InternalNotification.Number = value ?? -1;
    }

    public bool ShouldAutoCancel
    {
        get => InternalNotification.ShouldAutoCancel;
        set => InternalNotification.ShouldAutoCancel = value;
    }

    /// <exception cref="ArgumentNullException">Set to no time.</exception>
    public DateTime? DeliveryTime
    {
        get => InternalNotification.FireTime;
        // A null throws before the record is touched, so the earlier time stays.
        set => InternalNotification.FireTime = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string? SmallIcon
    {
        get => InternalNotification.SmallIcon;
        set => InternalNotification.SmallIcon = value;
    }

    public string? LargeIcon
    {
        get => InternalNotification.LargeIcon;
        set => InternalNotification.LargeIcon = value;
    }

    internal void OnScheduled() => Scheduled = true;
}
