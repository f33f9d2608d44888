namespace Dwellara.Engine.Devices.AdvertisingId;

/// <summary>The device's advertising identifier and whether the player limited ad tracking.</summary>
public sealed record AdvertisingIdInfo(string Id, bool LimitedTracking);
