namespace Dwellara.Engine.Devices.Push;

/// <summary>The push-messaging service as the journal names it (devices/push.jsonl on the desktop).</summary>
public static class PushService
{
    public static readonly DeviceService Service = new("push");
}
