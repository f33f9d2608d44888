using System;

namespace Dwellara.Engine.Devices.AdvertisingId;

/// <summary>The advertising-identifier service could not be reached.</summary>
public sealed class AdvertisingIdUnavailableException : Exception
{
    public AdvertisingIdUnavailableException(string message)
        : base(message)
    {
    }
}
