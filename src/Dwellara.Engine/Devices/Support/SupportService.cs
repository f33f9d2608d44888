namespace Dwellara.Engine.Devices.Support;

/// <summary>The customer-support service as the journal names it (devices/support.jsonl on the desktop).</summary>
public static class SupportService
{
    public static readonly DeviceService Service = new("support");
}
