using System;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Notifications;
using Dwellara.Engine.Devices.Push;
using Dwellara.Engine.Injection;

namespace Dwellara.Services.Notifications;

/// <summary>
/// Binds the desktop's local notifications (kept in sim_notifications.json, due entries shown as toasts, polled once
/// a frame) and push client (options of "push" in standins.json, tokens and messages injected from the debug
/// overlay). They need the host's <see cref="DeviceJournal"/>, <see cref="IDeviceCallbackQueue"/>,
/// <see cref="IStandInToastPresenter"/> and wall clock.
/// </summary>
public sealed class NotificationDevicesInstaller : IInstaller
{
    public const string PushServiceName = "push";

    private readonly DesktopNotificationsOptions _notifications;
    private readonly PushScript _push;

    public NotificationDevicesInstaller(DesktopNotificationsOptions notifications, PushScript push)
    {
        _notifications = notifications ?? throw new ArgumentNullException(nameof(notifications));
        _push = push ?? throw new ArgumentNullException(nameof(push));
    }

    /// <summary>The "push" options of standins.json; without them the install's own desktop token.</summary>
    public static NotificationDevicesInstaller FromStandIns(StandInOptions standIns, DesktopNotificationsOptions notifications, string installId)
    {
        ArgumentNullException.ThrowIfNull(standIns);
        ArgumentException.ThrowIfNullOrEmpty(installId);
        return new NotificationDevicesInstaller(notifications, standIns.Get(PushServiceName, PushScript.ForDesktop(installId)));
    }

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Instance(_notifications);
        binder.Instance(_push);
        binder.Single<DesktopLocalNotifications>().As<ILocalNotificationsDevice>().As<ITickable>().AsSelf();
        binder.Single<ScriptedPushMessaging>().As<IPushMessagingDevice>().AsSelf();
    }
}
