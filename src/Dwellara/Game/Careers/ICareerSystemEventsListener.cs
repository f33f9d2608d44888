/*
 * Carries career news outward: a skill's first and top levels, a newly unlocked tier, and money
 * paid.
 */
namespace Dwellara.Game.Careers;

/// <summary>What the career tells its screens.</summary>
public interface ICareerSystemEventsListener
{
    void OnResearchFirstLevelReached(string researchId, int level);

    void OnResearchMaxLevelReached(string researchId, int level);

    void OnNewTierUnlocked(int newTierIndex, int oldTierIndex);

    void OnPayAdded(double pay);
}
