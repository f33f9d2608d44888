namespace Dwellara.Services.Analytics.Clients;

/// <summary>The attribution service's names for the mediation service an ad was served through.</summary>
public enum AttributionMediationNetwork
{
    Custom,
    ApplovinMax,
}
