/*
 * Answers geo-location lookups with one configured place, the same for each caller.
 * MapGeoIpEndpoints registers the GET route while the server is set up. Locate then runs per
 * request, copies GeoIpSettings into a GeoIpAnswer and hands that to ReplyWriter. Only the
 * caller's address differs between answers, and no address is looked up.
 */
using System.Threading.Tasks;
using Dwellara.GameServer.Calls;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Newtonsoft.Json;

namespace Dwellara.GameServer.GeoIp;

/// <summary>The local geo-location service: GET {base}json.gp answers a fixed place from the settings.</summary>
internal static class GeoIpEndpoints
{
    public const string Path = "/json.gp";

    public static IEndpointRouteBuilder MapGeoIpEndpoints(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapGet(Path, Locate);
        return endpoints;
    }

    /// <summary>
    /// Returns the writer's task instead of awaiting it, since nothing is left to do here once the
    /// reply is written.
    /// </summary>
    private static Task Locate(HttpContext http)
    {
        var place = http.RequestServices.GetRequiredService<GameServerSettings>().GeoIp;
        // A connection without an IP address gives an empty request text. Members not set here
        // keep their defaults, so city, region and coordinates go out as empty text rather than
        // null.
        var answer = new GeoIpAnswer
        {
            Request = http.Connection.RemoteIpAddress?.ToString() ?? "",
            CountryCode = place.CountryCode,
            CountryName = place.CountryName,
            ContinentCode = place.ContinentCode,
            CurrencyCode = place.CurrencyCode,
            CurrencySymbol = place.CurrencySymbol,
            CurrencySymbolUtf8 = place.CurrencySymbol,
        };
        return ReplyWriter.WriteAsync(http, answer);
    }

    /// <summary>The geo-location record, every member a text, in the service's order.</summary>
    private sealed class GeoIpAnswer
    {
        /// <summary>
        /// Json.NET writes the members in the order they are declared, so moving one also moves it
        /// in the reply.
        /// </summary>
        [JsonProperty("geoplugin_request")] public string Request { get; init; } = "";
        /// <summary>
        /// A text in the body, apart from the HTTP status code; Locate leaves it at "200".
        /// </summary>
        [JsonProperty("geoplugin_status")] public string Status { get; init; } = "200";
        [JsonProperty("geoplugin_credit")] public string Credit { get; init; } = "Dwellara local game server";
        [JsonProperty("geoplugin_city")] public string City { get; init; } = "";
        [JsonProperty("geoplugin_region")] public string Region { get; init; } = "";
        [JsonProperty("geoplugin_areaCode")] public string AreaCode { get; init; } = "";
        [JsonProperty("geoplugin_dmaCode")] public string DmaCode { get; init; } = "";
        [JsonProperty("geoplugin_countryCode")] public string CountryCode { get; init; } = "";
        [JsonProperty("geoplugin_countryName")] public string CountryName { get; init; } = "";
        [JsonProperty("geoplugin_continentCode")] public string ContinentCode { get; init; } = "";
        [JsonProperty("geoplugin_latitude")] public string Latitude { get; init; } = "";
        [JsonProperty("geoplugin_longitude")] public string Longitude { get; init; } = "";
        [JsonProperty("geoplugin_regionCode")] public string RegionCode { get; init; } = "";
        [JsonProperty("geoplugin_regionName")] public string RegionName { get; init; } = "";
        [JsonProperty("geoplugin_currencyCode")] public string CurrencyCode { get; init; } = "";
        [JsonProperty("geoplugin_currencySymbol")] public string CurrencySymbol { get; init; } = "";
        /// <summary>
        /// Filled from the same setting as the plain symbol, so the two agree.
        /// </summary>
        [JsonProperty("geoplugin_currencySymbol_UTF8")] public string CurrencySymbolUtf8 { get; init; } = "";
        [JsonProperty("geoplugin_currencyConverter")] public string CurrencyConverter { get; init; } = "";
    }
}
