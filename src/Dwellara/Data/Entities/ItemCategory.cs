using Dwellara.Engine.Logging;
using Dwellara.Kernel.Utils;

namespace Dwellara.Data.Entities;

/// <summary>What an item is and which slots take it; a slot of <see cref="ALL"/> takes any item.</summary>
public sealed class ItemCategory : EnumBaseType
{
    public static readonly ItemCategory NONE = new("NONE");
    public static readonly ItemCategory WEAPON = new("WEAPON");
    public static readonly ItemCategory SHIELD = new("SHIELD");
    public static readonly ItemCategory HEAD = new("HEAD");
    public static readonly ItemCategory CHEST = new("CHEST");
    public static readonly ItemCategory FEET = new("FEET");
    public static readonly ItemCategory ONE_HAND = new("ONE_HAND");
    public static readonly ItemCategory EQUIPPABLE = new("EQUIPPABLE");
    public static readonly ItemCategory CONSUMABLE = new("CONSUMABLE");
    public static readonly ItemCategory CRAFTING = new("CRAFTING");
    public static readonly ItemCategory FRAGMENTS = new("FRAGMENTS");
    public static readonly ItemCategory ALL = new("ALL");

    private ItemCategory(string name)
        : base(name)
    {
    }

    public override EnumBaseType GetDefaultValue() => NONE;

    /// <summary>The category of that name (trimmed, any case); an unknown name is logged and gives NONE.</summary>
    public static ItemCategory Parse(string name, ILog log) => Parse<ItemCategory>(name, log);
}
