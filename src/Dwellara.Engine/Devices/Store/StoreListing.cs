using System;
using System.Globalization;

namespace Dwellara.Engine.Devices.Store;

/// <summary>A product as the store's back end lists it: its texts and its price in one currency.</summary>
public sealed record StoreListing(string Id, string Title, string Description, decimal Price, string CurrencyCode)
{
    /// <summary>How long one period of a subscription product runs before it renews.</summary>
    public TimeSpan SubscriptionPeriod { get; init; } = TimeSpan.FromDays(30);

    /// <summary>The price as a store prints it: "$0.99", "€1.99", "¥120", else "1.99 XYZ".</summary>
    public string PriceText => CurrencyCode switch
    {
        "USD" => "$" + Price.ToString("0.00", CultureInfo.InvariantCulture),
        "EUR" => "€" + Price.ToString("0.00", CultureInfo.InvariantCulture),
        "JPY" => "¥" + Math.Round(Price).ToString("#,0", CultureInfo.InvariantCulture),
        _ => Price.ToString("0.00", CultureInfo.InvariantCulture) + " " + CurrencyCode,
    };
}
