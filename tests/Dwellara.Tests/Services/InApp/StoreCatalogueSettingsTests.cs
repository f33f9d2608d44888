/*
 * Checks that StoreCatalogueSettings turns configuration into product definitions and priced
 * listings, and that a broken catalogue stops with a telling error. Two tests read the
 * repository's own settings folder, so editing those files can break them; the last builds its
 * configuration in memory.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Devices.Store;
using Dwellara.Server;
using Dwellara.Services.InApp;
using Dwellara.Shared.Settings;
using Dwellara.Tests.Server;
using Microsoft.Extensions.Configuration;
using Xunit;

namespace Dwellara.Tests.Services.InApp;

public sealed class StoreCatalogueSettingsTests
{
    [Fact]
    public void RepositorySettings_GiveTheListingsAndTheCatalogue_InBothCurrencies()
    {
        var settings = StoreCatalogueSettings.From(SettingsConfiguration.Build(RepositoryFiles.SettingsDirectory()));

        Assert.Equal(new StoreProductDefinition("dwellara.noads", StoreProductType.NonConsumable), settings.Definitions().Single(d => d.Id == "dwellara.noads"));
        Assert.Equal("$0.99", settings.Listings().Single(l => l.Id == "dwellara.gems.small").PriceText);
        Assert.Equal("¥120", settings.Listings(yen: true).Single(l => l.Id == "dwellara.gems.small").PriceText);
        // Compares sequences, so the definitions must keep the order of the products as well as
        // their ids.
        Assert.Equal(settings.Products.Select(p => p.Id), settings.Definitions().Select(d => d.Id));
    }

    [Fact]
    public void TheGamesSettings_CarryNoStoreKey()
    {
        var configuration = SettingsConfiguration.Build(RepositoryFiles.SettingsDirectory());
        var storeKey = (string)Newtonsoft.Json.Linq.JObject.Parse(System.IO.File.ReadAllText(System.IO.Path.Combine(RepositoryFiles.SettingsDirectory(), SettingsConfiguration.StandInSettingsFile)))["StandIns"]!["store"]!["ReceiptSigningKey"]!;

        Assert.NotEmpty(storeKey);
        // The && binds tighter than the ||: a pair offends if its value is the key, or if its name
        // holds both SigningKey and Store.
        Assert.DoesNotContain(configuration.AsEnumerable(), pair => pair.Value == storeKey || pair.Key.Contains("SigningKey", StringComparison.Ordinal) && pair.Key.Contains("Store", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(configuration.AsEnumerable(), pair => pair.Key.StartsWith("StandIns", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each array is a flat run of key, value, key, value. In the second row product 0 has an id
    /// and product 1 only a title, so the message must name index 1, counted from zero.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "list no product")]
    [InlineData(new[] { "Store:Products:0:Id", "a", "Store:Products:1:Title", "No id" }, "Product 1")]
    public void BrokenCatalogue_IsAClearError(string[] pairs, string message)
    {
        var values = new List<KeyValuePair<string, string?>>();
        for (var i = 0; i < pairs.Length; i += 2)
            values.Add(new(pairs[i], pairs[i + 1]));
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(values).Build();

        var error = Assert.Throws<InvalidOperationException>(() => StoreCatalogueSettings.From(configuration));
        Assert.Contains(message, error.Message);
    }
}
