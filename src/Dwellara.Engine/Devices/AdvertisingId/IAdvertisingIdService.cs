namespace Dwellara.Engine.Devices.AdvertisingId;

/// <summary>The platform's advertising-identifier service.</summary>
public interface IAdvertisingIdService
{
    /// <summary>The current identifier; it may throw when the platform service cannot be reached.</summary>
    AdvertisingIdInfo GetAdvertisingIdInfo();
}
