/*
 * Checks how AndroidNotificationsPlatform and the notifications it creates stand between the
 * game's interface and the device record. One test covers what scheduling refuses, the other how
 * single properties are stored and read back.
 */
using System;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Notifications;
using Dwellara.Engine.Time;
using Dwellara.Services.Notifications;
using Xunit;

namespace Dwellara.Tests.Services.Notifications;

public sealed class AndroidNotificationsPlatformTests
{
    private readonly ScriptedLocalNotifications _device = new(new DeviceJournal(), new ManualDeviceCallbackQueue(), new ManualClock());

    /// <summary>
    /// Fulfils the interface without being the platform's own type, which is what
    /// ScheduleNotification has to detect.
    /// </summary>
    private sealed class OtherNotification : IGameNotification
    {
        public int? Id { get; set; }
        public string? Title { get; set; }
        public string? Body { get; set; }
        public string? Subtitle { get; set; }
        public string? Data { get; set; }
        public string? Group { get; set; }
        public int? BadgeNumber { get; set; }
        public bool ShouldAutoCancel { get; set; }
        public DateTime? DeliveryTime { get; set; }
        public bool Scheduled => false;
        public string? SmallIcon { get; set; }
        public string? LargeIcon { get; set; }
    }

    [Fact]
    public void Schedule_RefusesAbsentAndForeignNotifications()
    {
        var platform = new AndroidNotificationsPlatform(_device) { DefaultChannelId = "DEFAULT" };

        // The cast picks the overload that takes the interface, since a bare null does not say
        // which one is meant.
        Assert.Equal("gameNotification", Assert.Throws<ArgumentNullException>(() => platform.ScheduleNotification((IGameNotification)null!)).ParamName);
        var foreign = Assert.Throws<InvalidOperationException>(() => platform.ScheduleNotification(new OtherNotification()));
        Assert.Equal("Notification provided to ScheduleNotification isn't an AndroidGameNotification.", foreign.Message);
    }

    [Fact]
    public void Notification_MapsOntoTheDeviceRecord()
    {
        var platform = new AndroidNotificationsPlatform(_device) { DefaultChannelId = "DEFAULT" };
        AndroidGameNotification n = platform.CreateNotification();

        // Setting a subtitle is accepted without an error but has no effect: it reads back as
        // null.
        n.Subtitle = "ignored";
        // The device record has no null for its number, so an absent badge is stored as -1 and
        // turned back into null on reading. A 3 is stored as 3.
        n.BadgeNumber = null;
        Assert.Null(n.Subtitle);
        Assert.Equal(-1, n.InternalNotification.Number);
        Assert.Null(n.BadgeNumber);
        n.BadgeNumber = 3;
        Assert.Equal(3, n.InternalNotification.Number);
        Assert.Null(n.DeliveryTime);
        // The time reads as null until it is set, but null cannot be assigned. The parameter name
        // is value because the check sits in the setter.
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => n.DeliveryTime = null).ParamName);
        Assert.Equal("DEFAULT", n.DeliveredChannel);
    }
}
