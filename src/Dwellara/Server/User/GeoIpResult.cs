namespace Dwellara.Server.User;

/// <summary>The geo-location service's answer; every member a text under its own name. A new record holds the "no answer" values.</summary>
public sealed class GeoIpResult
{
    public const string NoCountry = "ND";
    public const string NoCountryName = "No disp";

    public string? geoplugin_request;
    public string? geoplugin_status;
    public string? geoplugin_credit;
    public string? geoplugin_city;
    public string? geoplugin_region;
    public string? geoplugin_areaCode;
    public string? geoplugin_dmaCode;
    public string? geoplugin_countryCode = NoCountry;
    public string? geoplugin_countryName = NoCountryName;
    public string? geoplugin_continentCode = NoCountry;
    public string? geoplugin_latitude;
    public string? geoplugin_longitude;
    public string? geoplugin_regionCode;
    public string? geoplugin_regionName;
    public string? geoplugin_currencyCode;
    public string? geoplugin_currencySymbol;
    public string? geoplugin_currencySymbol_UTF8;
    public string? geoplugin_currencyConverter;
}
