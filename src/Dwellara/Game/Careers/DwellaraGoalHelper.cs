using System.Globalization;

namespace Dwellara.Game.Careers;

/// <summary>Ids of the one-time goals the career reaches.</summary>
public static class DwellaraGoalHelper
{
    public const string REACHED_TIER_GOAL = "REACH_TIER_{0}_TIER_{1}";

    /// <summary>The goal of reaching a tier with a character: its slot id in upper case, then the tier index.</summary>
    public static string GetReachedTierGoal(string slotId, int tierIndex) =>
        string.Format(CultureInfo.InvariantCulture, REACHED_TIER_GOAL, slotId.ToUpperInvariant(), tierIndex);

    public const string REACHED_HOUSE_GOAL = "REACH_HOUSE_{0}_HOUSE_{1}";

    /// <summary>The goal of moving into a house of the area with a character: its slot id in upper case, then the house index.</summary>
    public static string GetReachedHouseGoal(string slotId, int houseIndex) =>
        string.Format(CultureInfo.InvariantCulture, REACHED_HOUSE_GOAL, slotId.ToUpperInvariant(), houseIndex);
}
