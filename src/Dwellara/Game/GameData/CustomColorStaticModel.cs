namespace Dwellara.Game.GameData;

/// <summary>A colour of one colour part; within a part the texture indexes run 0, 1, 2 … without gaps.</summary>
public class CustomColorStaticModel
{
    public string? id;
    public int textureIndex;
    public string? detailColor;
    public string? uiColor;
    public double price;
    public int gemPrice;
    public CustomPartStaticModel.eCustomColorPart colorPart;
    public bool givenAtStart;
    public bool visibleInShop;
    public bool visibleInInventory;
}
