using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Devices.Store;
using Microsoft.Extensions.Configuration;

namespace Dwellara.Services.InApp;

/// <summary>
/// Section "Store" of content/settings/store.json, overridable by DWELLARA_Store__*: the products the store sells. The
/// game holds no store key: the store signs its receipts and the game server checks them.
/// </summary>
public sealed record StoreCatalogueSettings
{
    public const string SectionName = "Store";
    public const string FileName = "store.json";

    public List<StoreCatalogueEntry> Products { get; init; } = new();

    /// <summary>Reads the "Store" section.</summary>
    /// <exception cref="InvalidOperationException">The section lists no product, or a product has no id.</exception>
    public static StoreCatalogueSettings From(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var settings = configuration.GetSection(SectionName).Get<StoreCatalogueSettings>() ?? new StoreCatalogueSettings();
        if (settings.Products.Count == 0)
            throw new InvalidOperationException($"The \"{SectionName}\" settings list no product.");
        var unnamed = settings.Products.FindIndex(p => string.IsNullOrWhiteSpace(p.Id));
        if (unnamed >= 0)
            throw new InvalidOperationException($"Product {unnamed} of the \"{SectionName}\" settings has no id.");
        return settings;
    }

    /// <summary>The products as the store lists them, priced in yen or else in dollars.</summary>
    public IReadOnlyList<StoreListing> Listings(bool yen = false) =>
        Products.Select(p => yen
            ? new StoreListing(p.Id, p.Title, p.Description, p.PriceYen, "JPY")
            : new StoreListing(p.Id, p.Title, p.Description, p.Price, "USD")).ToList();

    /// <summary>The catalogue the store layer starts the store with.</summary>
    public IReadOnlyList<StoreProductDefinition> Definitions() =>
        Products.Select(p => new StoreProductDefinition(p.Id, p.Type)).ToList();

    public override string ToString() => $"{nameof(StoreCatalogueSettings)} {{ Products = {Products.Count} }}";
}

/// <summary>One product of the "Store" settings.</summary>
public sealed record StoreCatalogueEntry
{
    public string Id { get; init; } = "";
    public StoreProductType Type { get; init; } = StoreProductType.Consumable;
    public string Title { get; init; } = "";
    public string Description { get; init; } = "";
    public decimal Price { get; init; }
    public decimal PriceYen { get; init; }
}
