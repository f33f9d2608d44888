using Newtonsoft.Json;

namespace Dwellara.Data.Entities;

/// <summary>One slot of an inventory: a position and the id of the item it holds.</summary>
public class Slot
{
    /// <summary>Stands for the absence of a slot in every lookup; never stored, compared by identity.</summary>
    public static readonly Slot NullSlot = new();

    public int position = -1;
    public string itemId = "";

    public Slot()
    {
    }

    [JsonConstructor]
    public Slot(int position, string? itemId)
    {
        this.position = position;
        this.itemId = itemId ?? "";
    }
}
