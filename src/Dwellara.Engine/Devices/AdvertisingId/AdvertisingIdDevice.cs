using System;

namespace Dwellara.Engine.Devices.AdvertisingId;

/// <summary>What both advertising-identifier stand-ins share: each read is journalled with its answer (the id masked).</summary>
public abstract class AdvertisingIdDevice : ScriptedDevice, IAdvertisingIdService
{
    public const string ServiceName = "advertisingid";

    /// <summary>The journal's name of the service: devices/advertisingid.jsonl on the desktop.</summary>
    public static readonly DeviceService AdvertisingIdService = new(ServiceName);

    protected AdvertisingIdDevice(DeviceJournal journal, IDeviceCallbackQueue callbacks)
        : base(AdvertisingIdService, journal, callbacks)
    {
    }

    public AdvertisingIdInfo GetAdvertisingIdInfo()
    {
        var outcome = NextOutcome();
        if (outcome.Throws)
        {
            RecordCall("getAdvertisingIdInfo", new DeviceArgs().Add("failed", true));
            throw new AdvertisingIdUnavailableException("The advertising-identifier service is not available.");
        }
        RecordCall("getAdvertisingIdInfo", new DeviceArgs().Add("advertisingId", outcome.Id).Add("limitedTracking", outcome.LimitedTracking));
        return new AdvertisingIdInfo(outcome.Id ?? "", outcome.LimitedTracking);
    }

    protected abstract AdvertisingIdOutcome NextOutcome();
}
