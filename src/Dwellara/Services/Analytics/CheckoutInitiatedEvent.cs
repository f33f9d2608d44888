/*
 * Carries the item, price and currency of a started purchase, stored as given without checks.
 */
namespace Dwellara.Services.Analytics;

/// <summary>A purchase started.</summary>
public class CheckoutInitiatedEvent : IEvent
{
    public string itemType;
    public string itemId;
    public float price;
    public string currency;
    public bool isPaymentInfoAvailable;

    public CheckoutInitiatedEvent(string newItemType, string newItemId, float newPrice, string newCurrency)
    {
        itemType = newItemType;
        itemId = newItemId;
        price = newPrice;
        currency = newCurrency;
        // Not a constructor argument: it starts as true and can be changed through the public
        // field.
        isPaymentInfoAvailable = true;
    }
}
