using Dwellara.Engine.Logging;
using Dwellara.Kernel.Utils;

namespace Dwellara.Data.Entities;

/// <summary>The kind of an item definition.</summary>
public sealed class ItemType : EnumBaseType
{
    public static readonly ItemType NONE = new("NONE");
    public static readonly ItemType ITEM = new("ITEM");
    public static readonly ItemType CRAFTING = new("CRAFTING");
    public static readonly ItemType PETFRAGMENT = new("PETFRAGMENT");
    public static readonly ItemType SLOTITEM = new("SLOTITEM");
    public static readonly ItemType CHEST = new("CHEST");

    private ItemType(string name)
        : base(name)
    {
    }

    public override EnumBaseType GetDefaultValue() => NONE;

    /// <summary>The item type of that name (trimmed, any case); an unknown name is logged and gives NONE.</summary>
    public static ItemType Parse(string name, ILog log) => Parse<ItemType>(name, log);
}
