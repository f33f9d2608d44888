using System;
using System.IO;
using System.Linq;
using Dwellara.Engine.Devices.Notifications;
using Dwellara.Engine.Time;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Game.Hub;
using Dwellara.Game.Notifications;
using Dwellara.Services.Notifications;
using Xunit;

namespace Dwellara.Desktop.Tests.Game;

/// <summary>The game's reminders in the real game: handed to the device's notifications when the game leaves the foreground, withdrawn when it returns.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class ReminderEndToEndTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-reminders-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    // Morning, and two night hours whose reminder the night shift moves to the morning.
    [Theory]
    [InlineData(10, 0)]
    [InlineData(23, 30)]
    [InlineData(3, 0)]
    public void LeavingTheGame_SchedulesTheRobotReminder_AndComingBackWithdrawsIt(int hour, int minute)
    {
        var console = new StringWriter();
        var clock = new ManualClock(new DateTime(2026, 3, 10, hour, minute, 0, DateTimeKind.Utc));
        using var composition = HeadlessGame.StartWithCareer(_data, console, clock: clock);

        var api = HeadlessGame.Resolve<LocalPushNotificationApi>();
        Assert.Contains(api.Generators, g => g is DwellaraLocalNotificationGenerator);
        var device = Assert.IsAssignableFrom<ScriptedLocalNotifications>(HeadlessGame.Resolve<ILocalNotificationsDevice>());

        composition.Engine.Application.NotifyEnterBackground();
        HeadlessGame.StepUntil(composition, () => device.Scheduled.Count > 0, () => "nothing was scheduled:\n" + console);
        var robot = Assert.Single(device.Scheduled, s => s.Notification.Title == "Your robot has filled its piggy bank");
        Assert.Equal("Come back and collect your earnings.", robot.Notification.Text);
        // Offline work without the robot lasts three hours, moved out of the night.
        var fire = robot.Notification.FireTime!.Value;
        var due = PendingNotification.NightShift(clock.Now.AddSeconds(GameplaySystem.ROBOT_TIME));
        Assert.InRange((fire - due).TotalSeconds, -60, 1);

        composition.Engine.Application.NotifyReturnFromBackground();
        HeadlessGame.StepUntil(composition, () => device.Scheduled.All(s => s.Notification.Title != robot.Notification.Title), () => "the reminder stayed:\n" + console);
    }
}
