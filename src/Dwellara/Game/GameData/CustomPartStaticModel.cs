using System.Collections.Generic;

namespace Dwellara.Game.GameData;

/// <summary>A customization part: its type, the one placement it occupies, prices, style values and ownership flags.</summary>
public class CustomPartStaticModel
{
    public const string TextSheet = "PARTS";

    public enum eType
    {
        HEAD = 0,
        TORSO = 1,
        HANDS = 2,
        LEGS = 3,
        FEET = 4,
        EARS = 5,
        HAIR = 6,
        EYES = 7,
        FACE_MARK = 8,
        PROP = 9,
    }

    public enum eCustomColorPart
    {
        SKIN = 0,
        EYES = 1,
        HAIR = 2,
    }

    public string? id;
    public eType type;
    public string? areaId;
    public double price;
    public int gemPrice;
    public string? placementId;
    public string? prefabPath;
    public string? iconName;
    public List<string>? styleAttributes;
    public List<float>? styleValues;
    public bool givenAtStart;
    public bool visibleInShop;
    public bool visibleInInventory;

    /// <summary>The part's display name: the text of its id in the parts sheet; the empty text when the sheet lacks it.</summary>
    public string PartName(Dwellara.Engine.Localisation.ILocalization? localization) =>
        string.IsNullOrEmpty(id) || localization is null ? "" : localization.Get(id, TextSheet);

    public bool IsCloth => type is eType.TORSO or eType.LEGS or eType.FEET;
}
