namespace Dwellara.Services.Analytics;

/// <summary>A store purchase. <see cref="Receipt"/> and <see cref="Signature"/> are secrets: never logged in the clear.</summary>
public class BusinessEvent : IEvent
{
    public string ItemType;
    public string ItemId;
    public float Price;
    public string PriceString;
    public string Currency;
    public string Screen;
    public string Receipt;
    public string Signature;

    public BusinessEvent(string itemType, string itemId, float price, string priceString, string currency, string screen, string receipt, string signature)
    {
        ItemType = itemType;
        ItemId = itemId;
        Price = price;
        PriceString = priceString;
        Currency = currency;
        Screen = screen;
        Receipt = receipt;
        Signature = signature;
    }
}
