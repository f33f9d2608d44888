/*
 * Holds one resource movement: OperationType gives the direction, so 100 with Substraction is 100
 * spent.
 */
namespace Dwellara.Services.Analytics;

/// <summary>A resource gained or spent, and on what.</summary>
public class ResourceEvent : IEvent
{
    public enum EType
    {
        Addition = 0,
        Substraction = 1,
    }

    public EType OperationType;
    public string ItemType;
    public string ItemId;
    /// <summary>
    /// Stored as given, with no check on its sign or on zero.
    /// </summary>
    public int ResourceAmount;

    /// <summary>The resource id.</summary>
    public string ResourceType;

    public ResourceEvent(EType eType, string itemType, string itemId, int resourceAmount, string resourceType)
    {
        OperationType = eType;
        ItemType = itemType;
        ItemId = itemId;
        ResourceAmount = resourceAmount;
        ResourceType = resourceType;
    }
}
