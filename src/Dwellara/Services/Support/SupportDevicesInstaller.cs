using System;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Support;
using Dwellara.Engine.Injection;

namespace Dwellara.Services.Support;

/// <summary>
/// Binds the desktop's support client: screens as a stand-in modal, nobody signed in anywhere, no push data kept.
/// It needs the host's <see cref="DeviceJournal"/>, <see cref="IDeviceCallbackQueue"/> and <see cref="IStandInPresenter"/>.
/// </summary>
public sealed class SupportDevicesInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<DesktopSupportDevice>().As<ISupportDevice>().AsSelf();
    }
}
