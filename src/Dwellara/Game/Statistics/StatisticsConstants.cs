namespace Dwellara.Game.Statistics;

/// <summary>The statistic ids the game's systems write (integer counters); quests in the game data refer to them.</summary>
public static class StatisticsConstants
{
    /// <summary>Decorations bought in the shop; +1 per sale.</summary>
    public const string BUY_DECORATIONS = "BUY_DECORATIONS";

    /// <summary>Decorations placed in the house; set to the count when the main screen shows.</summary>
    public const string DECORATIONS_IN_HOUSE = "DECORATIONS_IN_HOUSE";

    /// <summary>Highest status level reached.</summary>
    public const string MAX_LEVEL = "MAX_LEVEL";

    /// <summary>Job promotions; +1 per promotion.</summary>
    public const string UPGRADED_JOBS = "UPGRADED_JOBS";

    /// <summary>Skill upgrades; +1 per skill level.</summary>
    public const string IMPROVEMENTS_COUNT = "SKILLS_UPGRADE_COUNT";

    /// <summary>Houses moved into; +1 per house bought.</summary>
    public const string HOUSE_IMPROVED_COUNT = "HOUSE";
}
