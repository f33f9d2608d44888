/*
 * Describes one decoration of the catalogue as plain public fields, with two enums that sort it
 * for the decoration tabs and the room editor's filters.
 */
using System.Collections.Generic;

namespace Dwellara.Game.GameData;

/// <summary>A decoration of the catalogue; its id is its name's key in sheet "DECORATIONS".</summary>
public class DecorationStaticModel
{
    public const string TextSheet = "DECORATIONS";

    /// <summary>
    /// GameTextKeys puts the member's name into a text key, so FLOOR gives UI_DECORATION_FLOOR_TAB
    /// and a rename changes the key.
    /// </summary>
    public enum eDecorationType
    {
        FURNITURE = 0,
        FLOOR = 1,
        WALL = 2,
    }

    /// <summary>
    /// FLOOR and WALL have other numbers here than in eDecorationType, so a cast between the two
    /// enums gives the wrong member.
    /// </summary>
    public enum eFilterType
    {
        BED = 0,
        CARPET = 1,
        TABLE = 2,
        SEAT = 3,
        WALL_DECO = 4,
        LIGHTING = 5,
        ELECTRONICS = 6,
        OTHER = 7,
        FLOOR = 8,
        WALL = 9,
    }

    public string? id;
    public string? set;
    public eDecorationType decorationType;
    public List<eFilterType>? filterTypes;
    public double price;
    public double specialPrice;
    public int gemPrice;
    public bool visibleInShop;
    public double statusPoints;
    public string? prefabPath;
    public string? iconName;
    public float renderHeight;
    public float renderScale;
    public int requiredHouseIndex;
}
