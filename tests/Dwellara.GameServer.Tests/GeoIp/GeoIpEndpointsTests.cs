/*
 * Checks the answer of json.gp, the country lookup, whose place comes from the Server:GeoIp
 * settings. One test overrides those settings and checks the full shape of the answer; the other
 * starts with the shipped ones and checks only the country.
 */
using System.Collections.Generic;
using System.Linq;
using System.Threading.Tasks;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.GameServer.Tests.GeoIp;

public sealed class GeoIpEndpointsTests
{
    /// <summary>
    /// The names are compared as a sequence, so an added, missing or moved member fails the test.
    /// Keep this list in the order of the answer.
    /// </summary>
    private static readonly string[] Members =
    {
        "geoplugin_request", "geoplugin_status", "geoplugin_credit", "geoplugin_city", "geoplugin_region", "geoplugin_areaCode",
        "geoplugin_dmaCode", "geoplugin_countryCode", "geoplugin_countryName", "geoplugin_continentCode", "geoplugin_latitude",
        "geoplugin_longitude", "geoplugin_regionCode", "geoplugin_regionName", "geoplugin_currencyCode", "geoplugin_currencySymbol",
        "geoplugin_currencySymbol_UTF8", "geoplugin_currencyConverter",
    };

    [Fact]
    public async Task TheAnswer_HasEveryMemberAsText_InOrder_WithThePlaceOfTheSettings()
    {
        // Values unlike the shipped country are used, so an answer that ignored the settings would
        // be noticed.
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?>
        {
            ["Server:GeoIp:CountryCode"] = "PT", ["Server:GeoIp:CountryName"] = "Portugal", ["Server:GeoIp:ContinentCode"] = "EU",
            ["Server:GeoIp:CurrencyCode"] = "EUR", ["Server:GeoIp:CurrencySymbol"] = "€",
        });

        var answer = TestServer.Parse(await server.Http.GetStringAsync("json.gp"));

        Assert.Equal(Members, answer.Properties().Select(p => p.Name));
        // Even numbers are sent as JSON strings: the status is "200" and not 200.
        Assert.All(answer.Properties(), p => Assert.Equal(JTokenType.String, p.Value.Type));
        Assert.Equal("200", (string)answer["geoplugin_status"]!);
        Assert.Equal("127.0.0.1", (string)answer["geoplugin_request"]!);
        Assert.Equal("PT", (string)answer["geoplugin_countryCode"]!);
        Assert.Equal("Portugal", (string)answer["geoplugin_countryName"]!);
        Assert.Equal("EU", (string)answer["geoplugin_continentCode"]!);
        Assert.Equal("€", (string)answer["geoplugin_currencySymbol_UTF8"]!);
    }

    [Fact]
    public async Task WithTheShippedSettings_TheCountryIsTheSettingsOne()
    {
        await using var server = await TestServer.StartAsync();

        var answer = TestServer.Parse(await server.Http.GetStringAsync("json.gp"));

        Assert.Equal("US", (string)answer["geoplugin_countryCode"]!);
    }
}
