/*
 * Exercises GameNotificationsManager over a scripted device, a manual clock and a file in a
 * temporary folder. Notifications are queued in the foreground, handed to the device and saved
 * when focus is lost, then cancelled or read back on return or at the next start, with the
 * operating mode deciding which of these happen. Time moves only when a test advances the clock,
 * so limits can be tested exactly. Device events need Poll and then DrainAll before the manager
 * hears of them.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Notifications;
using Dwellara.Engine.Time;
using Dwellara.Services.Notifications;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Services.Notifications;

public sealed class GameNotificationsManagerTests : IDisposable
{
    /// <summary>
    /// A new folder for each test, as xUnit creates the class anew for each one, so no saved file
    /// leaks from one test to another.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("dwellara-manager-");
    private readonly DeviceJournal _journal = new();
    private readonly ManualDeviceCallbackQueue _queue = new();
    /// <summary>
    /// 08:00 UTC, seen through the fixture's zone. The expected times below show that local time is
    /// one hour ahead, 09:00.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTime(2025, 3, 1, 8, 0, 0, DateTimeKind.Utc), NotificationsFixture.Zone);
    private readonly CapturingLog _log = new();
    private readonly ScriptedLocalNotifications _device;

    /// <summary>
    /// Built here because a field initialiser cannot use the other instance fields.
    /// </summary>
    public GameNotificationsManagerTests() => _device = new ScriptedLocalNotifications(_journal, _queue, _clock);

    public void Dispose() => _folder.Delete(recursive: true);

    private string FilePath => Path.Combine(_folder.FullName, GameNotificationsManager.DefaultFilename);

    /// <summary>
    /// The saved file is read during Initialize, so a test that needs one must write it before
    /// calling this. Every manager shares the test's device and folder, so a second call acts as a
    /// later start of the game.
    /// </summary>
    private GameNotificationsManager Manager(OperatingMode mode = OperatingMode.QueueClearAndReschedule, bool initialize = true)
    {
        var manager = new GameNotificationsManager(_device, _clock, _folder.FullName, _log) { mode = mode };
        if (initialize)
        {
            manager.Initialize(new GameNotificationChannel("DEFAULT", "Default Game Channel", "Generic notifications"));
        }
        return manager;
    }

    /// <summary>
    /// Returns the very object that was scheduled, so a test can read the id and the state it is
    /// given later.
    /// </summary>
    private IGameNotification Queue(GameNotificationsManager manager, string title, TimeSpan inFuture, int? badge = null)
    {
        IGameNotification n = manager.CreateNotification()!;
        n.Title = title;
        n.Body = title + " body";
        n.DeliveryTime = _clock.Now + inFuture;
        n.BadgeNumber = badge;
        manager.ScheduleNotification(n);
        return n;
    }

    /// <summary>
    /// The limit belongs to the kept side: 1.999 seconds ahead is dropped and 2.0 is kept. A time
    /// already past, -5, is dropped too.
    /// </summary>
    [Theory]
    [InlineData(-5.0, false)]
    [InlineData(1.0, false)]
    [InlineData(1.999, false)]
    [InlineData(2.0, true)]
    [InlineData(3.0, true)]
    public void FocusLoss_DropsQueuedRemindersDueWithinTwoSeconds(double seconds, bool scheduled)
    {
        var manager = Manager();
        Queue(manager, "r", TimeSpan.FromSeconds(seconds));

        manager.OnApplicationFocus(false);

        Assert.Equal(scheduled ? 1 : 0, _device.Scheduled.Count);
        // Dropped entries leave the pending list as well, so they cannot come up again at the next
        // focus loss.
        Assert.Equal(scheduled ? 1 : 0, manager.PendingNotifications!.Count);
    }

    [Fact]
    public void QueueMode_OnlyQueuesUntilFocusLoss_AndGivesEachAQueueId()
    {
        var manager = Manager();
        IGameNotification n = Queue(manager, "r", TimeSpan.FromHours(1));

        Assert.Empty(_device.Scheduled);
        // The id is given when the notification is queued, before the device knows of it, and
        // focus loss must keep it.
        Assert.NotNull(n.Id);
        Assert.False(n.Scheduled);

        manager.OnApplicationFocus(false);

        Assert.True(n.Scheduled);
        Assert.Equal(n.Id, _device.Scheduled.Single().Id);
    }

    [Fact]
    public void ThreeRemindersWithoutBadges_AreNumberedByTime_AndTheSavedCopyCarriesNoBadge()
    {
        // Without clearing on return every scheduled entry is saved, so the file shows the badges were cleared.
        var manager = Manager(OperatingMode.Queue);
        Queue(manager, "3h", TimeSpan.FromHours(3));
        Queue(manager, "1h", TimeSpan.FromHours(1));
        Queue(manager, "2h", TimeSpan.FromHours(2));

        manager.OnApplicationFocus(false);

        // Added as 3h, 1h, 2h but numbered by delivery time, so the badge grows as they arrive: 1h
        // gets 1, 2h gets 2 and 3h gets 3.
        Assert.Equal(new[] { ("1h", 1), ("2h", 2), ("3h", 3) },
            _device.Scheduled.Select(e => (e.Notification.Title!, e.Notification.Number)).OrderBy(x => x.Item2));
        Assert.Equal(new[] { "1h", "2h", "3h" }, manager.PendingNotifications!.Select(p => p.Notification.Title));
        // The numbers are meant for the device only. They are cleared afterwards, so the next
        // focus loss again finds entries without badges and can number them afresh.
        Assert.All(manager.PendingNotifications!, p => Assert.Null(p.Notification.BadgeNumber));
        var saved = new DefaultSerializer(FilePath).Deserialize(manager.Platform!)!;
        Assert.Equal(new[] { "1h", "2h", "3h" }, saved.Select(n => n.Title));
        Assert.All(saved, n => Assert.Null(n.BadgeNumber));
    }

    [Fact]
    public void OneReminderWithABadge_StopsTheNumberingAndTheSorting()
    {
        var manager = Manager();
        Queue(manager, "3h", TimeSpan.FromHours(3));
        // One badge set by the caller turns the numbering off for all of them: the other two reach
        // the device with -1, meaning none.
        Queue(manager, "1h", TimeSpan.FromHours(1), badge: 7);
        Queue(manager, "2h", TimeSpan.FromHours(2));

        manager.OnApplicationFocus(false);

        Assert.Equal(new[] { "3h", "1h", "2h" }, manager.PendingNotifications!.Select(p => p.Notification.Title));
        // The device lists them in the reverse of the pending order, while the pending list itself
        // keeps the order of adding.
        Assert.Equal(new[] { ("2h", -1), ("1h", 7), ("3h", -1) }, _device.Scheduled.Select(e => (e.Notification.Title!, e.Notification.Number)));
        Assert.Equal(7, manager.PendingNotifications![1].Notification.BadgeNumber);
    }

    [Fact]
    public void NotificationWithoutDeliveryTime_IsScheduledAtOnceEvenInQueueMode()
    {
        var manager = Manager();
        IGameNotification n = manager.CreateNotification()!;
        n.Title = "now";

        // With no delivery time there is nothing to wait for, so the entry goes to the device
        // during this call, without a focus loss.
        PlatformPendingNotification? pending = manager.ScheduleNotification(n);

        Assert.True(n.Scheduled);
        Assert.Equal("now", _device.Scheduled.Single().Notification.Title);
        Assert.Same(n, pending!.Notification);
        // A null notification is not an error once the manager is initialised: nothing is
        // scheduled and null comes back.
        Assert.Null(manager.ScheduleNotification(null));
    }

    [Fact]
    public void WithoutQueueMode_EverythingIsScheduledAtOnce_UnderTheDevicesId()
    {
        var manager = Manager(OperatingMode.NoQueue);

        IGameNotification n = Queue(manager, "r", TimeSpan.FromHours(1));

        // Without the queue the id comes from the device, which starts at 1 here, and not from the
        // manager's own generator.
        Assert.Equal(1, n.Id);
        Assert.Single(_device.Scheduled);
    }

    [Fact]
    public void QueueIds_UnderAFrozenClock_AreDistinctAndNonNegative()
    {
        var manager = Manager();

        // The clock stands still for all four, so ids taken from the time alone would be equal.
        var ids = Enumerable.Range(0, 4).Select(i => Queue(manager, "r" + i, TimeSpan.FromHours(1)).Id!.Value).ToArray();

        Assert.Equal(4, ids.Distinct().Count());
        Assert.All(ids, id => Assert.True(id >= 0));
    }

    [Fact]
    public void ZeroEntryFile_IsTheVersionByteAndACountOfZero()
    {
        var manager = Manager();
        // Not marked for rescheduling, so in this mode the entry goes to the device but is not
        // saved. The file is still written, with a count of zero in four bytes.
        Queue(manager, "r", TimeSpan.FromHours(1));

        manager.OnApplicationFocus(false);

        Assert.Equal(new byte[] { 1, 0, 0, 0, 0 }, File.ReadAllBytes(FilePath));
    }

    [Fact]
    public void SavedEntry_IsWrittenByteForByte()
    {
        // The Queue mode saves every scheduled entry, so this one reaches the file without being
        // marked for rescheduling.
        var manager = Manager(OperatingMode.Queue);
        // Keeps the automatic numbering away from the badge, so the 5 set below is what gets
        // written.
        manager.autoBadging = false;
        IGameNotification n = manager.CreateNotification()!;
        // Four different bytes make the byte order visible: the file must hold 04 03 02 01, lowest
        // byte first.
        n.Id = 0x01020304;
        n.Title = "Boost é";
        n.Body = "Done";
        n.Group = "g";
        n.Data = "{\"TrackingType\":\"BOOST\"}";
        n.BadgeNumber = 5;
        n.DeliveryTime = _clock.Now.AddHours(1);
        manager.ScheduleNotification(n);

        manager.OnApplicationFocus(false);

        // Version 1, a count of 1 in four bytes, then a 1 that says an id follows, and the id
        // itself. An entry without an id has 0 there and no id bytes.
        var expected = new List<byte> { 1, 1, 0, 0, 0, 1, 0x04, 0x03, 0x02, 0x01 };
        // A text is stored as its length in bytes and then its UTF-8 bytes. "Boost é" has 7
        // characters but 8 bytes, so the length is 8. One length byte is enough for the short
        // texts used here.
        void Text(string s)
        {
            byte[] bytes = Encoding.UTF8.GetBytes(s);
            expected.Add((byte)bytes.Length);
            expected.AddRange(bytes);
        }
        Text("Boost é");
        Text("Done");
        // A text that was never set still takes its place, as a length of 0. Leaving it out would
        // shift every field after it.
        Text("");
        Text("g");
        Text("{\"TrackingType\":\"BOOST\"}");
        expected.AddRange(new byte[] { 1, 5, 0, 0, 0 });
        // The delivery time is saved as the ticks of local time: 09:00 now plus one hour gives
        // 10:00. The ticks carry no zone.
        expected.AddRange(BitConverter.GetBytes(new DateTime(2025, 3, 1, 10, 0, 0).Ticks));
        Assert.Equal(expected.ToArray(), File.ReadAllBytes(FilePath));
    }

    [Fact]
    public void VersionZeroFile_IsReadWithoutTheDataText()
    {
        // Version 0, one entry, and a 0 for no id. Four texts follow where version 1 has five,
        // since the data text is missing.
        var bytes = new List<byte> { 0, 1, 0, 0, 0, 0 };
        foreach (string s in new[] { "T", "B", "", "" })
        {
            bytes.Add((byte)s.Length);
            bytes.AddRange(Encoding.UTF8.GetBytes(s));
        }
        // No badge, so no number follows and the ticks come next.
        bytes.Add(0);
        bytes.AddRange(BitConverter.GetBytes(new DateTime(2025, 3, 2, 9, 0, 0).Ticks));
        File.WriteAllBytes(FilePath, bytes.ToArray());
        // Initialize already reads the file here. The Deserialize call below reads it a second
        // time to look at the fields.
        var manager = Manager(OperatingMode.Queue);

        var saved = manager.Serializer!.Deserialize(manager.Platform!)!;

        IGameNotification n = Assert.Single(saved);
        Assert.Equal(("T", "B", (string?)null, (int?)null), (n.Title, n.Body, n.Data, n.Id));
        Assert.Equal(new DateTime(2025, 3, 2, 9, 0, 0), n.DeliveryTime);
        // Without clearing, a future saved entry comes back as pending.
        Assert.Single(manager.PendingNotifications!);
    }

    /// <summary>
    /// An empty file, two entries announced with no room for them, a negative count, and a text
    /// length that never ends. Each must give an empty list and a warning, not an exception out of
    /// Initialize.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 1, 2, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 1, 255, 255, 255, 255 })]
    [InlineData(new byte[] { 1, 1, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF })]
    public void UnreadableFile_GivesNoSavedNotifications_AndAWarning(byte[] content)
    {
        File.WriteAllBytes(FilePath, content);

        var manager = Manager(OperatingMode.Queue);

        Assert.Empty(manager.PendingNotifications!);
        Assert.Contains(_log.Lines, l => l.Level == Dwellara.Engine.Logging.LogLevel.Warning && l.Text.Contains("notifications.bin"));
    }

    [Fact]
    public void RescheduleMarkedEntries_AreSavedAtFocusLoss_AndQueuedAgainAfterTheNextStart()
    {
        var first = Manager();
        IGameNotification n = Queue(first, "kept", TimeSpan.FromHours(5));
        // The mark is set on the pending entry, not on the notification, and must be there before
        // focus is lost, since that is when the file is written.
        first.PendingNotifications!.Single().Reschedule = true;
        Queue(first, "not kept", TimeSpan.FromHours(6));
        first.OnApplicationFocus(false);

        // Stands for the next start: it finds the saved file and what the first manager left on
        // the device.
        var second = Manager();

        Assert.Equal(new[] { "kept" }, second.PendingNotifications!.Select(p => p.Notification.Title));
        Assert.True(second.PendingNotifications![0].Reschedule);
        Assert.Equal(n.Id, second.PendingNotifications![0].Notification.Id);
        // The restored entry waits in the queue until the next focus loss, and the earlier
        // schedule, including the entry that was not kept, has been cancelled on the device.
        Assert.Empty(_device.Scheduled);
    }

    [Fact]
    public void FocusRegained_CancelsWhatWasScheduled_AndEmptiesThePendingList()
    {
        var manager = Manager();
        Queue(manager, "r", TimeSpan.FromHours(1));
        manager.OnApplicationFocus(false);

        // On return this mode clears both sides. The entry was not marked for rescheduling, so
        // nothing is put back in the queue.
        manager.OnApplicationFocus(true);

        Assert.Empty(_device.Scheduled);
        Assert.Empty(manager.PendingNotifications!);
        Assert.True(manager.inForeground);
    }

    [Fact]
    public void FrameStep_DropsPendingEntriesWhoseTimeHasPassed_AsExpired()
    {
        var manager = Manager();
        Queue(manager, "soon", TimeSpan.FromSeconds(10));
        Queue(manager, "later", TimeSpan.FromHours(1));
        var expired = new List<string?>();
        manager.LocalNotificationExpired += p => expired.Add(p.Notification.Title);

        // 11 seconds pass the first time, at 10, but not the second. No frame runs by itself, so
        // Update is called by hand to do the check.
        _clock.AdvanceWithoutFrames(11);
        manager.Update();

        Assert.Equal(new[] { "soon" }, expired);
        Assert.Equal(new[] { "later" }, manager.PendingNotifications!.Select(p => p.Notification.Title));
    }

    [Fact]
    public void DeliveryWhileInTheForeground_RaisesDelivered_AndRemovesTheEntry()
    {
        var manager = Manager(OperatingMode.NoQueue);
        Queue(manager, "r", TimeSpan.FromSeconds(5));
        var delivered = new List<int?>();
        manager.LocalNotificationDelivered += p => delivered.Add(p.Notification.Id);

        // Three separate steps: the clock reaches the due time, Poll lets the device notice it,
        // and DrainAll runs the queued callbacks. Only then can the manager react.
        _clock.AdvanceWithoutFrames(5);
        _device.Poll();
        _queue.DrainAll();

        Assert.Equal(new int?[] { 1 }, delivered);
        Assert.Empty(manager.PendingNotifications!);
    }

    [Fact]
    public void DeliveryInTheBackground_RaisesNothing()
    {
        var manager = Manager(OperatingMode.NoQueue);
        Queue(manager, "r", TimeSpan.FromSeconds(5));
        // Set directly, because a real focus loss would also write the file and could change the
        // pending list, which should show only the effect of the delivery.
        manager.inForeground = false;
        int delivered = 0;
        manager.LocalNotificationDelivered += _ => delivered++;

        _clock.AdvanceWithoutFrames(5);
        _device.Poll();
        _queue.DrainAll();

        Assert.Equal(0, delivered);
        Assert.Single(manager.PendingNotifications!);
    }

    /// <summary>
    /// The message check in the loop also fixes an order: ScheduleNotification(null) must complain
    /// about the missing Initialize, although null is accepted afterwards.
    /// </summary>
    [Fact]
    public void Operations_BeforeInitialize_AndASecondInitialize_AreRefused()
    {
        var manager = Manager(initialize: false);

        foreach (Action call in new Action[]
        {
            () => manager.CreateNotification(), () => manager.ScheduleNotification(null), () => manager.CancelNotification(1),
            () => manager.DismissNotification(1), () => manager.CancelAllNotifications(), () => manager.DismissAllNotifications(),
            () => manager.GetLastNotification(),
        })
        {
            Assert.Equal("Must call Initialize() first.", Assert.Throws<InvalidOperationException>(call).Message);
        }
        // Unlike the calls above, these two may come before Initialize. They do nothing then, and
        // focus loss writes no file.
        manager.OnApplicationFocus(false);
        manager.Update();
        Assert.False(File.Exists(FilePath));

        manager.Initialize(new GameNotificationChannel("DEFAULT", "d", "d"));
        var again = Assert.Throws<InvalidOperationException>(() => manager.Initialize(new GameNotificationChannel("DEFAULT", "d", "d")));
        Assert.Equal("NotificationsManager already initialized.", again.Message);
    }

    [Fact]
    public void CancelNotification_CancelsOnTheDeviceAndDropsThePendingEntry()
    {
        var manager = Manager(OperatingMode.NoQueue);
        IGameNotification a = Queue(manager, "a", TimeSpan.FromHours(1));
        Queue(manager, "b", TimeSpan.FromHours(2));

        // Works by the id the device gave out, which is known at once without the queue. Both the
        // device and the pending list must lose the entry.
        manager.CancelNotification(a.Id!.Value);

        Assert.Equal(new[] { "b" }, _device.Scheduled.Select(e => e.Notification.Title));
        Assert.Equal(new[] { "b" }, manager.PendingNotifications!.Select(p => p.Notification.Title));
    }

    [Fact]
    public void Destroy_StopsListeningToTheDevice_AndCountsAsBackground()
    {
        var manager = Manager(OperatingMode.NoQueue);
        Queue(manager, "r", TimeSpan.FromSeconds(1));
        int delivered = 0;
        manager.LocalNotificationDelivered += _ => delivered++;

        // Comes before the notification is due, so the device still delivers it and only the
        // manager's missing subscription and background state keep the event from being raised.
        manager.OnDestroy();
        _clock.AdvanceWithoutFrames(1);
        _device.Poll();
        _queue.DrainAll();

        Assert.False(manager.inForeground);
        Assert.Equal(0, delivered);
    }
}
