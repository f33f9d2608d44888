namespace Dwellara.Engine.Devices.AdvertisingId;

/// <summary>The tests' advertising-identifier service: each read takes the next scripted outcome.</summary>
public sealed class ScriptedAdvertisingIdService : AdvertisingIdDevice
{
    public ScriptedAdvertisingIdService(DeviceJournal journal, IDeviceCallbackQueue callbacks)
        : base(journal, callbacks)
    {
    }

    public OutcomeScript<AdvertisingIdOutcome> Outcomes { get; } = new(AdvertisingIdOutcome.Limited());

    protected override AdvertisingIdOutcome NextOutcome() => Outcomes.Next();
}
