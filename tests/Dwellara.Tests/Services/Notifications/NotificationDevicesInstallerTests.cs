using System;
using System.IO;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Notifications;
using Dwellara.Engine.Devices.Push;
using Dwellara.Engine.Devices.Support;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Time;
using Dwellara.Services.Notifications;
using Dwellara.Services.Support;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Server;
using Dwellara.Tests.Services.Analytics;
using Xunit;

namespace Dwellara.Tests.Services.Notifications;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, so this class and the other one in the
/// collection never have their ProjectContexts alive at the same time.
/// </summary>
[Collection(ProjectContextCollection.Name)]
public sealed class NotificationDevicesInstallerTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("dwellara-devices-");

    public void Dispose() => _data.Delete(recursive: true);

    private (ProjectContext Project, IContainer Container, RecordingToastPresenter Toasts, ManualDeviceCallbackQueue Queue, ManualClock Clock) Build(string? standIns)
    {
        // The file has to be in place before the installers are created below, because
        // StandInOptions.Load reads the folder at that point.
        if (standIns is not null)
        {
            File.WriteAllText(Path.Combine(_data.FullName, StandInOptions.FileName), standIns);
        }
        var log = new Dwellara.Tests.Kernel.TestDoubles.CapturingLog();
        var toasts = new RecordingToastPresenter();
        var queue = new ManualDeviceCallbackQueue();
        var clock = new ManualClock();
        var project = new ProjectContext(new IInstaller[]
        {
            new DelegateInstaller(b =>
            {
                b.Instance<ILog>(log);
                b.Instance(new DeviceJournal());
                b.Instance<IDeviceCallbackQueue>(queue);
                b.Instance<IWallClock>(clock);
                b.Instance<IStandInToastPresenter>(toasts);
                b.Instance<IStandInPresenter>(new ScriptedStandInPresenter(queue));
            }),
            NotificationDevicesInstaller.FromStandIns(StandInOptions.Load(_data.FullName, log), new DesktopNotificationsOptions(_data.FullName), "install-9"),
            new SupportDevicesInstaller(),
        }, log);
        project.Build();
        return (project, ((ISceneContext)project).Container, toasts, queue, clock);
    }

    /// <summary>
    /// Shows that ticking the project is enough to poll the notifications device, without the test
    /// calling the device itself.
    /// </summary>
    [Fact]
    public void DesktopWiring_NotificationsArePolledByTheContext_AndShowAsToasts()
    {
        var (project, container, toasts, _, clock) = Build(null);
        try
        {
            var device = container.Resolve<ILocalNotificationsDevice>();
            Assert.IsType<DesktopLocalNotifications>(device);
            device.RegisterChannel(new DeviceNotificationChannel("DEFAULT", "d", "d"));
            device.SendNotification(new DeviceNotification { Title = "Rent", Text = "Collect it", FireTime = clock.Now.AddSeconds(5) }, "DEFAULT");
            // The reminder is due five seconds after now, so this brings the clock exactly to its
            // fire time. No frame runs here, which leaves the tick as the only thing that can
            // raise the toast.
            clock.AdvanceWithoutFrames(5);

            project.Tick();

            Assert.Equal("Rent", Assert.Single(toasts.Toasts).Title);
            Assert.True(File.Exists(Path.Combine(_data.FullName, DesktopLocalNotifications.FileName)));
            Assert.IsType<DesktopSupportDevice>(container.Resolve<ISupportDevice>());
            // Goes beyond the two resolved devices: any binding whose dependencies are missing
            // would be listed here.
            Assert.Empty(project.FindUnresolvableBindings());
        }
        finally
        {
            project.Dispose();
        }
    }

    /// <summary>
    /// Without a file the token is built from the install id, so install-9 gives desktop-install-9
    /// and the dependencies count as available. With a file, its token and status replace both;
    /// status 3 reads as UnavailableMissing.
    /// </summary>
    [Theory]
    [InlineData(null, "desktop-install-9", PushDependencyStatus.Available)]
    [InlineData("{ \"push\": { \"Token\": \"scripted\", \"Status\": 3 } }", "scripted", PushDependencyStatus.UnavailableMissing)]
    public void DesktopPush_TakesItsScriptFromStandIns_OrTheInstallsOwnToken(string? standIns, string token, PushDependencyStatus status)
    {
        var (project, container, _, queue, _) = Build(standIns);
        try
        {
            var push = container.Resolve<IPushMessagingDevice>();
            string? heard = null;
            PushDependencyStatus? checkedStatus = null;

            // The handler and the check are both registered before the drain, since the answers
            // are delivered through the queue and the two locals stay null until it runs.
            push.TokenReceived += t => heard = t;
            push.CheckDependencies(s => checkedStatus = s);
            queue.DrainAll();

            Assert.Equal(token, heard);
            Assert.Equal(status, checkedStatus);
        }
        finally
        {
            project.Dispose();
        }
    }
}
