using System;
using System.IO;
using System.Linq;
using System.Threading;
using Dwellara.Engine.Devices.Notifications;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Scenes;
using Dwellara.Game.Hub;
using Dwellara.Game.Notifications;
using Dwellara.Kernel.Scenes;
using Dwellara.Services.Notifications;
using Xunit;

namespace Dwellara.Desktop.Tests.Game;

/// <summary>The game's reminders in the real game: handed to the device's notifications when the game leaves the foreground, withdrawn when it returns.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class ReminderEndToEndTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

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
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        using var composition = DesktopComposition.Create(options, console);
        composition.Start();
        StepUntil(composition, () => Hub() is { IsInitialized: true }, "the hub did not start:\n" + console);
        Hub()!.SelectCareer("KITCHEN");
        for (var i = 0; i < 5; i++)
            composition.Step();

        var api = Resolve<LocalPushNotificationApi>();
        Assert.Contains(api.Generators, g => g is DwellaraLocalNotificationGenerator);
        var device = Assert.IsAssignableFrom<ScriptedLocalNotifications>(Resolve<ILocalNotificationsDevice>());

        composition.Engine.Application.NotifyEnterBackground();
        StepUntil(composition, () => device.Scheduled.Count > 0, "nothing was scheduled:\n" + console);
        var robot = Assert.Single(device.Scheduled, s => s.Notification.Title == "Your robot has filled its piggy bank");
        Assert.Equal("Come back and collect your earnings.", robot.Notification.Text);
        // Offline work without the robot lasts three hours.
        var fire = robot.Notification.FireTime!.Value;
        Assert.InRange((fire - composition.Engine.WallClock.UtcNow).TotalSeconds, GameplaySystem.ROBOT_TIME - 60, GameplaySystem.ROBOT_TIME + 1);

        composition.Engine.Application.NotifyReturnFromBackground();
        StepUntil(composition, () => device.Scheduled.All(s => s.Notification.Title != robot.Notification.Title), "the reminder stayed:\n" + console);
    }

    private static void StepUntil(DesktopComposition composition, Func<bool> done, string why)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline && !done())
        {
            composition.Step();
            Thread.Sleep(1);
        }
        Assert.True(done(), why);
    }

    private static T Resolve<T>() where T : class =>
        (T)((SceneContext)SceneManager.GetActiveScene().context!).Container.Resolve(typeof(T));

    private static GameplaySystem? Hub() =>
        SceneManager.GetActiveScene() is { name: GameScene.SceneName, context: SceneContext { IsBuilt: true } context }
            ? context.Container.TryResolve(typeof(GameplaySystem)) as GameplaySystem
            : null;
}
