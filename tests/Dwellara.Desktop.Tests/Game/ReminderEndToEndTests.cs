using System;
using System.IO;
using System.Linq;
using Dwellara.Engine.Devices.Notifications;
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

    [Fact]
    public void LeavingTheGame_SchedulesTheRobotReminder_AndComingBackWithdrawsIt()
    {
        var console = new StringWriter();
        using var composition = HeadlessGame.StartWithCareer(_data, console);

        var api = HeadlessGame.Resolve<LocalPushNotificationApi>();
        Assert.Contains(api.Generators, g => g is DwellaraLocalNotificationGenerator);
        var device = Assert.IsAssignableFrom<ScriptedLocalNotifications>(HeadlessGame.Resolve<ILocalNotificationsDevice>());

        composition.Engine.Application.NotifyEnterBackground();
        HeadlessGame.StepUntil(composition, () => device.Scheduled.Count > 0, () => "nothing was scheduled:\n" + console);
        var robot = Assert.Single(device.Scheduled, s => s.Notification.Title == "Your robot has filled its piggy bank");
        Assert.Equal("Come back and collect your earnings.", robot.Notification.Text);
        // Offline work without the robot lasts three hours.
        var fire = robot.Notification.FireTime!.Value;
        Assert.InRange((fire - composition.Engine.WallClock.UtcNow).TotalSeconds, GameplaySystem.ROBOT_TIME - 60, GameplaySystem.ROBOT_TIME + 1);

        composition.Engine.Application.NotifyReturnFromBackground();
        HeadlessGame.StepUntil(composition, () => device.Scheduled.All(s => s.Notification.Title != robot.Notification.Title), () => "the reminder stayed:\n" + console);
    }
}
