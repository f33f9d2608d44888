namespace Dwellara.Services.Analytics.Clients;

/// <summary>What the attribution client calls back with; each runs at a later frame.</summary>
public interface IAttributionCallbacks
{
    void ConversionDataReceived(string conversionData);
    void ConversionDataFailed(string error);
    void AppOpenAttributionReceived(string attributionData);
    void AppOpenAttributionFailed(string error);
}
