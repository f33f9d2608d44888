namespace Dwellara.Engine.Devices.AdvertisingId;

/// <summary>A scripted answer of the advertising-identifier service: an identifier, limited tracking, or a failure.</summary>
public sealed record AdvertisingIdOutcome(string Id, bool LimitedTracking, bool Throws = false)
{
    public static AdvertisingIdOutcome Available(string id) => new(id, false);

    public static AdvertisingIdOutcome Limited() => new("", true);

    public static AdvertisingIdOutcome Failure() => new("", false, true);
}
