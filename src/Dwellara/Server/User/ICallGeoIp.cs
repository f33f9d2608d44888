using System;

namespace Dwellara.Server.User;

/// <summary>The device's country from the geo-location service, once per boot; the last good answer is kept for the next boot.</summary>
public interface ICallGeoIp
{
    /// <summary>The current result; the "no answer" values until a lookup has filled it.</summary>
    GeoIpResult geoData { get; }

    /// <summary>Looks the country up; each callback may be absent. A stored answer answers at once.</summary>
    void Localize(Action<GeoIpResult>? onOk, Action? onFail);
}
