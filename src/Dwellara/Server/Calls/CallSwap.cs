/*
 * Adds two slot ids to what InventoryCall supplies: the session put in at injection, the inventory
 * id and the time. One inventory id covers both slots, so a swap stays inside a single inventory.
 */
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"/InventoryService/Swap": swaps two slots of an inventory.</summary>
public class CallSwap : InventoryCall
{
    public CallSwap()
    {
        command = "/InventoryService/Swap";
    }

    /// <summary>"sourceSlotId": text.</summary>
    [JsonIgnore]
    public string SoruceSlotID
    {
        set => AddParameter("sourceSlotId", value);
    }

    /// <summary>"targetSlotId": text.</summary>
    [JsonIgnore]
    public string TargetSlotID
    {
        set => AddParameter("targetSlotId", value);
    }

    public sealed class Factory : CallCreator<CallSwap>
    {
    }
}
