namespace Dwellara.Game.Save;

/// <summary>The working slot's id and last save time, copied from the slot when it becomes current.</summary>
public sealed class SlotDynamicModel
{
    public string id = "";
    public int timestamp;
}
