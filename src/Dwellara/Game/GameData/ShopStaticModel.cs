using System.Collections.Generic;

namespace Dwellara.Game.GameData;

/// <summary>A decoration shop: stock sizes, restock time and the decorations every restock offers first.</summary>
public class ShopStaticModel
{
    public const string DefaultId = "SHOP_0";

    public string? id;
    public string? shopPrefab;
    public int size = 8;
    public int premiumSize = 4;

    /// <summary>Seconds from one restock until the next is due.</summary>
    public int duration = 8;

    public List<string>? firstDecorations;
}
