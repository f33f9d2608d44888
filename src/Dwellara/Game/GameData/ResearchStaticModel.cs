namespace Dwellara.Game.GameData;

/// <summary>A skill of a tier: its price curve and the stat (or effect word) each level raises.</summary>
public class ResearchStaticModel
{
    public const string TextSheet = "SKILLS";
    public const string StatsSheet = "STATS";

    // Effect words of statToImprove; any other value names a bonus stat.
    public const string GetDecoration = "GET_DECORATION";
    public const string GetCustomization = "GET_CUSTOMIZATION";
    public const string HouseUnlocked = "HOUSE_UNLOCKED";
    public const string GlobalCharactersUnlocked = "GLOBAL_CHARACTERS_UNLOCKED";

    public string? id;
    public string? areaId;
    public int tier;
    public int maxLevel;
    public float initialPrice;
    public float priceFactor;
    public string? statToImprove;
    public float improveFactor;
    public string? objectId;
    public string? iconName;

    public string NameKey => "SK_" + id + "_NAME";
    public string DescriptionKey => "SK_" + id + "_DESC";
    public string StatNameKey => "ST_" + statToImprove + "_DESC";

    /// <summary>True for a gift skill, whose <see cref="objectId"/> names a decoration or a custom part.</summary>
    public bool IsGift => statToImprove is GetDecoration or GetCustomization;
}
