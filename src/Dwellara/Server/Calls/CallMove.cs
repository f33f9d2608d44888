using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"/InventoryService/Move": moves an item to a slot of another inventory.</summary>
public class CallMove : InventoryCall
{
    public CallMove()
    {
        command = "/InventoryService/Move";
    }

    /// <summary>"sourceSlotId": text.</summary>
    [JsonIgnore]
    public string SoruceSlotID
    {
        set => AddParameter("sourceSlotId", value);
    }

    /// <summary>"targetInventoryId": text.</summary>
    [JsonIgnore]
    public string TargetInventoryId
    {
        set => AddParameter("targetInventoryId", value);
    }

    /// <summary>"targetSlotId": text.</summary>
    [JsonIgnore]
    public string TargetSlotID
    {
        set => AddParameter("targetSlotId", value);
    }

    public sealed class Factory : CallCreator<CallMove>
    {
    }
}
