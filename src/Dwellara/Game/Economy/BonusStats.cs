namespace Dwellara.Game.Economy;

/// <summary>The bonus stat ids skills raise; an id beginning with "GLOBAL_" is shared by every character of the save.</summary>
public static class BonusStats
{
    public const string GLOBAL_PREFIX = "GLOBAL_";

    public const string WORK_BONUS = "WORK_BONUS_PERC";
    public const string GLOBAL_WORK_BONUS = "GLOBAL_WORK_BONUS_PERC";
    public const string CLOTHES_REDUCTION = "CLOTHES_REDUCTION_PERC";
    public const string DECORATION_REDUCTION = "DECORATION_REDUCTION_PERC";
    public const string HOUSE_REDUCTION = "HOUSE_REDUCTION_PERC";
    public const string STATUS_BONUS = "STATUS_BONUS_PERC";

    /// <summary>The per-area status bonus; {0} is the area id.</summary>
    public const string STATUS_BONUS_STRING = "STATUS_BONUS_{0}_PERC";

    public const string OUT_OF_GAME_IMPROVEMENT = "OUTOFGAME_IMPROVEMENT";
    public const string VIDEO_CURRENCY_BONUS_PERC = "VIDEO_CURRENCY_BONUS_PERC";
    public const string POPULARITY_BONUS_PERC = "POPULARITY_BONUS_PERC";
    public const string HOUSE_UNLOCKED = "HOUSE_UNLOCKED";
    public const string GLOBAL_CHARACTERS_UNLOCKED = "GLOBAL_CHARACTERS_UNLOCKED";

    // Declared for skills to raise; nothing reads them.
    public const string COFFE_SHOP_LEVEL = "COFFE_SHOP_LEVEL";
    public const string SHOP_SALESMAN_LEVEL = "SHOP_SALESMAN_LEVEL";
    public const string STYLIST_LEVEL = "STYLIST_LEVEL";
    public const string MAILBOX_LEVEL = "MAILBOX_LEVEL";

    /// <summary>Read by <see cref="BonusSystem.GetMaxLevelReached"/>; the status writes the same id as an integer statistic.</summary>
    public const string MAX_LEVEL = "MAX_LEVEL";

    public static string StatusBonusForArea(string areaId) => "STATUS_BONUS_" + areaId + "_PERC";
}
