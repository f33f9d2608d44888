using System;
using Dwellara.Engine.Application;
using Dwellara.Engine.Devices.AdvertisingId;

namespace Dwellara.Services.Store;

/// <summary>The advertising identifier from the platform's service, with the device model in its place when there is none to use.</summary>
public sealed class AdvertisingIdentifier : IAdvertisingIdentifier
{
    private readonly IAdvertisingIdService _service;
    private readonly IApplication _application;

    public AdvertisingIdentifier(IAdvertisingIdService service, IApplication application)
    {
        _service = service ?? throw new ArgumentNullException(nameof(service));
        _application = application ?? throw new ArgumentNullException(nameof(application));
    }

    public string GetIDFA()
    {
        try
        {
            var info = _service.GetAdvertisingIdInfo();
            if (!info.LimitedTracking && !string.IsNullOrEmpty(info.Id))
                return info.Id;
        }
        catch (Exception)
        {
            // Whatever the platform service throws, the device model stands in.
        }
        return _application.deviceModel;
    }
}
