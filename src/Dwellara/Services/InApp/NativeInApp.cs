using System.Globalization;

namespace Dwellara.Services.InApp;

/// <summary>One store product with its localised texts and price.</summary>
public sealed class NativeInApp
{
    private static readonly CultureInfo Japanese = CultureInfo.GetCultureInfo("ja-JP");

    public NativeInApp()
    {
    }

    public NativeInApp(string newId, string newTitle, string newDescription, string newPrice, string newCurrencySymbol, string newCurrencyCode, float newPriceValue) =>
        SetData(newId, newTitle, newDescription, newPrice, newCurrencySymbol, newCurrencyCode, newPriceValue);

    public string sku { get; private set; } = "";
    public string title { get; private set; } = "";
    public string description { get; private set; } = "";
    public string _price { get; private set; } = "";
    public string currencySymbol { get; private set; } = "";
    public string currencyCode { get; private set; } = "";
    public float priceValue { get; private set; }

    /// <summary>Set when the device language is Japanese: prices then read as whole yen.</summary>
    public bool isJapaneseDevice { get; set; }

    /// <summary>The store's price text; on a Japanese device "¥" and the whole-yen amount with "," groups.</summary>
    public string price => isJapaneseDevice ? "¥" + priceValue.ToString("C", Japanese)[1..] : _price;

    public void SetData(string newId, string newTitle, string newDescription, string newPrice, string newCurrencySymbol, string newCurrencyCode, float newPriceValue)
    {
        sku = newId ?? "";
        title = newTitle ?? "";
        description = newDescription ?? "";
        _price = newPrice ?? "";
        currencySymbol = newCurrencySymbol ?? "";
        currencyCode = newCurrencyCode ?? "";
        priceValue = newPriceValue;
    }

    public override string ToString() => $"{sku} ({_price})";
}
