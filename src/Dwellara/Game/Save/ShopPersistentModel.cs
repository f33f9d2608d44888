using System.Collections.Generic;

namespace Dwellara.Game.Save;

/// <summary>The decoration shop: its row, the time of the last restock and the sold flags of both stocks, in stand order.</summary>
public sealed class ShopPersistentModel
{
    public const string FirstShopId = "SHOP_0";

    public string? staticId;
    public int populationTimestamp;

    /// <summary>Decoration id to whether it is sold.</summary>
    public Dictionary<string, bool> decoration = new();

    /// <summary>The premium stock; absent in older saves.</summary>
    public Dictionary<string, bool>? premiumDecoration;
}
