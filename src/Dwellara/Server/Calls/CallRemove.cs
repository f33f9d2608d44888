using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"/InventoryService/Remove": removes a quantity of an item from an inventory.</summary>
public class CallRemove : InventoryCall
{
    public CallRemove()
    {
        command = "/InventoryService/Remove";
    }

    /// <summary>"dynamicItemId": text.</summary>
    [JsonIgnore]
    public string ItemId
    {
        set => AddParameter("dynamicItemId", value);
    }

    /// <summary>"quantity": integer sent as its decimal text.</summary>
    [JsonIgnore]
    public int Quantity
    {
        set => AddParameter("quantity", IntegerText(value));
    }

    public sealed class Factory : CallCreator<CallRemove>
    {
    }
}
