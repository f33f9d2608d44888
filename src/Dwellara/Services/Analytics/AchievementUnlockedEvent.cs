namespace Dwellara.Services.Analytics;

/// <summary>The analytics record of an unlocked achievement (not the achievements bus event of the same name).</summary>
public class AchievementUnlockedEvent : IEvent
{
    public string description;

    public AchievementUnlockedEvent(string newDescription) => description = newDescription;
}
