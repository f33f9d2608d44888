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
    private readonly SupportPanelText _panel;

    /// <param name="panel">The panel's FAQ text and contact address; none shows the screen alone.</param>
    public SupportDevicesInstaller(SupportPanelText? panel = null) => _panel = panel ?? new SupportPanelText();

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Instance(_panel);
        binder.Single<DesktopSupportDevice>().As<ISupportDevice>().AsSelf();
    }
}
