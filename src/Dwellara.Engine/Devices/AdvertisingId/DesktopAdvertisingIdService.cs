namespace Dwellara.Engine.Devices.AdvertisingId;

/// <summary>The desktop has no advertising identifier: tracking is always limited, so callers fall back to the device model.</summary>
public sealed class DesktopAdvertisingIdService : AdvertisingIdDevice
{
    public DesktopAdvertisingIdService(DeviceJournal journal, IDeviceCallbackQueue callbacks)
        : base(journal, callbacks)
    {
    }

    protected override AdvertisingIdOutcome NextOutcome() => AdvertisingIdOutcome.Limited();
}
