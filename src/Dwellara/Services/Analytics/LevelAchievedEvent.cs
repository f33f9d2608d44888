/*
 * Carries the level and score just as the constructor receives them, with no range check.
 */
namespace Dwellara.Services.Analytics;

/// <summary>The player reached a level.</summary>
public class LevelAchievedEvent : IEvent
{
    public int level;
    public int score;

    public LevelAchievedEvent(int newLevel, int newScore)
    {
        level = newLevel;
        score = newScore;
    }
}
