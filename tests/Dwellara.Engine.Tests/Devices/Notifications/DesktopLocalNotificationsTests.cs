/*
 * Tests the desktop notification device, which keeps its entries in a file so that they outlive
 * the game, and the parsing of the launch switch that reports a tapped toast. A restart is played
 * by building a second device over the same folder, clock and journal after moving the clock on.
 * The first device is simply dropped without a save or close, so sending and cancelling must
 * already have updated the file. The callback queue is not drained here: the tests look at the
 * device's lists, the toasts, the journal and the log.
 */
using System;
using System.IO;
using System.Linq;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Notifications;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Tests.Support;
using Dwellara.Engine.Time;
using Xunit;

namespace Dwellara.Engine.Tests.Devices.Notifications;

public sealed class DesktopLocalNotificationsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly DeviceJournal _journal = new();
    private readonly ManualDeviceCallbackQueue _queue = new();
    private readonly ManualClock _clock = new(new DateTime(2025, 3, 1, 21, 0, 0, DateTimeKind.Utc));

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Stands for one launch of the game. The constructor takes in the stored file and the tapped
    /// id, and the channel has to be registered before a send can name it, so it is done here for
    /// each launch.
    /// </summary>
    private DesktopLocalNotifications Start(RecordingToastPresenter presenter, int? tap = null, ILog? log = null)
    {
        var device = new DesktopLocalNotifications(_journal, _queue, _clock, presenter, _folder.Path, tap, log);
        device.RegisterChannel(new DeviceNotificationChannel("DEFAULT", "Default", "Generic"));
        return device;
    }

    /// <summary>
    /// The fire time counts from the clock's present reading, so build the entry before advancing
    /// the clock.
    /// </summary>
    private DeviceNotification In(double hours, string title) =>
        new() { Title = title, Text = title + " text", IntentData = "{\"TrackingType\":\"" + title + "\"}", FireTime = _clock.Now.AddHours(hours), ShouldAutoCancel = true };

    [Fact]
    public void DueEntry_ShowsAsAToastWhileTheGameRuns()
    {
        var presenter = new RecordingToastPresenter();
        var device = Start(presenter);
        device.SendNotification(In(1, "Boost"), "DEFAULT");

        _clock.AdvanceWithoutFrames(3600);
        // Moving the clock shows nothing by itself; the running device notices a due entry when it
        // is polled.
        device.Poll();

        var toast = Assert.Single(presenter.Toasts);
        Assert.Equal(("Boost", "Boost text"), (toast.Title, toast.Text));
        Assert.Equal(LocalNotificationsService.Service.Name, toast.Service);
    }

    [Fact]
    public void EntriesThatCameDueWhileClosed_AreListedAtTheNextStart_AndTheRestStillWait()
    {
        var first = Start(new RecordingToastPresenter());
        first.SendNotification(In(2, "Soon"), "DEFAULT");
        first.SendNotification(In(48, "Later"), "DEFAULT");

        // The clock goes from 21:00 to 02:00. "Soon" was due at 23:00 and has passed, while
        // "Later" is due at 21:00 two days after the start and still waits.
        _clock.AdvanceWithoutFrames(5 * 3600);
        var presenter = new RecordingToastPresenter();
        var second = Start(presenter);

        Assert.Equal(new[] { "Soon" }, second.Displayed.Select(e => e.Notification.Title));
        Assert.Equal(new[] { "Later" }, second.Scheduled.Select(e => e.Notification.Title));
        // No Poll was made on the second device, so the overdue toast comes from the start itself.
        Assert.Equal(new[] { "Soon" }, presenter.Toasts.Select(t => t.Title));
        // The journal is shared by both launches, so the search is by operation name and id. The
        // cast unboxes, and so also requires the id to be stored as an int.
        Assert.Contains(_journal.Entries, e => e.Kind == DeviceEntryKind.Callback && e.Operation == "shownWhileAway" && (int)e.Arguments["id"]! == 1);
        // Ids 1 and 2 were given out before the restart, and numbering goes on after them instead
        // of reusing one.
        Assert.Equal(3, second.SendNotification(In(1, "Third"), "DEFAULT"));
    }

    [Fact]
    public void TapAtLaunch_MakesTheKeptEntryTheLaunchIntent()
    {
        var first = Start(new RecordingToastPresenter());
        first.SendNotification(In(1, "ROBOT"), "DEFAULT");
        _clock.AdvanceWithoutFrames(7200);

        // The tap names id 1, the first id the earlier launch gave out. Its entry came due while
        // the game was closed and must still be found, with its intent data intact.
        var second = Start(new RecordingToastPresenter(), tap: 1);

        DeviceNotificationIntent? intent = second.GetLastNotificationIntent();
        Assert.NotNull(intent);
        Assert.Equal("{\"TrackingType\":\"ROBOT\"}", intent!.Notification.IntentData);
    }

    [Fact]
    public void TapAtLaunch_OfAnUnknownId_StartsAsUsualWithAWarning()
    {
        var log = new CapturingLog();

        // Nothing was ever stored under 42. A stale or wrong id must not stop the launch, so the
        // outcome is a warning that names the id and no launch intent.
        var device = Start(new RecordingToastPresenter(), tap: 42, log);

        Assert.Null(device.GetLastNotificationIntent());
        Assert.Contains(log.Texts(LogLevel.Warning), t => t.Contains("42"));
    }

    [Fact]
    public void UnreadableFile_IsStartedAfreshWithAWarning()
    {
        // Has to be written before Start, because the file is read during construction.
        File.WriteAllText(Path.Combine(_folder.Path, DesktopLocalNotifications.FileName), "{ not json");
        var log = new CapturingLog();

        var device = Start(new RecordingToastPresenter(), log: log);

        Assert.Empty(device.Scheduled);
        Assert.Contains(log.Texts(LogLevel.Warning), t => t.Contains(DesktopLocalNotifications.FileName));
        // With nothing recovered from the file, numbering begins at 1 again.
        Assert.Equal(1, device.SendNotification(In(1, "x"), "DEFAULT"));
    }

    [Fact]
    public void CancelledEntries_AreGoneFromTheFileToo()
    {
        var first = Start(new RecordingToastPresenter());
        first.SendNotification(In(2, "Soon"), "DEFAULT");
        first.CancelAllScheduledNotifications();
        _clock.AdvanceWithoutFrames(5 * 3600);

        var second = Start(new RecordingToastPresenter());

        // Both lists are checked: a leftover entry would by now be three hours overdue, and would
        // turn up as displayed instead of scheduled.
        Assert.Empty(second.Scheduled);
        Assert.Empty(second.Displayed);
    }
}

public sealed class DesktopNotificationsOptionsTests
{
    /// <summary>
    /// Covers both spellings, the value after an equals sign and the value as the next argument. A
    /// command line without the switch gives null and is no error.
    /// </summary>
    [Theory]
    [InlineData(new string[] { }, null)]
    [InlineData(new[] { "--dev" }, null)]
    [InlineData(new[] { "--tap-notification=12" }, 12)]
    [InlineData(new[] { "--data", "x", "--tap-notification", "7" }, 7)]
    public void TapSwitch_GivesTheId(string[] args, int? expected)
    {
        Assert.Equal(expected, DesktopNotificationsOptions.ParseTapSwitch(args));
    }

    /// <summary>
    /// Once the switch is present its value must be a whole number: an empty value, letters and a
    /// missing next argument throw instead of passing for "no tap".
    /// </summary>
    [Theory]
    [InlineData("--tap-notification=")]
    [InlineData("--tap-notification=abc")]
    [InlineData("--tap-notification")]
    public void TapSwitch_WithoutAWholeNumber_IsRefused(string arg)
    {
        Assert.Throws<ArgumentException>(() => DesktopNotificationsOptions.ParseTapSwitch(new[] { arg }));
    }
}
